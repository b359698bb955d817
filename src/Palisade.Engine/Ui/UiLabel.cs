using System.Numerics;

namespace Palisade.Engine;

public enum TextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>What a label does with text that does not fit its <see cref="UiWidget.Size"/>.</summary>
public enum LabelOverflow
{
    /// <summary>Wraps at the width, then lowers the font size until the text fits the height.</summary>
    Shrink,

    /// <summary>Wraps at the width and drops the lines below the height.</summary>
    Clamp,

    /// <summary>No wrapping; the size follows the text.</summary>
    Resize,

    /// <summary>Wraps at the width; the height follows the text.</summary>
    Wrap,
}

public enum LabelEffect
{
    None,
    Shadow,
    Outline,
}

/// <summary>
/// Text laid out in the label's rectangle with the host's font measure. Each line is emitted as a
/// <see cref="TextDraw"/> whose Position is the top-left of the line's box in draw coordinates, whose Size
/// is the font size in the label's local pixels and whose Scale turns local pixels into draw pixels.
/// Lines align horizontally by <see cref="Alignment"/>; the block of lines sits in the rectangle by the pivot
/// (top for a pivot at the top edge, centred for a centred pivot, bottom for the bottom edge).
/// A label without a size (zero width, or zero height unless it wraps) switches to <see cref="LabelOverflow.Resize"/>.
/// </summary>
public sealed class UiLabel : UiWidget
{
    private string text = "";
    private Layout? layout;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Font name, a file under Fonts/ ("main", "main-bold").</summary>
    public string Font { get; set; } = "main";

    /// <summary>Font size in local pixels.</summary>
    public float FontSize { get; set; } = 24f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public LabelOverflow Overflow { get; set; } = LabelOverflow.Shrink;

    public LabelEffect Effect { get; set; }

    public Color EffectColor { get; set; } = Color.Black;

    /// <summary>Shadow offset (right and down) or outline width, in local pixels.</summary>
    public Vector2 EffectDistance { get; set; } = new(1, 1);

    /// <summary>Font size actually used after shrinking, as of the last layout.</summary>
    public float PrintedFontSize => layout?.FontSize ?? FontSize;

    /// <summary>The lines as of the last layout.</summary>
    public IReadOnlyList<string> PrintedLines => layout?.Lines.Select(l => l.Text).ToArray() ?? [];

    /// <summary>Lays the text out now (drawing does it too); resizing overflows update <see cref="UiWidget.Size"/>.</summary>
    public void UpdateLayout(ITextMeasurer measurer) => GetLayout(measurer);

    private protected override void Emit(LocalPainter p)
    {
        var lay = GetLayout(p.Ctx.Measurer);
        if (lay.Lines.Count == 0)
        {
            return;
        }
        var scale = p.DrawScale;
        var rotation = p.DrawRotation;
        var effect = EffectColor.WithAlpha(EffectColor.A * p.Color.A);
        foreach (var line in lay.Lines)
        {
            if (line.Text.Length == 0)
            {
                continue;
            }
            if (Effect == LabelEffect.Shadow)
            {
                var sp = p.ToDraw(line.X + EffectDistance.X, line.Top - EffectDistance.Y);
                p.Ctx.List.AddText(new TextDraw(line.Text, Font, lay.FontSize, effect, sp, rotation, scale), p.Ctx.Clip);
            }
            var pos = p.ToDraw(line.X, line.Top);
            var draw = Effect == LabelEffect.Outline
                ? new TextDraw(line.Text, Font, lay.FontSize, p.Color, pos, rotation, scale, effect, EffectDistance.X * scale)
                : new TextDraw(line.Text, Font, lay.FontSize, p.Color, pos, rotation, scale);
            p.Ctx.List.AddText(draw, p.Ctx.Clip);
        }
    }

    /// <summary>Where a caret before character <paramref name="index"/> goes: bottom point and height, in local pixels.</summary>
    internal (Vector2 Bottom, float Height) CaretAt(ITextMeasurer measurer, int index)
    {
        var lay = GetLayout(measurer);
        index = Math.Clamp(index, 0, text.Length);
        var line = lay.Lines.Count == 0 ? new Line(0, 0, "", 0, 0, 0) : lay.Lines[^1];
        foreach (var l in lay.Lines)
        {
            if (index <= l.Start + l.Text.Length)
            {
                line = l;
                break;
            }
        }
        var r = LocalRect;
        var x = lay.Lines.Count == 0 ? AlignX(r, 0) : line.X;
        var prefix = Math.Clamp(index - line.Start, 0, line.Text.Length);
        if (prefix > 0)
        {
            x += measurer.Measure(line.Text[..prefix], Font, lay.FontSize).X;
        }
        var top = lay.Lines.Count == 0 ? BlockTop(r, lay.LineHeight) : line.Top;
        return (new Vector2(x, top - lay.LineHeight), lay.LineHeight);
    }

    // ---------------------------------------------------------------- layout

    private sealed record Line(int Start, int Length, string Text, float Width, float X, float Top);

    private sealed record Layout(string Text, string Font, float RequestedSize, Vector2 Box, LabelOverflow Overflow, Vector2 Pivot, TextAlignment Alignment, ITextMeasurer Measurer)
    {
        public List<Line> Lines { get; init; } = [];

        public float FontSize { get; set; }

