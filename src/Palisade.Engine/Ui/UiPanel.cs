using System.Numerics;

namespace Palisade.Engine;

public enum UiClipping
{
    None,

    /// <summary>Children are cut by <see cref="UiPanel.ClipRegion"/>.</summary>
    Rect,
}

/// <summary>
/// A group of widgets drawn together. The render system draws panels in ascending <see cref="Depth"/>; a panel
/// draws every active widget below it whose nearest panel it is, by widget depth, then hierarchy order.
/// Alpha and clipping cascade: a widget's opacity is its own times every enclosing panel's, and a clipped
/// panel's rectangle also cuts everything in panels nested inside it.
/// </summary>
public sealed class UiPanel : Component
{
    private readonly List<(UiWidget Widget, int Order)> scratch = [];
    private float alpha = 1f;

    public int Depth { get; set; }

    /// <summary>Opacity 0..1 of everything this panel and its nested panels draw.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public UiClipping Clipping { get; set; }

    /// <summary>The visible rectangle in this object's local pixels (minimum corner and size), when clipping.</summary>
    public RectF ClipRegion { get; set; }

    /// <summary>Shifts the clip rectangle in local pixels; a scroll view moving this panel keeps it opposite to the move.</summary>
    public Vector2 ClipOffset { get; set; }

    /// <summary>A scroll view that moves this panel's own transform and so owns <see cref="ClipOffset"/>.</summary>
    internal UiScrollView? DrivenBy { get; set; }

    /// <summary>The nearest panel above this one, or null.</summary>
    public UiPanel? ParentPanel => Transform.Parent?.GameObject.GetComponentInParent<UiPanel>();

    /// <summary>Own alpha times every enclosing panel's.</summary>
    public float FinalAlpha
    {
        get
        {
            var a = alpha;
            for (var p = ParentPanel; p is not null; p = p.ParentPanel)
            {
                a *= p.alpha;
            }
            return a;
        }
    }

    /// <summary>The nearest panel of an object (itself included), or null.</summary>
    public static UiPanel? Of(GameObject go) => go.GetComponentInParent<UiPanel>();

    /// <summary>This panel's own clip rectangle in world space (axis-aligned bounds), or null when it does not clip.</summary>
    public RectF? OwnWorldClip
    {
        get
        {
            if (Clipping == UiClipping.None)
            {
                return null;
            }
            DrivenBy?.SyncClip();
            var r = ClipRegion;
            var m = Transform.LocalToWorld;
            var x0 = r.X + ClipOffset.X;
            var y0 = r.Y + ClipOffset.Y;
            return UiGeometry.Bounds(m, x0, y0, x0 + r.Width, y0 + r.Height);
        }
    }

    /// <summary>The effective clip in world space: this panel's and every enclosing panel's, intersected; null when none clips.</summary>
    public RectF? WorldClip
    {
        get
        {
            RectF? clip = null;
            for (var p = this; p is not null; p = p.ParentPanel)
            {
                if (p.OwnWorldClip is { } own)
                {
                    clip = clip is { } c ? c.Intersect(own) : own;
                }
            }
            return clip;
        }
    }

    /// <summary>False when a world point is cut away by this panel's clipping (or an enclosing panel's).</summary>
    public bool IsVisible(Vector2 worldPoint) => WorldClip is not { } c || c.Contains(worldPoint);

    /// <summary>The widgets this panel draws, in drawing order.</summary>
    public List<UiWidget> CollectWidgets()
    {
        scratch.Clear();
        var order = 0;
        Collect(GameObject, ref order);
        scratch.Sort(static (a, b) => a.Widget.Depth != b.Widget.Depth ? a.Widget.Depth.CompareTo(b.Widget.Depth) : a.Order.CompareTo(b.Order));
        var list = new List<UiWidget>(scratch.Count);
        foreach (var (w, _) in scratch)
        {
            list.Add(w);
        }
        scratch.Clear();
        return list;
    }

    private void Collect(GameObject go, ref int order)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }
        foreach (var c in go.Components)
        {
            if (c is UiWidget { Enabled: true, IsDestroyed: false } w)
            {
                scratch.Add((w, order++));
            }
        }
        foreach (var child in go.Transform.Children)
        {
            // A nested panel draws its own widgets in its own pass.
            if (child.GameObject.GetComponent<UiPanel>() is null)
            {
                Collect(child.GameObject, ref order);
            }
        }
    }

    /// <summary>Emits this panel's widgets for one camera; the render system calls it in depth order.</summary>
    public void Render(RenderContext ctx)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        var finalAlpha = FinalAlpha;
        if (finalAlpha <= 0f)
        {
            return;
        }
        RectF? clip = null;
        if (WorldClip is { } wc)
        {
            var a = ctx.ToDraw(new Vector2(wc.X, wc.YMax));
            var b = ctx.ToDraw(new Vector2(wc.XMax, wc.Y));
            clip = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
            if (ctx.Clip is { } outer)
            {
                clip = outer.Intersect(clip.Value);
            }
            if (clip.Value.Width <= 0 || clip.Value.Height <= 0)
            {
                return;
            }
        }
        var savedClip = ctx.Clip;
        var savedAlpha = ctx.Alpha;
        ctx.Clip = clip ?? savedClip;
        ctx.Alpha = savedAlpha * finalAlpha;
        try
        {
            foreach (var w in CollectWidgets())
            {
                if (!ctx.Camera.Sees(w.GameObject.Layer))
                {
                    continue;
                }
                try
                {
                    w.Render(ctx);
                }
                catch (Exception e)
                {
                    World.Log.Error($"{w.GetType().Name} on '{w.Name}' failed to draw: {e}");
                }
            }
        }
        finally
        {
            ctx.Clip = savedClip;
            ctx.Alpha = savedAlpha;
        }
    }
}
