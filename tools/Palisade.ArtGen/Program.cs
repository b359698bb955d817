/*
 * Command-line entry point that finds the asset generators by reflection, runs them in name order
 * against one shared ArtContext, and then writes the atlases. Main reads the options first, works
 * out the output and font folders from the repository root, and reports file counts as it goes. A
 * new generator needs no registration: a concrete class that implements IArtGenerator and has a
 * public parameterless constructor is picked up.
 */
namespace Palisade.ArtGen;

/// <summary>
/// Regenerates every texture and sound under assets/ from code. Usage:
///   dotnet run --project tools/Palisade.ArtGen [-- --out DIR] [--sheet FILE] [--lineup FILE] [--only NAME]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? outDir = null, sheet = null, only = null, lineup = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard demands a following value, and ++i consumes it. An option given last
                // without a value fails the guard, falls to the default arm and ends the run with
                // exit code 2. A repeated option keeps its last value.
                case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
                case "--sheet" when i + 1 < args.Length: sheet = args[++i]; break;
                case "--only" when i + 1 < args.Length: only = args[++i]; break;
                case "--lineup" when i + 1 < args.Length: lineup = args[++i]; break;
                case "--help":
                    Console.WriteLine("Palisade.ArtGen [--out DIR] [--sheet FILE.png] [--lineup FILE.png] [--only GENERATOR]");
                    return 0;
                default:
                    Console.Error.WriteLine($"Unknown argument '{args[i]}'");
                    return 2;
            }
        }
        var repoAssets = Path.Combine(FindRepoRoot(), "assets");
        outDir ??= repoAssets;
        // Fonts are read from the repository even when --out sends the results elsewhere.
        var ctx = new ArtContext(outDir, Path.Combine(repoAssets, "Fonts"));
        // Name is an instance member, so the types are all constructed before --only filters them;
        // constructors should stay cheap. Ordinal sorting fixes the order whatever the reflection
        // order or culture, and --only needs an exact, case-sensitive match.
        var generators = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IArtGenerator).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IArtGenerator)Activator.CreateInstance(t)!)
            .OrderBy(g => g.Name, StringComparer.Ordinal)
            .Where(g => only is null || g.Name == only)
            .ToList();
        foreach (var g in generators)
        {
            // FilesWritten is a running total, so the difference gives this generator's share.
            var before = ctx.FilesWritten;
            g.Generate(ctx);
            Console.WriteLine($"{g.Name}: {ctx.FilesWritten - before} files");
        }
        // Must follow the loop, once the generators have handed their pictures to the context.
        ctx.WriteAtlases();
        if (sheet is not null)
        {
            ctx.WriteContactSheet(sheet);
            Console.WriteLine($"Contact sheet: {sheet}");
        }
        if (lineup is not null)
        {
            Characters.Lineup.Write(lineup);
            foreach (var row in Characters.Lineup.Table())
            {
                Console.WriteLine(row);
            }
            Console.WriteLine($"Lineup: {lineup}");
        }
        Console.WriteLine($"Wrote {ctx.FilesWritten} files under {outDir}");
        return 0;
    }

    private static string FindRepoRoot()
    {
        // Climbs from the program's own folder first, so the result does not depend on where the
        // command was started. The current directory is tried only if that fails, and Parent
        // becomes null at the drive root, which ends each loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Palisade.slnx")))
            {
                return dir.FullName;
            }
        }
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Palisade.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("Cannot find the repository root (Palisade.slnx); pass --out DIR");
    }
}

/// <summary>One family of assets (characters, UI, sounds...). Found by reflection; must be deterministic.</summary>
public interface IArtGenerator
{
    /// <summary>
    /// Sort key, console label and the value that --only is compared with.
    /// </summary>
    string Name { get; }

    void Generate(ArtContext ctx);
}
