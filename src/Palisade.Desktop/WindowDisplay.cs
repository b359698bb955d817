using Microsoft.Xna.Framework;
using Palisade.Engine;

namespace Palisade.Desktop;

/// <summary>
/// The MonoGame window as the game's display: fullscreen (borderless, no mode switch) or a window, and the
/// window's size and mode kept in the settings store so the next run opens the same way.
/// </summary>
public sealed class WindowDisplay : IDisplay
{
    public const string FullScreenKey = "windowFullScreen";
    public const string WidthKey = "windowWidth";
    public const string HeightKey = "windowHeight";

    /// <summary>A stored size outside this range (a hand-edited file, a screen gone) is not used.</summary>
    public const int MinSide = 320;
    public const int MaxSide = 8192;

    private readonly GraphicsDeviceManager graphics;
    private readonly GameWindow window;
    private readonly World world;

    public WindowDisplay(GraphicsDeviceManager graphics, GameWindow window, World world)
    {
        this.graphics = graphics;
        this.window = window;
        this.world = world;
    }

    public bool IsFullScreen => graphics.IsFullScreen;

    public (int Width, int Height) WindowSize => (window.ClientBounds.Width, window.ClientBounds.Height);

    /// <summary>Before the window opens: the size and mode of the last run, when they are usable.</summary>
    public void ApplyStored()
    {
        var settings = world.Settings;
        var w = settings.GetInt(WidthKey, 0);
        var h = settings.GetInt(HeightKey, 0);
        if (w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide)
        {
            graphics.PreferredBackBufferWidth = w;
            graphics.PreferredBackBufferHeight = h;
        }
        else if (settings.HasKey(WidthKey))
        {
            world.Log.Warning($"Window: stored size {w}x{h} is not usable; opening at {graphics.PreferredBackBufferWidth}x{graphics.PreferredBackBufferHeight}");
        }
        graphics.HardwareModeSwitch = false;
        graphics.IsFullScreen = settings.GetInt(FullScreenKey, 0) == 1;
    }

    public void SetFullScreen(bool on)
    {
        if (on == graphics.IsFullScreen)
        {
            return;
        }
        if (on)
        {
            RememberWindowSize();
        }
        graphics.HardwareModeSwitch = false;
        graphics.IsFullScreen = on;
        if (!on)
        {
            var settings = world.Settings;
            graphics.PreferredBackBufferWidth = Math.Clamp(settings.GetInt(WidthKey, (int)Camera.DesignWidth), MinSide, MaxSide);
            graphics.PreferredBackBufferHeight = Math.Clamp(settings.GetInt(HeightKey, (int)Camera.DesignHeight), MinSide, MaxSide);
        }
        graphics.ApplyChanges();
        world.Settings.SetInt(FullScreenKey, on ? 1 : 0);
        world.Settings.Save();
        world.Log.Info($"Window: {(on ? "fullscreen" : "window")} {WindowSize.Width}x{WindowSize.Height}");
    }

    /// <summary>The window's own size (never the fullscreen one), for the next run.</summary>
    public void RememberWindowSize()
    {
        if (graphics.IsFullScreen)
        {
            return;
        }
        var (w, h) = WindowSize;
        if (w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide)
        {
            world.Settings.SetInt(WidthKey, w);
            world.Settings.SetInt(HeightKey, h);
        }
    }
}
