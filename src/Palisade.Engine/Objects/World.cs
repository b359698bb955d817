using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Palisade.Engine;

/// <summary>Everything a world is built from; the host and tests fill in what they have.</summary>
public sealed class WorldOptions
{
    /// <summary>
    /// Null gives the world a ManualClock.
    /// </summary>
    public IClock? Clock { get; init; }

    /// <summary>Folder holding Data/, Textures/, Audios/, Fonts/.</summary>
    public string? AssetsRoot { get; init; }

    /// <summary>Folder for the settings file and logs; null keeps settings in memory only.</summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// An empty array doesn't mean silence: the world then logs to a ConsoleLogSink.
    /// </summary>
    public ILogSink[] LogSinks { get; init; } = [];

    /// <summary>
    /// Null selects NullAudioBackend, so the audio system gets a backend either way.
    /// </summary>
    public IAudioBackend? Audio { get; init; }

    /// <summary>
    /// Null makes the constructor call PlatformServices.CreateDefault with the world, at a point
    /// where the log, assets, settings, input and audio already exist.
    /// </summary>
    public PlatformServices? Platform { get; init; }

    /// <summary>Seed of <see cref="World.Random"/>; null draws one. Scripted runs fix it so they repeat exactly.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>
    /// Saves go to a writer thread, at most one commit per step (see <see cref="SettingsStore.UseBackgroundWriter"/>);
    /// pause, quit and scene changes wait for it. For hosts that step the world and quit it.
    /// </summary>
    public bool BackgroundSaves { get; init; }

    /// <summary>Assemblies whose [Template] and [Scene] builders are registered.</summary>
    public Assembly[] ContentAssemblies { get; init; } = [];
}

/// <summary>
/// Owns all engine state: clock, objects and scenes, routines, physics, tweens, input, assets, settings
/// and the main-thread queue. <see cref="Current"/> is per thread, so tests each build their own world.
/// </summary>
public sealed class World
{
    /// <summary>
    /// The value starts as null on each thread, so a thread that didn't build the world needs
    /// MakeCurrent or Step before it reads Current.
    /// </summary>
    [ThreadStatic]
    private static World? current;

