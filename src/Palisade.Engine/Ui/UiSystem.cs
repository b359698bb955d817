using System.Numerics;

namespace Palisade.Engine;

/// <summary>One object under the pointer, with the camera that saw it.</summary>
public readonly record struct UiHit(GameObject GameObject, Collider2D Collider, Camera Camera, Vector2 WorldPoint);

/// <summary>
/// Turns the pointer into UI notices, once per step after input is sampled. The object under the pointer is
/// the topmost live shape (any active, enabled <see cref="Collider2D"/>) seen by some camera: higher camera
/// depth first, then higher panel depth, then higher widget depth (the object's own widget, else the first
/// one below it), then later in the hierarchy. Shapes cut away by their panel's clipping are not hit.
/// </summary>
/// <remarks>
/// Notices, by name to the object's components: on press "OnSelect" (false to the previous selection,
/// true to the new one, when it changes) then "OnPress"(true); while held "OnDrag"(screen delta) when the
/// pointer moved; on release "OnPress"(false) and, when the topmost object under the pointer is still the
/// pressed one, a click: the object's <see cref="UiButton"/> clicks (handlers, then "OnClick" with the button),
/// or without a button "OnClick" is sent with no argument. A disabled button swallows the click. Holding a
/// press drags the nearest <see cref="UiScrollView"/> above the pressed object; once that drag went past
/// <see cref="ClickThreshold"/> the release does not click.
/// </remarks>
public sealed class UiSystem
{
    private readonly World world;
    private readonly List<(UiHit Hit, float CameraDepth, int PanelDepth, int WidgetDepth)> candidates = [];
    private bool held;
    private Vector2 lastPosition;
    private float dragDistance;
    private Camera? pressCamera;
    private UiScrollView? dragging;

    internal UiSystem(World world) => this.world = world;

    /// <summary>The object the current press began on, while the pointer is held.</summary>
    public GameObject? Pressed { get; private set; }

    /// <summary>The last pressed object (focus for text fields); null after a press on nothing.</summary>
    public GameObject? Selected { get; private set; }

    /// <summary>A text field has the keyboard: keyboard shortcuts should leave keys to it.</summary>
    public bool IsTyping => Selected.Alive() && Selected!.GetComponent<UiInput>() is { IsFocused: true };

    /// <summary>Design pixels a scroll drag may travel before its release no longer clicks.</summary>
    public float ClickThreshold { get; set; } = 10f;

    /// <summary>Changes the selection, sending "OnSelect" false to the old object and true to the new one.</summary>
    public void Select(GameObject? go)
    {
        if (go == Selected)
        {
            return;
        }
        var old = Selected;
        Selected = go;
        if (old.Alive())
        {
            old!.SendMessage("OnSelect", false);
        }
        if (go.Alive())
        {
            go!.SendMessage("OnSelect", true);
        }
    }

    /// <summary>The topmost object under a screen point (design pixels, origin bottom-left), or null.</summary>
    public UiHit? Raycast(Vector2 screen)
    {
        var all = RaycastAll(screen);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Every object under a screen point, topmost first, each once (seen by its highest camera).</summary>
    public List<UiHit> RaycastAll(Vector2 screen)
    {
        candidates.Clear();
        var seen = new HashSet<GameObject>();
        var cameras = world.FindComponents<Camera>();
        cameras.RemoveAll(static c => !c.IsActiveAndEnabled);
        cameras.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var cam in cameras)
        {
            var wp = cam.ScreenToWorldPoint(screen);
            var point = new Vector2(wp.X, wp.Y);
            foreach (var col in world.Physics.GetRayIntersectionAll(point, cam.CullingMask))
            {
                var go = col.GameObject;
                var panel = UiPanel.Of(go);
                if (panel is not null && !panel.IsVisible(point))
                {
                    continue;
                }
                if (!seen.Add(go))
                {
                    continue;
                }
                var widget = go.GetComponent<UiWidget>() ?? go.GetComponentInChildren<UiWidget>();
                candidates.Add((new UiHit(go, col, cam, point), cam.Depth, panel?.Depth ?? 0, widget?.Depth ?? 0));
            }
        }
        candidates.Sort(static (a, b) =>
        {
            if (a.CameraDepth != b.CameraDepth)
            {
                return b.CameraDepth.CompareTo(a.CameraDepth);
            }
            if (a.PanelDepth != b.PanelDepth)
            {
                return b.PanelDepth.CompareTo(a.PanelDepth);
            }
            if (a.WidgetDepth != b.WidgetDepth)
            {
                return b.WidgetDepth.CompareTo(a.WidgetDepth);
            }
            return -CompareHierarchy(a.Hit.GameObject, b.Hit.GameObject);
        });
        var result = new List<UiHit>(candidates.Count);
        foreach (var c in candidates)
        {
            result.Add(c.Hit);
        }
        candidates.Clear();
        return result;
    }

