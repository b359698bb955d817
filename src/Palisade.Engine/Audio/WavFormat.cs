namespace Palisade.Engine;

/// <summary>The layout of a PCM WAV file: its sample format and where its samples lie.</summary>
public readonly record struct WavFormat(int Channels, int SampleRate, int BitsPerSample, int BlockAlign, long DataOffset, long DataLength)
{
    public int BytesPerSecond => SampleRate * BlockAlign;

    public double Seconds => BytesPerSecond > 0 ? (double)DataLength / BytesPerSecond : 0;

    /// <summary>The file's layout; null when it is not a readable PCM WAV (the header is cut short, or a chunk is missing).</summary>
    public static WavFormat? Read(string file)
    {
        try
        {
            using var br = new BinaryReader(File.OpenRead(file));
            if (new string(br.ReadChars(4)) != "RIFF")
            {
                return null;
            }
            br.ReadInt32();
            if (new string(br.ReadChars(4)) != "WAVE")
            {
                return null;
            }
            int channels = 0, rate = 0, bits = 0, align = 0;
            while (br.BaseStream.Position + 8 <= br.BaseStream.Length)
            {
                var id = new string(br.ReadChars(4));
                var size = br.ReadInt32();
                if (id == "fmt ")
                {
                    br.ReadInt16(); // the encoding: the game's files are plain PCM
                    channels = br.ReadInt16();
                    rate = br.ReadInt32();
                    br.ReadInt32(); // bytes per second, which the block size and rate give
                    align = br.ReadInt16();
                    bits = br.ReadInt16();
                    br.BaseStream.Seek(size - 16, SeekOrigin.Current);
                }
                else if (id == "data")
                {
                    if (channels <= 0 || rate <= 0 || align <= 0 || size < 0)
                    {
                        return null;
                    }
                    // A file cut short holds fewer samples than its header says: only those are there to play.
                    var length = Math.Min(size, br.BaseStream.Length - br.BaseStream.Position);
                    return new WavFormat(channels, rate, bits, align, br.BaseStream.Position, length - length % align);
                }
                else
                {
                    br.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
                }
            }
        }
        catch (IOException)
        {
            // EndOfStreamException included: a truncated header reads as no format.
        }
        return null;
    }
}
