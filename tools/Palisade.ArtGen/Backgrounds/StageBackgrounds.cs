/*
 * Paints three 1280 by 720 battle backdrops with SkiaSharp and passes each bitmap to Art.Save
 * under its own texture path. Generate calls one scene method per stage, and each scene works like
 * a painter, laying opaque and translucent shapes over one canvas from the sky forward, so the
 * order of calls decides what hides what. Scenery is drawn before Ground, which covers everything
 * from GroundTop down, then come the details on the lanes, and the wall goes on last. Each scene
 * creates one Random with a fixed seed and shares it with its helpers, so adding, removing or
 * reordering a draw from it shifts every random detail that follows in that scene.
 */
using Palisade.ArtGen.Common;
using SkiaSharp;

namespace Palisade.ArtGen.Backgrounds;

/// <summary>The three battle backgrounds: day fields, ruined town at dusk, night graveyard. Lanes stay calm so characters read.</summary>
public sealed class StageBackgrounds : IArtGenerator
{
    /// <summary>
    /// Many positions in the scenes are plain pixel numbers laid out for this size: the last of the
    /// 14 trees in Fields, for example, stands near 80 + 13 * 92 = 1276. Changing the width moves
    /// the ground, hills and fences but does not respace that scenery.
    /// </summary>
    public const int Width = 1280, Height = 720;

    // Same numbers as Palisade.Game.Content.LayoutAssets: the band the lanes are painted in.
    public const int GroundTop = 232, LaneTop = 250, LaneHeight = 92, LaneCount = 5, WallRight = 64;

    public string Name => "Backgrounds";

    /// <summary>
    /// The scenes share no random state, so their order here does not affect the random details in
    /// any of them.
    /// </summary>
    public void Generate(ArtContext ctx)
    {
        Art.LoadFonts(ctx.FontsDir);
        Art.Save(ctx, "Textures/Background/bg_stage_1", Fields(), "Backgrounds");
        Art.Save(ctx, "Textures/Background/bg_stage_2", Town(), "Backgrounds");
        Art.Save(ctx, "Textures/Background/bg_stage_3", Graveyard(), "Backgrounds");
    }

    /// <summary>
    /// Stage 1. Its far and near hills take one random number each, before the trees and tufts take
    /// theirs.
    /// </summary>
    private static SKBitmap Fields()
    {
        var bmp = Art.NewBitmap(Width, Height);
        using var c = new SKCanvas(bmp);
        var rng = new Random(101);
        // The sky runs 10 px past GroundTop so that it meets the ground band without a bare row
        // between them. Town and Graveyard do the same.
        Art.Gradient(c, new SKRect(0, 0, Width, GroundTop + 10), new SKColor(92, 168, 228), new SKColor(160, 212, 240), new SKColor(214, 238, 246));
        Art.RadialGlow(c, 1090, 70, 150, new SKColor(255, 250, 210, 150));
        using (var sun = Art.Fill(new SKColor(255, 236, 130)))
        {
            c.DrawCircle(1090, 70, 40, sun);
        }
        foreach (var (x, y, s) in new[] { (160f, 60f, 1f), (480f, 95f, 0.7f), (760f, 50f, 0.9f), (1230f, 140f, 0.6f) })
        {
            Cloud(c, x, y, s);
        }
        Hills(c, 150, 38, 0.006f, 1.3f, new SKColor(150, 196, 160), rng);
        Hills(c, 188, 26, 0.011f, 0.2f, new SKColor(110, 170, 96), rng);
        // A windmill and a row of trees stand on the horizon.
        Windmill(c, 900, 205);
        for (var i = 0; i < 14; i++)
        {
            var x = 80 + i * 92 + rng.Next(-20, 20);
            // Keeps trees off the windmill at x = 900. Only i = 9 can land here, at 908 plus -20
            // to 19. The skip comes after the position is drawn but before the size is, so a
            // skipped tree uses one random number where a painted one uses two.
            if (x is > 860 and < 950)
            {
                continue;
            }
            Tree(c, x, GroundTop + 2, 0.7f + (float)rng.NextDouble() * 0.45f, new SKColor(62, 128, 64));
        }
        Fence(c, GroundTop + 4, new SKColor(168, 122, 76));
        // Must follow the trees and fence: their feet are at 234 and 236, and the opaque band
        // starting at 232 cuts them off cleanly so they seem to stand behind the field.
        Ground(c, new SKColor(120, 172, 74), new SKColor(110, 160, 66), new SKColor(96, 140, 58));
        Tufts(c, rng, new SKColor(92, 146, 58), new SKColor(236, 226, 120), 40);
        Palisade(c, new SKColor(160, 112, 68));
        return bmp;
    }