        public float LineHeight { get; set; }
    }

    private Layout GetLayout(ITextMeasurer measurer)
    {
        var l = layout;
        if (l is not null && l.Text == text && l.Font == Font && l.RequestedSize == FontSize && l.Box == Size
            && l.Overflow == Overflow && l.Pivot == Pivot && l.Alignment == Alignment && l.Measurer == measurer)
        {
            return l;
        }
        layout = Build(measurer);
        return layout;
    }

    private Layout Build(ITextMeasurer measurer)
    {
        var size = FontSize > 0 && float.IsFinite(FontSize) ? FontSize : 1f;
        var box = Size;
        if (box.X <= 0 || (box.Y <= 0 && Overflow != LabelOverflow.Wrap))
        {
            // Nothing to fit into: the label sizes itself from now on.
            Overflow = LabelOverflow.Resize;
        }
        var mode = Overflow;
        List<(int Start, int Length)> spans;
        float lineHeight;

        switch (mode)
        {
            case LabelOverflow.Resize:
                spans = Wrap(measurer, size, float.PositiveInfinity);
                lineHeight = LineHeight(measurer, size);
                Size = new Vector2(Widest(measurer, spans, size), spans.Count * lineHeight);
                break;
            case LabelOverflow.Wrap:
                spans = Wrap(measurer, size, box.X);
                lineHeight = LineHeight(measurer, size);
                Size = box with { Y = spans.Count * lineHeight };
                break;
            case LabelOverflow.Clamp:
                spans = Wrap(measurer, size, box.X);
                lineHeight = LineHeight(measurer, size);
                var fit = (int)MathF.Floor(box.Y / lineHeight + 1e-4f);
                if (spans.Count > fit)
                {
                    spans.RemoveRange(Math.Max(0, fit), spans.Count - Math.Max(0, fit));
                }
                break;
            default:
                // Shrink: the largest whole size that fits, never below one pixel.
                while (true)
                {
                    spans = Wrap(measurer, size, box.X);
                    lineHeight = LineHeight(measurer, size);
                    if (size <= 1f || (spans.Count * lineHeight <= box.Y + 1e-3f && Widest(measurer, spans, size) <= box.X + 1e-3f))
                    {
                        break;
                    }
                    size = MathF.Max(1f, MathF.Ceiling(size) - 1f);
                }
                break;
        }

        var lay = new Layout(text, Font, FontSize, Size, Overflow, Pivot, Alignment, measurer) { FontSize = size, LineHeight = lineHeight };
        var r = LocalRect;
        var top = BlockTop(r, spans.Count * lineHeight);
        for (var i = 0; i < spans.Count; i++)
        {
            var (start, length) = spans[i];
            var s = text.Substring(start, length);
            var w = s.Length == 0 ? 0f : measurer.Measure(s, Font, size).X;
            lay.Lines.Add(new Line(start, length, s, w, AlignX(r, w), top - i * lineHeight));
        }
        return lay;
    }

    private float BlockTop(RectF r, float blockHeight) => r.YMax - (r.Height - blockHeight) * (1f - Pivot.Y);

    private float AlignX(RectF r, float width) => Alignment switch
    {
        TextAlignment.Left => r.X,
        TextAlignment.Right => r.XMax - width,
        _ => r.X + (r.Width - width) / 2f,
    };

    private float LineHeight(ITextMeasurer measurer, float size) => measurer.Measure("Ag", Font, size).Y;

    private float Widest(ITextMeasurer measurer, List<(int Start, int Length)> spans, float size)
    {
        var widest = 0f;
        foreach (var (start, length) in spans)
        {
            if (length > 0)
            {
                widest = MathF.Max(widest, measurer.Measure(text.Substring(start, length), Font, size).X);
            }
        }
        return widest;
    }

    /// <summary>Greedy word wrap by index; a break at a space drops the space, a word wider than the line is cut.</summary>
    private List<(int Start, int Length)> Wrap(ITextMeasurer measurer, float size, float width)
    {
        var spans = new List<(int, int)>();
        var paraStart = 0;
        while (true)
        {
            var nl = text.IndexOf('\n', paraStart);
            var paraEnd = nl < 0 ? text.Length : nl;
            if (float.IsPositiveInfinity(width))
            {
                spans.Add((paraStart, paraEnd - paraStart));
            }
            else
            {
                WrapParagraph(measurer, size, width, paraStart, paraEnd, spans);
            }
            if (nl < 0)
            {
                break;
            }
            paraStart = nl + 1;
        }
        return spans;
    }

    private void WrapParagraph(ITextMeasurer measurer, float size, float width, int start, int end, List<(int, int)> spans)
    {
        var lineStart = start;
        var lastSpace = -1;
        for (var i = start; i < end; i++)
        {
            if (text[i] == ' ')
            {
                lastSpace = i;
                continue;
            }
            if (i > lineStart && measurer.Measure(text[lineStart..(i + 1)], Font, size).X > width)
            {
                if (lastSpace > lineStart)
                {
                    spans.Add((lineStart, lastSpace - lineStart));
                    lineStart = lastSpace + 1;
                }
                else
                {
                    spans.Add((lineStart, i - lineStart));
                    lineStart = i;
                }
                lastSpace = -1;
            }
        }
        spans.Add((lineStart, end - lineStart));
    }
}
