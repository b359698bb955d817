/*
 * Paints menu pictures in code and saves them as textures. Generate drives it: it loads the fonts,
 * asks one method per picture for a finished bitmap and hands that to Art.Save, while the level
 * map goes through SaveMapTiles to be cut into strips first. A picture is painted from back to
 * front, so the order of the drawing calls decides what hides what. Helpers such as Ridge, Banner,
 * Wall and MapTree draw a single prop at a given point and keep no state, which lets several
 * pictures share them. Scattered details come from Random objects with fixed seeds, so a rerun
 * repeats the layout, but adding or removing one draw shifts those after it.
 */
using Palisade.ArtGen.Common;
using SkiaSharp;

namespace Palisade.ArtGen.Ui;

/// <summary>Title picture and logo, the wide level map, the victory and defeat banners, and the ending pictures.</summary>
public sealed class MenuArt : IArtGenerator
{
    // Same numbers as Palisade.Game.Content.LayoutAssets.
    public const int MapWidth = 3456, MapHeight = 720, MapLevels = 40;

    /// <summary>The map is stored in upright strips, so the menu loads only the ones scrolled into view.</summary>
    public const int MapTiles = 6, MapTileWidth = MapWidth / MapTiles;

    /// <summary>
    /// Levels count from 1 and the range is not checked. Level 1 gives (110, 370); level 3 gives x
    /// = 110 + 2 * 83 = 276 and y = 370 + 140 * sin(1.4), about 508. Level 40 lands at x = 3347,
    /// inside the 3456 pixel map; with this spacing level 42 would fall at 3513, past the edge.
    /// LevelMap builds its road and its prop clearance from these points, so a change here moves
    /// both.
    /// </summary>
    public static (float X, float Y) MapSlot(int level) =>
        (110f + (level - 1) * 83f, 370f + 140f * MathF.Sin((level - 1) * 0.7f));

    public string Name => "Menu";

    public void Generate(ArtContext ctx)
    {
        // Comes before the pictures because the logo, the banners and the endings draw lettering.
        Art.LoadFonts(ctx.FontsDir);
        Art.Save(ctx, "Textures/UI/Title/title_bg", TitleBackground(), "Menu");
        Art.Save(ctx, "Textures/UI/Title/logo", Logo(), "Menu");
        SaveMapTiles(ctx, LevelMap());
        Art.Save(ctx, "Textures/UI/Dialog/LevelComplete/victory", Victory(), "Menu");
        Art.Save(ctx, "Textures/UI/Dialog/LevelComplete/defeat", Defeat(), "Menu");
        string[] captions =
        [
            "The last horde breaks against the wall.",
            "At dawn the defenders raise their banner.",
            "The fields grow green again.",
            "Peace returns. Thank you for playing!",
        ];
        // Ending takes the index from 0 while the texture names count from 1, so caption 0 becomes
        // Sequence_1. A fifth caption would be saved as Sequence_5 and share the scenery of the
        // fourth, since Ending treats any index above 2 alike.
        for (var i = 0; i < captions.Length; i++)
        {
            Art.Save(ctx, $"Textures/UI/Ending/Sequence_{i + 1}", Ending(i, captions[i]), "Ending");
        }
    }

