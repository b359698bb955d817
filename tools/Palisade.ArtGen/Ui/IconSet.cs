/*
 * Draws the small interface pictures and passes each bitmap to Art.Save with its texture path and
 * the group name Icons. Generate is the way in: it loads the fonts, then has a builder make each
 * picture. Square icons go through Icon, which sets up the bitmap and canvas and gives the side
 * length to a drawing callback, so glyph positions follow from one number. The shop, pip, level
 * button and star pictures have fixed pixel sizes and set up their own canvas. Drawing order
 * matters inside each builder, because later shapes cover earlier ones.
 */
using Palisade.ArtGen.Common;
using SkiaSharp;

namespace Palisade.ArtGen.Ui;

/// <summary>Currency, stat, quest and product icons, the level buttons with their stars, and the upgrade level pips.</summary>
public sealed class IconSet : IArtGenerator
{
    /// <summary>
    /// Each name is both the saved file name and the key that StatGlyph switches on. Critical has
    /// no case of its own there and takes the default branch, as would a new name added only here.
    /// </summary>
    public static readonly string[] Stats = ["Damage", "Health", "AttackSpeed", "Range", "Critical"];
    /// <summary>
    /// ProductPicture reads these names: a Gem prefix selects gems, anything else stars, and the
    /// last character is the tier. A name must therefore end in a single digit.
    /// </summary>
    public static readonly string[] Products = ["Gem_01", "Gem_02", "Gem_03", "Gem_04", "Star_01", "Star_02", "Star_03", "Star_04"];

    public string Name => "Icons";

    public void Generate(ArtContext ctx)
    {
        // Must come before the pictures, since the Critical icon draws text.
        Art.LoadFonts(ctx.FontsDir);
        const string g = "Icons";
        Art.Save(ctx, "Textures/UI/gem_icon", Icon(64, (c, s) => Glyphs.Gem(c, s / 2, s / 2, s * 0.86f, Glyphs.GemBlue)), g);
        Art.Save(ctx, "Textures/UI/star_icon", Icon(64, (c, s) => Glyphs.Star(c, s / 2, s / 2, s * 0.92f, Glyphs.Gold)), g);
        Art.Save(ctx, "Textures/UI/energy_icon", Icon(64, (c, s) => Glyphs.Bolt(c, s / 2, s / 2, s * 0.86f, new SKColor(255, 214, 60))), g);
        Art.Save(ctx, "Textures/UI/gold_icon", Icon(64, (c, s) => Glyphs.Coin(c, s / 2, s / 2, s * 0.4f, 1f)), g);
        Art.Save(ctx, "Textures/UI/units_dead_icon", Icon(64, (c, s) =>
        {
            Glyphs.Shield(c, s / 2, s / 2, s * 0.86f, new SKColor(120, 130, 150));
            // Three segments share their end points, so they read as one jagged line from (32,
            // 7.7) to (30.7, 55) on a 64 pixel icon. The width of 3 is in pixels and does not
            // follow s.
            using var crack = Art.Stroke(Art.Ink, 3);
            c.DrawLine(s * 0.5f, s * 0.12f, s * 0.42f, s * 0.4f, crack);
            c.DrawLine(s * 0.42f, s * 0.4f, s * 0.56f, s * 0.56f, crack);
            c.DrawLine(s * 0.56f, s * 0.56f, s * 0.48f, s * 0.86f, crack);
        }), g);
        foreach (var stat in Stats)
        {
            Art.Save(ctx, "Textures/UI/UnitStats/" + stat, Icon(64, (c, s) => StatGlyph(c, stat, s)), g);
        }
        Art.Save(ctx, "Textures/UI/upgrade_progress_icon_enable", Pip(true), g);
        Art.Save(ctx, "Textures/UI/upgrade_progress_icon_disable", Pip(false), g);
        // The lambda captures the loop variable itself, which works because Icon runs it before q
        // moves on. The two-digit id gives names from 01 to 10.
        for (var q = 1; q <= 10; q++)
        {
            var id = q.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            Art.Save(ctx, "Textures/Quests/quest_icon_" + id, Icon(96, (c, s) => Quest(c, q, s)), g);
        }
        foreach (var product in Products)
        {
            Art.Save(ctx, "Textures/UI/Menu/ProductsIcon/" + product, ProductPicture(product), g);
        }
        Art.Save(ctx, "Textures/UI/Menu/Buttons/BG_LevelButton", LevelButton(true), g);
        Art.Save(ctx, "Textures/UI/Menu/Buttons/BG_LevelButton_Inactive", LevelButton(false), g);
        // The upper bound is inclusive: four pictures, each named after its number of filled
        // stars, with 0 for none.
        for (var n = 0; n <= 3; n++)
        {
            Art.Save(ctx, "Textures/UI/Menu/Stars/" + n, Stars(n), g);
        }
    }

