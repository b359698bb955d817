/*
 * Draws the pieces that make up the defenders, each around its own joint at (0, 0), with +x to the
 * front and +y down. Head, Torso, Skirt, Cape and RoundShield return a callback for a Part:
 * colours and sizes are fixed when it is built, while pose and light are read on each draw. Eye,
 * Laurel, Spear and Sword paint at once, so they are called from inside such a callback. Within a
 * piece, later shapes cover earlier ones, so the order of the calls is part of the design. Paths
 * are built again for each draw and disposed right after.
 */
using SkiaSharp;
using static Palisade.ArtGen.Characters.Toon;

namespace Palisade.ArtGen.Characters;

public enum Helmet
{
    /// <summary>
    /// The bare-headed choice: Head draws hair, a headband and its loose tail, and the metal colour
    /// goes unused.
    /// </summary>
    Hair,
    Corinthian,
    Pilos,
    Petasos,
    Cap,
}

/// <summary>The warm defender pieces: faces, helmets, crests, tunics, cuirasses, capes, shields and weapons.</summary>
public static class UnitParts
{
    public static readonly SKColor Bronze = Hex(0xc98a3c);
    public static readonly SKColor Gold = Hex(0xf4c542);
    public static readonly SKColor Cream = Hex(0xf3e4c2);
    public static readonly SKColor Red = Hex(0xc7362b);
    public static readonly SKColor DeepRed = Hex(0x9b2226);
    public static readonly SKColor Leather = Hex(0x8b5a2b);
    public static readonly SKColor DarkLeather = Hex(0x5e3a1e);
    public static readonly SKColor Wood = Hex(0xa86b35);
    public static readonly SKColor Iron = Hex(0xb9c0c7);
    public static readonly SKColor Hair = Hex(0x4a2c1a);
    public static readonly SKColor SkinLight = Hex(0xf1c7a0);
    public static readonly SKColor SkinTan = Hex(0xd9a06e);

