/*
 * Draws the battle screen's interface pieces and saves them under Textures/UI/Gameplay. Generate
 * is a flat list of saves in which each picture comes from a private method here or from a UiKit
 * helper, and no picture depends on another. Pieces saved with a border are meant to be stretched,
 * so their rounded corners have to stay inside it; the others keep their drawn proportions.
 */
using Palisade.ArtGen.Common;
using SkiaSharp;

namespace Palisade.ArtGen.Ui;

/// <summary>Battle HUD pieces: the top bar, the enemy progress bar and its icons, unit and skill button frames, cool-down overlays, the level title and ready/go words.</summary>
public sealed class HudArt : IArtGenerator
{
    public string Name => "Hud";

    public void Generate(ArtContext ctx)
    {
        // Word and NewBadge draw text, so the fonts have to be loaded first, even when this
        // generator runs alone through --only.
        Art.LoadFonts(ctx.FontsDir);
        const string g = "HUD";
        const string dir = "Textures/UI/Gameplay/";
        Art.Save(ctx, dir + "top_bar", UiKit.Inset(128, 72, 20, new SKColor(44, 40, 56, 220)), g, border: (24, 24, 24, 24));
        Art.Save(ctx, dir + "progress_bg", Track(), g, border: (16, 12, 16, 12));
        Art.Save(ctx, dir + "progress_fill", Fill(), g, border: (12, 8, 12, 8));
        Art.Save(ctx, dir + "zombie_icon", ZombieHead(), g);
        // The lambda receives the size as a float, so s / 2 keeps its fraction. The flag is
        // shifted 2 px right of the centre.
        Art.Save(ctx, dir + "flag_icon", Icon(48, (c, s) => Glyphs.Flag(c, s / 2 + 2, s / 2, s * 0.9f, new SKColor(220, 60, 50))), g);
        Art.Save(ctx, dir + "unit_button", CardFrame(false), g);
        Art.Save(ctx, dir + "unit_button_selected", CardFrame(true), g);
        Art.Save(ctx, dir + "skill_button", UiKit.RoundButton(104, new SKColor(110, 90, 160), false), g);
        Art.Save(ctx, dir + "countdown_overlay", Overlay(false), g);
        Art.Save(ctx, dir + "skill_countdown_overlay", Overlay(true), g);
        Art.Save(ctx, dir + "block_by_enemy", Blocked(), g);
        Art.Save(ctx, dir + "price_plate", UiKit.Inset(64, 28, 10, new SKColor(40, 30, 30, 220)), g, border: (12, 10, 12, 10));
        Art.Save(ctx, dir + "level_title_plate", UiKit.TitlePlate(), g, border: (64, 30, 64, 30));
        Art.Save(ctx, dir + "ready", Word("READY?", new SKColor(255, 240, 150), new SKColor(255, 176, 40)), g);
        Art.Save(ctx, dir + "go", Word("GO!", new SKColor(190, 255, 140), new SKColor(90, 200, 60)), g);
        Art.Save(ctx, dir + "new_enemy_badge", NewBadge(), g);
        Art.Save(ctx, dir + "tutorial_arrow", TutorialArrow(), g, pivot: (0.5f, 0f));
    }

    /// <summary>
    /// Creates the bitmap and owns the canvas, which is disposed on return; the callback must only
    /// draw and not keep it.
    /// </summary>
    private static SKBitmap Icon(int size, Action<SKCanvas, float> draw)
    {
        var bmp = Art.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        draw(c, size);
        return bmp;
    }

    private static SKBitmap Track()
    {
        var bmp = Art.NewBitmap(96, 32);
        using var c = new SKCanvas(bmp);
        // The rounded ends finish at x = 15, just inside the 16 px side border given in Generate.
        // Raising the radius above 14 would let part of the curve stretch.
        using var body = Art.RoundRect(2, 2, 92, 28, 13);
        Art.Shape(c, body, new SKColor(40, 32, 40), 3, null, 0f, 0f);
        return bmp;
    }

    private static SKBitmap Fill()
    {
        var bmp = Art.NewBitmap(64, 20);
        using var c = new SKCanvas(bmp);
        // A radius of 9 is half the 18 px height, which makes a pill. Its ends finish at x = 10,
        // within the 12 px side border.
        using var body = Art.RoundRect(1, 1, 62, 18, 9);
        Art.Shape(c, body, new SKColor(170, 90, 200), 0, null, 0.4f, 0.3f);
        return bmp;
    }

