using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// An orthographic camera looking down -z at the xy plane. It sees objects whose layer is in
/// <see cref="CullingMask"/>; cameras draw in ascending <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Component
{
    public const float DesignWidth = 1280f;
    public const float DesignHeight = 720f;

    public float Depth { get; set; }

    /// <summary>Bit per layer; all layers by default.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Half the visible height in world units (3.6 shows 720 design pixels at 100 px per unit).</summary>
    public float OrthographicSize { get; set; } = 3.6f;

    /// <summary>Cleared to this colour first when set; null keeps what earlier cameras drew.</summary>
    public Color? BackgroundColor { get; set; }

    /// <summary>Design pixels per world unit for this camera.</summary>
    public float PixelsPerUnit => DesignHeight / 2f / OrthographicSize;

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>Maps world positions to draw-list coordinates (design pixels, origin top-left, y down).</summary>
    public Matrix3x2 WorldToDrawMatrix
    {
        get
        {
            var c = Transform.Position;
            var ppu = PixelsPerUnit;
            return new Matrix3x2(
                ppu, 0,
                0, -ppu,
                DesignWidth / 2 - c.X * ppu, DesignHeight / 2 + c.Y * ppu);
        }
    }

    protected internal override void OnEnable()
    {
        if (GameObject.World is { } w)
        {
            RenderRegistry.Of(w).Add(this);
        }
    }

    protected internal override void OnDisable()
    {
        if (GameObject.World is { } w)
        {
            RenderRegistry.Of(w).Remove(this);
        }
    }

    /// <summary>Screen point (design pixels, origin bottom-left) to world position at z = 0.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = Transform.Position;
        return new Vector3(
            c.X + (screen.X - DesignWidth / 2) / PixelsPerUnit,
            c.Y + (screen.Y - DesignHeight / 2) / PixelsPerUnit,
            0);
    }

    /// <summary>World position to screen point (design pixels, origin bottom-left).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        return new Vector2(
            DesignWidth / 2 + (world.X - c.X) * PixelsPerUnit,
            DesignHeight / 2 + (world.Y - c.Y) * PixelsPerUnit);
    }

    /// <summary>World position to draw-list coordinates (design pixels, origin top-left, y down).</summary>
    public Vector2 WorldToDraw(Vector2 world)
    {
        var c = Transform.Position;
        return new Vector2(
            DesignWidth / 2 + (world.X - c.X) * PixelsPerUnit,
            DesignHeight / 2 - (world.Y - c.Y) * PixelsPerUnit);
    }
}
