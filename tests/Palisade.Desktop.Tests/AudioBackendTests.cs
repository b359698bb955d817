/*
 * Plays short generated tones through the real audio backend and checks voices, volume, pausing
 * and failure handling. xUnit builds a new instance for each test case, so each one has its own
 * temporary folder, log sink and backend, which Dispose releases. Tests get an AudioClip from
 * Clip, hand it to the backend's Play, and then question the voice that comes back.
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
    /// Keeps the backend's log lines, both to explain a missing device and to check that none was
    /// reported.
    /// </summary>
    private readonly MemoryLogSink sink = new();
    private readonly MonoGameAudioBackend backend;

    public AudioBackendTests()
    {
        backend = new MonoGameAudioBackend(new Log(sink));
    }

    /// <summary>
    /// The clip's length is read back from the written file, not taken from the seconds asked for.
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
        // One period is about 50 samples (22050 / 440), and the peak of 3000 is under a tenth of
        // the 16-bit range.
        WavFile.WritePcm16(file, rate, seconds, i => (short)(Math.Sin(i * 2 * Math.PI * 440 / rate) * 3000));
    }

    [SoundFact]
    public void A_clip_is_decoded_once_and_each_play_is_its_own_voice()
    {
        Assert.True(backend.IsAvailable, string.Join("\n", sink.Lines));
        // Five seconds outlasts the assertions, so a voice found silent was stopped, not finished.
        var clip = Clip("tone", 5);
        var first = backend.Play(clip, 0.5f, loop: false);
        var native = clip.Native;
        Assert.NotNull(native);
        var second = backend.Play(clip, 1f, loop: true);
        // The same reference after a second play shows that the decoded sound was reused.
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

    [SoundTheory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    public void Volume_is_kept_within_0_and_1(float asked, float expected)
    {
        // Covers both ways in, the Play argument and the setter: 3 becomes 1 and -1 becomes 0.
        var voice = backend.Play(Clip("vol", 5), asked, loop: false);
        Assert.Equal(expected, voice.Volume, 3);
        voice.Volume = asked;
        Assert.Equal(expected, voice.Volume, 3);
        voice.Stop();
    }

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
        // ThrowsAny accepts any exception type, so only the failure itself is fixed here.
        Assert.ThrowsAny<Exception>(() => backend.Play(new AudioClip("Audios/Sounds/bad", bad, 0), 1f, false));
        Assert.True(backend.IsAvailable);
        Assert.True(backend.Play(Clip("good", 5), 1f, false).IsPlaying);
        Assert.DoesNotContain(sink.Lines, l => l.Message.Contains("no sound device", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        backend.Dispose();
        Directory.Delete(dir, true);
    }
}
