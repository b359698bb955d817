using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Game.Ui;

namespace Palisade.Game.Tests;

/// <summary>
/// Whole battles in the real "Play" scene on the fixed clock, played only through the pointer: units are
/// dragged from their buttons onto lane positions and coins are tapped, each point found by name and turned
/// into a screen point through the camera that draws it.
/// </summary>
public class ScriptedBattleTests
{
    [Fact]
    public void Defending_both_lanes_kills_the_wave_collects_a_coin_and_wins()
    {
        // One wave: a walker in lane 2 and a slow heavy one in lane 3.
        var level = DefenderBattle.Level(3, 3, DefenderBattle.Wave(DefenderBattle.Seq(1, ("01", 2), ("04", 3))));
        level.InitialGold = 400;
        using var b = new DefenderBattle(level, gold: null);
        var heavy = b.EnemyRecord("04");
        heavy.MoveSpeed = 40;
        heavy.Health = 100;
        Assert.Equal(400, b.Gameplay.gold);

        var button = b.Button("01");
        var first = b.DragUnit("01", 2, 1);
        Assert.NotNull(first);
        Assert.InRange(b.Gameplay.gold, 300, 301);
        Assert.Equal(first!.GameObject, b.Lanes.listUnitAtPosition[b.Position(2, 1)]);
        Assert.Contains(first.GameObject, b.Lanes.GetCharactersInLane(2));
        Assert.True(button.isCountingdown);
        Assert.True(button.countdown!.GameObject.ActiveSelf);

        Assert.True(b.World.RunUntil(() => b.World.FindComponents<EnemyController>().Count == 2, 60 * 5));
        var enemies = b.World.FindComponents<EnemyController>();
        var walker = enemies.Single(e => e.status.CurrentLane == 2);
        var other = enemies.Single(e => e.status.CurrentLane == 3);

        Assert.True(b.World.RunUntil(() => walker.action.Dead, 60 * 40), "the lane 2 enemy was not killed");
        Assert.True(first.status.CurrentShoot > 0);
        Assert.Equal(other.data!.Health, other.status.CurrentHealth); // the next lane was never shot at
        Assert.Equal(0, b.Gameplay.zombiesEscaped);

        // A coin lands; tapping it through the HUD camera brings 15 gold once it has flown to the total.
        Assert.True(b.World.RunUntil(() => b.World.FindComponents<GoldDrop>().Any(c => c.rgBody2d is null), 60 * 3));
        var coin = b.World.FindComponents<GoldDrop>().First(c => c.rgBody2d is null);
        var hud = Master.UIGameplay!.camera!;
        var tapAt = hud.WorldToScreenPoint(new System.Numerics.Vector3(coin.GetComponent<Collider2D>()!.Bounds.Center, 0));
        var gains = new List<int>();
        var gold = b.Gameplay.gold;
        b.World.Input.PointerPressed(tapAt);
        b.World.Step();
        b.World.Input.PointerReleased(tapAt);
        Assert.True(coin.isCollected);
        // A kill may drop its coins on top of each other: one tap takes every coin under the finger, each once.
        var taken = b.World.FindComponents<GoldDrop>().Count(c => c.isCollected);
        for (var i = 0; i < 60 && !coin.GameObject.IsDestroyed; i++)
        {
            b.World.Step();
            gains.Add(b.Gameplay.gold - gold);
            gold = b.Gameplay.gold;
        }
        b.World.Step();
        gains.Add(b.Gameplay.gold - gold);
        Assert.True(coin.GameObject.IsDestroyed);
        var coinGain = 15 * taken;
        Assert.Single(gains, g => g == coinGain || g == coinGain + 1); // +1 when the trickle falls on the same step
        Assert.All(gains.Where(g => g != coinGain && g != coinGain + 1), g => Assert.InRange(g, 0, 1));

        // The heavy one is still walking its lane; a second unit stops it.
        Assert.False(other.action.Dead);
        Assert.False(button.isCountingdown);
        var second = b.DragUnit("01", 3, 4);
        Assert.NotNull(second);
        Assert.True(b.World.RunUntil(() => Master.isLevelComplete, 60 * 60), "the battle did not end");
        Assert.True(other.action.Dead);
        Assert.False(b.Gameplay.IsDefeat());
        Assert.Equal(0, b.Gameplay.unitsDead);
        Assert.Equal(0, b.Gameplay.zombiesEscaped);
        Assert.Equal(b.World.FindComponents<LevelController>().Single().totalSequences, Master.Level!.totalSequenceIndex);
        Assert.True(b.World.RunUntil(() => b.World.Find(ListDialogs.LevelCompleteDialog) is not null, 60 * 4));
    }

    [Fact]
    public void Losing_the_allowed_number_of_units_loses_the_battle()
    {
        // Allowed one loss; an enemy that cannot be stopped and kills with one blow.
        var level = DefenderBattle.Level(3, 1, DefenderBattle.Wave(DefenderBattle.Seq(1, ("01", 2)), DefenderBattle.Seq(60, ("01", 1))));
        using var b = new DefenderBattle(level);
        var brute = b.EnemyRecord("01");
        brute.Health = 1e9f;
        brute.Damage = 1000;
        brute.MoveSpeed = 300;

        var unit = b.DragUnit("01", 2, 3);
        Assert.NotNull(unit);
        var position = b.Position(2, 3);
        Assert.True(b.World.RunUntil(() => unit!.action.Dead, 60 * 20), "the unit was not killed");
        Assert.Equal(1, b.Gameplay.unitsDead);
        Assert.True(Master.isLevelComplete); // the end check runs at the loss itself
        Assert.False(Master.isGameStart);
        Assert.Equal(0, b.Gameplay.zombiesEscaped);
        Assert.True(b.Gameplay.IsDefeat());
        Assert.True(unit!.status.CurrentShoot > 0);

        // The body fades; its position is free again for the result's replay.
        Assert.True(b.World.RunUntil(() => unit.GameObject.IsDestroyed, 60 * 3));
        Assert.True(b.Lanes.IsPositionFree(position));
        Assert.True(b.World.RunUntil(() => b.World.Find(ListDialogs.LevelCompleteDialog) is not null, 60 * 4));
    }
}
