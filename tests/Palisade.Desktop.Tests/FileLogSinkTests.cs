/*
 * Writes through two file log sinks in turn on one path, then reads the file while the second is
 * still open to check appending, line format and flushing.
 */
using System.Text.RegularExpressions;
using Palisade.Engine;

namespace Palisade.Desktop.Tests;

public class FileLogSinkTests
{
    [Fact]
    public void Entries_are_appended_with_time_and_level_and_readable_while_open()
    {
        var dir = Directory.CreateTempSubdirectory("palisade-log-");
        try
        {
            // The "logs" folder doesn't exist yet, so the sink has to create it.
            var file = Path.Combine(dir.FullName, "logs", "palisade.log");
            using (var first = new FileLogSink(file))
            {
                first.Write(LogLevel.Info, "first run");
            }
            using var sink = new FileLogSink(file);
            sink.Write(LogLevel.Warning, "two\nlines");
            sink.Write(LogLevel.Error, "boom");

            // Flushed per entry: another reader sees it before the sink closes.
            using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            var lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // One line from the first sink, two from the split warning and one error; the
            // continuation line is indented and carries no time or level.
            Assert.Equal(4, lines.Length);
            Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[Info\] first run$"), lines[0]);
            Assert.EndsWith("[Warning] two", lines[1], StringComparison.Ordinal);
            Assert.Equal("    lines", lines[2]);
            Assert.EndsWith("[Error] boom", lines[3], StringComparison.Ordinal);
        }
        finally
        {
            // The sink and reader are disposed on leaving the try block, before this delete.
            dir.Delete(true);
        }
    }
}
