namespace Palisade.Engine;

/// <summary>Plays clips; the host implements it over its sound library. (Being written.)</summary>
public interface IAudioBackend;

public sealed class NullAudioBackend : IAudioBackend;

public sealed class AudioSystem
{
    internal AudioSystem(World world, IAudioBackend backend)
    {
        World = world;
        Backend = backend;
    }

    public World World { get; }

    public IAudioBackend Backend { get; }
}
