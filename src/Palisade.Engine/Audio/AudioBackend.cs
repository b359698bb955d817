namespace Palisade.Engine;

/// <summary>
/// Plays clips; the host implements it over its sound library. Called on the main thread only.
/// Kept small on purpose: everything else (mute, sources, one-shot bookkeeping) lives in the engine.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no output device; sounds then play silently.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts one voice of <paramref name="clip"/> at <paramref name="volume"/> (0..1).</summary>
    IPlayingSound Play(AudioClip clip, float volume, bool loop);

    void StopAll();
}

/// <summary>One voice started by <see cref="IAudioBackend.Play"/>.</summary>
public interface IPlayingSound
{
    /// <summary>0..1; may change while the voice plays.</summary>
    float Volume { get; set; }

    /// <summary>True until the clip ends (never, for a loop) or the voice is stopped; false while paused.</summary>
    bool IsPlaying { get; }

    void Pause();

    void Resume();

    /// <summary>Ends the voice; a stopped voice cannot be resumed. Stopping twice is harmless.</summary>
    void Stop();

    /// <summary>
    /// The engine has stopped this voice (or it ended) and lets go of it: a backend may hand the same object out
    /// again for a later play. Nothing may touch the voice after this.
    /// </summary>
    void Release()
    {
    }
}

/// <summary>
/// Silent backend for tests and machines without sound. A voice counts as playing for its clip's length
/// of real time (by the clock it is bound to), so tests can observe starts, overlaps and ends.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly List<NullSound> voices = [];
    // Voices the engine let go of, reused by later plays: a battle plays sounds all the time and would otherwise
    // leave one object per sound for the collector.
    private readonly Stack<NullSound> released = new();
    private IClock? clock;

    /// <param name="clock">Real-time source; when null the world that receives this backend binds its own clock.</param>
    public NullAudioBackend(IClock? clock = null) => this.clock = clock;

    public bool IsAvailable => true;

    /// <summary>Voices still playing or paused, oldest first.</summary>
    public IReadOnlyList<IPlayingSound> Voices
    {
        get
        {
            voices.RemoveAll(v => v.IsFinished);
            return voices.ToArray();
        }
    }

    /// <summary>Voices the backend holds on to right now, finished ones not yet let go included.</summary>
    public int HeldCount => voices.Count;

    /// <summary>How many voices were ever started; a restart counts again.</summary>
    public int StartedCount { get; private set; }

    public IPlayingSound Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Finished voices go as new ones come, as a sound library frees its sources: a long run keeps only what plays.
        voices.RemoveAll(x => x.IsFinished);
        var v = released.TryPop(out var kept) ? kept : new NullSound(this);
        v.Begin(clip, volume, loop);
        voices.Add(v);
        StartedCount++;
        return v;
    }

    public void StopAll()
    {
        foreach (var v in voices.ToArray())
        {
            v.Stop();
        }
        voices.Clear();
    }

    internal void BindClock(IClock worldClock) => clock ??= worldClock;

    private double Now => clock?.Now ?? 0;

    private sealed class NullSound : IPlayingSound
    {
        private readonly NullAudioBackend owner;
        private bool loop;
        private double startedAt;
        private double playedBeforePause;
        private bool paused;
        private bool stopped;
        private bool isReleased;

        public NullSound(NullAudioBackend owner) => this.owner = owner;

        public AudioClip Clip { get; private set; } = null!;

        public float Volume { get; set; }

        public void Begin(AudioClip clip, float volume, bool loops)
        {
            Clip = clip;
            Volume = volume;
            loop = loops;
            startedAt = owner.Now;
            playedBeforePause = 0;
            paused = false;
            stopped = false;
            isReleased = false;
        }

        public void Release()
        {
            if (isReleased)
            {
                return;
            }
            stopped = true;
            isReleased = true;
            owner.released.Push(this);
        }

        public bool IsPlaying => !paused && !IsFinished;

        public bool IsFinished => stopped || (!loop && Played >= Clip.Length);

        private double Played => paused ? playedBeforePause : playedBeforePause + (owner.Now - startedAt);

        public void Pause()
        {
            if (paused || IsFinished)
            {
                return;
            }
            playedBeforePause = Played;
            paused = true;
        }

        public void Resume()
        {
            if (!paused || stopped)
            {
                return;
            }
            paused = false;
            startedAt = owner.Now;
        }

        public void Stop() => stopped = true;

        public override string ToString() => $"{Clip.Name} vol {Volume:0.##}{(loop ? " loop" : "")}";
    }
}
