/*
 * Turns the command line into a list of battle setups, plays them on several threads and reports
 * the outcome. The word "tune" as first argument hands control to Tuning instead. Otherwise
 * SimOptions.Parse yields the settings, the tables are read once and passed to each run, and
 * results land in an array in setup order. Reports are built from that array only after the
 * parallel loop has ended. Result tables go to standard output, while progress and failures go to
 * standard error, so redirected output holds no progress bar.
 */
using System.Globalization;
using Palisade.Sim;

// Plays levels headless with the bot, in parallel over the machine's cores, and prints a table per level.
if (args.Length > 0 && args[0] == "tune")
{
    return Tuning.Run(args.Skip(1).ToArray());
}
SimOptions options;
try
{
    options = SimOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(SimOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(SimOptions.Usage);
    return 0;
}

var assets = options.Assets ?? SimOptions.FindShippedAssets();
var tables = Tables.Read(assets);
var setups = new List<RunSetup>();
foreach (var level in options.Levels)
{
    for (var k = 0; k < options.Runs; k++)
    {
        // Seeds restart at the first seed for each level, so --seed 5 --runs 3 plays every level
        // with 5, 6 and 7. The count is read before the add, so only the very first setup is
        // traced.
        setups.Add(new RunSetup(level, options.Hard, options.Progress, options.Seed + k) { Trace = options.TracePath is not null && setups.Count == 0 });
    }
}
var total = setups.Count;
var done = 0;
// Each worker writes only the slot of its own index, so the array needs no lock and keeps setup
// order whichever run finishes first.
var results = new RunResult[total];
var wall = System.Diagnostics.Stopwatch.StartNew();
var progressLock = new object();
// Parallel.For does not promise to begin with index 0, so the start times are kept to find the run
// that really went first.
var startedAt = new long[total];
Parallel.For(0, total, new ParallelOptions { MaxDegreeOfParallelism = options.Threads }, i =>
{
    startedAt[i] = System.Diagnostics.Stopwatch.GetTimestamp();
    results[i] = BattleRun.Play(setups[i], assets, tables);
    // Counting and drawing share one lock; otherwise two workers could lose a count or draw an
    // older bar over a newer one.
    lock (progressLock)
    {
        done++;
        var width = 40;
        // Multiplies before the integer division: 3 of 16 runs gives 120 / 16 = 7 marks, where 3 /
        // 16 first would give 0.
        var filled = done * width / total;
        Console.Error.Write($"\r[{new string('#', filled)}{new string('.', width - filled)}] {done}/{total} runs, {wall.Elapsed.TotalSeconds:0}s ");
    }
});
Console.Error.WriteLine();

var rows = Report.Group(results);
Console.Write(Report.Table(rows));
var spikes = Report.Spikes(rows);
Console.WriteLine(spikes.Count == 0
    ? "smooth: no level is won less often than both of the next two by more than " + Report.SpikePoints.ToString(CultureInfo.InvariantCulture) + " points"
    : "harder than the next two: " + string.Join(", ", spikes));
foreach (var f in results.Where(r => r.Failure is not null))
{
    Console.Error.WriteLine($"level {f.Setup.Level} seed {f.Setup.Seed}: {f.Failure}");
}
var c = CultureInfo.InvariantCulture;
var simulated = results.Sum(r => r.SimulatedSeconds);
Console.WriteLine(string.Format(c, "won {0}/{1} runs; {2:0} game seconds in {3:0.0} s wall on {4} threads; speed factor {5:0}x per core",
    results.Count(r => r.Won), total, simulated, wall.Elapsed.TotalSeconds, options.Threads, Report.SpeedFactor(results)));
// The first run pays for everything a fresh process does once (code, caches); the whole process adds start-up and
// reading the tables. Both are what a single quick check costs.
var first = results[Array.IndexOf(startedAt, startedAt.Min())];
using (var self = System.Diagnostics.Process.GetCurrentProcess())
{
    // Reaches back to process start, which the wall stopwatch cannot, as it starts after the
    // tables are read. The rate below divides by the threads that could have work: 3 runs on 8
    // threads count as 3.
    var sinceStart = (DateTime.Now - self.StartTime).TotalSeconds;
    Console.WriteLine(string.Format(c, "first run {0:0}x ({1:0} game seconds in {2:0.000} s); from process start {3:0}x per thread ({4:0.000} s)",
        Report.SpeedFactor([first]), first.SimulatedSeconds, first.WallSeconds,
        simulated / (sinceStart * Math.Min(options.Threads, total)), sinceStart));
}
if (options.CsvPath is { } csv)
{
    File.WriteAllText(csv, Report.Csv(results));
}
if (options.TracePath is { } tracePath && results.FirstOrDefault(r => r.Trace is not null) is { } traced)
{
    File.WriteAllText(tracePath, traced.Trace);
}
return 0;

public sealed record SimOptions
{
    public const string Usage = """
        usage: Palisade.Sim --level N|A-B [--hard] [--progress typical|none|max] [--seed N] [--runs K]
                            [--threads T] [--csv FILE] [--trace FILE] [--assets DIR]
          --level     one level or a range (1-40)
          --hard      the hard list instead of the normal one
          --progress  the permanent upgrades bought before the level: typical (two stars a level, spent on the
                      cheapest next level), none, or max (default typical)
          --seed      first seed; run k uses seed + k (default 1)
          --runs      runs per level (default 10)
          --threads   parallel runs (default: the machine's cores)
          --csv       write every run as a CSV line
          --trace     write the per-second gold, enemies, units and lane threats of the first run
        """;

    public IReadOnlyList<int> Levels { get; init; } = [1];
    public bool Hard { get; init; }
    public ProgressKind Progress { get; init; } = ProgressKind.Typical;
    public int Seed { get; init; } = 1;
    public int Runs { get; init; } = 10;
    public int Threads { get; init; } = Environment.ProcessorCount;
    public string? CsvPath { get; init; }
    public string? TracePath { get; init; }
    public string? Assets { get; init; }
    public bool Help { get; init; }

    /// <summary>
    /// Later options override earlier ones, and --help does not stop the parsing, so a bad option
    /// after it still throws. Runs and threads are raised to at least 1, which with a non-empty
    /// level range guarantees at least one run for the progress division and the search for the
    /// earliest start.
    /// </summary>
    public static SimOptions Parse(string[] args)
    {
        var o = new SimOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop's own increment then skips it. On failure i has
            // not moved, so the message names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Int(string s) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException($"'{s}' is not a number");
            o = args[i] switch
            {
                "--level" => o with { Levels = Range(Next(), Int) },
                "--hard" => o with { Hard = true },
                "--progress" => o with { Progress = Next() switch
                {
                    "typical" => ProgressKind.Typical,
                    "none" => ProgressKind.None,
                    "max" => ProgressKind.Max,
                    var p => throw new ArgumentException($"unknown progress '{p}'"),
                } },
                "--seed" => o with { Seed = Int(Next()) },
                "--runs" => o with { Runs = Math.Max(1, Int(Next())) },
                "--threads" => o with { Threads = Math.Max(1, Int(Next())) },
                "--csv" => o with { CsvPath = Next() },
                "--trace" => o with { TracePath = Next() },
                "--assets" => o with { Assets = Next() },
                "--help" or "-h" => o with { Help = true },
                var a => throw new ArgumentException($"unknown option '{a}'"),
            };
        }
        return o;
    }

    private static IReadOnlyList<int> Range(string text, Func<string, int> parse)
    {
        var dash = text.IndexOf('-', StringComparison.Ordinal);
        // A dash at index 0 is a minus sign, not a separator: "-3" parses as a single number and
        // is refused below. "3-7" gives 3 and 7, and "5" gives 5 and 5.
        var (from, to) = dash > 0 ? (parse(text[..dash]), parse(text[(dash + 1)..])) : (parse(text), parse(text));
        if (from < 1 || to < from)
        {
            throw new ArgumentException($"bad level range '{text}'");
        }
        // The second argument is a count, so 3 to 7 needs 7 - 3 + 1 = 5 to include both ends.
        return Enumerable.Range(from, to - from + 1).ToList();
    }

    /// <summary>
    /// Climbs from the program's own folder, not the working directory, to the first folder holding
    /// the solution file. The parent of a root is null, which ends the search.
    /// </summary>
    public static string FindShippedAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Palisade.slnx")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }
        throw new InvalidOperationException("Palisade.slnx not found above " + AppContext.BaseDirectory);
    }
}
