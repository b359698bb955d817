using System.Diagnostics;

namespace Palisade.Engine;

/// <summary>Source of real time in seconds since start-up.</summary>
public interface IClock
{
    double Now { get; }

    /// <summary>Called at the start of every fixed step with its real length.</summary>
    void OnStep(double stepSeconds);
}

/// <summary>The host's clock: wall time from a stopwatch.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    public double Now => watch.Elapsed.TotalSeconds;

    public void OnStep(double stepSeconds) { }
}

/// <summary>A clock that moves only with the steps and with explicit jumps; tests and headless runs use it.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    public void OnStep(double stepSeconds) => Now += stepSeconds;

    /// <summary>Jumps real time forward without running steps (time away, a stall).</summary>
    public void Advance(double seconds) => Now += seconds;
}
