using SkiaSharp;

namespace Palisade.ArtGen.Characters;

/// <summary>One character kind: its rig (normal and upgraded), its canvas and its pose for every state and frame.</summary>
public sealed class Kind
{
    public required string Id { get; init; }

    public required Func<bool, Rig> Rig { get; init; }

    /// <summary>(state, t in 0..1, upgraded) → pose. t = frame / count, so loops join.</summary>
    public required Func<string, float, bool, Pose> PoseFor { get; init; }

    /// <summary>A flattering still for cards and icons.</summary>
    public required Func<bool, Pose> Hero { get; init; }

    public bool FaceLeft { get; init; }

    public int Width { get; init; } = 240;

    public int Height { get; init; } = 180;

    /// <summary>Feet point in canvas pixels (x from the left, y from the top).</summary>
    public float FeetX { get; init; } = 110;

    public float FeetY { get; init; } = 160;

    /// <summary>Where the bust sits for icons: point in character space to centre, and zoom.</summary>
    public SKPoint BustCentre { get; init; } = new(6, -82);

    public float BustZoom { get; init; } = 1.12f;

    /// <summary>Drawing scale of the rig on its canvas (bigger kinds keep the same rig units).</summary>
    public float Scale { get; init; } = 1;

    public (float X, float Y) Pivot => (FeetX / Width, 1 - FeetY / Height);

    public SKBitmap RenderFrame(string state, float t, bool upgraded)
    {
        var bmp = new SKBitmap(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        Rig(upgraded).Render(c, PoseFor(state, t, upgraded), FeetX, FeetY, FaceLeft, Scale);
        return bmp;
    }
}
