using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game.Core;

/// <summary>
/// Turns the primary pointer into "OnTouchIn", "OnTouching" and "OnTouchUp" notices for the objects under the
/// finger (found through the battle, HUD and menu cameras), and runs the registered handler lists. An active
/// overlay named "BlockTouch" lets only objects tagged "CanNotBeBlockTouch" hear a touch.
/// </summary>
public sealed class TouchController : Behaviour
{
    public enum TouchType
    {
        TouchIn = 0,
        TouchUp = 1,
        Touching = 2,
    }

    public const string BlockTouchName = "BlockTouch";
    public const string NotBlockableTag = "CanNotBeBlockTouch";

    public Vector3 mousePositionGameplay;
    public Vector3 mousePositionUI;
    public List<GameObject> listObjectsAtTouchPosition = [];
    public List<Action> TouchInEvents = [];
    public List<Action> TouchUpEvents = [];
    public List<Action> TouchingEvents = [];
    public bool isTouching;

    protected override void Awake()
    {
        Master.Touch ??= this;
    }

    protected override void Update()
    {
        var input = World.Input;
        isTouching = input.IsDown;
        if (input.IsDown)
        {
            SendToObjectsAtTouchPosition("OnTouching");
            RunEvent(TouchType.Touching);
        }
        if (input.WentDown)
        {
            SendToObjectsAtTouchPosition("OnTouchIn");
            RunEvent(TouchType.TouchIn);
        }
        if (input.WentUp)
        {
            SendToObjectsAtTouchPosition("OnTouchUp");
            RunEvent(TouchType.TouchUp);
        }
        GetMousePosition();
    }

    private List<Action> ListOf(TouchType type) => type switch
    {
        TouchType.TouchIn => TouchInEvents,
        TouchType.TouchUp => TouchUpEvents,
        _ => TouchingEvents,
    };

    /// <summary>Adds a handler unless an equal one (same target and method) is already registered.</summary>
    public void AddTouchEvent(TouchType touchType, Action ev)
    {
        var list = ListOf(touchType);
        if (!list.Contains(ev))
        {
            list.Add(ev);
        }
    }

    public void RemoveTouchEvent(TouchType touchType, Action ev) => ListOf(touchType).Remove(ev);

    public void RunEvent(TouchType touchType)
    {
        // A handler may register or remove handlers: run over a copy, in registration order.
        foreach (var ev in ListOf(touchType).ToArray())
        {
            ev?.Invoke();
        }
    }

    /// <summary>The cameras that can see touches, in delivery order: battle, battle HUD, main menu.</summary>
    private IEnumerable<Camera> TouchCameras()
    {
        if (Master.BattleView?.ViewCamera is { } battle && battle.Alive())
        {
            yield return battle;
        }
        if (Master.Hud?.ViewCamera is { } hud && hud.Alive())
        {
            yield return hud;
        }
        if (Master.MenuScreen?.ViewCamera is { } menu && menu.Alive())
        {
            yield return menu;
        }
    }

    public List<GameObject> GetObjectsAtTouchPosition()
    {
        listObjectsAtTouchPosition.Clear();
        var screen = World.Input.Position;
        foreach (var camera in TouchCameras())
        {
            var point = camera.ScreenToWorldPoint(screen);
            foreach (var shape in World.Physics.GetRayIntersectionAll(new Vector2(point.X, point.Y)))
            {
                var go = shape.GameObject;
                if (!listObjectsAtTouchPosition.Contains(go))
                {
                    listObjectsAtTouchPosition.Add(go);
                }
            }
        }
        return listObjectsAtTouchPosition;
    }

    public void SendToObjectsAtTouchPosition(string messenger)
    {
        var objects = GetObjectsAtTouchPosition().ToArray();
        var blocked = objects.Any(o => o.Alive() && o.ActiveSelf && o.Name.Contains(BlockTouchName, StringComparison.Ordinal));
        foreach (var o in objects)
        {
            if (o.Alive() && (!blocked || o.CompareTag(NotBlockableTag)))
            {
                o.SendMessage(messenger);
            }
        }
    }

    public void GetMousePosition()
    {
        var screen = World.Input.Position;
        if (Master.BattleView?.ViewCamera is { } field && field.Alive())
        {
            mousePositionGameplay = field.ScreenToWorldPoint(screen);
        }
        if (Master.Hud?.ViewCamera is { } hud && hud.Alive())
        {
            mousePositionUI = hud.ScreenToWorldPoint(screen);
        }
        if (Master.MenuScreen?.ViewCamera is { } menu && menu.Alive())
        {
            mousePositionUI = menu.ScreenToWorldPoint(screen);
        }
    }
}