    /// <summary>Head drawn from the neck joint: face circle centred at (2, -14).</summary>
    public static Action<DrawCtx> Head(SKColor skin, Helmet helmet, SKColor metal, SKColor? crest, bool beard, bool transverseCrest = false, float crestScale = 1, bool laurel = false)
    {
        // The paint order is neck, back hair, face with its features, helmet, laurel, crest.
        // Moving the helmet before the face would let the face cover it.
        return d =>
        {
            // The face spans y from -27.5 to -0.5, and the neck from -6 to 3, so the neck tucks
            // under the chin and reaches past the joint into the torso.
            const float cx = 2, cy = -14, r = 13.5f;
            using (var neck = RoundRect(-4.5f, -6, 9, 9, 3))
            {
                Shape(d, neck, Mix(skin, d.Style.ShadeTint, 0.2f), 0);
            }
            // This mass of hair has to come before the face so that it shows only behind it; the
            // fringe in the switch below goes on top.
            if (helmet == Helmet.Hair)
            {
                using var hair = Blob(cx - 15, cy - 4, cx - 6, cy - 17, cx + 9, cy - 15, cx + 4, cy - 6, cx - 6, cy + 8, cx - 15, cy + 8);
                Shape(d, hair, Hair);
            }
            using (var face = Circle(cx, cy, r))
            {
                Shape(d, face, skin);
            }
            // Band 0 leaves out highlight and shade, which would fill most of a shape this small.
            using (var nose = Blob(cx + 11, cy - 4, cx + 17, cy + 1, cx + 11, cy + 3))
            {
                Shape(d, nose, skin, 0);
            }
            using (var ear = Oval(cx - 3, cy + 1, 3.2f, 4))
            {
                Shape(d, ear, Mix(skin, d.Style.ShadeTint, 0.15f), 0, true, 1.6f);
            }
            Eye(d, cx + 7, cy - 2);
            if (beard)
            {
                using var b = Blob(cx - 4, cy + 4, cx + 4, cy + 8, cx + 13, cy + 5, cx + 12, cy + 13, cx + 3, cy + 16, cx - 5, cy + 10);
                Shape(d, b, Hair, 0.6f);
            }
            else
            {
                // The mouth is drawn only without a beard, as the beard covers the same area.
                Line(d, cx + 8, cy + 7, cx + 12, cy + 6.5f, d.Style.Outline, 1.6f);
            }
            switch (helmet)
            {
                case Helmet.Hair:
                {
                    using var fringe = Blob(cx - 13, cy - 6, cx - 4, cy - 15, cx + 10, cy - 12, cx + 13, cy - 6, cx + 2, cy - 9);
                    Shape(d, fringe, Hair, 0.6f);
                    using var band = RoundRect(cx - 13, cy - 9, 26, 4.5f, 2);
                    Shape(d, band, Red, 0);
                    using var tail = Blob(cx - 13, cy - 8, cx - 22, cy - 2, cx - 20, cy + 2, cx - 12, cy - 5);
                    Shape(d, tail, Red, 0);
                    break;
                }
                case Helmet.Corinthian:
                {
                    // One outline holds both the bowl and the cheek guard; the opening for the
                    // face is cut out of it afterwards.
                    using var dome = Blob(cx - 16, cy + 10, cx - 16, cy - 10, cx - 6, cy - 18, cx + 8, cy - 17, cx + 16, cy - 6, cx + 16, cy + 1, cx + 12, cy + 2,
                        cx + 11, cy + 14, cx + 6, cy + 15, cx + 2, cy + 4, cx - 6, cy + 14);
                    // The opening starts at (cx + 4, cy - 5) and runs out past the front edge, so
                    // the eye at (cx + 7, cy - 2) stays visible, while the eyebrow above it is
                    // hidden by the shell.
                    using var window = Poly(cx + 4, cy - 5, cx + 20, cy - 5, cx + 20, cy + 20, cx + 13, cy + 20, cx + 9, cy + 2, cx + 4, cy + 2);
                    // If the cut fails, a copy of the whole dome is drawn, which hides the face
                    // but still gives a helmet. A copy is needed because dome and shell are
                    // disposed separately.
                    using var shell = dome.Op(window, SKPathOp.Difference) ?? new SKPath(dome);
                    Shape(d, shell, metal);
                    Line(d, cx - 13, cy - 4, cx + 14, cy - 6, Mix(metal, d.Style.ShadeTint, 0.45f), 1.6f);
                    break;
                }
                case Helmet.Pilos:
                {
                    // The tip at cy - 30 is only a control point: the curve passes (cx - 4, cy -
                    // 23.5) and (cx + 4.5, cy - 23.5) and peaks at cy - 26.75. To raise the
                    // visible tip by 1, raise this point by more than 1.
                    using var cone = Blob(cx - 15, cy - 3, cx - 9, cy - 17, cx + 1, cy - 30, cx + 8, cy - 17, cx + 16, cy - 4, cx + 1, cy - 6);
                    Shape(d, cone, metal);
                    // Drawn after the cone to cover its curved lower edge.
                    using var rim = RoundRect(cx - 15, cy - 7, 31, 5, 2.5f);
                    Shape(d, rim, Mix(metal, d.Style.ShadeTint, 0.25f), 0.5f);
                    break;
                }
                case Helmet.Petasos:
                {
                    using var crown = Blob(cx - 10, cy - 8, cx - 7, cy - 20, cx + 8, cy - 21, cx + 11, cy - 8);
                    Shape(d, crown, metal);
                    // The brim is 48 wide against a face of 27, and it is drawn over the crown's
                    // lower edge to join the two. The last line is the chin strap.
                    using var brim = Oval(cx + 1, cy - 8, 24, 4.5f);
                    Shape(d, brim, Mix(metal, Cream, 0.15f), 0.6f);
                    Line(d, cx + 13, cy - 5, cx + 10, cy + 10, Hex(0x6b3f1f), 1.4f);
                    break;
                }
                case Helmet.Cap:
                {
                    using var cap = Blob(cx - 15, cy + 2, cx - 14, cy - 12, cx, cy - 19, cx + 13, cy - 12, cx + 15, cy - 5, cx - 2, cy - 6);
                    Shape(d, cap, metal);
                    using var goggle = RoundRect(cx + 3, cy - 7, 12, 6, 3);
                    Shape(d, goggle, Hex(0x7fd3e0), 0.6f);
                    break;
                }
            }
            if (laurel)
            {
                Laurel(d, cx, cy);
            }
            // The crest comes last, so its holder sits on top of the helmet. Null means no crest,
            // and transverse and scale then have no effect.
            if (crest is { } cc)
            {
                Crest(d, cx, cy, cc, transverseCrest, crestScale);
            }
        };
    }

