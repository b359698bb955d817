namespace Palisade.Engine;

/// <summary>
/// A value of which each world has its own copy, made on first use. Game-wide "statics" (registries,
/// singletons, flags) live in these so that worlds built side by side by tests never see each other.
/// </summary>
public sealed class WorldLocal<T>(Func<T> create) where T : class
{
    /// <summary>The current world's copy.</summary>
    public T Value => World.Current.GetLocal(this, create);

    /// <summary>The current world's copy, or null when no world is current or none was made yet.</summary>
    public T? ValueOrNull => World.HasCurrent ? World.Current.PeekLocal<T>(this) : null;
}