    /// <summary>Order in a depth-first walk of the hierarchy: negative when <paramref name="a"/> comes first.</summary>
    internal static int CompareHierarchy(GameObject a, GameObject b)
    {
        if (a == b)
        {
            return 0;
        }
        var pa = PathOf(a);
        var pb = PathOf(b);
        var n = Math.Min(pa.Count, pb.Count);
        for (var i = 0; i < n; i++)
        {
            if (pa[i] == pb[i])
            {
                continue;
            }
            if (i == 0)
            {
                return pa[0].GameObject.Sequence.CompareTo(pb[0].GameObject.Sequence);
            }
            return pa[i].GetSiblingIndex().CompareTo(pb[i].GetSiblingIndex());
        }
        // One is an ancestor of the other: the ancestor comes first.
        return pa.Count.CompareTo(pb.Count);
    }

    private static List<Transform> PathOf(GameObject go)
    {
        var path = new List<Transform>();
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            path.Add(t);
        }
        path.Reverse();
        return path;
    }

    // ---------------------------------------------------------------- stepping

    internal void Step()
    {
        var input = world.Input;
        if (input.WentDown && input.WentUp)
        {
            if (held)
            {
                // Released and pressed again between two samples.
                Release(input.PressPosition);
                Press(input.PressPosition);
                DragTo(input.Position);
            }
            else
            {
                Press(input.PressPosition);
                Release(input.Position);
            }
        }
        else if (input.WentDown)
        {
            Press(input.PressPosition);
            DragTo(input.Position);
        }
        else if (input.WentUp)
        {
            if (held)
            {
                Release(input.Position);
            }
        }
        else if (held && input.IsDown)
        {
            DragTo(input.Position);
        }
    }

    private void Press(Vector2 screen)
    {
        held = true;
        lastPosition = screen;
        dragDistance = 0;
        var hit = Raycast(screen);
        Pressed = hit?.GameObject;
        pressCamera = hit?.Camera;
        Select(Pressed);
        if (Pressed is null)
        {
            dragging = null;
            return;
        }
        Pressed.SendMessage("OnPress", true);
        dragging = Pressed.Alive() ? Pressed.GetComponentInParent<UiScrollView>() : null;
        if (dragging is { IsActiveAndEnabled: false })
        {
            dragging = null;
        }
        dragging?.BeginDrag();
    }

    private void DragTo(Vector2 screen)
    {
        var delta = screen - lastPosition;
        lastPosition = screen;
        if (delta != Vector2.Zero && Pressed.Alive())
        {
            Pressed!.SendMessage("OnDrag", delta);
        }
        if (dragging is not null && pressCamera is not null)
        {
            if (!dragging.Alive() || !dragging.IsActiveAndEnabled)
            {
                dragging = null;
                return;
            }
            dragDistance += delta.Length();
            dragging.Drag(delta, pressCamera, world.Time.UnscaledDeltaTime);
        }
    }

    private void Release(Vector2 screen)
    {
        DragTo(screen);
        held = false;
        var target = Pressed;
        var scrolled = dragging is not null && dragDistance > ClickThreshold;
        dragging?.EndDrag();
        dragging = null;
        Pressed = null;
        pressCamera = null;
        if (!target.Alive())
        {
            return;
        }
        target!.SendMessage("OnPress", false);
        if (scrolled || !target.Alive() || !target.ActiveInHierarchy)
        {
            return;
        }
        if (Raycast(screen)?.GameObject != target)
        {
            return;
        }
        Click(target);
    }

    private static void Click(GameObject target)
    {
        if (target.GetComponent<UiButton>() is { } button)
        {
            button.Click();
            return;
        }
        target.SendMessage("OnClick");
    }
}
