using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// Draws a sprite at its object: the sprite's pixel rectangle placed around its pivot at
/// <see cref="Sprite.PixelsPerUnit"/> pixels per local unit, then moved, turned and scaled by the object's transform.
/// </summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    /// <summary>Tint multiplied into the sprite's pixels, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture left-right around the pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top-bottom around the pivot.</summary>
    public bool FlipY { get; set; }

    /// <summary>Size in local units to stretch the sprite to, instead of its pixel size / 100; null keeps the sprite's own.</summary>
    public Vector2? DrawSize { get; set; }

    /// <summary>
    /// Sprite pixels per local unit: 100 in world space; 1 under the battle field and UI roots, which are
    /// scaled 0.01 so that their contents are laid out in pixels.
    /// </summary>
    public float PixelsPerUnit { get; set; } = Sprite.PixelsPerUnit;

    /// <summary>The drawn rectangle in local units (minimum corner and size), y up, before flipping; null without a sprite.</summary>
    public RectF? LocalRect
    {
        get
        {
            if (sprite is not { } s)
            {
                return null;
            }
            var size = DrawSize ?? s.Size / (PixelsPerUnit > 0 ? PixelsPerUnit : Sprite.PixelsPerUnit);
            return new RectF(-s.Pivot.X * size.X, -s.Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    internal override void Emit(DrawList list, in Matrix3x2 localToDraw)
    {
        if (sprite is not { } s || !IsDrawable(s.Texture) || Color.A <= 0f || LocalRect is not { Width: > 0, Height: > 0 } r)
        {
            return;
        }
        // Only the stored part of the picture has pixels: the margins an atlas cut away are not drawn at all.
        var part = s.StoredPartOf(r);
        float x0 = part.X, x1 = part.XMax, y0 = part.Y, y1 = part.YMax;
        var uv = UvOf(s);
        // Mirroring moves the rectangle to the other side of the pivot and reads the texture backwards;
        // a negative uv extent makes the quad's corners take the far edge first.
        if (FlipX)
        {
            (x0, x1) = (-x1, -x0);
            uv = new RectF(uv.XMax, uv.Y, -uv.Width, uv.Height);
        }
        if (FlipY)
        {
            (y0, y1) = (-y1, -y0);
            uv = new RectF(uv.X, uv.YMax, uv.Width, -uv.Height);
        }
        AddRect(list, s.Texture, localToDraw, x0, y0, x1, y1, uv, Color);
    }
}