    /// <summary>
    /// Stage 2. It has no hills; two rows of houses form the horizon instead, the darker and nearer
    /// row second.
    /// </summary>
    private static SKBitmap Town()
    {
        var bmp = Art.NewBitmap(Width, Height);
        using var c = new SKCanvas(bmp);
        var rng = new Random(202);
        Art.Gradient(c, new SKRect(0, 0, Width, GroundTop + 10), new SKColor(62, 42, 92), new SKColor(170, 82, 98), new SKColor(240, 140, 84), new SKColor(252, 200, 122));
        Art.RadialGlow(c, 640, 215, 260, new SKColor(255, 190, 110, 120));
        // The disc spans y = 148 to 276, so the houses and the ground drawn later leave only part
        // of it showing, as a setting sun.
        using (var sun = Art.Circle(640, 212, 64))
        {
            using var p = Art.Fill(new SKColor(255, 200, 120));
            c.DrawPath(sun, p);
        }
        Skyline(c, rng, 170, 60, new SKColor(118, 64, 96), false);
        Skyline(c, rng, 206, 80, new SKColor(78, 44, 70), true);
        // Smoke columns from the ruins.
        using (var smoke = Art.Fill(new SKColor(90, 70, 90, 70)))
        {
            foreach (var sx in new[] { 260f, 980f })
            {
                // Each puff is 22 px higher, 14 px further right and 5 px larger in radius than
                // the last, from radius 16 at y = 150 to 41 at y = 40, with a sine sway of up to
                // 10 px. Neighbours overlap, and since the paint is translucent the overlaps come
                // out denser.
                for (var k = 0; k < 6; k++)
                {
                    c.DrawCircle(sx + k * 14 + MathF.Sin(k) * 10, 150 - k * 22, 16 + k * 5, smoke);
                }
            }
        }
        Rubble(c, rng, new SKColor(120, 96, 90));
        Ground(c, new SKColor(150, 122, 104), new SKColor(138, 112, 96), new SKColor(112, 90, 80));
        // The seams are translucent and lie on the lane strips, so this has to come after Ground,
        // which would otherwise paint over them.
        Flagstones(c, rng, new SKColor(126, 100, 86, 110));
        Tufts(c, rng, new SKColor(110, 104, 70), null, 18);
        Palisade(c, new SKColor(140, 96, 64));
        return bmp;
    }

