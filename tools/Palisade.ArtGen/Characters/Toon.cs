/*
 * Builds vector paths and paints them with the shared cartoon shading. The path builders return a
 * new SKPath that the caller owns, and the drawing methods only read the path they get, so the
 * usual pattern is to build with using, draw, and let it go. Rig.Render makes one DrawCtx per call
 * and sets its Light before each part's callback, which is what lets Shape place its bands for a
 * rotated or mirrored part. Outlines are multiplied by Ink, while Line and Stroke use the width
 * exactly as given.
 */
using SkiaSharp;

namespace Palisade.ArtGen.Characters;

/// <summary>The cartoon look shared by every character: flat fill, one highlight and one shade band, dark outline.</summary>
public static class Toon
{
    /// <summary>
    /// Takes 0xRRGGBB and gives an opaque colour: 0xc98a3c becomes (201, 138, 60). Bits above the
    /// lowest 24 are dropped by the byte casts.
    /// </summary>
    public static SKColor Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>
    /// Blends each channel in a straight line, alpha included. Keep t within 0..1, since it is not
    /// clamped and a channel could leave the byte range. Example: 201 towards 244 at 0.3 is 213.9,
    /// rounded to 214.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Multiplies the alpha the colour already has instead of replacing it: alpha 90 with a = 0.5
    /// gives 45.
    /// </summary>
    public static SKColor WithAlpha(SKColor c, float a) => c.WithAlpha((byte)Math.Round(c.Alpha * Math.Clamp(a, 0f, 1f)));

    /// <summary>Fills a shape in local part space; light is the unit vector towards the light in that space.</summary>
    public static void Shape(DrawCtx d, SKPath path, SKColor baseColor, float band = 1f, bool outline = true, float outlineWidth = 2.4f)
    {
        // The order matters: base fill, then highlight, then shade, then the outline, which covers
        // the outer edges of both bands.
        var c = d.Canvas;
        using var fill = new SKPaint { IsAntialias = true, Color = baseColor, Style = SKPaintStyle.Fill };
        c.DrawPath(path, fill);
        if (band > 0)
        {
            // With light (-0.6, -0.8) and band 1, the highlight copy moves by (1.92, 2.56), down
            // and right. Cutting it out of the shape leaves a thin crescent along the upper left
            // edge.
            var lx = d.Light.X;
            var ly = d.Light.Y;
            using (var away = new SKPath(path))
            {
                away.Offset(-lx * 3.2f * band, -ly * 3.2f * band);
                using var hi = path.Op(away, SKPathOp.Difference);
                // Op returns null when the path operation fails; the shape then simply goes
                // without this band.
                if (hi is not null)
                {
                    fill.Color = Mix(baseColor, d.Style.HighlightTint, 0.38f);
                    c.DrawPath(hi, fill);
                }
            }
            using (var toward = new SKPath(path))
            {
                // The shade works the other way round: the copy moves towards the light by 5.5
                // units, so the crescent that remains is on the far side and wider than the
                // highlight.
                toward.Offset(lx * 5.5f * band, ly * 5.5f * band);
                using var sh = path.Op(toward, SKPathOp.Difference);
                if (sh is not null)
                {
                    fill.Color = Mix(baseColor, d.Style.ShadeTint, 0.34f);
                    c.DrawPath(sh, fill);
                }
            }
        }
        if (outline)
        {
            // The stroke is centred on the path, so half its width lies outside the shape and
            // neighbouring shapes need room for it.
            using var stroke = new SKPaint
            {
                IsAntialias = true, Color = d.Style.Outline, Style = SKPaintStyle.Stroke,
                StrokeWidth = outlineWidth * d.Ink, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
            };
            c.DrawPath(path, stroke);
        }
    }

