/*
 * Provides the drawing primitives for generated pictures: colour mixing, paints, closed paths,
 * gradients, text and bitmaps. A caller makes a bitmap with NewBitmap, draws on it through its own
 * SKCanvas, often by building a path and passing it to Shape, then hands the bitmap to Save, which
 * writes and disposes it. Paints and paths returned from here belong to the caller, who must
 * dispose them. The only state that changes is the pair of typefaces, so LoadFonts has to run
 * before Text if pictures are to use the game's fonts.
 */
using SkiaSharp;

namespace Palisade.ArtGen.Common;

/// <summary>Shared drawing rules: dark outline, flat base, one light band, one shade band, light from the top left.</summary>
public static class Art
{
    public static readonly SKColor Ink = new(34, 24, 20);

    private static SKTypeface? bold;
    private static SKTypeface? regular;

    /// <summary>
    /// Fonts come from the repository's assets/Fonts, whatever the output folder, so text in pictures matches
    /// the game's labels and a run into another folder writes the same bytes.
    /// </summary>
    public static void LoadFonts(string fontsDir)
    {
        // The first successful load wins: a later call returns here even if it names another
        // folder.
        if (bold is not null)
        {
            return;
        }
        var b = Path.Combine(fontsDir, "main-bold.ttf");
        var r = Path.Combine(fontsDir, "main.ttf");
        // Both files are checked before either is loaded, so a missing regular face cannot leave
        // bold set and make the next call return early.
        if (!File.Exists(b) || !File.Exists(r))
        {
            throw new FileNotFoundException($"The game's fonts are missing from {fontsDir}; text in pictures would not match");
        }
        bold = SKTypeface.FromFile(b);
        regular = SKTypeface.FromFile(r);
    }

    /// <summary>
    /// Before LoadFonts this falls back to the platform's default face, so text would then depend
    /// on the machine.
    /// </summary>
    public static SKTypeface Bold => bold ?? SKTypeface.Default;

    public static SKTypeface Regular => regular ?? SKTypeface.Default;

