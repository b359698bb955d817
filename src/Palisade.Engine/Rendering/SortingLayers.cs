namespace Palisade.Engine;

/// <summary>
/// The world's ordered sorting layers: renderers on an earlier layer draw first, underneath. A name that is not
/// in the list sorts as <see cref="DefaultLayer"/>. UI panels sort as if on the "UI" layer with their depth as order.
/// </summary>
public sealed class SortingLayers
{
    public const string DefaultLayer = "Default";

    /// <summary>The layer whose place UI panels take in the drawing order.</summary>
    public const string UiLayer = "UI";

    private readonly Log log;
    private readonly Dictionary<string, int> index = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedUnknown = new(StringComparer.Ordinal);
    private string[] names = [];

    internal SortingLayers(Log log)
    {
        this.log = log;
        Apply(DefaultOrder);
    }

    public static IReadOnlyList<string> DefaultOrder { get; } = ["Background", DefaultLayer, "Characters", "Effects", "Foreground", UiLayer];

    /// <summary>The sorting layers of <paramref name="world"/>.</summary>
    public static SortingLayers Of(World world) => RenderRegistry.Of(world).Layers;

    /// <summary>The sorting layers of the current world.</summary>
    public static SortingLayers Current => Of(World.Current);

    public IReadOnlyList<string> Names => names;

    /// <summary>Bumped on every change of the order, so renderers can cache their index.</summary>
    public int Version { get; private set; }

    /// <summary>Position of a layer in the drawing order; unknown or empty names get the default layer's position.</summary>
    public int IndexOf(string? name)
    {
        if (name is not null && index.TryGetValue(name, out var i))
        {
            return i;
        }
        if (!string.IsNullOrEmpty(name) && warnedUnknown.Add(name))
        {
            log.Warning($"Sorting layer '{name}' is not defined; it sorts as '{DefaultLayer}'");
        }
        return index[DefaultLayer];
    }

    public bool Contains(string name) => index.ContainsKey(name);

    /// <summary>
    /// Replaces the order. Empty and repeated names are skipped with a warning; the default layer always exists
    /// (put first when missing), since unknown names fall back to it.
    /// </summary>
    public void SetOrder(IEnumerable<string> order)
    {
        var clean = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var n in order)
        {
            if (string.IsNullOrWhiteSpace(n))
            {
                log.Warning("Sorting layer order: an empty layer name was skipped");
                continue;
            }
            if (!seen.Add(n))
            {
                log.Warning($"Sorting layer order: '{n}' is listed twice; the first place is kept");
                continue;
            }
            clean.Add(n);
        }
        if (!seen.Contains(DefaultLayer))
        {
            log.Warning($"Sorting layer order has no '{DefaultLayer}' layer; it is put first");
            clean.Insert(0, DefaultLayer);
        }
        Apply(clean);
    }

    private void Apply(IReadOnlyList<string> order)
    {
        names = [.. order];
        index.Clear();
        for (var i = 0; i < names.Length; i++)
        {
            index[names[i]] = i;
        }
        warnedUnknown.Clear();
        Version++;
    }
}
