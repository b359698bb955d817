using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// Base of everything a panel draws. A widget is a rectangle of <see cref="Size"/> local pixels placed around
/// its <see cref="Pivot"/> at the object's origin; the object's transform and the camera place it on screen.
/// </summary>
/// <remarks>
/// A widget with no <see cref="UiPanel"/> above it gets one (depth 0) added to its hierarchy's root when it
/// starts, so every widget is drawn by some panel. Content that cares about order gives its roots a panel.
/// </remarks>
public abstract class UiWidget : Component, IColorTarget
{
    private Color color = Color.White;

    /// <summary>Drawing order inside its panel: higher draws later, on top. Also ranks presses within a panel.</summary>
    public int Depth { get; set; }

    /// <summary>Tint, alpha included.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The tint's alpha.</summary>
    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(float.IsNaN(value) ? 0f : Mathf.Clamp01(value));
    }

    /// <summary>Width and height in local pixels. Zero takes the picture's own size where the widget has one.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Where the object's origin sits in the rectangle: (0, 0) bottom-left, (0.5, 0.5) centre, (1, 1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The size drawn: <see cref="Size"/>, or the picture's own size while Size is zero.</summary>
    public Vector2 EffectiveSize => Size is { X: > 0, Y: > 0 } ? Size : NativeSize ?? Size;

    /// <summary>The rectangle in local pixels (minimum corner and size), y up.</summary>
    public RectF LocalRect
    {
        get
        {
            var s = EffectiveSize;
            return new RectF(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Axis-aligned bounds of the rectangle in world space.</summary>
    public RectF WorldBounds
    {
        get
        {
            var r = LocalRect;
            return UiGeometry.Bounds(Transform.LocalToWorld, r.X, r.Y, r.XMax, r.YMax);
        }
    }

    /// <summary>The panel that draws this widget.</summary>
    public UiPanel? Panel => GameObject?.GetComponentInParent<UiPanel>();

    /// <summary>Own alpha times every enclosing panel's.</summary>
    public float FinalAlpha => color.A * (Panel?.FinalAlpha ?? 1f);

    /// <summary>The picture's own size in pixels, for widgets that show one.</summary>
    protected virtual Vector2? NativeSize => null;

    /// <summary>Writes the widget's geometry; <paramref name="painter"/> carries the final colour and clip.</summary>
    private protected abstract void Emit(LocalPainter painter);

    internal void Render(RenderContext ctx)
    {
        var c = color.WithAlpha(color.A * ctx.Alpha);
        if (c.A <= 0f)
        {
            return;
        }
        Emit(new LocalPainter(ctx, Transform.LocalToWorld, c));
    }

    protected internal override void Start()
    {
        if (GameObject.GetComponentInParent<UiPanel>() is null)
        {
            Transform.Root.GameObject.AddComponent(new UiPanel());
        }
    }
}
