/*
 * Draws the thrown missiles, the sling shot's fragments, the break-up frames and the impact flash
 * as bitmaps, then saves them under Textures/Bullets. Generate drives it all: it walks the ids in
 * normal and upgraded form, gets each picture from Draw, Stone or Broken, and hands it to
 * Art.Save. Each drawing method creates its own bitmap, paints from back to front and returns it,
 * so the methods share no state and can be changed separately. Shapes point to the right, with the
 * tail near x = 0 and the tip near the right edge.
 */
using Palisade.ArtGen.Common;
using SkiaSharp;

namespace Palisade.ArtGen.Effects;

/// <summary>One projectile per defender, normal and upgraded, all flying to the right; the pieces of the shattering sling shot; break frames.</summary>
public sealed class Projectiles : IArtGenerator
{
    /// <summary>
    /// These counts set both the file names and the animation time. Frames are numbered from 0 to
    /// count - 1, while pieces are numbered from 1 to Pieces.
    /// </summary>
    public const int BreakFrames = 4, ImpactFrames = 4, Pieces = 3;

    /// <summary>Missiles are drawn for a bigger cast and brought down to the lane-sized characters that throw them.</summary>
    public const float CastScale = 0.75f;

    public string Name => "Projectiles";

    public void Generate(ArtContext ctx)
    {
        const string g = "Projectiles";
        // Ids are part of the file names. Id 4 leaves the loop body early with three piece files
        // per variant, so it yields Bullet_04_Piece_1 to _3 and Bullet_04_Upgrade_Piece_1 to _3,
        // but no whole Bullet_04 picture.
        for (var id = 1; id <= 8; id++)
        {
            foreach (var up in new[] { false, true })
            {
                var name = $"Textures/Bullets/Bullet_0{id}" + (up ? "_Upgrade" : "");
                if (id == 4)
                {
                    for (var k = 1; k <= Pieces; k++)
                    {
                        Art.Save(ctx, $"{name}_Piece_{k}", Art.Shrink(Stone(k, up), CastScale), g);
                    }
                    continue;
                }
                // The piercing beam is the throw's reach, not a missile: it keeps its length.
                var picture = Draw(id, up);
                // Only id 3 in its upgraded form skips the shrink; the normal javelin with the
                // same id is scaled like the rest.
                Art.Save(ctx, name, id == 3 && up ? picture : Art.Shrink(picture, CastScale), g);
            }
        }
        // Only ids 1 and 7 get break frames. They are the wooden-shafted Arrow and BigBolt, and
        // Broken picks its canvas and shaft thickness to suit these two.
        foreach (var id in new[] { 1, 7 })
        {
            for (var f = 0; f < BreakFrames; f++)
            {
                // The cast to float matters: integer division would give 0 for each frame. With
                // four frames t is 0, 0.25, 0.5 and 0.75, so the last frame is still partly
                // visible and not yet fully spread.
                Art.Save(ctx, $"Textures/Bullets/Bullet_0{id}_Broken/{f}", Art.Shrink(Broken(id, f / (float)BreakFrames), CastScale), g);
            }
        }
        for (var f = 0; f < ImpactFrames; f++)
        {
            var bmp = Art.NewBitmap(48, 48);
            // The canvas is disposed at the end of this block, before the bitmap is saved. Unlike
            // the missiles, the impact is saved at its drawn size of 48 by 48.
            using (var c = new SKCanvas(bmp))
            {
                // The ring grows and thins as it fades. At f = 0 it has radius 6, width 5 and
                // alpha 255; at f = 3, t is 0.75, giving radius 18, width 2 and alpha 63, which
                // still fits the 24 px half-width.
                var t = f / (float)ImpactFrames;
                using var ring = Art.Stroke(new SKColor(255, 236, 170, (byte)(255 * (1 - t))), 4 * (1 - t) + 1);
                c.DrawCircle(24, 24, 6 + 16 * t, ring);
                using var dot = Art.Fill(new SKColor(255, 255, 255, (byte)(230 * (1 - t))));
                c.DrawCircle(24, 24, 6 * (1 - t) + 1, dot);
            }
            Art.Save(ctx, $"Textures/Bullets/Impact/{f}", bmp, g);
        }
    }