    /// <summary>
    /// The size reaches the callback as a float, so s / 2 in the drawing code does not truncate.
    /// The canvas is disposed on return, while the bitmap passes to the caller.
    /// </summary>
    private static SKBitmap Icon(int size, Action<SKCanvas, float> draw)
    {
        var bmp = Art.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        draw(c, size);
        return bmp;
    }

    private static void StatGlyph(SKCanvas c, string stat, float s)
    {
        var m = s / 2;
        switch (stat)
        {
            case "Damage":
                Glyphs.Sword(c, m, m, s * 0.9f);
                break;
            case "Health":
                Glyphs.Heart(c, m, m + 2, s * 0.92f, new SKColor(230, 60, 70));
                break;
            case "AttackSpeed":
                Glyphs.Hourglass(c, m, m, s * 0.86f);
                break;
            case "Range":
                Glyphs.Target(c, m, m, s * 0.9f);
                break;
            // Catches Critical: the exclamation mark goes on after the burst, or the burst would
            // cover it.
            default:
                Glyphs.Burst(c, m, m, s * 0.92f, new SKColor(255, 120, 40));
                Art.Text(c, "!", m, m, s * 0.42f, SKColors.White, Art.Ink, 4);
                break;
        }
    }

    private static void Quest(SKCanvas c, int q, float s)
    {
        var m = s / 2;
        // Quest 10 is the default arm both here and in the glyph switch below, so a new quest
        // number needs an entry in each or it repeats quest 10.
        var badge = q switch
        {
            1 => new SKColor(120, 150, 110),
            2 => new SKColor(90, 150, 220),
            3 => new SKColor(190, 110, 70),
            4 => new SKColor(90, 190, 230),
            5 => new SKColor(110, 170, 230),
            6 => new SKColor(220, 160, 60),
            7 => new SKColor(200, 90, 150),
            8 => new SKColor(70, 120, 210),
            9 => new SKColor(230, 170, 50),
            _ => new SKColor(110, 190, 90),
        };
        Glyphs.Badge(c, m, m, s * 0.46f, badge);
        // The glyph's base size, 57.6 on a 96 pixel icon; the offsets of grouped glyphs are
        // fractions of it, so a group scales as a whole.
        var k = s * 0.6f;
        switch (q)
        {
            case 1: Glyphs.Skull(c, m, m, k, new SKColor(214, 226, 196)); break;
            case 2: Glyphs.Flag(c, m + 2, m, k, new SKColor(220, 60, 50)); break;
            case 3: Glyphs.Mine(c, m, m + 4, k, true); break;
            case 4: Glyphs.Snowflake(c, m, m, k, Glyphs.Ice); break;
            case 5: Glyphs.Plane(c, m, m, k * 1.2f, 0.4f); break;
            case 6:
                Glyphs.Star(c, m - k * 0.3f, m + k * 0.12f, k * 0.6f, Glyphs.Gold);
                Glyphs.Star(c, m + k * 0.3f, m + k * 0.12f, k * 0.6f, Glyphs.Gold);
                // Drawn last so that the larger top star overlaps the lower pair.
                Glyphs.Star(c, m, m - k * 0.22f, k * 0.7f, Glyphs.Gold);
                break;
            case 7: Glyphs.Gift(c, m, m + 2, k); break;
            case 8:
                Glyphs.Gem(c, m - k * 0.2f, m + k * 0.1f, k * 0.7f, Glyphs.GemBlue);
                Glyphs.Gem(c, m + k * 0.22f, m - k * 0.08f, k * 0.8f, Glyphs.GemBlue);
                break;
            case 9:
                Glyphs.Star(c, m - k * 0.15f, m + k * 0.12f, k * 0.75f, Glyphs.Gold);
                Glyphs.Star(c, m + k * 0.2f, m - k * 0.12f, k * 0.75f, Glyphs.Gold);
                break;
            default: Glyphs.Bolt(c, m, m, k * 1.1f, new SKColor(255, 214, 60)); break;
        }
    }

