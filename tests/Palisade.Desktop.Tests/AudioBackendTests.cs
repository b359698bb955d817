/*
 * Exercises voices played through MonoGameAudioBackend, and the WAV reading used for streaming.
 * xUnit creates a new instance for each test case, so each one has its own temporary folder, log
 * sink and backend, and Dispose removes them. Clip writes a tone into that folder and wraps it for
 * the backend. The sound tests play such clips and check voice state and log lines, while the last
 * two tests only read files through WavFormat and WavChunks.
 */
using Palisade.Engine;
using Palisade.Tests.Support;

namespace Palisade.Desktop.Tests;

/// <summary>
/// The OpenAL backend in this process. Without a sound card OpenAL's null driver (ALSOFT_DRIVERS=null) stands
/// in, so the voices really go through MonoGame; nothing here waits for a sound to end.
/// </summary>
public sealed class AudioBackendTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("palisade-audio-").FullName;
    /// <summary>
    /// Collects what the backend logs, so tests can assert that a message is absent or show the
    /// lines when one fails.
    /// </summary>
    private readonly MemoryLogSink sink = new();
    private readonly MonoGameAudioBackend backend;

    public AudioBackendTests()
    {
        // Created here because a field initializer cannot refer to another instance field such as
        // sink.
        backend = new MonoGameAudioBackend(new Log(sink));
    }

    /// <summary>
    /// The length is read back from the written file, not taken from the argument. The same name in
    /// one test overwrites the earlier file.
    /// </summary>
    private AudioClip Clip(string name, double seconds)
    {
        var file = Path.Combine(dir, name + ".wav");
        WriteTone(file, seconds);
        return new AudioClip("Audios/Sounds/" + name, file, AssetStore.ReadWavLength(file));
    }

    /// <summary>16-bit mono PCM, a quiet 440 Hz tone.</summary>
    private static void WriteTone(string file, double seconds)
    {
        const int rate = 22050;
        // One period is about 50 samples (22050 / 440), and the peak of 3000 is about 9% of the
        // 16-bit range.
        WavFile.WritePcm16(file, rate, seconds, i => (short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 3000));
    }

    /// <summary>
    /// The five-second tone is far longer than the test needs, so a voice that is not playing was
    /// stopped and did not simply run out.
    /// </summary>
    [SoundFact]
    public void A_clip_is_decoded_once_and_each_play_is_its_own_voice()
    {
        Assert.True(backend.IsAvailable, string.Join("\n", sink.Lines));
        var clip = Clip("tone", 5);
        var first = backend.Play(clip, 0.5f, loop: false);
        var native = clip.Native;
        Assert.NotNull(native);
        var second = backend.Play(clip, 1f, loop: true);
        // The same object after a second play shows that the decoded sound is reused, even with
        // another volume and loop setting.
        Assert.Same(native, clip.Native);
        Assert.True(first.IsPlaying);
        Assert.True(second.IsPlaying);

        first.Stop();
        first.Stop(); // harmless
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying);
        first.Resume(); // a stopped voice stays stopped
        Assert.False(first.IsPlaying);
    }

    /// <summary>
    /// Each case goes through both ways of setting a volume, the Play argument and the property, so
    /// both must clamp: 3 to 1 and -1 to 0.
    /// </summary>
    [SoundTheory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    public void Volume_is_kept_within_0_and_1(float asked, float expected)
    {
        var voice = backend.Play(Clip("vol", 5), asked, loop: false);
        Assert.Equal(expected, voice.Volume, 3);
        voice.Volume = asked;
        Assert.Equal(expected, voice.Volume, 3);
        voice.Stop();
    }

    /// <summary>
    /// Both voices come from one clip, one looping and one not, so StopAll has to reach each voice
    /// and not just one per clip.
    /// </summary>
    [SoundFact]
    public void Pause_resume_and_stop_all()
    {
        var clip = Clip("music", 5);
        var music = backend.Play(clip, 1f, loop: true);
        var effect = backend.Play(clip, 1f, loop: false);
        music.Pause();
        Assert.False(music.IsPlaying);
        music.Resume();
        Assert.True(music.IsPlaying);

        backend.StopAll();
        Assert.False(music.IsPlaying);
        Assert.False(effect.IsPlaying);
        Assert.True(backend.Play(clip, 1f, false).IsPlaying); // the device is still there
    }

    [SoundFact]
    public void A_broken_file_fails_that_clip_only()
    {
        var bad = Path.Combine(dir, "bad.wav");
        File.WriteAllText(bad, "not a sound");
        // The file is plain text, so decoding has to fail. The exact exception type is left open.
        Assert.ThrowsAny<Exception>(() => backend.Play(new AudioClip("Audios/Sounds/bad", bad, 0), 1f, false));
        Assert.True(backend.IsAvailable);
        Assert.True(backend.Play(Clip("good", 5), 1f, false).IsPlaying);
        Assert.DoesNotContain(sink.Lines, l => l.Message.Contains("no sound device", StringComparison.Ordinal));
    }

    [SoundFact]
    public void Music_streams_from_its_file_without_being_decoded_whole()
    {
        // Two seconds over the limit puts the clip on the streaming side. The decoded clips above
        // have Native set after a play; here it must stay null.
        var clip = Clip("theme", MonoGameAudioBackend.StreamLongerThanSeconds + 2);
        var music = backend.Play(clip, 0.5f, loop: true);
        Assert.True(music.IsPlaying);
        Assert.Null(clip.Native); // nothing decoded to keep
        Assert.Equal(0.5f, music.Volume, 3);
        music.Pause();
        Assert.False(music.IsPlaying);
        music.Resume();
        Assert.True(music.IsPlaying);
        // The test class's own Dispose closes the backend again afterwards, so a second Dispose
        // must do no harm either.
        backend.Dispose(); // closing the game stops it once, however it is stopped after
        music.Stop();
        Assert.False(music.IsPlaying);
        Assert.DoesNotContain(sink.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_streamed_file_reads_in_whole_frames_to_its_end_and_a_loop_starts_again(bool loop)
    {
        var file = Path.Combine(dir, "steps.wav");
        // 1.3 seconds at 8000 Hz is 10400 samples or 20800 bytes. Neighbouring samples differ, so
        // a skipped or repeated one shows up in the comparison.
        WavFile.WritePcm16(file, 8000, 1.3, i => (short)(i * 7));
        var format = WavFormat.Read(file)!.Value;
        Assert.Equal((1, 8000, 2), (format.Channels, format.SampleRate, format.BlockAlign));
        var data = File.ReadAllBytes(file).AsSpan((int)format.DataOffset, (int)format.DataLength).ToArray();

        using var chunks = new WavChunks(file, format, loop);
        var chunk = new byte[2001]; // an odd size: only whole samples are handed out
        var read = new List<byte>();
        int n;
        // The length check ends the looping case, which has no end of its own; a read of 0 ends
        // the other one.
        while (read.Count < data.Length && (n = chunks.Read(chunk)) > 0)
        {
            Assert.Equal(0, n % format.BlockAlign);
            read.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        // Equality also proves that a looping read stops at the end of the data: one that ran on
        // into the next round would make the result longer.
        Assert.Equal(data, read);
        // One read past the end: a loop must hand out the first bytes again, and a single pass
        // must give nothing.
        n = chunks.Read(chunk);
        if (loop)
        {
            Assert.Equal(data.AsSpan(0, n).ToArray(), chunk.AsSpan(0, n).ToArray());
        }
        else
        {
            Assert.Equal(0, n);
        }
    }

    [Fact]
    public void A_wav_cut_short_plays_only_the_whole_samples_it_holds_and_a_broken_one_has_no_format()
    {
        var file = Path.Combine(dir, "cut.wav");
        WavFile.WritePcm16(file, 8000, 1.0);
        var whole = WavFormat.Read(file)!.Value;
        Assert.Equal(1.0, whole.Seconds, 3);
        using (var f = new FileStream(file, FileMode.Open))
        {
            f.SetLength(f.Length - 4001); // a quarter second and one byte gone
        }
        // One second is 16000 bytes. Cutting 4001 leaves 11999, and the odd last byte is half a
        // sample, so 11998 count: 4002 fewer.
        Assert.Equal(whole.DataLength - 4002, WavFormat.Read(file)!.Value.DataLength);
        // Only the opening marks with no format or data after them, so no format can be read and
        // the length is 0.
        File.WriteAllText(file, "RIFF....WAVE");
        Assert.Null(WavFormat.Read(file));
        Assert.Equal(0, AssetStore.ReadWavLength(file));
    }

    public void Dispose()
    {
        // Closed before the folder is deleted, because a streamed voice may still hold its file
        // open and some systems refuse to delete an open file.
        backend.Dispose();
        Directory.Delete(dir, true);
    }
}
