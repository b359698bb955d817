using System.Collections;

namespace Palisade.Engine;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. The lifecycle hooks are virtual and empty;
/// the world only schedules the per-step hooks of types that override them.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    internal readonly List<Routine> routines = [];

    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public string Tag => GameObject.Tag;

    public bool IsDestroyed { get; internal set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    /// <summary>OnEnable ran and OnDisable has not run since.</summary>
    internal bool EnabledCalled { get; set; }

    internal long Sequence { get; set; }

    public World World => GameObject.World ?? throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' is not in a world");

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            GameObject?.World?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject is { ActiveInHierarchy: true };

    internal void Attach(GameObject go) => GameObject = go;

    /// <summary>The state a recycled copy returns to: this component as its template built it.</summary>
    internal Component CopyForRecycling() => (Component)MemberwiseClone();

    internal void ResetForRecycling(Component built)
    {
        FieldCopier.Copy(built, this);
        enabled = built.enabled;
        IsDestroyed = false;
        if (this is Rigidbody2D)
        {
            Hierarchy.Changed();
        }
        Awoken = false;
        Started = false;
        StartQueued = false;
        EnabledCalled = false;
        Sequence = 0;
        routines.Clear();
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public void SendMessage(string method, params object?[] args) => GameObject.SendMessage(method, args);

    // ---- lifecycle hooks ----

    /// <summary>Once, when the object first becomes live and active.</summary>
    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    /// <summary>Once, at the start of the first step after creation, before any Update of that step.</summary>
    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }

    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    /// <summary>Called the moment the component or its object is marked destroyed (before OnDestroy at end of step).</summary>
    internal virtual void OnMarkedDestroyed() { }

    // ---- routines ----

    /// <summary>
    /// Starts a routine owned by this component. It runs at once up to its first yield; it is dropped when
    /// this component or its object is destroyed, when the object is switched off, or by <see cref="StopAllRoutines"/>.
    /// </summary>
    public Routine? StartRoutine(IEnumerator body)
    {
        if (IsDestroyed || GameObject is not { IsLive: true, ActiveInHierarchy: true })
        {
            GameObject?.World?.Log.Warning($"Routine not started: '{GameObject?.Name}' is inactive or destroyed");
            return null;
        }
        return World.Scheduler.Start(this, body, isInvoke: false);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine of this component; invoked calls (see <see cref="Invoke(Action, float)"/>) are kept.</summary>
    public void StopAllRoutines()
    {
        // Backwards: a stopped routine leaves the list, and stopping runs no game code.
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count && !routines[i].IsInvoke)
            {
                routines[i].Stop();
            }
        }
    }

    /// <summary>
    /// Calls <paramref name="action"/> with <paramref name="arg"/> after <paramref name="delaySeconds"/> of game time,
    /// as a routine of this component (same order, same end when the component goes) that makes no garbage: for
    /// calls made many times a second. Pass a delegate kept in a field. False when the component cannot run routines.
    /// </summary>
    public bool After(float delaySeconds, Action<float> action, float arg)
    {
        if (!CanStartRoutine())
        {
            return false;
        }
        World.Scheduler.StartKept(this, delaySeconds, action, arg, null, 0);
        return true;
    }

    /// <summary>
    /// After <paramref name="delaySeconds"/> of game time, calls <paramref name="check"/>(<paramref name="arg"/>) every
    /// step, the first time at once, until it returns true; a routine of this component that makes no garbage.
    /// </summary>
    public bool WatchAfter(float delaySeconds, Func<int, bool> check, int arg)
    {
        if (!CanStartRoutine())
        {
            return false;
        }
        World.Scheduler.StartKept(this, delaySeconds, null, 0, check, arg);
        return true;
    }

    private bool CanStartRoutine()
    {
        if (IsDestroyed || GameObject is not { IsLive: true, ActiveInHierarchy: true })
        {
            GameObject?.World?.Log.Warning($"Routine not started: '{GameObject?.Name}' is inactive or destroyed");
            return false;
        }
        return true;
    }

    public Routine? Invoke(Action action, float delaySeconds) =>
        StartInvoke(action.Method.Name, InvokeBody(action, delaySeconds, -1));

    public Routine? InvokeRepeating(Action action, float firstDelay, float period) =>
        StartInvoke(action.Method.Name, InvokeBody(action, firstDelay, period));

    public Routine? Invoke(string method, float delaySeconds) =>
        StartInvoke(method, InvokeBody(() => MessageDispatch.Invoke(this, method, []), delaySeconds, -1));

    public Routine? InvokeRepeating(string method, float firstDelay, float period) =>
        StartInvoke(method, InvokeBody(() => MessageDispatch.Invoke(this, method, []), firstDelay, period));

    public bool IsInvoking(string method) => routines.Exists(r => r.IsInvoke && r.InvokeName == method && !r.IsDone);

    public void CancelInvoke()
    {
        foreach (var r in routines.ToArray())
        {
            if (r.IsInvoke)
            {
                r.Stop();
            }
        }
    }

    public void CancelInvoke(string method)
    {
        foreach (var r in routines.ToArray())
        {
            if (r.IsInvoke && r.InvokeName == method)
            {
                r.Stop();
            }
        }
    }

    private Routine? StartInvoke(string name, IEnumerator body)
    {
        if (IsDestroyed || GameObject is not { IsLive: true })
        {
            return null;
        }
        var r = World.Scheduler.Start(this, body, isInvoke: true);
        r.InvokeName = name;
        return r;
    }

    private static IEnumerator InvokeBody(Action action, float delay, float period)
    {
        yield return Wait.Seconds(delay);
        action();
        if (period < 0)
        {
            yield break;
        }
        // One wait for every repeat: it is armed again each time it is yielded.
        var repeat = Wait.Seconds(period);
        while (true)
        {
            yield return repeat;
            action();
        }
    }

    internal void StopRoutinesOnDeactivate() => StopAllRoutines();

    internal void DropAllRoutines()
    {
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count)
            {
                routines[i].Stop();
            }
        }
    }
}

/// <summary>The base class game scripts derive from.</summary>
public abstract class Behaviour : Component;
