using System.Numerics;

namespace Palisade.Engine;

/// <summary>Keys the game and its text fields react to.</summary>
public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Tab,
    F12,
    Up,
    Down,
    D1,
    D2,
    D3,
    D4,
    D5,
    D6,
    D7,
    D8,
    Q,
    W,
    E,
    P,
    F11,
    Alt,

    /// <summary>The secondary mouse button: on the desktop it only ever cancels, so it travels as a key.</summary>
    MouseRight,
}

/// <summary>
/// The primary pointer and the keyboard, sampled once per step. The host reports raw events at any time;
/// a press and release that both happen between two samples are both seen (went down and went up).
/// Screen positions are design pixels (1280x720) with the origin at the bottom-left, y up.
/// </summary>
public sealed class InputState
{
    private readonly World world;
    private readonly Queue<(bool Down, Vector2 Position)> pointerEvents = new();
    private readonly List<Key> keysPressed = [];
    private readonly HashSet<Key> keysHeld = [];
    private readonly System.Text.StringBuilder typed = new();
    private Vector2 rawPosition;
    private readonly object gate = new();

    internal InputState(World world) => this.world = world;

    public bool IsDown { get; private set; }

    public bool WentDown { get; private set; }

    public bool WentUp { get; private set; }

    /// <summary>Pointer position in design pixels, origin bottom-left.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Wheel notches turned since the last step; positive is away from the player (up).</summary>
    public float Scroll { get; private set; }

    /// <summary>Text typed since the last step, for focused text fields.</summary>
    public string TypedText { get; private set; } = "";

    public bool GetKeyDown(Key key) => keysPressed.Contains(key);

    public bool GetKey(Key key) => keysHeld.Contains(key);

    public IReadOnlyList<Key> KeysPressed => keysPressed;

    // ---- raw events from the host (any thread) ----

    public void PointerMoved(Vector2 screen)
    {
        lock (gate)
        {
            rawPosition = screen;
        }
    }

    public void PointerPressed(Vector2 screen)
    {
        lock (gate)
        {
            rawPosition = screen;
            pointerEvents.Enqueue((true, screen));
        }
    }

    public void PointerReleased(Vector2 screen)
    {
        lock (gate)
        {
            rawPosition = screen;
            pointerEvents.Enqueue((false, screen));
        }
    }

    public void KeyPressed(Key key)
    {
        lock (gate)
        {
            pendingKeys.Add(key);
            pendingHeld.Add(key);
        }
    }

    public void KeyReleased(Key key)
    {
        lock (gate)
        {
            pendingHeld.Remove(key);
        }
    }

    public void WheelTurned(float notches)
    {
        lock (gate)
        {
            pendingScroll += notches;
        }
    }

    public void TextTyped(char c)
    {
        lock (gate)
        {
            typed.Append(c);
        }
    }

    private readonly List<Key> pendingKeys = [];
    private float pendingScroll;
    private readonly HashSet<Key> pendingHeld = [];

    internal void Sample()
    {
        lock (gate)
        {
            WentDown = WentUp = false;
            while (pointerEvents.TryDequeue(out var e))
            {
                if (e.Down && !IsDown)
                {
                    WentDown = true;
                    IsDown = true;
                    PressPosition = e.Position;
                }
                else if (!e.Down && IsDown)
                {
                    WentUp = true;
                    IsDown = false;
                }
            }
            Position = rawPosition;
            keysPressed.Clear();
            keysPressed.AddRange(pendingKeys);
            pendingKeys.Clear();
            keysHeld.Clear();
            keysHeld.UnionWith(pendingHeld);
            Scroll = pendingScroll;
            pendingScroll = 0;
            TypedText = typed.ToString();
            typed.Clear();
        }
    }

    internal void EndStep() { }

    public World World => world;
}

/// <summary>Static view of the current world's pointer and keys.</summary>
public static class Input
{
    private static InputState State => World.Current.Input;

    public static bool PointerDown => State.IsDown;

    public static bool PointerWentDown => State.WentDown;

    public static bool PointerWentUp => State.WentUp;

    public static Vector2 PointerPosition => State.Position;

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
}
