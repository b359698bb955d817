/*
 * Draws small pictures, such as a gem, coin, sword or lock, straight onto a caller's canvas. The
 * methods hold no state beyond four fixed colours: each turns a centre and a size into paths,
 * mostly as fractions of that size, and paints them back to front. Most parts go through
 * Art.Shape, which adds the bands and the ink outline, so a later part hides the outline of an
 * earlier one where they overlap. The order of the drawing calls is therefore part of each
 * picture. Outline widths are in canvas units and do not grow with the size.
 */
using SkiaSharp;

namespace Palisade.ArtGen.Common;

/// <summary>Small motifs shared by icons, quests, products and skills, each drawn around a centre at a size s (about its height).</summary>
public static class Glyphs
{
    public static readonly SKColor Gold = new(255, 200, 46);
    public static readonly SKColor GemBlue = new(64, 178, 246);
    public static readonly SKColor Ice = new(150, 226, 255);
    public static readonly SKColor Fire = new(255, 136, 40);

    public static void Gem(SKCanvas c, float cx, float cy, float s, SKColor color, float outline = 3f)
    {
        var w = s * 0.5f;
        var top = cy - s * 0.36f;
        var mid = cy - s * 0.1f;
        var bottom = cy + s * 0.44f;
        using var body = Art.Poly((cx - w * 0.55f, top), (cx + w * 0.55f, top), (cx + w, mid), (cx, bottom), (cx - w, mid));
        using (var p = Art.Fill(color))
        {
            c.DrawPath(body, p);
        }
        // The facets are painted over the body from large to small: the crown lightens the part
        // above the widest line, then the table lightens its middle further.
        using (var crown = Art.Poly((cx - w * 0.55f, top), (cx + w * 0.55f, top), (cx + w, mid), (cx - w, mid)))
        using (var p = Art.Fill(Art.Light(color, 0.35f)))
        {
            c.DrawPath(crown, p);
        }
        using (var table = Art.Poly((cx - w * 0.3f, top), (cx + w * 0.3f, top), (cx + w * 0.45f, mid), (cx - w * 0.45f, mid)))
        using (var p = Art.Fill(Art.Light(color, 0.6f)))
        {
            c.DrawPath(table, p);
        }
        // Only the lower right facet is darkened, which keeps the light coming from the left.
        using (var right = Art.Poly((cx + w * 0.45f, mid), (cx + w, mid), (cx, bottom)))
        using (var p = Art.Fill(Art.Dark(color, 0.3f)))
        {
            c.DrawPath(right, p);
        }
        using (var facet = Art.Stroke(Art.Dark(color, 0.4f).WithAlpha(160), Math.Max(1f, outline * 0.4f)))
        {
            c.DrawLine(cx - w * 0.45f, mid, cx, bottom, facet);
            c.DrawLine(cx - w, mid, cx + w, mid, facet);
        }
        using (var spark = Art.Fill(SKColors.White))
        {
            c.DrawCircle(cx - w * 0.2f, top + s * 0.1f, s * 0.05f, spark);
        }
        // The outline comes last so it covers the facet edges and the ends of the facet lines,
        // which reach the rim.
        using var ink = Art.Stroke(Art.Ink, outline);
        c.DrawPath(body, ink);
    }

    public static void Star(SKCanvas c, float cx, float cy, float s, SKColor color, float outline = 3f)
    {
        // An upright five-pointed star reaches its full radius above its centre but only about
        // 0.81 of it below. Lowering it by 0.04 s evens that out: at s 100 it spans from 48 above
        // to about 46 below.
        using var star = Art.Star(cx, cy + s * 0.04f, s * 0.52f, s * 0.24f);
        Art.Shape(c, star, color, outline, null, 0.42f, 0.3f);
        using var spark = Art.Fill(SKColors.White.WithAlpha(220));
        c.DrawCircle(cx - s * 0.1f, cy - s * 0.12f, s * 0.06f, spark);
    }

