using System.Numerics;

namespace Palisade.Engine;

public enum ScrollMovement
{
    Horizontal,
    Vertical,
    Unrestricted,
}

/// <summary>
/// Drags its <see cref="Content"/> with the pointer along the allowed axes, keeps it gliding with momentum
/// after release, and springs it to a target on request. All motion runs on real time, so it works while the
/// game is paused. The content is its own object by default; when that object is a clipping panel, the
/// panel's clip offset is kept opposite to the move so the visible window stays where it is on screen
/// (also when other code moves the panel).
/// </summary>
/// <remarks>
/// Presses on the content's buttons reach the scroll view through the UI system, which drives the nearest
/// scroll view above the pressed object. A press that dragged further than the UI system's click threshold
/// does not click. <see cref="RestrictWithinBounds"/> clamps drags and momentum to the content's bounds
/// within the clip window; a spring goes where it is told.
/// </remarks>
public sealed class UiScrollView : Component
{
    private UiPanel? ownPanel;
    private Vector3 originLocal;
    private Vector2 originOffset;
    private Vector3 springTarget;
    private float springStrength;
    private Vector2 momentum;
    private bool warnedNoView;

    /// <summary>What moves; its own transform unless set before the scroll view wakes.</summary>
    public Transform? Content { get; set; }

    public ScrollMovement Movement { get; set; } = ScrollMovement.Horizontal;

    /// <summary>Scales the release velocity; 0 stops dead on release.</summary>
    public float MomentumAmount { get; set; } = 1f;

    /// <summary>How fast momentum dies away, per second.</summary>
    public float DampenStrength { get; set; } = 9f;

    public bool RestrictWithinBounds { get; set; } = true;

    public bool IsDragging { get; private set; }

    public bool IsSpringing { get; private set; }

    /// <summary>Gliding after a release.</summary>
    public bool IsMoving => momentum != Vector2.Zero;

    /// <summary>Runs when a spring arrives at its target (not when it is stopped).</summary>
    public Action? OnSpringFinished { get; set; }

    /// <summary>Moves the content towards <paramref name="localTarget"/> (in its parent's space), fast at first then easing in.</summary>
    public void SpringTo(Vector3 localTarget, float strength)
    {
        springTarget = localTarget;
        springStrength = float.IsFinite(strength) && strength > 0 ? strength : 8f;
        IsSpringing = true;
        momentum = Vector2.Zero;
    }

    public void StopSpring() => IsSpringing = false;

    /// <summary>Moves the content by a world-space offset along the allowed axes, clamped when restricted.</summary>
    public void MoveBy(Vector2 worldDelta)
    {
        var content = Content ?? Transform;
        worldDelta = Mask(worldDelta);
        if (worldDelta == Vector2.Zero)
        {
            return;
        }
        content.Position += new Vector3(worldDelta, 0);
        if (RestrictWithinBounds)
        {
            Restrict();
        }
        SyncClip();
    }

    /// <summary>Pulls the content back inside the clip window now; returns the world offset applied.</summary>
    public Vector2 Restrict()
    {
        var content = Content ?? Transform;
        var view = ViewPanel();
        if (view?.WorldClip is not { } clip)
        {
            if (!warnedNoView)
            {
                warnedNoView = true;
                World.Log.Warning($"Scroll view '{Name}' restricts within bounds but has no clipping panel; not restricted");
            }
            return Vector2.Zero;
        }
        if (ContentBounds() is not { } bounds)
        {
            return Vector2.Zero;
        }
        var offset = Mask(new Vector2(
            UiGeometry.ConstrainOffset(bounds.X, bounds.XMax, clip.X, clip.XMax),
            UiGeometry.ConstrainOffset(bounds.Y, bounds.YMax, clip.Y, clip.YMax)));
        if (offset != Vector2.Zero)
        {
            content.Position += new Vector3(offset, 0);
            if (offset.X != 0)
            {
                momentum.X = 0;
            }
            if (offset.Y != 0)
            {
                momentum.Y = 0;
            }
            SyncClip();
        }
        return offset;
    }

    /// <summary>World bounds of every active widget under the content, or null when it has none.</summary>
    public RectF? ContentBounds()
    {
        RectF? bounds = null;
        foreach (var w in (Content ?? Transform).GameObject.GetComponentsInChildren<UiWidget>())
        {
            if (w.Enabled)
            {
                var b = w.WorldBounds;
                bounds = bounds is { } u ? UiGeometry.Union(u, b) : b;
            }
        }
        return bounds;
    }