    /// <summary>
    /// Stage 3. The church goes between the two hill layers, so the near hills can overlap it but
    /// the far ones cannot.
    /// </summary>
    private static SKBitmap Graveyard()
    {
        var bmp = Art.NewBitmap(Width, Height);
        using var c = new SKCanvas(bmp);
        var rng = new Random(303);
        Art.Gradient(c, new SKRect(0, 0, Width, GroundTop + 10), new SKColor(12, 16, 40), new SKColor(30, 36, 78), new SKColor(60, 70, 116));
        using (var star = Art.Fill(new SKColor(230, 236, 255, 200)))
        {
            // Stars come before the glow, moon and hills, which then cover any that fall behind
            // them. Each star takes three random numbers: x, y and size.
            for (var i = 0; i < 70; i++)
            {
                c.DrawCircle(rng.Next(0, Width), rng.Next(0, 170), 0.8f + (float)rng.NextDouble() * 1.4f, star);
            }
        }
        Art.RadialGlow(c, 1020, 80, 130, new SKColor(210, 220, 255, 90));
        using (var moon = Art.Circle(1020, 80, 42))
        {
            using var p = Art.Fill(new SKColor(236, 238, 220));
            c.DrawPath(moon, p);
        }
        using (var bite = Art.Fill(new SKColor(200, 204, 196)))
        {
            c.DrawCircle(1008, 70, 8, bite);
            c.DrawCircle(1034, 98, 6, bite);
        }
        Hills(c, 170, 30, 0.005f, 2.1f, new SKColor(34, 40, 74), rng);
        Church(c, 300, 178, new SKColor(26, 30, 58));
        Hills(c, 204, 18, 0.013f, 0.7f, new SKColor(30, 46, 60), rng);
        for (var i = 0; i < 5; i++)
        {
            DeadTree(c, 120 + i * 270 + rng.Next(-40, 40), GroundTop, 0.8f + (float)rng.NextDouble() * 0.5f, new SKColor(22, 28, 44));
        }
        for (var i = 0; i < 16; i++)
        {
            // Arguments are evaluated left to right, so the random numbers go to x, height, kind
            // and size in that order. The kind is 0, 1 or 2, because the upper bound of Next is
            // exclusive.
            Gravestone(c, 90 + i * 76 + rng.Next(-14, 14), GroundTop + 2 - rng.Next(0, 6), rng.Next(0, 3), 0.7f + (float)rng.NextDouble() * 0.3f);
        }
        IronFence(c, GroundTop + 6, new SKColor(24, 26, 38));
        Ground(c, new SKColor(56, 78, 74), new SKColor(50, 70, 68), new SKColor(38, 54, 56));
        using (var fog = Art.Fill(new SKColor(170, 190, 220, 26)))
        {
            // Each oval is 280 px wide and 32 px high at about a tenth opacity, so the haze
            // thickens where ovals overlap. Tufts and the wall are drawn later and stay clear of
            // it.
            for (var i = 0; i < 12; i++)
            {
                c.DrawOval(rng.Next(0, Width), rng.Next(LaneTop, Height), 140, 16, fog);
            }
        }
        Tufts(c, rng, new SKColor(44, 62, 60), null, 24);
        Palisade(c, new SKColor(108, 84, 66));
        return bmp;
    }

    /// <summary>The lane band: alternating strips with faint tile seams, darker toward the bottom edge.</summary>
    private static void Ground(SKCanvas c, SKColor a, SKColor b, SKColor edge)
    {
        // Fills from GroundTop to the bottom of the image first; the strips below are then laid on
        // top.
        using (var p = Art.Fill(edge))
        {
            c.DrawRect(0, GroundTop, Width, Height - GroundTop, p);
        }
        using (var p = Art.Fill(Art.Mix(a, edge, 0.3f)))
        {
            c.DrawRect(0, GroundTop, Width, LaneTop - GroundTop, p);
        }
        // The lane tops are 250, 342, 434, 526 and 618. Lanes 0, 2 and 4 take colour a, the others
        // b.
        for (var i = 0; i < LaneCount; i++)
        {
            var y = LaneTop + i * LaneHeight;
            using var p = Art.Fill(i % 2 == 0 ? a : b);
            c.DrawRect(0, y, Width, LaneHeight, p);
            using var seam = Art.Fill(Art.Dark(i % 2 == 0 ? a : b, 0.06f));
            // Seams start at x = 100, clear of the wall, and repeat every 160 px. They stop 6 px
            // short of both lane edges, so they do not join up into lines down the whole field.
            for (var x = WallRight + 36; x < Width; x += 160)
            {
                c.DrawRect(x, y + 6, 2, LaneHeight - 12, seam);
            }
            // The divider lies in the last 2 px of its own lane, so the fill of the next lane does
            // not cover it.
            using var line = Art.Fill(Art.Dark(a, 0.14f).WithAlpha(120));
            c.DrawRect(0, y + LaneHeight - 2, Width, 2, line);
        }
        // 250 + 5 * 92 = 710, which leaves a 10 px strip in the edge colour under the last lane.
        var bottom = LaneTop + LaneCount * LaneHeight;
        using (var p = Art.Fill(edge))
        {
            c.DrawRect(0, bottom, Width, Height - bottom, p);
        }
        // Horizon line where the field meets the scenery.
        using var hl = Art.Fill(Art.Dark(edge, 0.25f).WithAlpha(150));
        // Drawn last because it shares its rows with the strip above the lanes, whose fill would
        // hide it.
        c.DrawRect(0, GroundTop, Width, 3, hl);
    }

