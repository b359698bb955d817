using Palisade.Engine;

namespace Palisade.Game.Core;

/// <summary>
/// A persistent scene singleton: the first instance keeps its object across scene loads and runs
/// <see cref="OnInstanceCreated"/>; any later copy destroys its whole object.
/// </summary>
public abstract class InstanceMonoBase<T> : Behaviour where T : InstanceMonoBase<T>
{
    private sealed class Slot
    {
        public T? Value;
    }

    // One slot per world, so worlds side by side (tests) each have their own instance.
    private static readonly WorldLocal<Slot> Current = new(() => new Slot());

    public static T? Instance
    {
        get => Current.Value.Value.OrNull();
        private set => Current.Value.Value = value;
    }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Instance = (T)this;
        GameObject.DontDestroyOnLoad(GameObject);
        OnInstanceCreated();
    }

    protected virtual void OnInstanceCreated() { }
}

/// <summary>A lazily created plain singleton (not a scene object).</summary>
public abstract class CSingleton<T> where T : class, new()
{
    // Per world, like the other game-wide values; made with T's default constructor on first access.
    private static readonly WorldLocal<T> _instance = new(() => new T());

    public static T Instance => _instance.Value;
}

/// <summary>Keeps its object across scene loads.</summary>
public sealed class KeepAcrossScenes : Behaviour
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}
