using BenchmarkDotNet.Attributes;
using Palisade.Game.Core;

namespace Palisade.Benchmarks;

/// <summary>
/// The growth formula at the counts a player reaches (a level-10 upgrade, a last level of 40) and at the counts a
/// hand-edited settings file can hold; the latter must cost no more than the few hundred steps that settle the value.
/// </summary>
public class GrowthFormulaBenchmark
{
    [Params(10, 40, 100_000, int.MaxValue)]
    public int Times { get; set; }

    [Benchmark]
    public float UpgradeGrowth() => Master.IncreaseValues(100f, Times, 20f);

    [Benchmark]
    public float EnemyMoveSpeedGrowth() => Master.IncreaseValues(60f, Times, 0.1f);
}
