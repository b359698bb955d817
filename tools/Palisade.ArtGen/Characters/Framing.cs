/*
 * Composes the framed still pictures of characters: icons, cards and their locked variants. Each
 * public method makes a transparent bitmap, lets Frame paint the border and call back to draw the
 * scene clipped to the inner panel, then may lay a ribbon, question mark or padlock on top,
 * outside the clip. DrawHero places the figure in each scene, either in full colour or as a flat
 * silhouette. The caller owns the returned bitmap and must dispose it; canvases, paints and paths
 * are released here.
 */
using SkiaSharp;
using static Palisade.ArtGen.Characters.Toon;

namespace Palisade.ArtGen.Characters;

/// <summary>Icons, cards and locked pictures: re-renders of the rigs in their hero pose, inside a frame.</summary>
public static class Framing
{
    private static readonly SKColor Ink = Hex(0x2a170f);
    /// <summary>
    /// Silhouette colour of the locked enemy cards; UnitLockIcon passes its own brown tone instead.
    /// </summary>
    private static readonly SKColor Night = Hex(0x1a1822);

    private static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var c = new SKCanvas(bmp);
        // Start from full transparency, so the area outside the rounded frame stays see-through in
        // the saved picture.
        c.Clear(SKColors.Transparent);
        return bmp;
    }

    /// <summary>Draws the kind's hero pose so that a point of the character lands at (x, y) of the canvas.</summary>
    private static void DrawHero(SKCanvas c, Kind kind, bool upgraded, float x, float y, float scale, SKPoint anchor, SKColor? silhouette = null)
    {
        // A flipped rig is mirrored around its origin, so the anchor's x offset changes sign too.
        // With x = 56, scale 1.5 and anchor.X = 10, the origin goes to 41 unflipped and 71
        // flipped; either way the anchor lands on 56. An empty anchor puts the rig's origin itself
        // at (x, y).
        var flip = kind.FaceLeft;
        var ox = x - (flip ? -anchor.X : anchor.X) * scale;
        var oy = y - anchor.Y * scale;
        var pose = kind.Hero(upgraded);
        if (silhouette is { } s)
        {
            // SrcIn keeps the alpha of what was drawn and replaces its colour with s.
            using var paint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(s, SKBlendMode.SrcIn) };
            // The whole figure is collected in one layer and the filter is applied once, at
            // Restore. Overlapping parts and ink lines therefore merge into a single flat shape.
            c.SaveLayer(paint);
            kind.Rig(upgraded).Render(c, pose, ox, oy, flip, scale);
            c.Restore();
        }
        else
        {
            kind.Rig(upgraded).Render(c, pose, ox, oy, flip, scale);
        }
    }

    /// <summary>
    /// Paints from back to front: shadow, rim, panel, the caller's scene, then the ink lines and
    /// gleam. The radius must be larger than 4, because the inner corners use radius - 4.
    /// </summary>
    private static void Frame(SKCanvas c, SKRect r, float radius, SKColor rim, SKColor rimLight, SKColor top, SKColor bottom, Action<SKCanvas> inside)
    {
        using var shadow = new SKPaint { IsAntialias = true, Color = new SKColor(0, 0, 0, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2) };
        c.DrawRoundRect(new SKRect(r.Left + 1, r.Top + 3, r.Right + 1, r.Bottom + 3), radius, radius, shadow);
        using var rimPaint = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [rimLight, rim], SKShaderTileMode.Clamp) };
        c.DrawRoundRect(r, radius, radius, rimPaint);
        // The rim is 6 pixels wide on each side. The icon frame (4, 3, 108, 107) leaves a panel of
        // (10, 9, 102, 101), the card frame (4, 3, 196, 255) one of (10, 9, 190, 249); scenes use
        // canvas coordinates, not panel ones.
        var inner = new SKRect(r.Left + 6, r.Top + 6, r.Right - 6, r.Bottom - 6);
        using var back = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, inner.Top), new SKPoint(0, inner.Bottom), [top, bottom], SKShaderTileMode.Clamp) };
        c.DrawRoundRect(inner, radius - 4, radius - 4, back);
        // Save and Restore limit the clip to the scene; without them the outlines and gleam below,
        // and anything the caller draws afterwards, would be cut to the panel as well.
        c.Save();
        using (var clip = RoundRect(inner.Left, inner.Top, inner.Width, inner.Height, radius - 4))
        {
            c.ClipPath(clip, SKClipOperation.Intersect, true);
        }
        inside(c);
        c.Restore();
        // The lines come after the scene so that they cover the edge where the clip cuts the
        // figure.
        using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, Color = Ink };
        c.DrawRoundRect(r, radius, radius, line);
        c.DrawRoundRect(inner, radius - 4, radius - 4, line);
        using var gleam = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f, Color = rimLight.WithAlpha(200) };
        // Angles run clockwise from the right, so 185 to 265 degrees is the top left corner.
        c.DrawArc(new SKRect(r.Left + 3, r.Top + 3, r.Left + 3 + radius * 2, r.Top + 3 + radius * 2), 185, 80, false, gleam);
    }

    /// <summary>
    /// Draws the shackle first and the body over it. The legs end at cy - 4s while the body starts
    /// at cy - 6s, so the body hides their round ends.
    /// </summary>
    private static void Padlock(SKCanvas c, float cx, float cy, float s)
    {
        // The ink stroke is twice as wide as the steel one drawn over it along the same lines,
        // which leaves an outline of 2.25s on both sides.
        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = Ink, StrokeWidth = 9 * s, StrokeCap = SKStrokeCap.Round };
        using var steel = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = Hex(0xb9c0c7), StrokeWidth = 4.5f * s, StrokeCap = SKStrokeCap.Round };
        // The box is a 22s square centred on cy - 13s, so the half circle ends exactly where the
        // two straight legs begin.
        var arc = new SKRect(cx - 11 * s, cy - 24 * s, cx + 11 * s, cy - 2 * s);
        c.DrawArc(arc, 180, 180, false, ink);
        c.DrawLine(cx - 11 * s, cy - 13 * s, cx - 11 * s, cy - 4 * s, ink);
        c.DrawLine(cx + 11 * s, cy - 13 * s, cx + 11 * s, cy - 4 * s, ink);
        c.DrawArc(arc, 180, 180, false, steel);
        c.DrawLine(cx - 11 * s, cy - 13 * s, cx - 11 * s, cy - 4 * s, steel);
        c.DrawLine(cx + 11 * s, cy - 13 * s, cx + 11 * s, cy - 4 * s, steel);
        var body = new SKRect(cx - 17 * s, cy - 6 * s, cx + 17 * s, cy + 20 * s);
        using var fill = new SKPaint { IsAntialias = true, Shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom), [Hex(0xffd966), Hex(0xc98a3c)], SKShaderTileMode.Clamp) };
        c.DrawRoundRect(body, 5 * s, 5 * s, fill);
        // This width does not grow with s, so the body's outline matches the frame's 2.5 pixel
        // lines at any padlock size.
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = Ink, StrokeWidth = 2.5f };
        c.DrawRoundRect(body, 5 * s, 5 * s, edge);
        using var hole = new SKPaint { IsAntialias = true, Color = Ink };
        c.DrawCircle(cx, cy + 5 * s, 3.5f * s, hole);
        c.DrawRect(cx - 1.5f * s, cy + 6 * s, 3 * s, 8 * s, hole);
    }

    /// <summary>
    /// The mark is stroked twice, wide in ink and then narrower in colour, which gives it an
    /// outline without a second shape.
    /// </summary>
    private static void QuestionMark(SKCanvas c, float cx, float cy, float s, SKColor color)
    {
        using var path = Curve(false, cx - 12 * s, cy - 12 * s, cx - 12 * s, cy - 26 * s, cx, cy - 26 * s, cx + 13 * s, cy - 26 * s, cx + 12 * s, cy - 13 * s,
            cx + 11 * s, cy - 4 * s, cx, cy + 1 * s, cx, cy + 6 * s, cx, cy + 6 * s);
        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12 * s, Color = Ink, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 7 * s, Color = color, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, ink);
        c.DrawPath(path, fill);
        using var dotInk = new SKPaint { IsAntialias = true, Color = Ink };
        using var dot = new SKPaint { IsAntialias = true, Color = color };
        // The hook's ink reaches cy + 12s with its round cap and the dot's ink starts at cy + 11s,
        // so the outlines join. The coloured parts stop at cy + 9.5s and start again at cy +
        // 13.4s, which keeps the dot readable.
        c.DrawCircle(cx, cy + 17 * s, 6 * s, dotInk);
        c.DrawCircle(cx, cy + 17 * s, 3.6f * s, dot);
    }

    /// <summary>
    /// The flag selects both the frame colours and the rig and pose that DrawHero asks the kind
    /// for.
    /// </summary>
    public static SKBitmap UnitIcon(Kind kind, bool upgraded)
    {
        var bmp = NewBitmap(112, 112);
        using var c = new SKCanvas(bmp);
        var rim = upgraded ? Hex(0xd9a21e) : Hex(0xa8652e);
        var rimLight = upgraded ? Hex(0xffe98a) : Hex(0xe0a060);
        Frame(c, new SKRect(4, 3, 108, 107), 16, rim, rimLight, upgraded ? Hex(0xffe7a8) : Hex(0xf6e0b8), upgraded ? Hex(0xf08a3c) : Hex(0xd98a52), cv =>
        {
            using var sun = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 60) };
            cv.DrawCircle(70, 40, 34, sun);
            // BustCentre lands near the middle of the icon, enlarged by BustZoom; whatever falls
            // outside the panel is cut off by Frame's clip.
            DrawHero(cv, kind, upgraded, 56, 62, kind.BustZoom, kind.BustCentre);
        });
        return bmp;
    }

    public static SKBitmap UnitLockIcon(Kind kind)
    {
        var bmp = NewBitmap(112, 112);
        using var c = new SKCanvas(bmp);
        Frame(c, new SKRect(4, 3, 108, 107), 16, Hex(0x5a4a44), Hex(0x8a7a70), Hex(0x6c625c), Hex(0x3e3632), cv =>
        {
            // Position, zoom and anchor equal those in UnitIcon, so the dark shape lines up with
            // the normal picture of the same kind; change them together.
            DrawHero(cv, kind, false, 56, 62, kind.BustZoom, kind.BustCentre, Hex(0x2a2220));
        });
        Padlock(c, 56, 66, 1.1f);
        return bmp;
    }

    public static SKBitmap UnitCard(Kind kind)
    {
        var bmp = NewBitmap(200, 260);
        using var c = new SKCanvas(bmp);
        Frame(c, new SKRect(4, 3, 196, 255), 18, Hex(0xb7782f), Hex(0xffd57a), Hex(0xfbe9c0), Hex(0xe69a50), cv =>
        {
            using var rays = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 45) };
            for (var i = 0; i < 8; i++)
            {
                // Each bar starts from an unrotated canvas. Without the Save and Restore pair the
                // angles would add up, and the second bar would stand at 65 degrees instead of 55.
                cv.Save();
                cv.RotateDegrees(i * 45 + 10, 100, 110);
                // The bar is centred on x = 100 and ends at y = 110, the turning point, so each
                // turn of 45 degrees gives one spoke rather than a line through the centre.
                cv.DrawRect(96, -60, 8, 170, rays);
                cv.Restore();
            }
            using var ground = new SKPaint { IsAntialias = true, Color = Hex(0xa7643a) };
            cv.DrawOval(new SKRect(10, 196, 190, 240), ground);
            // The empty anchor stands the rig's origin at y = 214, inside the ground oval that
            // spans 196 to 240.
            DrawHero(cv, kind, false, 92, 214, 1.45f, SKPoint.Empty);
        });
        // Drawn after Frame, so it is not clipped and can lie over the panel's lower edge.
        Ribbon(c, 100, 236, Hex(0xc7362b), Hex(0x9b2226));
        return bmp;
    }

    /// <summary>
    /// Tails go first because the band, reaching 56 to each side at its top, overlaps their inner
    /// ends at 48. The side factor mirrors one tail shape to left and right.
    /// </summary>
    private static void Ribbon(SKCanvas c, float cx, float cy, SKColor face, SKColor tail)
    {
        using var tails = new SKPaint { IsAntialias = true, Color = tail };
        using var ink = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = Ink, StrokeWidth = 2.5f, StrokeJoin = SKStrokeJoin.Round };
        foreach (var side in new[] { -1, 1 })
        {
            using var t = Poly(cx + side * 48, cy - 8, cx + side * 70, cy - 6, cx + side * 62, cy + 4, cx + side * 70, cy + 14, cx + side * 48, cy + 12);
            c.DrawPath(t, tails);
            c.DrawPath(t, ink);
        }
        using var band = Poly(cx - 56, cy - 12, cx + 56, cy - 12, cx + 52, cy + 9, cx - 52, cy + 9);
        using var fill = new SKPaint { IsAntialias = true, Color = face };
        c.DrawPath(band, fill);
        c.DrawPath(band, ink);
        using var star = new SKPaint { IsAntialias = true, Color = Hex(0xffd24a) };
        for (var i = -1; i <= 1; i++)
        {
            using var s = Star(cx + i * 22, cy - 1.5f, 7, 3);
            c.DrawPath(s, star);
            c.DrawPath(s, ink);
        }
    }

    /// <summary>
    /// Builds a five-pointed star from ten corners, 36 degrees apart, starting at the top and
    /// alternating between r and inner. For centre (100, 234.5), r = 7 and inner = 3, the first
    /// corner is (100, 227.5) and the second about (101.8, 232.1). The caller disposes the path.
    /// </summary>
    private static SKPath Star(float cx, float cy, float r, float inner)
    {
        var pts = new float[20];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var rr = i % 2 == 0 ? r : inner;
            pts[i * 2] = cx + MathF.Cos(a) * rr;
            pts[i * 2 + 1] = cy + MathF.Sin(a) * rr;
        }
        return Poly(pts);
    }

    /// <summary>
    /// Uses fixed coordinates for the 200 by 260 card and relies on Frame's clip, since the hill
    /// runs from -40 to 240.
    /// </summary>
    private static void Graveyard(SKCanvas cv, bool dark)
    {
        using var moon = new SKPaint { IsAntialias = true, Color = dark ? Hex(0x4a4e5c) : Hex(0xe8f0c8) };
        cv.DrawCircle(146, 56, 22, moon);
        using var hill = new SKPaint { IsAntialias = true, Color = dark ? Hex(0x22242c) : Hex(0x3d4e3a) };
        cv.DrawOval(new SKRect(-40, 186, 240, 280), hill);
        using var stone = new SKPaint { IsAntialias = true, Color = dark ? Hex(0x2c2e36) : Hex(0x6e7480) };
        // The stones reach a few pixels below the hill's upper edge, about 191 at this one, so no
        // gap shows under them.
        cv.DrawRoundRect(new SKRect(22, 160, 46, 196), 10, 10, stone);
        cv.DrawRoundRect(new SKRect(150, 168, 170, 198), 9, 9, stone);
    }

    public static SKBitmap EnemyCard(Kind kind)
    {
        var bmp = NewBitmap(200, 260);
        using var c = new SKCanvas(bmp);
        Frame(c, new SKRect(4, 3, 196, 255), 18, Hex(0x4b3f5c), Hex(0x8fb07a), Hex(0x6c7f88), Hex(0x2e3a3a), cv =>
        {
            Graveyard(cv, false);
            DrawHero(cv, kind, false, 104, 222, kind.CardZoom, SKPoint.Empty);
        });
        return bmp;
    }

    /// <summary>
    /// A null kind gives a card with the empty graveyard; the question mark and padlock are drawn
    /// either way.
    /// </summary>
    public static SKBitmap EnemyCardLock(Kind? kind)
    {
        var bmp = NewBitmap(200, 260);
        using var c = new SKCanvas(bmp);
        Frame(c, new SKRect(4, 3, 196, 255), 18, Hex(0x3a3444), Hex(0x6a6478), Hex(0x3a3e48), Hex(0x1c1e24), cv =>
        {
            Graveyard(cv, true);
            if (kind is not null)
            {
                // Same place and zoom as in EnemyCard, so the silhouette matches the open card.
                DrawHero(cv, kind, false, 104, 222, kind.CardZoom, SKPoint.Empty, Night);
            }
        });
        QuestionMark(c, 100, 100, 1.7f, Hex(0x9fd6a0));
        Padlock(c, 100, 200, 1f);
        return bmp;
    }

    /// <summary>The card that never opens: a looming shape much bigger than any zombie met so far.</summary>
    public static SKBitmap MysteryCard(Kind giant)
    {
        var bmp = NewBitmap(200, 260);
        using var c = new SKCanvas(bmp);
        Frame(c, new SKRect(4, 3, 196, 255), 18, Hex(0x3a3444), Hex(0x6a6478), Hex(0x4a2a34), Hex(0x1c1e24), cv =>
        {
            Graveyard(cv, true);
            // The scale is fixed instead of taken from CardZoom, and the origin at y = 250 lies
            // just below the panel's edge at 249, so the clip cuts the figure at the bottom.
            DrawHero(cv, giant, false, 110, 250, 1.9f, SKPoint.Empty, Night);
        });
        QuestionMark(c, 100, 96, 2f, Hex(0xff8a6a));
        Padlock(c, 100, 204, 1f);
        return bmp;
    }
}
