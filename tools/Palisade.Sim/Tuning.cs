using System.Globalization;
using Palisade.Balance;
using Palisade.Game.Data;

namespace Palisade.Sim;

/// <summary>
/// Finds, per level and mode, the largest share of the generator's designed enemy health that the bot still wins
/// in nine runs of ten with the level's typical progress, and prints it as the generator's tuned scale tables.
/// </summary>
public static class Tuning
{
    public static readonly IReadOnlyList<float> Candidates = [1f, 0.8f, 0.65f, 0.5f, 0.4f, 0.32f, 0.25f, 0.2f, 0.15f, 0.1f, 0.07f, 0.05f];

    public static int Run(string[] args)
    {
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var shipped = SimOptions.FindShippedAssets();
        var work = Directory.CreateTempSubdirectory("palisade-tune-").FullName;
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
        {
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
        var best = new Dictionary<(int, bool), float>();
        foreach (var scale in Candidates)
        {
            var pending = Enumerable.Range(1, LevelGenerator.Levels).SelectMany(l => new[] { (l, false), (l, true) }).Where(k => !best.ContainsKey(k)).ToList();
            if (pending.Count == 0)
            {
                break;
            }
            var tables = Tables.Read(shipped);
            LevelGenerator.ScaleOverride = (_, _) => scale;
            var levels = LevelGenerator.Generate(tables.Units, tables.Enemies);
            LevelGenerator.ScaleOverride = null;
            LevelDataController.SaveLevelData(levels, Path.Combine(work, "Data", "Levels"));
            var setups = pending.SelectMany(k => Enumerable.Range(1, runs).Select(seed => new RunSetup(k.Item1, k.Item2, ProgressKind.Typical, seed))).ToList();
            var wtables = Tables.Read(work);
            var results = new RunResult[setups.Count];
            Parallel.For(0, setups.Count, i => results[i] = BattleRun.Play(setups[i], work, wtables));
            foreach (var g in results.GroupBy(r => (r.Setup.Level, r.Setup.Hard)))
            {
                var rate = g.Count(r => r.Won) / (double)g.Count();
                if (rate >= 0.9)
                {
                    best[g.Key] = scale;
                }
            }
            Console.Error.WriteLine($"scale {scale}: {best.Count} of 80 settled");
        }
        foreach (var hard in new[] { false, true })
        {
            Console.WriteLine(hard ? "HardScale" : "NormalScale");
            Console.WriteLine(string.Join(", ", Enumerable.Range(1, LevelGenerator.Levels).Select(l => best.GetValueOrDefault((l, hard), Candidates[^1]).ToString("0.###", CultureInfo.InvariantCulture) + "f")));
        }
        return 0;
    }
}
