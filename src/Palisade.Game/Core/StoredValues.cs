using Palisade.Engine;

namespace Palisade.Game.Core;

/// <summary>
/// Reading numbers back from the settings file, which anyone can edit: a value outside what the game can have
/// is brought into range, with one warning per key and run.
/// </summary>
public static class StoredValues
{
    private static readonly WorldLocal<HashSet<string>> Warned = new(() => new HashSet<string>(StringComparer.Ordinal));

    /// <summary>The stored int under <paramref name="key"/>, clamped to <paramref name="min"/>..<paramref name="max"/>.</summary>
    public static int ReadClamped(string key, int min, int max, int fallback = 0)
    {
        var raw = World.Current.Settings.GetInt(key, fallback);
        return Clamp(key, raw, min, max);
    }

    /// <summary><paramref name="value"/> read from <paramref name="key"/>, clamped, with a warning the first time it was outside.</summary>
    public static int Clamp(string key, int value, int min, int max)
    {
        var clamped = Math.Clamp(value, min, Math.Max(min, max));
        if (clamped != value && Warned.Value.Add(key))
        {
            DebugLog.LogWarning($"Stored '{key}' is {value}, outside {min} to {max}; read as {clamped}");
        }
        return clamped;
    }

    /// <summary>A sum or count that stops at the limits of an int instead of wrapping round.</summary>
    public static int Saturate(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
