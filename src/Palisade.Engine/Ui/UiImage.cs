using System.Numerics;

namespace Palisade.Engine;

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre, starting at <see cref="UiImage.FillOrigin"/>'s edge, clockwise.</summary>
    Radial360,
}

public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>Something with a fill amount 0..1 that fill animations drive.</summary>
public interface IFillTarget
{
    float FillAmount { get; set; }
}

/// <summary>
/// A picture widget: a textured rectangle with a fill amount (cool-down overlays, bars). The fill shows the
/// part <see cref="FillAmount"/> of the rectangle from <see cref="FillOrigin"/>; a full fill of a sprite with
/// borders draws nine slices whose corners keep their pixel size. Without a picture it draws a solid rectangle.
/// </summary>
public abstract class UiImage : UiWidget, IFillTarget
{
    private float fillAmount = 1f;

    /// <summary>0 draws nothing, 1 draws the whole picture.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public FillMethod FillMethod { get; set; }

    /// <summary>Edge the fill grows from. Horizontal fills read Left/Right, vertical Bottom/Top; a sweep starts at any edge's middle.</summary>
    public FillOrigin FillOrigin { get; set; }

    /// <summary>Grows from the opposite edge; a sweep turns counter-clockwise.</summary>
    public bool InvertFill { get; set; }

    /// <summary>What to draw: the texture (null for a solid colour), its uv rectangle and nine-slice borders.</summary>
    private protected abstract bool TryGetSource(out Texture? texture, out RectF uv, out Vector4 border);

