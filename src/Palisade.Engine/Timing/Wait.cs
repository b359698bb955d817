namespace Palisade.Engine;

/// <summary>Things a routine can yield. A null yield waits for the next step.</summary>
public abstract class YieldInstruction
{
    /// <summary>Called each step the routine is waiting; true when it may resume.</summary>
    internal abstract bool IsDone(World world);

    /// <summary>Called when the routine first yields this instruction.</summary>
    internal virtual void Begin(World world) { }
}

public static class Wait
{
    /// <summary>Waits game seconds: scaled by the speed toggle, frozen while paused.</summary>
    public static YieldInstruction Seconds(float seconds) => new WaitSeconds(seconds, real: false);

    /// <summary>Waits real seconds, unaffected by time scale.</summary>
    public static YieldInstruction RealSeconds(float seconds) => new WaitSeconds(seconds, real: true);

    public static YieldInstruction Until(Func<bool> condition) => new WaitCondition(condition, expect: true);

    public static YieldInstruction While(Func<bool> condition) => new WaitCondition(condition, expect: false);

    internal sealed class WaitSeconds(float seconds, bool real) : YieldInstruction
    {
        /// <summary>Re-arms a kept wait for another length of game time.</summary>
        internal void Set(float length)
        {
            seconds = length;
            real = false;
        }

        // A small tolerance so that waits of whole steps do not slip a step on float sums.
        private const double Tolerance = 1e-6;
        private double deadline;

        internal override void Begin(World world) =>
            deadline = Now(world) + seconds;

        internal override bool IsDone(World world) => IsDoneNow(world);

        internal bool IsDoneNow(World world) => Now(world) + Tolerance >= deadline;

        private double Now(World world) => real ? world.Time.RealtimeSinceStartup : world.Time.GameTime;
    }

    private sealed class WaitCondition(Func<bool> condition, bool expect) : YieldInstruction
    {
        internal override bool IsDone(World world) => condition() == expect;
    }
}
