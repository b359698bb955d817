using System.Diagnostics;
using Palisade.Engine;
using Palisade.FaultHost;
using Xunit.Abstractions;

namespace Palisade.Game.Tests;

/// <summary>
/// The game's win path run in a child process that is killed at random moments, most of them within a few
/// milliseconds of a result. After every kill the settings file, read as the next start reads it, must hold a whole
/// number of wins: never a win in pieces, never a negative currency, never lost progress; and every child must reach
/// its result (a child that stops answering is a hang).
/// PALISADE_FAULT_KILLS sets the number of kills (200 by default).
/// </summary>
public class KillCampaignTests(ITestOutputHelper output)
{
    private const int Workers = 4;
    private const int MaxTargetWin = 4;

    private static int Kills =>
        int.TryParse(Environment.GetEnvironmentVariable("PALISADE_FAULT_KILLS"), out var n) && n > 0 ? n : 200;

    private static string HostDll => Path.Combine(AppContext.BaseDirectory, "Palisade.FaultHost.dll");

    private sealed record Outcome(bool Hang, bool Partial, bool Negative, bool Lost, int WinsOnDisk, string Detail);

    [Fact]
    public void Kills_around_the_result_leave_whole_wins_only()
    {
        // Every whole state a child can reach before an unaimed kill (300 ms after it is ready), with room to spare:
        // a state found in none of them is a win in pieces, so a faster win loop must not run past the list.
        var snapshots = ReferenceSnapshots(MaxTargetWin + 400);
        var outcomes = new Outcome[Kills];
        var next = -1;
        var workers = Enumerable.Range(0, Workers).Select(w => new Thread(() =>
        {
            var random = new Random(7919 * (w + 1));
            for (var k = Interlocked.Increment(ref next); k < outcomes.Length; k = Interlocked.Increment(ref next))
            {
                outcomes[k] = KillOnce(random, aimed: k % 4 != 0, snapshots);
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());

        var partial = outcomes.Count(o => o.Partial);
        var negative = outcomes.Count(o => o.Negative);
        var hangs = outcomes.Count(o => o.Hang);
        var lost = outcomes.Count(o => o.Lost);
        output.WriteLine($"kills {outcomes.Length}: partial wins {partial}, negative currencies {negative}, hangs {hangs}, lost files {lost}; " +
            $"wins on disk from {outcomes.Min(o => o.WinsOnDisk)} to {outcomes.Max(o => o.WinsOnDisk)}");
        foreach (var o in outcomes.Where(o => o.Partial || o.Negative || o.Hang || o.Lost).Take(5))
        {
            output.WriteLine(o.Detail);
        }
        Assert.Equal(0, partial);
        Assert.Equal(0, negative);
        Assert.Equal(0, hangs);
        Assert.Equal(0, lost);
        // The kills must really have landed among the wins, not all before the first.
        Assert.True(outcomes.Count(o => o.WinsOnDisk > 0) > outcomes.Length / 2, "most kills came before any win was stored");
    }

    /// <summary>The win keys before any win and after each whole win, from the same loop run in this process.</summary>
    private static List<int[]> ReferenceSnapshots(int wins)
    {
        var dir = Directory.CreateTempSubdirectory("palisade-kill-ref-").FullName;
        var previous = World.HasCurrent ? World.Current : null;
        try
        {
            var snapshots = new List<int[]>();
            WinLoop.Run(dir, GameTestWorld.ShippedAssets, wins, e =>
            {
                if (e == "ready")
                {
                    snapshots.Add(WinLoop.WinState(World.Current.Settings));
                }
                else if (e.StartsWith("won ", StringComparison.Ordinal))
                {
                    snapshots.Add(WinLoop.WinState(World.Current.Settings));
                }
            });
            return snapshots;
        }
        finally
        {
            previous?.MakeCurrent();
            Directory.Delete(dir, recursive: true);
        }
    }

    private static Outcome KillOnce(Random random, bool aimed, List<int[]> snapshots)
    {
        var dir = Directory.CreateTempSubdirectory("palisade-kill-").FullName;
        try
        {
            var target = random.Next(MaxTargetWin + 1);
            // Aimed: up to 2 ms after the result starts (about as long as a win takes); else anywhere in the first wins.
            var delayTicks = aimed
                ? (long)(random.NextDouble() * 0.002 * Stopwatch.Frequency)
                : (long)(random.NextDouble() * 0.300 * Stopwatch.Frequency);
            var trigger = aimed ? "result " + target : "ready";
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(HostDll);
            psi.ArgumentList.Add(dir);
            psi.ArgumentList.Add(GameTestWorld.ShippedAssets);
            using var child = Process.Start(psi)!;
            child.ErrorDataReceived += (_, _) => { };
            child.BeginErrorReadLine();
            using var seen = new ManualResetEventSlim();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data == trigger)
                {
                    seen.Set();
                }
            };
            child.BeginOutputReadLine();
            // Generous: a child that has not reached its moment in a minute is stuck, not slow.
            var reached = seen.Wait(TimeSpan.FromMinutes(1));
            if (reached)
            {
                var until = Stopwatch.GetTimestamp() + delayTicks;
                while (Stopwatch.GetTimestamp() < until)
                {
                    Thread.SpinWait(50);
                }
            }
            var exitedOnItsOwn = child.HasExited;
            try
            {
                child.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }
            child.WaitForExit();
            if (!reached || exitedOnItsOwn)
            {
                return new Outcome(true, false, false, false, 0, $"child stopped answering or ended before '{trigger}' (exit {(child.HasExited ? child.ExitCode : -1)})");
            }
            return Judge(dir, snapshots);
        }
        finally
        {
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static Outcome Judge(string dir, List<int[]> snapshots)
    {
        var log = new MemoryLogSink();
        var store = new SettingsStore(new Log(log), dir);
        var state = WinLoop.WinState(store);
        var wins = snapshots.FindIndex(s => s.SequenceEqual(state));
        var lost = log.Lines.Any(l => l.Level == LogLevel.Error);
        var negative = store.GetInt("Gem") < 0 || store.GetInt("Star") < 0;
        var detail = $"on disk: {string.Join(", ", WinLoop.WinKeys.Zip(state, (k, v) => $"{k}={v}"))}" +
            (lost ? "; " + string.Join(" | ", log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)) : "");
        return new Outcome(false, wins < 0, negative, lost, Math.Max(wins, 0), detail);
    }
}
