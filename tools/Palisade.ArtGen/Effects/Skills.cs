/*
 * Produces the pictures for the three battle skills and saves them under Textures/Skills. Generate
 * loads the fonts, then writes icons and cards, followed by each skill's own art: mine frames,
 * freeze area, target band, aeroplane and rocket frames. Card builds on Icon, so a change to an
 * icon also shows on its card. Symbols come from Glyphs and blasts from BattleEffects, while the
 * frame number alone decides what each animation frame shows.
 */
using Palisade.ArtGen.Common;
using Palisade.ArtGen.Ui;
using SkiaSharp;

namespace Palisade.ArtGen.Effects;

/// <summary>The three battle skills: icons, unlock cards, the locked icon, the mine's frames, the freeze area, the air strike's marker, aeroplane and rocket.</summary>
public sealed class Skills : IArtGenerator
{
    // Mine: 0..19 blink while armed, 20..32 explosion. Rocket: 0..3 falling, 4 touch-down flash, 5..16 explosion.
    public const int MineFrames = 33, MineIdleFrames = 20, RocketFrames = 17, AirplaneFrames = 4;

    /// <summary>
    /// Indexed by skill id - 1, so the order must follow the ids used in Icon and in the file
    /// names.
    /// </summary>
    private static readonly string[] Titles = ["MINE", "FREEZE", "AIR STRIKE"];

    public string Name => "Skills";

    public void Generate(ArtContext ctx)
    {
        // Needed before Card writes its title. It is called here because --only can run this
        // generator without any other.
        Art.LoadFonts(ctx.FontsDir);
        const string g = "Skills";
        for (var id = 1; id <= 3; id++)
        {
            Art.Save(ctx, $"Textures/Skills/Skill_0{id}/Skill_0{id}_Icon", Icon(id, false), g);
            Art.Save(ctx, $"Textures/Skills/Skill_0{id}/Skill_0{id}_Card", Card(id), g);
        }
        // Id 0 belongs to no skill, so both switches in Icon take their default arm and give the
        // grey badge with the padlock.
        Art.Save(ctx, "Textures/Skills/skill_locked", Icon(0, true), g);
        for (var f = 0; f < MineFrames; f++)
        {
            var bmp = Art.NewBitmap(160, 160);
            using (var c = new SKCanvas(bmp))
            {
                if (f < MineIdleFrames)
                {
                    Art.Shadow(c, 80, 104, 36, 8);
                    // The flag is true for frames 0 to 2 and 10 to 12, so the 20 armed frames hold
                    // two equal cycles of ten and loop without a jump.
                    Glyphs.Mine(c, 80, 92, 72, f % 10 < 3);
                }
                else
                {
                    // The extra - 1 makes the blast cover its whole range: frame 20 gives 0 / 12 =
                    // 0 and frame 32 gives 12 / 12 = 1.
                    var t = (f - MineIdleFrames) / (float)(MineFrames - MineIdleFrames - 1);
                    BattleEffects.Explosion(c, 80, 84, 0.8f, t, 21);
                }
            }
            Art.Save(ctx, $"Textures/Skills/Skill_01/SkillAnimation/{f}", bmp, g);
        }
        Art.Save(ctx, "Textures/Skills/Skill_02/FreezeArea", FreezeArea(), g);
        // The band starts at x = 4 with a corner radius of 14, so its rounded ends are complete by
        // x = 18, within the 24 px border that must not stretch.
        Art.Save(ctx, "Textures/Skills/Skill_03/Target", TargetBand(), g, border: (24, 8, 24, 8));
        for (var f = 0; f < AirplaneFrames; f++)
        {
            var bmp = Art.NewBitmap(200, 120);
            using (var c = new SKCanvas(bmp))
            {
                // Odd frames sit 2 px lower for a slight bob. The angle argument moves in steps of
                // a quarter of pi, from 0 to three quarters of pi, so the step after the last
                // frame would complete half a turn.
                Glyphs.Plane(c, 100, 60 + (f % 2 == 0 ? 0 : 2), 180, f * MathF.PI / AirplaneFrames, 3.5f);
            }
            Art.Save(ctx, $"Textures/Skills/Skill_03/Airplane/{f}", bmp, g);
        }
        for (var f = 0; f < RocketFrames; f++)
        {
            var bmp = Art.NewBitmap(128, 128);
            using (var c = new SKCanvas(bmp))
            {
                if (f < 4)
                {
                    Glyphs.Rocket(c, 64, 64, 80, f % 2, 2.5f);
                }
                else if (f == 4)
                {
                    Art.RadialGlow(c, 64, 80, 40, new SKColor(255, 240, 190, 230));
                }
                else
                {
                    // Frames 5 to 16 map to 0 to 1. The 11 is RocketFrames - 1 - 5 written out, so
                    // it has to change together with RocketFrames or the blast will end early or
                    // overrun.
                    BattleEffects.Explosion(c, 64, 70, 0.6f, (f - 5) / 11f, 33);
                }
            }
            Art.Save(ctx, $"Textures/Skills/Skill_03/SkillAnimation/{f}", bmp, g);
        }
    }

