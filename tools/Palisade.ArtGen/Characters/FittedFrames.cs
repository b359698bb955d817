using SkiaSharp;

namespace Palisade.ArtGen.Characters;

/// <summary>
/// Every frame of one look of a kind, cropped to the box that holds all of them, so the feet stay at one pivot
/// and the canvas is no bigger than the character needs. Also measures the character against its feet.
/// </summary>
public sealed class FittedFrames : IDisposable
{
    private const int WorkWidth = 480, WorkHeight = 360, WorkFeetX = 240, WorkFeetY = 300, Pad = 2;

    public required List<(string State, int Index, SKBitmap Bitmap)> Items { get; init; }

    public required (float X, float Y) Pivot { get; init; }

    /// <summary>Feet point in the cropped canvas (x from the left, y from the top).</summary>
    public required SKPoint Feet { get; init; }

    /// <summary>Pixels above the feet of the highest point of any living frame (death frames left out).</summary>
    public required int Height { get; init; }

    /// <summary>Pixels the living frames reach in front of and behind the feet (front is the way the kind faces).</summary>
    public required int Front { get; init; }

    public required int Back { get; init; }

    /// <summary>Height above the feet per state, to find the pose that stands out.</summary>
    public required Dictionary<string, int> StateHeights { get; init; }

    public static FittedFrames Render(Kind kind, bool upgraded, string[] states, Func<string, int> frameCount)
    {
        var raw = new List<(string, int, SKBitmap)>();
        SKRectI all = SKRectI.Empty, living = SKRectI.Empty;
        var heights = new Dictionary<string, int>();
        foreach (var state in states)
        {
            var n = frameCount(state);
            for (var f = 0; f < n; f++)
            {
                var bmp = kind.RenderFrame(state, (float)f / n, upgraded, WorkWidth, WorkHeight, WorkFeetX, WorkFeetY);
                var box = OpaqueBounds(bmp);
                if (box.Left <= 0 || box.Top <= 0 || box.Right >= WorkWidth || box.Bottom >= WorkHeight)
                {
                    throw new InvalidOperationException($"{kind.Id} {state} {f}: the character leaves the work canvas");
                }
                all = Union(all, box);
                heights[state] = Math.Max(heights.GetValueOrDefault(state), WorkFeetY - box.Top);
                if (state != "Dead")
                {
                    living = Union(living, box);
                }
                raw.Add((state, f, bmp));
            }
        }
        var crop = SKRectI.Inflate(all, Pad, Pad);
        var items = new List<(string, int, SKBitmap)>();
        foreach (var (state, f, bmp) in raw)
        {
            var cut = new SKBitmap(crop.Width, crop.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
            using (var c = new SKCanvas(cut))
            {
                c.Clear(SKColors.Transparent);
                using var image = SKImage.FromBitmap(bmp);
                c.DrawImage(image, -crop.Left, -crop.Top, new SKSamplingOptions(SKFilterMode.Nearest));
            }
            bmp.Dispose();
            items.Add((state, f, cut));
        }
        var feet = new SKPoint(WorkFeetX - crop.Left, WorkFeetY - crop.Top);
        var front = kind.FaceLeft ? WorkFeetX - living.Left : living.Right - WorkFeetX;
        var back = kind.FaceLeft ? living.Right - WorkFeetX : WorkFeetX - living.Left;
        return new FittedFrames
        {
            Items = items,
            Feet = feet,
            Pivot = (feet.X / crop.Width, 1 - feet.Y / crop.Height),
            Height = WorkFeetY - living.Top,
            Front = front,
            Back = back,
            StateHeights = heights,
        };
    }

    public void Dispose()
    {
        foreach (var (_, _, bmp) in Items)
        {
            bmp.Dispose();
        }
    }

    private static SKRectI Union(SKRectI a, SKRectI b) => a.IsEmpty ? b : b.IsEmpty ? a : SKRectI.Union(a, b);

    /// <summary>The box of pixels that are more than faintly visible (the soft shadow's fringe does not count).</summary>
    private static SKRectI OpaqueBounds(SKBitmap bmp)
    {
        var px = bmp.GetPixelSpan();
        int w = bmp.Width, h = bmp.Height, stride = bmp.RowBytes;
        int l = w, t = h, r = -1, b = -1;
        for (var y = 0; y < h; y++)
        {
            var row = px.Slice(y * stride, w * 4);
            for (var x = 0; x < w; x++)
            {
                if (row[x * 4 + 3] > 8)
                {
                    l = Math.Min(l, x);
                    r = Math.Max(r, x);
                    t = Math.Min(t, y);
                    b = Math.Max(b, y);
                }
            }
        }
        return r < 0 ? SKRectI.Empty : new SKRectI(l, t, r + 1, b + 1);
    }
}
