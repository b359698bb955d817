using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;

namespace Palisade.Game.Tests;

/// <summary>
/// A battle between events (units waiting at their posts, enemies standing and walking their lanes, every
/// repeating check, animation and re-skin running) makes no garbage: the step allocates nothing but the HUD's
/// new gold text when the trickle adds a coin.
/// </summary>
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
        var windows = new List<(long Bytes, int GoldTexts)>();
        for (var w = 0; w < 5; w++)
        {
            var gold = b.Gameplay.gold;
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.World.Steps(300);
            windows.Add((GC.GetAllocatedBytesForCurrentThread() - before, b.Gameplay.gold - gold));
        }
        var (allocated, goldTexts) = windows.MinBy(x => x.Bytes);
        // The one thing that may allocate: the gold counter's new text each time the trickle adds a coin.
        Assert.InRange(goldTexts, 1, 10);
        Assert.InRange(allocated, 0, goldTexts * 64);
    }

    /// <summary>
    /// Every kind of unit shooting into tough, harmless enemies that strike back: projectiles made, flying, hitting,
    /// playing their impact and going, critical marks, enemy attacks. The sounds are left out (their voices are the
    /// audio library's own objects); apart from the gold text, nothing may be allocated.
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
        var windows = new List<(long Bytes, int GoldTexts, float Damage)>();
        for (var w = 0; w < 5; w++)
        {
            var gold = b.Gameplay.gold;
            var health = enemies.Sum(e => e.status.CurrentHealth);
            var before = GC.GetAllocatedBytesForCurrentThread();
            b.World.Steps(300);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            windows.Add((allocated, b.Gameplay.gold - gold, health - enemies.Sum(e => e.status.CurrentHealth)));
        }
        // The fight went on in every window: the quiet one is not a pause.
        Assert.All(windows, w => Assert.True(w.Damage > 0));
        var quietest = windows.MinBy(x => x.Bytes);
        Assert.InRange(quietest.Bytes, 0, quietest.GoldTexts * 64);
    }
}