    private protected override void Emit(LocalPainter p)
    {
        if (fillAmount <= 0f || !TryGetSource(out var texture, out var uv, out var border))
        {
            return;
        }
        var r = LocalRect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }
        if (fillAmount < 1f)
        {
            if (FillMethod == FillMethod.Radial360)
            {
                EmitRadial(p, texture, r, uv);
            }
            else
            {
                EmitLinear(p, texture, r, uv);
            }
        }
        else if (texture is not null && border != Vector4.Zero)
        {
            EmitSliced(p, texture, r, uv, border);
        }
        else
        {
            var part = StoredPartOf(r);
            p.Rect(texture, part.X, part.Y, part.XMax, part.YMax, uv);
        }
    }

    /// <summary>The part of <paramref name="r"/> the source's pixels cover: all of it unless an atlas trimmed the picture.</summary>
    private protected virtual RectF StoredPartOf(RectF r) => r;

    private static Vector2 UvAt(RectF r, RectF uv, float x, float y) =>
        new(uv.X + (x - r.X) / r.Width * uv.Width, uv.Y + (r.YMax - y) / r.Height * uv.Height);

    private static RectF UvOf(RectF r, RectF uv, float x0, float y0, float x1, float y1)
    {
        var tl = UvAt(r, uv, x0, y1);
        var br = UvAt(r, uv, x1, y0);
        return new RectF(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y);
    }

    private void EmitLinear(LocalPainter p, Texture? texture, RectF r, RectF uv)
    {
        float x0 = r.X, y0 = r.Y, x1 = r.XMax, y1 = r.YMax;
        if (FillMethod == FillMethod.Horizontal)
        {
            var fromRight = (FillOrigin is FillOrigin.Right or FillOrigin.Top) ^ InvertFill;
            var w = r.Width * fillAmount;
            if (fromRight)
            {
                x0 = x1 - w;
            }
            else
            {
                x1 = x0 + w;
            }
        }
        else
        {
            var fromTop = (FillOrigin is FillOrigin.Top or FillOrigin.Right) ^ InvertFill;
            var h = r.Height * fillAmount;
            if (fromTop)
            {
                y0 = y1 - h;
            }
            else
            {
                y1 = y0 + h;
            }
        }
        // The fill is a share of the whole picture; of a trimmed one only the stored part has pixels to show.
        var part = StoredPartOf(r);
        x0 = MathF.Max(x0, part.X);
        y0 = MathF.Max(y0, part.Y);
        x1 = MathF.Min(x1, part.XMax);
        y1 = MathF.Min(y1, part.YMax);
        p.Rect(texture, x0, y0, x1, y1, UvOf(part, uv, x0, y0, x1, y1));
    }

    private void EmitRadial(LocalPainter p, Texture? texture, RectF r, RectF uv)
    {
        var c = r.Center;
        var start = FillOrigin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Bottom => -MathF.PI / 2f,
            FillOrigin.Left => MathF.PI,
            _ => MathF.PI / 2f,
        };
        // Clockwise is a falling angle.
        var dir = InvertFill ? 1f : -1f;
        var sweep = fillAmount * 2f * MathF.PI;
        Span<(float Progress, Vector2 Point)> corners =
        [
            (0, new(r.XMax, r.YMax)),
            (0, new(r.X, r.YMax)),
            (0, new(r.X, r.Y)),
            (0, new(r.XMax, r.Y)),
        ];
        for (var i = 0; i < corners.Length; i++)
        {
            var d = corners[i].Point - c;
            var a = MathF.Atan2(d.Y, d.X);
            var progress = (a - start) * dir;
            progress %= 2f * MathF.PI;
            if (progress < 0)
            {
                progress += 2f * MathF.PI;
            }
            corners[i].Progress = progress;
        }
        corners.Sort(static (a, b) => a.Progress.CompareTo(b.Progress));

        Span<Vector2> pts = stackalloc Vector2[7];
        var n = 0;
        pts[n++] = c;
        pts[n++] = EdgePoint(r, c, start);
        foreach (var (progress, point) in corners)
        {
            if (progress > 0f && progress < sweep)
            {
                pts[n++] = point;
            }
        }
        pts[n++] = EdgePoint(r, c, start + dir * sweep);
        var part = StoredPartOf(r);
        if (part == r)
        {
            Span<Vector2> uvs = stackalloc Vector2[n];
            for (var i = 0; i < n; i++)
            {
                uvs[i] = UvAt(r, uv, pts[i].X, pts[i].Y);
            }
            p.Polygon(texture, pts[..n], uvs);
            return;
        }
        // A trimmed picture: each triangle of the fan, cut to the stored part.
        for (var i = 1; i + 1 < n; i++)
        {
            EmitClipped(p, texture, part, uv, pts[0], pts[i], pts[i + 1]);
        }
    }

    /// <summary>The triangle's part inside <paramref name="clip"/> (a convex polygon of up to seven corners), textured over the clip.</summary>
    private static void EmitClipped(LocalPainter p, Texture? texture, RectF clip, RectF uv, Vector2 a, Vector2 b, Vector2 c)
    {
        Span<Vector2> poly = stackalloc Vector2[8];
        Span<Vector2> next = stackalloc Vector2[8];
        poly[0] = a;
        poly[1] = b;
        poly[2] = c;
        var n = 3;
        for (var edge = 0; edge < 4 && n > 0; edge++)
        {
            // Keep what lies inside one side of the rectangle at a time.
            float Inside(Vector2 v) => edge switch
            {
                0 => v.X - clip.X,
                1 => clip.XMax - v.X,
                2 => v.Y - clip.Y,
                _ => clip.YMax - v.Y,
            };
            var m = 0;
            for (var i = 0; i < n; i++)
            {
                var cur = poly[i];
                var prev = poly[(i + n - 1) % n];
                float dc = Inside(cur), dp = Inside(prev);
                if ((dc >= 0) != (dp >= 0))
                {
                    next[m++] = Vector2.Lerp(prev, cur, dp / (dp - dc));
                }
                if (dc >= 0)
                {
                    next[m++] = cur;
                }
            }
            next[..m].CopyTo(poly);
            n = m;
        }
        if (n < 3)
        {
            return;
        }
        Span<Vector2> uvs = stackalloc Vector2[n];
        for (var i = 0; i < n; i++)
        {
            uvs[i] = UvAt(clip, uv, poly[i].X, poly[i].Y);
        }
        p.Polygon(texture, poly[..n], uvs);
    }

    /// <summary>Where a ray from the centre at <paramref name="angle"/> leaves the rectangle.</summary>
    private static Vector2 EdgePoint(RectF r, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(d.X) < 1e-6f ? float.PositiveInfinity : r.Width / 2f / MathF.Abs(d.X);
        var ty = MathF.Abs(d.Y) < 1e-6f ? float.PositiveInfinity : r.Height / 2f / MathF.Abs(d.Y);
        var p = c + d * MathF.Min(tx, ty);
        return Vector2.Clamp(p, new(r.X, r.Y), new(r.XMax, r.YMax));
    }

    private static void EmitSliced(LocalPainter p, Texture texture, RectF r, RectF uv, Vector4 border)
    {
        // Border is left, bottom, right, top in picture pixels; corners keep that size unless the widget is smaller.
        float l = border.X, b = border.Y, rt = border.Z, t = border.W;
        if (l + rt > r.Width && l + rt > 0)
        {
            var k = r.Width / (l + rt);
            l *= k;
            rt *= k;
        }
        if (b + t > r.Height && b + t > 0)
        {
            var k = r.Height / (b + t);
            b *= k;
            t *= k;
        }
        float tw = texture.Width, th = texture.Height;
        Span<float> xs = [r.X, r.X + l, r.XMax - rt, r.XMax];
        Span<float> ys = [r.Y, r.Y + b, r.YMax - t, r.YMax];
        Span<float> us = [uv.X, uv.X + border.X / tw, uv.XMax - border.Z / tw, uv.XMax];
        // v runs downwards: the bottom row of pixels is at the high end.
        Span<float> vs = [uv.YMax, uv.YMax - border.Y / th, uv.Y + border.W / th, uv.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var cell = new RectF(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
                p.Rect(texture, xs[col], ys[row], xs[col + 1], ys[row + 1], cell);
            }
        }
    }
}