    private static SKBitmap Icon(int id, bool locked)
    {
        const int s = 96;
        var bmp = Art.NewBitmap(s, s);
        using var c = new SKCanvas(bmp);
        // The badge colour is used twice: darkened for the outer frame and as it is for the face
        // set 7 px inside it.
        var badge = id switch
        {
            1 => new SKColor(200, 110, 60),
            2 => new SKColor(70, 170, 230),
            3 => new SKColor(100, 150, 220),
            _ => new SKColor(110, 110, 120),
        };
        using var frame = Art.RoundRect(4, 4, s - 8, s - 8, 20);
        Art.Shape(c, frame, Art.Dark(badge, 0.3f), 3.5f, null, 0.2f, 0.2f);
        using var face = Art.RoundRect(11, 11, s - 22, s - 22, 14);
        Art.Shape(c, face, badge, 2, null, 0.45f, 0.2f);
        switch (id)
        {
            case 1: Glyphs.Mine(c, s / 2f, s / 2f + 8, 62, true); break;
            case 2: Glyphs.Snowflake(c, s / 2f, s / 2f, 60, Glyphs.Ice); break;
            case 3:
                Glyphs.Plane(c, s / 2f - 4, s / 2f - 10, 70, 0.5f);
                Glyphs.Rocket(c, s / 2f + 16, s / 2f + 20, 34, 1);
                break;
            default:
                Glyphs.Lock(c, s / 2f, s / 2f, 56);
                break;
        }
        return bmp;
    }

    private static SKBitmap Card(int id)
    {
        const int w = 200, h = 260;
        var bmp = UiKit.Panel(w, h, 22, new SKColor(70, 110, 170), new SKColor(226, 238, 250), 12);
        // Panel returns a finished bitmap, and this canvas adds the glow, icon and title on top of
        // it.
        using var c = new SKCanvas(bmp);
        Art.RadialGlow(c, w / 2f, 110, 80, new SKColor(255, 255, 255, 200));
        using (var icon = Icon(id, false))
        using (var img = SKImage.FromBitmap(icon))
        {
            // The 96 px icon is enlarged to 132 by 132, which is why linear sampling is asked for.
            // Both the icon and its image are temporary and are released at the end of the block.
            c.DrawImage(img, new SKRect(w / 2f - 66, 44, w / 2f + 66, 176), new SKSamplingOptions(SKFilterMode.Linear));
        }
        using var plate = Art.RoundRect(20, 190, w - 40, 40, 12);
        Art.Shape(c, plate, new SKColor(200, 56, 50), 3);
        Art.Text(c, Titles[id - 1], w / 2f, 209, 22, SKColors.White, Art.Ink, 4);
        return bmp;
    }

    /// <summary>The freeze radius preview; the template scales it by the skill's radius.</summary>
    private static SKBitmap FreezeArea()
    {
        var bmp = Art.NewBitmap(128, 128);
        using var c = new SKCanvas(bmp);
        using var fill = Art.Fill(new SKColor(150, 226, 255, 80));
        // The rim lies 60 px from the centre of a 128 px picture, so the drawn radius is 60/64 of
        // the half-width. Changing it alters the radius the preview shows at a given scale.
        c.DrawCircle(64, 64, 60, fill);
        using var ring = Art.Stroke(new SKColor(220, 248, 255, 230), 4);
        c.DrawCircle(64, 64, 60, ring);
        using var dash = Art.Stroke(new SKColor(255, 255, 255, 160), 2);
        dash.PathEffect = SKPathEffect.CreateDash([10, 8], 0);
        c.DrawCircle(64, 64, 48, dash);
        Glyphs.Snowflake(c, 64, 64, 44, new SKColor(230, 250, 255, 220), 2);
        return bmp;
    }

    /// <summary>The air strike's target band; stretched horizontally to the skill's range.</summary>
    private static SKBitmap TargetBand()
    {
        var bmp = Art.NewBitmap(128, 64);
        using var c = new SKCanvas(bmp);
        using var band = Art.RoundRect(4, 8, 120, 48, 14);
        using var fill = Art.Fill(new SKColor(255, 70, 50, 70));
        c.DrawPath(band, fill);
        // The dashed outline follows the same path as the fill, so the two stay aligned if the
        // band is resized.
        using var s = Art.Stroke(new SKColor(255, 90, 60, 230), 4);
        s.PathEffect = SKPathEffect.CreateDash([12, 8], 0);
        c.DrawPath(band, s);
        using var chevron = Art.Stroke(new SKColor(255, 240, 220, 220), 4);
        // Four lines form two downward chevrons, the second 10 px below the first.
        c.DrawLine(52, 24, 64, 34, chevron);
        c.DrawLine(64, 34, 76, 24, chevron);
        c.DrawLine(52, 34, 64, 44, chevron);
        c.DrawLine(64, 44, 76, 34, chevron);
        return bmp;
    }
}
