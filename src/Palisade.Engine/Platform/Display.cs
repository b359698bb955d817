namespace Palisade.Engine;

/// <summary>The game's window: fullscreen or not, and its size in screen pixels.</summary>
public interface IDisplay
{
    bool IsFullScreen { get; }

    /// <summary>Client area in screen pixels, as the window reports it.</summary>
    (int Width, int Height) WindowSize { get; }

    void SetFullScreen(bool on);
}