    /// <summary>Shop pictures: the pile grows with the pack, the largest ones come in a chest.</summary>
    private static SKBitmap ProductPicture(string product)
    {
        const int w = 160, h = 140;
        var bmp = Art.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        var isGem = product.StartsWith("Gem", StringComparison.Ordinal);
        // Turns the last character into a number, so Gem_03 gives 3. An empty name would throw
        // here.
        var tier = product[^1] - '0';
        Art.RadialGlow(c, w / 2f, h / 2f + 6, 70, (isGem ? new SKColor(120, 210, 255) : new SKColor(255, 220, 110)).WithAlpha(120));
        Art.Shadow(c, w / 2f, h - 16, 56, 10);
        // The chest is drawn before the items, so the pile lies over it.
        if (tier >= 3)
        {
            Chest(c, w / 2f, h - 18, tier == 4 ? 1.1f : 0.95f);
        }
        // Each entry is an x offset, a y offset and a scale. List order is drawing order: in tier
        // 2 the middle item comes last and overlaps the pair beside it.
        var spots = tier switch
        {
            1 => new[] { (0f, 10f, 1.2f) },
            2 => [(-22f, 16f, 1f), (22f, 16f, 1f), (0f, -2f, 1.15f)],
            3 => [(-34f, -8f, 0.85f), (0f, -22f, 1f), (34f, -8f, 0.85f), (-14f, -4f, 0.8f), (16f, -4f, 0.8f)],
            _ => [(-44f, -14f, 0.8f), (-20f, -26f, 0.9f), (8f, -34f, 1.05f), (34f, -22f, 0.9f), (50f, -8f, 0.75f), (-4f, -10f, 0.85f), (24f, -6f, 0.8f)],
        };
        foreach (var (dx, dy, sc) in spots)
        {
            var cx = w / 2f + dx;
            // Offsets count from y 78 with a chest and from y 76 without. The first gem of tier 4
            // lands at (36, 64) with size 46 * 0.8 = 36.8.
            var cy = (tier >= 3 ? h - 62 : h / 2f + 6) + dy;
            if (isGem)
            {
                Glyphs.Gem(c, cx, cy, 46 * sc, Glyphs.GemBlue);
            }
            else
            {
                Glyphs.Star(c, cx, cy, 50 * sc, Glyphs.Gold);
            }
        }
        return bmp;
    }

    /// <summary>
    /// Built upwards from the bottom line and centred on cx. At scale 1.1 with bottom 122 the lid
    /// starts at about y 36 and is 136 wide, which still fits the 160 by 140 picture. Outlines and
    /// corner radii stay in pixels.
    /// </summary>
    private static void Chest(SKCanvas c, float cx, float bottom, float s)
    {
        var wood = new SKColor(150, 90, 46);
        using var body = Art.RoundRect(cx - 58 * s, bottom - 52 * s, 116 * s, 52 * s, 8);
        Art.Shape(c, body, wood, 3);
        using var band = Art.Fill(Glyphs.Gold);
        // Inset by 2 pixels on each side so the band does not run over the chest's outer edge.
        c.DrawRect(cx - 58 * s + 2, bottom - 40 * s, 116 * s - 4, 7 * s, band);
        using var lockPlate = Art.RoundRect(cx - 10 * s, bottom - 44 * s, 20 * s, 22 * s, 4);
        Art.Shape(c, lockPlate, Glyphs.Gold, 2.5f);
        using var lid = Art.RoundRect(cx - 62 * s, bottom - 78 * s, 124 * s, 20 * s, 10);
        Art.Shape(c, lid, Art.Light(wood, 0.1f), 3);
    }

