/*
 * Fires projectiles at zombies that stand still in a running battle and reads the result from the
 * health they lost. Battle prepares the enemy records, Zombie places targets, and Fire or Custom
 * adds a shipped or hand-built projectile under the battle root; nothing flies or hits until the
 * world is stepped. Lost then compares current health with the Tough value written into the
 * records. Distances, speeds and waiting times are chosen together, so changing one of them can
 * move a hit to the other side of a check.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;

namespace Palisade.Game.Tests;

/// <summary>What the silent audio backend is playing right now.</summary>
internal static class Sounds
{
    /// <summary>Voices of the sound <paramref name="name"/> still playing (a silent voice names its clip first).</summary>
    public static int Playing(World world, string name) =>
        ((NullAudioBackend)world.Audio.Backend).Voices.Count(v => v.ToString()!.StartsWith(name + " ", StringComparison.Ordinal));
}

public class BulletTests
{
    /// <summary>
    /// Far above the damage dealt in these tests, the largest sum being 240, so a target survives
    /// and its lost health is a plain subtraction.
    /// </summary>
    private const float Tough = 100000f;

    /// <summary>A battle whose zombies stand still and do not die of the shots they take.</summary>
    private static EnemyTestBattle Battle()
    {
        var b = new EnemyTestBattle();
        // Only the records 01 and 02 are changed, and before a zombie is spawned from them; a test
        // using another enemy ID would get one that walks and has its table health, and Lost would
        // give a wrong figure.
        foreach (var id in new[] { "01", "02" })
        {
            b.Record(id).MoveSpeed = 0;
            b.Record(id).Health = Tough;
        }
        b.World.Step();
        return b;
    }

    /// <summary>Battle-pixel height at which shots of a lane cross its zombies' bodies.</summary>
    private static float ShotY(EnemyTestBattle b, int lane) => b.LaneY(lane) + 30;

    private static EnemyController Zombie(EnemyTestBattle b, int lane, float x, string id = "01") => b.Spawn(id, lane, x);

    /// <summary>Health taken so far (nothing before the enemy has started).</summary>
    private static float Lost(EnemyController enemy) => enemy.data is null ? 0f : Tough - enemy.status.CurrentHealth;

    /// <summary>A shipped projectile as a unit fires it: under the battle root, given damage and critical flag.</summary>
    private static BulletController Fire(EnemyTestBattle b, string template, float x, float y, float damage, bool crit = false)
    {
        var go = b.World.Instantiate(Master.GetTemplateByPath(template)!, b.Root.Transform, null);
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        var bullet = go.GetComponent<BulletController>()!;
        // Damage and critical flag must be set before the world steps again: a sling shot hands
        // them to its pieces in the next step.
        bullet.damage = damage;
        bullet.isCrit = crit;
        return bullet;
    }

    /// <summary>A bare projectile with a 20x10 box (or none).</summary>
    private static T Custom<T>(EnemyTestBattle b, T bullet, float x, float y, bool withBox = true) where T : BulletController
    {
        var go = new GameObject("TestBullet").At(x, y).With(bullet);
        if (withBox)
        {
            go.With(new BoxCollider2D { Size = new Vector2(20, 10), IsTrigger = true });
        }
        // The projectile is complete before it joins the battle, and with worldPositionStays false
        // its x and y count as local coordinates of the battle root, the same space Fire uses.
        go.Transform.SetParent(b.Root.Transform, worldPositionStays: false);
        return bullet;
    }

    private static bool Gone(Component c) => !c.GameObject.Alive();

    // ------------------------------------------------------------------ the base projectile

    [Fact]
    public void A_projectile_reaching_two_overlapping_enemies_in_the_same_step_damages_only_one()
    {
        using var b = Battle();
        var first = Zombie(b, 2, 100);
        var second = Zombie(b, 2, 100);
        var bullet = Fire(b, "Bullets/Bullet_05", -200, ShotY(b, 2), 50);
        Assert.True(b.World.RunUntil(() => Lost(first) + Lost(second) > 0, 120));
        // Both zombies stand at x 100, so the bullet reaches them together; if both were hit the
        // sum would be 100 and not 50.
        Assert.Equal(50f, Lost(first) + Lost(second));
        Assert.True(Lost(first) == 0 || Lost(second) == 0);
        Assert.True(bullet.isHitEnemy);
        // The hit takes the colliders off the bullet, so nothing is left that could touch the
        // second zombie during the further second below.
        Assert.Empty(bullet.GameObject.GetComponents<Collider2D>());
        b.World.RunFor(1);
        Assert.Equal(50f, Lost(first) + Lost(second));
    }

    [Theory]
    [InlineData(false, 10f)]
    [InlineData(true, 20f)] // the enemy doubles a critical hit
    public void The_first_enemy_touched_takes_the_damage(bool crit, float lost)
    {
        using var b = Battle();
        var enemy = Zombie(b, 2, 100);
        var behind = Zombie(b, 2, 300);
        Fire(b, "Bullets/Bullet_05", -200, ShotY(b, 2), 10, crit);
        b.World.RunFor(1.5);
        Assert.Equal(lost, Lost(enemy));
        Assert.Equal(0f, Lost(behind));
    }

    [Theory]
    [InlineData(BulletController.Movement.Move, 1f, 300f)]
    [InlineData(BulletController.Movement.Move, 2f, 600f)] // a real second at 2X holds two game seconds
    [InlineData(BulletController.Movement.Fixed, 1f, 0f)]
    public void Flies_right_by_its_speed_in_local_units_per_game_second(BulletController.Movement movement, float timeScale, float perSecond)
    {
        using var b = Battle();
        var bullet = Custom(b, new BulletController { movement = movement, moveSpeed = 300 }, -400, 0, withBox: false);
        // The first step is left out of the measurement, and the time scale changes only after it,
        // so the 60 measured steps run at one speed.
        b.World.Step();
        b.World.Time.TimeScale = timeScale;
        var before = bullet.Transform.LocalPosition;
        // Sixty steps make one real second. At speed 300 that gives 300 units with scale 1 and 600
        // with scale 2, while Fixed ignores the speed and gives 0.
        b.World.Steps(60);
        var after = bullet.Transform.LocalPosition;
        Assert.Equal(perSecond, after.X - before.X, 2);
        Assert.Equal(before.Y, after.Y);
    }

    [Theory]
    [InlineData(BattleLayout.FieldRightX + 1, true)]
    [InlineData(BattleLayout.FieldRightX - 1, false)]
    public void Leaves_the_field_past_the_visible_right_edge(float x, bool gone)
    {
        using var b = Battle();
        // Fixed keeps the bullet at the given x, so one unit to either side of the edge alone
        // decides whether it is removed in the single step.
        var bullet = Custom(b, new BulletController { movement = BulletController.Movement.Fixed }, x, 0, withBox: false);
        b.World.Step();
        Assert.Equal(gone, Gone(bullet));
    }

    [Fact]
    public void A_hit_stops_it_plays_the_impact_with_its_sound_and_it_goes_when_the_clip_ends()
    {
        using var b = Battle();
        Zombie(b, 2, 100);
        var bullet = Fire(b, "Bullets/Bullet_05", -200, ShotY(b, 2), 10);
        Assert.True(b.World.RunUntil(() => bullet.isHitEnemy, 120));
        Assert.Equal(1, Sounds.Playing(b.World, "snd_bulletHit"));
        Assert.True(bullet.animator!.GetCurrentState().IsName("Impact"));
        var at = bullet.Transform.LocalPosition;
        // Four frames at 16 per second: a quarter of a second.
        b.World.RunFor(0.2);
        // The clip lasts 4 / 16 = 0.25 s: after 0.2 s the bullet must still be there, after 0.2 +
        // 0.15 = 0.35 s it must be gone.
        Assert.False(Gone(bullet));
        Assert.Equal(at, bullet.Transform.LocalPosition);
        b.World.RunFor(0.15);
        Assert.True(Gone(bullet));
    }

    [Fact]
    public void Without_an_impact_animation_it_stays_where_it_hit()
    {
        using var b = Battle();
        var enemy = Zombie(b, 2, 100);
        // A hand-built bullet has no animator, so no clip ends that could remove it; it stays in
        // the world with its damage dealt once, even after two more seconds.
        var bullet = Custom(b, new BulletController { moveSpeed = 600, damage = 7 }, -100, ShotY(b, 2));
        Assert.True(b.World.RunUntil(() => bullet.isHitEnemy, 120));
        var at = bullet.Transform.LocalPosition;
        b.World.RunFor(2);
        Assert.False(Gone(bullet));
        Assert.Equal(at, bullet.Transform.LocalPosition);
        Assert.Equal(7f, Lost(enemy));
    }

    [Fact]
    public void Passes_through_everything_that_is_not_an_enemy()
    {
        using var b = Battle();
        var y = ShotY(b, 2);
        // The first three carry other tags and are ignored. The last has the tag Enemy but no
        // enemy component, so it is passed as well but leaves a warning in the log.
        foreach (var (name, tag) in new[] { ("Unit", "Unit"), ("Weapon", "WeaponEnemy"), ("Post", GameObject.Untagged), ("Dummy", "Enemy") })
        {
            var thing = new GameObject(name) { Tag = tag }.At(-100, y).With(new BoxCollider2D { Size = new Vector2(40, 40), IsTrigger = true });
            thing.Transform.SetParent(b.Root.Transform, worldPositionStays: false);
        }
        var enemy = Zombie(b, 2, 200);
        var bullet = Custom(b, new BulletController { moveSpeed = 600, damage = 5 }, -200, y);
        // At 600 per second the bullet covers 180 px and stands near x -20, with its 20 px box
        // clear of the things, which end at -80. The next 0.5 s would carry it to 280, so it meets
        // the enemy at 200.
        b.World.RunFor(0.3); // past the things at -100, not yet at the enemy
        Assert.False(bullet.isHitEnemy);
        Assert.True(b.Log.Contains(LogLevel.Warning, "'Dummy' is tagged \"Enemy\" but is no enemy"));
        b.World.RunFor(0.5);
        Assert.True(bullet.isHitEnemy);
        Assert.Equal(5f, Lost(enemy));
    }

    // ------------------------------------------------------------------ the beam

    [Theory]
    [InlineData(false, 100f, 30f, 9f)]
    [InlineData(true, 200f, 60f, 18f)]
    public void The_beam_hits_every_enemy_on_its_line_nearest_first_each_for_30_percent_of_the_one_before(bool crit, float nearest, float middle, float farthest)
    {
        using var b = Battle();
        // Made out of order, so only the distance decides.
        var far = Zombie(b, 2, 500);
        var near = Zombie(b, 2, 100);
        var mid = Zombie(b, 2, 300);
        // Two controls that must stay unhurt: one stands within the beam's length but in another
        // lane, the other in the same lane but to the left of the beam's start at -200.
        var otherLane = Zombie(b, 1, 200);
        var behindIt = Zombie(b, 2, -350);
        var beam = Fire(b, "Bullets/Bullet_03_Upgrade", -200, ShotY(b, 2), 100, crit);
        // Nothing is lost at 0.1 s and everything at 0.2 s, so the ray falls between the two
        // checks and not at the moment of firing.
        b.World.RunFor(0.1);
        Assert.Equal(0f, Lost(near));
        b.World.RunFor(0.1);
        // Each enemy takes 0.3 of the damage before it: 100, 30, 9. A critical hit is doubled by
        // the enemy that takes it, which gives 200, 60, 18 and not a doubling that grows along the
        // line.
        Assert.Equal(nearest, Lost(near), 3);
        Assert.Equal(middle, Lost(mid), 3);
        Assert.Equal(farthest, Lost(far), 3);
        Assert.Equal(0f, Lost(otherLane));
        Assert.Equal(0f, Lost(behindIt));
        b.World.RunFor(1);
        Assert.Equal(nearest, Lost(near), 3); // one ray only
        Assert.Equal(BulletController.Movement.Fixed, beam.movement);
    }

    [Fact]
    public void The_beam_counts_an_enemy_with_several_shapes_once_and_does_nothing_by_touch()
    {
        using var b = Battle();
        var bulky = Zombie(b, 2, 100);
        // A second shape on the same enemy. Counted as an enemy of its own it would cost this one
        // 100 + 30 = 130 and leave only 9 for the next.
        bulky.GameObject.AddComponent(new BoxCollider2D { Size = new Vector2(40, 40), Offset = new Vector2(20, 60), IsTrigger = true });
        var next = Zombie(b, 2, 300);
        var beam = Fire(b, "Bullets/Bullet_03_Upgrade", -200, ShotY(b, 2), 100);
        // A box over the first enemy: a touch that hit would count twice.
        beam.GameObject.AddComponent(new BoxCollider2D { Size = new Vector2(700, 20), Offset = new Vector2(350, 0), IsTrigger = true });
        b.World.RunFor(0.5);
        Assert.Equal(100f, Lost(bulky), 3);
        Assert.Equal(30f, Lost(next), 3);
        Assert.False(beam.isHitEnemy);
    }

    // ------------------------------------------------------------------ the sling shot

    [Fact]
    public void Each_piece_of_the_sling_shot_hits_as_hard_as_the_shot()
    {
        using var b = Battle();
        var enemy = Zombie(b, 2, 200);
        var shot = Fire(b, "Bullets/Bullet_04", -200, ShotY(b, 2), 40, crit: true);
        // The pieces are children of the shot and take over its damage and critical flag in this
        // step, so they can be compared only afterwards.
        b.World.Step();
        var pieces = shot.GameObject.Transform.Children.Select(c => c.GameObject.GetComponent<BulletController>()!).ToList();
        Assert.Equal(3, pieces.Count);
        Assert.All(pieces, p => Assert.Equal((40f, true), (p.damage, p.isCrit)));
        b.World.RunFor(1.5);
        // Three pieces of 40, each doubled as critical by the enemy: 240.
        Assert.Equal(3 * 40 * 2, Lost(enemy));
        Assert.All(pieces, p => Assert.True(Gone(p)));
        Assert.False(Gone(shot)); // the holder stays until the unit's lifetime for it ends
    }

    [Fact]
    public void A_sling_shot_piece_that_is_no_projectile_and_a_piece_without_a_shot_are_reported()
    {
        using var b = Battle();
        var shot = Custom(b, new Bullet04 { movement = BulletController.Movement.Fixed, damage = 12 }, 0, 0, withBox: false);
        // The piece is given no damage of its own, so the 12 found after the step can only come
        // from its parent.
        var piece = new BulletController { isChild = true, movement = BulletController.Movement.Fixed };
        new GameObject("Good").With(piece).Transform.SetParent(shot.Transform, worldPositionStays: false);
        new GameObject("Pebble").Transform.SetParent(shot.Transform, worldPositionStays: false);
        // Its parent is the battle root, which is no projectile: the piece reports an error and
        // keeps its own damage of 3.
        var orphan = Custom(b, new BulletController { isChild = true, damage = 3, movement = BulletController.Movement.Fixed }, 0, 0, withBox: false);
        b.World.Step();
        Assert.Equal(12f, piece.damage);
        Assert.True(b.Log.Contains(LogLevel.Error, "its piece 'Pebble' is no projectile"));
        Assert.Equal(3f, orphan.damage);
        Assert.True(b.Log.Contains(LogLevel.Error, "is a piece but its parent is no projectile"));
    }

    // ------------------------------------------------------------------ the arrow and the heavy bolt

    [Theory]
    [InlineData("Bullets/Bullet_01", "Bullet_01_Broken")]
    [InlineData("Bullets/Bullet_01_Upgrade", "Bullet_01_Broken")]
    [InlineData("Bullets/Bullet_07", "Bullet_07_Broken")]
    [InlineData("Bullets/Bullet_07_Upgrade", "Bullet_07_Broken")]
    public void Arrow_and_heavy_bolt_fly_on_both_speeds_hit_enemies_and_break(string template, string brokenClip)
    {
        using var b = Battle();
        var enemy = Zombie(b, 2, 300);
        var bullet = Fire(b, template, -400, ShotY(b, 2), 25);
        var extra = bullet is Bullet01 one ? one.speed : ((Bullet07)bullet).speed;
        // Without a second speed above zero, the distance check below could not tell whether both
        // speeds are added.
        Assert.True(extra > 0);
        b.World.Step();
        var before = bullet.Transform.LocalPosition.X;
        b.World.Steps(6);
        // Six steps are 0.1 s, so the bullet must have moved by a tenth of both speeds together.
        Assert.Equal((bullet.moveSpeed + extra) * 0.1f, bullet.Transform.LocalPosition.X - before, 2);
        Assert.True(b.World.RunUntil(() => bullet.isHitEnemy, 120));
        Assert.Equal(25f, Lost(enemy));
        Assert.True(bullet.animator!.GetCurrentState().IsName(brokenClip));
        var at = bullet.Transform.LocalPosition;
        b.World.Step();
        Assert.Equal(at, bullet.Transform.LocalPosition);
        b.World.RunFor(0.5);
        Assert.True(Gone(bullet));
    }

    // ------------------------------------------------------------------ the shipped templates

    [Theory]
    [InlineData("01", false, typeof(Bullet01), 1)]
    [InlineData("01", true, typeof(Bullet01), 1)]
    [InlineData("02", false, typeof(BulletController), 1)]
    [InlineData("02", true, typeof(BulletController), 1)]
    [InlineData("03", false, typeof(BulletController), 1)]
    [InlineData("03", true, typeof(Bullet03Upgrade), 1)]
    [InlineData("04", false, typeof(Bullet04), 3)]
    [InlineData("04", true, typeof(Bullet04), 3)]
    [InlineData("05", false, typeof(BulletController), 1)]
    [InlineData("05", true, typeof(BulletController), 1)]
    [InlineData("06", false, typeof(Bullet06), 1)]
    [InlineData("06", true, typeof(Bullet06), 1)]
    [InlineData("07", false, typeof(Bullet07), 1)]
    [InlineData("07", true, typeof(Bullet07), 1)]
    [InlineData("08", false, typeof(BulletController), 1)]
    [InlineData("08", true, typeof(BulletController), 1)]
    public void Every_unit_projectile_damages_the_enemy_in_front_of_it(string unitId, bool upgraded, Type kind, int hits)
    {
        using var b = Battle();
        // Close enough for the short-lived slashes and the thrust, which reaches 80 px.
        var enemy = Zombie(b, 2, 40);
        var bullet = Fire(b, "Bullets/Bullet_" + unitId + (upgraded ? "_Upgrade" : ""), 0, ShotY(b, 2), 10);
        // The exact type is compared, so a derived projectile on a template meant to carry the
        // base class fails here.
        Assert.Equal(kind, bullet.GetType());
        // Long enough for the upgraded 03, whose ray falls between 0.1 and 0.2 s, as well as for
        // those that have to fly to the enemy.
        b.World.RunFor(0.3);
        // Only the sling shot, unit 04, strikes more than once: three pieces of 10 make 30.
        Assert.Equal(10f * hits, Lost(enemy));
        Assert.DoesNotContain(b.Log.Lines, l => l.Level >= LogLevel.Warning && l.Message.Contains("Projectile", StringComparison.Ordinal));
    }
}
