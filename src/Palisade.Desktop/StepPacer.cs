using Palisade.Engine;

namespace Palisade.Desktop;

/// <summary>
/// Turns real time between rendered frames into a number of fixed steps. At most
/// <see cref="MaxStepsPerFrame"/> run per frame; time beyond that is dropped, so after a stall
/// (a breakpoint, a dragged window) the game slows for a moment instead of racing to catch up.
/// </summary>
public sealed class StepPacer
{
    public const int MaxStepsPerFrame = 4;

    private double accumulated;

    /// <summary>Real time owed to the simulation, less than one step after each call.</summary>
    public double Accumulated => accumulated;

    public int StepsFor(double elapsedSeconds)
    {
        if (elapsedSeconds > 0 && double.IsFinite(elapsedSeconds))
        {
            accumulated += elapsedSeconds;
        }
        var steps = (int)Math.Min(MaxStepsPerFrame, Math.Floor(accumulated / TimeState.FixedStep + 1e-9));
        accumulated = Math.Max(0, accumulated - steps * (double)TimeState.FixedStep);
        if (steps == MaxStepsPerFrame && accumulated >= TimeState.FixedStep)
        {
            accumulated = 0;
        }
        return steps;
    }
}
