using System.Globalization;
using System.Text.Json;

namespace Palisade.Engine;

/// <summary>
/// Key-value settings of ints and strings, kept in one JSON file ("settings.json") in the data folder.
/// A key holds one value: setting it as an int replaces a string under the same key and vice versa.
/// <see cref="Save"/> writes atomically and keeps the previous good file as "settings.json.bak"; an
/// unreadable file is moved aside, never overwritten, and the backup is loaded instead. Values are never
/// logged, only keys and paths. Main thread only.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private const int FormatVersion = 1;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly string? bakPath;
    private readonly string? tmpPath;
    private bool dirty;

    // Set when the main file exists but could not be read (locked, no permission): saving over it would
    // lose whatever it holds, so saves are refused until the next start.
    private bool saveBlocked;

    public SettingsStore(Log log, string? dataDir)
    {
        this.log = log;
        if (string.IsNullOrWhiteSpace(dataDir))
        {
            return;
        }
        FilePath = Path.Combine(Path.GetFullPath(dataDir), FileName);
        bakPath = FilePath + ".bak";
        tmpPath = FilePath + ".tmp";
        Load();
    }

    /// <summary>The settings file, or null when the store lives in memory only.</summary>
    public string? FilePath { get; }

    public bool IsPersistent => FilePath is not null;

    public IReadOnlyCollection<string> Keys => values.Keys;

    public int GetInt(string key, int fallback = 0) =>
        key is not null && values.TryGetValue(key, out var v) && v is int i ? i : fallback;

    public void SetInt(string key, int value)
    {
        if (CheckKey(key, nameof(SetInt)))
        {
            Put(key, value);
        }
    }

    public string GetString(string key, string fallback = "") =>
        key is not null && values.TryGetValue(key, out var v) && v is string s ? s : fallback;

    public void SetString(string key, string value)
    {
        if (!CheckKey(key, nameof(SetString)))
        {
            return;
        }
        if (value is null)
        {
            log.Warning($"Settings: null string for key '{key}' stored as empty text");
            value = "";
        }
        Put(key, value);
    }

    public bool HasKey(string key) => key is not null && values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key is not null && values.Remove(key))
        {
            dirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            dirty = true;
        }
    }

    /// <summary>
    /// Commits the values to disk: a temporary file flushed to the device, then swapped in place of the
    /// settings file, whose previous version becomes the backup. False (and a logged error) when it could
    /// not be written; the values stay in memory and the next save tries again.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null || !dirty)
        {
            return true;
        }
        if (saveBlocked)
        {
            log.Error($"Settings not saved: '{FilePath}' could not be read at start-up and is left untouched");
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var bytes = Serialize();
            using (var fs = new FileStream(tmpPath!, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath))
            {
                File.Replace(tmpPath!, FilePath, bakPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(tmpPath!, FilePath);
            }
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log.Error($"Settings could not be saved to '{FilePath}': {e.Message}");
            TryDelete(tmpPath!);
            return false;
        }
    }

    private bool CheckKey(string key, string op)
    {
        if (key is null)
        {
            log.Warning($"Settings.{op} called with a null key; ignored");
            return false;
        }
        return true;
    }

    private void Put(string key, object value)
    {
        if (!values.TryGetValue(key, out var old) || !old.Equals(value))
        {
            values[key] = value;
            dirty = true;
        }
    }

    // ------------------------------------------------------------------ file format

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("ints");
            foreach (var (k, v) in values.Where(p => p.Value is int).OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteNumber(k, (int)v);
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in values.Where(p => p.Value is string).OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>Parses a settings file; null with a reason when it is not one.</summary>
    private static Dictionary<string, object>? Parse(byte[] bytes, out string reason)
    {
        reason = "";
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "the top level is not an object";
                return null;
            }
            if (root.TryGetProperty("ints", out var ints))
            {
                if (ints.ValueKind != JsonValueKind.Object)
                {
                    reason = "\"ints\" is not an object";
                    return null;
                }
                foreach (var p in ints.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var i))
                    {
                        reason = $"int key '{p.Name}' does not hold a 32-bit integer";
                        return null;
                    }
                    result[p.Name] = i;
                }
            }
            if (root.TryGetProperty("strings", out var strings))
            {
                if (strings.ValueKind != JsonValueKind.Object)
                {
                    reason = "\"strings\" is not an object";
                    return null;
                }
                foreach (var p in strings.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String)
                    {
                        reason = $"string key '{p.Name}' does not hold text";
                        return null;
                    }
                    result[p.Name] = p.Value.GetString()!;
                }
            }
            return result;
        }
        catch (JsonException e)
        {
            reason = bytes.Length == 0 ? "the file is empty" : $"invalid JSON ({e.Message})";
            return null;
        }
    }

    // ------------------------------------------------------------------ loading and recovery

    private enum ReadOutcome
    {
        Missing,
        Loaded,
        Corrupt,
        Unreadable,
    }

    private void Load()
    {
        var main = FilePath!;
        var bak = bakPath!;
        if (File.Exists(tmpPath))
        {
            FinishOrDropUnfinishedSave(main);
        }

        switch (TryRead(main, out var loaded, out var reason))
        {
            case ReadOutcome.Loaded:
                Adopt(loaded!);
                log.Info($"Settings loaded from '{main}' ({values.Count} keys)");
                return;

            case ReadOutcome.Missing:
                if (!File.Exists(bak))
                {
                    log.Info($"Settings: no file at '{main}' yet; starting with empty settings");
                    return;
                }
                log.Warning($"Settings: '{main}' is missing but a backup exists");
                RecoverFromBackup(null);
                return;

            case ReadOutcome.Unreadable:
                log.Error($"Settings: '{main}' could not be read ({reason}); it is left as it is and saves are disabled for this run");
                saveBlocked = true;
                RecoverFromBackup(null);
                return;

            default:
                log.Error($"Settings file '{main}' is corrupt: {reason}");
                RecoverFromBackup(MoveAside(main));
                return;
        }
    }

    // A save stopped before its swap. Once a settings file exists the swap keeps it whole, so the temporary
    // file only matters for the very first save, which it completes when it parses.
    private void FinishOrDropUnfinishedSave(string main)
    {
        if (!File.Exists(main) && TryRead(tmpPath!, out _, out _) == ReadOutcome.Loaded)
        {
            try
            {
                File.Move(tmpPath!, main);
                log.Warning($"Settings: completed an unfinished first save into '{main}'");
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Settings: could not complete the unfinished save '{tmpPath}': {e.Message}");
            }
        }
        log.Warning($"Settings: removing unfinished save '{tmpPath}'");
        TryDelete(tmpPath!);
    }

    private void RecoverFromBackup(string? mainAside)
    {
        var bak = bakPath!;
        var outcome = TryRead(bak, out var loaded, out var reason);
        if (outcome == ReadOutcome.Loaded)
        {
            Adopt(loaded!);
            // The settings file is written on the next save; the backup stays as the last good copy until then.
            dirty = !saveBlocked;
            var aside = mainAside is null ? "" : $"; the bad file was kept as '{mainAside}'";
            log.Warning($"Settings recovered from backup '{bak}' ({values.Count} keys){aside}");
            return;
        }

        string? bakAside = null;
        if (outcome == ReadOutcome.Corrupt)
        {
            bakAside = MoveAside(bak);
        }
        var why = outcome switch
        {
            ReadOutcome.Missing => "there is no backup",
            ReadOutcome.Corrupt => $"the backup is corrupt too ({reason})",
            _ => $"the backup could not be read ({reason})",
        };
        var kept = string.Join(", ", new[] { mainAside, bakAside }.Where(p => p is not null).Select(p => $"'{p}'"));
        log.Error($"SETTINGS LOST: '{FilePath}' is unusable and {why}; starting with EMPTY settings." +
            (kept.Length > 0 ? $" Unreadable files kept as {kept}." : ""));
    }

    private ReadOutcome TryRead(string path, out Dictionary<string, object>? loaded, out string reason)
    {
        loaded = null;
        reason = "";
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return ReadOutcome.Missing;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return ReadOutcome.Unreadable;
        }
        loaded = Parse(bytes, out reason);
        return loaded is null ? ReadOutcome.Corrupt : ReadOutcome.Loaded;
    }

    private void Adopt(Dictionary<string, object> loaded)
    {
        values.Clear();
        foreach (var (k, v) in loaded)
        {
            values[k] = v;
        }
    }

    /// <summary>Renames a bad file to "name.corrupt-yyyyMMddHHmmss" (made unique); null if that failed.</summary>
    private string? MoveAside(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in place, the bad file must not be swapped into the backup slot by a later save.
            saveBlocked = true;
            log.Error($"Settings: could not move the bad file '{path}' aside ({e.Message}); saves are disabled for this run");
            return null;
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings: could not remove '{path}': {e.Message}");
        }
    }
}

/// <summary>The current world's settings store, for game code.</summary>
public static class Settings
{
    private static SettingsStore Store => World.Current.Settings;

    public static int GetInt(string key, int fallback = 0) => Store.GetInt(key, fallback);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static string GetString(string key, string fallback = "") => Store.GetString(key, fallback);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static bool Save() => Store.Save();
}
