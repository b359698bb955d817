using SkiaSharp;
using static Palisade.ArtGen.Characters.Toon;

namespace Palisade.ArtGen.Characters;

/// <summary>The frame strips that belong to zombie weapons: the rock volley of 05 and the jamming waves of 09.</summary>
public static class Effects
{
    /// <summary>Drawing scale of the volley and the waves, to match the lane-sized zombies that make them.</summary>
    public const float Scale = 0.64f;

    /// <summary>Three rocks tumbling to the left with a dust trail; frame 1 is the one shown at the throw.</summary>
    public static SKBitmap Rocks(int frame, int count)
    {
        var bmp = new SKBitmap((int)(180 * Scale), (int)(110 * Scale), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        c.Scale(Scale);
        var d = new DrawCtx(c, ToonStyle.Sickly, new Pose()) { Light = new SKPoint(-0.6f, -0.8f), Ink = Rig.InkFor(Scale) };
        var p = (float)frame / (count - 1);
        var rocks = new[] { (0f, 0f, 13f, 0x8a8478u), (22f, -16f, 9f, 0x9b9488u), (30f, 14f, 8f, 0x7d776cu), (-14f, 18f, 6f, 0x9b9488u) };
        for (var i = 0; i < 6; i++)
        {
            var age = p * 1.2f - i * 0.12f;
            if (age is < 0 or > 1)
            {
                continue;
            }
            var x = 130 - i * 4 + age * 30;
            var y = 62 + (i % 2 == 0 ? -8 : 8) - age * 6;
            using var puff = new SKPaint { IsAntialias = true, Color = new SKColor(200, 190, 170, (byte)(120 * (1 - age))) };
            c.DrawCircle(x, y, 6 + age * 10, puff);
        }
        foreach (var (dx, dy, r, col) in rocks)
        {
            var x = 110 - p * 70 + dx * (1 + p * 0.5f);
            var y = 55 + dy * (1 + p * 0.6f) + p * p * 6;
            ZombieParts.Rock(d, x, y, r, frame * 47 + dx * 3, Hex(col));
        }
        return bmp;
    }

    /// <summary>Jamming waves: arcs that grow out of the antenna and fade, looping every 10 frames.</summary>
    public static SKBitmap Wifi(int frame, int count)
    {
        var bmp = new SKBitmap((int)(128 * Scale), (int)(128 * Scale), SKColorType.Rgba8888, SKAlphaType.Premul);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        c.Scale(Scale);
        const float cx = 64, cy = 88;
        var phase = (float)frame / count;
        for (var i = 0; i < 3; i++)
        {
            var k = (phase + i / 3f) % 1f;
            var r = 12 + k * 62;
            var a = (byte)Math.Round(255 * Math.Clamp(1.25f - k * 1.25f, 0, 1));
            var rect = new SKRect(cx - r, cy - r, cx + r, cy + r);
            using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, StrokeCap = SKStrokeCap.Round, Color = Hex(0x1a1822).WithAlpha(a) };
            using var glow = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4.5f, StrokeCap = SKStrokeCap.Round, Color = Mix(Hex(0xff5af0), Hex(0x7dff8a), k).WithAlpha(a) };
            c.DrawArc(rect, -140, 100, false, ink);
            c.DrawArc(rect, -140, 100, false, glow);
            // Broken bits of static between the arcs.
            var sa = (-130 + (frame * 37 + i * 53) % 80) * MathF.PI / 180;
            var sx = cx + MathF.Cos(sa) * (r - 6);
            var sy = cy + MathF.Sin(sa) * (r - 6);
            using var zig = Poly(sx - 4, sy, sx, sy - 4, sx + 1, sy, sx + 5, sy - 3, sx + 4, sy + 1, sx, sy + 4);
            using var zp = new SKPaint { IsAntialias = true, Color = Hex(0xfff38a).WithAlpha(a) };
            c.DrawPath(zig, zp);
        }
        using var dot = new SKPaint { IsAntialias = true, Color = Hex(0xff5a4a) };
        using var dotInk = new SKPaint { IsAntialias = true, Color = Hex(0x1a1822) };
        c.DrawCircle(cx, cy, 6, dotInk);
        c.DrawCircle(cx, cy, 4, dot);
        return bmp;
    }
}
