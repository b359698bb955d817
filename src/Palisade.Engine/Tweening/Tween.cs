using System.Numerics;

namespace Palisade.Engine;

public enum LoopType
{
    /// <summary>Every cycle runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Odd cycles run forward, even cycles back.</summary>
    PingPong,
}

/// <summary>
/// One value animated over time. Made by the static helpers (<see cref="Move"/>, <see cref="Alpha(UiPanel, float, float)"/>,
/// <see cref="Value(float, float, float, Action{float})"/>, ...) and tuned fluently:
/// <c>Tween.LocalMove(go, to, 0.4f).SetEase(Ease.OutBack).SetRealTime().OnComplete(done)</c>.
/// </summary>
/// <remarks>
/// Tweens advance in the world's tween phase, after physics. Start values are read when the tween starts,
/// that is after its delay, so a tween chained from another's completion starts where that one ended.
/// A tween bound to an object dies silently when the object (or the bound component) is destroyed:
/// no completion callback runs. The default curve is <see cref="Ease.OutQuad"/>.
/// </remarks>
public sealed class Tween
{
    private const double Epsilon = 1e-6;

    private readonly Func<Action<float>> starter;
    private readonly World? world;
    private Action<float>? apply;
    private Action? onComplete;
    private Action? onUpdate;
    private double delayLeft;
    private double elapsed;
    private int cycle;
    private bool started;

    private Tween(World? world, GameObject? target, Component? targetComponent, float seconds, Func<Action<float>> starter)
    {
        this.world = world;
        Target = target;
        TargetComponent = targetComponent;
        Duration = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;
        this.starter = starter;
        if (!float.IsFinite(seconds) || seconds < 0)
        {
            world?.Log.Warning($"Tween on '{target?.Name}' asked for {seconds} s; it completes at once");
        }
        world?.Tweens.Add(this);
        IsActive = world is not null;
    }

    /// <summary>The object whose destruction ends this tween; null for a free value tween.</summary>
    public GameObject? Target { get; private set; }

    /// <summary>The component being driven, if any (a panel, a widget); its destruction also ends the tween.</summary>
    public Component? TargetComponent { get; }

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Number of cycles; -1 repeats forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    /// <summary>Runs on unscaled time: it keeps going while the game is paused at time scale 0.</summary>
    public bool IsRealTime { get; private set; }

    /// <summary>Still running (or waiting out its delay); false once completed or killed.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Ran to its end (as opposed to being killed or dying with its target).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Cycles finished so far.</summary>
    public int CompletedLoops => cycle;

    // ---------------------------------------------------------------- options

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds (in the tween's own time) before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = float.IsFinite(seconds) && seconds > 0 ? seconds : 0f;
        delayLeft = Delay;
        return this;
    }

