using System.Numerics;
using Palisade.Engine;

namespace Palisade.Sim;

/// <summary>
/// One finger on the screen: a gesture is a list of pointer events, one per fixed step, fed to the world's input
/// before each step, exactly as the desktop host feeds the mouse.
/// </summary>
public sealed class Pointer(World world)
{
    private readonly Queue<Action> pending = new();

    public bool Busy => pending.Count > 0;

    /// <summary>Told of every event as it is fed ("down", "move", "up" and the screen point), to write a replayable script.</summary>
    public Action<string, Vector2>? Record { get; set; }

    private void Press(Vector2 at)
    {
        Record?.Invoke("down", at);
        world.Input.PointerPressed(at);
    }

    private void Move(Vector2 at)
    {
        Record?.Invoke("move", at);
        world.Input.PointerMoved(at);
    }

    private void Release(Vector2 at)
    {
        Record?.Invoke("up", at);
        world.Input.PointerReleased(at);
    }

    /// <summary>Feeds the event due on this step, if any. Call before <see cref="World.Step"/>.</summary>
    public void BeforeStep()
    {
        if (pending.TryDequeue(out var next))
        {
            next();
        }
    }

    /// <summary>A finger can only touch the screen: a gesture that leaves it is not made.</summary>
    public static bool OnScreen(Vector2 p) => p.X is >= 0 and <= Camera.DesignWidth && p.Y is >= 0 and <= Camera.DesignHeight;

    public void Tap(Vector2 at)
    {
        if (!OnScreen(at))
        {
            return;
        }
        pending.Enqueue(() => Press(at));
        pending.Enqueue(() => Release(at));
    }

    /// <summary>Press, slide there over a few steps, rest a moment, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveSteps = 8)
    {
        if (!OnScreen(from) || !OnScreen(to))
        {
            return;
        }
        pending.Enqueue(() => Press(from));
        for (var i = 1; i <= moveSteps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moveSteps);
            pending.Enqueue(() => Move(p));
        }
        pending.Enqueue(() => { });
        pending.Enqueue(() => { });
        pending.Enqueue(() => Release(to));
    }

    /// <summary>Press and keep the finger down for <paramref name="steps"/> steps.</summary>
    public void Hold(Vector2 at, int steps)
    {
        if (!OnScreen(at))
        {
            return;
        }
        pending.Enqueue(() => Press(at));
        for (var i = 0; i < steps; i++)
        {
            pending.Enqueue(() => { });
        }
        pending.Enqueue(() => Release(at));
    }
}