    /// <summary>A coin seen at a turn: widthScale 1 is face-on, near 0 edge-on.</summary>
    public static void Coin(SKCanvas c, float cx, float cy, float r, float widthScale, float outline = 3f)
    {
        // The sign of widthScale is dropped for the width, and the floor of 0.12 r keeps an
        // edge-on coin visible as a thin bar.
        var rx = Math.Max(r * 0.12f, r * Math.Abs(widthScale));
        var edge = new SKColor(196, 126, 24);
        using (var side = Art.Fill(edge))
        {
            // The darker oval shows as the coin's thickness on the side given by the sign. Zero
            // counts as positive, because a sign of 0 would hide this oval exactly behind the
            // face.
            c.DrawOval(cx + r * 0.08f * Math.Sign(widthScale == 0 ? 1 : widthScale), cy, rx, r, side);
        }
        using var face = new SKPathBuilder();
        face.AddOval(new SKRect(cx - rx, cy - r, cx + rx, cy + r));
        using var facePath = face.Detach();
        Art.Shape(c, facePath, Gold, outline, null, 0.35f, 0.25f);
        // The ring and star are left out once the face is narrower than 0.4 of its height, where
        // they would crowd together.
        if (rx > r * 0.4f)
        {
            using var ring = Art.Stroke(new SKColor(214, 146, 30), outline * 0.7f);
            c.DrawOval(cx, cy, rx * 0.72f, r * 0.72f, ring);
            // The star is built around the origin so that the scale below squeezes it about the
            // coin's own centre, by the same ratio as the face.
            using var mark = Art.Star(0, 0, r * 0.36f, r * 0.16f);
            c.Save();
            c.Translate(cx, cy);
            c.Scale(rx / r, 1);
            using var mp = Art.Fill(new SKColor(236, 162, 30));
            c.DrawPath(mark, mp);
            c.Restore();
        }
        using var shine = Art.Fill(SKColors.White.WithAlpha(200));
        // The highlight keeps a half-width of at least 1.5, so it survives on a thin coin.
        c.DrawOval(cx - rx * 0.35f, cy - r * 0.45f, Math.Max(1.5f, rx * 0.14f), r * 0.14f, shine);
    }

    public static void Bolt(SKCanvas c, float cx, float cy, float s, SKColor color, float outline = 3f)
    {
        // The points run down the left side to the bottom tip and back up the right. The zigzag is
        // exactly s tall.
        using var bolt = Art.Poly((cx + s * 0.12f, cy - s * 0.5f), (cx - s * 0.3f, cy + s * 0.06f), (cx - s * 0.02f, cy + s * 0.06f), (cx - s * 0.14f, cy + s * 0.5f), (cx + s * 0.32f, cy - s * 0.1f), (cx + s * 0.04f, cy - s * 0.1f));
        Art.Shape(c, bolt, color, outline, null, 0.4f, 0.25f);
    }

