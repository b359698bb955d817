namespace Palisade.Engine;

/// <summary>
/// The world's audio: the backend, and every source that has voices, so a destroyed object never leaves a
/// sound running and the host can silence everything at once.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> sources = [];
    private readonly HashSet<string> failedClips = new(StringComparer.Ordinal);

    internal AudioSystem(World world, IAudioBackend backend)
    {
        World = world;
        Backend = backend;
        (backend as NullAudioBackend)?.BindClock(world.Clock);
    }

    public World World { get; }

    public IAudioBackend Backend { get; }

    public bool IsAvailable => Backend.IsAvailable;

    /// <summary>Live sources that have played at least once, in the order they first played.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Stops every source's voices and anything else the backend still plays.</summary>
    public void StopAll()
    {
        foreach (var s in sources.ToArray())
        {
            s.Stop();
        }
        try
        {
            Backend.StopAll();
        }
        catch (Exception e)
        {
            World.Log.Error($"Audio backend failed to stop all sounds: {e.Message}");
        }
    }

    internal void Track(AudioSource source)
    {
        if (!sources.Contains(source))
        {
            sources.Add(source);
        }
    }

    internal void Untrack(AudioSource source) => sources.Remove(source);

    /// <summary>Starts a voice; a backend failure is logged once per clip and yields no voice.</summary>
    internal IPlayingSound? Start(AudioClip clip, float volume, bool loop)
    {
        try
        {
            return Backend.Play(clip, volume, loop);
        }
        catch (Exception e)
        {
            if (failedClips.Add(clip.Path))
            {
                World.Log.Error($"Audio clip '{clip.Path}' could not be played: {e.Message}");
            }
            return null;
        }
    }
}
