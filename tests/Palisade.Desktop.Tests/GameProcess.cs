using System.Diagnostics;
using System.Text;
using StbImageSharp;

namespace Palisade.Desktop.Tests;

/// <summary>What one run of the real executable left behind.</summary>
internal sealed record RunResult(int ExitCode, string StdOut, string StdErr, string DataDir)
{
    public string LogFile => Path.Combine(DataDir, "logs", "palisade.log");

    public string LogText => File.Exists(LogFile) ? File.ReadAllText(LogFile) : "";

    public override string ToString() => $"exit {ExitCode}\n--- stdout\n{StdOut}\n--- stderr\n{StdErr}";
}

/// <summary>
/// Starts the built game (Palisade.dll, copied beside this test assembly) as its own process, so its GL
/// context and window never touch the test runner's threads.
/// </summary>
internal static class GameProcess
{
    public static string Executable => Path.Combine(AppContext.BaseDirectory, "Palisade.dll");

    /// <summary>A fresh folder for one test; the game's data folder is "data" inside it.</summary>
    public static string NewWorkDir()
    {
        var dir = Directory.CreateTempSubdirectory("palisade-e2e-").FullName;
        return dir;
    }

    public static RunResult Run(string workDir, IDictionary<string, string>? environment, params string[] args)
    {
        using var game = Start(workDir, environment, args);
        return game.WaitForExit();
    }

    /// <summary>A long scripted run, given more time than the usual two minutes.</summary>
    public static RunResult RunLong(string workDir, TimeSpan limit, params string[] args)
    {
        using var game = Start(workDir, null, args);
        game.TimeLimit = limit;
        return game.WaitForExit();
    }

    /// <summary>Starts the game and returns at once; output is collected as it comes.</summary>
    public static RunningGame Start(string workDir, IDictionary<string, string>? environment, params string[] args)
    {
        var dataDir = Path.Combine(workDir, "data");
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workDir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Executable);
        if (!args.Contains("--data-dir"))
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dataDir);
        }
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // A silent OpenAL device where the machine has no sound card; a small Mesa pool on shared machines.
        psi.Environment["ALSOFT_DRIVERS"] = Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") ?? "null";
        psi.Environment["LP_NUM_THREADS"] = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "2";
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
        {
            psi.Environment[k] = v;
        }
        var process = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        return new RunningGame(process, dataDir, string.Join(' ', args));
    }

    public static RunResult Run(string workDir, params string[] args) => Run(workDir, null, args);
}

/// <summary>A started game process; output lines are gathered on background threads.</summary>
internal sealed class RunningGame : IDisposable
{
    public TimeSpan TimeLimit { get; set; } = TimeSpan.FromMinutes(2);

    private readonly Process process;
    private readonly string dataDir;
    private readonly string description;
    private readonly StringBuilder stdout = new();
    private readonly StringBuilder stderr = new();

    public RunningGame(Process process, string dataDir, string description)
    {
        this.process = process;
        this.dataDir = dataDir;
        this.description = description;
        process.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        process.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public string StdOut
    {
        get { lock (stdout) { return stdout.ToString(); } }
    }

    private static void Append(StringBuilder to, string? line)
    {
        if (line is not null)
        {
            lock (to)
            {
                to.Append(line).Append('\n');
            }
        }
    }

    /// <summary>Waits (up to the time limit) until standard output holds <paramref name="text"/>.</summary>
    public bool WaitForOutput(string text)
    {
        var deadline = DateTime.UtcNow + TimeLimit;
        while (DateTime.UtcNow < deadline && !process.HasExited)
        {
            if (StdOut.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
            Thread.Sleep(50);
        }
        return StdOut.Contains(text, StringComparison.Ordinal);
    }

    public RunResult WaitForExit()
    {
        if (!process.WaitForExit(TimeLimit))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            throw new TimeoutException($"Palisade {description} did not finish within {TimeLimit}:\n{StdOut}");
        }
        process.WaitForExit(); // drains the asynchronous readers
        string err;
        lock (stderr)
        {
            err = stderr.ToString();
        }
        return new RunResult(process.ExitCode, StdOut, err, dataDir);
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }
}

/// <summary>An RGBA picture decoded from a PNG, with the few measurements the tests make.</summary>
internal sealed class Picture
{
    private readonly byte[] rgba;

    private Picture(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        this.rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public static Picture Load(string file)
    {
        using var stream = File.OpenRead(file);
        var image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        return new Picture(image.Width, image.Height, image.Data);
    }

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2]);
        }
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4)
        {
            set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        }
        return set.Count;
    }

    /// <summary>Share of pixels in a rectangle that stand out from the rectangle's typical (median) colour.</summary>
    public double ContrastShare(Region r, int threshold = 90)
    {
        var reds = new List<int>();
        var greens = new List<int>();
        var blues = new List<int>();
        foreach (var (x, y) in r.Pixels())
        {
            var (cr, cg, cb) = this[x, y];
            reds.Add(cr);
            greens.Add(cg);
            blues.Add(cb);
        }
        int Median(List<int> v)
        {
            v.Sort();
            return v[v.Count / 2];
        }
        var (mr, mg, mb) = (Median(reds), Median(greens), Median(blues));
        var standing = 0;
        var total = 0;
        foreach (var (x, y) in r.Pixels())
        {
            var (cr, cg, cb) = this[x, y];
            if (Math.Abs(cr - mr) + Math.Abs(cg - mg) + Math.Abs(cb - mb) > threshold)
            {
                standing++;
            }
            total++;
        }
        return (double)standing / total;
    }

    /// <summary>Share of pixels in a rectangle whose colour differs noticeably between two pictures.</summary>
    public double DifferenceShare(Picture other, Region r, int threshold = 30)
    {
        var differing = 0;
        var total = 0;
        foreach (var (x, y) in r.Pixels())
        {
            var (ar, ag, ab) = this[x, y];
            var (br, bg, bb) = other[x, y];
            if (Math.Abs(ar - br) + Math.Abs(ag - bg) + Math.Abs(ab - bb) > threshold)
            {
                differing++;
            }
            total++;
        }
        return (double)differing / total;
    }
}

/// <summary>A rectangle of screenshot pixels (origin top-left).</summary>
internal readonly record struct Region(int X, int Y, int Width, int Height)
{
    public IEnumerable<(int X, int Y)> Pixels()
    {
        for (var y = Y; y < Y + Height; y++)
        {
            for (var x = X; x < X + Width; x++)
            {
                yield return (x, y);
            }
        }
    }
}