    /// <summary>
    /// The caller owns the result until it passes it to Save or Shrink, which dispose it.
    /// </summary>
    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        Color = c,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = w,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// Interpolates each channel, alpha included. Clamping t keeps every result between the two
    /// input bytes, so the casts cannot overflow. From 34 to 234 at t 0.25 gives 84.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
            (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
            (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// The white target takes the alpha of c, so a translucent colour gets lighter without getting
    /// more opaque. Dark does the same with black.
    /// </summary>
    public static SKColor Light(SKColor c, float t = 0.35f) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    public static SKColor Dark(SKColor c, float t = 0.3f) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);

    /// <summary>The house style for one part: base fill, a light band on top, a shade band below, then the outline.</summary>
    public static void Shape(SKCanvas c, SKPath path, SKColor baseColor, float outline = 3f, SKColor? ink = null, float light = 0.32f, float shade = 0.28f)
    {
        using (var p = Fill(baseColor))
        {
            c.DrawPath(path, p);
        }
        // Bounds covers the control points of curves too, so on a curved path the bands below are
        // measured from a box that can be larger than the visible shape.
        var r = path.Bounds;
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var p = Fill(Light(baseColor, 0.38f)))
        {
            // With a height of 100 and light 0.32, the band runs from 2 above the top to 30 below
            // it; starting early leaves no base-coloured sliver at the antialiased edge.
            c.DrawRect(r.Left, r.Top - r.Height * 0.02f, r.Width, r.Height * light, p);
        }
        using (var p = Fill(Dark(baseColor, 0.3f)))
        {
            c.DrawRect(r.Left, r.Bottom - r.Height * shade, r.Width, r.Height * shade + 1, p);
        }
        // The clip must go before the outline is drawn, or it would cut off the half of the stroke
        // that lies outside the path.
        c.Restore();
        // Zero has to skip the stroke, because Skia draws a stroke of width 0 as a hairline.
        if (outline > 0)
        {
            using var s = Stroke(ink ?? Ink, outline);
            c.DrawPath(path, s);
        }
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy, r);
        return b.Detach();
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return b.Detach();
    }

    /// <summary>
    /// Needs at least one point, since pts[0] is read unchecked. Close adds the last edge, so
    /// callers don't repeat the first point.
    /// </summary>
    public static SKPath Poly(params (float X, float Y)[] pts)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(pts[0].X, pts[0].Y);
        for (var i = 1; i < pts.Length; i++)
        {
            p.LineTo(pts[i].X, pts[i].Y);
        }
        p.Close();
        return p.Detach();
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = -90f)
    {
        using var p = new SKPathBuilder();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            // Vertices alternate between the outer and inner radius, 180/points degrees apart.
            // Five points from -90 give an outer tip straight up (y grows downwards), an inner
            // corner at -54 and the next tip at -18.
            var a = (rotation + i * 180f / points) * MathF.PI / 180f;
            var x = cx + r * MathF.Cos(a);
            var y = cy + r * MathF.Sin(a);
            if (i == 0)
            {
                p.MoveTo(x, y);
            }
            else
            {
                p.LineTo(x, y);
            }
        }
        p.Close();
        return p.Detach();
    }

    /// <summary>Vertical gradient over a rectangle.</summary>
    public static void Gradient(SKCanvas c, SKRect r, params SKColor[] colors)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), colors, SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawRect(r, p);
    }

    public static void RadialGlow(SKCanvas c, float cx, float cy, float r, SKColor inner)
    {
        // The rim keeps the inner colour and drops only its alpha, so the glow fades out exactly
        // at r.
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, [inner, inner.WithAlpha(0)], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawCircle(cx, cy, r, p);
    }

    /// <summary>Bold text with a dark outline so it reads on any panel; (x, y) is the centre of the text's cap height.</summary>
    public static void Text(SKCanvas c, string text, float x, float y, float size, SKColor fill, SKColor? outline = null, float outlineWidth = 0, bool boldFace = true, SKColor? fill2 = null)
    {
        using var font = new SKFont(boldFace ? Bold : Regular, size) { Edging = SKFontEdging.Antialias };
        // Moves from the centre of the capitals down to the baseline: size 30 at y 38 puts it at
        // 48.8.
        var baseline = y + size * 0.36f;
        // The outline goes first so the fill covers its inner half; a width of 6 shows about 3
        // around the letters.
        if (outline is { } o && outlineWidth > 0)
        {
            using var s = Stroke(o, outlineWidth);
            c.DrawText(text, x, baseline, SKTextAlign.Center, font, s);
        }
        using var f = Fill(fill);
        if (fill2 is { } f2)
        {
            using var shader = SKShader.CreateLinearGradient(new SKPoint(0, y - size * 0.4f), new SKPoint(0, baseline), [fill, f2], SKShaderTileMode.Clamp);
            f.Shader = shader;
            c.DrawText(text, x, baseline, SKTextAlign.Center, font, f);
        }
        else
        {
            c.DrawText(text, x, baseline, SKTextAlign.Center, font, f);
        }
    }

    /// <summary>Soft ellipse shadow under a prop.</summary>
    public static void Shadow(SKCanvas c, float cx, float cy, float rx, float ry, byte alpha = 70)
    {
        using var p = Fill(new SKColor(0, 0, 0, alpha));
        // The blur spreads past the oval, so the bitmap needs a margin around it that grows with
        // ry.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, ry * 0.4f);
        c.DrawOval(cx, cy, rx, ry, p);
    }

    /// <summary>A smaller copy (the source is disposed): pictures drawn for a bigger cast, brought to its size.</summary>
    public static SKBitmap Shrink(SKBitmap src, float scale)
    {
        // Each side is at least 1, so a tiny scale still yields a valid bitmap.
        var bmp = NewBitmap(Math.Max(1, (int)MathF.Round(src.Width * scale)), Math.Max(1, (int)MathF.Round(src.Height * scale)));
        using (var c = new SKCanvas(bmp))
        using (var image = SKImage.FromBitmap(src))
        {
            c.DrawImage(image, new SKRect(0, 0, bmp.Width, bmp.Height), new SKSamplingOptions(SKCubicResampler.Mitchell));
        }
        src.Dispose();
        return bmp;
    }

    public static void Save(ArtContext ctx, string path, SKBitmap bmp, string group, (float X, float Y)? pivot = null, (int L, int B, int R, int T)? border = null)
    {
        ctx.SavePng(path, bmp, pivot, border, group);
        bmp.Dispose();
    }
}

public static class PathBuilderExtensions
{
    /// <summary>Union of the builder's contours, so overlapping circles outline as one blob.</summary>
    public static SKPath Merged(this SKPathBuilder b)
    {
        using var raw = b.Snapshot();
        // Simplify gives null when it fails. The fallback takes a fresh snapshot because raw is
        // disposed on return.
        return raw.Simplify() ?? b.Snapshot();
    }
}
