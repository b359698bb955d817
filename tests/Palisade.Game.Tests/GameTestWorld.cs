using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Tests;

/// <summary>
/// A world for game tests: its own temporary data folder (deleted on dispose), the shipped assets folder (or a
/// fixture folder), the game's templates and scenes registered, and the log captured in memory. It is current
/// on the calling thread from construction on.
/// </summary>
public sealed class GameTestWorld : IDisposable
{
    private readonly bool ownsDataDir;

    public GameTestWorld(string? assetsRoot = null, string? dataDir = null, IAudioBackend? audio = null)
    {
        ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("palisade-test-").FullName;
        AssetsRoot = assetsRoot ?? ShippedAssets;
        Log = new MemoryLogSink();
        World = new World(new WorldOptions
        {
            AssetsRoot = AssetsRoot,
            DataDir = DataDir,
            LogSinks = [Log],
            Audio = audio,
            ContentAssemblies = [typeof(Master).Assembly],
            RandomSeed = Seed,
        });
    }

    /// <summary>Every test world draws the same chances (coin kicks, criticals, drops), so a battle plays the same way each run.</summary>
    public const int Seed = 20261223;

    public World World { get; private set; }

    public MemoryLogSink Log { get; private set; }

    public string DataDir { get; }

    public string AssetsRoot { get; }

    /// <summary>The repository's assets folder, found by walking up from the test binaries to Palisade.slnx.</summary>
    public static string ShippedAssets { get; } = FindShippedAssets();

    /// <summary>
    /// A fresh world on the same data folder and assets, as after a restart of the game; this helper then
    /// answers for the new world. Settings must have been saved to survive.
    /// </summary>
    public World Restart()
    {
        Log = new MemoryLogSink();
        World = new World(new WorldOptions
        {
            AssetsRoot = AssetsRoot,
            DataDir = DataDir,
            LogSinks = [Log],
            ContentAssemblies = [typeof(Master).Assembly],
            RandomSeed = Seed,
        });
        return World;
    }

    public void Dispose()
    {
        if (!ownsDataDir)
        {
            return;
        }
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // a file still held by a sink: the temp folder is cleaned up by the system later
        }
    }

    private static string FindShippedAssets()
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
