using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Tests;

/// <summary>
/// A small battle: the persistent objects, a "Gameplay Root" (scaled 0.01, laid out in pixels) with the battle
/// controller, three lanes, the units and enemies roots and the left escape line. No wave controller, so only
/// the enemies a test spawns walk the field.
/// </summary>
internal sealed class EnemyTestBattle : IDisposable
{
    /// <summary>
    /// Battle pixels, like the other positions under the root. The trigger box there is 40 wide, so
    /// an enemy walking left meets its edge at about -586, before its own x reaches this value.
    /// </summary>
    public const float EscapeX = -606f;

    private readonly GameTestWorld game = new();

    /// <summary>
    /// The order matters: persistent objects first, then the root with its controllers, then one
    /// step before Master.Lane is used, and only then the lane count. The last step runs before a
    /// test asks for lane positions.
    /// </summary>
    public EnemyTestBattle(int lanes = 3)
    {
        GameBootstrap.SpawnPersistentObjects(World);
        // Kept in a variable because it is used twice: the lane controller needs the reference,
        // and the same object must also hang under the root. The cells are 92 high, so
        // neighbouring lane lines lie 92 pixels apart.
        var lanesRoot = new GameObject("UnitsPosition").At(-505, 200)
            .With(new UiGrid { Arrangement = GridArrangement.Vertical, CellWidth = 100, CellHeight = 92 });
        Root = World.Spawn(new GameObject(GameplayController.gameplayRootName).Scaled(0.01f)
            .With(new LaneController { unitsPositionRoot = lanesRoot }, new GameplayController())
            .Child(
                new GameObject("Camera").With(new Camera()),
                lanesRoot,
                new GameObject("Units"),
                new GameObject("Enemies"),
                new GameObject("Skills"),
                new GameObject("OutOfScreenLeft").At(EscapeX, 0).With(new BoxCollider2D { IsTrigger = true, Size = new Vector2(40, 980) }),
                new GameObject("OutOfScreenRight").At(770, 0)));
        World.Step();
        Master.Lane!.SetLane(lanes, 5);
        World.Step();
    }

    public World World => game.World;

    public MemoryLogSink Log => game.Log;

    public GameObject Root { get; }

    public GameplayController Gameplay => Master.Gameplay!;

    public LaneController Lane => Master.Lane!;

    /// <summary>The record every enemy of this kind spawns with from now on (the current level is 1: no growth).</summary>
    public EnemyData Record(string id) => Master.EnemyData!.GetEnemyDataByID(id)!;

    /// <summary>Local y (battle pixels) of a lane's line.</summary>
    public float LaneY(int lane) => Root.Transform.InverseTransformPoint(Lane.positionOfLane[lane].Position).Y;

    /// <summary>Spawns an enemy the way the wave controller does: feet on its lane line, registered in it.</summary>
    public EnemyController Spawn(string id, int lane, float x)
    {
        // Parts such as the renderer and the weapon can be read as soon as this returns, but no
        // step is taken here. Values that come from the record, such as the attack countdown, need
        // one World.Step first.
        var enemy = World.Instantiate(Master.GetEnemyTemplateByID(id)!, Gameplay.enemiesRoot!.Transform, null);
        enemy.Transform.LocalPosition = new Vector3(x, LaneY(lane), 0);
        var controller = enemy.GetComponent<EnemyController>()!;
        // The lane is stored in two places, on the enemy's status and in the lane controller's
        // list. Both must name the same lane, since tests find the enemy through either one.
        controller.status.CurrentLane = lane;
        Lane.SetCharacterAtLane(enemy, lane);
        return controller;
    }

    /// <summary>A stand-in defender: tagged "Unit", a body box like a unit's, recording the enemy weapons that touch it.</summary>
    public EnemyWeaponRecorder PlaceUnit(int lane, float x)
    {
        // The box is lifted by half its height, so it reaches from the lane line at the unit's
        // feet up to 110 pixels, and 30 pixels to each side.
        var unit = new GameObject("Unit") { Tag = "Unit" }.At(x, LaneY(lane))
            .With(new BoxCollider2D { Size = new Vector2(60, 110), Offset = new Vector2(0, 55), IsTrigger = true }, new EnemyWeaponRecorder());
        // Keeps the numbers given to At as local battle pixels. Preserving the world position
        // instead would divide them by the root's scale of 0.01, turning x = -30 into -3000.
        unit.Transform.SetParent(Gameplay.unitsRoot!.Transform, worldPositionStays: false);
        // Enemies choose targets by lane, so a unit that is only placed in the world is not
        // enough; it has to be registered in the lane as well.
        Lane.SetCharacterAtLane(unit, lane);
        return unit.GetComponent<EnemyWeaponRecorder>()!;
    }

    /// <summary>
    /// An empty object is enough, as coins are only counted by name and position. Tests that expect
    /// no coins register it too, so that a count of zero comes from the enemy and not from a
    /// missing template.
    /// </summary>
    public void RegisterGoldDrop() => World.Assets.RegisterTemplate("Prefabs/GoldDrop", () => new GameObject("GoldDrop"));

    public int Coins() => Root.SelfAndDescendants().Count(g => g.Name == "GoldDrop" && !g.IsDestroyed);

    public void Dispose() => game.Dispose();
}

/// <summary>Records every contact with an enemy weapon: when, which weapon, and the enemy it belongs to.</summary>
internal sealed class EnemyWeaponRecorder : Behaviour
{
    public List<(long Step, string Weapon, EnemyController? Enemy)> Hits { get; } = [];

    /// <summary>
    /// Fires when contact begins, not while it lasts, so a weapon that stays on against the unit
    /// adds one entry. Switching it off and on again for the next blow adds another.
    /// </summary>
    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.GameObject.CompareTag("WeaponEnemy"))
        {
            // The owner is looked up on the weapon's direct parent only. It is null when the
            // weapon has no parent or the parent carries no EnemyController.
            Hits.Add((World.Time.StepCount, other.GameObject.Name, other.Transform.Parent?.GameObject.GetComponent<EnemyController>()));
        }
    }
}