    /// <summary>
    /// The glint sits up and towards the front in every eye, regardless of the light direction. The
    /// last line is the eyebrow, which slopes slightly and sits above the pupil.
    /// </summary>
    public static void Eye(DrawCtx d, float x, float y)
    {
        using var pupil = Oval(x, y, 2.3f, 3.1f);
        Flat(d, pupil, d.Style.Outline);
        using var glint = Circle(x + 0.7f, y - 1.1f, 0.9f);
        Flat(d, glint, SKColors.White);
        Line(d, x - 3, y - 5.5f, x + 3.5f, y - 5f, d.Style.Outline, 2f);
    }

    /// <summary>A gold laurel wreath around the brow (the upgraded archer).</summary>
    public static void Laurel(DrawCtx d, float cx, float cy)
    {
        for (var i = 0; i < 6; i++)
        {
            // Leaves run from cx - 13 to cx + 10. The sine lifts the middle ones: leaf 0 is at cy
            // - 9, leaf 3 at about cy - 10.5 and leaf 5 back at about cy - 9.2, which follows the
            // curve of the brow.
            var x = cx - 13 + i * 4.6f;
            using var leaf = Oval(x, cy - 9 - MathF.Sin(i * 0.6f) * 1.5f, 3.2f, 1.8f);
            Shape(d, leaf, Gold, 0, true, 1.2f);
        }
    }

    private static void Crest(DrawCtx d, float cx, float cy, SKColor color, bool transverse, float scale)
    {
        var s = scale;
        using var holder = RoundRect(cx - 4, cy - 22, 8, 6, 2);
        Shape(d, holder, Mix(Bronze, Gold, 0.3f), 0);
        // Scale stretches the outer points, but the heights at the base (cy - 18 or cy - 20) stay
        // fixed, so a larger crest grows away from the helmet and stays attached to its holder.
        SKPath crest = transverse
            ? Blob(cx - 12 * s, cy - 18, cx - 16 * s, cy - 34 * s, cx - 4, cy - 46 * s, cx + 10 * s, cy - 40 * s, cx + 14 * s, cy - 24 * s, cx + 8, cy - 18)
            : Blob(cx + 10, cy - 20, cx + 4, cy - 34 * s, cx - 14, cy - 36 * s, cx - 30 * s, cy - 24 * s, cx - 32 * s, cy - 4 * s, cx - 22, cy - 8, cx - 8, cy - 20);
        using (crest)
        {
            Shape(d, crest, color);
        }
        var dark = Mix(color, d.Style.ShadeTint, 0.4f);
        for (var i = 0; i < 4; i++)
        {
            if (transverse)
            {
                // Four nearly upright hair lines at cx - 8, - 3, + 2 and + 7, multiplied by the
                // scale so that they spread with the crest.
                var x = cx - 8 * s + i * 5 * s;
                Line(d, x, cy - 22, x + 1, cy - 36 * s, dark, 1.3f);
            }
            else
            {
                // The angle goes from 0.5 to 2.15 radians, so the lines fan out from one root: at
                // scale 1 the first ends at about cx - 21.6 towards the back, and the last at
                // about cx + 6.9 towards the front.
                var a = 0.5f + i * 0.55f;
                Line(d, cx - 4, cy - 22, cx - 4 - MathF.Cos(a) * 20 * s, cy - 22 - MathF.Sin(a) * 10 * s, dark, 1.3f);
            }
        }
    }

