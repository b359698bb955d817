using System.Numerics;

namespace Palisade.Engine;

/// <summary>One corner of a textured triangle, in screen design pixels (origin top-left, y down).</summary>
public struct Vertex(Vector2 position, Vector2 uv, Color color)
{
    public Vector2 Position = position;
    public Vector2 Uv = uv;
    public Color Color = color;
}

/// <summary>Text to draw: the host shapes and rasterises it with its font library.</summary>
public sealed record TextDraw(
    string Text,
    string Font,
    float Size,
    Color Color,
    Vector2 Position,
    float Rotation = 0,
    float Scale = 1,
    Color? OutlineColor = null,
    float OutlineWidth = 0);

public enum DrawItemKind
{
    Mesh,
    Text,
}

/// <summary>A batch of triangles with one texture (null: solid colour), or one text run.</summary>
public readonly record struct DrawItem(DrawItemKind Kind, Texture? Texture, int IndexStart, int IndexCount, RectF? Clip, TextDraw? Text);

/// <summary>
/// What one frame draws, in order, in design pixels. The engine fills it; the host only replays it,
/// so drawing order and geometry are testable without a GPU.
/// </summary>
public sealed class DrawList
{
    public List<Vertex> Vertices { get; } = [];

    public List<int> Indices { get; } = [];

    public List<DrawItem> Items { get; } = [];

    public Color ClearColor { get; set; } = Color.Black;

    // A field, not an inline list: debug builds would allocate the list on every quad.
    private static readonly int[] QuadIndices = [0, 1, 2, 0, 2, 3];

    public void Clear()
    {
        Vertices.Clear();
        Indices.Clear();
        Items.Clear();
    }

    /// <summary>
    /// True when the quad with these corners (draw pixels) lies wholly outside the design frame: not drawn, so a
    /// picture only moved into view later is not loaded before then.
    /// </summary>
    internal static bool OffScreen(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl)
    {
        var min = Vector2.Min(Vector2.Min(tl, tr), Vector2.Min(br, bl));
        var max = Vector2.Max(Vector2.Max(tl, tr), Vector2.Max(br, bl));
        return max.X < 0 || max.Y < 0 || min.X > Camera.DesignWidth || min.Y > Camera.DesignHeight;
    }

    /// <summary>Adds a quad; corners in order top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddQuad(Texture? texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, RectF uv, Color color, RectF? clip)
    {
        var start = Vertices.Count;
        Vertices.Add(new Vertex(tl, new Vector2(uv.X, uv.Y), color));
        Vertices.Add(new Vertex(tr, new Vector2(uv.XMax, uv.Y), color));
        Vertices.Add(new Vertex(br, new Vector2(uv.XMax, uv.YMax), color));
        Vertices.Add(new Vertex(bl, new Vector2(uv.X, uv.YMax), color));
        AddIndices(texture, clip, start, QuadIndices);
    }

    /// <summary>Adds a fan of triangles around vertex 0 (convex polygon).</summary>
    public void AddPolygon(Texture? texture, ReadOnlySpan<Vertex> polygon, RectF? clip)
    {
        if (polygon.Length < 3)
        {
            return;
        }
        var start = Vertices.Count;
        foreach (var v in polygon)
        {
            Vertices.Add(v);
        }
        var n = (polygon.Length - 2) * 3;
        Span<int> idx = n <= 96 ? stackalloc int[n] : new int[n];
        for (var i = 0; i < polygon.Length - 2; i++)
        {
            idx[i * 3] = 0;
            idx[i * 3 + 1] = i + 1;
            idx[i * 3 + 2] = i + 2;
        }
        AddIndices(texture, clip, start, idx);
    }

    public void AddText(TextDraw text, RectF? clip) =>
        Items.Add(new DrawItem(DrawItemKind.Text, null, 0, 0, clip, text));

    private void AddIndices(Texture? texture, RectF? clip, int baseVertex, ReadOnlySpan<int> local)
    {
        var first = Indices.Count;
        foreach (var i in local)
        {
            Indices.Add(baseVertex + i);
        }
        // Merge with the previous batch when nothing changes between them.
        if (Items.Count > 0)
        {
            var last = Items[^1];
            if (last.Kind == DrawItemKind.Mesh && last.Texture == texture && last.Clip == clip && last.IndexStart + last.IndexCount == first)
            {
                Items[^1] = last with { IndexCount = last.IndexCount + local.Length };
                return;
            }
        }
        Items.Add(new DrawItem(DrawItemKind.Mesh, texture, first, local.Length, clip, null));
    }
}

/// <summary>Measures text for layout; the host supplies its font library's measure.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in design pixels of <paramref name="text"/> (may hold line breaks).</summary>
    Vector2 Measure(string text, string font, float size);
}

/// <summary>A fixed-advance estimate, for headless worlds: 0.55 em per character, 1.2 em per line.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, string font, float size)
    {
        var lines = text.Split('\n');
        var widest = lines.Max(l => l.Length);
        return new Vector2(widest * size * 0.55f, lines.Length * size * 1.2f);
    }
}
