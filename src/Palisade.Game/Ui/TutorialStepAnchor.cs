using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>
/// Ties a tutorial step to the control it is about. The overlay has its own camera, so by itself it would stay
/// on screen over any panel and point at where the control used to be. With an anchor the step shows only
/// while its control (and, when named, its panel) is on screen, and its pointer "Arrows" rides along with
/// the control, for instance with a level button while the map is dragged.
/// </summary>
public sealed class TutorialStepAnchor : Behaviour
{
    /// <summary>Name of the control the pointer stays with; empty: the pointer keeps its place.</summary>
    public string TargetName { get; init; } = "";

    /// <summary>Name of the panel the step belongs to; empty: the target's own visibility decides.</summary>
    public string PanelName { get; init; } = "";

    /// <summary>Where the pointer's tip sits from the target's centre, in design pixels.</summary>
    public Vector2 PointerOffset { get; init; }

    private GameObject? target;
    private GameObject? panel;
    private UiPanel? fade;

    /// <summary>True while the step's control is on screen and the step is shown.</summary>
    public bool IsShowing => fade is null || fade.Alpha > 0;

    protected override void Awake() => fade = GameObject.GetComponent<UiPanel>() ?? GameObject.AddComponent(new UiPanel());

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var on = true;
        if (PanelName.Length > 0)
        {
            panel = Find(panel, PanelName);
            on = panel is { ActiveInHierarchy: true };
        }
        if (TargetName.Length > 0)
        {
            target = Find(target, TargetName);
            on &= target is not null && OnScreen(target);
            if (on && Master.GetChildByName(GameObject, "Arrows") is { } arrows)
            {
                var at = Centre(target!);
                arrows.Transform.Position = new Vector3(at + PointerOffset * GameObject.Transform.LossyScale.X, arrows.Transform.Position.Z);
            }
        }
        if (fade is not null)
        {
            fade.Alpha = on ? 1 : 0;
        }
    }

    /// <summary>The target is shown and not cut away by its panel's clipping (a level scrolled out of the map).</summary>
    private static bool OnScreen(GameObject go)
    {
        if (!go.ActiveInHierarchy)
        {
            return false;
        }
        var at = Centre(go);
        const float halfWidth = 6.4f, halfHeight = 3.6f;
        if (MathF.Abs(at.X) > halfWidth || MathF.Abs(at.Y) > halfHeight)
        {
            return false;
        }
        var clip = UiPanel.Of(go);
        return clip is null || clip.IsVisible(at);
    }

    private static Vector2 Centre(GameObject go)
    {
        if (go.GetComponent<Collider2D>() is { } shape)
        {
            return shape.Bounds.Center;
        }
        var p = go.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private GameObject? Find(GameObject? known, string name)
    {
        if (known.Alive() && known!.Name == name)
        {
            return known;
        }
        return World.FindIncludingInactive(name);
    }
}
