namespace Palisade.Engine;

/// <summary>Key-value settings of ints and strings. (Being written.)</summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> ints = [];
    private readonly Dictionary<string, string> strings = [];

    internal SettingsStore(Log log, string? dataDir) { _ = log; _ = dataDir; }

    public int GetInt(string key, int fallback = 0) => ints.GetValueOrDefault(key, fallback);

    public void SetInt(string key, int value) => ints[key] = value;

    public string GetString(string key, string fallback = "") => strings.GetValueOrDefault(key, fallback);

    public void SetString(string key, string value) => strings[key] = value;

    public void Save() { }
}
