/*
 * Generates the battle effect pictures and hands them to the ArtContext under fixed paths.
 * Generate loads the fonts, then draws the four animations frame by frame, turning the frame index
 * into a phase or a time t, and after them the single pictures. The single-picture helpers return
 * a new bitmap that Art.Save writes and disposes. Random shapes come from fixed seeds, so a run
 * repeats the same layout.
 */
using Palisade.ArtGen.Common;
using SkiaSharp;

namespace Palisade.ArtGen.Effects;

/// <summary>Coin spin, explosion, hit sparks, critical mark, ice overlays, freeze burst, star particle, bars, alerts and position markers.</summary>
public sealed class BattleEffects : IArtGenerator
{
    /// <summary>
    /// These set both how many numbered pictures are saved, from 0 to count - 1, and how finely the
    /// motion is divided, so changing one also changes the frames in between.
    /// </summary>
    public const int CoinFrames = 8, ExplosionFrames = 12, HitFrames = 5, FreezeFrames = 8;

    public string Name => "Effects";

    public void Generate(ArtContext ctx)
    {
        // Must come before Critical, whose lettering would otherwise use the default face.
        Art.LoadFonts(ctx.FontsDir);
        const string g = "Effects";
        for (var i = 0; i < CoinFrames; i++)
        {
            var bmp = Art.NewBitmap(56, 56);
            // The canvas is closed before Save, which encodes the bitmap and then disposes it.
            using (var c = new SKCanvas(bmp))
            {
                // Dividing the full turn by CoinFrames leaves out a repeat of the first frame, so
                // the spin loops evenly. Widths run 1, 0.71, 0, -0.71, -1 and back.
                Glyphs.Coin(c, 28, 28, 22, MathF.Cos(i * MathF.PI * 2 / CoinFrames), 2.5f);
            }
            Art.Save(ctx, "Textures/Effects/Coin/" + i, bmp, g);
        }
        for (var i = 0; i < ExplosionFrames; i++)
        {
            var bmp = Art.NewBitmap(192, 192);
            using (var c = new SKCanvas(bmp))
            {
                // Dividing by one less than the count makes t reach exactly 1, where everything
                // has faded. The same seed for every frame keeps each puff on its own course.
                Explosion(c, 96, 100, 1f, i / (float)(ExplosionFrames - 1), 7);
            }
            Art.Save(ctx, "Textures/Effects/Explosion/" + i, bmp, g, pivot: (0.5f, 0.45f));
        }
        for (var i = 0; i < HitFrames; i++)
        {
            var bmp = Art.NewBitmap(64, 64);
            using (var c = new SKCanvas(bmp))
            {
                // Divides by the full count, so t stops at 0.8 and the last frame still shows at
                // about a fifth of full opacity.
                Hit(c, 32, 32, i / (float)HitFrames);
            }
            Art.Save(ctx, "Textures/Effects/Hit/" + i, bmp, g);
        }
        for (var i = 0; i < FreezeFrames; i++)
        {
            var bmp = Art.NewBitmap(160, 160);
            using (var c = new SKCanvas(bmp))
            {
                FreezeBurst(c, 80, 80, i / (float)(FreezeFrames - 1));
            }
            Art.Save(ctx, "Textures/Effects/FreezeBurst/" + i, bmp, g);
        }
        Art.Save(ctx, "Textures/Effects/critical", Critical(), g);
        Art.Save(ctx, "Textures/Effects/star_particle", Sparkle(48, Glyphs.Gold), g);
        Art.Save(ctx, "Textures/Effects/sparkle", Sparkle(32, SKColors.White), g);
        Art.Save(ctx, "Textures/Effects/ice_overlay_unit", IceCrust(120, 140, 11), g, pivot: (0.5f, 0f));
        Art.Save(ctx, "Textures/Effects/ice_overlay_enemy", IceCrust(140, 160, 12), g, pivot: (0.5f, 0f));
        Art.Save(ctx, "Textures/Effects/shadow", ShadowBlob(), g);

        Art.Save(ctx, "Textures/UI/Gameplay/bar_bg", Bar(64, 14, new SKColor(40, 30, 30), false), g, border: (6, 5, 6, 5));
        Art.Save(ctx, "Textures/UI/Gameplay/health_bar_fill", Bar(64, 14, new SKColor(96, 210, 70), true), g, border: (6, 5, 6, 5));
        Art.Save(ctx, "Textures/UI/Gameplay/enemy_health_bar_fill", Bar(64, 14, new SKColor(230, 60, 50), true), g, border: (6, 5, 6, 5));
        // This bar is 10 high, not 14, so its top and bottom borders are 4: that leaves 2 rows
        // between them, where 5 would leave none.
        Art.Save(ctx, "Textures/UI/Gameplay/shoot_bar_fill", Bar(64, 10, new SKColor(255, 196, 40), true), g, border: (5, 4, 5, 4));
        Art.Save(ctx, "Textures/UI/Gameplay/upgrade_bar_fill", Bar(64, 14, new SKColor(80, 180, 255), true), g, border: (6, 5, 6, 5));
        Art.Save(ctx, "Textures/UI/Gameplay/reload_alert", ReloadAlert(), g, pivot: (0.5f, 0f));
        Art.Save(ctx, "Textures/UI/Gameplay/upgrade_alert", UpgradeAlert(), g, pivot: (0.5f, 0f));
        Art.Save(ctx, "Textures/UI/unit_position", Marker(false), g);
        Art.Save(ctx, "Textures/UI/unit_position_highlight", Marker(true), g);
    }

