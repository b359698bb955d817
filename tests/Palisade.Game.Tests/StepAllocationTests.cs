using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;

namespace Palisade.Game.Tests;

/// <summary>
/// A battle between events (units waiting at their posts, enemies standing and walking their lanes, every
/// repeating check, animation and re-skin running) makes no garbage: the step allocates nothing but the HUD's
/// new gold text when the trickle adds a coin.
/// </summary>
[Collection(nameof(MeasuredAlone))]
public class StepAllocationTests
{
    [Fact]
    public void A_steady_battle_step_allocates_nothing()
    {
        var level = DefenderBattle.Level(3, 99, DefenderBattle.Wave(DefenderBattle.Seq(10_000, ("01", 1))));
        using var b = new DefenderBattle(level);
        foreach (var (id, lane, slot) in new[] { ("01", 1, 0), ("02", 2, 0), ("03", 3, 0), ("05", 1, 1), ("06", 2, 1), ("08", 3, 1) })
        {
            b.Place(id, lane, slot);
        }
        // Out of every unit's reach: some stand, some walk slowly in from the right.
        foreach (var (id, lane, x, speed) in new[] { ("01", 1, 600f, 0f), ("04", 2, 560f, 0f), ("09", 3, 600f, 0f), ("02", 1, 760f, 1f), ("07", 3, 740f, 1f) })
        {
            b.EnemyRecord(id).MoveSpeed = speed;
            b.Spawn(id, lane, x);
        }
        b.World.Steps(300); // everything started, every state's frames seen once
        // Garbage made by the step shows in every window; work done once (a first call, a type loaded on a busy
        // machine) shows in one at most, so the quietest of five windows is the step's own.
        var windows = new List<(long Bytes, int Gold)>();
        for (var w = 0; w < 5; w++)
        {
            var gold = b.Gameplay.gold;
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.World.Steps(300);
            windows.Add((GC.GetAllocatedBytesForCurrentThread() - before, b.Gameplay.gold - gold));
        }
        // The counter changed in every window (its new text included), and the quietest made nothing.
        Assert.All(windows, w => Assert.InRange(w.Gold, 1, 10));
        Assert.Equal(0, windows.Min(x => x.Bytes));
    }

    /// <summary>
    /// Every kind of unit shooting into tough, harmless enemies that strike back: projectiles made, flying, hitting,
    /// playing their impact and going, critical marks, enemy attacks: nothing may be allocated. The sounds are left
    /// out: this battle's audio backend records every play (the silent one reuses its voices, as the benchmark shows).
    /// </summary>
    [Fact]
    public void A_battle_in_full_fire_allocates_nothing_per_step()
    {
        var level = DefenderBattle.Level(3, 99, DefenderBattle.Wave(DefenderBattle.Seq(10_000, ("01", 1))));
        using var b = new DefenderBattle(level);
        var kinds = new[] { "01", "02", "03", "04", "05", "06", "07", "08" };
        foreach (var id in kinds)
        {
            b.UnitRecord(id).NumberOfAmmoToReload = -1; // never runs dry: no tap needed
            b.UnitRecord(id).Critical = 30;
        }
        var units = new List<UnitController>();
        for (var i = 0; i < kinds.Length; i++)
        {
            var unit = b.Place(kinds[i], 1 + i % 3, i / 3);
            unit.status.IsUpgraded = i % 2 == 1;
            units.Add(unit);
        }
        b.EnemyRecord("01").Damage = 0;
        var enemies = units.Take(3).Select(unit => b.SpawnNear(unit, 260)).ToList();
        GameObject.Destroy(Master.Audio!.GameObject);
        b.World.Steps(600); // every pool filled, every clip seen
        var windows = new List<(long Bytes, float Damage)>();
        for (var w = 0; w < 5; w++)
        {
            var health = enemies.Sum(e => e.status.CurrentHealth);
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.World.Steps(300);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            windows.Add((allocated, health - enemies.Sum(e => e.status.CurrentHealth)));
        }
        // The fight went on in every window: the quiet one is not a pause.
        Assert.All(windows, w => Assert.True(w.Damage > 0));
        Assert.Equal(0, windows.Min(x => x.Bytes));
    }
}

/// <summary>
/// Tests that measure the process (bytes allocated on the test's thread) run after the others, one at a time: with
/// other worlds stepping on other threads beside it, the full-fire battle counted 1,640 B a window that it never
/// allocates alone or in a serial run of the whole suite.
/// </summary>
[CollectionDefinition(nameof(MeasuredAlone), DisableParallelization = true)]
public sealed class MeasuredAlone;
