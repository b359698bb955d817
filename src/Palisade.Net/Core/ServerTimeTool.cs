using Palisade.Engine;

namespace Palisade.Net;

/// <summary>
/// The server clock in Unix seconds: a base set once at start-up plus the real time run since then, so it goes
/// on while the game is paused and ignores later changes of the device's date.
/// </summary>
public static class ServerTimeTool
{
    private sealed class State
    {
        public double serverTimeSpanSeconds;
        public double realtimeSinceStartup;
    }

    private static readonly WorldLocal<State> Current = new(() => new State());

    private static double RealNow => World.Current.Clock.Now;

    public static double ServerTimeSpanSeconds
    {
        get
        {
            var s = Current.Value;
            return s.serverTimeSpanSeconds + (RealNow - s.realtimeSinceStartup);
        }
    }

    /// <summary>Rounded to the nearest second, halves to even.</summary>
    public static int ServerTimeSpanSecondsInt32 => (int)Math.Round(ServerTimeSpanSeconds, MidpointRounding.ToEven);

    /// <summary>Re-bases the clock; a value of zero or less, or the base already stored, changes nothing.</summary>
    public static void Set(double stss)
    {
        var s = Current.Value;
        if (stss <= 0 || stss == s.serverTimeSpanSeconds)
        {
            return;
        }
        s.serverTimeSpanSeconds = stss;
        s.realtimeSinceStartup = RealNow;
    }
}
