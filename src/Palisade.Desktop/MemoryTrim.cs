using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;

namespace Palisade.Desktop;

/// <summary>
/// Keeps the process small between loads: a collection every few MB allocated, and once a new scene is on screen
/// (the old scene's objects are garbage by then, and the textures only it drew have just left the GPU) a compacting
/// one that gives its free regions back, each followed by a trim of the C heap. The next scene then grows from a
/// small base instead of from the last one's high-water mark.
/// </summary>
internal static class MemoryTrim
{
    /// <summary>
    /// How much the game may allocate between two collections. The runtime sizes its young generation from the
    /// processor's cache (about 25 MB on a 32 MB cache), several times the game's live heap (about 5 MB in a
    /// battle), and every byte of that budget becomes resident before the first collection. A battle allocates
    /// next to nothing per frame, so this only paces loads: a scene, a texture's decoding, a dialog.
    /// </summary>
    public const long AllocationBudgetBytes = 2L << 20;

    private static bool nativeTrimMissing;
    private static long allocatedAtLastCollection;

    /// <summary>Collections made by <see cref="AfterFrame"/>, and the time they took.</summary>
    public static int PacedCollections { get; private set; }

    public static TimeSpan PacedTime { get; private set; }

    /// <summary>Once a frame: collects when the frame (or the ones before it) allocated more than the budget.</summary>
    public static void AfterFrame()
    {
        var allocated = GC.GetTotalAllocatedBytes(precise: false);
        if (allocated - allocatedAtLastCollection < AllocationBudgetBytes)
        {
            return;
        }
        var start = Stopwatch.GetTimestamp();
        // A full one: decoded pictures are large objects, which only a full collection frees. The live heap is
        // small, so it costs a few milliseconds, and only in frames that loaded something.
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
        TrimNativeHeap();
        PacedTime += Stopwatch.GetElapsedTime(start);
        PacedCollections++;
        allocatedAtLastCollection = GC.GetTotalAllocatedBytes(precise: false);
    }

    /// <summary>Collects and compacts the managed heap, gives its free regions back, then trims the C heap; returns the time taken.</summary>
    public static TimeSpan AfterSceneChange()
    {
        var clock = Stopwatch.StartNew();
        // Decoded pictures are large objects: without a compaction their pages stay committed.
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
        allocatedAtLastCollection = GC.GetTotalAllocatedBytes(precise: false);
        return clock.Elapsed;
    }

    /// <summary>
    /// The software renderer and the sound library allocate through the C heap; glibc keeps freed pages in the
    /// middle of its heap until asked. Elsewhere (another libc, another system) there is nothing to ask.
    /// </summary>
    private static void TrimNativeHeap()
    {
        if (nativeTrimMissing || !OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            nativeTrimMissing = true;
        }
    }

#pragma warning disable SYSLIB1054 // a plain import: the generated one would need unsafe code in the project for one call
    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);
#pragma warning restore SYSLIB1054
}
