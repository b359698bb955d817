using Palisade.Engine;

namespace Palisade.Game.Core;

/// <summary>
/// Persistent music and sound player. Music loops on the first audio source, sounds overlap on the second;
/// the player's two switches are stored ("isSoundOn", "isBackgroundMusicOn", 1 = on) and mute at the next step.
/// Beside them the two volumes ("soundVolume", "musicVolume", percent) scale what each source plays.
/// </summary>
public sealed class AudioController : Behaviour
{
    public const string MusicFolder = "Audios/Musics/";
    public const string SoundFolder = "Audios/Sounds/";

    public AudioSource? audioSource_Background;
    public AudioSource? audioSource_OneShot;
    public float volumne = 1f;
    public bool isSoundOn = true;

    private readonly Dictionary<string, AudioClip> clipsByName = new(StringComparer.Ordinal);
    public bool isBackgroundMusicOn = true;

    public const string soundVolumeKey = "soundVolume";
    public const string musicVolumeKey = "musicVolume";

    /// <summary>The player's volumes, 0 to 1.</summary>
    public float soundVolume = 1f;
    public float musicVolume = 1f;

    private float musicBaseVolume = 1f;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        Master.Audio ??= this;
        var sources = GameObject.GetComponents<AudioSource>();
        audioSource_Background ??= sources.ElementAtOrDefault(0);
        audioSource_OneShot ??= sources.ElementAtOrDefault(1);
        ReadSetting();
    }

    protected override void Update()
    {
        if (audioSource_Background.Alive())
        {
            audioSource_Background!.Mute = !isBackgroundMusicOn;
        }
        if (audioSource_OneShot.Alive())
        {
            audioSource_OneShot!.Mute = !isSoundOn;
        }
    }

    public void ReadSetting()
    {
        var settings = World.Settings;
        isSoundOn = settings.GetInt("isSoundOn", 1) == 1;
        isBackgroundMusicOn = settings.GetInt("isBackgroundMusicOn", 1) == 1;
        soundVolume = Percent(settings.GetInt(soundVolumeKey, 100));
        musicVolume = Percent(settings.GetInt(musicVolumeKey, 100));
    }

    /// <summary>A stored percent outside 0..100 (a hand-edited file) is held to the range.</summary>
    private static float Percent(int value) => Math.Clamp(value, 0, 100) / 100f;

    /// <summary>Sets and stores the sound volume (0 to 1); sounds from now on play at it.</summary>
    public void SetSoundVolume(float value)
    {
        soundVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
        World.Settings.SetInt(soundVolumeKey, (int)MathF.Round(soundVolume * 100));
        World.Settings.Save();
    }

    /// <summary>Sets and stores the music volume (0 to 1); the music playing changes at once.</summary>
    public void SetMusicVolume(float value)
    {
        musicVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
        World.Settings.SetInt(musicVolumeKey, (int)MathF.Round(musicVolume * 100));
        World.Settings.Save();
        if (audioSource_Background.Alive())
        {
            audioSource_Background!.Volume = musicBaseVolume * musicVolume;
        }
    }

    public void PlayBackgroundMusic(string musicName, float thisVolumne = -1, bool startAgainIfPlaying = false)
    {
        var source = audioSource_Background;
        if (!source.Alive())
        {
            return;
        }
        if (!startAgainIfPlaying && source!.IsPlaying && source.Clip?.Name == musicName)
        {
            return;
        }
        var clip = World.Assets.LoadClip(MusicFolder + musicName);
        if (clip is null)
        {
            return;
        }
        source!.Clip = clip;
        source.Loop = true;
        musicBaseVolume = thisVolumne == -1 ? volumne : thisVolumne;
        source.Volume = musicBaseVolume * musicVolume;
        source.Play();
    }

    public void StopBackgroundMusic() => audioSource_Background?.Stop();

    public void PlaySound(string soundName, float thisVolumne = -1)
    {
        // A sound plays many times a second in a battle: its path is made once per name.
        if (soundName is null || !clipsByName.TryGetValue(soundName, out var clip))
        {
            clip = World.Assets.LoadClip(SoundFolder + soundName);
            if (clip is not null && soundName is not null)
            {
                clipsByName[soundName] = clip;
            }
        }
        if (clip is null || !audioSource_OneShot.Alive())
        {
            return;
        }
        audioSource_OneShot!.PlayOneShot(clip, (thisVolumne == -1 ? volumne : thisVolumne) * soundVolume);
    }

    /// <summary>Cuts every sound still playing: the one-shot source is switched off and on again.</summary>
    public void StopSound()
    {
        if (audioSource_OneShot.Alive())
        {
            audioSource_OneShot!.Enabled = false;
            audioSource_OneShot.Enabled = true;
        }
    }

    public void ToggleSound() => SetSound(!isSoundOn);

    public void TurnOnSound() => SetSound(true);

    public void TurnOffSound() => SetSound(false);

    public void ToggleBackgroundMusic() => SetMusic(!isBackgroundMusicOn);

    public void TurnOnBackgroundMusic() => SetMusic(true);

    public void TurnOffBackgroundMusic() => SetMusic(false);

    private void SetSound(bool on)
    {
        isSoundOn = on;
        World.Settings.SetInt("isSoundOn", on ? 1 : 0);
        World.Settings.Save();
    }

    private void SetMusic(bool on)
    {
        isBackgroundMusicOn = on;
        World.Settings.SetInt("isBackgroundMusicOn", on ? 1 : 0);
        World.Settings.Save();
    }
}