    private static SKBitmap Pip(bool enabled)
    {
        var bmp = Art.NewBitmap(24, 32);
        using var c = new SKCanvas(bmp);
        // Both states use the same pill with a 3 pixel margin all round, so swapping the pictures
        // does not shift the pip, and the outline has room.
        using var pill = Art.RoundRect(3, 3, 18, 26, 6);
        if (enabled)
        {
            Art.Shape(c, pill, new SKColor(130, 220, 60), 2.5f, null, 0.4f, 0.25f);
        }
        else
        {
            Art.Shape(c, pill, new SKColor(90, 80, 74), 2.5f, null, 0f, 0.4f);
        }
        return bmp;
    }

    /// <summary>A round wooden shield for a playable level; a grey stone disc for one not yet reached.</summary>
    private static SKBitmap LevelButton(bool active)
    {
        const int size = 112;
        var bmp = Art.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        var m = size / 2f;
        var rim = active ? new SKColor(200, 150, 60) : new SKColor(120, 124, 132);
        var face = active ? new SKColor(176, 104, 52) : new SKColor(150, 154, 162);
        Art.Shadow(c, m, size - 12, 44, 8, 90);
        using var outer = Art.Circle(m, m - 2, 48);
        Art.Shape(c, outer, rim, 3.5f, null, 0.3f, 0.25f);
        using var inner = Art.Circle(m, m - 2, 38);
        Art.Shape(c, inner, face, 2.5f, null, 0.3f, 0.3f);
        // Planks on the shield face.
        using var plank = Art.Stroke(Art.Dark(face, 0.25f), 2);
        // The clip trims the plank lines to the round face. It has to be undone before the rivets,
        // which sit at radius 43, outside the face's radius of 38, and would otherwise vanish.
        c.Save();
        c.ClipPath(inner, SKClipOperation.Intersect, true);
        // Gives four lines, at x 32, 48, 64 and 80.
        for (var x = m - 24; x <= m + 24; x += 16)
        {
            c.DrawLine(x, m - 40, x, m + 40, plank);
        }
        c.Restore();
        using var rivet = Art.Fill(active ? new SKColor(255, 226, 130) : new SKColor(196, 200, 206));
        for (var k = 0; k < 8; k++)
        {
            // Steps of 45 degrees, starting at the right. Radius 43 is midway between the face at
            // 38 and the rim at 48.
            var a = k * MathF.PI / 4;
            c.DrawCircle(m + MathF.Cos(a) * 43, m - 2 + MathF.Sin(a) * 43, 2.5f, rivet);
        }
        return bmp;
    }

    private static SKBitmap Stars(int n)
    {
        const int w = 120, h = 48;
        var bmp = Art.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        for (var i = 0; i < 3; i++)
        {
            // Centres fall at 22, 60 and 98, symmetric in the 120 pixel width; the middle star is
            // larger and 7 pixels higher.
            var cx = 22 + i * 38f;
            var cy = i == 1 ? 20f : 27f;
            var size = i == 1 ? 40f : 34f;
            // Stars fill from the left, so n = 2 leaves only the right one empty. Empty places are
            // still drawn, which keeps the row's layout the same for each count.
            if (i < n)
            {
                Glyphs.Star(c, cx, cy, size, Glyphs.Gold, 2.5f);
            }
            else
            {
                using var empty = Art.Star(cx, cy + size * 0.04f, size * 0.52f, size * 0.24f);
                Art.Shape(c, empty, new SKColor(86, 72, 66), 2.5f, null, 0f, 0.3f);
            }
        }
        return bmp;
    }
}
