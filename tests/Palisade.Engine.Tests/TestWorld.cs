/*
 * Gives the engine tests a ready world and a component that records its life. Create builds the
 * world around a fresh log sink and returns both, so a test can drive steps and then inspect the
 * log. Probes that share one journal list show the order of hook calls across objects.
 */
namespace Palisade.Engine.Tests;

/// <summary>A world with a manual clock and captured log, current on the calling thread.</summary>
internal static class TestWorld
{
    public static (World World, MemoryLogSink Log) Create(string? assetsRoot = null, string? dataDir = null)
    {
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions { AssetsRoot = assetsRoot, DataDir = dataDir, LogSinks = [log] });
        return (world, log);
    }
}

/// <summary>Records every hook call into a shared journal, tagged with its name.</summary>
internal sealed class Probe : Behaviour
{
    public Probe(List<string> journal, string tag)
    {
        Journal = journal;
        Label = tag;
    }

    public List<string> Journal { get; }

    public string Label { get; }

    /// <summary>
    /// The optional callbacks run after the hook has been written to the journal, so an entry is
    /// present even when the callback throws or changes the world.
    /// </summary>
    public Action<Probe>? OnAwake { get; init; }

    public Action<Probe>? OnStart { get; init; }

    public Action<Probe>? OnUpdate { get; init; }

    protected internal override void Awake()
    {
        Journal.Add(Label + ".Awake");
        OnAwake?.Invoke(this);
    }

    protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");

    protected internal override void Start()
    {
        Journal.Add(Label + ".Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        Journal.Add(Label + ".Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Journal.Add(Label + ".LateUpdate");

    protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");
}
