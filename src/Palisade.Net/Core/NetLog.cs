using Palisade.Engine;

namespace Palisade.Net;

/// <summary>
/// The client's log channel: the world's log with the game's colour mark-up left in the text. The net code
/// cannot see the game's own channel, so it writes the same way to the same place.
/// </summary>
public static class NetLog
{
    public const string End = "</color>";
    public const string Request = "<color=#00C4FDFF>";
    public const string Response = "<color=#8D6DFFFF>";
    public const string Warn = "<color=yellow>";
    public const string Fail = "<color=orange>";

    public static void Log(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Yellow(string text) => Write(LogLevel.Info, "<color=yellow>" + text + End);

    private static void Write(LogLevel level, string text)
    {
        if (World.HasCurrent)
        {
            World.Current.Log.Write(level, text);
        }
        else
        {
            Console.WriteLine(text);
        }
    }
}
