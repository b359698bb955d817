/*
 * Checks gold coins from their first hop to the tap that turns them into gold, then the rewards of
 * a won level, and last the component that slides, glides, spins, pulses or removes its object.
 * The tests build a small world, advance it by steps or seconds, and compare positions, balances,
 * timer counts or log lines with values worked out beforehand. Much of the state is reached
 * through the static Master, so each test disposes its fixture when it ends.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;

namespace Palisade.Game.Tests;

/// <summary>
/// The small battle of the enemy tests with the touch input, and (when asked) the battle HUD under a "UI Root"
/// on the UI layer with its own camera. Gold does not trickle, so every change is a coin's.
/// </summary>
internal sealed class CoinBattle : IDisposable
{
    public CoinBattle(bool withHud)
    {
        Battle = new EnemyTestBattle();
        World.Instantiate(Master.GetTemplateByPath("Core/Touch")!, null, null);
        if (withHud)
        {
            // The layer is set on the finished tree, so the camera and the HUD objects share it,
            // and the mask 1 << UiLayer makes this camera draw that layer alone. The root scale of
            // 0.01 turns 100 local pixels into one world unit.
            World.Spawn(Layers.SetLayerRecursively(new GameObject(UIController.UiRootName).Scaled(0.01f)
                .With(new UiPanel { Depth = 10 }, new UIControllerGameplay())
                .Child(new GameObject("Camera").With(new Camera { Depth = PlayScene.UiCameraDepth, CullingMask = 1 << PlayScene.UiLayer }))
                .Child([.. HudTemplates.HudObjects()]), PlayScene.UiLayer));
        }
        World.Step();
        Master.isGameStart = false;
    }

    public EnemyTestBattle Battle { get; }

    public World World => Battle.World;

    public int Gold => Master.Gameplay!.gold;

    /// <summary>A coin from the shipped template, made the way a dying enemy makes it.</summary>
    public GoldDrop Drop(float x = 100, float y = -50)
    {
        var at = Battle.Root.Transform.TransformPoint(new Vector3(x, y, 0));
        return World.Instantiate(Master.GetTemplateByPath(EnemyController.goldDropTemplatePath)!, Battle.Root.Transform, at).GetComponent<GoldDrop>()!;
    }

    /// <summary>A finger down and up on the coin where it is now drawn.</summary>
    public void Tap(GoldDrop coin)
    {
        // The coin moves to the UI layer once a HUD takes it over, so the camera is chosen anew at
        // each tap. Projecting through a camera that does not draw the coin could put the finger
        // beside it.
        var camera = coin.GameObject.Layer == PlayScene.UiLayer && Master.UIGameplay?.camera is { } hud ? hud : Master.Gameplay!.camera!;
        var screen = camera.WorldToScreenPoint(coin.Transform.Position);
        // Press and release fall in separate steps so that the game sees a finger down and then a
        // finger up; one tap therefore costs two steps of game time.
        World.Input.PointerPressed(screen);
        World.Step();
        World.Input.PointerReleased(screen);
        World.Step();
    }

    public void Dispose() => Battle.Dispose();
}

public class GoldDropTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)] // the hop does not grow with the game speed
    public void A_new_coin_is_kicked_sideways_by_one_of_six_values_and_up_by_60_to_69(float timeScale)
    {
        using var f = new CoinBattle(withHud: false);
        f.World.Time.TimeScale = timeScale;
        var coins = Enumerable.Range(0, 60).Select(_ => f.Drop()).ToList();
        f.World.Step();
        var dt = f.World.Time.DeltaTime;
        // After one step the vertical speed holds the kick and one step of gravity, so the gravity
        // share is taken off before the kick is read back.
        var gravity = f.World.Physics.Gravity.Y * BulletTemplates.CoinGravityScale;
        var kicks = coins.Select(c =>
        {
            var v = c.rgBody2d!.Velocity;
            // A kick of k gives a speed of k times the fixed step, so dividing by that step
            // returns k; rounding removes float noise before the comparison with whole numbers.
            return ((int)MathF.Round(v.X / TimeState.FixedStep), (int)MathF.Round((v.Y - gravity * dt) / TimeState.FixedStep));
        }).ToList();
        Assert.All(kicks, k => Assert.Contains(k.Item1, GoldDrop.kickValues));
        Assert.All(kicks, k => Assert.InRange(k.Item2, 60, 69));
        // The draws are random, so the sample has to be large. If the six values are equally
        // likely and just one were negative, 60 coins would all miss it with a chance of (5/6)^60,
        // about 0.002 percent.
        Assert.Contains(kicks, k => k.Item1 < 0);
        Assert.Contains(kicks, k => k.Item1 > 0);
        Assert.True(kicks.Select(k => k.Item2).Distinct().Count() > 1);
    }

    [Fact]
    public void A_coin_hops_then_lies_still_from_the_first_step_below_its_start_height()
    {
        using var f = new CoinBattle(withHud: false);
        var gold = f.Gold;
        var coin = f.Drop();
        f.World.Step();
        Assert.Equal(coin.Transform.Position.Y, coin.firstY, 1);
        var highest = coin.Transform.Position.Y;
        var previous = coin.Transform.Position;
        var steps = 0;
        // The loop ends in the first step that leaves the coin below its start height. By then
        // previous holds the position one step earlier, which lets the check after the loop show
        // that the coin still moved sideways while landing.
        while (coin.Transform.Position.Y >= coin.firstY)
        {
            Assert.NotNull(coin.GetComponent<Rigidbody2D>());
            previous = coin.Transform.Position;
            highest = MathF.Max(highest, previous.Y);
            f.World.Step();
            Assert.True(++steps < 120, "the coin never came down");
        }
        Assert.True(highest - coin.firstY > 0.1f, "the coin did not hop"); // more than 10 px
        Assert.True(coin.Transform.Position.X != previous.X);
        var landed = coin.Transform.Position;
        // One further step takes the rigid body away without moving the coin, so it rests where
        // the landing step left it, below firstY.
        f.World.Step();
        Assert.Null(coin.GetComponent<Rigidbody2D>());
        Assert.Equal(landed, coin.Transform.Position);
        // Coins are not collected by themselves.
        f.World.RunFor(5);
        Assert.Equal(landed, coin.Transform.Position);
        Assert.True(coin.GameObject.Alive());
        Assert.Equal(gold, f.Gold);
    }

    [Fact]
    public void With_a_battle_HUD_the_coin_moves_under_it_onto_its_layer_where_it_was()
    {
        using var f = new CoinBattle(withHud: true);
        var hud = Master.UIGameplay!;
        var coin = f.Drop(100, -50);
        var at = coin.Transform.Position;
        f.World.Step();
        Assert.Same(hud.uiRoot!.Transform, coin.Transform.Parent);
        Assert.Equal(PlayScene.UiLayer, coin.GameObject.Layer);
        Assert.Equal(at.Y, coin.firstY, 4);
        Assert.True(Vector3.Distance(at, coin.Transform.Position) < 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // no HUD to fly to: the gold comes when the coin would have arrived
    public void A_tapped_coin_adds_15_gold_once_when_it_reaches_the_gold_total(bool withHud)
    {
        using var f = new CoinBattle(withHud);
        var coin = f.Drop();
        f.World.RunFor(1.5);
        var gold = f.Gold;
        var lying = coin.Transform.Position;
        f.Tap(coin);
        Assert.True(coin.isCollected);
        Assert.Equal(1, Sounds.Playing(f.World, "snd_getGold"));
        // Tapped again on its way, and told once more directly: still one coin.
        f.Tap(coin);
        coin.SendMessage("OnTouchIn");
        Assert.Equal(1, Sounds.Playing(f.World, "snd_getGold"));
        f.World.RunFor(0.5); // 0.55 s after the first tap
        Assert.Equal(gold, f.Gold);
        Assert.True(coin.GameObject.Alive());
        if (withHud)
        {
            // Near the end of the flight the coin must be within a tenth of its starting distance
            // from the label: 5 units away at the tap would mean less than 0.5 now.
            var label = Master.UIGameplay!.totalGoldLabel!.Transform.Position;
            Assert.True(Vector3.Distance(coin.Transform.Position, label) < 0.1f * Vector3.Distance(lying, label));
        }
        else
        {
            Assert.Equal(lying, coin.Transform.Position);
        }
        // This carries the coin from about 0.55 s to about 0.75 s after the first tap, so the gold
        // has to arrive between these two checks.
        f.World.RunFor(0.2);
        Assert.Equal(gold + StatsController.GoldPerCoin, f.Gold);
        Assert.False(coin.GameObject.Alive());
        f.World.RunFor(1);
        // The extra second shows that nothing is paid twice, and the literal 15 pins the amount,
        // which the constant above would follow if it changed.
        Assert.Equal(gold + 15, f.Gold);
    }

    [Fact]
    public void A_killed_enemy_scatters_its_coins_from_where_it_died_onto_the_HUD()
    {
        using var f = new CoinBattle(withHud: true);
        f.Battle.Record("01").CoinDrop = "3";
        // Speed 0 keeps the enemy where it stood, so the position read below is also the place of
        // its death.
        f.Battle.Record("01").MoveSpeed = 0;
        var enemy = f.Battle.Spawn("01", 2, 200);
        f.World.Step();
        var at = enemy.Transform.Position;
        enemy.GetHit(1e6f, false);
        Assert.True(f.World.RunUntil(() => f.World.FindComponents<GoldDrop>().Count > 0, 30)); // the health check runs from 0.2 s on
        f.World.Steps(3);
        var coins = f.World.FindComponents<GoldDrop>();
        Assert.Equal(3, coins.Count);
        Assert.All(coins, c =>
        {
            Assert.Same(Master.UIGameplay!.uiRoot!.Transform, c.Transform.Parent);
            Assert.Equal(at.Y, c.firstY, 2); // within a pixel: gravity may act for one step before the coin starts
            Assert.True(c.Transform.Position.Y > at.Y, "a coin that has not hopped");
        });
    }

    [Fact]
    public void In_the_battle_scene_a_coin_from_a_killed_zombie_is_collected_by_a_tap()
    {
        using var b = new BattleWorld(BattleWorld.Record(3, 3, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        b.RunFor(3); // the level title has gone, the battle runs
        Master.isGameStart = false;
        var zombie = b.World.Instantiate(Master.GetEnemyTemplateByID("01")!, b.Gameplay.enemiesRoot!.Transform, null);
        // The lane's height is a world position, so it is converted into the gameplay root's space
        // before use as a local one, then lowered by 30. This relies on the enemies root sharing
        // that space.
        zombie.Transform.LocalPosition = new Vector3(200, b.Gameplay.gameplayRoot!.Transform.InverseTransformPoint(b.Lanes.positionOfLane[2].Position).Y - 30, 0);
        var enemy = zombie.GetComponent<EnemyController>()!;
        enemy.status.CurrentLane = 2;
        b.Lanes.SetCharacterAtLane(zombie, 2);
        b.World.Step();
        enemy.data!.CoinDrop = "1";
        enemy.GetHit(1e6f, false);
        b.RunFor(1.5);
        var coin = Assert.Single(b.World.FindComponents<GoldDrop>());
        var gold = b.Gameplay.gold;
        var camera = Master.UIGameplay?.camera ?? b.Gameplay.camera!;
        var screen = camera.WorldToScreenPoint(coin.Transform.Position);
        b.World.Input.PointerPressed(screen);
        b.World.Step();
        b.World.Input.PointerReleased(screen);
        b.RunFor(1);
        Assert.Equal(gold + 15, b.Gameplay.gold);
        Assert.Empty(b.World.FindComponents<GoldDrop>());
    }
}

public class RewardControllerTests
{
    [Theory]
    [InlineData(1, 1, 63, 3, 1)]
    [InlineData(1, 3, 83, 4, 1)]
    [InlineData(2, 2, 79, 4, 1)]
    [InlineData(5, 3, 121, 5, 1)]
    [InlineData(10, 3, 196, 6, 1)]
    [InlineData(20, 3, 511, 10, 3)]
    [InlineData(30, 3, 1326, 17, 5)]
    public void A_won_level_pays_stars_and_gems_by_level_and_stars_and_a_replay_fewer_gems(int level, int stars, int starReward, int gemFirstTime, int gemReplay)
    {
        using var game = new GameTestWorld();
        GameBootstrap.SpawnPersistentObjects(game.World);
        game.World.Step();
        var player = Master.Stats!;
        // A stored last level one below the level makes the win a first one; an equal one makes it
        // a replay. Level 5 with 3 stars pays 5 gems when 4 is stored, then 1 gem when 5 is
        // stored, and 121 stars both times.
        foreach (var (lastLevel, gems) in new[] { (level - 1, gemFirstTime), (level, gemReplay) })
        {
            game.World.Settings.SetInt(LevelDataController.lastLevelKey, lastLevel);
            var (starsBefore, gemsBefore) = (player.Star, player.Gem);
            // Despite their names, both calls credit the player as well as return the amount, so a
            // second call here would pay twice and upset the balance checks.
            Assert.Equal(gems, RewardController.GetGemReward(level, stars));
            Assert.Equal(starReward, RewardController.GetStarReward(level, stars));
            Assert.Equal(starsBefore + starReward, player.Star);
            Assert.Equal(gemsBefore + gems, player.Gem);
        }
    }

    [Fact]
    public void Without_player_stats_nothing_is_credited_and_the_log_says_so()
    {
        using var game = new GameTestWorld();
        // The persistent objects are not spawned here, so there is no player to credit. The log
        // still names 83 and 4, the amounts a player would get for level 1 with 3 stars, while the
        // calls return 0.
        Assert.Equal(0, RewardController.GetStarReward(1, 3));
        Assert.Equal(0, RewardController.GetGemReward(1, 3));
        Assert.True(game.Log.Contains(LogLevel.Error, "Star reward of 83 for level 1: no player stats"));
        Assert.True(game.Log.Contains(LogLevel.Error, "Gem reward of 4 for level 1: no player stats"));
    }
}

public class MoveObjectTests
{
    private sealed class Movers : IDisposable
    {
        private readonly GameTestWorld game = new();

        public Movers()
        {
            GameBootstrap.SpawnPersistentObjects(World);
            World.Step();
        }

        public World World => game.World;

        public MemoryLogSink Log => game.Log;

        /// <summary>A mover at the world origin, under a root scaled 0.01 like the game's roots.</summary>
        public MoveObject Add(MoveObject mover, float rotation = 0)
        {
            var root = World.Spawn(new GameObject("Root").Scaled(0.01f));
            var go = new GameObject("Mover").With(mover);
            go.Transform.LocalRotation = rotation;
            // Without worldPositionStays the local rotation and scale are kept, so the mover has a
            // local scale of 1 under the small root. The spin and pulse tests rely on that.
            go.Transform.SetParent(root.Transform, worldPositionStays: false);
            return mover;
        }

        public void Dispose() => game.Dispose();
    }

    /// <summary>
    /// Seconds per world step; at speed 100, one world unit per second, it is also the distance
    /// moved in one step.
    /// </summary>
    private const float OneStep = 1f / 60f;

    [Theory]
    [InlineData(MoveObject.Move.LoopHorizontal, 1f, 0f)]
    [InlineData(MoveObject.Move.LoopVertical, 0f, 1f)]
    public void A_loop_mover_goes_left_or_down_first_and_turns_every_reverse_period(MoveObject.Move mode, float ax, float ay)
    {
        using var m = new Movers();
        // Speed 100 is one unit per second and the direction turns at 2 s and 4 s, so the expected
        // places are -1, -2, -1, 0 and -1 after seconds 1 to 5.
        var mover = m.Add(new MoveObject { isMove = true, move = mode, moveSpeed = 100, timeToMoveReverse = 2 });
        float Along() => mover.Transform.Position.X * ax + mover.Transform.Position.Y * ay;
        m.World.RunFor(1);
        Assert.Equal(-1f, Along(), 0.03f);
        m.World.RunFor(1);
        Assert.Equal(-2f, Along(), 0.03f);
        m.World.RunFor(1);
        // The tolerance widens after a turn, because a flip that comes one step early or late
        // shifts the path by two steps, about 0.033 units.
        Assert.Equal(-1f, Along(), 0.05f);
        m.World.RunFor(1);
        Assert.Equal(0f, Along(), 0.05f);
        m.World.RunFor(1);
        Assert.Equal(-1f, Along(), 0.07f);
        Assert.Equal(0f, mover.Transform.Position.X * ay + mover.Transform.Position.Y * ax, 4);
    }

    [Theory]
    [InlineData(MoveObject.Move.Horizontal, 0f, 1f, 0f)]
    [InlineData(MoveObject.Move.Horizontal, 90f, 0f, 1f)]
    [InlineData(MoveObject.Move.Vertical, 0f, 0f, 1f)]
    [InlineData(MoveObject.Move.Vertical, 90f, -1f, 0f)]
    public void A_slide_goes_along_the_objects_own_axes_by_speed_over_100_world_units_per_second(MoveObject.Move mode, float rotation, float dx, float dy)
    {
        // Turned by 90 degrees, the object's own right points up in the world and its own up
        // points left, hence (0, 1) and (-1, 0). The root's scale of 0.01 does not shorten the one
        // unit travelled.
        using var m = new Movers();
        var mover = m.Add(new MoveObject { isMove = true, move = mode, moveSpeed = 100 }, rotation);
        m.World.RunFor(1);
        Assert.Equal(dx, mover.Transform.Position.X, 3);
        Assert.Equal(dy, mover.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The shares come from the curves: 1 - 0.5^2 = 0.75 and 1 - 0.5^5 = 0.96875. At 1.2 s the loop
    /// is 0.2 into its second glide, so 1 - 0.8^5 = 0.67232; the plain glide stays at 1 after
    /// arriving.
    /// </summary>
    [Theory]
    [InlineData(MoveObject.Move.ToPosition, 0.5, 0.75f)] // the default curve (quadratic ease-out)
    [InlineData(MoveObject.Move.ToPosition, 3.0, 1f)]
    [InlineData(MoveObject.Move.ToPositionLoop, 0.5, 0.96875f)] // quintic ease-out
    [InlineData(MoveObject.Move.ToPositionLoop, 1.2, 0.67232f)] // the second glide starts again from the start
    public void A_glide_reaches_its_target_in_its_time_on_its_curve(MoveObject.Move mode, double seconds, float share)
    {
        using var m = new Movers();
        var target = m.World.Spawn(new GameObject("Target").At(3, 1));
        var mover = m.Add(new MoveObject { isMove = true, move = mode, moveSpeed = 100, toPosition = target.Transform, timeToMoveToPosition = 1 });
        m.World.RunFor(seconds);
        Assert.True(mover.isMovingToPosition);
        Assert.Equal(3f * share, mover.Transform.Position.X, 0.05f);
        Assert.Equal(1f * share, mover.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void The_loop_from_start_mode_moves_one_step_and_then_stands()
    {
        using var m = new Movers();
        var mover = m.Add(new MoveObject { isMove = true, move = MoveObject.Move.ToPositionLoopFromStart, moveSpeed = 100 });
        m.World.RunFor(2);
        Assert.True(mover.isMovingToPosition);
        Assert.Equal(OneStep, mover.Transform.Position.X, 5);
    }

    [Theory]
    [InlineData(MoveObject.RotateDirection.Z, 60f, 1f, 1f)]
    [InlineData(MoveObject.RotateDirection.X, 0f, 1f, 0.5f)] // turned 60 degrees out of the screen: half its height shows
    [InlineData(MoveObject.RotateDirection.Y, 0f, 0.5f, 1f)]
    public void A_spin_turns_by_rotate_speed_times_20_degrees_per_second(MoveObject.RotateDirection axis, float rotation, float scaleX, float scaleY)
    {
        using var m = new Movers();
        var mover = m.Add(new MoveObject { isRotation = true, rotateDirection = axis, rotateSpeed = 3 });
        // Speed 3 times 20 is 60 degrees in this second. A turn about X or Y is shown by shrinking
        // the other axis to cos 60 = 0.5, while Z alone changes the flat rotation.
        m.World.RunFor(1);
        Assert.Equal(rotation, mover.Transform.LocalRotation, 2);
        Assert.Equal(scaleX, mover.Transform.LocalScale.X, 2);
        Assert.Equal(scaleY, mover.Transform.LocalScale.Y, 2);
    }

    [Fact]
    public void A_pulse_grows_to_its_largest_then_shrinks_to_its_smallest_and_repeats()
    {
        using var m = new Movers();
        var mover = m.Add(new MoveObject { isScale = true, maxSize = 2, minSize = 0.5f, time = 0.5f });
        // The time field covers one half of the pulse, so checks every 0.5 s meet the extremes in
        // turn, and four of them make two full pulses.
        foreach (var expected in new[] { 2f, 0.5f, 2f, 0.5f })
        {
            m.World.RunFor(0.5);
            Assert.Equal(expected, mover.Transform.LocalScale.X, 3);
            Assert.Equal(expected, mover.Transform.LocalScale.Y, 3);
            Assert.Equal(1f, mover.Transform.LocalScale.Z);
        }
    }

    [Fact]
    public void A_self_destroying_mover_goes_after_its_time()
    {
        using var m = new Movers();
        var mover = m.Add(new MoveObject { isAutoDestroy = true, timeToDestroy = 1 });
        m.World.RunFor(0.95);
        Assert.True(mover.GameObject.Alive());
        m.World.RunFor(0.1);
        Assert.False(mover.GameObject.Alive());
    }

    [Fact]
    public void The_reversal_timer_belongs_to_the_mover_and_ends_with_it()
    {
        using var m = new Movers();
        // The count before the movers exist is the baseline, since the persistent objects may have
        // timers of their own; each looping mover adds one entry.
        var idle = m.World.Scheduler.Count;
        var removed = m.Add(new MoveObject { isMove = true, move = MoveObject.Move.LoopHorizontal, moveSpeed = 100, timeToMoveReverse = 1 });
        var kept = m.Add(new MoveObject { isMove = true, move = MoveObject.Move.LoopHorizontal, moveSpeed = 100, timeToMoveReverse = 1 });
        // One flip at 1 s has turned both movers right. The next, at 2 s, comes after removed is
        // destroyed, so kept alone turns back.
        m.World.RunFor(1.5);
        Assert.True(removed.isMoveRight);
        Assert.Equal(idle + 2, m.World.Scheduler.Count);
        // The mover alone goes: its object stays, its flips stop.
        GameObject.Destroy(removed);
        m.World.RunFor(1);
        Assert.True(removed.isMoveRight);
        Assert.False(kept.isMoveRight);
        Assert.Equal(idle + 1, m.World.Scheduler.Count);
        GameObject.Destroy(kept.GameObject);
        m.World.Step();
        Assert.Equal(idle, m.World.Scheduler.Count);
    }

    [Fact]
    public void A_loop_without_a_reverse_time_or_a_glide_without_a_target_says_so_and_moves_no_other_way()
    {
        using var m = new Movers();
        var loop = m.Add(new MoveObject { isMove = true, move = MoveObject.Move.LoopHorizontal, moveSpeed = 100 });
        var glide = m.Add(new MoveObject { isMove = true, move = MoveObject.Move.ToPosition, moveSpeed = 100, timeToMoveToPosition = 1 });
        // With no reverse time the loop keeps its first direction, one unit per second to the
        // left, so 3 s end at -3.
        m.World.RunFor(3);
        Assert.Equal(-3f, loop.Transform.Position.X, 0.03f);
        Assert.Equal(Vector3.Zero, glide.Transform.Position);
        Assert.True(m.Log.Contains(LogLevel.Warning, "reverse time 0 is not a positive number of seconds"));
        Assert.True(m.Log.Contains(LogLevel.Warning, "no target to glide to"));
    }
}
