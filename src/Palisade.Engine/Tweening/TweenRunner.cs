namespace Palisade.Engine;

/// <summary>Advances the world's tweens once per step, each in game or real time as it asked.</summary>
public sealed class TweenRunner
{
    private readonly World world;
    private readonly List<Tween> tweens = [];

    internal TweenRunner(World world) => this.world = world;

    /// <summary>Tweens still running or waiting out a delay.</summary>
    public int ActiveCount => tweens.Count(t => t.IsActive);

    /// <summary>The running tweens bound to <paramref name="go"/>.</summary>
    public IEnumerable<Tween> TweensOf(GameObject go) => tweens.Where(t => t.IsActive && t.Target == go);

    internal void Add(Tween t) => tweens.Add(t);

    internal void Step(float dt, float unscaledDt)
    {
        _ = world;
        // Tweens made by a completion callback start on the next step.
        var n = tweens.Count;
        for (var i = 0; i < n; i++)
        {
            tweens[i].Advance(dt, unscaledDt);
        }
        tweens.RemoveAll(static t => !t.IsActive);
    }

    /// <summary>
    /// Called when a component of <paramref name="go"/> (or the object) is destroyed. Only tweens whose object
    /// or driven component is gone die: removing a collider must not stop the object's move.
    /// </summary>
    internal void KillTarget(GameObject go)
    {
        foreach (var t in tweens)
        {
            if (t.IsActive && t.Target == go && t.TargetGone)
            {
                t.Drop();
            }
        }
    }

    internal int KillAll(GameObject go, bool complete)
    {
        var killed = 0;
        foreach (var t in tweens.ToArray())
        {
            if (t.IsActive && t.Target == go)
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }
}
