using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Tests;

/// <summary>
/// Every hit stays in its lane, and the field's edges are where the player sees them. Bystanders in the lanes
/// above and below get body boxes stretched over all three lanes, so a shot, blow or blast that ignored the lane
/// would touch them: what keeps them whole is the lane rule, not the size of the boxes.
/// </summary>
public class LaneFairnessTests
{
    /// <summary>Health that outlasts the test, small enough that a float still counts every hit.</summary>
    private const float Tough = 1e6f;

    /// <summary>A contact box 500 px tall around the feet: it reaches into both neighbouring lanes.</summary>
    private static void Stretch(Component character)
    {
        var box = character.GetComponent<BoxCollider2D>()!;
        box.Size = new Vector2(box.Size.X, 500);
        box.Offset = Vector2.Zero;
    }

    private static float Lost(EnemyController enemy) => enemy.data is null ? 0f : enemy.data.Health - enemy.status.CurrentHealth;

    private static float Lost(UnitController unit) => unit.data is null ? 0f : unit.data.Health - unit.status.CurrentHealth;

    public static TheoryData<string, bool> UnitKinds()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var id in new[] { "01", "02", "03", "04", "05", "06", "07", "08" })
        {
            cases.Add(id, false);
            cases.Add(id, true);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(UnitKinds))]
    public void A_units_shots_hurt_only_the_enemies_of_its_own_lane(string id, bool upgraded)
    {
        using var b = new DefenderBattle();
        var unit = b.Place(id, 2, 1);
        unit.status.IsUpgraded = upgraded;
        var dx = unit.data!.Range * 0.8f;
        // Between the unit and its target, and level with the target, in the lane above and the lane below;
        // made first, so their contacts come first too.
        var bystanders = new List<EnemyController>();
        foreach (var lane in new[] { 1, 3 })
        {
            foreach (var x in new[] { dx / 2, dx })
            {
                var bystander = b.SpawnNear(unit, x, lane: lane, health: Tough);
                Stretch(bystander);
                bystanders.Add(bystander);
            }
        }
        var target = b.SpawnNear(unit, dx, health: Tough);
        Assert.True(b.World.RunUntil(() => unit.status.CurrentShoot >= 3 && Lost(target) > 0, 60 * 30), "the unit never hit its target");
        b.World.RunFor(1); // the last projectiles land
        Assert.All(bystanders, e => Assert.Equal(0f, Lost(e)));
    }

    [Theory]
    [InlineData("01")]
    [InlineData("02")]
    [InlineData("03")]
    [InlineData("04")]
    [InlineData("05")] // rocks slide along the lane
    [InlineData("06")] // the bomber's blast
    [InlineData("07")] // the bloater's burst after death
    public void An_enemys_blows_and_blasts_hurt_only_the_units_of_its_own_lane(string id)
    {
        using var b = new DefenderBattle();
        b.UnitRecord("02").Health = 1e6f;
        var defender = b.Place("02", 2, 2);
        var bystanders = new[] { b.Place("02", 1, 2), b.Place("02", 3, 2) };
        foreach (var bystander in bystanders)
        {
            Stretch(bystander);
        }
        var record = b.EnemyRecord(id);
        record.MoveSpeed = 0;
        record.Health = Tough;
        var enemy = b.Spawn(id, 2, defender.Transform.LocalPosition.X + record.Range * 0.7f);
        Assert.True(b.World.RunUntil(() => Lost(defender) > 0, 60 * 20), "the enemy never struck its own lane");
        if (enemy is Enemy07 bloater)
        {
            var struck = Lost(defender);
            bloater.Dead();
            Assert.True(b.World.RunUntil(() => bloater.explosion!.ActiveSelf, 60 * 3), "the bloater never burst");
            b.World.Steps(5);
            Assert.True(Lost(defender) > struck, "the burst missed its own lane");
        }
        b.World.RunFor(1);
        Assert.All(bystanders, u => Assert.Equal(0f, Lost(u)));
    }

    [Fact]
    public void A_mine_in_lane_2_is_left_alone_by_walkers_of_lanes_1_and_3_and_blows_on_its_own_lane()
    {
        using var b = new SkillBattle();
        var position = b.Lanes.positionOfLane[2].Children[1].GameObject;
        b.UseSkill("01", b.ScreenOf(position));
        b.World.RunFor(0.4);
        var mine = b.Live<Skill_01>().Single();
        Assert.Equal(2, mine.lane);
        var x = b.Local(position).X;
        var neighbours = new[] { b.Zombie(1, x), b.Zombie(3, x) };
        foreach (var zombie in neighbours)
        {
            Stretch(zombie);
        }
        b.World.RunFor(0.5);
        Assert.All(neighbours, z => Assert.Equal(0f, Lost(z)));
        Assert.NotNull(mine.GetComponent<BoxCollider2D>()); // still armed

        var own = b.Zombie(2, x);
        b.World.RunFor(0.2);
        Assert.Equal(mine.damage, Lost(own), 3);
        Assert.All(neighbours, z => Assert.Equal(0f, Lost(z)));
    }

    [Fact]
    public void The_air_strike_hurts_only_the_lane_it_falls_on_and_its_aeroplane_is_never_seen_arriving_or_leaving()
    {
        using var b = new SkillBattle();
        var zombies = new[] { b.Zombie(1, 0), b.Zombie(2, 0), b.Zombie(3, 0) };
        Stretch(zombies[0]);
        Stretch(zombies[2]);
        b.World.Step();
        b.UseSkill("03", b.Screen(new Vector2(0, b.LaneY(2) + 30)));
        var plane = b.Live<Skill_03_Ariplane>().Single();
        Assert.Equal(2, plane.targetLane);
        const float halfPicture = 75f;
        var xs = new List<float>();
        for (var i = 0; i < 600 && plane.Root.Alive(); i++)
        {
            xs.Add(b.Local(plane.Root).X);
            b.World.Step();
        }
        Assert.False(plane.Root.Alive());
        Assert.True(xs[0] + halfPicture < BattleLayout.FieldLeftX, $"the aeroplane appears at x {xs[0]}, inside the field");
        Assert.True(xs[^1] - halfPicture > BattleLayout.FieldRightX, $"the aeroplane vanishes at x {xs[^1]}, inside the field");
        b.World.RunFor(3);
        Assert.True(Lost(zombies[1]) >= Master.SkillData!.skill_03_data.Damage);
        Assert.Equal(0f, Lost(zombies[0]));
        Assert.Equal(0f, Lost(zombies[2]));
    }

    /// <summary>The long-range units, at their base numbers, against a jammer walking into their lane.</summary>
    [Theory]
    [InlineData("01")]
    [InlineData("03")]
    [InlineData("04")]
    [InlineData("05")]
    [InlineData("07")]
    public void A_jammer_in_a_defended_lane_is_shot_down_from_the_last_position_and_the_battle_ends(string id)
    {
        var level = DefenderBattle.Level(3, 3, DefenderBattle.Wave(DefenderBattle.Seq(2, ("09", 2))));
        using var b = new DefenderBattle(level);
        var lastSlot = level.NumberOfPositionsCanBuildUnitInLane - 1;
        var unit = b.Place(id, 2, lastSlot);
        Assert.Equal(Master.UnitData!.GetUnitDataByID(id)!.Range, unit.data!.Range); // no upgrades
        var blocked = false;
        Assert.True(b.World.RunUntil(() =>
        {
            if (b.World.FindComponents<Enemy09>().SingleOrDefault() is { } jammer && b.Gameplay.isBlockUnitSelectByEnemy)
            {
                blocked = true;
                // It jams from where the player can see it, within reach of the unit.
                Assert.True(jammer.Transform.LocalPosition.X + 40 < BattleLayout.FieldRightX);
                Assert.True(jammer.Transform.LocalPosition.X - unit.Transform.LocalPosition.X < unit.data.Range);
            }
            return Master.isLevelComplete;
        }, 60 * 120), "the battle never ended");
        Assert.True(blocked, "the jammer never reached its post");
        Assert.False(b.Gameplay.IsDefeat());
        Assert.False(b.Gameplay.isBlockUnitSelectByEnemy);
    }

    [Theory]
    [InlineData("01")]
    [InlineData("03")]
    [InlineData("04")]
    [InlineData("05")]
    [InlineData("07")]
    public void A_shot_with_no_target_vanishes_at_the_visible_edge_and_spares_enemies_not_yet_on_screen(string id)
    {
        using var b = new DefenderBattle();
        var unit = b.Place(id, 2, 5);
        var record = b.EnemyRecord("01");
        record.MoveSpeed = 0;
        record.Health = Tough;
        var waiting = b.Spawn("01", 2, BattleLayout.FieldRightX + 60);
        b.World.Step();
        unit.CreateBullet(-1);
        var beyond = new List<BulletController>();
        for (var i = 0; i < 60 * 10; i++)
        {
            b.World.Step();
            // Whatever crossed the edge last step is gone now.
            Assert.All(beyond, bullet => Assert.False(bullet.Alive()));
            beyond = b.World.FindComponents<BulletController>()
                .Where(bullet => bullet.Alive() && b.Lanes.ToField(bullet.Transform.Position).X > BattleLayout.FieldRightX).ToList();
        }
        // Every flying piece has left (a sling shot's still holder waits for the lifetime its unit gives it).
        Assert.DoesNotContain(b.World.FindComponents<BulletController>(), bullet => bullet.Alive() && bullet.movement == BulletController.Movement.Move);
        Assert.Equal(0f, Lost(waiting));
    }

    [Fact]
    public void Characters_of_a_lower_lane_draw_over_those_of_the_lane_above()
    {
        using var b = new DefenderBattle();
        var upperUnit = b.Place("01", 1, 2);
        var upperEnemy = b.Spawn("01", 1, 300);
        var lowerUnit = b.Place("01", 2, 2);
        var lowerEnemy = b.Spawn("01", 2, 300);
        b.World.Steps(2);
        var upper = new[] { upperUnit.spriteRenderer!, upperEnemy.spriteRenderer! };
        var lower = new[] { lowerUnit.spriteRenderer!, lowerEnemy.spriteRenderer! };
        Assert.All(upper, u => Assert.All(lower, l => Assert.True(l.SortingOrder > u.SortingOrder, $"{l.GameObject.Name} {l.SortingOrder} under {u.GameObject.Name} {u.SortingOrder}")));
        // Feet on one line: an enemy stands at its lane's height, like the units.
        Assert.Equal(lowerUnit.Transform.Position.Y, lowerEnemy.Transform.Position.Y, 4);
    }
}
