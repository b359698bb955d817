using System.Collections;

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

    public Component Owner { get; }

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
    }

    internal bool IsReady(World world) => (waitingOn is null || waitingOn.IsDone) && (waiting is null || waiting.IsDone(world));

    /// <summary>Runs the routine up to its next yield.</summary>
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

    internal Scheduler(World world) => this.world = world;

    public int Count => running.Count(r => !r.IsDone);

    internal Routine Start(Component owner, IEnumerator body, bool isInvoke)
    {
        var r = new Routine(owner, body, isInvoke);
        owner.routines.Add(r);
        running.Add(r);
        r.Advance(world);
        return r;
    }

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
        running.RemoveAll(static r => r.IsDone);
    }
}
