namespace Palisade.Engine;

/// <summary>The clock state of a world for one step.</summary>
public sealed class TimeState
{
    /// <summary>The fixed simulation step: 60 Hz of real time.</summary>
    public const float FixedStep = 1f / 60f;

    private float timeScale = 1f;

    /// <summary>1 normal, 2 double speed, 0 paused.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Game seconds of the current step (FixedStep × TimeScale).</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; } = FixedStep;

    /// <summary>Game seconds since start-up (scaled).</summary>
    public double GameTime { get; internal set; }

    /// <summary>Unscaled seconds accumulated by steps.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Real seconds since start-up, from the world's clock.</summary>
    public double RealtimeSinceStartup { get; internal set; }

    public long StepCount { get; internal set; }
}

/// <summary>Static view of the current world's time, as game code reads it.</summary>
public static class Time
{
    public const float FixedStep = TimeState.FixedStep;

    private static TimeState State => World.Current.Time;

    public static float DeltaTime => State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    public static float GameTime => (float)State.GameTime;

    public static float RealtimeSinceStartup => (float)State.RealtimeSinceStartup;

    public static long StepCount => State.StepCount;
}
