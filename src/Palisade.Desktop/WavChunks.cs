using Palisade.Engine;

namespace Palisade.Desktop;

/// <summary>A WAV file's samples read a chunk at a time, from the start again at the end when it loops.</summary>
internal sealed class WavChunks : IDisposable
{
    private readonly FileStream file;
    private readonly bool loop;
    private readonly Action<string>? failed;
    private long left;

    public WavChunks(string path, WavFormat format, bool loop, Action<string>? failed = null)
    {
        Format = format;
        this.loop = loop;
        this.failed = failed;
        file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        Rewind();
    }

    public WavFormat Format { get; }

    private void Rewind()
    {
        file.Position = Format.DataOffset;
        left = Format.DataLength;
    }

    /// <summary>
    /// Fills the start of <paramref name="chunk"/> with whole sample frames and returns their bytes: 0 once a clip
    /// that does not loop has ended, or the file can no longer be read (said once through the failure callback).
    /// </summary>
    public int Read(byte[] chunk)
    {
        if (left == 0 && loop)
        {
            Rewind();
        }
        var want = (int)Math.Min(chunk.Length - chunk.Length % Format.BlockAlign, left);
        if (want <= 0)
        {
            return 0;
        }
        try
        {
            file.ReadExactly(chunk, 0, want);
        }
        catch (IOException e)
        {
            // Changed or gone under the game: the sound ends here rather than taking the frame down.
            left = 0;
            failed?.Invoke(e.Message);
            return 0;
        }
        left -= want;
        return want;
    }

    public void Dispose() => file.Dispose();
}
