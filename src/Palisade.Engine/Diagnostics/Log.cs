namespace Palisade.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Where engine and game log lines go. The host adds a file sink; tests may capture lines.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
#pragma warning disable RS0030 // the sink that is the console
        var w = level == LogLevel.Error ? Console.Error : Console.Out;
#pragma warning restore RS0030
        w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}

/// <summary>Keeps lines in memory; used by tests to assert what was reported.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (lines) { return lines.ToArray(); } }
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines)
        {
            lines.Add((level, message));
        }
    }

    public bool Contains(LogLevel level, string fragment) => Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));
}

/// <summary>Fans out to any number of sinks.</summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = [];

    public Log(params ILogSink[] initial) => sinks.AddRange(initial);

    /// <summary>
    /// The user's home folder; a line naming a path inside it names it as "~/..." instead, so a log handed to
    /// support does not carry the user's name. Null or empty rewrites nothing.
    /// </summary>
    public string? Home { get; init; } = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    private string HomeRelative(string message)
    {
        var home = Home?.TrimEnd('/', '\\');
        if (string.IsNullOrEmpty(home) || home.Length < 2 || !message.Contains(home, StringComparison.Ordinal))
        {
            return message;
        }
        var sb = new System.Text.StringBuilder(message.Length);
        var i = 0;
        while (i < message.Length)
        {
            var hit = message.IndexOf(home, i, StringComparison.Ordinal);
            if (hit < 0)
            {
                break;
            }
            var end = hit + home.Length;
            // Only the folder itself or a path inside it: "/home/al" must not turn "/home/alice" into "~ice".
            var atPathStart = hit == 0 || !char.IsLetterOrDigit(message[hit - 1]);
            var atFolderEnd = end == message.Length || message[end] is '/' or '\\' or '\'' or '"' or ' ' or ')' or ',' or ';';
            sb.Append(message, i, hit - i);
            sb.Append(atPathStart && atFolderEnd ? "~" : home);
            i = end;
        }
        sb.Append(message, i, message.Length - i);
        return sb.ToString();
    }

    public void AddSink(ILogSink sink)
    {
        lock (sinks)
        {
            sinks.Add(sink);
        }
    }

    public void Write(LogLevel level, string message)
    {
        ILogSink[] copy;
        lock (sinks)
        {
            copy = [.. sinks];
        }
        message = HomeRelative(message);
        foreach (var s in copy)
        {
            s.Write(level, message);
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);
}
