using System.Numerics;
using System.Runtime.InteropServices;
using Palisade.Engine;

namespace Palisade.Desktop.Tests;

/// <summary>
/// The renderer samples the nearest texel only where that gives the pixels the linear filter gives: each pixel
/// centre on a texel centre, one texel per pixel.
/// </summary>
public class RendererSamplingTests
{
    /// <summary>A quad at (x, y) of w x h pixels showing the texels (u, v, uw, vh) of a tw x th texture, turned by degrees.</summary>
    private static bool OneToOne(float x, float y, float w, float h, float u, float v, float uw, float vh, int tw, int th, float degrees = 0, bool mirrored = false)
    {
        var list = new DrawList();
        var centre = new Vector2(x + w / 2, y + h / 2);
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180, centre);
        Vector2 At(float px, float py) => Vector2.Transform(new Vector2(px, py), turn);
        var uv = new RectF(u / tw, v / th, uw / tw, vh / th);
        if (mirrored)
        {
            uv = new RectF(uv.XMax, uv.Y, -uv.Width, uv.Height);
        }
        list.AddQuad(null, At(x, y), At(x + w, y), At(x + w, y + h), At(x, y + h), uv, Color.White, null);
        return DrawListRenderer.TexelPerPixel(CollectionsMarshal.AsSpan(list.Vertices), CollectionsMarshal.AsSpan(list.Indices), tw, th);
    }

    [Theory]
    [InlineData(0, 0, 1280, 720, 0, 0, 1280, 720, 1280, 720, true)]     // a background filling the frame
    [InlineData(37, 410, 103, 93, 106, 96, 103, 93, 596, 668, true)]    // an atlas cell at its own size, whole pixels
    [InlineData(37.5f, 410, 103, 93, 106, 96, 103, 93, 596, 668, false)] // half a pixel off: every pixel between two texels
    [InlineData(37, 410, 105, 95, 106, 96, 103, 93, 596, 668, false)]   // scaled up 2 %
    [InlineData(0, 0, 1280, 720, 0, 0, 1279.4f, 720, 1280, 720, false)] // scaled by 1/2000: 0.6 texel off at the far edge
    [InlineData(200, 100, 64, 64, 10, 20, 32, 32, 256, 256, false)]     // magnified twice
    public void Nearest_only_where_each_pixel_shows_one_whole_texel(float x, float y, float w, float h, float u, float v, float uw, float vh, int tw, int th, bool expected) =>
        Assert.Equal(expected, OneToOne(x, y, w, h, u, v, uw, vh, tw, th));

    [Fact]
    public void A_mirrored_sprite_still_maps_one_to_one_and_a_turned_one_does_not()
    {
        Assert.True(OneToOne(300, 200, 100, 80, 0, 0, 100, 80, 128, 128, mirrored: true));
        Assert.False(OneToOne(300, 200, 100, 80, 0, 0, 100, 80, 128, 128, degrees: 30));
    }

    [Fact]
    public void The_fill_counts_every_triangle_overlaps_included()
    {
        var list = new DrawList();
        var uv = new RectF(0, 0, 1, 1);
        list.AddQuad(null, new(0, 0), new(100, 0), new(100, 50), new(0, 50), uv, Color.White, null);
        list.AddQuad(null, new(50, 0), new(150, 0), new(150, 50), new(50, 50), uv, Color.White, null);
        Assert.Equal(10000f, DrawListRenderer.Area(CollectionsMarshal.AsSpan(list.Vertices), CollectionsMarshal.AsSpan(list.Indices)), 3);
    }
}
