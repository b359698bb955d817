using System.Globalization;
using System.Text.Json;

namespace Palisade.Engine;

/// <summary>
/// Key-value settings of ints and strings, kept in one JSON file ("settings.json") in the data folder.
/// A key holds one value: setting it as an int replaces a string under the same key and vice versa.
/// <see cref="Save"/> writes atomically and keeps the previous good file as "settings.json.bak"; an
/// unreadable file is moved aside, never overwritten, and the backup is loaded instead. Values are never
/// logged, only keys and paths. Main thread only; with <see cref="UseBackgroundWriter"/> the disk work moves to a
/// writer thread of its own.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private const int FormatVersion = 1;

    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly List<(string Name, string Json)> unknownSections = [];
    private readonly HashSet<string> textReadAsInt = new(StringComparer.Ordinal);
    private readonly Log log;
    private readonly string? bakPath;
    private readonly string? tmpPath;
    private bool dirty;

    // Set when the main file exists but could not be read (locked, no permission): saving over it would
    // lose whatever it holds, so saves are refused until the next start.
    private bool saveBlocked;
    private string saveBlockedReason = "";

    // Set when the file was read only in part: the next save must not push the last whole copy out of the backup.
    private bool keepBackupOnce;

    private int commitDepth;
    private bool commitPending;

    private SettingsWriter? writer;

    // Asked for since the last hand-over to the writer; handed over once per step.
    private bool handOverAsked;
    private bool writerFailing;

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

    public int GetInt(string key, int fallback = 0)
    {
        if (key is null || !values.TryGetValue(key, out var v))
        {
            return fallback;
        }
        if (v is int i)
        {
            return i;
        }
        // A hand-edited file may hold "500" where a number belongs: read it, and say so once.
        if (v is string s && int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var parsed))
        {
            if (textReadAsInt.Add(key))
            {
                log.Warning($"Settings: key '{Capped(key)}' holds text where a whole number is expected; read as {parsed}");
            }
            return parsed;
        }
        return fallback;
    }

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

    /// <summary>True while saves are refused for this run (a file that could not be read, or one from a newer version).</summary>
    public bool IsSaveBlocked => saveBlocked;

    /// <summary>
    /// Groups the writes of one player action into one commit: every <see cref="Save"/> until the returned scope
    /// is disposed only marks the store, and the scope's end writes it once. A kill in between leaves the file as
    /// it was before the action. Scopes nest; the outermost one commits.
    /// </summary>
    public IDisposable BeginCommit()
    {
        commitDepth++;
        return new CommitScope(this);
    }

    private sealed class CommitScope(SettingsStore store) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done)
            {
                return;
            }
            done = true;
            store.EndCommit();
        }
    }

    private void EndCommit()
    {
        commitDepth--;
        if (commitDepth == 0 && commitPending)
        {
            commitPending = false;
            Save();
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
        if (commitDepth > 0)
        {
            commitPending = true;
            return true;
        }
        if (saveBlocked)
        {
            log.Error($"Settings not saved: '{FilePath}' {saveBlockedReason} and is left untouched");
            return false;
        }
        if (writer is not null)
        {
            // Committed at the end of this step, together with every other save of the step.
            handOverAsked = true;
            return true;
        }
        var bytes = Serialize();
        if (WriteFile(bytes, keepBackupOnce) is { } error)
        {
            log.Error($"Settings could not be saved to '{FilePath}': {error}");
            return false;
        }
        keepBackupOnce = false;
        dirty = false;
        return true;
    }

    /// <summary>
    /// From now on a save only marks the store, and <see cref="HandOver"/> (once per step, from the world) gives the
    /// values as they stand to a writer thread, which writes them as <see cref="Save"/> would: temporary file flushed
    /// to the device, then swapped in. A newer hand-over replaces one the writer has not started. No-op for a store
    /// in memory.
    /// </summary>
    public void UseBackgroundWriter()
    {
        if (FilePath is not null)
        {
            writer ??= new SettingsWriter(this);
        }
    }

    public bool HasBackgroundWriter => writer is not null;

    /// <summary>Gives the writer the values saved since the last hand-over; reports what it could not write.</summary>
    public void HandOver()
    {
        if (writer is null)
        {
            return;
        }
        ReportWriter();
        if (!handOverAsked || commitDepth > 0)
        {
            return; // an action half written stays in memory until its scope ends
        }
        handOverAsked = false;
        if (!dirty || saveBlocked)
        {
            return;
        }
        writer.Hand(Serialize(), keepBackupOnce);
        keepBackupOnce = false;
        dirty = false;
    }

    /// <summary>
    /// Hands over what is saved and waits until the writer has put it on disk: for pause, quit and scene changes.
    /// After a failed write it tries once more. False when the last write failed; the values stay marked for the next save.
    /// </summary>
    public bool Flush()
    {
        if (writer is null)
        {
            return true; // every save was written when it was made
        }
        if (writerFailing && dirty && commitDepth == 0)
        {
            handOverAsked = true; // the failed write once more
        }
        HandOver();
        writer.WaitIdle();
        ReportWriter();
        return !writerFailing;
    }

    private void ReportWriter()
    {
        var (failure, failed) = writer!.TakeOutcome();
        if (failure is not null)
        {
            // The values on disk are older than those in memory: write them again with the next save.
            dirty = true;
            keepBackupOnce |= failed.KeepBackup;
            if (!writerFailing)
            {
                log.Error($"Settings could not be saved to '{FilePath}': {failure}; trying again with the next save");
            }
            writerFailing = true;
        }
        else if (failed.Succeeded && writerFailing)
        {
            writerFailing = false;
            log.Info($"Settings: saved to '{FilePath}' again");
        }
    }

    /// <summary>Temporary file flushed to the device, then swapped in; null when written, else why not. Any thread, one at a time.</summary>
    private string? WriteFile(byte[] bytes, bool keepBackup)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(tmpPath!, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath))
            {
                File.Replace(tmpPath!, FilePath!, keepBackup ? null : bakPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(tmpPath!, FilePath!);
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try
            {
                File.Delete(tmpPath!);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The next write replaces it.
            }
            return e.Message;
        }
    }

    /// <summary>What the writer reports back: whether anything was written since the last look, and a failure.</summary>
    private readonly record struct WriteOutcome(bool Succeeded, bool KeepBackup);

    /// <summary>
    /// One thread that writes the snapshots it is handed, the latest first: a snapshot not yet started is replaced by
    /// a newer one, so the file never goes back in time and a burst of saves costs one write.
    /// </summary>
    private sealed class SettingsWriter
    {
        private static readonly TimeSpan IdleLifetime = TimeSpan.FromSeconds(5);

        private readonly SettingsStore store;
        private readonly object gate = new();
        private byte[]? next;
        private bool nextKeepsBackup;
        private bool writing;
        private string? failure;
        private bool failedKeepsBackup;
        private bool succeeded;
        private bool running;

        public SettingsWriter(SettingsStore store) => this.store = store;

        public void Hand(byte[] bytes, bool keepBackup)
        {
            lock (gate)
            {
                // A dropped snapshot's wish to keep the backup carries over to the one that replaces it.
                nextKeepsBackup = (next is not null && nextKeepsBackup) || keepBackup;
                next = bytes;
                if (!running)
                {
                    // The thread ends when it has had nothing to do for a while; a quit world leaves none behind.
                    running = true;
                    new Thread(Run) { IsBackground = true, Name = "Settings writer" }.Start();
                }
                Monitor.PulseAll(gate);
            }
        }

        public void WaitIdle()
        {
            lock (gate)
            {
                while (next is not null || writing)
                {
                    Monitor.Wait(gate);
                }
            }
        }

        public (string? Failure, WriteOutcome Outcome) TakeOutcome()
        {
            lock (gate)
            {
                var result = (failure, new WriteOutcome(succeeded, failedKeepsBackup));
                failure = null;
                succeeded = false;
                failedKeepsBackup = false;
                return result;
            }
        }

        private void Run()
        {
            while (true)
            {
                byte[] bytes;
                bool keepBackup;
                lock (gate)
                {
                    while (next is null)
                    {
                        if (!Monitor.Wait(gate, IdleLifetime) && next is null)
                        {
                            running = false;
                            return;
                        }
                    }
                    bytes = next;
                    keepBackup = nextKeepsBackup;
                    next = null;
                    writing = true;
                }
                var error = store.WriteFile(bytes, keepBackup);
                lock (gate)
                {
                    writing = false;
                    if (error is null)
                    {
                        succeeded = true;
                        failure = null;
                    }
                    else
                    {
                        failure = error;
                        failedKeepsBackup |= keepBackup;
                    }
                    Monitor.PulseAll(gate);
                }
            }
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
            foreach (var (name, json) in unknownSections)
            {
                w.WritePropertyName(name);
                w.WriteRawValue(json, skipInputValidation: true);
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>What a settings file holds: the values that could be read, and what was wrong with the rest.</summary>
    private sealed class ParsedFile
    {
        public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

        /// <summary>Top-level sections this version does not know, kept verbatim for the next save.</summary>
        public List<(string Name, string Json)> Unknown { get; } = [];

        /// <summary>One line per entry that could not be read (key and why, never the value).</summary>
        public List<string> Dropped { get; } = [];

        /// <summary>The file's format version when it is newer than this game knows, else null.</summary>
        public int? NewerVersion { get; set; }
    }

    /// <summary>
    /// Parses a settings file; null with a reason when it is not one at all. An entry of the wrong type is
    /// dropped and named in <see cref="ParsedFile.Dropped"/>, the rest is kept.
    /// </summary>
    private static ParsedFile? Parse(byte[] bytes, out string reason)
    {
        reason = "";
        var result = new ParsedFile();
        ReadOnlyMemory<byte> json = bytes;
        // Editors on some systems put a byte-order mark in front of UTF-8 text.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            json = json[3..];
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                reason = "the top level is not an object";
                return null;
            }
            foreach (var section in root.EnumerateObject())
            {
                switch (section.Name)
                {
                    case "version":
                        if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out var version) || version < 1)
                        {
                            // Unknown provenance: read it, but treat it as a file this game may not understand.
                            result.NewerVersion = int.MaxValue;
                            result.Dropped.Add("\"version\" is not a format version");
                        }
                        else if (version > FormatVersion)
                        {
                            result.NewerVersion = version;
                        }
                        break;
                    case "ints":
                        ReadSection(section.Value, "ints", result, (p, values) =>
                        {
                            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i))
                            {
                                values[p.Name] = i;
                                return null;
                            }
                            return p.Value.ValueKind == JsonValueKind.Number ? "is not a 32-bit whole number" : $"holds {Kind(p.Value)}, not a number";
                        });
                        break;
                    case "strings":
                        ReadSection(section.Value, "strings", result, (p, values) =>
                        {
                            if (p.Value.ValueKind == JsonValueKind.String)
                            {
                                values[p.Name] = p.Value.GetString()!;
                                return null;
                            }
                            return $"holds {Kind(p.Value)}, not text";
                        });
                        break;
                    default:
                        result.Unknown.Add((section.Name, section.Value.GetRawText()));
                        break;
                }
            }
            return result;
        }
        catch (JsonException e)
        {
            reason = bytes.Length == 0 ? "the file is empty" : $"invalid JSON ({e.Message})";
            return null;
        }
        catch (ArgumentException e)
        {
            // Text that is not UTF-8 at all.
            reason = $"invalid JSON ({e.Message})";
            return null;
        }
    }

    private static void ReadSection(JsonElement section, string name, ParsedFile into,
        Func<JsonProperty, Dictionary<string, object>, string?> read)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            into.Dropped.Add($"\"{name}\" is not an object; its entries are dropped");
            return;
        }
        foreach (var p in section.EnumerateObject())
        {
            if (into.Values.ContainsKey(p.Name))
            {
                into.Dropped.Add($"key '{Capped(p.Name)}' appears twice; the first value is kept");
                continue;
            }
            if (read(p, into.Values) is { } why)
            {
                into.Dropped.Add($"{name} key '{Capped(p.Name)}' {why}; dropped");
            }
        }
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };

    /// <summary>Keys come from a file anyone can edit: a log line quotes at most this much of one.</summary>
    private static string Capped(string text, int max = 80) => text.Length <= max ? text : text[..max] + $"... ({text.Length} characters)";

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
                if (loaded!.Dropped.Count > 0)
                {
                    foreach (var line in loaded.Dropped)
                    {
                        log.Warning($"Settings '{main}': {line}");
                    }
                    // The backup stays the last whole copy; the file as it was is kept beside it.
                    keepBackupOnce = true;
                    var copy = CopyAside(main);
                    log.Warning($"Settings loaded from '{main}' in part ({values.Count} keys, {loaded.Dropped.Count} problem(s))" +
                        (copy is null ? "" : $"; the file as it was is kept as '{copy}'"));
                }
                else
                {
                    log.Info($"Settings loaded from '{main}' ({values.Count} keys)");
                }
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
                saveBlockedReason = "could not be read at start-up";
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
            foreach (var line in loaded!.Dropped)
            {
                log.Warning($"Settings backup '{bak}': {line}");
            }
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

    private ReadOutcome TryRead(string path, out ParsedFile? loaded, out string reason)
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

    private void Adopt(ParsedFile loaded)
    {
        values.Clear();
        foreach (var (k, v) in loaded.Values)
        {
            values[k] = v;
        }
        unknownSections.Clear();
        unknownSections.AddRange(loaded.Unknown);
        if (unknownSections.Count > 0)
        {
            log.Info($"Settings: kept {unknownSections.Count} section(s) this version does not use: {string.Join(", ", unknownSections.Select(u => Capped(u.Name)))}");
        }
        if (loaded.NewerVersion is { } version)
        {
            saveBlocked = true;
            saveBlockedReason = version == int.MaxValue ? "has no format version this game knows" : $"was written by a newer version of the game (format {version})";
            log.Warning($"Settings: '{FilePath}' {saveBlockedReason}; it is read as far as it can be and not overwritten: this run does not save progress");
        }
    }

    /// <summary>Copies a file to "name.corrupt-yyyyMMddHHmmss" (made unique); null if that failed.</summary>
    private string? CopyAside(string path)
    {
        var target = AsideName(path);
        try
        {
            File.Copy(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings: could not keep a copy of '{path}' ({e.Message})");
            return null;
        }
    }

    private static string AsideName(string path)
    {
#pragma warning disable RS0030 // a file name for a person to find: the machine's own local time
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++)
        {
            target = $"{path}.corrupt-{stamp}-{n}";
        }
        return target;
    }

    /// <summary>Renames a bad file to "name.corrupt-yyyyMMddHHmmss" (made unique); null if that failed.</summary>
    private string? MoveAside(string path)
    {
        var target = AsideName(path);
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in place, the bad file must not be swapped into the backup slot by a later save.
            saveBlocked = true;
            saveBlockedReason = "is unreadable and could not be moved aside";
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

    /// <summary>Puts what is saved on disk now and waits for it; see <see cref="SettingsStore.Flush"/>.</summary>
    public static bool Flush() => Store.Flush();

    /// <summary>One commit for the writes of one player action; see <see cref="SettingsStore.BeginCommit"/>.</summary>
    public static IDisposable BeginCommit() => Store.BeginCommit();
}