    private static SKBitmap TitleBackground()
    {
        var bmp = Art.NewBitmap(1280, 720);
        using var c = new SKCanvas(bmp);
        // One generator serves both ridges and the walkers, in drawing order: one draw for the
        // first ridge, three per walker, then one for the second ridge. Changing the number of
        // walkers therefore also reshapes the second ridge.
        var rng = new Random(404);
        Art.Gradient(c, new SKRect(0, 0, 1280, 460), new SKColor(48, 40, 96), new SKColor(178, 86, 104), new SKColor(250, 156, 84), new SKColor(255, 214, 130));
        Art.RadialGlow(c, 640, 430, 380, new SKColor(255, 200, 120, 140));
        using (var sun = Art.Fill(new SKColor(255, 214, 140)))
        {
            c.DrawCircle(640, 430, 90, sun);
        }
        // The ridge is painted after the sun, so the hills cut off the lower part of the disc,
        // which spans y 340 to 520.
        Ridge(c, rng, 400, 40, new SKColor(110, 62, 96), 1280);
        // Zombie silhouettes shambling on the far ridge.
        using (var shade = Art.Fill(new SKColor(62, 36, 70)))
        {
            for (var i = 0; i < 9; i++)
            {
                var x = 760 + i * 56 + rng.Next(-12, 12);
                // The feet land between y 414 and 425. The nearer ridge, painted next, rises no
                // higher than 446, so it does not cover them.
                var y = 420f + rng.Next(-6, 6);
                Shambler(c, x, y, 0.8f + (float)rng.NextDouble() * 0.3f, shade);
            }
        }
        Ridge(c, rng, 470, 24, new SKColor(70, 44, 64), 1280);
        using (var ground = Art.Fill(new SKColor(60, 40, 50)))
        {
            // Starts at the nearer ridge's base line, so only the crests above y 470 stay visible
            // and its dips, down to 494 at most, are painted over.
            c.DrawRect(0, 470, 1280, 250, ground);
        }
        // The palisade across the foreground, with torches and banners.
        var wood = new SKColor(150, 98, 58);
        for (var x = -10; x < 1290; x += 34)
        {
            // The integer division turns the position into a stake number, and its remainder by 3
            // picks a top at 500, 510 or 520. It truncates towards zero, so x = -10 and x = 24
            // both give 0 and the first two stakes match; x = 58 gives 1 and a top at 510. Stakes
            // are 32 wide on a step of 34, which leaves a 2 pixel gap.
            var top = 500 + ((x / 34) % 3) * 10;
            using var stake = Art.Poly((x, top + 24), (x + 16, top), (x + 32, top + 24), (x + 32, 720), (x, 720));
            Art.Shape(c, stake, (x / 34) % 2 == 0 ? wood : Art.Dark(wood, 0.1f), 3, null, 0.12f, 0.2f);
        }
        using (var beam = Art.RoundRect(-10, 590, 1300, 22, 4))
        {
            Art.Shape(c, beam, new SKColor(110, 76, 50), 3);
        }
        foreach (var x in new[] { 140f, 1140f })
        {
            // The pole runs from y - 20 to y + 50, so 540 stands its foot at 590, exactly on the
            // top edge of the beam.
            Torch(c, x, 540);
        }
        foreach (var (x, color) in new[] { (330f, new SKColor(200, 52, 46)), (950f, new SKColor(50, 110, 200)) })
        {
            Banner(c, x, 440, color);
        }
        return bmp;
    }

    /// <summary>
    /// The point (x, y) is at foot level and s scales the whole figure, about 47 * s tall. Both
    /// arms reach towards smaller x, so the figure faces left.
    /// </summary>
    private static void Shambler(SKCanvas c, float x, float y, float s, SKPaint paint)
    {
        c.DrawCircle(x + 4 * s, y - 40 * s, 7 * s, paint);
        using var body = Art.Poly((x - 6 * s, y - 34 * s), (x + 10 * s, y - 32 * s), (x + 8 * s, y - 10 * s), (x - 4 * s, y - 10 * s));
        c.DrawPath(body, paint);
        // The limbs take the colour of the body paint, so the overlapping pieces read as one
        // silhouette. This relies on an opaque colour; a translucent one would show darker patches
        // where they cross.
        using var limb = Art.Stroke(paint.Color, 4 * s);
        c.DrawLine(x + 6 * s, y - 28 * s, x - 12 * s, y - 24 * s, limb);
        c.DrawLine(x + 4 * s, y - 26 * s, x - 14 * s, y - 18 * s, limb);
        c.DrawLine(x - 2 * s, y - 10 * s, x - 6 * s, y, limb);
        c.DrawLine(x + 6 * s, y - 10 * s, x + 10 * s, y, limb);
    }