    /// <summary>The defenders' wooden wall on the left edge: pointed stakes with the house outline.</summary>
    private static void Palisade(SKCanvas c, SKColor wood)
    {
        // Four stakes 14 px wide and 15 px apart fill x = 4 to 63, just inside WallRight. A
        // different count or spacing has to stay within that limit, since fences and tufts start
        // from WallRight. The tips alternate between y = 192 and 204.
        for (var i = 0; i < 4; i++)
        {
            var x = 4 + i * 15;
            var top = GroundTop - 40 + (i % 2) * 12;
            using var stake = Art.Poly((x, top + 12), (x + 7, top), (x + 14, top + 12), (x + 14, Height), (x, Height));
            Art.Shape(c, stake, i % 2 == 0 ? wood : Art.Dark(wood, 0.1f), 2.5f, null, 0.15f, 0.1f);
        }
        using var band = Art.RoundRect(0, GroundTop + 40, WallRight, 14, 3);
        Art.Shape(c, band, new SKColor(96, 80, 70), 2.5f);
        using var band2 = Art.RoundRect(0, Height - 170, WallRight, 14, 3);
        Art.Shape(c, band2, new SKColor(96, 80, 70), 2.5f);
    }

    /// <summary>
    /// The point (x, y) is the centre of the left puff, not of the cloud, which reaches from x - 30
    /// * s to x + 100 * s.
    /// </summary>
    private static void Cloud(SKCanvas c, float x, float y, float s)
    {
        using var path = new SKPathBuilder();
        path.AddCircle(x, y, 30 * s);
        path.AddCircle(x + 34 * s, y - 12 * s, 36 * s);
        path.AddCircle(x + 72 * s, y, 28 * s);
        path.AddRoundRect(new SKRect(x - 20 * s, y, x + 94 * s, y + 26 * s), 13 * s, 13 * s);
        using var simple = path.Merged();
        using var white = Art.Fill(new SKColor(250, 252, 255));
        c.DrawPath(simple, white);
        c.Save();
        // Limits the shaded underside to the cloud outline, as the rectangle is wider and deeper
        // than the cloud. Save and Restore keep the clip from affecting what is drawn afterwards.
        c.ClipPath(simple, SKClipOperation.Intersect, true);
        using var under = Art.Fill(new SKColor(214, 228, 244));
        c.DrawRect(x - 40 * s, y + 10 * s, 160 * s, 30 * s, under);
        c.Restore();
    }

    /// <summary>
    /// Draws one ridge as a filled shape down to the bottom of the image, so it hides whatever lies
    /// behind it and layers must be drawn far to near. The wave weights add up to 1, which keeps
    /// the ridge within baseY plus or minus amp: 150 and 38 give 112 to 188.
    /// </summary>
    private static void Hills(SKCanvas c, float baseY, float amp, float freq, float phase, SKColor color, Random rng)
    {
        using var p = new SKPathBuilder();
        p.MoveTo(0, Height);
        var jitter = (float)rng.NextDouble() * 0.5f;
        // The step of 16 divides Width exactly, so the last point falls on the right edge. With a
        // step that does not, the ridge would slope down to the bottom corner from its last point.
        for (var x = 0; x <= Width; x += 16)
        {
            var y = baseY - amp * (MathF.Sin(x * freq + phase) * 0.7f + MathF.Sin(x * freq * 2.3f + phase + jitter) * 0.3f);
            p.LineTo(x, y);
        }
        p.LineTo(Width, Height);
        p.Close();
        using var hill = p.Detach();
        using var fill = Art.Fill(color);
        c.DrawPath(hill, fill);
    }

    private static void Tree(SKCanvas c, float x, float groundY, float s, SKColor leaf)
    {
        using var trunk = Art.RoundRect(x - 5 * s, groundY - 40 * s, 10 * s, 40 * s, 3);
        Art.Shape(c, trunk, new SKColor(112, 76, 48), 2);
        // The crown follows the trunk so that it covers the trunk's top: the trunk rises to 40 * s
        // while the main circle reaches down to 32 * s above the ground.
        using var crown = new SKPathBuilder();
        crown.AddCircle(x, groundY - 58 * s, 26 * s);
        crown.AddCircle(x - 18 * s, groundY - 44 * s, 18 * s);
        crown.AddCircle(x + 18 * s, groundY - 44 * s, 18 * s);
        using var simple = crown.Merged();
        Art.Shape(c, simple, leaf, 2.5f);
    }