    /// <summary>A flat detail (no bands), with or without outline.</summary>
    public static void Flat(DrawCtx d, SKPath path, SKColor color, bool outline = false, float outlineWidth = 2f)
    {
        using var fill = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };
        d.Canvas.DrawPath(path, fill);
        if (outline)
        {
            using var stroke = new SKPaint { IsAntialias = true, Color = d.Style.Outline, Style = SKPaintStyle.Stroke, StrokeWidth = outlineWidth * d.Ink, StrokeJoin = SKStrokeJoin.Round };
            d.Canvas.DrawPath(path, stroke);
        }
    }

    /// <summary>
    /// The width is not multiplied by Ink, so these lines get thinner with the rig, unlike
    /// outlines. Round caps extend each end by half the width.
    /// </summary>
    public static void Line(DrawCtx d, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var p = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
        d.Canvas.DrawLine(x0, y0, x1, y1, p);
    }

    /// <summary>A line with the outline colour around it, for ropes, strings and thin shafts.</summary>
    public static void OutlinedLine(DrawCtx d, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        // The wider outline must go first, as the coloured line then covers its middle and leaves
        // 1.2 * Ink showing on each side. A width of 3.2 at Ink 1 needs an outline line of 5.6.
        Line(d, x0, y0, x1, y1, d.Style.Outline, width + 2.4f * d.Ink);
        Line(d, x0, y0, x1, y1, color, width);
    }

    /// <summary>A limb segment from (0,0) down to (0,len), tapering from w0 to w1.</summary>
    public static SKPath Limb(float len, float w0, float w1)
    {
        var b = new SKPathBuilder();
        var r0 = w0 / 2;
        var r1 = w1 / 2;
        b.MoveTo(-r0, 0);
        // Half a turn clockwise from the left point passes over the top to (r0, 0). The second arc
        // does the same around the bottom, so the caps reach beyond the joints: Limb(20, 10, 6)
        // spans y from -5 to 23.
        b.ArcTo(new SKRect(-r0, -r0, r0, r0), 180, 180, false);
        b.LineTo(r1, len);
        b.ArcTo(new SKRect(-r1, len - r1, r1, len + r1), 0, 180, false);
        b.Close();
        return b.Detach();
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var b = new SKPathBuilder();
        b.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), SKPathDirection.Clockwise);
        return b.Detach();
    }

    public static SKPath Circle(float cx, float cy, float r) => Oval(cx, cy, r, r);

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r, SKPathDirection.Clockwise);
        return b.Detach();
    }

    /// <summary>
    /// Takes x, y pairs and needs at least one; a leftover single value at the end is ignored.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var b = new SKPathBuilder();
        b.MoveTo(xy[0], xy[1]);
        for (var i = 2; i + 1 < xy.Length; i += 2)
        {
            b.LineTo(xy[i], xy[i + 1]);
        }
        b.Close();
        return b.Detach();
    }

    /// <summary>A closed shape through the points with rounded corners (quadratic through midpoints).</summary>
    public static SKPath Blob(params float[] xy)
    {
        var n = xy.Length / 2;
        var b = new SKPathBuilder();
        // Indexes wrap around, so the last step (i = n) bends round point 0 and ends at M(0),
        // where the path began.
        SKPoint P(int i) => new(xy[(i % n) * 2], xy[(i % n) * 2 + 1]);
        SKPoint M(int i) => new((P(i).X + P(i + 1).X) / 2, (P(i).Y + P(i + 1).Y) / 2);
        b.MoveTo(M(0));
        for (var i = 1; i <= n; i++)
        {
            b.QuadTo(P(i), M(i));
        }
        b.Close();
        return b.Detach();
    }

    /// <summary>An open or closed curve: M, then quadratic segments (cx, cy, x, y) from the list.</summary>
    public static SKPath Curve(bool close, float x0, float y0, params float[] q)
    {
        var b = new SKPathBuilder();
        b.MoveTo(x0, y0);
        // Only full groups of four are used; up to three leftover values are ignored.
        for (var i = 0; i + 3 < q.Length; i += 4)
        {
            b.QuadTo(q[i], q[i + 1], q[i + 2], q[i + 3]);
        }
        if (close)
        {
            b.Close();
        }
        return b.Detach();
    }

    public static SKPath Union(params SKPath[] paths)
    {
        // Starts from a copy, so the caller keeps ownership of all inputs and must also dispose
        // the result. At least one path is required.
        var result = new SKPath(paths[0]);
        for (var i = 1; i < paths.Length; i++)
        {
            // If an operation fails, the shape built so far is kept and that input is left out.
            // The reference check then prevents disposing the path that is still in use.
            var next = result.Op(paths[i], SKPathOp.Union) ?? result;
            if (!ReferenceEquals(next, result))
            {
                result.Dispose();
            }
            result = next;
        }
        return result;
    }

    public static void Stroke(DrawCtx d, SKPath path, SKColor color, float width)
    {
        using var p = new SKPaint { IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        d.Canvas.DrawPath(path, p);
    }

    /// <summary>Soft ground shadow, drawn in canvas space.</summary>
    public static void GroundShadow(SKCanvas c, float cx, float cy, float rx, float ry, float alpha)
    {
        // Rig.Render draws the shadow before it opens the layer that fades the body, so the fade
        // has to be applied here: full alpha gives 95 and half gives 48.
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Color = new SKColor(20, 14, 24, (byte)Math.Round(95 * Math.Clamp(alpha, 0, 1))),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3.5f),
        };
        c.DrawOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), paint);
    }
}

/// <summary>Colours shared by one family of characters.</summary>
public sealed record ToonStyle(SKColor Outline, SKColor HighlightTint, SKColor ShadeTint)
{
    public static ToonStyle Warm { get; } = new(Toon.Hex(0x2a170f), Toon.Hex(0xfff2d0), Toon.Hex(0x5a1c20));

    public static ToonStyle Sickly { get; } = new(Toon.Hex(0x1a1822), Toon.Hex(0xe4f5d8), Toon.Hex(0x3a2450));
}

/// <summary>What a part's draw callback gets: the canvas in part space, the light in part space, and the pose.</summary>
public sealed class DrawCtx(SKCanvas canvas, ToonStyle style, Pose pose)
{
    public SKCanvas Canvas { get; } = canvas;

    public ToonStyle Style { get; } = style;

    public Pose Pose { get; } = pose;

    /// <summary>
    /// In the part's own space, already turned back by the bone's rotation. It changes for every
    /// part, so read it while drawing and do not store it.
    /// </summary>
    public SKPoint Light { get; set; }

    /// <summary>Outline widths are multiplied by this, so a rig drawn small still gets a stroke of about 2 px.</summary>
    public float Ink { get; init; } = 1;

    /// <summary>
    /// Free pose values are optional: a name the pose does not set gives the fallback, so a part
    /// still draws at rest.
    /// </summary>
    public float P(string name, float fallback = 0) => Pose.P.TryGetValue(name, out var v) ? v : fallback;
}
