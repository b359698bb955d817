using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using Palisade.Engine;

namespace Palisade.Desktop;

/// <summary>
/// Sound through MonoGame's SoundEffect (OpenAL). The device is opened on first use; if that fails
/// for any reason the backend says so once in the log and plays silence from then on.
/// Short clips are decoded once and kept in <see cref="AudioClip.Native"/>; long ones (the music) stream from their files.
/// </summary>
public sealed class MonoGameAudioBackend(Log log) : IAudioBackend, IDisposable
{
    /// <summary>
    /// Clips longer than this (the music) play from their file a little at a time: a track decoded whole is 1.6 MB
    /// of memory, and it would stay decoded after the menu or the battle that played it.
    /// </summary>
    public const double StreamLongerThanSeconds = 10;

    private readonly List<IVoice> voices = [];
    private bool? available;

    public bool IsAvailable => EnsureDevice();

    public IPlayingSound Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!EnsureDevice())
        {
            return new SilentSound(clip, volume, loop);
        }
        // A file that cannot be read throws to the engine's audio system, which reports it once per clip.
        var stream = clip.Length > StreamLongerThanSeconds && WavFormat.Read(clip.FilePath) is { BitsPerSample: 16 } format
            ? new WavChunks(clip.FilePath, format, loop, reason => log.Warning($"Audio: '{clip.Path}' stopped, its file cannot be read ({reason})"))
            : null;
        var effect = stream is null ? clip.Native as SoundEffect ?? Decode(clip) : null;
        IVoice voice;
        try
        {
            voice = stream is not null ? StreamedVoice.Start(stream, Math.Clamp(volume, 0f, 1f)) : Voice.Start(effect!, Math.Clamp(volume, 0f, 1f), loop);
        }
        catch (InstancePlayLimitException)
        {
            // Too many voices at once: this one is dropped, later ones play again.
            return new SilentSound(clip, volume, loop);
        }
        catch (Exception e) when (e is not ArgumentException)
        {
            // The device went away mid-game: keep the game going without sound.
            GoSilent(e.Message);
            return new SilentSound(clip, volume, loop);
        }
        Sweep();
        voices.Add(voice);
        return voice;
    }

    public void StopAll()
    {
        foreach (var v in voices.ToArray())
        {
            v.Stop();
        }
        voices.Clear();
    }

    private SoundEffect Decode(AudioClip clip)
    {
        // A broken file throws to the engine's audio system, which reports it once per clip.
        var effect = SoundEffect.FromFile(clip.FilePath);
        clip.Native = effect;
        return effect;
    }

    private bool EnsureDevice()
    {
        if (available is { } known)
        {
            return known;
        }
        try
        {
            // A tiny silent buffer opens the OpenAL device the same way the first real sound would.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            available = true;
        }
        catch (Exception e)
        {
            GoSilent((e is TypeInitializationException { InnerException: { } inner } ? inner : e).Message);
        }
        return available ?? false;
    }

    private void GoSilent(string reason)
    {
        if (available == false)
        {
            return;
        }
        available = false;
        log.Warning($"Audio: no sound device, playing silence ({reason})");
        StopAll();
    }

    /// <summary>Frees voices that finished on their own, so OpenAL sources are not exhausted.</summary>
    private void Sweep()
    {
        for (var i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].IsFinished)
            {
                voices[i].Stop();
                voices.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        StopAll();
    }

    /// <summary>A playing sound the backend keeps until it has finished.</summary>
    private interface IVoice : IPlayingSound
    {
        bool IsFinished { get; }
    }

    /// <summary>A clip decoded whole, or the base of a streamed one: one OpenAL voice, let go of once stopped.</summary>
    private class Voice(SoundEffectInstance instance) : IVoice
    {
        private bool stopped;

        public static Voice Start(SoundEffect effect, float volume, bool loop)
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = volume;
            instance.Play();
            return new Voice(instance);
        }

        /// <summary>Stopped here, or let go of by MonoGame (it disposes its voices itself when the game closes).</summary>
        protected bool Gone => stopped || instance.IsDisposed;

        public float Volume
        {
            get => Gone ? 0 : instance.Volume;
            set
            {
                if (!Gone)
                {
                    instance.Volume = Math.Clamp(value, 0f, 1f);
                }
            }
        }

        public bool IsPlaying => !IsFinished && instance.State == SoundState.Playing;

        public virtual bool IsFinished => Gone || instance.State == SoundState.Stopped;

        public void Pause()
        {
            if (!Gone && instance.State == SoundState.Playing)
            {
                instance.Pause();
            }
        }

        public void Resume()
        {
            if (!Gone && instance.State == SoundState.Paused)
            {
                instance.Resume();
            }
        }

        public void Stop()
        {
            if (stopped)
            {
                return;
            }
            stopped = true;
            if (!instance.IsDisposed)
            {
                instance.Stop();
                instance.Dispose();
            }
            OnStopped();
        }

        protected virtual void OnStopped()
        {
        }
    }

    /// <summary>
    /// A clip played from its file: a few short buffers queued ahead, each refilled as OpenAL finishes it (MonoGame
    /// asks for more once a frame, on the game's thread).
    /// </summary>
    private sealed class StreamedVoice : Voice
    {
        /// <summary>Buffers queued ahead, a quarter second each: a second of sound, more than a scene's load takes.</summary>
        private const int Queued = 4;

        private readonly WavChunks source;
        private readonly DynamicSoundEffectInstance instance;
        private readonly byte[] chunk;
        private bool ended;

        public static StreamedVoice Start(WavChunks source, float volume)
        {
            var f = source.Format;
            DynamicSoundEffectInstance? instance = null;
            try
            {
                instance = new DynamicSoundEffectInstance(f.SampleRate, f.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
                var voice = new StreamedVoice(source, instance);
                instance.Volume = volume;
                instance.Play();
                return voice;
            }
            catch
            {
                // Too many voices, or the device gone: nothing of this voice is kept.
                instance?.Dispose();
                source.Dispose();
                throw;
            }
        }

        private StreamedVoice(WavChunks source, DynamicSoundEffectInstance instance) : base(instance)
        {
            this.source = source;
            this.instance = instance;
            var f = source.Format;
            chunk = new byte[Math.Max(f.BlockAlign, f.BytesPerSecond / 4 / f.BlockAlign * f.BlockAlign)];
            instance.BufferNeeded += (_, _) => Feed();
            for (var i = 0; i < Queued; i++)
            {
                Feed();
            }
        }

        private void Feed()
        {
            // Not through IsFinished: before it plays, a voice reads as stopped, and its first buffers go in then.
            if (ended || Gone)
            {
                return;
            }
            var n = source.Read(chunk);
            if (n == 0)
            {
                ended = true;
                return;
            }
            instance.SubmitBuffer(chunk, 0, n);
        }

        // Once the file has run out, the voice plays on silently until its last buffers are heard.
        public override bool IsFinished => base.IsFinished || (ended && instance.PendingBufferCount == 0);

        protected override void OnStopped() => source.Dispose();
    }

    /// <summary>A voice on a machine without sound: it "plays" for the clip's length so timing logic still holds.</summary>
    private sealed class SilentSound(AudioClip clip, float volume, bool loop) : IPlayingSound
    {
        private readonly Stopwatch played = Stopwatch.StartNew();
        private bool stopped;

        public float Volume { get; set; } = volume;

        public bool IsPlaying => !stopped && played.IsRunning && (loop || played.Elapsed.TotalSeconds < clip.Length);

        public void Pause() => played.Stop();

        public void Resume()
        {
            if (!stopped)
            {
                played.Start();
            }
        }

        public void Stop() => stopped = true;
    }
}
