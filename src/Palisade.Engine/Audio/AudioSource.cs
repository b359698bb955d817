namespace Palisade.Engine;

/// <summary>
/// Plays clips from an object: one main voice (<see cref="Play"/>, used for looping music) plus any number
/// of overlapping one-shots (<see cref="PlayOneShot"/>, used for sounds). Mute keeps voices running at
/// volume 0, so switching music back on continues where it was.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<(IPlayingSound Voice, float Scale)> oneShots = [];
    private IPlayingSound? voice;
    private float volume = 1;
    private bool mute;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1, applied to running voices at once.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            ApplyVolumes();
        }
    }

    /// <summary>Whether <see cref="Play"/> loops; read when the main voice starts.</summary>
    public bool Loop { get; set; }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolumes();
        }
    }

    /// <summary>The main voice is playing (one-shots do not count; see <see cref="VoiceCount"/>).</summary>
    public bool IsPlaying => voice?.IsPlaying == true;

    public bool IsPaused { get; private set; }

    /// <summary>Voices of this source still sounding or paused: the main one and the one-shots.</summary>
    public int VoiceCount
    {
        get
        {
            Prune();
            return oneShots.Count + (voice is null ? 0 : 1);
        }
    }

    private float EffectiveVolume => mute ? 0 : volume;

    /// <summary>Starts <see cref="Clip"/> from the beginning, replacing the main voice if it was playing.</summary>
    public void Play()
    {
        StopMain();
        if (Clip is null)
        {
            GameObject?.World?.Log.Warning($"AudioSource on '{GameObject?.Name}' has no clip to play");
            return;
        }
        if (!CanPlay("Play"))
        {
            return;
        }
        UnPauseOthers();
        voice = World.Audio.Start(Clip, EffectiveVolume, Loop);
        World.Audio.Track(this);
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever this source is already playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        if (clip is null)
        {
            GameObject?.World?.Log.Warning($"AudioSource on '{GameObject?.Name}' was asked to play a missing clip");
            return;
        }
        if (!CanPlay("PlayOneShot"))
        {
            return;
        }
        Prune();
        var scale = float.IsNaN(volumeScale) ? 0 : Math.Max(0, volumeScale);
        var v = World.Audio.Start(clip, Math.Clamp(EffectiveVolume * scale, 0, 1), false);
        if (v is not null)
        {
            oneShots.Add((v, scale));
        }
        World.Audio.Track(this);
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        foreach (var (v, _) in oneShots)
        {
            v.Stop();
            v.Release();
        }
        oneShots.Clear();
        IsPaused = false;
    }

    public void Pause()
    {
        if (IsPaused)
        {
            return;
        }
        IsPaused = true;
        voice?.Pause();
        foreach (var (v, _) in oneShots)
        {
            v.Pause();
        }
    }

    public void UnPause()
    {
        if (!IsPaused)
        {
            return;
        }
        IsPaused = false;
        voice?.Resume();
        UnPauseOthers();
    }

    // A disabled or switched-off source falls silent, as a player would expect of a hidden object.
    protected internal override void OnDisable() => Stop();

    internal override void OnMarkedDestroyed()
    {
        Stop();
        GameObject?.World?.Audio.Untrack(this);
    }

    private bool CanPlay(string what)
    {
        if (IsDestroyed || GameObject?.World is null || !IsActiveAndEnabled)
        {
            GameObject?.World?.Log.Warning($"AudioSource.{what} ignored: '{GameObject?.Name}' is inactive or destroyed");
            return false;
        }
        return true;
    }

    private void UnPauseOthers()
    {
        IsPaused = false;
        foreach (var (v, _) in oneShots)
        {
            v.Resume();
        }
    }

    private void StopMain()
    {
        if (voice is { } v)
        {
            v.Stop();
            v.Release();
        }
        voice = null;
    }

    private void Prune()
    {
        if (IsPaused)
        {
            return;
        }
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (!oneShots[i].Voice.IsPlaying)
            {
                Drop(oneShots[i].Voice);
                oneShots.RemoveAt(i);
            }
        }
        if (voice is { IsPlaying: false } ended)
        {
            Drop(ended);
            voice = null;
        }
    }

    // An ended voice is let go; one that is not playing while this source is not paused was paused by someone
    // else, and is stopped rather than left behind in the backend for good.
    private static void Drop(IPlayingSound v)
    {
        v.Stop();
        v.Release();
    }

    private void ApplyVolumes()
    {
        var v = EffectiveVolume;
        if (voice is not null)
        {
            voice.Volume = v;
        }
        foreach (var (shot, scale) in oneShots)
        {
            shot.Volume = Math.Clamp(v * scale, 0, 1);
        }
    }
}