public class EnemyTests
{
    // ------------------------------------------------------------------ walking

    [Theory]
    [InlineData(100f, 1f, 0.6f)] // 0.6 world units per second of game time
    [InlineData(50f, 1f, 0.3f)]
    [InlineData(100f, 2f, 1.2f)] // at 2X a real second holds two game seconds
    public void Walks_left_by_move_speed_times_0_006_world_units_per_game_second(float moveSpeed, float timeScale, float perRealSecond)
    {
        using var b = new EnemyTestBattle();
        b.Record("01").MoveSpeed = moveSpeed;
        var enemy = b.Spawn("01", 2, 600);
        // Lets the enemy start and get into its stride at normal speed, so that the measured
        // stretch holds nothing but walking.
        b.World.Steps(10);
        b.World.Time.TimeScale = timeScale;
        var before = enemy.Transform.Position;
        // Sixty steps are one real second whatever the time scale. At speed 100 and scale 2 the
        // enemy covers 100 × 0.006 × 2 = 1.2 world units.
        b.World.Steps(60);
        var after = enemy.Transform.Position;
        Assert.Equal(perRealSecond, before.X - after.X, 3);
        Assert.Equal(before.Y, after.Y);
        Assert.True(enemy.action.Walk);
        Assert.True(enemy.animator!.GetCurrentState().IsName("Walk"));
    }

    [Fact]
    public void Draws_in_front_of_the_characters_above_it()
    {
        using var b = new EnemyTestBattle();
        var upper = b.Spawn("01", 1, 600);
        var lower = b.Spawn("01", 3, 600);
        b.World.Step();
        // A smaller y gives a larger order, so lower lanes are drawn later. For instance y = 100
        // gives -1090 and y = -84, two lanes further down, gives -906.
        Assert.Equal(-990 - (int)upper.Transform.LocalPosition.Y, upper.spriteRenderer!.SortingOrder);
        Assert.True(lower.spriteRenderer!.SortingOrder > upper.spriteRenderer.SortingOrder);
        Assert.Equal("Characters", lower.spriteRenderer.SortingLayer);
        Assert.StartsWith("Textures/Characters/Enemies/Enemy_01/Walk/", lower.spriteRenderer.Sprite!.Path, StringComparison.Ordinal);
    }

    // ------------------------------------------------------------------ reach and attack

    [Theory]
    [InlineData(-50f, true)] // 50 px ahead on the same line: inside range 55
    [InlineData(-60f, false)] // 60 px away
    [InlineData(0f, true)] // right at it
    [InlineData(20f, false)] // already passed: never a target
    public void Attacks_only_a_unit_at_or_left_of_it_within_range(float unitDx, bool attacks)
    {
        using var b = new EnemyTestBattle();
        // Standing still keeps the distance under test exact until the range check has run.
        b.Record("01").MoveSpeed = 0;
        var enemy = b.Spawn("01", 2, 0);
        b.PlaceUnit(2, unitDx);
        // Ten pixels ahead would be well within range, so in the cases that expect no attack this
        // unit would trigger one if lanes were mixed up.
        b.PlaceUnit(1, -10); // another lane does not count
        // The first attack check comes 0.2 s after the start, that is 12 steps; 0.25 s gets past
        // it without reaching the second.
        b.World.RunFor(0.25);
        Assert.Equal(attacks, enemy.status.IsCanAttack);
        Assert.Equal(attacks, enemy.isFirstAttack);
    }

