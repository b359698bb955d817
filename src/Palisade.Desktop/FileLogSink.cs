using System.Globalization;
using System.Text;
using Palisade.Engine;

namespace Palisade.Desktop;

/// <summary>
/// Appends one line per entry ("2024-05-01 12:00:00.123 [Info] text") and flushes it, so the log
/// survives a crash. Line breaks inside a message are indented to keep one entry visually one block.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;
    private readonly object gate = new();
    private bool disposed;

    public FileLogSink(string file)
    {
        FilePath = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string FilePath { get; }

    public void Write(LogLevel level, string message)
    {
        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var body = message.Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", "\n    ", StringComparison.Ordinal);
        lock (gate)
        {
            if (disposed)
            {
                return;
            }
            try
            {
                writer.WriteLine($"{stamp} [{level}] {body}");
            }
            catch (IOException)
            {
                // A full disk must not take the game down; the console still has the line.
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (!disposed)
            {
                disposed = true;
                writer.Dispose();
            }
        }
    }
}
