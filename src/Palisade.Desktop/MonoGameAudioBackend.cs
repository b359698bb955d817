using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using Palisade.Engine;

namespace Palisade.Desktop;

/// <summary>
/// Sound through MonoGame's SoundEffect (OpenAL). The device is opened on first use; if that fails
/// for any reason the backend says so once in the log and plays silence from then on.
/// Clips are decoded once and kept in <see cref="AudioClip.Native"/>.
/// </summary>
public sealed class MonoGameAudioBackend(Log log) : IAudioBackend, IDisposable
{
    private readonly List<Voice> voices = [];
    private bool? available;

    public bool IsAvailable => EnsureDevice();

    public IPlayingSound Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!EnsureDevice())
        {
            return new SilentSound(clip, volume, loop);
        }
        var effect = clip.Native as SoundEffect ?? Decode(clip);
        SoundEffectInstance instance;
        try
        {
            instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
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
        var voice = new Voice(instance);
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

    private sealed class Voice(SoundEffectInstance instance) : IPlayingSound
    {
        private bool stopped;

        public float Volume
        {
            get => stopped ? 0 : instance.Volume;
            set
            {
                if (!stopped)
                {
                    instance.Volume = Math.Clamp(value, 0f, 1f);
                }
            }
        }

        public bool IsPlaying => !stopped && instance.State == SoundState.Playing;

        public bool IsFinished => stopped || instance.State == SoundState.Stopped;

        public void Pause()
        {
            if (!stopped && instance.State == SoundState.Playing)
            {
                instance.Pause();
            }
        }

        public void Resume()
        {
            if (!stopped && instance.State == SoundState.Paused)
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
            instance.Stop();
            instance.Dispose();
        }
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
