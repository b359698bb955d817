using Palisade.Engine;

namespace Palisade.Net;

/// <summary>
/// A persistent scene singleton for the net objects (dispatcher, payment configuration, waiting overlay): the
/// first instance keeps its object across scene loads and runs <see cref="OnInstanceCreated"/>; a later copy
/// destroys its whole object. One slot per world, so test worlds side by side never meet.
/// </summary>
public abstract class NetSingleton<T> : Behaviour where T : NetSingleton<T>
{
    private sealed class Slot
    {
        public T? Value;
    }

    private static readonly WorldLocal<Slot> Current = new(() => new Slot());

    public static T? Instance => World.HasCurrent ? Current.Value.Value.OrNull() : null;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Current.Value.Value = (T)this;
        GameObject.DontDestroyOnLoad(GameObject);
        OnInstanceCreated();
    }

    protected virtual void OnInstanceCreated() { }
}