    /// <summary>Torso from the pelvis (0,0) up to the shoulders: tunic, optional cuirass and belt.</summary>
    public static Action<DrawCtx> Torso(SKColor tunic, SKColor? cuirass, SKColor belt, float width = 1, SKColor? trim = null)
    {
        return d =>
        {
            // Width scales x only. A broader torso therefore keeps its height, and the shoulders
            // stay at the same level for the parts attached there.
            var w = width;
            using var body = Blob(-11 * w, 4, 11 * w, 4, 13 * w, -18, 11 * w, -36, 0, -39, -11 * w, -36, -13 * w, -18);
            Shape(d, body, tunic);
            if (cuirass is { } cu)
            {
                // The plate ends at y = -2, above the tunic's lower edge, and its bottom is hidden
                // by the belt, which covers y from -6 to 0 and must be drawn later.
                using var plate = Blob(-10 * w, -2, 12 * w, -2, 14 * w, -20, 11 * w, -35, -10 * w, -35, -12 * w, -18);
                Shape(d, plate, cu);
                var line = Mix(cu, d.Style.ShadeTint, 0.45f);
                // The muscle lines start near the middle and run to the front edge, because the
                // figure is seen from the side. Only their far ends follow the width.
                using var pec = Curve(false, 1, -27, 6, -22, 12 * w, -25);
                Stroke(d, pec, line, 1.6f);
                using var abs = Curve(false, 2, -15, 7, -11, 12 * w, -13);
                Stroke(d, abs, line, 1.4f);
                // Trim is used twice: as a neckline edge only when there is a cuirass, and as the
                // belt buckle further down in either case.
                if (trim is { } tr)
                {
                    using var edge = Curve(false, -11 * w, -34, 0, -37, 11 * w, -34);
                    Stroke(d, edge, tr, 2.4f);
                }
            }
            using var beltPath = RoundRect(-12 * w, -6, 25 * w, 6, 2.5f);
            Shape(d, beltPath, belt, 0.6f);
            if (trim is { } t)
            {
                using var buckle = RoundRect(6 * w, -6.5f, 5, 7, 1.5f);
                Shape(d, buckle, t, 0);
            }
        };
    }

    /// <summary>Skirt of leather strips (pteruges) hanging from the belt.</summary>
    public static Action<DrawCtx> Skirt(SKColor strips, SKColor? trim = null, float width = 1)
    {
        return d =>
        {
            for (var i = 0; i < 5; i++)
            {
                // Strips are 5.2 apart but 5.4 wide, so neighbours overlap by 0.2 and leave no
                // gap. They start at x = -11, -5.8, -0.6, 4.6 and 9.8, which ends the skirt at
                // 15.2, close to the end of the trim line at 15.
                var x = (-11 + i * 5.2f) * width;
                using var strip = RoundRect(x, -3, 5.4f * width, 13, 2);
                // Every second strip is slightly darker so that the strips read as separate
                // pieces.
                Shape(d, strip, i % 2 == 0 ? strips : Mix(strips, d.Style.ShadeTint, 0.15f), 0.5f, true, 1.8f);
            }
            if (trim is { } t)
            {
                Line(d, -11 * width, 9, 15 * width, 9, t, 1.8f);
            }
        };
    }