    /// <summary>A grey-green head in a round badge: stands for the horde on the progress bar.</summary>
    private static SKBitmap ZombieHead()
    {
        var bmp = Art.NewBitmap(64, 64);
        using var c = new SKCanvas(bmp);
        // The badge goes down first because the head is painted over it.
        Glyphs.Badge(c, 32, 32, 29, new SKColor(90, 70, 110));
        using var head = Art.RoundRect(16, 14, 32, 34, 12);
        Art.Shape(c, head, new SKColor(140, 176, 120), 3);
        using var eye = Art.Fill(new SKColor(255, 236, 120));
        // The eyes differ in size and height and the mouth slopes, which makes the face lopsided;
        // evening out the numbers would lose that look.
        c.DrawCircle(25, 29, 4, eye);
        c.DrawCircle(39, 27, 3, eye);
        using var mouth = Art.Stroke(Art.Ink, 2.5f);
        c.DrawLine(24, 40, 40, 38, mouth);
        using var stitch = Art.Stroke(Art.Ink, 1.5f);
        c.DrawLine(30, 15, 34, 22, stitch);
        c.DrawLine(34, 15, 30, 22, stitch);
        return bmp;
    }

    private static SKBitmap CardFrame(bool selected)
    {
        // Both states have the same size and differ only in the rim colour, so swapping one for
        // the other does not shift the layout.
        var bmp = UiKit.Panel(112, 132, 18, selected ? new SKColor(230, 180, 60) : UiKit.Wood, new SKColor(238, 220, 180), 10);
        return bmp;
    }

    /// <summary>The dark cover a cool-down empties; drawn as a filled shape so the fill amount reads as a wipe.</summary>
    private static SKBitmap Overlay(bool round)
    {
        var bmp = Art.NewBitmap(104, 104);
        using var c = new SKCanvas(bmp);
        // An alpha of 150 out of 255 darkens what lies beneath but leaves it recognisable.
        using var p = Art.Fill(new SKColor(10, 10, 20, 150));
        if (round)
        {
            // The canvas matches the 104 px skill button, and the disc's radius of 46 leaves a 6
            // px rim uncovered.
            c.DrawCircle(52, 52, 46, p);
        }
        else
        {
            c.DrawRoundRect(4, 4, 96, 96, 16, 16, p);
        }
        return bmp;
    }

    private static SKBitmap Blocked()
    {
        var bmp = Art.NewBitmap(80, 80);
        using var c = new SKCanvas(bmp);
        using var disc = Art.Circle(40, 40, 34);
        using var fill = Art.Fill(new SKColor(200, 40, 40, 120));
        c.DrawPath(disc, fill);
        using var ring = Art.Stroke(new SKColor(236, 60, 50), 7);
        // With a width of 7 the ring covers radii 26.5 to 33.5, so the ink line at 34 closes its
        // outer edge.
        c.DrawCircle(40, 40, 30, ring);
        // The slash ends are 21 px away on both axes, about 29.7 from the centre, so they finish
        // in the middle of the ring and no loose end shows.
        c.DrawLine(19, 61, 61, 19, ring);
        using var ink = Art.Stroke(Art.Ink, 2);
        c.DrawCircle(40, 40, 34, ink);
        return bmp;
    }

    private static SKBitmap Word(string text, SKColor top, SKColor bottom)
    {
        var bmp = Art.NewBitmap(420, 140);
        using var c = new SKCanvas(bmp);
        // A translucent copy without an outline, 4 px right and 6 px down, serves as the shadow.
        // It has to come before the face, which runs from the top colour to the bottom one.
        Art.Text(c, text, 214, 74, 104, new SKColor(40, 20, 10, 160), null, 0);
        Art.Text(c, text, 210, 68, 104, top, Art.Ink, 12, true, bottom);
        return bmp;
    }

    private static SKBitmap NewBadge()
    {
        var bmp = Art.NewBitmap(120, 60);
        using var c = new SKCanvas(bmp);
        using var burst = Art.Star(60, 30, 56, 40, 14, -90);
        c.Save();
        // Squashes the star to half its height about the badge centre: a reach of 56 px becomes 28
        // and fits the 30 px above and below. Restore comes before the text so that the letters
        // are not flattened.
        c.Scale(1f, 0.5f, 60, 30);
        Art.Shape(c, burst, new SKColor(236, 56, 46), 3);
        c.Restore();
        Art.Text(c, "NEW!", 60, 29, 26, SKColors.White, Art.Ink, 5);
        return bmp;
    }

    private static SKBitmap TutorialArrow()
    {
        var bmp = Art.NewBitmap(64, 80);
        using var c = new SKCanvas(bmp);
        // The first point is the tip, at (32, 76): halfway across, in line with the pivot's 0.5,
        // and 4 px above the bottom edge to leave room for the outline. Moving it sideways would
        // make the arrow point beside its target.
        using var arrow = Art.Poly((32, 76), (60, 44), (44, 44), (44, 4), (20, 4), (20, 44), (4, 44));
        Art.Shape(c, arrow, new SKColor(255, 214, 60), 4, null, 0.35f, 0.25f);
        return bmp;
    }
}
