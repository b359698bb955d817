/*
 * Draws the shared dialog, button and icon textures in code and saves each under a Textures/UI
 * path. Generate is the entry point: it calls the static builders with fixed sizes and colours,
 * and the nine-sliced results go out with borders measured to fit their corners. Each builder
 * returns a new bitmap that it does not dispose, painting from back to front: shadow or underside,
 * face, clipped shading, then outlines. Icons go through GlyphIcon to DrawGlyph, which can also
 * draw on a caller's own canvas at any centre and size. There is no changing shared state, so the
 * builders can be called in any order.
 */
using Palisade.ArtGen.Common;
using SkiaSharp;

namespace Palisade.ArtGen.Ui;

/// <summary>Panels, plates, buttons and button glyphs. Panels are nine-sliced; their borders go into the meta files.</summary>
public sealed class UiKit : IArtGenerator
{
    /// <summary>
    /// Frame and face of the main panel; Panel derives its highlight, shade and outline tones from
    /// such a pair, so a change here recolours the bevel too.
    /// </summary>
    public static readonly SKColor Wood = new(156, 98, 52);
    public static readonly SKColor Parchment = new(248, 230, 190);

    /// <summary>
    /// Each name becomes part of four file names, so "green" gives button_green,
    /// button_green_pressed, round_green and round_green_pressed. Renaming an entry moves those
    /// textures to new paths.
    /// </summary>
    public static readonly (string Name, SKColor Color)[] ButtonColors =
    [
        ("green", new SKColor(92, 184, 64)),
        ("orange", new SKColor(246, 156, 40)),
        ("red", new SKColor(220, 70, 56)),
        ("blue", new SKColor(60, 146, 226)),
    ];

    /// <summary>
    /// Each name is both the suffix of an icon_ file and a case label in DrawGlyph. A name added
    /// here without a matching case saves a fully transparent icon and raises no error.
    /// </summary>
    public static readonly string[] GlyphNames =
        ["pause", "play", "replay", "home", "close", "back", "next", "plus", "sound", "music", "cross", "lock", "check", "alert", "share", "hand"];

    public string Name => "UiKit";

    public void Generate(ArtContext ctx)
    {
        Art.LoadFonts(ctx.FontsDir);
        const string g = "UI kit";
        // The border of 44 has to contain the whole corner. The inner face starts 19 px from the
        // left and its corner radius is 20.4, so the curve ends at about 39.4; at the bottom it
        // ends about 42.4 px from the edge. A wider frame or larger radius needs a larger border.
        Art.Save(ctx, "Textures/UI/Dialog/panel", Panel(192, 192, 30, Wood, Parchment, 16), g, border: (44, 44, 44, 44));
        Art.Save(ctx, "Textures/UI/Dialog/panel_inner", Inset(96, 96, 16, new SKColor(230, 204, 156)), g, border: (22, 22, 22, 22));
        Art.Save(ctx, "Textures/UI/Dialog/panel_dark", Inset(96, 96, 18, new SKColor(40, 44, 64, 210)), g, border: (24, 24, 24, 24));
        Art.Save(ctx, "Textures/UI/Dialog/panel_stone", Panel(192, 192, 30, new SKColor(110, 116, 132), new SKColor(214, 218, 226), 16), g, border: (44, 44, 44, 44));
        // The 64 px side borders keep the ribbon tails, which reach 54 px in from each end, out of
        // the stretched middle.
        Art.Save(ctx, "Textures/UI/Dialog/title_plate", TitlePlate(), g, border: (64, 30, 64, 30));
        // One flat colour looks the same at any scale, so 8 px is enough and no border is needed.
        Art.Save(ctx, "Textures/UI/white", Solid(8, SKColors.White), g);
        Art.Save(ctx, "Textures/UI/black", Solid(8, SKColors.Black), g);
        foreach (var (name, color) in ButtonColors)
        {
            // The face's corner ends 26 px from the side (2 + 24), inside the border of 34. The
            // pressed twin has the same size and border, so swapping the two does not shift the
            // layout.
            Art.Save(ctx, $"Textures/UI/Buttons/button_{name}", Button(220, 84, color, false), g, border: (34, 34, 34, 34));
            Art.Save(ctx, $"Textures/UI/Buttons/button_{name}_pressed", Button(220, 84, color, true), g, border: (34, 34, 34, 34));
        }
        Art.Save(ctx, "Textures/UI/Buttons/button_disabled", Button(220, 84, new SKColor(150, 150, 150), false), g, border: (34, 34, 34, 34));
        foreach (var (name, color) in ButtonColors)
        {
            // Round buttons are saved without a border because a circle has no straight middle to
            // stretch.
            Art.Save(ctx, $"Textures/UI/Buttons/round_{name}", RoundButton(96, color, false), g);
            Art.Save(ctx, $"Textures/UI/Buttons/round_{name}_pressed", RoundButton(96, color, true), g);
        }
        Art.Save(ctx, "Textures/UI/Buttons/round_disabled", RoundButton(96, new SKColor(150, 150, 150), false), g);
        foreach (var name in GlyphNames)
        {
            Art.Save(ctx, "Textures/UI/Icons/icon_" + name, GlyphIcon(name, 64), g);
        }
    }

