using System.Runtime.CompilerServices;

namespace Palisade.Engine;

/// <summary>
/// Per-world lists of what can draw: enabled cameras and renderers join in OnEnable and leave in OnDisable,
/// so a frame walks only those instead of every object. Kept beside the world (not in it) and dropped with it.
/// </summary>
internal sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<World, RenderRegistry> Table = new();

    private readonly HashSet<Component> reported = [];

    private RenderRegistry(World world)
    {
        World = world;
        Layers = new SortingLayers(world.Log);
    }

    public World World { get; }

    public SortingLayers Layers { get; }

    public List<Renderer> Renderers { get; } = [];

    public List<Camera> Cameras { get; } = [];

    public bool WarnedNoCamera { get; set; }

    public static RenderRegistry Of(World world) => Table.GetValue(world, static w => new RenderRegistry(w));

    public void Add(Renderer r)
    {
        if (r.RegistryIndex >= 0)
        {
            return;
        }
        r.RegistryIndex = Renderers.Count;
        Renderers.Add(r);
    }

    public void Remove(Renderer r)
    {
        var i = r.RegistryIndex;
        if (i < 0 || i >= Renderers.Count || Renderers[i] != r)
        {
            return;
        }
        // Order here does not matter: every frame sorts with creation order as the last key.
        var last = Renderers[^1];
        Renderers[i] = last;
        last.RegistryIndex = i;
        Renderers.RemoveAt(Renderers.Count - 1);
        r.RegistryIndex = -1;
    }

    public void Add(Camera c)
    {
        if (!Cameras.Contains(c))
        {
            Cameras.Add(c);
        }
    }

    public void Remove(Camera c) => Cameras.Remove(c);

    /// <summary>Logs a drawing failure once per component, so a broken one does not flood the log at 60 lines a second.</summary>
    public void ReportFailure(Component c, Exception e)
    {
        if (reported.Add(c))
        {
            World.Log.Error($"{c.GetType().Name} on '{c.GameObject.Name}' failed to draw (reported once): {e}");
        }
    }
}