    /// <summary>A cape hanging from the shoulders behind the body; "cape" in the pose sways it.</summary>
    public static Action<DrawCtx> Cape(SKColor color, float length = 52, SKColor? trim = null)
    {
        return d =>
        {
            // Zero when the pose does not set it, which gives the cape at rest.
            var sway = d.P("cape");
            // The shoulder points carry no sway, so the cape stays attached while the hem moves.
            // The back corner moves 1.5 times as far: a sway of 10 takes the front corner from -4
            // to 6 and the back one from -26 to -11. Length counts from the shoulders at about
            // -37, so 52 puts the hem corners at y = 14 and 16.
            using var cape = Blob(-6, -37, 6, -36, 2, -10, -4 + sway, length - 38, -26 + sway * 1.5f, length - 36, -18, -12, -13, -33);
            Shape(d, cape, color);
            if (trim is { } t)
            {
                // Repeats the hem's sway terms; change them together with the cape outline or the
                // trim will drift off the edge.
                using var hem = Curve(false, -4 + sway, length - 39, -14 + sway, length - 35, -25 + sway * 1.5f, length - 37);
                Stroke(d, hem, t, 2.2f);
            }
        };
    }

    /// <summary>A round shield seen from the side-front, centred on the hand.</summary>
    public static Action<DrawCtx> RoundShield(float radius, SKColor rim, SKColor face, SKColor emblem, bool lambda)
    {
        return d =>
        {
            // The narrower x radius, 0.62 of the height, makes a round shield look turned to the
            // side. The face is centred 1 further forward, so the rim looks thinner in front: for
            // radius 20 it shows 1.4 there and 3.4 at the back.
            using var outer = Oval(3, 0, radius * 0.62f, radius);
            Shape(d, outer, rim);
            using var inner = Oval(4, 0, radius * 0.5f, radius * 0.84f);
            Shape(d, inner, face, 0.8f, false);
            if (lambda)
            {
                // Each control point equals the top point, which makes both segments straight. For
                // radius 20 the sign goes from (0.4, 9) up to (4, -10) and down to (8.4, 9).
                using var l = Curve(false, -radius * 0.18f + 4, radius * 0.45f, 4, -radius * 0.5f, 4, -radius * 0.5f, 4, -radius * 0.5f, radius * 0.22f + 4, radius * 0.45f);
                Stroke(d, l, emblem, 3.4f);
            }
            else
            {
                using var boss = Oval(5, 0, radius * 0.18f, radius * 0.26f);
                Shape(d, boss, emblem, 0.8f);
            }
        };
    }

    /// <summary>Javelin or spear along +x from the hand: shaft, bronze head, a butt spike.</summary>
    public static void Spear(DrawCtx d, float back, float front, SKColor shaft, SKColor head, float headLen = 14, float thick = 3.2f)
    {
        // The shaft runs 2 units into the head, which is drawn over it, so no gap shows. With back
        // 20, front 40 and headLen 14 the shaft spans -20 to 28 and the head 26 to 40, and the
        // butt spike ends at -25.
        OutlinedLine(d, -back, 0, front - headLen + 2, 0, shaft, thick);
        using var tip = Poly(front - headLen, -3.6f, front, 0, front - headLen, 3.6f, front - headLen - 3, 0);
        Shape(d, tip, head, 0.6f, true, 1.8f);
        using var butt = Poly(-back - 5, 0, -back, -2.2f, -back, 2.2f);
        Shape(d, butt, head, 0, true, 1.4f);
    }

    public static void Sword(DrawCtx d, float length, SKColor blade, SKColor hilt)
    {
        // Length is measured from the hand to the point. It should be well over 10, because the
        // edges run from x = 4 to length - 6 before they narrow: length 30 gives edges up to 24
        // and a point at 30.
        using var b = Poly(4, -3, length - 6, -3.4f, length, 0, length - 6, 3.4f, 4, 3);
        Shape(d, b, blade, 0.7f, true, 1.8f);
        Line(d, 6, 0, length - 7, 0, Mix(blade, SKColors.White, 0.4f), 1);
        // The guard spans x from 1 to 5 and is drawn after the blade to hide its square base at 4.
        // The grip fills -7 to 1, so the hand at the origin lies on it.
        using var guard = RoundRect(1, -6, 4, 12, 1.5f);
        Shape(d, guard, hilt, 0, true, 1.6f);
        using var grip = RoundRect(-7, -2, 8, 4, 1.5f);
        Shape(d, grip, DarkLeather, 0, true, 1.4f);
    }
}
