using System.Numerics;
using Palisade.Engine;

namespace Palisade.Desktop;

/// <summary>
/// Fits the 1280x720 design frame into a window of any size, keeping the aspect ratio; the rest is bars.
/// Window points are pixels with the origin top-left, as the OS reports the mouse.
/// </summary>
public readonly record struct Letterbox(int WindowWidth, int WindowHeight)
{
    public float Scale => WindowWidth <= 0 || WindowHeight <= 0
        ? 0
        : MathF.Min(WindowWidth / Camera.DesignWidth, WindowHeight / Camera.DesignHeight);

    /// <summary>Where the design frame lands in the window: x, y, width, height in whole pixels.</summary>
    public (int X, int Y, int Width, int Height) Viewport
    {
        get
        {
            var w = (int)MathF.Round(Camera.DesignWidth * Scale);
            var h = (int)MathF.Round(Camera.DesignHeight * Scale);
            return ((WindowWidth - w) / 2, (WindowHeight - h) / 2, w, h);
        }
    }

    /// <summary>A window point in design pixels (origin top-left), or null when it falls in a bar.</summary>
    public Vector2? ToDesign(Vector2 window)
    {
        var (x, y, w, h) = Viewport;
        if (w == 0 || h == 0 || window.X < x || window.Y < y || window.X >= x + w || window.Y >= y + h)
        {
            return null;
        }
        return new Vector2((window.X - x) * Camera.DesignWidth / w, (window.Y - y) * Camera.DesignHeight / h);
    }

    /// <summary>Like <see cref="ToDesign"/> but pulls a point in a bar onto the frame's nearest edge.</summary>
    public Vector2 ToDesignClamped(Vector2 window)
    {
        var (x, y, w, h) = Viewport;
        if (w == 0 || h == 0)
        {
            return Vector2.Zero;
        }
        var d = new Vector2((window.X - x) * Camera.DesignWidth / w, (window.Y - y) * Camera.DesignHeight / h);
        return Vector2.Clamp(d, Vector2.Zero, new Vector2(Camera.DesignWidth, Camera.DesignHeight));
    }

    /// <summary>Design pixels with the origin top-left to the engine's screen points (origin bottom-left, y up).</summary>
    public static Vector2 ToScreen(Vector2 design) => new(design.X, Camera.DesignHeight - design.Y);
}
