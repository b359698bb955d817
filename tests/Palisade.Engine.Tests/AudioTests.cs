/*
 * Checks how audio sources start, mix, pause and end sounds, with a silent backend whose voices
 * run on world time, so no device or real waiting is needed. Create builds a world with that
 * backend and a log kept in memory, and SpawnSource puts a source into it. A test then plays
 * clips, advances time with RunFor, and compares what the source reports with the voices the
 * backend holds. A source has one main voice, started by Play, beside any number of overlapping
 * one-shots.
 */
namespace Palisade.Engine.Tests;

public sealed class AudioTests
{
    /// <summary>
    /// The last argument is the length in seconds. The waits in the tests are chosen around these
    /// lengths of 1, 2 and 3, so changing one moves the moment at which voices are expected to end.
    /// </summary>
    private static readonly AudioClip Click = new("Audios/Sounds/snd_click", "snd_click.wav", 1.0);
    private static readonly AudioClip Boom = new("Audios/Sounds/snd_boom", "snd_boom.wav", 2.0);
    private static readonly AudioClip Theme = new("Audios/Musics/theme", "theme.ogg", 3.0);

    /// <summary>
    /// When a backend is passed in, the world uses that one and the returned silent backend is
    /// connected to nothing, so such a caller should ignore it.
    /// </summary>
    private static (World World, NullAudioBackend Backend, MemoryLogSink Log) Create(IAudioBackend? backend = null)
    {
        var log = new MemoryLogSink();
        var silent = new NullAudioBackend();
        var world = new World(new WorldOptions { Audio = backend ?? silent, LogSinks = [log] });
        return (world, silent, log);
    }

    private static AudioSource SpawnSource(World world, string name = "Sound")
    {
        var source = new AudioSource();
        world.Spawn(new GameObject(name).With(source));
        return source;
    }

