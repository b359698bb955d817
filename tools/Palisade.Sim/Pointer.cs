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

    /// <summary>Feeds the event due on this step, if any. Call before <see cref="World.Step"/>.</summary>
    public void BeforeStep()
    {
        if (pending.TryDequeue(out var next))
        {
            next();
        }
    }

    public void Tap(Vector2 at)
    {
        pending.Enqueue(() => world.Input.PointerPressed(at));
        pending.Enqueue(() => world.Input.PointerReleased(at));
    }

    /// <summary>Press, slide there over a few steps, rest a moment, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveSteps = 8)
    {
        pending.Enqueue(() => world.Input.PointerPressed(from));
        for (var i = 1; i <= moveSteps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moveSteps);
            pending.Enqueue(() => world.Input.PointerMoved(p));
        }
        pending.Enqueue(() => { });
        pending.Enqueue(() => { });
        pending.Enqueue(() => world.Input.PointerReleased(to));
    }

    /// <summary>Press and keep the finger down for <paramref name="steps"/> steps.</summary>
    public void Hold(Vector2 at, int steps)
    {
        pending.Enqueue(() => world.Input.PointerPressed(at));
        for (var i = 0; i < steps; i++)
        {
            pending.Enqueue(() => { });
        }
        pending.Enqueue(() => world.Input.PointerReleased(at));
    }
}
