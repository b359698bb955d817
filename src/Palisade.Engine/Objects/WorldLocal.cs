namespace Palisade.Engine;

/// <summary>
/// A value of which each world has its own copy, made on first use. Game-wide "statics" (registries,
/// singletons, flags) live in these so that worlds built side by side by tests never see each other.
/// </summary>
public sealed class WorldLocal<T>(Func<T> create) where T : class
{
    // Each value has a slot of its own in every world: game code reads these many times a step, and an array
    // index is what a dictionary look-up by the holder cost most of.
    private readonly int slot = World.NewLocalSlot();

    /// <summary>The current world's copy.</summary>
    public T Value => World.Current.GetLocal(slot, create);

    /// <summary>The current world's copy, or null when no world is current or none was made yet.</summary>
    public T? ValueOrNull => World.HasCurrent ? World.Current.PeekLocal<T>(slot) : null;
}
