using Palisade.Engine;

namespace Palisade.Desktop;

/// <summary>
/// The console's share of the log: warnings, errors and the host's few lines about the run itself (where
/// the data and log live, the first frame, the screenshot, the frame report). The game's own information
/// lines go to the log file only, unless --verbose asks for them too.
/// </summary>
public sealed class ConsoleFilterSink(ILogSink console, bool verbose) : ILogSink
{
    /// <summary>How the host's own information lines begin.</summary>
    public static readonly IReadOnlyList<string> HostLines =
    [
        "Palisade ", "Data folder: ", "Log file: ", "Config: ", "Input script: ", "Running: ", "Screenshot: ", "Quitting: ", "Steps: ", "Frames: ",
    ];

    public void Write(LogLevel level, string message)
    {
        if (verbose || level != LogLevel.Info || HostLines.Any(p => message.StartsWith(p, StringComparison.Ordinal)))
        {
            console.Write(level, message);
        }
    }
}