    /// <summary>One moment (t 0..1) of a fireball: white core, orange ball, smoke puffs and flying sparks, fading at the end.</summary>
    public static void Explosion(SKCanvas c, float cx, float cy, float scale, float t, int seed)
    {
        // Restarting from the seed on every call gives puff k the same angle, reach and size at
        // any t. Each puff takes three values; taking a different number depending on t would make
        // the puffs jump between frames.
        var rng = new Random(seed);
        // Fast at first, then slowing: 0 at t 0, 0.875 at 0.5 and 1 at the end. This and the byte
        // casts below rely on t staying within 0 to 1.
        var grow = 1 - MathF.Pow(1 - t, 3);
        // Full strength up to 0.55, then a straight fall to 0 at t 1; 0.775 gives a half.
        var fade = t < 0.55f ? 1f : 1 - (t - 0.55f) / 0.45f;
        var smokeColor = new SKColor(70, 60, 64);
        for (var k = 0; k < 9; k++)
        {
            var a = (float)(rng.NextDouble() * MathF.PI * 2);
            var d = (20 + (float)rng.NextDouble() * 40) * grow * scale;
            var r = (14 + (float)rng.NextDouble() * 14) * (0.4f + grow) * scale;
            var px = cx + MathF.Cos(a) * d;
            // The cloud is flattened to 0.8 of its height and drifts up by as much as 16 times
            // scale.
            var py = cy + MathF.Sin(a) * d * 0.8f - 16 * t * scale;
            // Orange turns fully to smoke at t 0.625, where t * 1.6 reaches 1.
            var col = Art.Mix(new SKColor(255, 150, 40), smokeColor, Math.Clamp(t * 1.6f, 0, 1)).WithAlpha((byte)(230 * fade));
            using var puff = Art.Circle(px, py, r);
            using var p = Art.Fill(col);
            c.DrawPath(puff, p);
            if (t < 0.6f)
            {
                using var ink = Art.Stroke(Art.Ink.WithAlpha((byte)(200 * fade)), 2.5f);
                c.DrawPath(puff, ink);
            }
        }
        if (t < 0.7f)
        {
            // The ball grows with the blast while the last factor shrinks it: 26 at t 0 and about
            // 43 at 0.5, for scale 1.
            var ballR = (26 + 40 * grow) * scale * (1 - t * 0.6f);
            // Falls to 0 just as this block stops running at 0.7, so the ball fades out and does
            // not pop.
            var hot = 1 - t / 0.7f;
            Art.RadialGlow(c, cx, cy, ballR * 1.6f, new SKColor(255, 200, 80, (byte)(200 * hot)));
            using var ball = Art.Circle(cx, cy, ballR);
            using var bp = Art.Fill(new SKColor(255, 140, 30, (byte)(255 * hot)));
            c.DrawPath(ball, bp);
            using var core = Art.Fill(new SKColor(255, 244, 190, (byte)(255 * hot)));
            c.DrawCircle(cx, cy, ballR * 0.6f, core);
        }
        using var spark = Art.Stroke(new SKColor(255, 220, 100, (byte)(255 * fade)), 3 * scale);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4 + 0.3f;
            var d0 = (30 + 50 * grow) * scale;
            // The sparks move outwards with the blast and shorten from 14 towards 0 as they go.
            var d1 = d0 + 14 * scale * (1 - t);
            if (t < 0.8f)
            {
                c.DrawLine(cx + MathF.Cos(a) * d0, cy + MathF.Sin(a) * d0, cx + MathF.Cos(a) * d1, cy + MathF.Sin(a) * d1, spark);
            }
        }
    }

    private static void Hit(SKCanvas c, float cx, float cy, float t)
    {
        var r = 8 + 20 * t;
        var a = (byte)(255 * (1 - t));
        // The star grows from 8 and turns by 20 degrees per unit of t while it fades.
        using var star = Art.Star(cx, cy, r, r * 0.4f, 6, -90 + 20 * t);
        using var p = Art.Fill(new SKColor(255, 240, 170, a));
        c.DrawPath(star, p);
        using var s = Art.Stroke(new SKColor(255, 150, 40, a), 2.5f);
        c.DrawPath(star, s);
        using var core = Art.Fill(new SKColor(255, 255, 255, a));
        c.DrawCircle(cx, cy, r * 0.3f, core);
    }

    private static void FreezeBurst(SKCanvas c, float cx, float cy, float t)
    {
        var grow = 1 - MathF.Pow(1 - t, 2);
        // Squaring t holds the opacity up early and drops it late: 191 at t 0.5, 0 at t 1.
        var fade = (byte)(255 * (1 - t * t));
        // The radius ends at 74, which with half the ring's final width of 2 stays within the 80
        // available from the centre of the 160 bitmap.
        var r = 20 + 54 * grow;
        using var ring = Art.Stroke(Glyphs.Ice.WithAlpha(fade), 8 * (1 - t) + 2);
        c.DrawCircle(cx, cy, r, ring);
        using var fill = Art.Fill(new SKColor(180, 236, 255, (byte)(90 * (1 - t))));
        c.DrawCircle(cx, cy, r, fill);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4 + t * 0.6f;
            var d = r * 0.8f;
            var x = cx + MathF.Cos(a) * d;
            var y = cy + MathF.Sin(a) * d;
            // A kite pointing away from the centre: 12 outwards, 8 back, and 5 to each side, as
            // 1.6 radians is nearly a right angle.
            using var shard = Art.Poly((x + MathF.Cos(a) * 12, y + MathF.Sin(a) * 12), (x + MathF.Cos(a + 1.6f) * 5, y + MathF.Sin(a + 1.6f) * 5), (x - MathF.Cos(a) * 8, y - MathF.Sin(a) * 8), (x + MathF.Cos(a - 1.6f) * 5, y + MathF.Sin(a - 1.6f) * 5));
            using var sp = Art.Fill(new SKColor(230, 250, 255, fade));
            c.DrawPath(shard, sp);
            using var si = Art.Stroke(new SKColor(40, 110, 160, fade), 1.5f);
            c.DrawPath(shard, si);
        }
        // The flake shrinks from 40 towards 20 and is gone from the halfway point; with 8 frames
        // it appears in the first four.
        if (t < 0.5f)
        {
            Glyphs.Snowflake(c, cx, cy, 40 * (1 - t), new SKColor(240, 252, 255, fade), 2);
        }
    }

    private static SKBitmap Critical()
    {
        var bmp = Art.NewBitmap(128, 80);
        using var c = new SKCanvas(bmp);
        using var burst = Art.Star(64, 40, 56, 30, 12, -90);
        c.Save();
        // Squashing about the centre brings the star's radius of 56 down to about 35 vertically,
        // so it fits the height of 80. The restore must precede the text, or the letters would be
        // flattened too.
        c.Scale(1f, 0.62f, 64, 40);
        Art.Shape(c, burst, new SKColor(255, 90, 40), 3, null, 0.3f, 0.2f);
        c.Restore();
        Art.Text(c, "CRIT!", 64, 38, 30, new SKColor(255, 244, 150), Art.Ink, 6, true, new SKColor(255, 200, 60));
        return bmp;
    }

    private static SKBitmap Sparkle(int size, SKColor color)
    {
        var bmp = Art.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        var m = size / 2f;
        Art.RadialGlow(c, m, m, m, color.WithAlpha(120));
        // Four points with a very small inner radius give thin rays. Everything scales with m, so
        // both sizes share one look.
        using var star = Art.Star(m, m, m * 0.9f, m * 0.18f, 4, -90);
        using var p = Art.Fill(Art.Light(color, 0.3f));
        c.DrawPath(star, p);
        using var core = Art.Fill(SKColors.White);
        c.DrawCircle(m, m, m * 0.16f, core);
        return bmp;
    }

    /// <summary>A translucent crust of ice blocks; filled from the bottom up while a character freezes.</summary>
    private static SKBitmap IceCrust(int w, int h, int seed)
    {
        var bmp = Art.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        // One generator feeds the outline and then the cracks, so adding or removing a call in the
        // loop below moves the cracks as well.
        var rng = new Random(seed);
        using var b = new SKPathBuilder();
        b.MoveTo(6, h - 2);
        var x = 6f;
        // Each block is 12 to 23 wide, peaks 10 to 35 from the top and drops 14 to 23 to the next
        // notch. The loop ends within 10 of the right edge, and the line after it closes the side
        // down to the base.
        while (x < w - 10)
        {
            var step = 12 + rng.Next(0, 12);
            var peak = 10 + rng.Next(0, 26);
            b.LineTo(x + step * 0.5f, peak);
            x += step;
            b.LineTo(x, peak + 14 + rng.Next(0, 10));
        }
        b.LineTo(w - 6, h - 2);
        b.Close();
        using var crust = b.Detach();
        using (var p = Art.Fill(new SKColor(150, 220, 255, 140)))
        {
            c.DrawPath(crust, p);
        }
        c.Save();
        // The shine bands and cracks are placed without regard to the jagged top; the clip keeps
        // them on the ice. It is lifted before the outline so the full stroke shows.
        c.ClipPath(crust, SKClipOperation.Intersect, true);
        using (var shine = Art.Fill(new SKColor(255, 255, 255, 90)))
        {
            for (var k = 0; k < 5; k++)
            {
                var sx = 10 + k * w / 5f;
                using var band = Art.Poly((sx, h), (sx + 10, h), (sx + 40, 0), (sx + 30, 0));
                c.DrawPath(band, shine);
            }
        }
        using (var crack = Art.Stroke(new SKColor(255, 255, 255, 150), 1.5f))
        {
            for (var k = 0; k < 6; k++)
            {
                // These ranges need w of at least 20 and h of at least 40, or Next throws because
                // its minimum exceeds its maximum.
                float x0 = rng.Next(10, w - 10), y0 = rng.Next(30, h - 10);
                c.DrawLine(x0, y0, x0 + rng.Next(-14, 14), y0 + rng.Next(-18, 0), crack);
            }
        }
        c.Restore();
        using (var s = Art.Stroke(new SKColor(40, 110, 170, 220), 2.5f))
        {
            c.DrawPath(crust, s);
        }
        return bmp;
    }

    private static SKBitmap ShadowBlob()
    {
        var bmp = Art.NewBitmap(96, 32);
        using var c = new SKCanvas(bmp);
        // The oval leaves 8 at the sides and 6 above and below for the blur to fade into.
        Art.Shadow(c, 48, 16, 40, 10, 110);
        return bmp;
    }

    private static SKBitmap Bar(int w, int h, SKColor color, bool fill)
    {
        var bmp = Art.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        // Inset by 1, with a radius of half the remaining height, so the ends are full
        // half-circles: radius 6 for a bar 14 high.
        using var body = Art.RoundRect(1, 1, w - 2, h - 2, (h - 2) / 2f);
        if (fill)
        {
            Art.Shape(c, body, color, 0, null, 0.4f, 0.3f);
        }
        else
        {
            // With light and shade at 0 the bands have no visible part inside the clip, so the
            // background stays flat. Its outline of 2 just reaches the bitmap's edge.
            Art.Shape(c, body, color.WithAlpha(220), 2, null, 0f, 0f);
        }
        return bmp;
    }

    /// <summary>"Tap to reload": a bullet pouch with a circling arrow over the unit's head.</summary>
    private static SKBitmap ReloadAlert()
    {
        var bmp = Art.NewBitmap(64, 72);
        using var c = new SKCanvas(bmp);
        using var bubble = Art.RoundRect(4, 4, 56, 52, 14);
        Art.Shape(c, bubble, new SKColor(255, 214, 60), 3);
        using var tip = Art.Poly((24, 54), (40, 54), (32, 68));
        // Drawn after the bubble and starting 2 above its lower edge, so the tip joins it without
        // a gap.
        Art.Shape(c, tip, new SKColor(230, 180, 40), 3, null, 0, 0);
        using var ink = Art.Stroke(Art.Ink, 10);
        using var arrow = Art.Stroke(SKColors.White, 5);
        var rect = new SKRect(17, 15, 47, 45);
        // Sweeps 280 degrees clockwise from -40, leaving the gap at the top. The wider ink stroke
        // shows 2.5 on each side of the white one.
        c.DrawArc(rect, -40, 280, false, ink);
        c.DrawArc(rect, -40, 280, false, arrow);
        // The head sits over the arc's starting end, near (43, 20), and hides its round cap.
        using var head = Art.Poly((40, 10), (52, 24), (36, 26));
        Art.Shape(c, head, SKColors.White, 2.5f, null, 0, 0);
        return bmp;
    }

    private static SKBitmap UpgradeAlert()
    {
        var bmp = Art.NewBitmap(56, 72);
        using var c = new SKCanvas(bmp);
        // Mirrored about x 28, the middle of the bitmap; keep both halves in step when moving a
        // point.
        using var arrow = Art.Poly((28, 4), (52, 32), (38, 32), (38, 66), (18, 66), (18, 32), (4, 32));
        Art.Shape(c, arrow, new SKColor(110, 220, 70), 3.5f, null, 0.35f, 0.25f);
        return bmp;
    }

    /// <summary>A light tile outline on the lane; drawn near-white so code can tint it.</summary>
    private static SKBitmap Marker(bool highlighted)
    {
        var bmp = Art.NewBitmap(96, 96);
        using var c = new SKCanvas(bmp);
        using var tile = Art.RoundRect(8, 8, 80, 80, 16);
        using (var p = Art.Fill(new SKColor(255, 255, 255, highlighted ? (byte)110 : (byte)50)))
        {
            c.DrawPath(tile, p);
        }
        using (var s = Art.Stroke(new SKColor(255, 255, 255, highlighted ? (byte)255 : (byte)190), highlighted ? 5 : 3))
        {
            // Null means a solid line. The round caps from Art.Stroke lengthen each dash by 1.5 at
            // both ends, so 14 on and 8 off look like 17 and 5.
            s.PathEffect = highlighted ? null : SKPathEffect.CreateDash([14, 8], 0);
            c.DrawPath(tile, s);
        }
        using var plus = Art.Stroke(new SKColor(255, 255, 255, highlighted ? (byte)255 : (byte)170), 5);
        c.DrawLine(48, 36, 48, 60, plus);
        c.DrawLine(36, 48, 60, 48, plus);
        return bmp;
    }
}