    /// <summary>Keeps a moving panel's clip window fixed on screen.</summary>
    internal void SyncClip()
    {
        if (ownPanel is null || !ownPanel.Alive())
        {
            return;
        }
        var t = ownPanel.Transform;
        var d = t.LocalPosition - originLocal;
        var s = t.LocalScale;
        ownPanel.ClipOffset = originOffset - new Vector2(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y);
    }

    // ---------------------------------------------------------------- pointer (from the UI system)

    internal void BeginDrag()
    {
        IsDragging = true;
        IsSpringing = false;
        momentum = Vector2.Zero;
    }

    /// <summary>One step of a held press: <paramref name="screenDelta"/> design pixels this step.</summary>
    internal void Drag(Vector2 screenDelta, Camera camera, float dt)
    {
        if (!IsDragging)
        {
            return;
        }
        var worldDelta = Mask(screenDelta / camera.PixelsPerUnit);
        MoveBy(worldDelta);
        if (dt > 0)
        {
            momentum = Vector2.Lerp(momentum, worldDelta / dt, 0.5f);
        }
    }

    internal void EndDrag()
    {
        if (!IsDragging)
        {
            return;
        }
        IsDragging = false;
        momentum *= MomentumAmount;
    }

    // ---------------------------------------------------------------- life

    protected internal override void Awake()
    {
        Content ??= Transform;
        if (Content.GameObject.GetComponent<UiPanel>() is { Clipping: not UiClipping.None } panel)
        {
            ownPanel = panel;
            panel.DrivenBy = this;
            originLocal = Content.LocalPosition;
            originOffset = panel.ClipOffset;
        }
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        IsSpringing = false;
        momentum = Vector2.Zero;
    }

    protected internal override void OnDestroy()
    {
        if (ownPanel?.DrivenBy == this)
        {
            ownPanel.DrivenBy = null;
        }
    }

    protected internal override void Update()
    {
        var dt = World.Time.UnscaledDeltaTime;
        if (IsDragging || dt <= 0)
        {
            return;
        }
        if (IsSpringing)
        {
            StepSpring(dt);
        }
        else if (momentum != Vector2.Zero)
        {
            StepMomentum(dt);
        }
        SyncClip();
    }

    private void StepSpring(float dt)
    {
        var content = Content ?? Transform;
        var from = content.LocalPosition;
        // Exponential approach: the share of the gap closed per millisecond is strength / 1000.
        var keep = MathF.Pow(1f - MathF.Min(springStrength * 0.001f, 1f), MathF.Min(dt, 1f) * 1000f);
        var next = springTarget + (from - springTarget) * keep;
        var gap = next - springTarget;
        var parent = content.Parent?.LocalToWorld ?? Matrix3x2.Identity;
        var worldGap = Vector2.TransformNormal(new Vector2(gap.X, gap.Y), parent).Length();
        if (worldGap < 0.001f)
        {
            next = springTarget;
        }
        content.LocalPosition = next;
        if (next == springTarget)
        {
            IsSpringing = false;
            try
            {
                OnSpringFinished?.Invoke();
            }
            catch (Exception e)
            {
                World.Log.Error($"Spring finish of '{Name}' failed: {e}");
            }
        }
    }

    private void StepMomentum(float dt)
    {
        MoveBy(momentum * dt);
        momentum *= MathF.Exp(-DampenStrength * dt);
        // Below about a pixel per second at 100 pixels per unit the glide is over.
        if (momentum.Length() < 0.01f)
        {
            momentum = Vector2.Zero;
        }
    }

    private UiPanel? ViewPanel()
    {
        for (var p = (Content ?? Transform).GameObject.GetComponentInParent<UiPanel>(); p is not null; p = p.ParentPanel)
        {
            if (p.Clipping != UiClipping.None)
            {
                return p;
            }
        }
        return null;
    }

    private Vector2 Mask(Vector2 v) => Movement switch
    {
        ScrollMovement.Horizontal => v with { Y = 0 },
        ScrollMovement.Vertical => v with { X = 0 },
        _ => v,
    };
}