    private static void Windmill(SKCanvas c, float x, float groundY)
    {
        using var tower = Art.Poly((x - 22, groundY), (x - 12, groundY - 90), (x + 12, groundY - 90), (x + 22, groundY));
        Art.Shape(c, tower, new SKColor(226, 214, 190), 2.5f);
        using var roof = Art.Poly((x - 16, groundY - 88), (x, groundY - 110), (x + 16, groundY - 88));
        Art.Shape(c, roof, new SKColor(176, 76, 60), 2.5f);
        using var door = Art.RoundRect(x - 6, groundY - 20, 12, 20, 5);
        Art.Shape(c, door, new SKColor(110, 70, 46), 2);
        for (var k = 0; k < 4; k++)
        {
            // Each blade is drawn upright and turned about the hub, to 20, 110, 200 and 290
            // degrees. Without the Save and Restore pair the turns would add up from blade to
            // blade.
            c.Save();
            c.RotateDegrees(20 + k * 90, x, groundY - 96);
            using var blade = Art.Poly((x - 2, groundY - 96), (x + 2, groundY - 96), (x + 10, groundY - 150), (x - 4, groundY - 152));
            Art.Shape(c, blade, new SKColor(240, 236, 224), 2);
            c.Restore();
        }
        using var hub = Art.Circle(x, groundY - 96, 5);
        Art.Shape(c, hub, new SKColor(90, 70, 60), 2);
    }

    private static void Fence(SKCanvas c, float y, SKColor wood)
    {
        for (var x = WallRight + 20; x < Width; x += 44)
        {
            using var post = Art.RoundRect(x, y - 30, 8, 30, 2);
            Art.Shape(c, post, wood, 2);
        }
        using var rail = Art.RoundRect(WallRight, y - 24, Width - WallRight, 6, 2);
        Art.Shape(c, rail, Art.Light(wood, 0.1f), 2);
        using var rail2 = Art.RoundRect(WallRight, y - 12, Width - WallRight, 6, 2);
        Art.Shape(c, rail2, wood, 2);
    }

    /// <summary>
    /// Scatters count tufts over the lanes. A null flower means no blossoms; otherwise every fourth
    /// tuft, starting with the first, gets one, so 40 tufts carry 10.
    /// </summary>
    private static void Tufts(SKCanvas c, Random rng, SKColor grass, SKColor? flower, int count)
    {
        using var g = Art.Stroke(grass, 2);
        using var f = flower is { } fc ? Art.Fill(fc) : null;
        for (var i = 0; i < count; i++)
        {
            float x = rng.Next(WallRight + 20, Width - 10);
            // The lowest value is 260 and the blades rise at most 10 px, so grass stays below the
            // top of the first lane.
            float y = rng.Next(LaneTop + 10, LaneTop + LaneCount * LaneHeight - 4);
            c.DrawLine(x, y, x - 4, y - 8, g);
            c.DrawLine(x, y, x, y - 10, g);
            c.DrawLine(x, y, x + 4, y - 8, g);
            if (f is not null && i % 4 == 0)
            {
                c.DrawCircle(x, y - 11, 2.5f, f);
            }
        }
    }

