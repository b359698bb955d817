using System.Runtime.CompilerServices;
using System.Security.Cryptography;

namespace Palisade.Engine;

/// <summary>
/// Random values from the system's secure source, for keys and ids that must not be guessable. On Linux that is
/// the kernel's generator, read directly: the runtime's generator there goes through OpenSSL, whose library costs
/// the process about 5 MB of memory for the few values a run draws at start-up.
/// </summary>
public static class SecureRandom
{
    private const string KernelSource = "/dev/urandom";

    public static byte[] Bytes(int count)
    {
        var bytes = new byte[count];
        Fill(bytes);
        return bytes;
    }

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public static int Int32(int min, int max)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(max, min);
        var range = (uint)(max - min);
        // Draws past the last whole multiple of the range are thrown back, so no value comes up more often.
        var limit = uint.MaxValue - (uint.MaxValue % range + 1) % range;
        Span<byte> four = stackalloc byte[4];
        while (true)
        {
            Fill(four);
            var draw = BitConverter.ToUInt32(four);
            if (draw <= limit)
            {
                return (int)(min + draw % range);
            }
        }
    }

    public static void Fill(Span<byte> bytes)
    {
        if (OperatingSystem.IsLinux() && File.Exists(KernelSource))
        {
            using var source = new FileStream(KernelSource, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            source.ReadExactly(bytes);
        }
        else
        {
            FromRuntime(bytes);
        }
    }

    // Apart, so that the runtime's generator and its library load only where they are used.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void FromRuntime(Span<byte> bytes) => RandomNumberGenerator.Fill(bytes);
}
