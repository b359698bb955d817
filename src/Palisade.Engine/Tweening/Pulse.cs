using System.Numerics;

namespace Palisade.Engine;

/// <summary>
/// While enabled, swings the colour of the object's widget or sprite from <see cref="From"/> to <see cref="To"/>
/// and back, forever. Content places it switched off; code switches it on to flash something.
/// Switching it off stops the swing where it is.
/// </summary>
public sealed class ColorPulse : Component
{
    private Tween? tween;

    public Color From { get; set; } = Color.White;

    public Color To { get; set; } = Color.Red;

    /// <summary>Seconds for one way.</summary>
    public float Duration { get; set; } = 0.25f;

    public Ease Ease { get; set; } = Ease.Linear;

    public bool RealTime { get; set; }

    protected internal override void OnEnable()
    {
        if (GameObject.GetComponent<IColorTarget>() is not { } target)
        {
            World.Log.Warning($"ColorPulse on '{Name}' has no widget or sprite to colour");
            return;
        }
        target.Color = From;
        tween = Tween.ColorTo(target, To, Duration).SetEase(Ease).SetLoops(-1, LoopType.PingPong).SetRealTime(RealTime);
    }

    protected internal override void OnDisable()
    {
        tween?.Kill();
        tween = null;
    }
}

/// <summary>While enabled, swings the object's local scale between <see cref="From"/> and <see cref="To"/>, forever.</summary>
public sealed class ScalePulse : Component
{
    private Tween? tween;

    public Vector3 From { get; set; } = Vector3.One;

    public Vector3 To { get; set; } = new(1.2f, 1.2f, 1f);

    /// <summary>Seconds for one way.</summary>
    public float Duration { get; set; } = 0.25f;

    public Ease Ease { get; set; } = Ease.Linear;

    public bool RealTime { get; set; }

    protected internal override void OnEnable()
    {
        Transform.LocalScale = From;
        tween = Tween.Scale(GameObject, To, Duration).SetEase(Ease).SetLoops(-1, LoopType.PingPong).SetRealTime(RealTime);
    }

    protected internal override void OnDisable()
    {
        tween?.Kill();
        tween = null;
    }
}