    /// <summary>Broken house silhouettes: square bodies, gable roofs, some with a bite taken out.</summary>
    private static void Skyline(SKCanvas c, Random rng, float baseY, float maxH, SKColor color, bool windows)
    {
        // Starts left of the image so that the first house is cut by the edge. Each pass moves on
        // by at least 70 - 10 = 60 px, so the loop ends; neighbours overlap by up to 10 px or
        // leave a gap of up to 19.
        var x = -20f;
        while (x < Width)
        {
            var w = rng.Next(70, 140);
            var h = rng.Next((int)(maxH * 0.5f), (int)maxH);
            var top = baseY + 40 - h;
            using var body = new SKPathBuilder();
            body.MoveTo(x, baseY + 40);
            body.LineTo(x, top);
            // One house in three on average gets a jagged top instead of a gable. Its deepest
            // notch is at top + 18, above the windows, which start at top + 22.
            var broken = rng.Next(0, 3) == 0;
            if (broken)
            {
                body.LineTo(x + w * 0.3f, top - 10);
                body.LineTo(x + w * 0.45f, top + 18);
                body.LineTo(x + w * 0.6f, top + 4);
                body.LineTo(x + w, top + 14);
            }
            else
            {
                body.LineTo(x + w / 2f, top - w * 0.35f);
                body.LineTo(x + w, top);
            }
            body.LineTo(x + w, baseY + 40);
            body.Close();
            using var house = body.Detach();
            using var p = Art.Fill(color);
            c.DrawPath(house, p);
            if (windows)
            {
                using var lit = Art.Fill(new SKColor(255, 170, 90, 170));
                using var dark = Art.Fill(Art.Dark(color, 0.4f));
                for (var k = 0; k < 2; k++)
                {
                    var wx = x + w * (0.25f + k * 0.35f);
                    // The choice comes from the house position rather than the random generator,
                    // so it uses up no numbers. At x = 300 the first window is lit, at 302 the
                    // second, at 301 neither.
                    c.DrawRect(wx, top + 22, 12, 16, (k + (int)x) % 3 == 0 ? lit : dark);
                }
            }
            x += w + rng.Next(-10, 20);
        }
    }

    /// <summary>
    /// Rocks stand at y = 236 and the cart wheel reaches 240, so Ground must run afterwards to bury
    /// their lower edges.
    /// </summary>
    private static void Rubble(SKCanvas c, Random rng, SKColor stone)
    {
        for (var i = 0; i < 22; i++)
        {
            float x = rng.Next(WallRight + 10, Width);
            var y = GroundTop + 4f;
            var s = 6 + rng.Next(0, 12);
            using var rock = Art.Poly((x - s, y), (x - s * 0.6f, y - s * 0.9f), (x + s * 0.4f, y - s), (x + s, y));
            Art.Shape(c, rock, Art.Mix(stone, new SKColor(90, 70, 70), (float)rng.NextDouble()), 2);
        }
        // A broken cart on the road side.
        using var bed = Art.Poly((820, GroundTop - 18), (900, GroundTop - 30), (904, GroundTop - 18), (824, GroundTop - 6));
        Art.Shape(c, bed, new SKColor(120, 80, 56), 2.5f);
        using var wheel = Art.Circle(840, GroundTop - 4, 12);
        Art.Shape(c, wheel, new SKColor(90, 62, 46), 2.5f);
        using var spoke = Art.Stroke(Art.Ink, 2);
        c.DrawLine(828, GroundTop - 4, 852, GroundTop - 4, spoke);
        c.DrawLine(840, GroundTop - 16, 840, GroundTop + 8, spoke);
    }

    private static void Flagstones(SKCanvas c, Random rng, SKColor seam)
    {
        using var s = Art.Stroke(seam, 2);
        for (var i = 0; i < LaneCount; i++)
        {
            var y = LaneTop + i * LaneHeight;
            c.DrawLine(WallRight, y + LaneHeight / 2f, Width, y + LaneHeight / 2f, s);
            // Odd lanes start 40 px further right, and joints in the lower half of a lane sit 40
            // px right of those above, giving a staggered bond. The step varies from 74 to 85 px,
            // so the columns drift further from an even grid along the lane.
            for (var x = WallRight + (i % 2) * 40f; x < Width; x += 80 + rng.Next(-6, 6))
            {
                c.DrawLine(x, y + 4, x, y + LaneHeight / 2f, s);
                c.DrawLine(x + 40, y + LaneHeight / 2f, x + 40, y + LaneHeight - 4, s);
            }
        }
    }

