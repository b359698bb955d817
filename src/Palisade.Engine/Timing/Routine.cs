using System.Collections;
using System.Runtime.CompilerServices;

namespace Palisade.Engine;

/// <summary>A running iterator owned by a component; see <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> stack = new();
    private YieldInstruction? waiting;

    // A routine waited on directly, without a condition object per wait.
    private Routine? waitingOn;

    internal Routine(Component owner, IEnumerator body, bool isInvoke)
    {
        Owner = owner;
        IsInvoke = isInvoke;
        stack.Push(body);
    }

    public Component Owner { get; private set; }

    /// <summary>The scheduler that runs it, told when it ends so that it tidies its list only then.</summary>
    internal Scheduler? Scheduler { get; set; }

    /// <summary>The kept body of a call started through <see cref="Component.After(float, Action{float}, float)"/>; never handed out.</summary>
    internal KeptCall? Kept { get; private set; }

    internal void Reuse(Component owner, KeptCall body)
    {
        Owner = owner;
        Kept = body;
        IsDone = false;
        InvokeName = null;
        LastStep = -1;
        stack.Push(body);
    }

    internal static Routine ForKept(Component owner, KeptCall body) => new(owner, body, isInvoke: false) { Kept = body };

    public bool IsDone { get; private set; }

    internal bool IsInvoke { get; }

    internal string? InvokeName { get; set; }

    internal long LastStep { get; set; } = -1;

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        stack.Clear();
        waiting = null;
        waitingOn = null;
        Owner.routines.Remove(this);
        if (Scheduler is { } s)
        {
            s.Finished++;
        }
    }

    // Most routines wait on seconds: that test is called directly, the others through the virtual one.
    internal bool IsReady(World world) =>
        (waitingOn is null || waitingOn.IsDone)
        && (waiting is null || (waiting is Wait.WaitSeconds seconds ? seconds.IsDoneNow(world) : waiting.IsDone(world)));

    /// <summary>Runs the routine up to its next yield.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Advance(World world)
    {
        LastStep = world.Time.StepCount;
        waiting = null;
        waitingOn = null;
        while (!IsDone)
        {
            var top = stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                world.Log.Error($"Routine of {Owner.GetType().Name} on '{Owner.GameObject.Name}' failed: {e}");
                Stop();
                return;
            }
            if (IsDone)
            {
                return; // stopped from inside its own body
            }
            if (!more)
            {
                stack.Pop();
                if (stack.Count == 0)
                {
                    Stop();
                }
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case Routine other:
                    waitingOn = other;
                    return;
                case YieldInstruction instruction:
                    instruction.Begin(world);
                    waiting = instruction;
                    return;
                default:
                    return; // null or any other value: next step
            }
        }
    }
}

/// <summary>Resumes routines once per step, in the order they were started.</summary>
public sealed class Scheduler
{
    private readonly World world;
    private readonly List<Routine> running = [];
    private readonly Stack<Routine> spareRoutines = new();
    private readonly Stack<KeptCall> spareCalls = new();

    internal Scheduler(World world) => this.world = world;

    /// <summary>Routines that ended since the list was last tidied.</summary>
    internal int Finished { get; set; }

    public int Count => running.Count(r => !r.IsDone);

    internal Routine Start(Component owner, IEnumerator body, bool isInvoke)
    {
        var r = new Routine(owner, body, isInvoke) { Scheduler = this };
        owner.routines.Add(r);
        running.Add(r);
        r.Advance(world);
        return r;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step()
    {
        var step = world.Time.StepCount;
        var n = running.Count; // routines started during this pass wait for the next step
        for (var i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsDone && r.LastStep < step && r.IsReady(world))
            {
                r.Advance(world);
            }
        }
        if (Finished == 0)
        {
            return;
        }
        Finished = 0;
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var r = running[i];
            if (!r.IsDone)
            {
                running[kept++] = r;
            }
            else if (r.Kept is { } call)
            {
                // Only the scheduler ever saw this routine: once out of the list it can serve the next call.
                call.Clear();
                spareCalls.Push(call);
                spareRoutines.Push(r);
            }
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    /// <summary>A routine of one game-time wait and a call (or a check every step after it), from kept parts.</summary>
    internal Routine StartKept(Component owner, float delay, Action<float>? action, float arg, Func<int, bool>? check, int checkArg)
    {
        var call = spareCalls.TryPop(out var c) ? c : new KeptCall();
        call.Arm(delay, action, arg, check, checkArg);
        Routine r;
        if (spareRoutines.TryPop(out var spare))
        {
            spare.Reuse(owner, call);
            r = spare;
        }
        else
        {
            r = Routine.ForKept(owner, call);
            r.Scheduler = this;
        }
        owner.routines.Add(r);
        running.Add(r);
        r.Advance(world);
        return r;
    }
}

/// <summary>
/// The body of a kept routine: waits game seconds, then calls its action once, or its check every step until
/// the check says it is done. Behaves as the iterator it stands for, step for step.
/// </summary>
internal sealed class KeptCall : IEnumerator
{
    private readonly Wait.WaitSeconds wait = new(0, real: false);
    private int state;
    private Action<float>? action;
    private float arg;
    private Func<int, bool>? check;
    private int checkArg;

    public object? Current { get; private set; }

    internal void Arm(float delay, Action<float>? act, float value, Func<int, bool>? everyStep, int everyStepArg)
    {
        wait.Set(delay);
        state = 0;
        action = act;
        arg = value;
        check = everyStep;
        checkArg = everyStepArg;
    }

    internal void Clear()
    {
        action = null;
        check = null;
        Current = null;
    }

    public bool MoveNext()
    {
        if (state == 0)
        {
            state = 1;
            Current = wait;
            return true;
        }
        Current = null;
        if (check is not null)
        {
            return !check(checkArg);
        }
        action?.Invoke(arg);
        return false;
    }

    public void Reset() => state = 0;
}