    /// <summary>Runs <paramref name="count"/> cycles (-1: forever; 0 counts as 1).</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
        return this;
    }

    public Tween SetRealTime(bool realTime = true)
    {
        IsRealTime = realTime;
        return this;
    }

    /// <summary>Binds a free tween (a <see cref="Value(float, float, float, Action{float})"/>) to an object's life.</summary>
    public Tween SetTarget(GameObject? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Runs once, when the last cycle ends. Not run when the tween is killed or its target dies.</summary>
    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>Runs after every step that changed the value.</summary>
    public Tween OnUpdate(Action action)
    {
        onUpdate += action;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }
        if (complete && !TargetGone)
        {
            StartIfNeeded();
            ApplyAt(LastCycle, 1f);
            Finish();
            return;
        }
        IsActive = false;
    }

    // ---------------------------------------------------------------- stepping

    internal bool TargetGone => Target is { IsDestroyed: true } || TargetComponent is { IsDestroyed: true };

    private int LastCycle => Loops < 0 ? cycle : Loops - 1;

    /// <summary>Ends the tween without completion, as when its target dies.</summary>
    internal void Drop() => IsActive = false;

    internal void Advance(float gameDt, float realDt)
    {
        if (!IsActive)
        {
            return;
        }
        if (TargetGone)
        {
            IsActive = false;
            return;
        }
        double dt = IsRealTime ? realDt : gameDt;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > Epsilon)
            {
                return;
            }
            dt = -delayLeft;
            delayLeft = 0;
        }
        if (!StartIfNeeded())
        {
            return;
        }
        if (Duration <= 0)
        {
            ApplyAt(LastCycle, 1f);
            Finish();
            return;
        }
        elapsed += dt;
        while (elapsed >= Duration - Epsilon)
        {
            if (Loops >= 0 && cycle + 1 >= Loops)
            {
                ApplyAt(cycle, 1f);
                cycle++;
                Finish();
                return;
            }
            elapsed = Math.Max(0, elapsed - Duration);
            cycle++;
        }
        ApplyAt(cycle, (float)(elapsed / Duration));
    }

    private bool StartIfNeeded()
    {
        if (started)
        {
            return true;
        }
        started = true;
        try
        {
            apply = starter();
            return true;
        }
        catch (Exception e)
        {
            Fail("start", e);
            return false;
        }
    }

    private void ApplyAt(int atCycle, float progress)
    {
        if (apply is null || !IsActive)
        {
            return;
        }
        var forward = LoopType == LoopType.Restart || atCycle % 2 == 0;
        var t = Easing.Evaluate(Ease, forward ? progress : 1f - progress);
        try
        {
            apply(t);
            onUpdate?.Invoke();
        }
        catch (Exception e)
        {
            Fail("update", e);
        }
    }

    private void Finish()
    {
        if (!IsActive)
        {
            return;
        }
        IsActive = false;
        IsComplete = true;
        try
        {
            onComplete?.Invoke();
        }
        catch (Exception e)
        {
            world?.Log.Error($"Tween completion on '{Target?.Name}' failed: {e}");
        }
    }

    private void Fail(string what, Exception e)
    {
        IsActive = false;
        world?.Log.Error($"Tween {what} on '{Target?.Name}' failed; tween stopped: {e}");
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>Moves an object to a world position.</summary>
    public static Tween Move(GameObject go, Vector3 worldTarget, float seconds) =>
        On(go, null, seconds, () =>
        {
            var from = go.Transform.Position;
            return t => go.Transform.Position = Vector3.Lerp(from, worldTarget, t);
        });

    /// <summary>Moves an object to a position in its parent's space.</summary>
    public static Tween LocalMove(GameObject go, Vector3 localTarget, float seconds) =>
        On(go, null, seconds, () =>
        {
            var from = go.Transform.LocalPosition;
            return t => go.Transform.LocalPosition = Vector3.Lerp(from, localTarget, t);
        });

    /// <summary>Moves only the world x of an object; y and z are left to whoever else moves it.</summary>
    public static Tween MoveX(GameObject go, float worldX, float seconds) =>
        On(go, null, seconds, () =>
        {
            var from = go.Transform.Position.X;
            return t => { var p = go.Transform.Position; go.Transform.Position = p with { X = Mathf.LerpUnclamped(from, worldX, t) }; };
        });

    public static Tween MoveY(GameObject go, float worldY, float seconds) =>
        On(go, null, seconds, () =>
        {
            var from = go.Transform.Position.Y;
            return t => { var p = go.Transform.Position; go.Transform.Position = p with { Y = Mathf.LerpUnclamped(from, worldY, t) }; };
        });

    public static Tween LocalMoveX(GameObject go, float localX, float seconds) =>
        On(go, null, seconds, () =>
        {
            var from = go.Transform.LocalPosition.X;
            return t => go.Transform.LocalPosition = go.Transform.LocalPosition with { X = Mathf.LerpUnclamped(from, localX, t) };
        });

    public static Tween LocalMoveY(GameObject go, float localY, float seconds) =>
        On(go, null, seconds, () =>
        {
            var from = go.Transform.LocalPosition.Y;
            return t => go.Transform.LocalPosition = go.Transform.LocalPosition with { Y = Mathf.LerpUnclamped(from, localY, t) };
        });

    /// <summary>Scales an object's local scale.</summary>
    public static Tween Scale(GameObject go, Vector3 target, float seconds) =>
        On(go, null, seconds, () =>
        {
            var from = go.Transform.LocalScale;
            return t => go.Transform.LocalScale = Vector3.Lerp(from, target, t);
        });

    /// <summary>Scales x and y to <paramref name="uniform"/>; z is kept.</summary>
    public static Tween Scale(GameObject go, float uniform, float seconds) =>
        On(go, null, seconds, () =>
        {
            var from = go.Transform.LocalScale;
            var to = new Vector3(uniform, uniform, from.Z);
            return t => go.Transform.LocalScale = Vector3.Lerp(from, to, t);
        });

    public static Tween ScaleY(GameObject go, float y, float seconds) =>
        On(go, null, seconds, () =>
        {
            var from = go.Transform.LocalScale.Y;
            return t => go.Transform.LocalScale = go.Transform.LocalScale with { Y = Mathf.LerpUnclamped(from, y, t) };
        });

    /// <summary>Fades a panel, and with it everything it draws.</summary>
    public static Tween Alpha(UiPanel panel, float to, float seconds) =>
        On(panel.GameObject, panel, seconds, () =>
        {
            var from = panel.Alpha;
            return t => panel.Alpha = Mathf.LerpUnclamped(from, to, t);
        });

    /// <summary>Fades a widget's or sprite renderer's colour alpha; its red, green and blue are left alone.</summary>
    public static Tween Alpha(IColorTarget target, float to, float seconds) =>
        On((target as Component)?.GameObject, target as Component, seconds, () =>
        {
            var from = target.Color.A;
            return t => target.Color = target.Color.WithAlpha(Math.Clamp(Mathf.LerpUnclamped(from, to, t), 0f, 1f));
        });

    /// <summary>Fades the panel on the object if it has one, else its first colour target (widget, sprite renderer).</summary>
    public static Tween Alpha(GameObject go, float to, float seconds)
    {
        if (go.GetComponent<UiPanel>() is { } panel)
        {
            return Alpha(panel, to, seconds);
        }
        if (go.GetComponent<IColorTarget>() is { } target)
        {
            return Alpha(target, to, seconds);
        }
        go.World?.Log.Warning($"Alpha tween on '{go.Name}': it has no panel, widget or sprite; nothing fades");
        return Dead(go);
    }

    public static Tween ColorTo(IColorTarget target, Color to, float seconds) =>
        On((target as Component)?.GameObject, target as Component, seconds, () =>
        {
            var from = target.Color;
            return t => target.Color = LerpUnclamped(from, to, t);
        });

    /// <summary>A free number from <paramref name="from"/> to <paramref name="to"/>; bind it to an object with <see cref="SetTarget"/>.</summary>
    public static Tween Value(float from, float to, float seconds, Action<float> onValue) =>
        new(World.HasCurrent ? World.Current : null, null, null, seconds, () => t => onValue(Mathf.LerpUnclamped(from, to, t)));

    /// <summary>Kills every tween bound to <paramref name="go"/>; returns how many. Killed tweens do not complete unless asked.</summary>
    public static int KillAll(GameObject go, bool complete = false) =>
        (go.World ?? (World.HasCurrent ? World.Current : null))?.Tweens.KillAll(go, complete) ?? 0;

    private static Tween On(GameObject? go, Component? component, float seconds, Func<Action<float>> starter)
    {
        var world = go?.World ?? (World.HasCurrent ? World.Current : null);
        return new Tween(world, go, component, seconds, starter);
    }

    private static Tween Dead(GameObject go)
    {
        var t = new Tween(null, go, null, 0, static () => static _ => { });
        return t;
    }

    private static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
