using Palisade.Engine;

namespace Palisade.Game.Core;

/// <summary>
/// The game's log channel. Lines go to the world's log (console and the log file in the data folder);
/// the colour mark-up stays in the text as written.
/// </summary>
public static class DebugLog
{
    public const string End = "</color>";
    public const string HttpRequest = "<color=#00C4FDFF>";
    public const string HttpResponse = "<color=#8D6DFFFF>";
    public const string HttpWarning = "<color=yellow>";
    public const string HttpError = "<color=orange>";
    public const string Deposit = "<color=purple>";
    public const string DepositWarning = "<color=yellow>";
    public const string DepositError = "<color=orange>";

    /// <summary>Longest part of a stored or received value that a log line quotes.</summary>
    public const int MaxQuoted = 200;

    /// <summary>A stored or received value as a log line quotes it: at most <see cref="MaxQuoted"/> characters.</summary>
    public static string Quote(string? value)
    {
        if (value is null)
        {
            return "(none)";
        }
        return value.Length <= MaxQuoted ? value : string.Concat(value.AsSpan(0, MaxQuoted), $"... ({value.Length} characters)");
    }

    public static void Log(string text) => Write(LogLevel.Info, text);

    public static void LogWarning(string text) => Write(LogLevel.Warning, text);

    public static void LogError(string text) => Write(LogLevel.Error, text);

    public static void Red(string text) => Colour("red", text);

    public static void Yellow(string text) => Colour("yellow", text);

    public static void Green(string text) => Colour("green", text);

    public static void Blue(string text) => Colour("blue", text);

    public static void Orange(string text) => Colour("orange", text);

    public static void Purple(string text) => Colour("purple", text);

    public static void Black(string text) => Colour("black", text);

    public static void Grey(string text) => Colour("grey", text);

    private static void Colour(string name, string text) => Write(LogLevel.Info, "<color=" + name + ">" + text + End);

    private static void Write(LogLevel level, string text)
    {
        if (World.HasCurrent)
        {
            World.Current.Log.Write(level, text);
        }
        else
        {
#pragma warning disable RS0030 // no world and so no log: the console is all there is
            Console.WriteLine(text);
#pragma warning restore RS0030
        }
    }
}
