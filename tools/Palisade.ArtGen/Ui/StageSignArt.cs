using Palisade.ArtGen.Common;
using SkiaSharp;

namespace Palisade.ArtGen.Ui;

/// <summary>The wooden stage sign of the level map, without its words: the home scene writes "STAGE n" on it.</summary>
public sealed class StageSignArt : IArtGenerator
{
    public const int Width = 150, Height = 84;

    public string Name => "StageSign";

    public void Generate(ArtContext ctx)
    {
        var bmp = Art.NewBitmap(Width, Height);
        using (var c = new SKCanvas(bmp))
        {
            using var post = Art.RoundRect(Width / 2f - 5, 34, 10, Height - 38, 3);
            Art.Shape(c, post, new SKColor(110, 76, 50), 2.5f);
            using var board = Art.RoundRect(4, 4, Width - 8, 42, 8);
            Art.Shape(c, board, new SKColor(176, 120, 70), 3);
        }
        Art.Save(ctx, "Textures/UI/Menu/stage_sign", bmp, "Menu");
    }
}
