using System.Globalization;
using System.Text;

namespace Palisade.Sim;

/// <summary>The runs of one level of one mode, summed up.</summary>
public sealed record LevelRow(int Level, bool Hard, ProgressKind Progress, IReadOnlyList<RunResult> Runs)
{
    public double WinRate => Runs.Count == 0 ? 0 : Runs.Count(r => r.Won) / (double)Runs.Count;

    public double MeanStars => Runs.Where(r => r.Won).Select(r => (double)r.Stars).DefaultIfEmpty(0).Average();

    public double MeanSeconds => Runs.Average(r => r.Seconds);

    public double MeanGoldEnd => Runs.Average(r => r.GoldEnd);

    /// <summary>The closest any enemy came to the palisade over all runs, in battle pixels (0: one got through).</summary>
    public float LowestMargin => Runs.Min(r => r.LowestMargin);

    /// <summary>The median run's closest approach: the margin a typical battle keeps.</summary>
    public float MedianMargin => Runs.Select(r => r.LowestMargin).Order().ElementAt(Runs.Count / 2);

    public double MeanUnitsLost => Runs.Average(r => r.UnitsLost);

    public int Allowance => Runs.Select(r => r.Allowance).DefaultIfEmpty(0).Max();

    public string ProgressSummary => Runs.FirstOrDefault()?.Progress ?? "";
}

public static class Report
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static IReadOnlyList<LevelRow> Group(IEnumerable<RunResult> results) =>
        results.GroupBy(r => (r.Setup.Level, r.Setup.Hard, r.Setup.Progress))
            .OrderBy(g => g.Key.Hard).ThenBy(g => g.Key.Level)
            .Select(g => new LevelRow(g.Key.Level, g.Key.Hard, g.Key.Progress, g.OrderBy(r => r.Setup.Seed).ToList()))
            .ToList();

    public static string Table(IReadOnlyList<LevelRow> rows)
    {
        var sb = new StringBuilder();
        sb.AppendLine("mode   lvl progress  runs  win%  stars  length_s  gold_end  margin_min  margin_med  lost/allow  upgrades");
        foreach (var r in rows)
        {
            sb.AppendLine(string.Format(C, "{0,-6} {1,3} {2,-8} {3,5} {4,5:0} {5,6:0.0} {6,9:0} {7,9:0} {8,11:0} {9,11:0} {10,7:0.0}/{11,-3}  {12}",
                r.Hard ? "hard" : "normal", r.Level, r.Progress.ToString().ToLowerInvariant(), r.Runs.Count, r.WinRate * 100, r.MeanStars,
                r.MeanSeconds, r.MeanGoldEnd, r.LowestMargin, r.MedianMargin, r.MeanUnitsLost, r.Allowance, r.ProgressSummary));
        }
        return sb.ToString();
    }

    public static string Csv(IEnumerable<RunResult> results)
    {
        var sb = new StringBuilder("mode,level,progress,seed,won,stars,seconds,gold_end,lowest_margin,units_lost,allowance,timed_out,actions,failure\n");
        foreach (var r in results.OrderBy(r => r.Setup.Hard).ThenBy(r => r.Setup.Level).ThenBy(r => r.Setup.Seed))
        {
            sb.AppendLine(string.Format(C, "{0},{1},{2},{3},{4},{5},{6:0.0},{7},{8:0},{9},{10},{11},{12},{13}",
                r.Setup.Hard ? "hard" : "normal", r.Setup.Level, r.Setup.Progress.ToString().ToLowerInvariant(), r.Setup.Seed,
                r.Won ? 1 : 0, r.Stars, r.Seconds, r.GoldEnd, r.LowestMargin, r.UnitsLost, r.Allowance, r.TimedOut ? 1 : 0, r.Actions, r.Failure ?? ""));
        }
        return sb.ToString();
    }

    /// <summary>Win rate points a level may fall below both of the next two before it counts as a spike.</summary>
    public const double SpikePoints = 20;

    /// <summary>
    /// Levels much harder than the two after them: won less often than either of them by more than
    /// <see cref="SpikePoints"/> points (a smooth campaign has none). Rows of one mode, by level.
    /// </summary>
    public static IReadOnlyList<int> Spikes(IReadOnlyList<LevelRow> rows)
    {
        var spikes = new List<int>();
        foreach (var mode in rows.GroupBy(r => (r.Hard, r.Progress)))
        {
            var byLevel = mode.ToDictionary(r => r.Level);
            foreach (var r in mode)
            {
                if (byLevel.TryGetValue(r.Level + 1, out var a) && byLevel.TryGetValue(r.Level + 2, out var b)
                    && r.WinRate * 100 < Math.Min(a.WinRate, b.WinRate) * 100 - SpikePoints)
                {
                    spikes.Add(r.Level);
                }
            }
        }
        return spikes;
    }

    /// <summary>Game seconds simulated per wall second on one core, over all runs.</summary>
    public static double SpeedFactor(IEnumerable<RunResult> results)
    {
        var list = results.ToList();
        var wall = list.Sum(r => r.WallSeconds);
        return wall <= 0 ? 0 : list.Sum(r => r.SimulatedSeconds) / wall;
    }
}
