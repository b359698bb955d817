/*
 * Holds the palette and paint helpers for the undead figures. Head, Torso and Pants do not paint
 * at once: each takes colours and proportions and returns a delegate that paints onto a DrawCtx
 * later, and Head's reads animated values such as "jaw" at that moment. Rock and IceShard paint
 * straight away and are meant to be called from such delegates. Negative y points up, and later
 * shapes cover earlier ones, so the order of the calls is part of the drawing.
 */
using SkiaSharp;
using static Palisade.ArtGen.Characters.Toon;

namespace Palisade.ArtGen.Characters;

/// <summary>The cool, sickly zombie pieces: heads with one bulging eye, torn shirts, bruises, ice and gear.</summary>
public static class ZombieParts
{
    public static readonly SKColor SkinGreen = Hex(0x93ad84);
    public static readonly SKColor SkinGrey = Hex(0x9aa89a);
    public static readonly SKColor SkinBlue = Hex(0xa9cdd6);
    public static readonly SKColor SkinToxic = Hex(0x9cc46a);
    public static readonly SKColor Bruise = Hex(0x7a5a8c);
    public static readonly SKColor Rag = Hex(0x6e6a5c);
    public static readonly SKColor RagBlue = Hex(0x4f6377);
    public static readonly SKColor RagPurple = Hex(0x5d4a6b);
    public static readonly SKColor RagBrown = Hex(0x6b5646);
    public static readonly SKColor Rust = Hex(0x8f6a52);
    public static readonly SKColor Steel = Hex(0x8d98a3);
    public static readonly SKColor Ice = Hex(0xbfeeff);
    public static readonly SKColor Gum = Hex(0x6d3a4a);
    public static readonly SKColor EyeYellow = Hex(0xf1ebb0);

    /// <summary>Head from the neck joint: skull centred at (3, -15), jaw hanging by "jaw" (0..1).</summary>
    public static Action<DrawCtx> Head(SKColor skin, float r = 15, bool hair = true, Action<DrawCtx>? hat = null)
    {
        return d =>
        {
            var cx = 3f;
            // The centre rises with the radius so that the skull's lower edge stays near the neck
            // joint: r 15 gives cy -14 and r 12 gives -11, while the neck keeps a fixed size.
            var cy = -r + 1;
            var jaw = d.P("jaw");
            using (var neck = RoundRect(-4.5f, -7, 9, 10, 3))
            {
                Shape(d, neck, Mix(skin, d.Style.ShadeTint, 0.25f), 0);
            }
            // The jaw offsets are fixed units, not multiples of r. At r 15 the chin corner moves
            // from y -5.75 with "jaw" 0 to 0.25 with "jaw" 1, so a small head opens relatively
            // wider.
            using (var lower = Blob(cx - 6, cy + 4, cx + r - 2, cy + 4 + jaw * 3, cx + r + 1, cy + r * 0.55f + jaw * 6, cx + 2, cy + r * 0.8f + jaw * 5, cx - 7, cy + r * 0.55f))
            {
                Shape(d, lower, Mix(skin, d.Style.ShadeTint, 0.1f));
            }
            using (var mouth = Blob(cx + 4, cy + r * 0.35f, cx + r, cy + r * 0.3f, cx + r - 1, cy + r * 0.45f + jaw * 5, cx + 5, cy + r * 0.5f + jaw * 4))
            {
                Flat(d, mouth, Gum, true, 1.6f);
            }
            for (var i = 0; i < 3; i++)
            {
                // No "jaw" term here: the teeth belong to the upper jaw and stay still while the
                // mouth opens beneath them.
                using var tooth = RoundRect(cx + 6 + i * 3.3f, cy + r * 0.3f, 2.6f, 3.2f, 0.8f);
                Flat(d, tooth, Hex(0xeae3c8));
            }
            // Painted after the jaw, mouth and teeth so that it hides their upper edges.
            using (var skull = Blob(cx - r, cy, cx - r * 0.8f, cy - r * 0.9f, cx + r * 0.3f, cy - r * 1.05f, cx + r * 1.05f, cy - r * 0.5f, cx + r, cy + r * 0.35f, cx - r * 0.4f, cy + r * 0.6f))
            {
                Shape(d, skull, skin);
            }
            using (var bruise = Oval(cx - r * 0.45f, cy - r * 0.35f, r * 0.28f, r * 0.2f))
            {
                Flat(d, bruise, WithAlpha(Bruise, 0.7f));
            }
            // One bulging eye, one dark socket.
            using (var socket = Oval(cx + r * 0.75f, cy - r * 0.1f, 2.6f, 3.2f))
            {
                Flat(d, socket, Hex(0x2a2233));
            }
            using (var eye = Circle(cx + r * 0.28f, cy - r * 0.12f, r * 0.3f))
            {
                Flat(d, eye, EyeYellow, true, 1.6f);
            }
            // "look" slides the pupil towards the front of the face, by 1.5 units at 1.
            using (var pupil = Circle(cx + r * 0.36f + d.P("look") * 1.5f, cy - r * 0.08f, r * 0.09f))
            {
                Flat(d, pupil, d.Style.Outline);
            }
            // Two short strokes that cross to form a scar on the cheek.
            Line(d, cx - r * 0.5f, cy + r * 0.1f, cx - r * 0.2f, cy + r * 0.35f, d.Style.Outline, 1.2f);
            Line(d, cx - r * 0.55f, cy + r * 0.28f, cx - r * 0.3f, cy + r * 0.15f, d.Style.Outline, 1.2f);
            if (hair)
            {
                for (var i = 0; i < 3; i++)
                {
                    var x = cx - r * 0.55f + i * r * 0.3f;
                    // Each tuft curves towards negative x, the back of a head that faces right.
                    using var tuft = Curve(false, x, cy - r * 0.9f, x - r * 0.2f, cy - r * 1.2f, x - r * 0.45f, cy - r * 1.15f);
                    Stroke(d, tuft, d.Style.Outline, 2.2f);
                }
            }
            // Runs last and in the head's own coordinates, so a hat covers the hair and skull.
            // Nothing scales it with r; its shapes must be sized for the radius in use.
            hat?.Invoke(d);
        };
    }

