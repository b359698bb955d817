/*
 * Builds a World over a new temporary assets folder, with its log kept in memory and the random
 * seed shared with GameTestWorld. By default the persistent objects are spawned directly, without
 * going through GameBootstrap.Start, so no first scene is asked for. AddFrames fills the folder
 * with header-only images, and Dispose deletes the folder with all it holds.
 */
using System.Buffers.Binary;
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Core;

namespace Palisade.Game.Tests;

/// <summary>A world with the game's content registered, a manual clock, a captured log and a temp assets folder.</summary>
internal sealed class CoreFixture : IDisposable
{
    public CoreFixture(bool withPersistentObjects = true)
    {
        AssetsRoot = Directory.CreateTempSubdirectory("palisade-core-").FullName;
        Log = new MemoryLogSink();
        World = new World(new WorldOptions
        {
            AssetsRoot = AssetsRoot,
            LogSinks = [Log],
            ContentAssemblies = [typeof(Master).Assembly],
            RandomSeed = GameTestWorld.Seed,
        });
        if (withPersistentObjects)
        {
            GameBootstrap.SpawnPersistentObjects(World);
        }
    }

    public World World { get; }

    public MemoryLogSink Log { get; }

    public string AssetsRoot { get; }

    public ManualClock Clock => (ManualClock)World.Clock;

    /// <summary>Writes PNG files whose headers give the size; enough for sprites that are only swapped, not drawn.</summary>
    public void AddFrames(string folder, params string[] names)
    {
        var dir = Path.Combine(AssetsRoot, folder);
        Directory.CreateDirectory(dir);
        foreach (var n in names)
        {
            // Room for the 8-byte PNG signature and one IHDR chunk: 4 bytes length, 4 type, 13
            // data and 4 checksum, together 33. The checksum stays zero.
            var bytes = new byte[33];
            ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
            sig.CopyTo(bytes);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
            "IHDR"u8.CopyTo(bytes.AsSpan(12));
            // Width and height, both 8 and big-endian, are the first two fields of the IHDR data,
            // which starts at byte 16.
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), 8);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), 8);
            File.WriteAllBytes(Path.Combine(dir, n + ".png"), bytes);
        }
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind, so that
        // cleaning up does not fail a test.
        try
        {
            Directory.Delete(AssetsRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