    [Fact]
    public void One_shots_overlap_and_each_ends_after_its_own_clip()
    {
        var (world, backend, _) = Create();
        var sound = SpawnSource(world);
        sound.Volume = 0.8f;

        sound.PlayOneShot(Click, 0.5f);
        world.RunFor(0.5);
        sound.PlayOneShot(Boom);

        Assert.Equal(2, sound.VoiceCount);
        // A one-shot's volume is the source volume times its own scale: 0.8 * 0.5 = 0.4 for the
        // click, and 0.8 for the boom, which gave no scale.
        Assert.Equal([0.4f, 0.8f], backend.Voices.Select(v => v.Volume));
        Assert.False(sound.IsPlaying); // one-shots are not the main voice

        world.RunFor(0.6); // click (1 s) is over, boom (2 s) is not
        Assert.Equal(1, sound.VoiceCount);
        // The boom began at 0.5 s and the clock now reads 2.6 s, so it has run 2.1 s of its 2.
        world.RunFor(1.5);
        Assert.Equal(0, sound.VoiceCount);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void Play_restarts_the_main_voice_instead_of_adding_one()
    {
        var (world, backend, _) = Create();
        var music = SpawnSource(world, "Music");
        music.Clip = Click;

        music.Play();
        world.RunFor(0.5);
        music.Play();

        // Both starts are counted, yet one voice is left: the second Play replaced the first.
        Assert.Equal(2, backend.StartedCount);
        Assert.Single(backend.Voices);
        world.RunFor(0.75); // 1.25 s after the first start, 0.75 s after the restart
        Assert.True(music.IsPlaying);
        // The restart is now 1.25 s old, past the one-second clip.
        world.RunFor(0.5);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void A_looping_voice_outlives_its_clip_until_stopped()
    {
        var (world, backend, _) = Create();
        var music = SpawnSource(world, "Music");
        music.Clip = Theme;
        music.Loop = true;

        music.Play();
        // Ten seconds is more than three lengths of the clip, so a voice that ignored Loop would
        // be long over.
        world.RunFor(10);
        Assert.True(music.IsPlaying);

        music.Stop();
        Assert.False(music.IsPlaying);
        Assert.Empty(backend.Voices);
    }

    /// <summary>
    /// The source must fall silent whether its own object or the parent above it is destroyed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_the_object_stops_its_voices_at_once(bool destroyParent)
    {
        var (world, backend, _) = Create();
        var music = new AudioSource { Clip = Theme, Loop = true };
        var parent = new GameObject("AudioController").Child(new GameObject("Music").With(music));
        world.Spawn(parent);
        music.Play();
        music.PlayOneShot(Boom);
        var voices = backend.Voices;
        Assert.Equal(2, voices.Count);
        Assert.Contains(music, world.Audio.Sources);

        GameObject.Destroy(destroyParent ? parent : music.GameObject);

        // No step has run since the destroy, so the voices must have been stopped by the call
        // itself and not by the clean-up at the end of a step.
        Assert.All(voices, v => Assert.False(v.IsPlaying));
        Assert.Empty(backend.Voices);
        Assert.DoesNotContain(music, world.Audio.Sources);
        // The step finishes the removal, and this must not bring a voice back.
        world.Step();
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void Switching_the_object_off_silences_it()
    {
        var (world, backend, _) = Create();
        var music = SpawnSource(world, "Music");
        music.Clip = Theme;
        music.Loop = true;
        music.Play();

        // The voice loops and would not end by itself, so the silence can only come from the
        // switch.
        music.GameObject.SetActive(false);

        Assert.False(music.IsPlaying);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void Mute_keeps_voices_running_at_zero_volume_and_volume_changes_reach_running_voices()
    {
        var (world, backend, _) = Create();
        var music = SpawnSource(world, "Music");
        music.Clip = Theme;
        music.Loop = true;
        music.Volume = 0.6f;
        music.Play();
        music.PlayOneShot(Click, 0.5f);

        music.Mute = true;
        // Nothing steps the world in this test: setting Mute or Volume has to reach the running
        // voices directly.
        Assert.All(backend.Voices, v => Assert.Equal(0f, v.Volume));
        Assert.True(music.IsPlaying);

        music.Mute = false;
        music.Volume = 1.5f; // clamped
        // The volume of 1.5 is held to 1, and the one-shot still applies its scale of 0.5 to the
        // new volume, so it reads 0.5 and not the 0.3 it started with.
        Assert.Equal([1f, 0.5f], backend.Voices.Select(v => v.Volume));

        music.Mute = true;
        music.PlayOneShot(Boom);
        // A voice started while the source is muted must begin at zero too; the last entry is the
        // newest voice.
        Assert.Equal(0f, backend.Voices[^1].Volume);
    }

    [Fact]
    public void Paused_time_does_not_count_towards_a_clip()
    {
        var (world, _, _) = Create();
        var sound = SpawnSource(world);
        sound.Clip = Click;
        sound.Play();
        world.RunFor(0.5);

        sound.Pause();
        Assert.True(sound.IsPaused);
        Assert.False(sound.IsPlaying);
        world.RunFor(5);
        sound.UnPause();

        Assert.True(sound.IsPlaying);
        // The clip has now run 0.5 + 0.4 = 0.9 s of its 1 s; the five paused seconds are left out.
        // The next 0.2 s take it to 1.1 s and end it.
        world.RunFor(0.4);
        Assert.True(sound.IsPlaying);
        world.RunFor(0.2);
        Assert.False(sound.IsPlaying);
    }

    [Fact]
    public void Audio_system_StopAll_silences_every_source()
    {
        var (world, backend, _) = Create();
        var a = SpawnSource(world, "A");
        var b = SpawnSource(world, "B");
        a.Clip = Theme;
        a.Loop = true;
        a.Play();
        b.PlayOneShot(Boom);

        world.Audio.StopAll();

        Assert.False(a.IsPlaying);
        Assert.Equal(0, b.VoiceCount);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void Bad_requests_are_logged_and_play_nothing()
    {
        var (world, backend, log) = Create();
        var sound = SpawnSource(world);
        // This source does have a clip, so what refuses it is the inactive object and not a
        // missing sound.
        var hidden = new AudioSource { Clip = Click };
        world.Spawn(new GameObject("Hidden").Inactive().With(hidden));

        sound.Play(); // no clip
        sound.PlayOneShot(null);
        hidden.Play();

        Assert.Equal(0, backend.StartedCount);
        Assert.True(log.Contains(LogLevel.Warning, "has no clip"));
        Assert.True(log.Contains(LogLevel.Warning, "missing clip"));
        Assert.True(log.Contains(LogLevel.Warning, "'Hidden' is inactive"));
    }

    [Fact]
    public void A_failing_backend_is_logged_once_per_clip_and_the_game_goes_on()
    {
        var (world, _, log) = Create(new ThrowingBackend());
        var sound = SpawnSource(world);

        // The same clip fails twice but may log one error, so a sound that repeats cannot flood
        // the log. Theme is another clip and gets an error of its own.
        sound.PlayOneShot(Click);
        sound.PlayOneShot(Click);
        sound.Clip = Theme;
        sound.Play();

        Assert.Equal(0, sound.VoiceCount);
        Assert.False(sound.IsPlaying);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("snd_click", StringComparison.Ordinal));
        Assert.True(log.Contains(LogLevel.Error, "Audios/Musics/theme"));
    }

    /// <summary>
    /// Reports itself available, so the failure appears only when a sound is started, as with a
    /// device lost during play.
    /// </summary>
    private sealed class ThrowingBackend : IAudioBackend
    {
        public bool IsAvailable => true;

        public IPlayingSound Play(AudioClip clip, float volume, bool loop) => throw new InvalidOperationException("device lost");

        public void StopAll() { }
    }

    /// <summary>
    /// With a gap of 0.5 s neighbouring clicks overlap. With 3 s the last click has been over for
    /// two seconds when the count is read, and the range still expects at least one held voice, so
    /// a finished voice may linger but must not pile up.
    /// </summary>
    [Theory]
    [InlineData(1000, 0.5)]
    [InlineData(50, 3.0)]
    public void The_silent_backend_lets_finished_voices_go_without_being_asked(int sounds, double gap)
    {
        var (world, backend, _) = Create();
        var sound = SpawnSource(world);

        for (var i = 0; i < sounds; i++)
        {
            sound.PlayOneShot(Click);
            world.RunFor(gap);
        }

        // A one-second click every `gap` seconds: at most two can overlap, whatever the count.
        Assert.InRange(backend.HeldCount, 1, 2);
        Assert.Equal(sounds, backend.StartedCount);
    }

    [Fact]
    public void Voices_a_source_has_let_go_are_played_again_and_held_ones_never_are()
    {
        var (world, backend, _) = Create();
        var shots = SpawnSource(world);
        var music = SpawnSource(world, "Music");
        music.Clip = Theme;
        music.Loop = true;
        music.Play();
        var held = backend.Voices.Single();

        // Compares by reference, so the count is of distinct voice objects and not of voices with
        // equal contents.
        var seen = new HashSet<IPlayingSound>(ReferenceEqualityComparer.Instance);
        for (var i = 0; i < 200; i++)
        {
            shots.PlayOneShot(Click);
            seen.Add(backend.Voices.Last());
            world.RunFor(1.5);
        }

        // Each click had ended (and was let go) before the next: the same few objects serve them all.
        Assert.InRange(seen.Count, 1, 2);
        Assert.DoesNotContain(held, seen);
        Assert.True(music.IsPlaying);
        Assert.Same(held, backend.Voices.First());
        // One start for the music and 200 for the clicks: playing a voice object again counts as a
        // start.
        Assert.Equal(201, backend.StartedCount);

        // A reused voice starts fresh: full length, its own clip and volume.
        shots.Volume = 0.25f;
        shots.PlayOneShot(Boom);
        var boom = backend.Voices.Last();
        Assert.Contains(boom, seen);
        Assert.Equal(0.25f, boom.Volume);
        // At 1.5 s a voice that had kept the click's one-second length would be over; the boom's
        // two seconds end during the next wait.
        world.RunFor(1.5);
        Assert.True(boom.IsPlaying);
        world.RunFor(1.0);
        Assert.False(boom.IsPlaying);
    }
}