    /// <summary>Hunched torso: skin underneath, a torn shirt with a ragged hem and a hole.</summary>
    public static Action<DrawCtx> Torso(SKColor skin, SKColor shirt, float width = 1, float belly = 0, float len = 36)
    {
        return d =>
        {
            var w = width;
            var top = -len;
            // belly is added only to the positive x side, so the figure swells forwards and the
            // back stays straight. With width 1.75, belly 8 and len 50 the front reaches 22.75 +
            // 10.4 = 33.15, the back -22.75.
            using var body = Blob(-11 * w, 4, 11 * w + belly, 4, 13 * w + belly * 1.3f, -len * 0.45f, 11 * w, top, 0, top - 3, -11 * w, top, -13 * w, -len * 0.5f);
            Shape(d, body, skin);
            // The zigzag hem uses fixed heights between -7 and 1, so a longer torso does not
            // stretch the tatters.
            using var rag = Poly(-12 * w, top + 2, 11 * w, top + 1, 12.5f * w + belly * 1.2f, -len * 0.45f, 11 * w + belly * 0.8f, -6,
                7 * w, -1, 4 * w, -7, 0, 0, -4 * w, -6, -8 * w, 1, -12 * w, -5, -13.5f * w, -len * 0.5f);
            Shape(d, rag, shirt);
            // Not a real opening: a skin-coloured patch painted over the shirt, with the bruise
            // then placed inside it.
            using var hole = Blob(2 * w, -len * 0.55f, 7 * w, -len * 0.6f, 8 * w, -len * 0.4f, 3 * w, -len * 0.35f);
            Shape(d, hole, skin, 0, true, 1.6f);
            using var bruise = Oval(5 * w, -len * 0.47f, 2, 2.5f);
            Flat(d, bruise, Bruise);
            Line(d, -8 * w, -len * 0.75f, -3 * w, -len * 0.72f, Mix(shirt, d.Style.ShadeTint, 0.5f), 1.4f);
        };
    }

    /// <summary>Trousers cut off at the knee in tatters.</summary>
    public static Action<DrawCtx> Pants(SKColor cloth, float width = 1)
    {
        return d =>
        {
            // Only x follows width; the height from -5 to 9 is the same for each build.
            using var p = Poly(-12 * width, -5, 12 * width, -5, 13 * width, 6, 8 * width, 9, 4 * width, 6, -2 * width, 9, -7 * width, 6, -12 * width, 8);
            Shape(d, p, cloth);
        };
    }

    /// <summary>
    /// Moves the origin to the rock's centre so that the outline can be written around (0, 0) and
    /// turned by spin degrees. Restore puts the caller's transform back, which lets several rocks
    /// be painted in a row.
    /// </summary>
    public static void Rock(DrawCtx d, float x, float y, float r, float spin, SKColor color)
    {
        d.Canvas.Save();
        d.Canvas.Translate(x, y);
        d.Canvas.RotateDegrees(spin);
        using var p = Blob(-r, -r * 0.3f, -r * 0.5f, -r, r * 0.6f, -r * 0.9f, r, -r * 0.1f, r * 0.7f, r * 0.8f, -r * 0.4f, r * 0.9f);
        Shape(d, p, color);
        using var crack = Curve(false, -r * 0.3f, -r * 0.4f, 0, -r * 0.1f, r * 0.2f, r * 0.3f);
        Stroke(d, crack, d.Style.Outline, 1.2f);
        d.Canvas.Restore();
    }

    /// <summary>
    /// (x, y) is the middle of the base and w half its width. Angle 0 points the tip up, positive
    /// angles turn it clockwise, and 180 makes it hang like an icicle.
    /// </summary>
    public static void IceShard(DrawCtx d, float x, float y, float len, float angle, float w = 5)
    {
        d.Canvas.Save();
        d.Canvas.Translate(x, y);
        d.Canvas.RotateDegrees(angle);
        using var p = Poly(-w, 0, 0, -len, w, 0, 0, w * 0.6f);
        Shape(d, p, Ice, 0.8f, true, 1.6f);
        Line(d, -w * 0.3f, -2, 0, -len * 0.7f, SKColors.White, 1.2f);
        d.Canvas.Restore();
    }
}
