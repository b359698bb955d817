using System.Text.Json;
using System.Text.Json.Nodes;

namespace Palisade.Desktop;

/// <summary>A config file that is missing, unreadable or not a JSON object.</summary>
public sealed class HostConfigException(string message) : Exception(message);

/// <summary>
/// The deployment's JSON config (service addresses, switches). Kept as a JSON object so each subsystem
/// reads its own section; secrets are not expected here but in environment variables.
/// </summary>
public sealed class HostConfig
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private HostConfig(string? file, JsonObject root)
    {
        FilePath = file;
        Root = root;
    }

    /// <summary>The file it came from; null for the built-in empty config.</summary>
    public string? FilePath { get; }

    public JsonObject Root { get; }

    /// <summary>No file given: every reader falls back to its own defaults.</summary>
    public static HostConfig Empty() => new(null, []);

    public static HostConfig Load(string file)
    {
        var full = Path.GetFullPath(file);
        string text;
        try
        {
            text = File.ReadAllText(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new HostConfigException($"Config file '{full}' cannot be read: {e.Message}");
        }
        return Parse(text, full);
    }

    public static HostConfig Parse(string text, string file)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: Options);
        }
        catch (JsonException e)
        {
            throw new HostConfigException($"Config file '{file}' is not valid JSON: {e.Message}");
        }
        if (node is not JsonObject obj)
        {
            throw new HostConfigException($"Config file '{file}' must hold a JSON object at the top level");
        }
        return new HostConfig(file, obj);
    }

    /// <summary>
    /// A string at a dotted path ("payCenter.baseUrl"); null when absent (or null). A value of another type is
    /// a mistake in the file, refused with its key rather than quietly read as "not configured".
    /// </summary>
    public string? GetString(string path) => TryGet<string>(path, "a string", out var s) ? s : null;

    /// <summary>A boolean at a dotted path; null when absent (or null); another type is refused with its key.</summary>
    public bool? GetBool(string path) => TryGet<bool>(path, "true or false", out var b) ? b : null;

    /// <summary>False when the path is absent; the value when it has type <typeparamref name="T"/>; else refused.</summary>
    private bool TryGet<T>(string path, string expected, out T? value)
    {
        value = default;
        var node = Find(path);
        if (node is null)
        {
            return false;
        }
        if (node is JsonValue v && v.TryGetValue<T>(out var found))
        {
            value = found;
            return true;
        }
        var kind = node.GetValueKind() switch
        {
            JsonValueKind.Number => "a number",
            JsonValueKind.String => "a string",
            JsonValueKind.True or JsonValueKind.False => "true or false",
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            _ => "another kind of value",
        };
        throw new HostConfigException($"Config file '{FilePath ?? "(built-in)"}': \"{path}\" must be {expected}, not {kind} ({node.ToJsonString()})");
    }

    private JsonNode? Find(string path)
    {
        JsonNode? node = Root;
        foreach (var part in path.Split('.'))
        {
            node = node is JsonObject o && o.TryGetPropertyValue(part, out var child) ? child : null;
            if (node is null)
            {
                return null;
            }
        }
        return node;
    }
}