    /// <summary>
    /// Here x is the left wall of the nave, not a centre; the tower and spire extend to x + 158 and
    /// rise 170 px above groundY.
    /// </summary>
    private static void Church(SKCanvas c, float x, float groundY, SKColor color)
    {
        using var p = Art.Fill(color);
        c.DrawRect(x, groundY - 60, 110, 60, p);
        using var roof = Art.Poly((x - 6, groundY - 58), (x + 55, groundY - 96), (x + 116, groundY - 58));
        c.DrawPath(roof, p);
        c.DrawRect(x + 120, groundY - 120, 34, 120, p);
        using var spire = Art.Poly((x + 116, groundY - 118), (x + 137, groundY - 170), (x + 158, groundY - 118));
        c.DrawPath(spire, p);
        using var win = Art.Fill(new SKColor(240, 200, 110, 200));
        c.DrawRoundRect(x + 130, groundY - 100, 14, 20, 7, 7, win);
        c.DrawRoundRect(x + 30, groundY - 40, 12, 18, 6, 6, win);
    }

    private static void DeadTree(SKCanvas c, float x, float groundY, float s, SKColor color)
    {
        // One paint serves the whole tree and is thinned between steps, so the order runs trunk,
        // branches, twigs. The twigs start on the branches: the left one begins at (-16, -64) in
        // units of s, a point on the line from (-3 + 6, -45) to (-24, -72).
        using var p = Art.Stroke(color, 7 * s);
        c.DrawLine(x, groundY, x + 4 * s, groundY - 70 * s, p);
        p.StrokeWidth = 4 * s;
        c.DrawLine(x + 3 * s, groundY - 45 * s, x - 24 * s, groundY - 72 * s, p);
        c.DrawLine(x + 4 * s, groundY - 60 * s, x + 30 * s, groundY - 86 * s, p);
        p.StrokeWidth = 2.5f * s;
        c.DrawLine(x - 16 * s, groundY - 64 * s, x - 20 * s, groundY - 90 * s, p);
        c.DrawLine(x + 22 * s, groundY - 78 * s, x + 40 * s, groundY - 80 * s, p);
    }

    private static void Gravestone(SKCanvas c, float x, float groundY, int kind, float s)
    {
        var stone = new SKColor(120, 128, 146);
        switch (kind)
        {
            case 0:
            {
                using var g = new SKPathBuilder();
                g.AddRoundRect(new SKRect(x - 14 * s, groundY - 34 * s, x + 14 * s, groundY), 12 * s, 12 * s);
                // Squares off the lower corners of the rounded slab, leaving only the top round.
                g.AddRect(new SKRect(x - 14 * s, groundY - 20 * s, x + 14 * s, groundY));
                using var simple = g.Merged();
                Art.Shape(c, simple, stone, 2.5f);
                using var cr = Art.Stroke(Art.Dark(stone, 0.35f), 2);
                c.DrawLine(x, groundY - 26 * s, x, groundY - 12 * s, cr);
                c.DrawLine(x - 5 * s, groundY - 21 * s, x + 5 * s, groundY - 21 * s, cr);
                break;
            }
            case 1:
            {
                using var g = new SKPathBuilder();
                g.AddRect(new SKRect(x - 4 * s, groundY - 40 * s, x + 4 * s, groundY));
                g.AddRect(new SKRect(x - 14 * s, groundY - 32 * s, x + 14 * s, groundY - 24 * s));
                using var simple = g.Merged();
                Art.Shape(c, simple, Art.Dark(stone, 0.1f), 2.5f);
                break;
            }
            default:
            {
                using var g = Art.Poly((x - 16 * s, groundY), (x - 13 * s, groundY - 22 * s), (x, groundY - 28 * s), (x + 13 * s, groundY - 20 * s), (x + 16 * s, groundY));
                Art.Shape(c, g, Art.Light(stone, 0.08f), 2.5f);
                break;
            }
        }
    }

    /// <summary>
    /// The feet of the bars are at y. With y = 238 the lower rail lies at 230, just above the
    /// ground band that later covers the feet.
    /// </summary>
    private static void IronFence(SKCanvas c, float y, SKColor iron)
    {
        using var bar = Art.Stroke(iron, 3);
        for (var x = WallRight + 8f; x < Width; x += 18)
        {
            c.DrawLine(x, y, x, y - 34, bar);
            using var tip = Art.Poly((x - 4, y - 32), (x, y - 42), (x + 4, y - 32));
            using var f = Art.Fill(iron);
            c.DrawPath(tip, f);
        }
        c.DrawLine(WallRight, y - 26, Width, y - 26, bar);
        c.DrawLine(WallRight, y - 8, Width, y - 8, bar);
    }
}
