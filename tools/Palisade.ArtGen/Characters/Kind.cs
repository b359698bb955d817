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

    /// <summary>Where the bust sits for icons: point in character space to centre, and zoom.</summary>
    public SKPoint BustCentre { get; init; } = new(6, -82);

    public float BustZoom { get; init; } = 1.12f;

    /// <summary>Drawing scale of the rig in battle: every kind is drawn to fit its lane, bigger kinds keep bigger rigs.</summary>
    public float Scale { get; init; } = 1;

    /// <summary>Drawing scale of the rig on its library card.</summary>
    public float CardZoom { get; init; } = 1.29f;

    /// <summary>Renders one frame at battle scale with the feet line at (feetX, feetY) of a canvas of the given size.</summary>
    public SKBitmap RenderFrame(string state, float t, bool upgraded, int width, int height, float feetX, float feetY)
    {
        var bmp = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.Transparent);
        Rig(upgraded).Render(c, PoseFor(state, t, upgraded), feetX, feetY, FaceLeft, Scale);
        return bmp;
    }
}