    /// <summary>
    /// Fills from a wavy crest down to y = 720, so it expects a canvas of that height. Takes one
    /// draw from rng, for the phase.
    /// </summary>
    private static void Ridge(SKCanvas c, Random rng, float baseY, float amp, SKColor color, int width)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(0, 720);
        var phase = (float)rng.NextDouble() * 6;
        for (var x = 0; x <= width; x += 20)
        {
            // The weights 0.6 and 0.4 add up to 1, so the crest stays within baseY plus or minus
            // amp. The phase is doubled in the second wave, so a new phase changes the outline as
            // well as shifting it. The step of 20 divides 1280 evenly, which puts the last crest
            // point right on the edge.
            b.LineTo(x, baseY - amp * (0.6f * MathF.Sin(x * 0.004f + phase) + 0.4f * MathF.Sin(x * 0.011f + phase * 2)));
        }
        b.LineTo(width, 720);
        b.Close();
        using var path = b.Detach();
        using var p = Art.Fill(color);
        c.DrawPath(path, p);
    }

    private static void Torch(SKCanvas c, float x, float y)
    {
        // The glow goes first to lie behind the torch; the cup then hides the top of the pole, and
        // the flame is painted last.
        Art.RadialGlow(c, x, y - 30, 90, new SKColor(255, 170, 60, 120));
        using var pole = Art.RoundRect(x - 5, y - 20, 10, 70, 3);
        Art.Shape(c, pole, new SKColor(100, 66, 44), 2.5f);
        using var cup = Art.Poly((x - 14, y - 24), (x + 14, y - 24), (x + 8, y - 8), (x - 8, y - 8));
        Art.Shape(c, cup, new SKColor(90, 90, 100), 2.5f);
        using var flame = Art.Poly((x - 12, y - 26), (x - 4, y - 58), (x + 2, y - 44), (x + 8, y - 66), (x + 12, y - 26));
        Art.Shape(c, flame, Glyphs.Fire, 2.5f, null, 0.45f, 0.2f);
    }

    /// <summary>
    /// Here (x, y) is the top of a 160 pixel pole, and the cloth hangs to its right. The notch at y
    /// + 80 between corners at y + 96 makes the swallowtail, and the shield is centred on the cloth
    /// at x + 37.
    /// </summary>
    private static void Banner(SKCanvas c, float x, float y, SKColor color)
    {
        using var pole = Art.RoundRect(x - 4, y, 8, 160, 3);
        Art.Shape(c, pole, new SKColor(110, 76, 50), 2.5f);
        using var cloth = Art.Poly((x + 4, y + 8), (x + 70, y + 8), (x + 70, y + 96), (x + 37, y + 80), (x + 4, y + 96));
        Art.Shape(c, cloth, color, 3);
        Glyphs.Shield(c, x + 37, y + 46, 44, Glyphs.Gold, 2.5f);
    }

    private static SKBitmap Logo()
    {
        const int w = 800, h = 260;
        var bmp = Art.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        // Planks behind the word.
        var wood = new SKColor(150, 96, 52);
        for (var i = 0; i < 9; i++)
        {
            var x = 70 + i * 74f;
            var top = 30f + (i % 2) * 10;
            using var plank = Art.Poly((x, top + 22), (x + 36, top), (x + 72, top + 22), (x + 72, 200), (x, 200));
            Art.Shape(c, plank, i % 2 == 0 ? wood : Art.Dark(wood, 0.1f), 4, null, 0.15f, 0.2f);
        }
        using (var beam = Art.RoundRect(40, 96, 720, 26, 6))
        {
            Art.Shape(c, beam, new SKColor(110, 74, 48), 4);
        }
        // The dark copy is drawn first, 4 pixels right and 6 down and without an outline, so it
        // shows as a drop shadow under the bright word.
        Art.Text(c, "PALISADE", w / 2f + 4, 116, 150, new SKColor(60, 24, 10), null, 0);
        Art.Text(c, "PALISADE", w / 2f, 110, 150, new SKColor(255, 236, 140), Art.Ink, 14, true, new SKColor(240, 150, 30));
        using (var plate = Art.RoundRect(220, 196, 360, 52, 18))
        {
            Art.Shape(c, plate, new SKColor(196, 56, 48), 4);
        }
        Art.Text(c, "HOLD THE LINE", w / 2f, 222, 32, SKColors.White, Art.Ink, 5);
        return bmp;
    }

    /// <summary>
    /// Each strip with one column of its neighbours on either side, so filtering at a strip's edge (the map between
    /// whole pixels while it scrolls) reads the same pixels the whole picture has there.
    /// </summary>
    private static void SaveMapTiles(ArtContext ctx, SKBitmap map)
    {
        for (var i = 0; i < MapTiles; i++)
        {
            // A strip is 3456 / 6 = 576 wide plus the borrowed columns, and the clamps drop the
            // column that would lie outside the map. Strip 0 covers 0 to 577 and is 577 wide,
            // strip 1 covers 575 to 1153 and is 578 wide, and strip 5 covers 2879 to 3456. Whoever
            // places the strips must allow for the missing left column on strip 0.
            var x0 = Math.Max(0, i * MapTileWidth - 1);
            var x1 = Math.Min(MapWidth, (i + 1) * MapTileWidth + 1);
            using var part = new SKBitmap();
            if (!map.ExtractSubset(part, new SKRectI(x0, 0, x1, MapHeight)))
            {
                throw new InvalidOperationException($"map strip {i} lies outside the map");
            }
            // The extracted subset shares the map's pixel memory, so Copy gives the saved strip
            // pixels of its own. The invariant culture keeps the number in the texture name the
            // same on any machine.
            Art.Save(ctx, "Textures/UI/Menu/LevelMap_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), part.Copy(), "Menu");
        }
        // This method takes ownership of the map, so the caller must not use the bitmap
        // afterwards.
        map.Dispose();
    }

    private static SKBitmap LevelMap()
    {
        var bmp = Art.NewBitmap(MapWidth, MapHeight);
        using var c = new SKCanvas(bmp);
        var rng = new Random(505);
        // Shared by the sky and both hill bands, so their colours turn at the same places: 0.42 is
        // x = 1451 and 0.62 is x = 2143. Each colour list needs exactly one entry per stop, six in
        // all.
        float[] stops = [0f, 0.3f, 0.42f, 0.62f, 0.74f, 1f];
        // Day on the left, dusk in the middle, night on the right: the three stages in order.
        using (var sky = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(MapWidth, 0),
            [new SKColor(120, 190, 236), new SKColor(150, 206, 240), new SKColor(236, 150, 110), new SKColor(200, 100, 110), new SKColor(50, 52, 104), new SKColor(20, 24, 56)], stops, SKShaderTileMode.Clamp))
        using (var p = new SKPaint { Shader = sky })
        {
            c.DrawRect(0, 0, MapWidth, MapHeight, p);
        }
        using (var white = Art.Fill(new SKColor(240, 244, 255, 220)))
        {
            for (var i = 0; i < 60; i++)
            {
                c.DrawCircle(2560 + rng.Next(0, 900), rng.Next(10, 150), 1f + (float)rng.NextDouble(), white);
            }
        }
        using (var sun = Art.Fill(new SKColor(255, 240, 150)))
        {
            c.DrawCircle(300, 70, 40, sun);
        }
        using (var dusk = Art.Fill(new SKColor(255, 196, 120)))
        {
            // The hills painted next reach about y 143 here, just above the disc's centre at 150,
            // so it looks half set.
            c.DrawCircle(1800, 150, 56, dusk);
        }
        using (var moon = Art.Fill(new SKColor(236, 238, 220)))
        {
            c.DrawCircle(3150, 80, 40, moon);
        }
        HorizontalBand(c, 170, 40, stops, [new SKColor(140, 196, 150), new SKColor(130, 188, 140), new SKColor(150, 96, 110), new SKColor(120, 70, 96), new SKColor(40, 46, 80), new SKColor(30, 36, 64)], 0.004f);
        HorizontalBand(c, 210, 26, stops, [new SKColor(112, 176, 86), new SKColor(104, 168, 80), new SKColor(160, 128, 104), new SKColor(136, 110, 96), new SKColor(56, 78, 74), new SKColor(46, 66, 64)], 0.009f);
        var path = Enumerable.Range(1, MapLevels).Select(MapSlot).ToList();
        // Measures the distance to the level slots, not to the curve between them. Neighbouring
        // slots are at most about 127 apart, so circles of radius 80 around them overlap and leave
        // no opening between two levels.
        bool FarFromRoad(float x, float y, float d) => path.All(p => (p.X - x) * (p.X - x) + (p.Y - y) * (p.Y - y) > d * d);
        // Props by region, kept off the road and its buttons.
        var props = new List<(float X, float Y, float S)>();
        for (var i = 0; i < 260; i++)
        {
            float x = rng.Next(20, MapWidth - 20);
            float y = rng.Next(240, 680);
            // All three draws happen before the distance test, so a rejected candidate does not
            // disturb the later ones. Changing the clearance adds or removes props without moving
            // the rest.
            var s = 0.7f + (float)rng.NextDouble() * 0.5f;
            if (FarFromRoad(x, y, 80))
            {
                props.Add((x, y, s));
            }
        }
        // Far props first, so nearer ones overlap them.
        foreach (var (x, y, s) in props.OrderBy(p => p.Y).ThenBy(p => p.X))
        {
            // The limits fall at about x = 1244 and x = 2350: trees to the left, houses in the
            // middle and graves to the right, roughly in step with the sky.
            var t = x / MapWidth;
            if (t < 0.36f)
            {
                MapTree(c, x, y, s);
            }
            else if (t < 0.68f)
            {
                // Breaks about a third of the houses without using up a random draw. A house at
                // (1301, 400) sums to 1701, which divides by 3, so its roof is broken; at (1300,
                // 400) it is whole.
                MapHouse(c, x, y, s, ((int)x + (int)y) % 3 == 0);
            }
            else
            {
                MapGrave(c, x, y, s);
            }
        }
        // The road: an outlined dirt band through every slot.
        using var road = new SKPathBuilder();
        road.MoveTo(0, path[0].Y);
        road.LineTo(path[0].X, path[0].Y);
        for (var i = 1; i < path.Count; i++)
        {
            var (px, py) = path[i - 1];
            var (x, y) = path[i];
            // Both control points sit level with their own slot, so the road passes through each
            // slot horizontally and the pieces join without a kink.
            road.CubicTo(px + 40, py, x - 40, y, x, y);
        }
        road.LineTo(MapWidth, path[^1].Y);
        using var roadPath = road.Detach();
        // The same path is stroked three times, wide to narrow. The 50 pixel ink under the 44
        // pixel dirt leaves a 3 pixel outline on either side, and the dashed light track goes on
        // top.
        using (var p = Art.Stroke(Art.Ink, 50))
        {
            c.DrawPath(roadPath, p);
        }
        using (var p = Art.Stroke(new SKColor(196, 160, 110), 44))
        {
            c.DrawPath(roadPath, p);
        }
        using (var p = Art.Stroke(new SKColor(214, 184, 136), 16))
        {
            p.PathEffect = SKPathEffect.CreateDash([18, 22], 0);
            c.DrawPath(roadPath, p);
        }
        // The stage signs are the home scene's own objects (Textures/UI/Menu/stage_sign), kept clear of its buttons and edges.
        return bmp;
    }

    private static void HorizontalBand(SKCanvas c, float baseY, float amp, float[] stops, SKColor[] colors, float freq)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(0, MapHeight);
        for (var x = 0; x <= MapWidth; x += 24)
        {
            // The second wave adds 0.4 of the amplitude, so the crest can stray up to 1.4 * amp
            // from baseY: for 170 and 40 that is 114 to 226. The step of 24 divides the map width
            // evenly, so the crest ends on the edge.
            b.LineTo(x, baseY - amp * MathF.Sin(x * freq) - amp * 0.4f * MathF.Sin(x * freq * 3.1f));
        }
        b.LineTo(MapWidth, MapHeight);
        b.Close();
        using var path = b.Detach();
        // The gradient spans the whole map rather than the shape's own bounds, which keeps it
        // lined up with the sky.
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(MapWidth, 0), colors, stops, SKShaderTileMode.Clamp);
        using var p = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawPath(path, p);
    }

    private static void MapTree(SKCanvas c, float x, float y, float s)
    {
        Art.Shadow(c, x, y, 20 * s, 5 * s);
        using var trunk = Art.RoundRect(x - 4 * s, y - 22 * s, 8 * s, 22 * s, 2);
        Art.Shape(c, trunk, new SKColor(112, 76, 48), 2);
        using var b = new SKPathBuilder();
        b.AddCircle(x, y - 36 * s, 18 * s);
        b.AddCircle(x - 12 * s, y - 26 * s, 12 * s);
        b.AddCircle(x + 12 * s, y - 26 * s, 12 * s);
        // The three circles are merged into one shape so the outline runs around the crown only,
        // not through it. The crown is painted after the trunk and hides its top.
        using var crown = b.Merged();
        Art.Shape(c, crown, new SKColor(64, 136, 62), 2.5f);
    }

    private static void MapHouse(SKCanvas c, float x, float y, float s, bool broken)
    {
        Art.Shadow(c, x, y, 26 * s, 5 * s);
        using var body = Art.RoundRect(x - 20 * s, y - 30 * s, 40 * s, 30 * s, 2);
        Art.Shape(c, body, new SKColor(190, 160, 130), 2.5f);
        // The eaves at y - 28 * s overlap the wall top at y - 30 * s, so no gap shows at any
        // scale.
        using var roof = broken
            ? Art.Poly((x - 24 * s, y - 28 * s), (x - 6 * s, y - 48 * s), (x + 2 * s, y - 36 * s), (x + 10 * s, y - 42 * s), (x + 24 * s, y - 28 * s))
            : Art.Poly((x - 24 * s, y - 28 * s), (x, y - 52 * s), (x + 24 * s, y - 28 * s));
        Art.Shape(c, roof, new SKColor(150, 70, 60), 2.5f);
        using var win = Art.Fill(new SKColor(60, 40, 40));
        c.DrawRect(x - 12 * s, y - 22 * s, 8 * s, 8 * s, win);
        c.DrawRect(x + 4 * s, y - 16 * s, 8 * s, 16 * s, win);
    }

    private static void MapGrave(SKCanvas c, float x, float y, float s)
    {
        Art.Shadow(c, x, y, 14 * s, 4 * s);
        using var b = new SKPathBuilder();
        b.AddRoundRect(new SKRect(x - 10 * s, y - 26 * s, x + 10 * s, y), 9 * s, 9 * s);
        // Squares off the lower corners that the rounded shape leaves: the rectangle covers the
        // bottom 12 * s, more than the 9 * s corner radius. Merging gives one outline, with a
        // round top and a flat foot.
        b.AddRect(new SKRect(x - 10 * s, y - 12 * s, x + 10 * s, y));
        using var stone = b.Merged();
        Art.Shape(c, stone, new SKColor(124, 132, 150), 2.5f);
    }

    private static SKBitmap Victory()
    {
        const int w = 640, h = 240;
        var bmp = Art.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        // Sun rays behind the ribbon.
        using (var ray = Art.Fill(new SKColor(255, 230, 120, 110)))
        {
            for (var k = 0; k < 16; k++)
            {
                // Sixteen rays at steps of 22.5 degrees, each about 7 degrees wide. The reach is
                // 300 across but 120 up and down, so the rays fill the flat 640 by 240 canvas from
                // top to bottom without being cut off.
                var a0 = k * MathF.PI / 8;
                var a1 = a0 + 0.12f;
                using var tri = Art.Poly((w / 2f, 120), (w / 2f + MathF.Cos(a0) * 300, 120 + MathF.Sin(a0) * 120), (w / 2f + MathF.Cos(a1) * 300, 120 + MathF.Sin(a1) * 120));
                c.DrawPath(tri, ray);
            }
        }
        Ribbon(c, w, 100, new SKColor(60, 160, 60), Glyphs.Gold);
        Glyphs.Star(c, w / 2f, 52, 76, Glyphs.Gold, 4);
        Art.Text(c, "VICTORY!", w / 2f, 150, 64, new SKColor(255, 240, 150), Art.Ink, 10, true, new SKColor(255, 190, 40));
        return bmp;
    }

    /// <summary>
    /// Keeps the canvas size, ribbon height and lettering position of Victory, so the two banners
    /// line up when one takes the other's place.
    /// </summary>
    private static SKBitmap Defeat()
    {
        const int w = 640, h = 240;
        var bmp = Art.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        Ribbon(c, w, 100, new SKColor(120, 60, 70), new SKColor(150, 150, 160));
        Glyphs.Skull(c, w / 2f, 56, 80, new SKColor(214, 226, 196), 4);
        Art.Text(c, "DEFEAT", w / 2f, 150, 64, new SKColor(236, 236, 240), Art.Ink, 10, true, new SKColor(170, 170, 184));
        return bmp;
    }

    /// <summary>
    /// Painted tails first, then the edge, then the cloth. The larger edge plate covers the inner
    /// ends of the tails and shows around the cloth as a rim, 8 pixels above and below and 10 at
    /// the sides.
    /// </summary>
    private static void Ribbon(SKCanvas c, int w, float y, SKColor cloth, SKColor edge)
    {
        using var tailL = Art.Poly((20, y + 30), (120, y + 30), (120, y + 110), (20, y + 110), (50, y + 70));
        Art.Shape(c, tailL, Art.Dark(cloth, 0.3f), 4);
        using var tailR = Art.Poly((w - 20, y + 30), (w - 120, y + 30), (w - 120, y + 110), (w - 20, y + 110), (w - 50, y + 70));
        Art.Shape(c, tailR, Art.Dark(cloth, 0.3f), 4);
        using var edgePath = Art.RoundRect(80, y + 6, w - 160, 94, 18);
        Art.Shape(c, edgePath, edge, 4);
        using var body = Art.RoundRect(90, y + 14, w - 180, 78, 12);
        Art.Shape(c, body, cloth, 3);
    }

    private static SKBitmap Ending(int index, string caption)
    {
        var bmp = Art.NewBitmap(1280, 720);
        using var c = new SKCanvas(bmp);
        // A seed per picture keeps the endings independent: changing the draws in one leaves the
        // others as they were.
        var rng = new Random(600 + index);
        var (top, mid, low) = index switch
        {
            0 => (new SKColor(20, 22, 60), new SKColor(90, 60, 110), new SKColor(240, 140, 90)),
            1 => (new SKColor(80, 120, 200), new SKColor(240, 170, 120), new SKColor(255, 220, 150)),
            2 => (new SKColor(92, 168, 228), new SKColor(160, 212, 240), new SKColor(214, 238, 246)),
            _ => (new SKColor(60, 40, 100), new SKColor(200, 100, 110), new SKColor(255, 190, 110)),
        };
        Art.Gradient(c, new SKRect(0, 0, 1280, 470), top, mid, low);
        // At 480 the sun of the first picture sits mostly behind the hills painted below, while
        // 120 in the third puts it high in a daytime sky.
        var sunY = index == 0 ? 480f : index == 1 ? 380f : index == 2 ? 120f : 430f;
        Art.RadialGlow(c, 900, sunY, 260, new SKColor(255, 220, 150, 150));
        using (var sun = Art.Fill(new SKColor(255, 230, 150)))
        {
            c.DrawCircle(900, sunY, 70, sun);
        }
        var hill = index == 2 ? new SKColor(100, 168, 84) : index == 0 ? new SKColor(50, 44, 70) : new SKColor(120, 110, 90);
        Ridge(c, rng, 440, 40, Art.Light(hill, 0.15f), 1280);
        Ridge(c, rng, 490, 24, hill, 1280);
        using (var ground = Art.Fill(Art.Dark(hill, 0.1f)))
        {
            c.DrawRect(0, 490, 1280, 230, ground);
        }
        switch (index)
        {
            case 0:
                // Fallen raiders before the wall; the wall still stands.
                for (var i = 0; i < 7; i++)
                {
                    // The leftmost skull can start at x = 540, clear of the wall, whose last stake
                    // ends at 396.
                    Glyphs.Skull(c, 560 + i * 90 + rng.Next(-20, 20), 560 + rng.Next(-10, 30), 40, new SKColor(200, 210, 186), 3);
                }
                Wall(c, 0, 420, 380);
                Banner(c, 200, 300, new SKColor(200, 52, 46));
                break;
            case 1:
                Wall(c, 0, 460, 1280);
                Banner(c, 600, 250, new SKColor(200, 52, 46));
                for (var i = 0; i < 9; i++)
                {
                    // Painted after the wall, with bodies ending at y - 4 = 466, close to the
                    // stake tops, so the figures appear to stand along it.
                    Cheerer(c, 140 + i * 120, 470, i);
                }
                break;
            case 2:
                for (var i = 0; i < 10; i++)
                {
                    MapTree(c, 60 + i * 130 + rng.Next(-20, 20), 520 + rng.Next(0, 40), 1.8f);
                }
                MapHouse(c, 380, 640, 2.6f, false);
                MapHouse(c, 820, 650, 2.4f, false);
                using (var row = Art.Stroke(new SKColor(86, 150, 64), 6))
                {
                    for (var y = 600; y < 720; y += 24)
                    {
                        // The rows run from 450 to 760, which just fits between the two houses,
                        // whose eaves end near 442 and begin near 762. The lower rows show faintly
                        // through the caption plate.
                        c.DrawLine(450, y, 760, y + 10, row);
                    }
                }
                break;
            default:
                Wall(c, 0, 470, 1280);
                Banner(c, 300, 270, new SKColor(200, 52, 46));
                Banner(c, 900, 270, new SKColor(50, 110, 200));
                Glyphs.Star(c, 640, 220, 120, Glyphs.Gold, 5);
                break;
        }
        // Caption plate at the foot of the picture.
        using (var plate = Art.RoundRect(140, 620, 1000, 72, 22))
        {
            using var p = Art.Fill(new SKColor(30, 24, 30, 190));
            c.DrawPath(plate, p);
            using var s = Art.Stroke(Glyphs.Gold, 3);
            c.DrawPath(plate, s);
        }
        // The y matches the middle of the plate, 620 + 72 / 2 = 656, so the two must be moved
        // together.
        Art.Text(c, caption, 640, 656, 34, SKColors.White, Art.Ink, 5);
        return bmp;
    }

    /// <summary>
    /// The stakes reach down to y = 720 whatever the top, so the canvas must be that tall. A stake
    /// is drawn whole once it starts inside the width: with x0 = 0 and width 380 the last begins at
    /// 364 and ends at 396.
    /// </summary>
    private static void Wall(SKCanvas c, float x0, float top, float width)
    {
        var wood = new SKColor(150, 98, 58);
        for (var x = x0 - 10; x < x0 + width; x += 34)
        {
            var t = top + ((int)(x / 34) % 3) * 10;
            using var stake = Art.Poly((x, t + 24), (x + 16, t), (x + 32, t + 24), (x + 32, 720), (x, 720));
            Art.Shape(c, stake, (int)(x / 34) % 2 == 0 ? wood : Art.Dark(wood, 0.1f), 3, null, 0.12f, 0.2f);
        }
    }

    /// <summary>
    /// The number i varies the figures: i % 3 picks the tunic, and its parity picks the higher
    /// hand. For even i the right hand is 8 pixels above the left, for odd i the reverse.
    /// </summary>
    private static void Cheerer(SKCanvas c, float x, float y, int i)
    {
        var tunic = i % 3 == 0 ? new SKColor(200, 60, 50) : i % 3 == 1 ? new SKColor(60, 110, 200) : new SKColor(220, 170, 60);
        using var arm = Art.Stroke(Art.Ink, 11);
        using var armFill = Art.Stroke(new SKColor(240, 200, 160), 6);
        // Both arms are drawn in wide ink before the narrower skin colour, which leaves an outline
        // of 2.5 pixels. The body comes later and covers the shoulder ends.
        foreach (var p in new[] { arm, armFill })
        {
            c.DrawLine(x - 10, y - 40, x - 26, y - 74 - (i % 2) * 8, p);
            c.DrawLine(x + 10, y - 40, x + 26, y - 74 - ((i + 1) % 2) * 8, p);
        }
        using var body = Art.RoundRect(x - 16, y - 48, 32, 44, 10);
        Art.Shape(c, body, tunic, 3);
        using var head = Art.Circle(x, y - 62, 15);
        Art.Shape(c, head, new SKColor(240, 200, 160), 3);
        using var helm = Art.Poly((x - 16, y - 64), (x, y - 84), (x + 16, y - 64));
        Art.Shape(c, helm, new SKColor(170, 176, 186), 3);
    }
}
