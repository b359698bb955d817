/*
 * Command-line search that steps through a descending list of multipliers on the shipped level
 * scales and keeps, for each level and mode, the first one at which enough simulated battles are
 * won. Each pass generates levels at one multiplier, saves them into a temporary assets folder,
 * reads the tables back from there and plays the seeded runs in parallel. Settled pairs drop out
 * of later passes, so the order of the list decides the result. Progress goes to standard error
 * and the finished scale tables to standard output.
 */
using System.Globalization;
using Palisade.Balance;
using Palisade.Game.Data;

namespace Palisade.Sim;

/// <summary>
/// Finds, per level and mode, the largest multiple of the generator's shipped scale that the bot still wins in
/// nine runs of ten (every run, with fewer than ten; `--need K` asks for K of RUNS) with the level's typical
/// progress, and prints the generator's scale tables with it applied. `--no-harder` leaves a level that already
/// passes as it is. Run it again on its own output to refine.
/// </summary>
public static class Tuning
{
    /// <summary>
    /// Must stay in descending order: the search keeps the first factor that passes, and the last
    /// entry doubles as the fallback for a level that passes at none.
    /// </summary>
    public static readonly IReadOnlyList<float> Candidates = [1.5f, 1.2f, 1f, 0.93f, 0.86f, 0.8f, 0.7f, 0.6f, 0.45f, 0.3f, 0.2f];

    public const string Usage = "usage: Palisade.Sim tune RUNS [--level N|A-B] [--normal|--hard] [--need K] [--no-harder]";

    public static int Run(string[] args)
    {
        // A missing or unparsable count gives 10, and anything below 1 is raised to 1.
        var runs = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) ? Math.Max(1, r) : 10;
        var from = 1;
        var to = LevelGenerator.Levels;
        var modes = new[] { false, true };
        int? needAsked = null;
        var candidates = Candidates;
        for (var i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--level" when i + 1 < args.Length:
                    var text = args[++i];
                    var dash = text.IndexOf('-', StringComparison.Ordinal);
                    // "3-7" gives levels 3 to 7, and "5" gives 5 for both ends.
                    from = int.Parse(dash > 0 ? text[..dash] : text, CultureInfo.InvariantCulture);
                    to = dash > 0 ? int.Parse(text[(dash + 1)..], CultureInfo.InvariantCulture) : from;
                    break;
                case "--normal":
                    modes = [false];
                    break;
                case "--hard":
                    modes = [true];
                    break;
                // A K outside 1 to RUNS fails this guard and falls to the default case, which
                // prints the usage and returns 2.
                case "--need" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var k) && k >= 1 && k <= runs:
                    needAsked = k;
                    i++;
                    break;
                case "--no-harder":
                    // With 1 as the highest factor left, a level that passes at its shipped scale
                    // settles there at once.
                    candidates = Candidates.Where(c => c <= 1f).ToList();
                    break;
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        var shipped = SimOptions.FindShippedAssets();
        var work = WorkAssets(shipped);
        // Rounded up, so 25 runs need 23 wins (22.5), while 5 runs need all 5.
        var need = needAsked ?? (runs >= 10 ? (int)Math.Ceiling(runs * 0.9) : runs);
        var best = new Dictionary<(int, bool), float>();
        var keys = Enumerable.Range(from, to - from + 1).SelectMany(l => modes.Select(h => (l, h))).ToList();
        var tables = Tables.Read(shipped);
        foreach (var factor in candidates)
        {
            var pending = keys.Where(k => !best.ContainsKey(k)).ToList();
            if (pending.Count == 0)
            {
                break;
            }
            // Factors multiply the shipped scale and not the previous pass's, so they do not
            // compound.
            LevelGenerator.ScaleOverride = (l, h) => modes.Contains(h) ? Shipped(l, h) * factor : null;
            var levels = LevelGenerator.Generate(tables.Units, tables.Enemies);
            LevelGenerator.ScaleOverride = null;
            LevelDataController.SaveLevelData(levels, Path.Combine(work, "Data", "Levels"));
            // Seeds 1 to RUNS repeat for each factor, so factors are compared on the same seeds.
            var setups = pending.SelectMany(k => Enumerable.Range(1, runs).Select(seed => new RunSetup(k.l, k.h, ProgressKind.Typical, seed))).ToList();
            // Read only after the save above, so that the battles use this pass's levels.
            var wtables = Tables.Read(work);
            var results = new RunResult[setups.Count];
            // Each iteration writes only its own slot, so the array needs no lock.
            Parallel.For(0, setups.Count, new ParallelOptions { MaxDegreeOfParallelism = 12 }, i => results[i] = BattleRun.Play(setups[i], work, wtables));
            foreach (var g in results.GroupBy(x => (x.Setup.Level, x.Setup.Hard)))
            {
                if (g.Count(x => x.Won) >= need)
                {
                    best[g.Key] = factor;
                }
            }
            Console.Error.WriteLine($"x{factor.ToString(CultureInfo.InvariantCulture)}: {best.Count} of {keys.Count} settled");
        }
        foreach (var hard in modes)
        {
            Console.WriteLine(hard ? "HardScale" : "NormalScale");
            // Prints a whole table even for a partial range: levels not tuned keep factor 1, and
            // tuned ones that never passed get the smallest candidate.
            Console.WriteLine(string.Join(", ", Enumerable.Range(1, LevelGenerator.Levels).Select(l =>
                (Shipped(l, hard) * (keys.Contains((l, hard)) ? best.GetValueOrDefault((l, hard), candidates[^1]) : 1f)).ToString("0.###", CultureInfo.InvariantCulture) + "f")));
        }
        return 0;
    }

    /// <summary>
    /// Levels count from 1, the scale tables from 0.
    /// </summary>
    private static float Shipped(int level, bool hard) => (hard ? LevelGenerator.HardScale : LevelGenerator.NormalScale)[level - 1];

    /// <summary>A copy of the assets folder, by links, whose level table the tuning may overwrite.</summary>
    private static string WorkAssets(string shipped)
    {
        var work = Directory.CreateTempSubdirectory("palisade-tune-").FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
        {
            // Data, and Levels inside it, are made as real folders, because saving through a link
            // would overwrite the shipped level table.
            if (Path.GetFileName(entry) != "Data")
            {
                Directory.CreateSymbolicLink(Path.Combine(work, Path.GetFileName(entry)), entry);
            }
        }
        Directory.CreateDirectory(Path.Combine(work, "Data"));
        foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(shipped, "Data")))
        {
            if (Path.GetFileName(entry) != "Levels")
            {
                Directory.CreateSymbolicLink(Path.Combine(work, "Data", Path.GetFileName(entry)), entry);
            }
        }
        Directory.CreateDirectory(Path.Combine(work, "Data", "Levels"));
        return work;
    }
}