    /// <summary>A framed panel: dark outline, bevelled frame (light top, dark bottom), inner face with a soft inner shadow.</summary>
    public static SKBitmap Panel(int w, int h, float radius, SKColor frame, SKColor face, float frameWidth)
    {
        var bmp = Art.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        // The shadow reaches the bitmap's bottom edge while the frame stops at h - 6, which leaves
        // a 6 px strip of shadow showing below the panel.
        using (var shadow = Art.RoundRect(4, 8, w - 8, h - 8, radius))
        using (var p = Art.Fill(new SKColor(0, 0, 0, 70)))
        {
            c.DrawPath(shadow, p);
        }
        using var outer = Art.RoundRect(3, 2, w - 6, h - 8, radius);
        using (var p = Art.Fill(frame))
        {
            c.DrawPath(outer, p);
        }
        c.Save();
        // The bevel bands are plain rectangles; this clip cuts them to the frame's rounded
        // corners.
        c.ClipPath(outer, SKClipOperation.Intersect, true);
        using (var p = Art.Fill(Art.Light(frame, 0.3f)))
        {
            c.DrawRect(0, 0, w, frameWidth * 0.5f + 2, p);
        }
        using (var p = Art.Fill(Art.Dark(frame, 0.3f)))
        {
            // With h = 192 and frameWidth = 16 the band starts at 175.2 and runs to 191.2, but the
            // clip ends it at the frame's lower edge, 186.
            c.DrawRect(0, h - 8 - frameWidth * 0.55f, w, frameWidth, p);
        }
        c.Restore();
        var inset = frameWidth;
        // The inner radius shrinks with the inset so both curves look parallel: 30 - 16 * 0.6 =
        // 20.4. The floor of 6 keeps a corner when the frame is wide for its radius. The inset
        // must stay well below half the panel size, or the width or height here turns negative.
        using var inner = Art.RoundRect(3 + inset, 2 + inset, w - 6 - inset * 2, h - 8 - inset * 2, Math.Max(6, radius - inset * 0.6f));
        using (var p = Art.Fill(face))
        {
            c.DrawPath(inner, p);
        }
        c.Save();
        c.ClipPath(inner, SKClipOperation.Intersect, true);
        // The stroke runs 2 px outside the inner face and is 8 px wide, so about 2 px plus the
        // blur falls inside. The clip removes the outer part, which would otherwise smear over the
        // frame.
        using (var p = Art.Stroke(Art.Dark(face, 0.18f), 8))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            using var edge = Art.RoundRect(3 + inset - 2, 2 + inset - 2, w - 6 - inset * 2 + 4, h - 8 - inset * 2 + 4, radius);
            c.DrawPath(edge, p);
        }
        c.Restore();
        // Outlines come after the clip is lifted, so they keep their full width and cover the
        // edges of the fills.
        using (var s = Art.Stroke(Art.Dark(frame, 0.45f), 2.5f))
        {
            c.DrawPath(inner, s);
        }
        using (var s = Art.Stroke(Art.Ink, 3.5f))
        {
            c.DrawPath(outer, s);
        }
        // Corner rivets, inside the nine-slice corners so they never stretch.
        using var rivet = Art.Fill(Art.Light(Glyphs.Gold, 0.1f));
        using var rivetInk = Art.Stroke(Art.Ink, 1.5f);
        // Centres sit on the middle of the frame, moved 4 px diagonally inwards to follow the
        // rounded corner. For the 192 px panel they are at x = 15 and 177, y = 14 and 174.
        foreach (var (x, y) in new[] { (3 + inset * 0.5f + 4, 2 + inset * 0.5f + 4), (w - 3 - inset * 0.5f - 4, 2 + inset * 0.5f + 4), (3 + inset * 0.5f + 4, h - 8 - inset * 0.5f - 2), (w - 3 - inset * 0.5f - 4, h - 8 - inset * 0.5f - 2) })
        {
            c.DrawCircle(x, y, 3.5f, rivet);
            c.DrawCircle(x, y, 3.5f, rivetInk);
        }
        return bmp;
    }

    /// <summary>A flat sunken plate for rows and counters: darker edge on top (inner shadow), light lip below.</summary>
    public static SKBitmap Inset(int w, int h, float radius, SKColor face)
    {
        var bmp = Art.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        using var body = Art.RoundRect(2, 2, w - 4, h - 4, radius);
        using (var p = Art.Fill(face))
        {
            c.DrawPath(body, p);
        }
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var p = Art.Stroke(Art.Dark(face, 0.35f), 6))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            // The path is taller than the plate, so its bottom edge lies at h + 14, outside the
            // bitmap. The shading therefore falls along the top and sides and leaves the bottom
            // free for the light lip.
            using var up = Art.RoundRect(2, 4, w - 4, h + 10, radius);
            c.DrawPath(up, p);
        }
        c.Restore();
        // Taking the face's alpha keeps the lip as translucent as the plate, as with panel_dark at
        // 210.
        using (var s = Art.Stroke(Art.Light(face, 0.3f).WithAlpha(face.Alpha), 2))
        {
            using var lip = Art.RoundRect(3, 4, w - 6, h - 7, radius);
            c.DrawPath(lip, s);
        }
        // The outline has an alpha of at least 200 so that a faint plate still has a clear edge: a
        // face at 100 gets 200, one at 210 keeps 210. The cast makes Math.Max return a byte, which
        // WithAlpha needs.
        using (var s = Art.Stroke(Art.Dark(face, 0.55f).WithAlpha(Math.Max(face.Alpha, (byte)200)), 2.5f))
        {
            c.DrawPath(body, s);
        }
        return bmp;
    }

    /// <summary>The bold red title ribbon with a gold edge that sits on top of dialogs.</summary>
    public static SKBitmap TitlePlate()
    {
        const int w = 320, h = 96;
        var bmp = Art.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        var red = new SKColor(200, 56, 50);
        // The tails are drawn first because they run to x = 54 while the gold plate starts at 28,
        // so the plate hides their inner ends. The point at (20, 55) cuts the swallowtail notch.
        using var tailL = Art.Poly((4, 30), (54, 30), (54, 80), (4, 80), (20, 55));
        Art.Shape(c, tailL, Art.Dark(red, 0.25f), 3);
        // Mirror image of the left tail, each x taken from w; change both together.
        using var tailR = Art.Poly((w - 4, 30), (w - 54, 30), (w - 54, 80), (w - 4, 80), (w - 20, 55));
        Art.Shape(c, tailR, Art.Dark(red, 0.25f), 3);
        using var gold = Art.RoundRect(28, 10, w - 56, h - 26, 16);
        Art.Shape(c, gold, Glyphs.Gold, 3.5f);
        // Set 8 px in from the gold at the sides and 7 px at top and bottom; what stays uncovered
        // is the gold rim.
        using var body = Art.RoundRect(36, 17, w - 72, h - 40, 11);
        Art.Shape(c, body, red, 2.5f, null, 0.3f, 0.25f);
        return bmp;
    }

    public static SKBitmap Solid(int size, SKColor color)
    {
        // Erase sets the pixels directly instead of blending, so a translucent colour is stored as
        // given.
        var bmp = Art.NewBitmap(size, size);
        bmp.Erase(color);
        return bmp;
    }

    /// <summary>A pill button with a bottom lip; pressed drops the face onto the lip.</summary>
    public static SKBitmap Button(int w, int h, SKColor color, bool pressed)
    {
        var bmp = Art.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        const float lip = 8, r = 24;
        // The underside stays in place and the face moves from y = 2 to y = 6. At h = 84 the face
        // bottom goes from 74 to 78 against an underside ending at 82, so the visible lip shrinks
        // from 8 px to 4 px.
        var faceTop = pressed ? lip - 2 : 2f;
        var faceColor = pressed ? Art.Dark(color, 0.12f) : color;
        using (var under = Art.RoundRect(2, lip, w - 4, h - lip - 2, r))
        {
            Art.Shape(c, under, Art.Dark(color, 0.45f), 3, null, 0, 0);
        }
        using var face = Art.RoundRect(2, faceTop, w - 4, h - lip - 4, r);
        using (var p = Art.Fill(faceColor))
        {
            c.DrawPath(face, p);
        }
        c.Save();
        c.ClipPath(face, SKClipOperation.Intersect, true);
        using (var p = Art.Fill(Art.Light(faceColor, pressed ? 0.15f : 0.3f)))
        {
            c.DrawRoundRect(10, faceTop + 5, w - 20, (h - lip) * 0.34f, 12, 12, p);
        }
        using (var p = Art.Fill(Art.Dark(faceColor, 0.15f)))
        {
            // The shade covers the lowest 28 percent of the face; its height of h overshoots on
            // purpose, and the clip trims it to the pill.
            c.DrawRect(0, faceTop + (h - lip - 4) * 0.72f, w, h, p);
        }
        c.Restore();
        using (var s = Art.Stroke(Art.Ink, 3.5f))
        {
            c.DrawPath(face, s);
        }
        return bmp;
    }

    public static SKBitmap RoundButton(int size, SKColor color, bool pressed)
    {
        // The bitmap is square, so cx also serves as the vertical middle.
        var bmp = Art.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        var cx = size / 2f;
        var r = size / 2f - 4;
        using (var under = Art.Circle(cx, cx + 3, r))
        {
            Art.Shape(c, under, Art.Dark(color, 0.45f), 3, null, 0, 0);
        }
        // At size 96 the face centre moves from 46 to 50 while the underside stays at 51, so the
        // lip below the face shrinks from 6 px to 2 px.
        var cy = pressed ? cx + 2 : cx - 2;
        using var face = Art.Circle(cx, cy, r - 1);
        Art.Shape(c, face, pressed ? Art.Dark(color, 0.12f) : color, 3.5f, null, 0.36f, 0.24f);
        using var ring = Art.Stroke(Art.Light(color, 0.45f).WithAlpha(150), 2.5f);
        c.DrawCircle(cx, cy, r - 7, ring);
        return bmp;
    }

    /// <summary>White glyphs with the dark outline; they sit on round or pill buttons of any colour.</summary>
    public static SKBitmap GlyphIcon(string name, int size)
    {
        var bmp = Art.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        DrawGlyph(c, name, size / 2f, size / 2f, size);
        return bmp;
    }

    /// <summary>
    /// Shapes are placed as fractions of s around (cx, cy), so a glyph scales freely, but the
    /// outline o is a fixed 3.5 px and looks heavier on small glyphs. The switch has no default: an
    /// unknown name draws nothing.
    /// </summary>
    public static void DrawGlyph(SKCanvas c, string name, float cx, float cy, float s)
    {
        var white = new SKColor(252, 250, 244);
        const float o = 3.5f;
        switch (name)
        {
            case "pause":
            {
                using var a = Art.RoundRect(cx - s * 0.26f, cy - s * 0.3f, s * 0.18f, s * 0.6f, s * 0.05f);
                Art.Shape(c, a, white, o, null, 0.2f, 0.15f);
                using var b = Art.RoundRect(cx + s * 0.08f, cy - s * 0.3f, s * 0.18f, s * 0.6f, s * 0.05f);
                Art.Shape(c, b, white, o, null, 0.2f, 0.15f);
                break;
            }
            case "play":
            case "next":
            {
                // The tip reaches 0.3 s to the right against 0.2 s to the left, since the narrow
                // tip carries little weight; this keeps the triangle's centre of mass near cx.
                using var t = Art.Poly((cx - s * 0.2f, cy - s * 0.32f), (cx + s * 0.3f, cy), (cx - s * 0.2f, cy + s * 0.32f));
                Art.Shape(c, t, white, o, null, 0.2f, 0.15f);
                if (name == "next")
                {
                    // The bar starts at 0.26 s, just left of the triangle's tip at 0.3 s, so it
                    // covers the tip and the two read as one sign.
                    using var bar = Art.RoundRect(cx + s * 0.26f, cy - s * 0.3f, s * 0.1f, s * 0.6f, s * 0.03f);
                    Art.Shape(c, bar, white, o, null, 0.2f, 0.15f);
                }
                break;
            }
            case "replay":
            {
                ArcArrow(c, cx, cy, s * 0.27f, white, o, s);
                break;
            }
            case "home":
            {
                using var house = Art.Poly((cx, cy - s * 0.36f), (cx + s * 0.36f, cy - s * 0.02f), (cx + s * 0.24f, cy - s * 0.02f), (cx + s * 0.24f, cy + s * 0.32f), (cx - s * 0.24f, cy + s * 0.32f), (cx - s * 0.24f, cy - s * 0.02f), (cx - s * 0.36f, cy - s * 0.02f));
                Art.Shape(c, house, white, o, null, 0.2f, 0.15f);
                using var door = Art.Fill(Art.Ink);
                c.DrawRoundRect(cx - s * 0.07f, cy + s * 0.08f, s * 0.14f, s * 0.24f, 3, 3, door);
                break;
            }
            case "close":
            case "cross":
            {
                // Both names draw the same X; "cross" is red and "close" is white.
                var red = name == "cross" ? new SKColor(236, 60, 50) : white;
                c.Save();
                // An X is the plus turned by 45 degrees about the glyph's own centre. The Save and
                // Restore pair keeps the rotation from reaching whatever the caller draws next.
                c.RotateDegrees(45, cx, cy);
                using var plus = Plus(cx, cy, s * 0.36f, s * 0.1f);
                Art.Shape(c, plus, red, o, null, 0.2f, 0.15f);
                c.Restore();
                break;
            }
            case "plus":
            {
                using var plus = Plus(cx, cy, s * 0.32f, s * 0.11f);
                Art.Shape(c, plus, white, o, null, 0.2f, 0.15f);
                break;
            }
            case "back":
            {
                using var arrow = Art.Poly((cx - s * 0.34f, cy), (cx - s * 0.02f, cy - s * 0.3f), (cx - s * 0.02f, cy - s * 0.12f), (cx + s * 0.32f, cy - s * 0.12f), (cx + s * 0.32f, cy + s * 0.12f), (cx - s * 0.02f, cy + s * 0.12f), (cx - s * 0.02f, cy + s * 0.3f));
                Art.Shape(c, arrow, white, o, null, 0.2f, 0.15f);
                break;
            }
            case "sound":
            {
                using var spk = Art.Poly((cx - s * 0.34f, cy - s * 0.12f), (cx - s * 0.16f, cy - s * 0.12f), (cx + s * 0.04f, cy - s * 0.32f), (cx + s * 0.04f, cy + s * 0.32f), (cx - s * 0.16f, cy + s * 0.12f), (cx - s * 0.34f, cy + s * 0.12f));
                Art.Shape(c, spk, white, o, null, 0.2f, 0.15f);
                using var ink = Art.Stroke(Art.Ink, s * 0.07f + o);
                using var wave = Art.Stroke(white, s * 0.07f);
                // Both arcs are drawn in ink first and then in white. The ink is wider by o, which
                // leaves a 1.75 px rim on each side; with the order reversed it would hide the
                // white. The arcs span -50 to 50 degrees, opening towards the right of the
                // speaker.
                foreach (var p in new[] { ink, wave })
                {
                    c.DrawArc(new SKRect(cx - s * 0.1f, cy - s * 0.18f, cx + s * 0.26f, cy + s * 0.18f), -50, 100, false, p);
                    c.DrawArc(new SKRect(cx - s * 0.12f, cy - s * 0.32f, cx + s * 0.4f, cy + s * 0.32f), -50, 100, false, p);
                }
                break;
            }
            case "music":
            {
                using var stem = Art.Poly((cx - s * 0.12f, cy + s * 0.2f), (cx - s * 0.12f, cy - s * 0.3f), (cx + s * 0.3f, cy - s * 0.38f), (cx + s * 0.3f, cy + s * 0.12f), (cx + s * 0.22f, cy + s * 0.12f), (cx + s * 0.22f, cy - s * 0.2f), (cx - s * 0.04f, cy - s * 0.15f), (cx - s * 0.04f, cy + s * 0.2f));
                Art.Shape(c, stem, white, o, null, 0.2f, 0.15f);
                // The note heads are drawn after the stem so that they cover its two square feet.
                using var n1 = new SKPathBuilder();
                n1.AddOval(new SKRect(cx - s * 0.32f, cy + s * 0.1f, cx - s * 0.02f, cy + s * 0.32f));
                using var n1p = n1.Detach();
                Art.Shape(c, n1p, white, o, null, 0.2f, 0.15f);
                using var n2 = new SKPathBuilder();
                n2.AddOval(new SKRect(cx + s * 0.02f, cy + s * 0.02f, cx + s * 0.32f, cy + s * 0.24f));
                using var n2p = n2.Detach();
                Art.Shape(c, n2p, white, o, null, 0.2f, 0.15f);
                break;
            }
            case "lock":
                Glyphs.Lock(c, cx, cy, s * 0.9f, o);
                break;
            case "check":
            {
                using var chk = Art.Poly((cx - s * 0.34f, cy), (cx - s * 0.2f, cy - s * 0.14f), (cx - s * 0.08f, cy + s * 0.02f), (cx + s * 0.22f, cy - s * 0.3f), (cx + s * 0.36f, cy - s * 0.16f), (cx - s * 0.08f, cy + s * 0.3f));
                Art.Shape(c, chk, new SKColor(120, 220, 80), o, null, 0.25f, 0.2f);
                break;
            }
            case "alert":
            {
                using var disc = Art.Circle(cx, cy, s * 0.4f);
                Art.Shape(c, disc, new SKColor(236, 56, 46), o);
                using var bar = Art.RoundRect(cx - s * 0.06f, cy - s * 0.26f, s * 0.12f, s * 0.3f, s * 0.05f);
                // The mark has an outline width of 0, as the white already stands out on the red
                // disc. The bar ends at 0.04 s and the dot starts at 0.105 s, which keeps them
                // apart.
                Art.Shape(c, bar, white, 0, null, 0, 0);
                using var dot = Art.Fill(white);
                c.DrawCircle(cx, cy + s * 0.17f, s * 0.065f, dot);
                break;
            }
            case "share":
            {
                using var ink = Art.Stroke(Art.Ink, s * 0.08f + o);
                using var line = Art.Stroke(white, s * 0.08f);
                // Both lines get their ink before either gets its white, so the rim of the second
                // line does not cut across the first where they meet at the left. The dots come
                // last and cover the line ends.
                foreach (var p in new[] { ink, line })
                {
                    c.DrawLine(cx - s * 0.2f, cy, cx + s * 0.2f, cy - s * 0.22f, p);
                    c.DrawLine(cx - s * 0.2f, cy, cx + s * 0.2f, cy + s * 0.22f, p);
                }
                foreach (var (x, y) in new[] { (cx - s * 0.2f, cy), (cx + s * 0.2f, cy - s * 0.22f), (cx + s * 0.2f, cy + s * 0.22f) })
                {
                    using var dot = Art.Circle(x, y, s * 0.11f);
                    Art.Shape(c, dot, white, o, null, 0.2f, 0.15f);
                }
                break;
            }
            case "hand":
            {
                // Tutorial pointer: a finger pointing up-left.
                using var b = new SKPathBuilder();
                b.AddRoundRect(new SKRect(cx - s * 0.1f, cy - s * 0.42f, cx + s * 0.06f, cy + s * 0.06f), s * 0.08f, s * 0.08f);
                b.AddRoundRect(new SKRect(cx - s * 0.14f, cy - s * 0.08f, cx + s * 0.32f, cy + s * 0.4f), s * 0.14f, s * 0.14f);
                // Finger and palm overlap by 0.14 s; merging them into one path lets the outline
                // follow the silhouette instead of crossing the hand. The cuff is drawn
                // afterwards, over the palm's lower edge.
                using var hand = b.Merged();
                Art.Shape(c, hand, new SKColor(255, 226, 196), o, null, 0.2f, 0.2f);
                using var cuff = Art.RoundRect(cx - s * 0.08f, cy + s * 0.32f, s * 0.38f, s * 0.12f, s * 0.04f);
                Art.Shape(c, cuff, new SKColor(70, 130, 220), o);
                break;
            }
        }
    }

    /// <summary>
    /// The arm value is the reach from the centre and half is half the bar's thickness: 0.32 and
    /// 0.11 at s = 64 give bars about 41 px long and 14 px thick. The bars are merged so no outline
    /// shows where they cross. The caller disposes the path.
    /// </summary>
    private static SKPath Plus(float cx, float cy, float arm, float half)
    {
        using var b = new SKPathBuilder();
        b.AddRect(new SKRect(cx - arm, cy - half, cx + arm, cy + half));
        b.AddRect(new SKRect(cx - half, cy - arm, cx + half, cy + arm));
        return b.Merged();
    }

    /// <summary>
    /// Draws an open ring with an arrowhead; r is the radius of the stroke's centre line, while s
    /// sets the stroke and head sizes.
    /// </summary>
    private static void ArcArrow(SKCanvas c, float cx, float cy, float r, SKColor color, float o, float s)
    {
        var rect = new SKRect(cx - r, cy - r, cx + r, cy + r);
        using var ink = Art.Stroke(Art.Ink, s * 0.11f + o);
        ink.StrokeCap = SKStrokeCap.Butt;
        using var fill = Art.Stroke(color, s * 0.11f);
        fill.StrokeCap = SKStrokeCap.Butt;
        // Angles run clockwise from the right, so the arc goes from -60 to 230 degrees and leaves
        // a 70 degree gap at the top. Butt caps stop the strokes exactly at those angles instead
        // of eating into the gap.
        c.DrawArc(rect, -60, 290, false, ink);
        c.DrawArc(rect, -60, 290, false, fill);
        // The head sits on the arc's starting point, so this angle must match the start angle
        // above. With y growing downwards, -60 degrees lies at the upper right: at r = 17.28 that
        // is about 8.6 px right of the centre and 15 px above it. Drawn last, the head covers the
        // blunt start of the stroke.
        var a = -60f * MathF.PI / 180f;
        var tx = cx + r * MathF.Cos(a);
        var ty = cy + r * MathF.Sin(a);
        using var head = Art.Poly((tx - s * 0.16f, ty - s * 0.06f), (tx + s * 0.12f, ty - s * 0.12f), (tx + s * 0.06f, ty + s * 0.16f));
        Art.Shape(c, head, color, o, null, 0.2f, 0.15f);
    }
}
