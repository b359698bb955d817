using System.Numerics;
using BenchmarkDotNet.Attributes;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Benchmarks;

/// <summary>
/// The fixed step of the heaviest shipped level at its peak: hard level 40, every position filled with a
/// unit, all its waves alive on the field at once, and the units' projectiles in flight. Enemies are held in place
/// and made harmless so the peak lasts; units never run dry. The baseline is the array loop over as many
/// objects as the battle has shapes.
/// </summary>
[MemoryDiagnoser]
public class HeaviestLevelBenchmark
{
    private World world = null!;
    private ArrayStep bare = null!;
    private string dataDir = "";

    /// <summary>Units, enemies and projectiles on the field when measuring starts.</summary>
    public int Units { get; private set; }

    public int Enemies { get; private set; }

    public int Projectiles { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Directory.CreateTempSubdirectory("palisade-bench-").FullName;
        world = new World(new WorldOptions
        {
            AssetsRoot = Path.Combine(RepoRoot(), "assets"),
            DataDir = dataDir,
            LogSinks = [new MemoryLogSink()],
            ContentAssemblies = [typeof(Master).Assembly],
            BackgroundSaves = true, // as the game runs: a kill's quest write leaves the step
        });
        world.Settings.SetInt("LastLevel", 40); // every unit unlocked
        if (!GameBootstrap.Start(world, new LaunchOptions(SceneFlow.Play, 40, Hard: true)))
        {
            throw new InvalidOperationException("The battle did not start");
        }
        world.RunUntil(() => Master.isGameStart, 60 * 30);
        // Hold the wave chain: the measured field is built by hand below.
        Master.Level!.StopAllRoutines();
        Master.Level!.CancelInvoke();
        foreach (var enemy in world.FindComponents<EnemyController>())
        {
            GameObject.Destroy(enemy.GameObject);
        }
        world.Step();

        var level = Master.LevelData!.GetLevelDataByIndex(40)!;
        var gameplay = Master.Gameplay!;
        var lanes = Master.Lane!;
        var unitIds = Master.UnitData!.listUnitData.Select(u => u.UnitID).ToList();
        foreach (var record in Master.UnitData!.listUnitData)
        {
            record.NumberOfAmmoToReload = -1;
        }
        var i = 0;
        foreach (var (lane, laneTransform) in lanes.positionOfLane.OrderBy(p => p.Key))
        {
            for (var slot = 0; slot < laneTransform.ChildCount; slot++)
            {
                var position = laneTransform.GetChild(slot).GameObject;
                var unit = world.Instantiate(Master.GetUnitTemplateByID(unitIds[i++ % unitIds.Count])!, gameplay.unitsRoot!.Transform, position.Transform.Position);
                var controller = unit.GetComponent<UnitController>()!;
                lanes.SetUnitAtPosition(position, unit);
                lanes.SetCharacterAtLane(unit, lane);
                controller.status.CurrentLane = lane;
                controller.SetActive(true);
                Units++;
            }
        }

        // Every wave of the level on the field at once: more than the level ever has alive, so the figure is an upper bound.
        var spawns = level.ListWaves.SelectMany(w => w.ListSequences).SelectMany(s => s.ListEnemyAtSequence).ToList();
        foreach (var record in Master.EnemyData!.listEnemyData)
        {
            record.MoveSpeed = 0;
            record.Health = 1e9f;
            record.Damage = 0;
        }
        var rng = new Random(3);
        foreach (var spawn in spawns)
        {
            var enemy = world.Instantiate(Master.GetEnemyTemplateByID(spawn.EnemyID)!, gameplay.enemiesRoot!.Transform, null);
            // Spread along the lane among and ahead of the units, so every unit has something in reach.
            var laneY = gameplay.enemiesRoot.Transform.InverseTransformPoint(lanes.positionOfLane[spawn.Lane].Position).Y;
            var x = gameplay.enemiesRoot.Transform.InverseTransformPoint(new Vector3(-4.5f + (float)rng.NextDouble() * 10.5f, 0, 0)).X;
            enemy.Transform.LocalPosition = new Vector3(x, laneY, 0);
            var controller = enemy.GetComponent<EnemyController>()!;
            controller.status.CurrentLane = spawn.Lane;
            lanes.SetCharacterAtLane(enemy, spawn.Lane);
            Enemies++;
        }
        world.Steps(600); // units find their targets; shots fill the lanes
        Projectiles = world.FindComponents<BulletController>().Count;
        bare = new ArrayStep(Units + Enemies + Projectiles);
        Console.WriteLine($"// Heaviest level at its peak: {Units} units, {Enemies} enemies, {Projectiles} projectiles in flight");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark]
    public void BattleStep() => world.Step();

    [Benchmark(Baseline = true)]
    public int BareLoop() => bare.Step();

    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Palisade.slnx")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("Cannot find the repository (Palisade.slnx) above " + AppContext.BaseDirectory);
    }
}