    [Fact]
    public void Stops_at_the_unit_in_front_and_walks_on_when_it_is_gone()
    {
        using var b = new EnemyTestBattle();
        var enemy = b.Spawn("01", 2, 100);
        var unit = b.PlaceUnit(2, 0);
        Assert.True(b.World.RunUntil(() => enemy.status.IsCanAttack, 600));
        // The target is noticed by one check and the walk is stopped by another, so the enemy gets
        // time to settle before its resting place is noted.
        b.World.RunFor(1);
        var x = enemy.Transform.LocalPosition.X;
        b.World.RunFor(1);
        Assert.Equal(x, enemy.Transform.LocalPosition.X);
        Assert.InRange(x, 0, 55); // halts once the unit is within its range of 55 px
        // The unit leaves the lane list as well as the world, because the list is what the enemy
        // searches for something to attack.
        b.Lane.RemoveCharacterAtLane(2, unit.GameObject);
        GameObject.Destroy(unit.GameObject);
        b.World.RunFor(2);
        Assert.True(enemy.action.Walk);
        Assert.True(enemy.Transform.LocalPosition.X < x - 50);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_attack_rate_per_game_second_is_the_same_at_every_game_speed(float speed)
    {
        using var b = new EnemyTestBattle();
        var record = b.Record("01");
        record.MoveSpeed = 0;
        record.AttackSpeed = 30;
        var enemy = b.Spawn("01", 2, 0);
        b.PlaceUnit(2, -30);
        b.World.Time.TimeScale = speed;
        var starts = 0;
        var wasAttacking = false;
        // 10 game seconds: the first blow at once, then one every 3.2 s.
        for (var i = 0; i < (int)(60 * 10 / speed); i++)
        {
            b.World.Step();
            // Counts only the step on which the flag turns on; it stays set for many steps during
            // one blow.
            starts += enemy.action.Attack && !wasAttacking ? 1 : 0;
            wasAttacking = enemy.action.Attack;
        }
        // Blows fall at 0.2, 3.4, 6.6 and 9.8 game seconds; the next would come at 13.0, after the
        // end of the loop.
        Assert.Equal(4, starts);
    }

    [Fact]
    public void Attack_speed_30_strikes_at_once_then_every_3_2_seconds_with_the_weapon_on_from_0_3_s_to_0_5_s()
    {
        using var b = new EnemyTestBattle();
        var record = b.Record("01");
        record.MoveSpeed = 0;
        record.AttackSpeed = 30;
        var enemy = b.Spawn("01", 2, 0);
        var unit = b.PlaceUnit(2, -30);
        var attackStarts = new List<long>();
        var weaponOn = new List<long>();
        var wasAttacking = false;
        b.World.Step(); // start
        // Steps are counted from after the start step, which makes the first check fall on step
        // 12.
        var t0 = b.World.Time.StepCount;
        // 7 - 30 / 10 = 4.0. The countdown loses 0.25 per check while checks are only 0.2 s apart,
        // so it runs out after 16 checks or 3.2 s, not after 4 s.
        Assert.Equal(4.0f, enemy.timeToAttack, 4);
        for (var i = 0; i < 60 * 10; i++)
        {
            b.World.Step();
            var step = b.World.Time.StepCount - t0;
            if (enemy.action.Attack && !wasAttacking)
            {
                attackStarts.Add(step);
            }
            wasAttacking = enemy.action.Attack;
            if (enemy.weapon!.ActiveSelf)
            {
                weaponOn.Add(step);
            }
            // The second check: the first one, on step 12, struck the blow and left the countdown
            // full.
            if (step == 12 + 12)
            {
                // one check after the first blow: 4.0 - 15 × (1/60)
                Assert.Equal(3.75f, enemy.timeToAttack, 4);
            }
        }
        // First at the first check (0.2 s), then after 16 checks of 0.25 each: 3.2 s.
        Assert.Equal([12, 12 + 192, 12 + 384], attackStarts.Take(3));
        // The fourth blow starts on step 12 + 576 = 588. Its weapon would come on 18 steps later,
        // on step 606, after the loop has ended, which is why the windows and the hits are checked
        // for three blows only.
        Assert.Equal(4, attackStarts.Count);
        foreach (var start in attackStarts.Take(3))
        {
            // Looks one second past the start of the blow, far less than the 192 steps to the next
            // one, so two blows can't share a window.
            var window = weaponOn.Where(s => s > start && s <= start + 60).ToList();
            // 18 steps are 0.3 s. The weapon is then on for 12 steps, or 0.2 s, with the last one
            // at start + 29.
            Assert.Equal(start + 18, window.First());
            Assert.Equal(start + 18 + 11, window.Last());
            Assert.Equal(12, window.Count);
        }
        Assert.Equal(3, unit.Hits.Count(h => h.Weapon == "Weapon" && h.Enemy == enemy));
        // The recorder takes no health away. A unit reads the damage from the record of the enemy
        // that owns the weapon, so that path has to lead to the right number.
        Assert.Equal(20f, unit.Hits[0].Enemy!.data!.Damage); // what the unit charges itself
    }

    [Fact]
    public void An_attack_ends_in_idle_when_its_clip_has_played()
    {
        using var b = new EnemyTestBattle();
        b.Record("01").MoveSpeed = 0;
        var enemy = b.Spawn("01", 2, 0);
        b.PlaceUnit(2, -30);
        b.World.RunFor(0.25);
        Assert.True(enemy.status.IsAttacking);
        Assert.True(enemy.animator!.GetCurrentState().IsName("Attack"));
        b.World.RunFor(1);
        Assert.False(enemy.status.IsAttacking);
        Assert.True(enemy.action.Idle);
        Assert.True(enemy.animator.GetCurrentState().IsName("Idle"));
    }

    /// <summary>
    /// The minimum of 0.2 replaces only results that are zero or less. Speed 69 gives 7 - 6.9 = 0.1
    /// and keeps it, although that is shorter than the minimum, so clamping every result to 0.2
    /// would fail here.
    /// </summary>
    [Theory]
    [InlineData(30f, 4.0f)]
    [InlineData(69f, 0.1f)]
    [InlineData(70f, 0.2f)] // not above 0: the minimum
    [InlineData(100f, 0.2f)]
    public void The_countdown_is_7_minus_a_tenth_of_the_attack_speed(float attackSpeed, float countdown)
    {
        using var b = new EnemyTestBattle();
        b.Record("01").AttackSpeed = attackSpeed;
        var enemy = b.Spawn("01", 2, 600);
        b.World.Step();
        Assert.Equal(countdown, enemy.timeToAttack, 4);
    }

    // ------------------------------------------------------------------ damage

    [Theory]
    [InlineData(false, 10f, 0)]
    [InlineData(true, 20f, 1)] // a critical projectile of damage 10 removes 20
    public void A_critical_hit_doubles_the_damage_and_shows_the_marker(bool isCrit, float lost, int markers)
    {
        using var b = new EnemyTestBattle();
        var enemy = b.Spawn("01", 2, 600);
        // The first step gives the enemy its health from the record; a hit before it would not
        // count against the full 100.
        b.World.Step();
        enemy.GetHit(10, isCrit);
        Assert.Equal(100f - lost, enemy.status.CurrentHealth);
        Assert.Equal(markers, enemy.GameObject.SelfAndDescendants().Count(g => g.Name == "Critical" && !g.IsDestroyed));
        // The marker removes itself, so a second later none may be left, whether or not one was
        // shown.
        b.World.RunFor(1);
        Assert.Equal(0, enemy.GameObject.SelfAndDescendants().Count(g => g.Name == "Critical" && !g.IsDestroyed));
    }

    [Fact]
    public void The_health_bar_drains_to_the_health_left_and_shows_only_below_full()
    {
        using var b = new EnemyTestBattle();
        var enemy = b.Spawn("01", 2, 600);
        b.World.RunFor(0.5);
        Assert.False(enemy.healthBar!.GameObject.ActiveSelf);
        enemy.GetHit(60, false);
        b.World.Steps(2);
        Assert.True(enemy.healthBar.GameObject.ActiveSelf);
        // Down by one frame's duration per check; the check waits 0.02 s, which is two steps at 60 Hz.
        Assert.Equal(1f - 1f / 60f, enemy.healthBar.Value, 4);
        b.World.RunFor(0.5);
        // 2 + 30 steps since the hit make 16 checks of two steps, each taking 1/60 off the bar.
        Assert.Equal(1f - 16f / 60f, enemy.healthBar.Value, 4);
        b.World.RunFor(1);
        // Losing 0.6 takes 36 checks or 72 steps. By now 92 have passed, so the value also shows
        // that the bar stops at the health left and doesn't run on.
        Assert.Equal(0.4f, enemy.healthBar.Value, 4);
    }

    [Fact]
    public void The_battle_camera_draws_the_bar_only_once_hurt_and_the_ice_over_the_body()
    {
        using var b = new EnemyTestBattle();
        var enemy = b.Spawn("01", 2, 300);
        b.World.RunFor(0.5);
        var list = new DrawList();
        var quads = new List<(string? Path, Vector2 Centre)>();
        // One entry per drawn quad: the sprite whose region of its atlas page the quad shows.
        List<string?> Drawn()
        {
            RenderSystem.Build(b.World, list, new ApproximateTextMeasurer());
            quads = QuadSprites(b.World, list);
            return [.. quads.Select(q => q.Path)];
        }
        Vector2 Centre(int quad) => quads[quad].Centre;
        const string bar = "Textures/UI/Gameplay/enemy_health_bar_fill", ice = "Textures/Effects/ice_overlay_enemy", shadow = "Textures/Effects/shadow";
        var before = Drawn();
        Assert.DoesNotContain(bar, before);
        Assert.DoesNotContain(ice, before);
        Assert.Contains(shadow, before);
        enemy.GetHit(30, false);
        enemy.GetFreeze(2);
        b.World.RunFor(0.5);
        var after = Drawn();
        // Matched by folder rather than by full path, because the frame on show depends on the
        // clip and the moment.
        var body = after.FindIndex(p => p is not null && p.StartsWith("Textures/Characters/Enemies/Enemy_01/", StringComparison.Ordinal));
        // A missing body would give -1, and the tests for things drawn after it would then pass
        // for any index, so its presence is checked first.
        Assert.True(body >= 0);
        Assert.True(after.IndexOf(shadow) < body);
        Assert.True(after.IndexOf(ice) > body);
        Assert.True(after.IndexOf(bar) > body);
        // The bar floats over the head, the ice covers the body.
        var bodyAt = Centre(body);
        // Screen y grows downwards, so a bar above the body has the smaller y: 40 to 120 pixels
        // less than the body's centre.
        Assert.InRange(Centre(after.IndexOf(bar)).Y, bodyAt.Y - 120, bodyAt.Y - 40);
        Assert.InRange(Centre(after.IndexOf(bar)).X, bodyAt.X - 20, bodyAt.X + 20);
        Assert.InRange(Vector2.Distance(Centre(after.IndexOf(ice)), bodyAt), 0, 40);
    }

    // ------------------------------------------------------------------ freeze

    [Fact]
    public void A_frozen_enemy_neither_walks_nor_attacks_and_thaws_after_its_time()
    {
        using var b = new EnemyTestBattle();
        // 60 pixels from the unit is just outside the range of 55. Left alone, the enemy would
        // soon step closer and strike, so staying put and causing no hits is the work of the
        // freeze.
        var enemy = b.Spawn("01", 2, 60);
        var unit = b.PlaceUnit(2, 0);
        b.World.Step();
        // Comes after the start step but ahead of the first attack check at 0.2 s, so no blow is
        // under way yet.
        enemy.GetFreeze(2);
        Assert.True(enemy.status.IsFreezing);
        Assert.True(enemy.freezeEffect!.GameObject.ActiveSelf);
        Assert.Equal(0f, enemy.freezeEffect.FillAmount);
        var x = enemy.Transform.Position.X;
        b.World.RunFor(1.9);
        Assert.Equal(x, enemy.Transform.Position.X);
        Assert.Empty(unit.Hits);
        Assert.Equal(0f, enemy.animator!.Speed);
        // The ice grows from empty to full within the freeze time, and is complete shortly before
        // the thaw at 2 s.
        Assert.Equal(1f, enemy.freezeEffect.FillAmount);
        b.World.RunFor(0.2);
        Assert.False(enemy.status.IsFreezing);
        Assert.False(enemy.freezeEffect.GameObject.ActiveSelf);
        Assert.Equal(1f, enemy.animator.Speed);
        b.World.RunFor(1);
        Assert.True(enemy.Transform.Position.X < x);
        Assert.NotEmpty(unit.Hits);
    }

    [Fact]
    public void Freezing_a_frozen_enemy_again_restarts_its_freeze_time()
    {
        using var b = new EnemyTestBattle();
        var enemy = b.Spawn("01", 2, 600);
        b.World.Step();
        enemy.GetFreeze(2);
        b.World.RunFor(1.5);
        enemy.GetFreeze(2);
        b.World.RunFor(1.0); // 2.5 s after the first freeze: its end no longer applies
        Assert.True(enemy.status.IsFreezing);
        Assert.True(enemy.freezeEffect!.GameObject.ActiveSelf);
        // The second freeze ends at 1.5 + 2 = 3.5 s; this reaches 3.6 s.
        b.World.RunFor(1.1);
        Assert.False(enemy.status.IsFreezing);
    }

    [Fact]
    public void The_freeze_immune_kind_keeps_walking_and_shows_its_marker_for_2_seconds()
    {
        using var b = new EnemyTestBattle();
        var enemy = b.Spawn("03", 2, 600);
        var marker = Master.GetChildByName(enemy.GameObject, "CanNotEffectSkill2")!;
        b.World.Step();
        Assert.False(marker.ActiveSelf);
        var x = enemy.Transform.Position.X;
        // The freeze asks for 3 s but the marker is up for 2 s, so its time doesn't follow the
        // argument.
        enemy.GetFreeze(3);
        Assert.False(enemy.status.IsFreezing);
        Assert.True(marker.ActiveSelf);
        Assert.False(enemy.freezeEffect!.GameObject.ActiveSelf);
        b.World.RunFor(1.9);
        Assert.True(marker.ActiveSelf);
        Assert.True(enemy.Transform.Position.X < x - 0.5f);
        b.World.RunFor(0.2);
        Assert.False(marker.ActiveSelf);
    }

    // ------------------------------------------------------------------ death and escape

    [Theory]
    [InlineData("0", 0)]
    [InlineData("1", 1)]
    [InlineData("3", 3)]
    public void A_dead_enemy_drops_its_coins_and_leaves_its_lane_once(string coinDrop, int coins)
    {
        using var b = new EnemyTestBattle();
        b.RegisterGoldDrop();
        b.Record("01").CoinDrop = coinDrop;
        var enemy = b.Spawn("01", 2, 600);
        b.World.Step();
        // Progress is static data that may already hold a value, so the kill is measured as a
        // difference from here.
        var kills = QuestDataController.GetCurrentProgressValue("01");
        // More than the 100 health of this kind. The hit only lowers the health; the periodic
        // health check is what notices it and starts the death.
        enemy.GetHit(150, false);
        b.World.RunFor(0.25); // the health check runs from 0.2 s on
        Assert.True(enemy.stopAllAction);
        Assert.True(enemy.action.Dead);
        Assert.Null(enemy.GetComponent<BoxCollider2D>());
        Assert.DoesNotContain(enemy.GameObject, b.Lane.GetCharactersInLane(2));
        Assert.Equal(coins, b.Coins());
        Assert.Equal(kills + 1, QuestDataController.GetCurrentProgressValue("01"));
        Assert.All(b.Root.SelfAndDescendants().Where(g => g.Name == "GoldDrop"),
            c => Assert.Equal(enemy.Transform.Position.X, c.Transform.Position.X, 3));
        // Damage after death changes nothing.
        enemy.GetHit(50, true);
        // Both ways into death are tried again, by damage and by a direct call. A second run would
        // show up as extra coins or a second kill.
        enemy.Dead();
        b.World.RunFor(0.3);
        Assert.Equal(coins, b.Coins());
        Assert.Equal(kills + 1, QuestDataController.GetCurrentProgressValue("01"));
        // The death clip plays (0.8 s), the body fades in 1 s and goes.
        Assert.False(enemy.GameObject.IsDestroyed);
        // Clip and fade take 0.8 + 1 = 1.8 s. The death began within the first 0.25 s, and 0.3 +
        // 1.5 s have passed since, which is just enough.
        b.World.RunFor(1.5);
        Assert.True(enemy.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_coin_drop_of_2_or_3_drops_either_count()
    {
        using var b = new EnemyTestBattle();
        b.RegisterGoldDrop();
        b.Record("01").CoinDrop = "2,3";
        var seen = new HashSet<int>();
        // The count is drawn at random. If both are equally likely, the chance that 40 deaths miss
        // one of them is 2 in 2^40.
        for (var i = 0; i < 40; i++)
        {
            var enemy = b.Spawn("01", 1 + i % 3, 600);
            b.World.Step();
            // Coins of earlier deaths stay on the field, so only the increase belongs to this one.
            // Dead drops its coins before it returns; no step is needed in between.
            var before = b.Coins();
            enemy.Dead();
            seen.Add(b.Coins() - before);
        }
        // Also fails if a count other than 2 or 3 ever turns up.
        Assert.Equal([2, 3], seen.Order());
    }

    [Fact]
    public void A_coin_drop_that_is_not_a_number_is_reported_and_drops_nothing()
    {
        using var b = new EnemyTestBattle();
        b.RegisterGoldDrop();
        b.Record("01").CoinDrop = "two";
        var enemy = b.Spawn("01", 2, 600);
        b.World.Step();
        // The unreadable value must not throw out of Dead, as the rest of the death still has to
        // happen; the dead state is checked below for that reason.
        enemy.Dead();
        Assert.Equal(0, b.Coins());
        Assert.True(b.Log.Contains(LogLevel.Error, "coin drop 'two'"));
        Assert.True(enemy.action.Dead);
    }

    [Fact]
    public void Without_a_coin_template_a_death_drops_nothing_and_goes_on()
    {
        using var b = new EnemyTestBattle();
        b.World.Assets.RemoveTemplate("Prefabs/GoldDrop"); // the shipped game has coins; this world has none
        var enemy = b.Spawn("01", 2, 600);
        b.World.Step();
        enemy.Dead();
        b.World.RunFor(2);
        Assert.Equal(0, b.Coins());
        Assert.True(enemy.GameObject.IsDestroyed);
    }

    [Fact]
    public void Reaching_the_left_edge_loses_the_battle_at_once_and_grants_nothing()
    {
        using var b = new EnemyTestBattle();
        b.RegisterGoldDrop();
        // 300 × 0.006 = 1.8 world units or 180 pixels per second, so the 100 pixels to the escape
        // line take about 34 steps of the 120 allowed.
        b.Record("01").MoveSpeed = 300;
        var kills = QuestDataController.GetCurrentProgressValue("01");
        Assert.True(Master.isGameStart);
        var enemy = b.Spawn("01", 2, EnemyTestBattle.EscapeX + 100);
        Assert.True(b.World.RunUntil(() => enemy.GameObject.IsDestroyed, 120));
        Assert.Equal(1, b.Gameplay.zombiesEscaped);
        // True for a lost battle too: the flag says that the level is over, not that it was won.
        Assert.True(Master.isLevelComplete);
        Assert.False(Master.isGameStart);
        Assert.DoesNotContain(enemy.GameObject, b.Lane.GetCharactersInLane(2));
        Assert.Equal(0, b.Coins());
        Assert.Equal(kills, QuestDataController.GetCurrentProgressValue("01"));
    }

    [Fact]
    public void A_newly_met_kind_is_recorded_2_5_seconds_after_it_appears()
    {
        using var b = new EnemyTestBattle();
        b.Spawn("02", 2, 600);
        b.World.RunFor(2.4);
        Assert.False(Master.EnemyData!.IsEnemyUnlock("02"));
        b.World.RunFor(0.2);
        Assert.True(Master.EnemyData!.IsEnemyUnlock("02"));
    }

    [Fact]
    public void An_enemy_without_a_record_is_reported_and_leaves_without_effects()
    {
        using var b = new EnemyTestBattle();
        b.RegisterGoldDrop();
        var enemy = b.Spawn("01", 2, 600);
        // Changed after spawning, because the template is found by a valid id, and before the
        // first step, because that is when the record is looked up.
        enemy.enemyID = "88";
        b.World.Step();
        Assert.True(enemy.GameObject.IsDestroyed);
        Assert.Empty(b.Lane.GetCharactersInLane(2));
        Assert.Equal(0, b.Coins());
        Assert.True(b.Log.Contains(LogLevel.Error, "no enemy record for id '88'"));
    }

    // ------------------------------------------------------------------ variants

    [Fact]
    public void The_rock_thrower_hits_a_unit_far_ahead_with_a_volley_that_slides_left()
    {
        using var b = new EnemyTestBattle();
        b.Record("05").MoveSpeed = 0;
        // The unit stands 200 pixels away, so this range lets the thrower attack from where it is.
        b.Record("05").Range = 280;
        var thrower = (Enemy05)b.Spawn("05", 2, 200);
        var unit = b.PlaceUnit(2, 0);
        var collider = thrower.weaponCollier!;
        var start = collider.Transform.LocalPosition;
        var farthest = start.X;
        var hitStep = -1L;
        b.World.Step();
        // The throw at 0.5 s, six frames of 0.045 s (three steps each) and 0.2 s more: over before 1.5 s.
        for (var i = 0; i < 90; i++)
        {
            b.World.Step();
            if (collider.ActiveSelf)
            {
                // The rocks travel left, so the smallest x is the farthest point. It has to be
                // noted along the way because the collider returns to its start afterwards.
                farthest = Math.Min(farthest, collider.Transform.LocalPosition.X);
                Assert.True(thrower.weapon!.ActiveSelf);
            }
            if (hitStep < 0 && unit.Hits.Count > 0)
            {
                // Keeps the first contact only. A hit before the throw would mean the collider was
                // already on during the wind-up.
                hitStep = i;
            }
        }
        // One volley means one charge of damage, even though the collider moves through the unit
        // over several frames.
        Assert.Single(unit.Hits);
        Assert.Equal(Enemy05.rockColliderName, unit.Hits[0].Weapon);
        Assert.Same(thrower, unit.Hits[0].Enemy);
        Assert.InRange(hitStep, 12 + 18, 90); // after the throw, 0.3 s into the attack
        Assert.True(farthest < start.X - 150);
        // The volley is over: back at its start and switched off.
        Assert.False(collider.ActiveSelf);
        Assert.False(thrower.weapon!.ActiveSelf);
        Assert.Equal(start, collider.Transform.LocalPosition);
        Assert.False(thrower.status.IsAttacking);
    }

    [Fact]
    public void The_bomber_blows_itself_up_beside_the_unit_and_its_blast_stays_on_through_its_death()
    {
        using var b = new EnemyTestBattle();
        b.RegisterGoldDrop();
        var bomber = b.Spawn("06", 2, 60);
        var unit = b.PlaceUnit(2, 0);
        Assert.True(b.World.RunUntil(() => bomber.action.Attack, 300));
        Assert.Equal(0.7f, bomber.animator!.Speed);
        // For this kind the attack itself leads to death; nobody damages it here.
        Assert.True(b.World.RunUntil(() => bomber.stopAllAction, 120));
        Assert.True(bomber.weapon!.ActiveSelf);
        Assert.True(bomber.action.Dead);
        Assert.DoesNotContain(bomber.GameObject, b.Lane.GetCharactersInLane(2));
        // The contact is reported by the step after the weapon has come on, so the hit can't be
        // checked any earlier.
        b.World.Step();
        Assert.Contains(unit.Hits, h => h.Weapon == "Weapon" && h.Enemy == bomber);
        b.World.RunFor(0.6);
        Assert.True(bomber.weapon.ActiveSelf);
        Assert.True(b.World.RunUntil(() => !bomber.weapon.ActiveSelf, 60));
        b.World.RunFor(1.1);
        Assert.True(bomber.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_bloater_bursts_after_its_death_and_hurts_the_unit_beside_it()
    {
        using var b = new EnemyTestBattle();
        b.Record("07").MoveSpeed = 0;
        var bloater = (Enemy07)b.Spawn("07", 2, 0);
        // A unit 80 pixels to the right is never a target for a blow, so a recorded hit can only
        // come from the burst.
        var unit = b.PlaceUnit(2, 80); // behind it: no blow, but next to the burst
        b.World.Step();
        bloater.Dead();
        Assert.True(bloater.general!.ActiveSelf); // the accessory stays with the body
        b.World.RunFor(0.9); // the death clip
        // Death alone doesn't set off the burst. It follows the fuse, which starts once the death
        // clip is over.
        Assert.False(bloater.explosion!.ActiveSelf);
        Assert.Empty(unit.Hits);
        b.World.RunFor(0.8); // the fuse
        Assert.True(bloater.explosion.ActiveSelf);
        // The body's picture is hidden at the burst, while the enemy object lives on a little
        // longer to carry the explosion.
        Assert.False(bloater.spriteRenderer!.GameObject.ActiveSelf);
        Assert.Contains(unit.Hits, h => h.Weapon == "Explosion" && h.Enemy == bloater);
        Assert.True(b.World.RunUntil(() => bloater.GameObject.IsDestroyed, 60));
    }

    [Fact]
    public void The_bloaters_fuse_belongs_to_the_battle_and_does_nothing_once_it_is_gone()
    {
        using var b = new EnemyTestBattle();
        var bloater = (Enemy07)b.Spawn("07", 2, 0);
        b.World.Step();
        bloater.Dead();
        b.World.RunFor(0.9);
        // Destroys just the controller component. The root and the bloater remain, so it can be
        // seen that the fuse stopped with the component that ran it.
        GameObject.Destroy(b.Gameplay); // the battle ends while the fuse ticks
        b.World.RunFor(2);
        Assert.False(bloater.explosion!.ActiveSelf);
        Assert.True(bloater.spriteRenderer!.GameObject.ActiveSelf);
        GameObject.Destroy(b.Root);
        b.World.RunFor(1);
        // Tearing down the rest must not wake anything that still refers to destroyed objects;
        // such a call would be logged as an error.
        Assert.DoesNotContain(b.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_jammer_stops_at_its_post_and_blocks_placement_until_frozen_or_killed()
    {
        using var b = new EnemyTestBattle();
        var post = b.Lane.JammerPostX(2);
        var jammer = b.Spawn("09", 2, post + 70);
        Assert.True(b.World.RunUntil(() => b.Gameplay.isBlockUnitSelectByEnemy, 300));
        // The post is tested at intervals, so the jammer may walk a few pixels past it before it
        // switches its device on.
        Assert.InRange(jammer.Transform.LocalPosition.X, post - 11, post);
        Assert.True(jammer.weapon!.ActiveSelf);
        // The device uses the weapon object, but running it doesn't count as an attack.
        Assert.False(jammer.status.IsAttacking);
        b.World.RunFor(0.25); // the walk check that follows makes it stand
        Assert.True(jammer.action.Idle);
        var x = jammer.Transform.LocalPosition.X;
        b.World.RunFor(2);
        Assert.Equal(x, jammer.Transform.LocalPosition.X, 3);
        var wave = jammer.weapon.GetComponent<SpriteRenderer>()!.Sprite;
        b.World.RunFor(0.05);
        Assert.NotSame(wave, jammer.weapon.GetComponent<SpriteRenderer>()!.Sprite); // the device's waves loop

        jammer.GetFreeze(1);
        // The freeze doesn't lift the block by itself; the jammer's next check does, hence the
        // wait of more than 0.2 s.
        b.World.RunFor(0.25);
        Assert.False(b.Gameplay.isBlockUnitSelectByEnemy);
        Assert.False(jammer.weapon.ActiveSelf);
        b.World.RunFor(1);
        Assert.True(b.Gameplay.isBlockUnitSelectByEnemy);

        jammer.Dead();
        Assert.False(b.Gameplay.isBlockUnitSelectByEnemy);
        // Gives later checks time to run: none of them may set the block again for a dead jammer.
        b.World.RunFor(1);
        Assert.False(b.Gameplay.isBlockUnitSelectByEnemy);
    }

    [Fact]
    public void Two_jammers_block_placement_until_the_last_of_them_stops()
    {
        using var b = new EnemyTestBattle();
        // Ten pixels past its post, so the first check already finds it in place.
        var first = b.Spawn("09", 1, b.Lane.JammerPostX(1) - 10);
        var second = b.Spawn("09", 3, b.Lane.JammerPostX(3) - 10);
        b.World.RunFor(0.5);
        Assert.True(b.Gameplay.isBlockUnitSelectByEnemy);
        Assert.Equal(2, SignalJammers.Count);
        first.Dead();
        // The block is shared by the jammers, so one that stops may only take itself off the
        // count, not clear the flag for the others.
        Assert.True(b.Gameplay.isBlockUnitSelectByEnemy);
        b.World.RunFor(0.5);
        Assert.True(b.Gameplay.isBlockUnitSelectByEnemy);
        second.GetFreeze(1);
        b.World.RunFor(0.25);
        Assert.False(b.Gameplay.isBlockUnitSelectByEnemy);
        b.World.RunFor(1);
        Assert.True(b.Gameplay.isBlockUnitSelectByEnemy);
        // Dead isn't called on this path, so the jammer has to be taken off the count by the
        // destruction of its object.
        GameObject.Destroy(second.GameObject); // gone without dying (an escape, the end of the scene)
        b.World.Step();
        Assert.False(b.Gameplay.isBlockUnitSelectByEnemy);
        Assert.Equal(0, SignalJammers.Count);
    }

    [Fact]
    public void A_jammer_not_yet_at_its_post_does_not_lift_the_block_of_one_that_is()
    {
        using var b = new EnemyTestBattle();
        b.Record("09").MoveSpeed = 0;
        var posted = b.Spawn("09", 1, b.Lane.JammerPostX(1) - 10);
        var coming = b.Spawn("09", 3, b.Lane.JammerPostX(3) + 200); // checked after the posted one, every time
        // Looks after every single step, because a jammer still on its way could clear the flag
        // for a moment and the posted one set it again. The first step is the start and the check
        // follows 12 steps later, so the block is on from i = 12.
        for (var i = 0; i < 60; i++)
        {
            b.World.Step();
            Assert.Equal(i >= 12, b.Gameplay.isBlockUnitSelectByEnemy);
        }
        Assert.False(coming.weapon!.ActiveSelf);
        posted.Dead();
        b.World.RunFor(0.5);
        Assert.False(b.Gameplay.isBlockUnitSelectByEnemy);
    }

    [Fact]
    public void The_jammer_does_not_block_before_its_post()
    {
        using var b = new EnemyTestBattle();
        b.Record("09").MoveSpeed = 0;
        var jammer = b.Spawn("09", 2, 600);
        b.World.RunFor(1);
        Assert.False(b.Gameplay.isBlockUnitSelectByEnemy);
        Assert.False(jammer.weapon!.ActiveSelf);
    }

    [Theory]
    [InlineData("01")]
    [InlineData("02")]
    [InlineData("03")]
    [InlineData("04")]
    [InlineData("05")]
    [InlineData("06")]
    [InlineData("07")]
    [InlineData("09")]
    public void Every_enemy_template_has_the_parts_the_enemy_looks_up(string id)
    {
        // No step is taken before the parts are checked, so they must already be there when the
        // template has been instantiated.
        using var b = new EnemyTestBattle();
        var enemy = b.Spawn(id, 2, 600);
        Assert.Equal("Enemy_" + id, enemy.Name);
        Assert.Equal("Enemy", enemy.Tag);
        Assert.Equal(id, enemy.enemyID);
        Assert.NotNull(enemy.GetComponent<BoxCollider2D>());
        Assert.NotNull(enemy.spriteRenderer);
        Assert.Equal(1f, enemy.spriteRenderer!.PixelsPerUnit);
        Assert.NotNull(enemy.healthBar);
        Assert.NotNull(enemy.freezeEffect);
        Assert.NotNull(enemy.weapon);
        Assert.NotNull(enemy.critical);
        Assert.Equal("General", enemy.general!.Name);
        foreach (var state in new[] { "Idle", "Walk", "Attack", "Dead" })
        {
            // Single throws when the clip is missing and also when two clips share the name.
            Assert.NotEmpty(enemy.animator!.Clips.Single(c => c.Name == state).Frames);
        }
        b.World.RunFor(0.5);
        Assert.True(enemy.action.Walk || enemy.action.Idle);
        Assert.DoesNotContain(b.Log.Lines, l => l.Level != LogLevel.Info && l.Message.Contains("Enemy", StringComparison.Ordinal));
    }

    /// <summary>Each quad of a draw list as the sprite it shows (matched by page and region) and its screen centre.</summary>
    internal static List<(string? Path, Vector2 Centre)> QuadSprites(World world, DrawList list)
    {
        // Several sprites share one atlas page, so the texture alone doesn't tell which one a quad
        // shows.
        var byPage = world.Assets.AtlasSprites.Values.ToLookup(s => s.Texture);
        var result = new List<(string?, Vector2)>();
        foreach (var item in list.Items.Where(i => i.Kind == DrawItemKind.Mesh))
        {
            // Six indices, two triangles, make one quad. The bound leaves out an incomplete group
            // at the end.
            for (var q = item.IndexStart; q + 6 <= item.IndexStart + item.IndexCount; q += 6)
            {
                var corners = Enumerable.Range(q, 6).Select(k => list.Vertices[list.Indices[k]]).ToList();
                // Two corners are counted twice, but they are diagonal opposites, so the average
                // is still the centre: x values 0, 10, 10, 0, 10, 0 give 5.
                var centre = new Vector2(corners.Average(c => c.Position.X), corners.Average(c => c.Position.Y));
                string? path = item.Texture?.Path;
                if (item.Texture is { } page && byPage.Contains(page))
                {
                    // A flipped quad reads its region backwards: compare the uv extent, not its direction.
                    var u = corners.Average(c => c.Uv.X) * page.Width;
                    // The average uv times the page size is the centre of the region in page
                    // pixels. On a page 1024 wide, u from 0.25 to 0.375 averages 0.3125, which is
                    // pixel 320.
                    var v = corners.Average(c => c.Uv.Y) * page.Height;
                    // The sprite whose rectangle strictly contains that centre wins. With none
                    // found, the quad goes by the page's own path.
                    path = byPage[page].FirstOrDefault(s => u > s.Rect.X && u < s.Rect.XMax && v > s.Rect.Y && v < s.Rect.YMax)?.Path ?? page.Path;
                }
                result.Add((path, centre));
            }
        }
        return result;
    }
}

/// <summary>
/// Starts the game the way a launch into the battle does, with its own waves and lanes, to show
/// that enemies also work outside the small test field.
/// </summary>
public class EnemyBattleSceneTests
{
    [Fact]
    public void In_the_battle_scene_the_first_wave_walks_in_on_its_lanes_and_an_undefended_field_is_lost()
    {
        using var f = new GameTestWorld();
        Assert.True(GameBootstrap.Start(f.World, new LaunchOptions(SceneFlow.Play, 1)));
        var enemies = Master.Gameplay!.enemiesRoot!;
        // Waits for the wave controller to spawn something, for at most 3600 steps, a minute at 60
        // steps per second.
        Assert.True(f.World.RunUntil(() => enemies.Transform.ChildCount > 0, 60 * 60));
        var enemy = enemies.Transform.GetChild(0).GameObject.GetComponent<EnemyController>()!;
        var lane = enemy.status.CurrentLane;
        Assert.Contains(enemy.GameObject, Master.Lane!.GetCharactersInLane(lane));
        f.World.RunFor(1);
        Assert.True(enemy.action.Walk);
        Assert.True(enemy.Transform.LocalPosition.X < Master.Gameplay!.outOfScreenPos[2]!.LocalPosition.X);
        // Nobody defends: the first enemy through the palisade ends the battle.
        Assert.True(f.World.RunUntil(() => Master.isLevelComplete, 60 * 120));
        // At least one, because more enemies may get through before the run is stopped.
        Assert.True(Master.Gameplay!.zombiesEscaped >= 1);
        Assert.DoesNotContain(f.Log.Lines, l => l.Level != LogLevel.Info && l.Message.Contains("Enemy", StringComparison.Ordinal));
    }
}
