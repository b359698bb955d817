namespace Palisade.Engine;

/// <summary>Runs tweens each step. (Being written.)</summary>
public sealed class TweenRunner
{
    private readonly World world;

    internal TweenRunner(World world) => this.world = world;

    internal void Step(float dt, float unscaledDt) { _ = world; _ = dt; _ = unscaledDt; }

    internal void KillTarget(GameObject go) { _ = go; }
}