    public static void Heart(SKCanvas c, float cx, float cy, float s, SKColor color, float outline = 3f)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(cx, cy + s * 0.42f);
        // The left lobe rises from the bottom tip to the dip; the next curve mirrors it back down.
        b.CubicTo(cx - s * 0.62f, cy - s * 0.02f, cx - s * 0.4f, cy - s * 0.56f, cx, cy - s * 0.22f);
        b.CubicTo(cx + s * 0.4f, cy - s * 0.56f, cx + s * 0.62f, cy - s * 0.02f, cx, cy + s * 0.42f);
        b.Close();
        using var heart = b.Detach();
        // The control points lie above the visible lobes, so Art.Shape measures its bands from a
        // taller box. The light band ends about 0.27 s above the centre and only touches the tops
        // of the lobes.
        Art.Shape(c, heart, color, outline);
    }

    public static void Sword(SKCanvas c, float cx, float cy, float s, float outline = 3f)
    {
        c.Save();
        // The sword is built upright and turned 45 degrees clockwise, so its tip points up and to
        // the right. The bands of Art.Shape turn with it and lie across the sword, not level on
        // the canvas.
        c.RotateDegrees(45, cx, cy);
        using var blade = Art.Poly((cx - s * 0.07f, cy + s * 0.2f), (cx - s * 0.07f, cy - s * 0.42f), (cx, cy - s * 0.54f), (cx + s * 0.07f, cy - s * 0.42f), (cx + s * 0.07f, cy + s * 0.2f));
        Art.Shape(c, blade, new SKColor(214, 222, 232), outline);
        // The guard is drawn over the lower end of the blade and hides its outline there.
        using var guard = Art.RoundRect(cx - s * 0.22f, cy + s * 0.18f, s * 0.44f, s * 0.09f, s * 0.04f);
        Art.Shape(c, guard, Gold, outline);
        using var grip = Art.RoundRect(cx - s * 0.05f, cy + s * 0.27f, s * 0.1f, s * 0.2f, s * 0.03f);
        Art.Shape(c, grip, new SKColor(130, 70, 40), outline);
        c.Restore();
    }

    public static void Skull(SKCanvas c, float cx, float cy, float s, SKColor bone, float outline = 3f)
    {
        using var b = new SKPathBuilder();
        b.AddCircle(cx, cy - s * 0.08f, s * 0.36f);
        b.AddRoundRect(new SKRect(cx - s * 0.2f, cy + s * 0.1f, cx + s * 0.2f, cy + s * 0.42f), s * 0.06f, s * 0.06f);
        // Merging the cranium circle with the overlapping jaw gives one contour. Without it the
        // outline would also run through the inside of the skull where the two overlap.
        using var head = b.Merged();
        Art.Shape(c, head, bone, outline);
        using var hole = Art.Fill(Art.Ink);
        c.DrawOval(cx - s * 0.14f, cy - s * 0.04f, s * 0.09f, s * 0.11f, hole);
        c.DrawOval(cx + s * 0.14f, cy - s * 0.04f, s * 0.09f, s * 0.11f, hole);
        using var teeth = Art.Stroke(Art.Ink, Math.Max(1.5f, outline * 0.6f));
        // The tooth lines stop 0.02 s short of the jaw's lower edge.
        c.DrawLine(cx - s * 0.06f, cy + s * 0.26f, cx - s * 0.06f, cy + s * 0.4f, teeth);
        c.DrawLine(cx + s * 0.06f, cy + s * 0.26f, cx + s * 0.06f, cy + s * 0.4f, teeth);
    }

    public static void Snowflake(SKCanvas c, float cx, float cy, float s, SKColor color, float outline = 3f)
    {
        // The ink stroke is wider than the colour by outline in total, so half of outline shows on
        // each side. At s 40 and outline 2 that is 7.6 under 5.6, a rim of 1.
        using var ink = Art.Stroke(Art.Ink, s * 0.14f + outline);
        using var fill = Art.Stroke(color, s * 0.14f);
        // The whole flake is drawn in ink before any colour. Finishing one arm at a time would lay
        // ink across arms already coloured.
        foreach (var paint in new[] { ink, fill })
        {
            for (var k = 0; k < 3; k++)
            {
                // Three lines through the centre, 60 degrees apart and starting upright, make the
                // six arms.
                var a = k * MathF.PI / 3 + MathF.PI / 2;
                var dx = MathF.Cos(a) * s * 0.46f;
                var dy = MathF.Sin(a) * s * 0.46f;
                c.DrawLine(cx - dx, cy - dy, cx + dx, cy + dy, paint);
                for (var sgn = -1; sgn <= 1; sgn += 2)
                {
                    var bx = cx + sgn * dx * 0.6f;
                    var by = cy + sgn * dy * 0.6f;
                    // The outward direction of the arm at hand: the arm on the negative side needs
                    // half a turn added, or its two barbs would point towards the centre.
                    var a1 = a + (sgn > 0 ? 0 : MathF.PI);
                    c.DrawLine(bx, by, bx + MathF.Cos(a1 + 0.8f) * s * 0.16f, by + MathF.Sin(a1 + 0.8f) * s * 0.16f, paint);
                    c.DrawLine(bx, by, bx + MathF.Cos(a1 - 0.8f) * s * 0.16f, by + MathF.Sin(a1 - 0.8f) * s * 0.16f, paint);
                }
            }
        }
    }

    /// <summary>A propeller biplane facing right.</summary>
    public static void Plane(SKCanvas c, float cx, float cy, float s, float propPhase, float outline = 3f)
    {
        var body = new SKColor(200, 70, 50);
        // The far wing and tail come before the fuselage, the near wing after it, so the overlaps
        // read as depth.
        using var wingBack = Art.RoundRect(cx - s * 0.18f, cy - s * 0.3f, s * 0.26f, s * 0.6f, s * 0.06f);
        Art.Shape(c, wingBack, Art.Dark(body, 0.2f), outline);
        using var tail = Art.Poly((cx - s * 0.5f, cy - s * 0.24f), (cx - s * 0.38f, cy - s * 0.02f), (cx - s * 0.48f, cy + s * 0.04f));
        Art.Shape(c, tail, new SKColor(236, 200, 80), outline);
        using var b = new SKPathBuilder();
        b.MoveTo(cx - s * 0.5f, cy - s * 0.02f);
        b.QuadTo(cx - s * 0.1f, cy - s * 0.16f, cx + s * 0.36f, cy - s * 0.1f);
        b.LineTo(cx + s * 0.36f, cy + s * 0.1f);
        b.QuadTo(cx - s * 0.1f, cy + s * 0.14f, cx - s * 0.5f, cy + s * 0.04f);
        b.Close();
        using var fuselage = b.Detach();
        Art.Shape(c, fuselage, body, outline);
        using var cockpit = Art.Fill(new SKColor(140, 210, 240));
        c.DrawOval(cx + s * 0.02f, cy - s * 0.12f, s * 0.09f, s * 0.05f, cockpit);
        using var wing = Art.RoundRect(cx - s * 0.12f, cy - s * 0.02f, s * 0.3f, s * 0.14f, s * 0.05f);
        Art.Shape(c, wing, new SKColor(236, 200, 80), outline);
        using var nose = Art.RoundRect(cx + s * 0.34f, cy - s * 0.12f, s * 0.08f, s * 0.24f, s * 0.03f);
        Art.Shape(c, nose, new SKColor(90, 90, 100), outline);
        // The propeller is a blur ellipse whose height turns with the phase.
        var h = s * 0.36f * Math.Max(0.15f, Math.Abs(MathF.Cos(propPhase)));
        // Because of the absolute cosine the blade repeats every pi of propPhase. At s 100 its
        // half-height swings between 36 and 5.4, the floor that keeps it from vanishing.
        using var prop = Art.Fill(new SKColor(60, 50, 46, 200));
        c.DrawOval(cx + s * 0.45f, cy, s * 0.03f, h, prop);
        // A faint disc of constant full height marks the area the blade sweeps, whatever the
        // phase.
        using var disc = Art.Fill(new SKColor(220, 220, 230, 60));
        c.DrawOval(cx + s * 0.45f, cy, s * 0.04f, s * 0.36f, disc);
    }

    public static void Rocket(SKCanvas c, float cx, float cy, float s, float flame, float outline = 2.5f)
    {
        // Points down: it falls from the aeroplane to the field.
        using var fl = Art.Poly((cx - s * 0.1f, cy - s * 0.32f), (cx, cy - s * (0.45f + 0.15f * flame)), (cx + s * 0.1f, cy - s * 0.32f));
        // The flame's tip lies 0.45 s above the centre at flame 0 and 0.6 s at flame 1. Its base
        // is covered by the fins and body drawn later.
        Art.Shape(c, fl, Fire, 0);
        using var fl2 = Art.Poly((cx - s * 0.05f, cy - s * 0.32f), (cx, cy - s * (0.4f + 0.08f * flame)), (cx + s * 0.05f, cy - s * 0.32f));
        using var yellow = Art.Fill(new SKColor(255, 236, 120));
        c.DrawPath(fl2, yellow);
        using var fins = Art.Poly((cx - s * 0.2f, cy - s * 0.34f), (cx + s * 0.2f, cy - s * 0.34f), (cx + s * 0.1f, cy - s * 0.18f), (cx - s * 0.1f, cy - s * 0.18f));
        Art.Shape(c, fins, new SKColor(200, 70, 50), outline);
        using var body = new SKPathBuilder();
        body.MoveTo(cx - s * 0.1f, cy - s * 0.32f);
        body.LineTo(cx + s * 0.1f, cy - s * 0.32f);
        body.LineTo(cx + s * 0.1f, cy + s * 0.2f);
        // The curve pulls towards its control point without reaching it: the nose ends about 0.35
        // s below the centre, not 0.5 s. Leave room by the first figure, but expect Art.Shape to
        // place its shade by the second.
        body.QuadTo(cx, cy + s * 0.5f, cx - s * 0.1f, cy + s * 0.2f);
        body.Close();
        using var bp = body.Detach();
        Art.Shape(c, bp, new SKColor(150, 160, 170), outline);
        using var band = Art.Fill(new SKColor(236, 200, 80));
        // Inset by 1 on each side to stay clear of most of the body's outline; at s 100 the band
        // is 18 wide on a body of 20. The width is only positive for s above 10.
        c.DrawRect(cx - s * 0.1f + 1, cy + s * 0.02f, s * 0.2f - 2, s * 0.06f, band);
    }

    public static void Mine(SKCanvas c, float cx, float cy, float s, bool lit, float outline = 3f)
    {
        using var b = new SKPathBuilder();
        b.AddOval(new SKRect(cx - s * 0.46f, cy - s * 0.16f, cx + s * 0.46f, cy + s * 0.3f));
        using var body = b.Detach();
        Art.Shape(c, body, new SKColor(96, 100, 88), outline);
        using var dome = new SKPathBuilder();
        dome.AddOval(new SKRect(cx - s * 0.26f, cy - s * 0.3f, cx + s * 0.26f, cy + s * 0.04f));
        using var dp = dome.Detach();
        Art.Shape(c, dp, new SKColor(122, 126, 108), outline);
        using var rivet = Art.Fill(Art.Dark(new SKColor(96, 100, 88), 0.4f));
        // Five rivets, evenly spaced from 0.34 s left of the centre to 0.34 s right.
        for (var k = -2; k <= 2; k++)
        {
            c.DrawCircle(cx + k * s * 0.17f, cy + s * 0.14f, s * 0.03f, rivet);
        }
        var lamp = lit ? new SKColor(255, 70, 50) : new SKColor(120, 30, 30);
        if (lit)
        {
            // The glow goes under the lamp so the lamp keeps a crisp edge. It reaches 0.6 s above
            // the centre, further than any other part of the mine, so a lit one needs more room.
            Art.RadialGlow(c, cx, cy - s * 0.3f, s * 0.3f, new SKColor(255, 80, 50, 160));
        }
        using var l = Art.Circle(cx, cy - s * 0.3f, s * 0.08f);
        Art.Shape(c, l, lamp, outline * 0.8f);
    }

    public static void Flag(SKCanvas c, float cx, float cy, float s, SKColor color, float outline = 3f)
    {
        using var pole = Art.RoundRect(cx - s * 0.3f, cy - s * 0.46f, s * 0.08f, s * 0.92f, s * 0.03f);
        Art.Shape(c, pole, new SKColor(130, 86, 50), outline);
        // The cloth starts at the pole's right edge, and the point pulled in to 0.2 s between the
        // two far corners cuts the swallowtail.
        using var cloth = Art.Poly((cx - s * 0.22f, cy - s * 0.42f), (cx + s * 0.38f, cy - s * 0.3f), (cx + s * 0.2f, cy - s * 0.16f), (cx + s * 0.4f, cy - s * 0.02f), (cx - s * 0.22f, cy - s * 0.04f));
        Art.Shape(c, cloth, color, outline);
    }

    public static void Gift(SKCanvas c, float cx, float cy, float s, float outline = 3f)
    {
        var box = new SKColor(210, 60, 70);
        using var body = Art.RoundRect(cx - s * 0.38f, cy - s * 0.08f, s * 0.76f, s * 0.5f, s * 0.05f);
        Art.Shape(c, body, box, outline);
        using var lid = Art.RoundRect(cx - s * 0.44f, cy - s * 0.22f, s * 0.88f, s * 0.18f, s * 0.05f);
        Art.Shape(c, lid, Art.Light(box, 0.1f), outline);
        using var ribbon = Art.Fill(Gold);
        // Painted after the lid and without an outline, so it runs unbroken across the lid's edge.
        // It stops 0.02 s inside the gift at top and bottom.
        c.DrawRect(cx - s * 0.07f, cy - s * 0.2f, s * 0.14f, s * 0.6f, ribbon);
        using var bow1 = Art.Circle(cx - s * 0.14f, cy - s * 0.3f, s * 0.1f);
        Art.Shape(c, bow1, Gold, outline);
        using var bow2 = Art.Circle(cx + s * 0.14f, cy - s * 0.3f, s * 0.1f);
        Art.Shape(c, bow2, Gold, outline);
    }

    public static void Target(SKCanvas c, float cx, float cy, float s, float outline = 3f)
    {
        // The discs must go from largest to smallest, since each covers the middle of the one
        // before and leaves only a ring of it.
        foreach (var (r, col) in new[] { (0.46f, new SKColor(230, 70, 60)), (0.32f, new SKColor(250, 244, 230)), (0.18f, new SKColor(230, 70, 60)) })
        {
            using var ring = Art.Circle(cx, cy, s * r);
            Art.Shape(c, ring, col, outline, null, 0.2f, 0.2f);
        }
        using var cross = Art.Stroke(Art.Ink, outline);
        // The four ticks stop 0.24 s from the centre, leaving the bull's eye free, and stick out
        // slightly past the outer ring.
        c.DrawLine(cx - s * 0.5f, cy, cx - s * 0.24f, cy, cross);
        c.DrawLine(cx + s * 0.24f, cy, cx + s * 0.5f, cy, cross);
        c.DrawLine(cx, cy - s * 0.5f, cx, cy - s * 0.24f, cross);
        c.DrawLine(cx, cy + s * 0.24f, cx, cy + s * 0.5f, cross);
    }

    public static void Burst(SKCanvas c, float cx, float cy, float s, SKColor color, int points = 9, float outline = 3f)
    {
        // Here s is the full width across the tips, so the outer radius is half of it and the
        // notches sit at 0.3 s.
        using var b = Art.Star(cx, cy, s * 0.5f, s * 0.3f, points, -90f);
        Art.Shape(c, b, color, outline);
    }

    public static void Hourglass(SKCanvas c, float cx, float cy, float s, float outline = 3f)
    {
        var wood = new SKColor(150, 96, 52);
        // The glass narrows to a neck 0.08 s wide. Its ends run a little under the wooden caps,
        // which are drawn last to hide them.
        using var glass = Art.Poly((cx - s * 0.26f, cy - s * 0.36f), (cx + s * 0.26f, cy - s * 0.36f), (cx + s * 0.04f, cy), (cx + s * 0.26f, cy + s * 0.36f), (cx - s * 0.26f, cy + s * 0.36f), (cx - s * 0.04f, cy));
        Art.Shape(c, glass, new SKColor(200, 236, 250), outline);
        using var sand = Art.Poly((cx - s * 0.16f, cy + s * 0.34f), (cx + s * 0.16f, cy + s * 0.34f), (cx, cy + s * 0.14f));
        using var sp = Art.Fill(new SKColor(240, 190, 80));
        c.DrawPath(sand, sp);
        using var top = Art.RoundRect(cx - s * 0.34f, cy - s * 0.46f, s * 0.68f, s * 0.12f, s * 0.04f);
        Art.Shape(c, top, wood, outline);
        using var bottom = Art.RoundRect(cx - s * 0.34f, cy + s * 0.34f, s * 0.68f, s * 0.12f, s * 0.04f);
        Art.Shape(c, bottom, wood, outline);
    }

    public static void Lock(SKCanvas c, float cx, float cy, float s, float outline = 3f)
    {
        // An open arc has no area for Art.Shape to fill, so the shackle gets its outline from a
        // wide ink stroke under a narrower metal one. All ink pieces precede the metal ones, or
        // their round ends would show across it.
        using var shackle = Art.Stroke(Art.Ink, s * 0.12f + outline);
        using var shackleFill = Art.Stroke(new SKColor(170, 176, 186), s * 0.12f);
        var rect = new SKRect(cx - s * 0.2f, cy - s * 0.42f, cx + s * 0.2f, cy + s * 0.02f);
        // Half an ellipse from the left over the top to the right. Its ends lie 0.2 s above the
        // centre, where the straight sides take over and run down behind the body.
        c.DrawArc(rect, 180, 180, false, shackle);
        c.DrawLine(rect.Left, cy - s * 0.2f, rect.Left, cy, shackle);
        c.DrawLine(rect.Right, cy - s * 0.2f, rect.Right, cy, shackle);
        c.DrawArc(rect, 180, 180, false, shackleFill);
        c.DrawLine(rect.Left, cy - s * 0.2f, rect.Left, cy, shackleFill);
        c.DrawLine(rect.Right, cy - s * 0.2f, rect.Right, cy, shackleFill);
        using var body = Art.RoundRect(cx - s * 0.34f, cy - s * 0.08f, s * 0.68f, s * 0.52f, s * 0.08f);
        Art.Shape(c, body, Gold, outline);
        using var hole = Art.Fill(Art.Ink);
        c.DrawCircle(cx, cy + s * 0.12f, s * 0.07f, hole);
        c.DrawRect(cx - s * 0.03f, cy + s * 0.14f, s * 0.06f, s * 0.14f, hole);
    }

    public static void Shield(SKCanvas c, float cx, float cy, float s, SKColor color, float outline = 3f)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(cx - s * 0.38f, cy - s * 0.4f);
        b.LineTo(cx + s * 0.38f, cy - s * 0.4f);
        b.LineTo(cx + s * 0.38f, cy);
        b.QuadTo(cx + s * 0.3f, cy + s * 0.34f, cx, cy + s * 0.48f);
        // Mirrors the curve before it, so the two sides meet in a point on the centre line.
        b.QuadTo(cx - s * 0.3f, cy + s * 0.34f, cx - s * 0.38f, cy);
        b.Close();
        using var shield = b.Detach();
        Art.Shape(c, shield, color, outline);
        using var boss = Art.Circle(cx, cy - s * 0.02f, s * 0.1f);
        Art.Shape(c, boss, Gold, outline * 0.8f);
    }

    /// <summary>A round badge behind an icon: coloured disc with a darker rim.</summary>
    public static void Badge(SKCanvas c, float cx, float cy, float r, SKColor color, float outline = 3f)
    {
        using var rim = Art.Circle(cx, cy, r);
        Art.Shape(c, rim, Art.Dark(color, 0.25f), outline, null, 0.2f, 0.2f);
        using var inner = Art.Circle(cx, cy, r * 0.84f);
        // The inner disc has no outline and 0.84 of the radius, so the darker rim shows as a ring:
        // 8 wide at r 50.
        Art.Shape(c, inner, color, 0, null, 0.45f, 0.2f);
    }
}
