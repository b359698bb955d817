using Palisade.ArtGen.Common;
using SkiaSharp;

namespace Palisade.ArtGen.Ui;

/// <summary>
/// The quest row's plate: drawn in near-white greys so the game can tint it (blue when a quest can be
/// collected, grey when not) and keep the bevel. Nine-sliced.
/// </summary>
public sealed class QuestRowArt : IArtGenerator
{
    public string Name => "QuestRows";

    public void Generate(ArtContext ctx) =>
        Art.Save(ctx, "Textures/UI/Menu/quest_row", Plate(128, 72, 18), "UI kit", border: (26, 26, 26, 26));

    private static SKBitmap Plate(int w, int h, float radius)
    {
        var bmp = Art.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        var face = new SKColor(236, 236, 236);
        using (var shadow = Art.RoundRect(3, 6, w - 6, h - 8, radius))
        using (var p = Art.Fill(new SKColor(0, 0, 0, 60)))
        {
            c.DrawPath(shadow, p);
        }
        using var body = Art.RoundRect(3, 2, w - 6, h - 7, radius);
        using (var p = Art.Fill(face))
        {
            c.DrawPath(body, p);
        }
        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        // Light from above: a bright band along the top, a darker lip along the bottom.
        using (var p = Art.Fill(SKColors.White))
        {
            c.DrawRect(0, 0, w, 9, p);
        }
        using (var p = Art.Fill(Art.Dark(face, 0.28f)))
        {
            c.DrawRect(0, h - 7 - 10, w, 12, p);
        }
        c.Restore();
        using (var s = Art.Stroke(Art.Dark(face, 0.12f), 2))
        {
            using var inner = Art.RoundRect(8, 8, w - 16, h - 24, Math.Max(6, radius - 6));
            c.DrawPath(inner, s);
        }
        using (var s = Art.Stroke(Art.Ink, 3))
        {
            c.DrawPath(body, s);
        }
        return bmp;
    }
}
