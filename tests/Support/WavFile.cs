namespace Palisade.Tests.Support;

/// <summary>Writes small WAV files for the audio tests: 16-bit mono PCM.</summary>
internal static class WavFile
{
    /// <summary>
    /// <paramref name="seconds"/> of sound at <paramref name="rate"/> samples a second; each sample from
    /// <paramref name="sample"/> (its index in, its value out), silence without it.
    /// </summary>
    public static void WritePcm16(string file, int rate, double seconds, Func<int, short>? sample = null)
    {
        var samples = (int)(rate * seconds);
        using var w = new BinaryWriter(File.Create(file));
        w.Write("RIFF"u8);
        w.Write(36 + samples * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        if (sample is null)
        {
            w.Write(new byte[samples * 2]);
            return;
        }
        for (var i = 0; i < samples; i++)
        {
            w.Write(sample(i));
        }
    }
}