    private static SKBitmap Draw(int id, bool up)
    {
        // The default arm draws id 8. Id 4 has no arm of its own because Generate handles it with
        // Stone before reaching this call.
        return id switch
        {
            1 => Arrow(up),
            2 => Crescent(56, 48, up ? Glyphs.Gold : new SKColor(220, 230, 240), up),
            3 => up ? Beam() : Javelin(),
            5 => Bolt(64, up),
            6 => Thrust(up),
            7 => BigBolt(up),
            _ => Crescent(72, 64, up ? new SKColor(255, 220, 90) : new SKColor(200, 220, 255), up),
        };
    }

    /// <summary>
    /// Paints a streak that fades in from x0 to x1, so x0 must be the tail and x1 the end nearest
    /// the tip. The alpha of the given colour is replaced by 0 and 170, so passing a translucent
    /// colour has no effect. The corner radius of h / 2 gives fully rounded ends.
    /// </summary>
    private static void Trail(SKCanvas c, float x0, float x1, float y, float h, SKColor color)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(x0, 0), new SKPoint(x1, 0), [color.WithAlpha(0), color.WithAlpha(170)], SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawRoundRect(x0, y - h / 2, x1 - x0, h, h / 2, h / 2, p);
    }

    /// <summary>
    /// The painting order hides the joints: the shaft runs to x = 52 and the head, drawn later,
    /// starts at 48 and covers the overlap. The trail comes first so that it stays behind the wood.
    /// </summary>
    private static SKBitmap Arrow(bool up)
    {
        var bmp = Art.NewBitmap(64, 20);
        using var c = new SKCanvas(bmp);
        if (up)
        {
            Trail(c, 0, 40, 10, 10, Glyphs.Fire);
        }
        using var shaft = Art.RoundRect(8, 8, 44, 4, 2);
        Art.Shape(c, shaft, new SKColor(176, 120, 70), 2);
        using var head = Art.Poly((48, 4), (62, 10), (48, 16));
        Art.Shape(c, head, up ? Glyphs.Fire : new SKColor(190, 196, 206), 2);
        using var fl = Art.Poly((4, 4), (16, 8), (16, 12), (4, 16), (8, 10));
        Art.Shape(c, fl, up ? Glyphs.Gold : new SKColor(230, 70, 60), 2);
        return bmp;
    }

    private static SKBitmap Crescent(int w, int h, SKColor color, bool up)
    {
        var bmp = Art.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        using var b = new SKPathBuilder();
        var m = h / 2f;
        // Two curves share the same end points, and their different control points make the blade.
        // The middle of a quadratic curve lies halfway between the chord and the control point:
        // for w = 56 the outer edge reaches x = 35.4 and the inner edge 27.4, so the blade is
        // about 8 px thick there and tapers to nothing at both ends.
        b.MoveTo(w * 0.3f, 2);
        b.QuadTo(w - 2, m, w * 0.3f, h - 2);
        b.QuadTo(w * 0.68f, m, w * 0.3f, 2);
        b.Close();
        using var arc = b.Detach();
        if (up)
        {
            // The glow must be painted before the blade, or it would wash over the blade's colour
            // and outline.
            Art.RadialGlow(c, w * 0.6f, m, m, color.WithAlpha(140));
        }
        Art.Shape(c, arc, color, 2.5f, null, 0.3f, 0.2f);
        using var streak = Art.Stroke(color.WithAlpha(120), 3);
        c.DrawLine(2, m - h * 0.2f, w * 0.4f, m - h * 0.2f, streak);
        c.DrawLine(6, m + h * 0.2f, w * 0.4f, m + h * 0.2f, streak);
        return bmp;
    }

    private static SKBitmap Javelin()
    {
        var bmp = Art.NewBitmap(96, 16);
        using var c = new SKCanvas(bmp);
        using var shaft = Art.RoundRect(4, 6, 76, 4, 2);
        Art.Shape(c, shaft, new SKColor(170, 118, 70), 2);
        // The last point, (78, 8), notches the back of the head; the shaft ends at x = 80, so the
        // two still overlap by 2 px.
        using var head = Art.Poly((74, 2), (94, 8), (74, 14), (78, 8));
        Art.Shape(c, head, new SKColor(196, 200, 210), 2);
        using var grip = Art.Fill(new SKColor(200, 60, 50));
        c.DrawRect(30, 6, 10, 4, grip);
        return bmp;
    }

    /// <summary>The piercing throw: a long glowing streak; the code casts its ray along it.</summary>
    private static SKBitmap Beam()
    {
        var bmp = Art.NewBitmap(256, 32);
        using var c = new SKCanvas(bmp);
        // A wide blue streak lies under a narrow white one that starts 40 px later, which leaves a
        // bright core with a coloured tail.
        Trail(c, 0, 240, 16, 22, new SKColor(120, 220, 255));
        Trail(c, 40, 240, 16, 8, SKColors.White);
        using var head = Art.Poly((220, 6), (254, 16), (220, 26), (228, 16));
        Art.Shape(c, head, new SKColor(200, 240, 255), 2.5f);
        return bmp;
    }

    /// <summary>
    /// Shaft and head are placed from the right edge, so the bolt can be lengthened through w
    /// alone. With w = 64 the shaft spans 8 to 50 and the head 46 to 62, overlapping by 4 px.
    /// </summary>
    private static SKBitmap Bolt(int w, bool up)
    {
        var bmp = Art.NewBitmap(w, 20);
        using var c = new SKCanvas(bmp);
        if (up)
        {
            Trail(c, 0, w * 0.6f, 10, 10, new SKColor(140, 220, 255));
        }
        using var shaft = Art.RoundRect(8, 7, w - 22, 6, 2);
        Art.Shape(c, shaft, up ? new SKColor(120, 130, 150) : new SKColor(120, 84, 56), 2);
        using var head = Art.Poly((w - 18, 3), (w - 2, 10), (w - 18, 17));
        Art.Shape(c, head, up ? new SKColor(160, 230, 255) : new SKColor(170, 176, 186), 2);
        using var fin = Art.Poly((4, 4), (14, 7), (14, 13), (4, 16));
        Art.Shape(c, fin, new SKColor(60, 60, 70), 2);
        return bmp;
    }

    /// <summary>The spear's reach: a short-lived thrust streak that stays where it was made.</summary>
    private static SKBitmap Thrust(bool up)
    {
        var bmp = Art.NewBitmap(80, 28);
        using var c = new SKCanvas(bmp);
        var col = up ? Glyphs.Gold : new SKColor(235, 240, 250);
        Trail(c, 0, 70, 14, 14, col);
        using var tip = Art.Poly((54, 6), (78, 14), (54, 22), (60, 14));
        Art.Shape(c, tip, col, 2.5f);
        return bmp;
    }

    private static SKBitmap BigBolt(bool up)
    {
        var bmp = Art.NewBitmap(96, 28);
        using var c = new SKCanvas(bmp);
        if (up)
        {
            Trail(c, 0, 60, 14, 18, Glyphs.Fire);
        }
        using var shaft = Art.RoundRect(10, 10, 64, 8, 3);
        Art.Shape(c, shaft, new SKColor(130, 88, 56), 2.5f);
        using var head = Art.Poly((70, 3), (94, 14), (70, 25), (76, 14));
        Art.Shape(c, head, up ? Glyphs.Fire : new SKColor(170, 176, 186), 2.5f);
        using var fin = Art.Poly((4, 2), (22, 10), (22, 18), (4, 26), (10, 14));
        Art.Shape(c, fin, new SKColor(200, 60, 50), 2.5f);
        return bmp;
    }

    /// <summary>The sling shot breaks into these pieces in flight; each piece is its own small projectile.</summary>
    private static SKBitmap Stone(int k, bool up)
    {
        // Size grows with k: 20, 22 and 24 px for pieces 1 to 3, plus a 4 px margin on each side.
        var size = 18 + k * 2;
        var bmp = Art.NewBitmap(size + 8, size + 8);
        using var c = new SKCanvas(bmp);
        // The seed depends only on k, so reruns repeat the same outline and the normal and
        // upgraded forms of a piece have the same shape.
        var rng = new Random(40 + k);
        var m = (size + 8) / 2f;
        var pts = Enumerable.Range(0, 7).Select(i =>
        {
            var a = i * MathF.PI * 2 / 7;
            var r = size * (0.4f + (float)rng.NextDouble() * 0.12f);
            // Select is lazy and draws from rng as it runs, so ToArray fixes the corners once. The
            // radius lies between 0.4 and 0.52 of size: at most about 12.5 px for k = 3, inside
            // its 16 px half-canvas.
            return (m + MathF.Cos(a) * r, m + MathF.Sin(a) * r);
        }).ToArray();
        if (up)
        {
            Art.RadialGlow(c, m, m, m, new SKColor(255, 160, 60, 150));
        }
        using var stone = Art.Poly(pts);
        Art.Shape(c, stone, up ? new SKColor(200, 110, 70) : new SKColor(150, 140, 130), 2.5f);
        return bmp;
    }

    private static SKBitmap Broken(int id, float t)
    {
        // The widths match the whole missiles, 96 for BigBolt and 64 for Arrow, while the heights
        // are 12 and 8 px greater to give the tilted halves room.
        var w = id == 7 ? 96 : 64;
        var h = id == 7 ? 40 : 28;
        var bmp = Art.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        // Alpha falls by 80 percent of t, so at t = 0.75 it is about 102 of 255. The outline gets
        // the same alpha below; otherwise dark ink would remain around fading wood.
        var a = (byte)(255 * (1 - t * 0.8f));
        var spread = 4 + 14 * t;
        var wood = new SKColor(176, 120, 70, a);
        // Two halves tumbling apart.
        c.Save();
        // Each half turns about its own point, the left by -30 degrees and the right by 40 degrees
        // times t. The Save and Restore pairs keep one rotation from adding to the other or
        // tilting the chips.
        c.RotateDegrees(-30 * t, w * 0.3f, h / 2f);
        using var left = Art.RoundRect(w * 0.1f - spread, h / 2f - 2, w * 0.35f, 4 + (id == 7 ? 3 : 0), 2);
        Art.Shape(c, left, wood, 2, Art.Ink.WithAlpha(a));
        c.Restore();
        c.Save();
        c.RotateDegrees(40 * t, w * 0.7f, h / 2f);
        using var right = Art.RoundRect(w * 0.5f + spread, h / 2f - 2, w * 0.3f, 4 + (id == 7 ? 3 : 0), 2);
        Art.Shape(c, right, wood, 2, Art.Ink.WithAlpha(a));
        c.Restore();
        using var chip = Art.Fill(new SKColor(220, 180, 120, a));
        for (var k = 0; k < 5; k++)
        {
            // Steps of 1.3 radians place five chips almost evenly round a circle, since 5 * 1.3 =
            // 6.5 is close to a full turn of 6.28. The factors 1.4 and 0.8 flatten it into an
            // ellipse that widens with spread.
            c.DrawCircle(w * 0.5f + MathF.Cos(k * 1.3f) * spread * 1.4f, h / 2f + MathF.Sin(k * 1.3f) * spread * 0.8f, 2, chip);
        }
        return bmp;
    }
}