    private readonly List<GameObject> objects = [];
    private readonly List<Component> updaters = [];
    private readonly List<Component> lateUpdaters = [];
    private readonly List<Component> pendingStart = [];
    private readonly List<object> pendingDestroy = [];
    private readonly List<(GameObject Target, int Generation, double Deadline)> delayedDestroys = [];
    private readonly Stack<List<GameObject>> spareObjectLists = new();
    private readonly Stack<List<Component>> spareComponentLists = new();
    private readonly Stack<List<object>> spareItemLists = new();
    private readonly List<RecycledCopy> givenBack = [];
    private readonly ConcurrentQueue<Action> mainThreadQueue = new();
    private object?[] locals = new object?[64];
    private long sequence;
    private bool anyRemoved;
    private string? pendingScene;
    private int suppressSpawn;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Clock = options.Clock ?? new ManualClock();
        Log = new Log(options.LogSinks.Length == 0 ? [new ConsoleLogSink()] : options.LogSinks);
        // The subsystems receive this world half-built, so their constructors can rely only on
        // what is assigned above them. Moving a line here can hand one of them a null property.
        Scheduler = new Scheduler(this);
        Assets = new AssetStore(this, options.AssetsRoot);
        foreach (var a in options.ContentAssemblies)
        {
            Assets.RegisterBuilders(a);
        }
        Settings = new SettingsStore(Log, options.DataDir);
        if (options.BackgroundSaves)
        {
            Settings.UseBackgroundWriter();
        }
        Physics = new PhysicsWorld(this);
        Tweens = new TweenRunner(this);
        Input = new InputState(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this, options.Audio ?? new NullAudioBackend());
        Platform = options.Platform ?? PlatformServices.CreateDefault(this);
#pragma warning disable RS0030 // the world's one source of randomness; everything else draws from it
        // The pattern tests for null, not for zero, so a seed of 0 is a real seed and gives a
        // repeatable run.
        Random = options.RandomSeed is { } seed ? new Random(seed) : new Random();
#pragma warning restore RS0030
        Time.RealtimeSinceStartup = Clock.Now;
        // The world built last on a thread becomes its current one, replacing an earlier world
        // until that one steps or calls MakeCurrent.
        current = this;
    }

    /// <summary>The world of this thread. Game code's static facades read it.</summary>
    public static World Current => current ?? throw new InvalidOperationException("No world is current on this thread");

    public static bool HasCurrent => current is not null;

    public void MakeCurrent() => current = this;

    public IClock Clock { get; }

    public TimeState Time { get; } = new();

    public Log Log { get; }

    public Scheduler Scheduler { get; }

    public AssetStore Assets { get; }

    public SettingsStore Settings { get; }

    public PhysicsWorld Physics { get; }

    public TweenRunner Tweens { get; }

    public InputState Input { get; }

    public UiSystem Ui { get; }

    public AudioSystem Audio { get; }

    public PlatformServices Platform { get; }

    /// <summary>The game's chance (coin kicks, criticals, drops): one source per world, seedable for repeatable runs.</summary>
    public Random Random { get; }

    /// <summary>
    /// Stays empty until a scene is found and loaded. It changes before the new objects wake, so
    /// their Awake hooks already read the new name.
    /// </summary>
    public string ActiveScene { get; private set; } = "";

    /// <summary>
    /// Turned on by RequestQuit and not turned off again. Step doesn't look at it, so the host has
    /// to read it and end its loop.
    /// </summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Raised after a scene's objects have been created and woken.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Live objects in creation order (destroyed ones are skipped).</summary>
    public IEnumerable<GameObject> Objects => objects.Where(o => !o.IsDestroyed);

    /// <summary>
    /// Evaluated lazily over the live list, so adding an object during enumeration makes the
    /// enumerator throw. Take a copy first if the loop can run hooks, as DoLoadScene does.
    /// </summary>
    public IEnumerable<GameObject> Roots => objects.Where(o => !o.IsDestroyed && o.Transform.Parent is null);

    private static int localSlots;

    internal static int NewLocalSlot() => Interlocked.Increment(ref localSlots) - 1;

    internal T GetLocal<T>(int slot, Func<T> create) where T : class
    {
        if ((uint)slot < (uint)locals.Length && locals[slot] is { } value)
        {
            return (T)value;
        }
        if (slot >= locals.Length)
        {
            Array.Resize(ref locals, Math.Max(slot + 1, locals.Length * 2));
        }
        var made = create();
        locals[slot] = made;
        return made;
    }

    internal T? PeekLocal<T>(int slot) where T : class => (uint)slot < (uint)locals.Length ? (T?)locals[slot] : null;

    // ---------------------------------------------------------------- stepping

    /// <summary>Runs one fixed step of 1/60 s real time in the documented order.</summary>
    /// <remarks>
    /// This and the engine's other per-step loops are compiled fully optimised from their first call: a process that
    /// keeps meeting new code (a simulator playing level after level) otherwise runs them unoptimised for seconds.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Step()
    {
        current = this;
        // 1. clock
        Clock.OnStep(TimeState.FixedStep);
        Time.StepCount++;
        Time.RealtimeSinceStartup = Clock.Now;
        Time.UnscaledDeltaTime = TimeState.FixedStep;
        // TimeScale affects only the scaled values. With a scale of 0, DeltaTime is 0 and GameTime
        // stands still, which also holds back delayed destroys, while UnscaledTime goes on.
        Time.DeltaTime = TimeState.FixedStep * Time.TimeScale;
        Time.GameTime += Time.DeltaTime;
        Time.UnscaledTime += TimeState.FixedStep;
        // Runs after the time values are set and before the starts, so callbacks see this step's
        // time and objects they spawn can start in this same step.
        DrainMainThreadQueue();

        // 2. starts (objects made by a Start also start before any Update)
        RunPendingStarts();

        // 3. pointer and keyboard, then UI presses and clicks
        Input.Sample();
        Ui.Step();

        // 4. updates in creation order
        var n = updaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = updaters[i];
            // Started is checked as well because a component can be registered and enabled before
            // its Start has run.
            if (c.Started && c.IsActiveAndEnabled)
            {
                try
                {
                    c.Update();
                }
                catch (Exception e)
                {
                    ReportHookFailure(c, "Update", e);
                }
            }
        }

        // 5. routines, repeating calls, delayed destroys
        Scheduler.Step();
        // Comes before the flush in stage 9, so an object whose time is up leaves the lists within
        // this step.
        RunDelayedDestroys();

        // 6. physics
        Physics.Step(Time.DeltaTime);

        // 7. tweens
        Tweens.Step(Time.DeltaTime, Time.UnscaledDeltaTime);

        // 8. late updates
        n = lateUpdaters.Count;
        for (var i = 0; i < n; i++)
        {
            var c = lateUpdaters[i];
            if (c.Started && c.IsActiveAndEnabled)
            {
                try
                {
                    c.LateUpdate();
                }
                catch (Exception e)
                {
                    ReportHookFailure(c, "LateUpdate", e);
                }
            }
        }

        // 9. destroys, then a pending scene load
        FlushDestroys();
        if (pendingScene is not null)
        {
            var name = pendingScene;
            // Cleared before the load, so a LoadScene call made by a waking object of the new
            // scene is kept for the end of the next step instead of being wiped.
            pendingScene = null;
            DoLoadScene(name);
        }
        // Follows the scene load, so settings changed by the new scene's Awake hooks are already
        // in place at the hand-over.
        Settings.HandOver();
        Input.EndStep();
    }

    /// <summary>Runs <paramref name="steps"/> fixed steps.</summary>
    public void Steps(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            Step();
        }
    }

    /// <summary>Runs as many steps as <paramref name="seconds"/> of real time hold (rounded to the nearest step).</summary>
    public void RunFor(double seconds) => Steps((int)Math.Round(seconds / TimeState.FixedStep));

    /// <summary>Runs steps until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSteps"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxSteps = 60 * 60)
    {
        // The condition is tested before each step, so one that already holds costs no step. The
        // check after the loop covers the last step. The default of 3600 steps is 60 seconds of
        // simulated time.
        for (var i = 0; i < maxSteps; i++)
        {
            if (condition())
            {
                return true;
            }
            Step();
        }
        return condition();
    }

    /// <summary>Queues work for the main thread; safe from any thread. Runs at the start of the next step.</summary>
    public void Post(Action action) => mainThreadQueue.Enqueue(action);

    /// <summary>
    /// Empties the queue rather than taking a fixed batch, so work posted by a callback runs in the
    /// same drain. A callback that throws is logged and the rest still run.
    /// </summary>
    private void DrainMainThreadQueue()
    {
        while (mainThreadQueue.TryDequeue(out var a))
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Error($"Main-thread callback failed: {e}");
            }
        }
    }

    /// <summary>
    /// Works in rounds, since a Start may spawn objects that queue further starts. After 16 rounds
    /// the remainder stays in pendingStart for the next step, so a chain of spawning Starts can't
    /// hang this one.
    /// </summary>
    private void RunPendingStarts()
    {
        for (var guard = 0; pendingStart.Count > 0 && guard < 16; guard++)
        {
            var batch = spareComponentLists.TryPop(out var spare) ? spare : [];
            batch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in batch)
            {
                // Cleared before the check below, so that a component skipped as inactive can be
                // queued again when it wakes.
                c.StartQueued = false;
                if (c.Started || !c.IsActiveAndEnabled)
                {
                    continue; // re-queued when it becomes active and enabled
                }
                // Set before the call, so a Start that throws isn't tried again and the component
                // still gets its updates.
                c.Started = true;
                try
                {
                    c.Start();
                }
                catch (Exception e)
                {
                    ReportHookFailure(c, "Start", e);
                }
            }
            Return(batch);
        }
    }

    /// <summary>
    /// Logs and returns, so a failing hook doesn't stop the step or the hooks of other components.
    /// </summary>
    internal void ReportHookFailure(Component c, string hook, Exception e) =>
        Log.Error($"{c.GetType().Name}.{hook} on '{c.GameObject.Name}' failed: {e}");

    // ---------------------------------------------------------------- objects

    /// <summary>Makes a detached object (and its children) live in this world; their components wake.</summary>
    public GameObject Spawn(GameObject root)
    {
        if (suppressSpawn > 0)
        {
            return root;
        }
        var fresh = RentObjects();
        AddLive(root, fresh);
        WakeFresh(fresh);
        return root;
    }

    /// <summary>Makes several roots live before any of them wakes, as a scene load does.</summary>
    public void SpawnAll(IReadOnlyList<GameObject> roots)
    {
        if (suppressSpawn > 0)
        {
            return;
        }
        var fresh = RentObjects();
        foreach (var root in roots)
        {
            AddLive(root, fresh);
        }
        WakeFresh(fresh);
    }

    /// <summary>
    /// Collects the hierarchy behind what fresh already holds, then packs the newly added objects
    /// to the front of that stretch. If A has children B and C and B is already live, the stretch
    /// shrinks from A, B, C to A, C, so B is neither listed nor woken twice.
    /// </summary>
    private void AddLive(GameObject root, List<GameObject> fresh)
    {
        if (root.IsLive)
        {
            return;
        }
        var start = fresh.Count;
        CollectHierarchy(root, fresh);
        var end = start;
        for (var i = start; i < fresh.Count; i++)
        {
            var go = fresh[i];
            if (go.IsLive)
            {
                continue;
            }
            go.World = this;
            go.Sequence = ++sequence;
            objects.Add(go);
            fresh[end++] = go;
            var components = go.Components;
            for (var k = 0; k < components.Count; k++)
            {
                Register(components[k]);
            }
        }
        fresh.RemoveRange(end, fresh.Count - end);
    }

    /// <summary>
    /// Runs only after the whole batch is listed, so an Awake can find objects that wake after it.
    /// The state is read per object because an earlier hook may have destroyed or deactivated a
    /// later one. The list goes back to the spares here, so callers must not use it again.
    /// </summary>
    private void WakeFresh(List<GameObject> fresh)
    {
        foreach (var go in fresh)
        {
            if (go.ActiveInHierarchy && !go.IsDestroyed)
            {
                WakeObject(go);
            }
        }
        Return(fresh);
    }

    /// <summary>Depth-first pre-order, as <see cref="GameObject.SelfAndDescendants"/>, into a list the caller owns.</summary>
    private static void CollectHierarchy(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var kids = go.Transform.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            CollectHierarchy(kids[i].GameObject, into);
        }
    }

    // Hooks may create and destroy objects while a walk is under way: every walk copies into a list of its own,
    // and the lists are reused so that steady play makes no garbage.
    private List<GameObject> RentObjects() => spareObjectLists.TryPop(out var list) ? list : [];

    private void Return(List<GameObject> list)
    {
        list.Clear();
        spareObjectLists.Push(list);
    }

    private List<Component> RentComponents(GameObject go)
    {
        var list = spareComponentLists.TryPop(out var l) ? l : [];
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            list.Add(components[i]);
        }
        return list;
    }

    private void Return(List<Component> list)
    {
        list.Clear();
        spareComponentLists.Push(list);
    }

    private void Register(Component c)
    {
        c.Sequence = ++sequence;
        ComponentIndex.Add(c);
        var hooks = HookInfo.Of(c.GetType());
        if (hooks.Update)
        {
            updaters.Add(c);
        }
        if (hooks.LateUpdate)
        {
            lateUpdaters.Add(c);
        }
        if (c is Collider2D col)
        {
            Physics.Register(col);
        }
    }

    private void WakeObject(GameObject go)
    {
        var components = RentComponents(go);
        foreach (var c in components)
        {
            WakeComponent(c);
        }
        Return(components);
    }

    /// <summary>
    /// Awake runs once, then OnEnable if the component is enabled, then Start is queued. Each flag
    /// is set before its hook, so a hook that leads back here doesn't run itself again.
    /// </summary>
    private void WakeComponent(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (!c.Awoken)
        {
            c.Awoken = true;
            try
            {
                c.Awake();
            }
            catch (Exception e)
            {
                ReportHookFailure(c, "Awake", e);
            }
        }
        // Checked again because Awake may have destroyed the component or deactivated its object,
        // in which case OnEnable must not follow.
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            try
            {
                c.OnEnable();
            }
            catch (Exception e)
            {
                ReportHookFailure(c, "OnEnable", e);
            }
        }
        QueueStart(c);
    }

    private void QueueStart(Component c)
    {
        if (!c.Started && !c.StartQueued && c.Enabled)
        {
            c.StartQueued = true;
            pendingStart.Add(c);
        }
    }

    /// <summary>
    /// Runs OnDisable only to match an earlier OnEnable. Started is left alone, so a component that
    /// is enabled again gets OnEnable but not a second Start.
    /// </summary>
    private void SleepComponent(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            try
            {
                c.OnDisable();
            }
            catch (Exception e)
            {
                ReportHookFailure(c, "OnDisable", e);
            }
        }
    }

    internal void OnComponentAdded(Component c)
    {
        Register(c);
        if (c.GameObject.ActiveInHierarchy)
        {
            WakeComponent(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c is Collider2D)
        {
            Physics.ShapesChanged();
        }
        if (!c.GameObject.ActiveInHierarchy || c.IsDestroyed || !c.Awoken)
        {
            return;
        }
        if (c.Enabled)
        {
            WakeComponent(c);
        }
        else
        {
            SleepComponent(c);
        }
    }

    /// <summary>
    /// Expects the active flag to be changed already, since it compares each object's resulting
    /// state with isActive. If go is switched on below an inactive ancestor, nothing in its
    /// hierarchy wakes.
    /// </summary>
    internal void OnActiveChanged(GameObject go, bool isActive)
    {
        var hierarchy = RentObjects();
        CollectHierarchy(go, hierarchy);
        foreach (var o in hierarchy)
        {
            if (o.IsDestroyed || (o != go && !o.ActiveSelf))
            {
                continue;
            }
            if (o.ActiveInHierarchy != isActive)
            {
                continue; // an inactive ancestor below go keeps this one asleep
            }
            if (isActive)
            {
                WakeObject(o);
            }
            else
            {
                var components = RentComponents(o);
                foreach (var c in components)
                {
                    SleepComponent(c);
                    c.StopRoutinesOnDeactivate();
                }
                Return(components);
            }
        }
        Return(hierarchy);
    }

    /// <summary>
    /// Marks the whole hierarchy at once, so searches and updates skip it from now on, while
    /// OnDisable and OnDestroy wait for the flush. An object that was never live has no flush to
    /// wait for and is just detached from its parent.
    /// </summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        var hierarchy = RentObjects();
        CollectHierarchy(go, hierarchy);
        foreach (var o in hierarchy)
        {
            if (o.IsDestroyed)
            {
                continue;
            }
            o.IsDestroyed = true;
            var components = o.Components;
            for (var k = 0; k < components.Count; k++)
            {
                MarkComponentDestroyed(components[k]);
            }
        }
        Return(hierarchy);
        if (!go.IsLive)
        {
            go.Transform.DetachFromParent();
            return;
        }
        pendingDestroy.Add(go);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        MarkComponentDestroyed(c);
        if (c.GameObject.IsLive)
        {
            pendingDestroy.Add(c);
        }
        else
        {
            c.GameObject.RemoveComponentNow(c);
        }
    }

    private void MarkComponentDestroyed(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        c.IsDestroyed = true;
        ComponentIndex.Removed(c);
        if (c is Rigidbody2D)
        {
            Hierarchy.Changed(); // shapes below find their body anew
        }
        c.DropAllRoutines();
        try
        {
            c.OnMarkedDestroyed();
        }
        catch (Exception e)
        {
            ReportHookFailure(c, "destroy", e);
        }
        if (c is Collider2D col)
        {
            Physics.Unregister(col);
        }
        Tweens.KillTarget(c.GameObject);
    }

    /// <summary>
    /// Zero or negative seconds destroy at once. Otherwise the wait counts scaled game time, so 2
    /// seconds at a TimeScale of 0.5 last 4 real seconds.
    /// </summary>
    internal void DestroyLater(GameObject go, float seconds)
    {
        if (seconds <= 0)
        {
            Destroy(go);
            return;
        }
        delayedDestroys.Add((go, go.Generation, Time.GameTime + seconds));
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0)
        {
            return;
        }
        // The margin absorbs rounding in the summed step times: sixty additions of 1/60 may end a
        // hair below 1, and a one-second timer would then fire a step late.
        var now = Time.GameTime + 1e-6;
        // Goes backwards so that RemoveAt shifts only entries already visited.
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, generation, deadline) = delayedDestroys[i];
            if (target.IsDestroyed || target.Generation != generation)
            {
                delayedDestroys.RemoveAt(i);
            }
            else if (now >= deadline)
            {
                delayedDestroys.RemoveAt(i);
                Destroy(target);
            }
        }
    }

    private void FlushDestroys()
    {
        for (var guard = 0; pendingDestroy.Count > 0 && guard < 16; guard++)
        {
            var batch = spareItemLists.TryPop(out var spare) ? spare : [];
            batch.AddRange(pendingDestroy);
            pendingDestroy.Clear();
            foreach (var item in batch)
            {
                if (item is GameObject go)
                {
                    var hierarchy = RentObjects();
                    CollectHierarchy(go, hierarchy);
                    foreach (var o in hierarchy)
                    {
                        var components = RentComponents(o);
                        foreach (var c in components)
                        {
                            FinishComponent(c);
                        }
                        Return(components);
                        if (o.Recycled is { Idle: false } copy && copy.Root == o)
                        {
                            copy.Idle = true;
                            givenBack.Add(copy);
                        }
                    }
                    Return(hierarchy);
                    Tweens.KillTarget(go);
                    go.Transform.DetachFromParent();
                }
                else if (item is Component c)
                {
                    FinishComponent(c);
                    c.GameObject.RemoveComponentNow(c);
                }
            }
            batch.Clear();
            spareItemLists.Push(batch);
            anyRemoved = true;
        }
        // Kept copies go back only now: a hook of this flush may still have looked at one.
        foreach (var copy in givenBack)
        {
            copy.Pool.GiveBack(copy);
        }
        givenBack.Clear();
        if (anyRemoved)
        {
            anyRemoved = false;
            RemoveDestroyed(objects);
            RemoveDestroyed(updaters);
            RemoveDestroyed(lateUpdaters);
            RemoveDestroyed(pendingStart);
            ComponentIndex.Compact();
        }
    }

    private static void RemoveDestroyed(List<GameObject> list) => Compact(list, static o => o.IsDestroyed);

    internal static void RemoveDestroyed(List<Component> list) => Compact(list, static c => c.IsDestroyed);

    // Written out rather than RemoveAll: these lists are walked after every step that destroyed something, and the
    // common case (nothing to drop before an index) writes nothing.
    private static void Compact<T>(List<T> list, Func<T, bool> gone)
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (!gone(item))
            {
                if (kept != i)
                {
                    list[kept] = item;
                }
                kept++;
            }
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>
    /// OnDisable comes before OnDestroy, and a component that never awoke gets neither. Clearing
    /// the flags makes a second visit harmless, as when a component and its object are both queued.
    /// </summary>
    private void FinishComponent(Component c)
    {
        SleepComponent(c);
        if (c.Awoken)
        {
            c.Awoken = false;
            try
            {
                c.OnDestroy();
            }
            catch (Exception e)
            {
                ReportHookFailure(c, "OnDestroy", e);
            }
        }
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void MakePersistent(GameObject go)
    {
        // Scene loads check the flag on roots only, so a child is first made a root, keeping its
        // place in the world.
        if (go.Transform.Parent is not null)
        {
            go.Transform.SetParent(null, worldPositionStays: true);
        }
        go.IsPersistent = true;
    }

    /// <summary>
    /// Takes an idle copy from the template's pool or builds a new one, places it, then spawns it.
    /// Under a parent that isn't live the object stays asleep and joins when that parent's
    /// hierarchy is spawned.
    /// </summary>
    public GameObject Instantiate(Template template, Transform? parent, Vector3? worldPosition)
    {
        GameObject go;
        if (template.Recycle)
        {
            var pool = template.Pool ??= new TemplatePool();
            if (pool.Take() is { } kept)
            {
                go = kept;
            }
            else
            {
                go = template.Build();
                pool.Keep(go);
            }
        }
        else
        {
            go = template.Build();
        }
        // Holds back a Spawn reached while the object is being placed, so its Awake sees the final
        // parent and position. The finally block keeps the counter balanced if placing throws;
        // otherwise later spawns would be ignored.
        suppressSpawn++;
        try
        {
            if (parent is not null)
            {
                go.Transform.SetParent(parent, worldPositionStays: false);
            }
            // Set after parenting so that it holds as a world position. Null leaves the placement
            // the object already has.
            if (worldPosition is { } p)
            {
                go.Transform.Position = p;
            }
        }
        finally
        {
            suppressSpawn--;
        }
        if (parent is null || parent.GameObject.IsLive)
        {
            Spawn(go);
        }
        return go;
    }

    /// <summary>
    /// Scans the list in creation order and returns the first match, or null. Names needn't be
    /// unique.
    /// </summary>
    public GameObject? Find(string name)
    {
        foreach (var o in objects)
        {
            if (!o.IsDestroyed && o.Name == name && o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>First object of that name, active or not.</summary>
    public GameObject? FindIncludingInactive(string name)
    {
        foreach (var o in objects)
        {
            if (!o.IsDestroyed && o.Name == name)
            {
                return o;
            }
        }
        return null;
    }

    public List<GameObject> FindWithTag(string tag) =>
        objects.Where(o => !o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy).ToList();

    /// <summary>The first component of type <typeparamref name="T"/> on an active object, in creation order.</summary>
    public T? FindComponent<T>() where T : class
    {
        Component? first = null;
        var sources = ComponentIndex.Sources(typeof(T));
        for (var k = 0; k < sources.Count; k++)
        {
            var items = sources[k].Items;
            for (var i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (first is not null && !TypeIndex.Before(c, first))
                {
                    break; // the rest of this list comes later still
                }
                if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy)
                {
                    first = c;
                    break;
                }
            }
        }
        return first as T;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on an active object (or any object), in the order of their objects' creation and then of the components on each.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        var sources = ComponentIndex.Sources(typeof(T));
        for (var k = 0; k < sources.Count; k++)
        {
            var items = sources[k].Items;
            for (var i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (!c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
                {
                    list.Add((T)(object)c);
                }
            }
        }
        if (sources.Count > 1 && list.Count > 1)
        {
            list.Sort(static (a, b) => TypeIndex.Compare((Component)(object)a, (Component)(object)b));
        }
        return list;
    }

    // Live components by their exact type, each list in creation order, so that a search by type reads only what it asks for.
    private IndexOfComponents ComponentIndex { get; } = new();

    // ---------------------------------------------------------------- scenes

    /// <summary>Loads a scene at the end of the current step.</summary>
    public void LoadScene(string name) => pendingScene = name;

    /// <summary>Loads a scene at once: for start-up, outside any step.</summary>
    public void LoadSceneNow(string name)
    {
        // Destroys queued earlier are finished even if the scene turns out not to exist.
        FlushDestroys();
        DoLoadScene(name);
    }

    private void DoLoadScene(string name)
    {
        // Looked up before anything is destroyed, so an unknown name leaves the current scene
        // untouched.
        var builder = Assets.GetScene(name);
        if (builder is null)
        {
            Log.Error($"Scene '{name}' does not exist; staying in '{ActiveScene}'");
            return;
        }
        // Copied first because destroying runs hooks, which may spawn objects and change the list
        // being read.
        foreach (var root in Roots.ToList())
        {
            if (!root.IsPersistent)
            {
                Destroy(root);
            }
        }
        FlushDestroys();
        // What the old scene saved is on disk before the new one starts.
        Settings.Flush();
        ActiveScene = name;
        // Wakes the new objects, but their Start hooks wait for stage 2 of the next step, so
        // SceneLoaded handlers run before them.
        SpawnAll(builder().ToList());
        SceneLoaded?.Invoke(name);
    }

    // ---------------------------------------------------------------- application

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The window was minimised or lost focus (true), or came back (false).</summary>
    public void NotifyApplicationPause(bool paused)
    {
        // The host calls this outside Step, so the world is made current for hooks that use the
        // static facades.
        current = this;
        foreach (var c in AllLiveComponents())
        {
            try
            {
                c.OnApplicationPause(paused);
            }
            catch (Exception e)
            {
                ReportHookFailure(c, "OnApplicationPause", e);
            }
        }
        if (paused)
        {
            // A paused game may be ended without another word: what it saved is on disk before it sleeps.
            Settings.Flush();
        }
    }

    /// <summary>The application is closing: quit hooks run, then the settings are saved.</summary>
    public void NotifyApplicationQuit()
    {
        current = this;
        foreach (var c in AllLiveComponents())
        {
            try
            {
                c.OnApplicationQuit();
            }
            catch (Exception e)
            {
                ReportHookFailure(c, "OnApplicationQuit", e);
            }
        }
        Settings.Save();
        if (!Settings.Flush())
        {
            Log.Error("Settings: the last changes could not be written before quitting");
        }
    }

    /// <summary>
    /// Returns a copy, so the hooks may spawn or destroy. Components that awoke once are included
    /// even when disabled or inactive now; those that never awoke are left out.
    /// </summary>
    private List<Component> AllLiveComponents() =>
        objects.Where(o => !o.IsDestroyed).SelectMany(o => o.Components).Where(c => c is { IsDestroyed: false, Awoken: true }).ToList();

    /// <summary>
    /// Caches the reflection result per type. The cache is shared by the worlds of all threads,
    /// which is why it is concurrent.
    /// </summary>
    private sealed record HookInfo(bool Update, bool LateUpdate)
    {
        private static readonly ConcurrentDictionary<Type, HookInfo> Cache = new();

        public static HookInfo Of(Type t) => Cache.GetOrAdd(t, static type => new HookInfo(
            Overrides(type, nameof(Component.Update)),
            Overrides(type, nameof(Component.LateUpdate))));

        /// <summary>
        /// Looks at which class declares the method found. A type that leaves Update alone resolves
        /// to Component's own and gives false, while one that inherits an override from a class in
        /// between gives true. Type.EmptyTypes picks the version without parameters, so overloads
        /// don't confuse the lookup.
        /// </summary>
        private static bool Overrides(Type type, string name) =>
            type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    }
}

/// <summary>The live components of one exact type, ordered by their object's creation, then by their own.</summary>
internal sealed class TypeIndex(Type type)
{
    public readonly Type Type = type;
    public readonly List<Component> Items = [];

    /// <summary>Some item was destroyed since the last compaction.</summary>
    public bool HasDestroyed;

    public static int Compare(Component a, Component b)
    {
        var byObject = a.GameObject.Sequence.CompareTo(b.GameObject.Sequence);
        return byObject != 0 ? byObject : a.Sequence.CompareTo(b.Sequence);
    }

    public static bool Before(Component a, Component b) => Compare(a, b) < 0;

    public void Add(Component c)
    {
        var n = Items.Count;
        if (n == 0 || Before(Items[n - 1], c))
        {
            Items.Add(c);
            return;
        }
        // A component added to an older object goes among that object's neighbours.
        int lo = 0, hi = n;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (Before(Items[mid], c))
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        Items.Insert(lo, c);
    }
}

/// <summary>Components by exact type, and for each type asked for, the exact types that are one.</summary>
internal sealed class IndexOfComponents
{
    private readonly Dictionary<Type, TypeIndex> byType = [];
    private readonly Dictionary<Type, List<TypeIndex>> byQuery = [];
    private readonly List<TypeIndex> withDestroyed = [];

    public void Add(Component c)
    {
        var type = c.GetType();
        if (!byType.TryGetValue(type, out var index))
        {
            index = new TypeIndex(type);
            byType[type] = index;
            foreach (var (query, sources) in byQuery)
            {
                if (query.IsAssignableFrom(type))
                {
                    sources.Add(index);
                }
            }
        }
        index.Add(c);
    }

    public void Removed(Component c)
    {
        if (byType.TryGetValue(c.GetType(), out var index) && !index.HasDestroyed)
        {
            index.HasDestroyed = true;
            withDestroyed.Add(index);
        }
    }

    /// <summary>Drops destroyed components, after the end-of-step flush.</summary>
    public void Compact()
    {
        foreach (var index in withDestroyed)
        {
            World.RemoveDestroyed(index.Items);
            index.HasDestroyed = false;
        }
        withDestroyed.Clear();
    }

    public List<TypeIndex> Sources(Type query)
    {
        if (!byQuery.TryGetValue(query, out var sources))
        {
            sources = [];
            foreach (var (type, index) in byType)
            {
                if (query.IsAssignableFrom(type))
                {
                    sources.Add(index);
                }
            }
            byQuery[query] = sources;
        }
        return sources;
    }
}