/// <summary>A sprite by asset path (or set directly), tinted, optionally nine-sliced and filled.</summary>
public sealed class UiSprite : UiImage
{
    private string? spritePath;
    private Sprite? sprite;
    private bool resolved;

    /// <summary>Asset path such as "Textures/UI/button"; loaded on first use. A missing sprite draws nothing.</summary>
    public string? SpritePath
    {
        get => spritePath;
        set
        {
            if (value == spritePath && resolved)
            {
                return;
            }
            spritePath = value;
            sprite = null;
            resolved = false;
        }
    }

    /// <summary>The sprite drawn; setting it replaces the path.</summary>
    public Sprite? Sprite
    {
        get
        {
            Resolve();
            return sprite;
        }
        set
        {
            sprite = value;
            spritePath = value?.Path;
            resolved = true;
        }
    }

    /// <summary>Sets <see cref="UiWidget.Size"/> to the sprite's own pixel size.</summary>
    public void MakePixelPerfect()
    {
        if (Sprite is { } s)
        {
            Size = s.Size;
        }
    }

    protected override Vector2? NativeSize => Sprite?.Size;

    private protected override RectF StoredPartOf(RectF r) => Sprite is { } s ? s.StoredPartOf(r) : r;

    private void Resolve()
    {
        if (resolved)
        {
            return;
        }
        var store = GameObject?.World?.Assets ?? (World.HasCurrent ? World.Current.Assets : null);
        if (store is null || spritePath is null)
        {
            return;
        }
        sprite = store.LoadSprite(spritePath);
        resolved = true;
    }

    private protected override bool TryGetSource(out Texture? texture, out RectF uv, out Vector4 border)
    {
        uv = new RectF(0, 0, 1, 1);
        border = Vector4.Zero;
        texture = null;
        if (spritePath is null && sprite is null)
        {
            return true;
        }
        if (Sprite is not { } s)
        {
            return false;
        }
        texture = s.Texture;
        float tw = s.Texture.Width, th = s.Texture.Height;
        uv = new RectF(s.Rect.X / tw, s.Rect.Y / th, s.Rect.Width / tw, s.Rect.Height / th);
        border = s.Border;
        return true;
    }
}

/// <summary>
/// A whole picture (or the part <see cref="UvRect"/> of it) by asset path, tinted and filled; never sliced. A path
/// held in an atlas shows its own region of the atlas page, so <see cref="UvRect"/> is relative to the picture.
/// </summary>
public sealed class UiTexture : UiImage
{
    private string? texturePath;
    private Texture? texture;
    private RectF region;
    private bool resolved;

    /// <summary>Asset path such as "Textures/UI/Dialog/LevelComplete/victory"; a missing texture draws nothing.</summary>
    public string? TexturePath
    {
        get => texturePath;
        set
        {
            if (value == texturePath && resolved)
            {
                return;
            }
            texturePath = value;
            texture = null;
            resolved = false;
        }
    }

    /// <summary>The texture drawn from (an atlas page for a packed picture).</summary>
    public Texture? Texture
    {
        get
        {
            Resolve();
            return texture;
        }
        set
        {
            texture = value;
            texturePath = value?.Path;
            region = value is null ? default : new RectF(0, 0, value.Width, value.Height);
            resolved = true;
        }
    }

    /// <summary>The part of the picture shown, in 0..1 with the origin at the top-left.</summary>
    public RectF UvRect { get; set; } = new(0, 0, 1, 1);

    protected override Vector2? NativeSize => Texture is not null ? new Vector2(region.Width * UvRect.Width, region.Height * UvRect.Height) : null;

    private void Resolve()
    {
        if (resolved)
        {
            return;
        }
        var store = GameObject?.World?.Assets ?? (World.HasCurrent ? World.Current.Assets : null);
        if (store is null || texturePath is null)
        {
            return;
        }
        var sprite = store.LoadSprite(texturePath);
        texture = sprite?.Texture;
        region = sprite?.Rect ?? default;
        resolved = true;
    }

    private protected override bool TryGetSource(out Texture? tex, out RectF uv, out Vector4 border)
    {
        border = Vector4.Zero;
        uv = UvRect;
        tex = null;
        if (texturePath is null && texture is null)
        {
            uv = new RectF(0, 0, 1, 1);
            return true;
        }
        tex = Texture;
        if (tex is null || tex.Width <= 0 || tex.Height <= 0)
        {
            return false;
        }
        float tw = tex.Width, th = tex.Height;
        uv = new RectF(
            (region.X + UvRect.X * region.Width) / tw,
            (region.Y + UvRect.Y * region.Height) / th,
            UvRect.Width * region.Width / tw,
            UvRect.Height * region.Height / th);
        return true;
    }
}
