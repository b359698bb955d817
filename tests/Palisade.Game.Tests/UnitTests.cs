/*
 * Drives the real battle scene headlessly and checks how units shoot, reload, upgrade, get bought,
 * take damage and die. Each test builds its own DefenderBattle, which boots a World and waits
 * until the battle has started. The test then edits unit or enemy records, places or drags units,
 * spawns enemies and steps the world. Records come first because a unit takes its values when it
 * is placed. Results are read from the controllers, from the lane and gold state reached through
 * the static Master, and from the sounds that DefenderAudio collects. Time is counted in world
 * steps, 60 to a second.
 */
using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Tests;

/// <summary>Records every voice the game starts: clip path, volume and whether it loops.</summary>
internal sealed class DefenderAudio : IAudioBackend
{
    /// <summary>
    /// Grows in the order the sounds are started. No test clears it, so a count covers the whole
    /// battle, including sounds played while it was starting.
    /// </summary>
    public List<(string Path, float Volume, bool Loop)> Played { get; } = [];

    public bool IsAvailable => true;

    public IPlayingSound Play(AudioClip clip, float volume, bool loop)
    {
        Played.Add((clip.Path, volume, loop));
        return new Voice(loop);
    }

    /// <summary>
    /// Leaves the voices already handed out untouched: a looping one goes on reporting that it
    /// plays until its own Stop is called.
    /// </summary>
    public void StopAll()
    {
    }

    /// <summary>
    /// Counts starts rather than sounding voices, by exact, case-sensitive path. A looped sound
    /// counts once per start, however long it runs.
    /// </summary>
    public int Count(string path) => Played.Count(p => p.Path == path);

    /// <summary>A loop plays until stopped; a one-shot counts as already over.</summary>
    private sealed class Voice(bool loop) : IPlayingSound
    {
        /// <summary>
        /// Set by Stop and not reset by anything here, so Resume does not revive a stopped loop.
        /// </summary>
        private bool stopped;

        public float Volume { get; set; }

        public bool IsPlaying => loop && !stopped;

        /// <summary>
        /// Keeps no paused state, so a paused loop still reports that it is playing.
        /// </summary>
        public void Pause()
        {
        }

        public void Resume()
        {
        }

        public void Stop() => stopped = true;
    }
}

/// <summary>
/// The real battle scene "Play" on the shipped assets, started the way the command line starts it, with a level
/// record of the test's own (by default three lanes and one enemy due far in the future, so only the enemies a
/// test spawns walk the field), every unit unlocked, and the sounds recorded. Pointer input goes through the
/// engine's input, the touch controller and the cameras, as a player's would.
/// </summary>
internal sealed class DefenderBattle : IDisposable
{
    /// <summary>
    /// A fresh directory per battle keeps the settings one test saves from reaching another.
    /// Dispose deletes it.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("palisade-units-").FullName;

    /// <summary>
    /// The order matters. The settings are written before the scene starts, because the start reads
    /// the player's progress from them. The level record is swapped in after Start has returned but
    /// before the first step, so the battle is built from it. Gold is set last, over the level's
    /// InitialGold; passing null keeps what the battle began with.
    /// </summary>
    public DefenderBattle(LevelData? level = null, int lastLevel = 31, int? gold = 5000)
    {
        // The fixed seed makes random outcomes, such as critical hits, repeat from run to run.
        World = new World(new WorldOptions
        {
            AssetsRoot = GameTestWorld.ShippedAssets,
            DataDir = dataDir,
            LogSinks = [Log],
            ContentAssemblies = [typeof(Master).Assembly],
            RandomSeed = GameTestWorld.Seed,
            Audio = Audio,
        });
        World.MakeCurrent();
        World.Settings.SetInt("Energy", 5);
        // Written in the format StatsController defines and with the invariant culture, so the
        // text does not depend on the machine's regional settings.
        World.Settings.SetString("lastTimeInGame", World.Platform.Device.LocalNow.ToString(StatsController.TimeFormat, CultureInfo.InvariantCulture));
        World.Settings.SetInt("lastTimeRemainingEnergy", 600);
        World.Settings.SetInt(LevelDataController.lastLevelKey, lastLevel);
        Assert.True(GameBootstrap.Start(World, new LaunchOptions(SceneFlow.Play, 1, false)));
        var record = level ?? Level(3, 99, Wave(Seq(10_000, ("01", 1))));
        // The launch options ask for level 1, and the list is 0-based, so the record is numbered 1
        // and stored in slot 0.
        record.LevelIndex = 1;
        Master.LevelData!.levelDataCollection.ListLevelData[0] = record;
        World.Step();
        // Allows 900 steps, 15 seconds of battle time, before the test fails with this message
        // instead of a confusing later one.
        Assert.True(World.RunUntil(() => Master.isGameStart, 60 * 15), "the battle did not start");
        if (gold is { } g)
        {
            Gameplay.gold = g;
        }
    }

    public World World { get; }

    public MemoryLogSink Log { get; } = new();

    public DefenderAudio Audio { get; } = new();

    public GameplayController Gameplay => Master.Gameplay!;

    public LaneController Lanes => Master.Lane!;

    public Camera BattleCamera => Gameplay.camera!;

    /// <summary>
    /// Six positions per lane make the valid slots 0 to 5, while the lanes themselves are numbered
    /// from 1. The initial gold here shows only when the battle is built with gold set to null.
    /// </summary>
    public static LevelData Level(int lanes, int allowedDead, params Waves[] waves) => new()
    {
        NumberOfLanes = lanes,
        NumberOfPositionsCanBuildUnitInLane = 6,
        NumberOfUnitsAllowedDead = allowedDead,
        InitialGold = 1000,
        ListWaves = [.. waves],
    };

    public static Waves Wave(params Sequences[] sequences) => new() { ListSequences = [.. sequences] };

    /// <summary>
    /// Turns id and lane pairs into one timed group: Seq(10_000, ("01", 1)) is a single enemy "01"
    /// in lane 1 at time 10,000.
    /// </summary>
    public static Sequences Seq(float time, params (string Id, int Lane)[] enemies) => new()
    {
        Time = time,
        ListEnemyAtSequence = [.. enemies.Select(e => new EnemyAtSequence { EnemyID = e.Id, Lane = e.Lane })],
    };

    /// <summary>The table record every unit of this kind is placed with from now on.</summary>
    public UnitData UnitRecord(string id) => Master.UnitData!.GetUnitDataByID(id)!;

    /// <summary>The table record every enemy of this kind spawns with from now on (level 1: no growth).</summary>
    public EnemyData EnemyRecord(string id) => Master.EnemyData!.GetEnemyDataByID(id)!;

    /// <summary>A unit position: the <paramref name="slot"/>-th (0-based) of lane <paramref name="lane"/>.</summary>
    public GameObject Position(int lane, int slot) => Lanes.positionOfLane[lane].GetChild(slot).GameObject;

    /// <summary>
    /// Buttons that carry no unit data are passed over. Single throws when no button, or more than
    /// one, has the id, so a wrong id fails here and not in a later assertion.
    /// </summary>
    public UnitSelect Button(string id) => World.FindComponents<UnitSelect>().Single(b => b.unitData?.UnitID == id);

    /// <summary>Screen point (design pixels, origin bottom-left) of a contact box's middle, seen by the battle camera.</summary>
    public Vector2 ScreenOf(Collider2D shape) => BattleCamera.WorldToScreenPoint(new Vector3(shape.Bounds.Center, 0));

    public Vector2 ScreenOf(GameObject go) => ScreenOf(go.GetComponent<Collider2D>()!);

    /// <summary>Press, move there in a few steps, hold a moment, release.</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        // Each pointer event gets a step of its own, so the game sees the press, the movement and
        // the release as separate frames.
        World.Input.PointerPressed(from);
        World.Step();
        for (var i = 1; i <= 6; i++)
        {
            // i / 6 runs from 1/6 to exactly 1, so the last move lands on the target. A 600 px
            // drag advances 100 px per step.
            World.Input.PointerMoved(Vector2.Lerp(from, to, i / 6f));
            World.Step();
        }
        World.Steps(2);
        World.Input.PointerReleased(to);
        World.Step();
    }

    /// <summary>
    /// Press and release fall in two successive steps. That is shorter than the 0.1 s (6 steps) a
    /// finger must rest before the upgrade bar starts filling, so a tap cannot buy an upgrade.
    /// </summary>
    public void Tap(Vector2 at)
    {
        World.Input.PointerPressed(at);
        World.Step();
        World.Input.PointerReleased(at);
        World.Step();
    }

    /// <summary>Drags a unit from its button onto a position; the unit standing there afterwards, if any.</summary>
    public UnitController? DragUnit(string id, int lane, int slot)
    {
        // Goes through the button, so price, cool-down and lock apply. Null means the position is
        // still empty. If it was taken before the drag, the result is the unit that already stood
        // there, so a non-null result proves a drop only on a position known to be free.
        var position = Position(lane, slot);
        Drag(ScreenOf(Button(id).GameObject), ScreenOf(position));
        return Lanes.listUnitAtPosition[position]?.GetComponent<UnitController>();
    }

    /// <summary>Places a unit the way a drop does (for tests about the unit rather than the drag), then lets it start.</summary>
    public UnitController Place(string id, int lane, int slot)
    {
        // Skips the button, so no gold is taken and no cool-down starts. Edit the unit's record
        // before calling this.
        var position = Position(lane, slot);
        var unit = World.Instantiate(Master.GetUnitTemplateByID(id)!, Gameplay.unitsRoot!.Transform, position.Transform.Position);
        var controller = unit.GetComponent<UnitController>()!;
        // A unit is registered twice: by position, which decides whether the place is free, and by
        // lane. The death test checks that the two entries end at different moments, so both must
        // be made here.
        Lanes.SetUnitAtPosition(position, unit);
        Lanes.SetCharacterAtLane(unit, lane);
        controller.status.CurrentLane = lane;
        // Until it is activated, a unit counts as still in the hand and does not shoot.
        controller.SetActive(true);
        World.Step();
        return controller;
    }

    /// <summary>Local y (battle pixels) of a lane's line.</summary>
    public float LaneY(int lane) => Gameplay.enemiesRoot!.Transform.InverseTransformPoint(Lanes.positionOfLane[lane].Position).Y;

    /// <summary>An enemy the way the wave controller spawns one: feet on its lane line, registered in it.</summary>
    public EnemyController Spawn(string id, int lane, float x)
    {
        // Nothing is stepped here, unlike in Place, so the enemy first acts on the caller's next
        // step. The x given is local to enemiesRoot.
        var enemy = World.Instantiate(Master.GetEnemyTemplateByID(id)!, Gameplay.enemiesRoot!.Transform, null);
        enemy.Transform.LocalPosition = new Vector3(x, LaneY(lane), 0);
        var controller = enemy.GetComponent<EnemyController>()!;
        controller.status.CurrentLane = lane;
        Lanes.SetCharacterAtLane(enemy, lane);
        return controller;
    }

    /// <summary>An enemy that stands still <paramref name="dx"/> px right of the unit, in the unit's lane or another.</summary>
    public EnemyController SpawnNear(UnitController unit, float dx, string id = "01", int? lane = null, float health = 1e9f)
    {
        // These edits go to the shared record, so later enemies of the same kind also stand still
        // and have this health. The default of a billion keeps the target alive however long the
        // unit fires.
        var record = EnemyRecord(id);
        record.MoveSpeed = 0;
        record.Health = health;
        return Spawn(id, lane ?? unit.status.CurrentLane, unit.Transform.LocalPosition.X + dx);
    }

    /// <summary>Runs until the unit has fired <paramref name="shots"/> shots; the step of each.</summary>
    public List<long> ShotSteps(UnitController unit, int shots, int maxSteps = 60 * 60)
    {
        var steps = new List<long>();
        // The counter's value on entry is the baseline, so shots fired earlier are not reported.
        var seen = unit.status.CurrentShoot;
        // Stops at whichever limit comes first. When maxSteps runs out the list is shorter than
        // asked for, which is why callers check its length.
        for (var i = 0; i < maxSteps && steps.Count < shots; i++)
        {
            World.Step();
            if (unit.status.CurrentShoot != seen)
            {
                seen = unit.status.CurrentShoot;
                steps.Add(World.Time.StepCount);
            }
        }
        return steps;
    }

    public void Dispose()
    {
        // Only an IOException is swallowed. Any other failure to delete, such as missing access
        // rights, still surfaces in the test.
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // a file still held by a sink: the temp folder is cleaned up by the system later
        }
    }
}

/// <summary>
/// Numbers such as 60 * 5 are step counts, here five seconds, while RunFor takes seconds. Many
/// expectations allow one step either way, or one or two gold, because checks and income tick on
/// their own rhythm inside the battle.
/// </summary>
public class UnitTests
{
    /// <summary>
    /// A unit looks for a target and counts down once per check, so expected gaps between shots are
    /// whole multiples of this.
    /// </summary>
    private const int StepsPerCheck = 12; // 0.2 s at 60 steps per second

    // ------------------------------------------------------------------ shooting cadence

    /// <summary>Attack speed → countdown (7 − 0.1 × speed, 0.2 when that is not above 0) → checks of 0.25 each between shots.</summary>
    [Theory]
    [InlineData(0f, 7.0f, 28, 1f)]
    [InlineData(30f, 4.0f, 16, 1f)] // a shot every 3.2 s
    [InlineData(45f, 2.5f, 10, 1f)]
    [InlineData(65f, 0.5f, 2, 1f)]
    [InlineData(69f, 0.1f, 1, 1f)]
    [InlineData(70f, 0.2f, 1, 1f)] // the floor
    [InlineData(90f, 0.2f, 1, 1f)]
    [InlineData(30f, 4.0f, 16, 2f)] // at 2X the same shots per game second: half the real time
    public void Shots_follow_the_countdown_from_attack_speed(float attackSpeed, float countdown, int checksBetweenShots, float timeScale)
    {
        // Worked example: speed 30 gives 7 − 3 = 4.0, which is 16 checks of 0.25, or 16 × 12 = 192
        // steps. Speed 69 leaves 0.1, less than one check's worth, yet the shot still waits for a
        // whole check.
        using var b = new DefenderBattle();
        var record = b.UnitRecord("06"); // no pose and no magazine: nothing but the countdown paces it
        record.AttackSpeed = attackSpeed;
        // Far more than the 150 px to the enemy, so range plays no part in the timing.
        record.Range = 1000;
        var unit = b.Place("06", 2, 1);
        b.World.Time.TimeScale = timeScale;
        b.SpawnNear(unit, 150);
        // Four shots give three gaps. The wait for the first shot is left out, since it depends on
        // where in the check cycle the enemy appeared.
        var shots = b.ShotSteps(unit, 4);
        Assert.Equal(4, shots.Count);
        Assert.Equal(countdown, unit.timeToShoot, 4);
        // Checks run on game time, so at double speed one takes 6 steps instead of 12. The 16
        // checks then last 96 steps, 1.6 s.
        var stepsPerCheck = (int)(StepsPerCheck / timeScale);
        for (var i = 1; i < shots.Count; i++)
        {
            Assert.Equal(checksBetweenShots * stepsPerCheck, shots[i] - shots[i - 1]);
        }
    }

    [Fact]
    public void The_first_shot_comes_at_the_next_check_and_a_new_target_after_a_gap_is_shot_at_once()
    {
        using var b = new DefenderBattle();
        b.UnitRecord("06").AttackSpeed = 0; // 7 s between shots
        var unit = b.Place("06", 2, 1);
        b.World.RunFor(1);
        // A unit with no enemy in sight fires nothing, so the shot measured below is caused by the
        // arrival.
        Assert.Equal(0, unit.status.CurrentShoot);
        var first = b.SpawnNear(unit, 50);
        var arrived = b.World.Time.StepCount;
        var shots = b.ShotSteps(unit, 1);
        // The enemy may appear anywhere within the 12-step check cycle, so the delay ranges from
        // one step to a full cycle.
        Assert.InRange(shots.Single() - arrived, 1, StepsPerCheck);
        Assert.True(unit.isFirstShoot);

        // The target goes; the next one is not kept waiting for the old countdown.
        b.World.RunFor(1);
        Assert.Equal(1, unit.status.CurrentShoot);
        GameObject.Destroy(first.GameObject);
        // Half a second holds at least two checks without a target, which is what clears
        // isFirstShoot.
        b.World.RunFor(0.5);
        Assert.False(unit.isFirstShoot);
        b.SpawnNear(unit, 50);
        arrived = b.World.Time.StepCount;
        shots = b.ShotSteps(unit, 1);
        // About 1.5 s have passed since the first shot. Had the old countdown of 28 checks (336
        // steps) gone on, roughly 246 steps would remain, far outside this bound.
        Assert.InRange(shots.Single() - arrived, 1, StepsPerCheck);
    }

    /// <summary>Lane offset of the enemy, how far right of the unit it stands (px) → shot at.</summary>
    [Theory]
    [InlineData(0, 100f, true)]
    [InlineData(0, 0f, true)] // level with the unit counts as in front
    [InlineData(0, 150f, true)] // 153 px away, inside range 170
    [InlineData(0, 170f, false)] // 173 px: out of range
    [InlineData(0, -20f, false)] // already past the unit: never a target
    [InlineData(1, 100f, false)] // the next lane is not the unit's business
    [InlineData(-1, 100f, false)]
    public void Targets_only_live_enemies_of_its_own_lane_at_or_right_of_it_within_range(int laneOffset, float dx, bool shoots)
    {
        using var b = new DefenderBattle();
        var unit = b.Place("01", 2, 1);
        // The distances in the rows above were chosen around this range. If the shipped table
        // changes, the test fails here and shows that the rows need new numbers.
        Assert.Equal(170f, unit.data!.Range);
        // Lane 2 is the middle of three, so both offsets, −1 and 1, lead to a real lane.
        var enemy = b.SpawnNear(unit, dx, lane: 2 + laneOffset);
        // Thirty steps cover at least two checks, so a unit that may shoot has done so by now.
        b.World.RunFor(0.5);
        // The flag, the shot counter, the action state and the sound have to agree; a shot that
        // shows in only some of them fails.
        Assert.Equal(shoots, unit.status.IsCanShoot);
        Assert.Equal(shoots, unit.status.CurrentShoot > 0);
        Assert.Equal(shoots, unit.action.Shoot);
        Assert.Equal(shoots, b.Audio.Count("Audios/Sounds/UnitShoots/snd_unitShoot_01") > 0);
        if (!shoots)
        {
            Assert.Equal(enemy.data!.Health, enemy.status.CurrentHealth);
        }
    }

    [Fact]
    public void Real_arrows_hit_the_enemy_of_the_lane_and_kill_it()
    {
        using var b = new DefenderBattle();
        var unit = b.Place("01", 2, 1);
        var enemy = b.SpawnNear(unit, 120, health: 60);
        // Stands at the same distance one lane over with the same 60 health, so an arrow that
        // ignored lanes would show as lost health.
        var bystander = b.SpawnNear(unit, 120, lane: 3, health: 60);
        Assert.True(b.World.RunUntil(() => enemy.action.Dead, 60 * 10));
        // Each arrow carries half the record's damage; a critical one doubles at the enemy.
        Assert.Equal(b.UnitRecord("01").Damage / 2, unit.data!.Damage);
        Assert.Equal(60f, bystander.status.CurrentHealth);
        b.World.RunFor(1);
        // With its target dead, the unit must drop back to having nothing to shoot at.
        Assert.False(unit.status.IsCanShoot);
    }

    // ------------------------------------------------------------------ the eight kinds

    /// <summary>
    /// Kind, upgraded → projectiles per shot (seconds into the shot), their lifetime (−1: until they leave the
    /// field), whether the shot uses ammunition, the state and clip speed during the shot (null: no pose).
    /// </summary>
    public static TheoryData<string, bool, float[], float, bool, float?> Kinds => new()
    {
        { "01", false, [0.15f, 0.45f], 3f, true, 0.28f },
        { "01", true, [0.15f, 0.45f], 3f, true, 0.22f },
        { "02", false, [0f], 0.5f, false, 0.5f },
        { "03", false, [0f], -1f, true, 1f },
        { "03", true, [0f], 0.25f, true, 1f },
        { "04", false, [0f], 4f, true, 1f },
        { "05", false, [0f], -1f, true, 0.5f },
        { "06", false, [0f], 0.4f, true, null },
        { "06", true, [0f, 0.3f], 0.4f, true, null },
        { "07", false, [0.1f], -1f, true, 0.6f },
        { "08", false, [0f], 0.3f, true, null },
        { "08", true, [0f, 0.25f], 0.3f, true, null },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_fires_its_own_projectiles(string id, bool upgraded, float[] delays, float lifetime, bool usesAmmo, float? shotSpeed)
    {
        // Registers stand-still bullets for the kind, watches the world for 300 steps, notes when
        // each bullet appears and disappears, and then compares the notes with the row.
        using var b = new DefenderBattle();
        // Projectiles that stand where they appear and record nothing but themselves: only the unit's timing shows.
        foreach (var suffix in new[] { "", "_Upgrade" })
        {
            var name = "TestBullet_" + id + suffix;
            // Registered under the path the unit loads its bullets from, and before the unit
            // exists, so the unit spawns these instead of the shipped ones. Both variants are
            // registered, so firing the wrong one shows up as a wrong name.
            b.World.Assets.RegisterTemplate(TemplateAttribute.Root + UnitController.bulletTemplatePrefix + id + suffix,
                () => new GameObject(name).With(new BulletController { movement = BulletController.Movement.Fixed }));
        }
        var record = b.UnitRecord(id);
        // Speed 0 puts 28 checks, 336 steps, between shots. That is longer than the 300 steps
        // watched, so the projectiles seen belong to one shot.
        record.AttackSpeed = 0;
        record.Range = 1000;
        record.Critical = -1; // never critical
        var unit = b.Place(id, 2, 1);
        // Sets the flag directly, without holding a finger or paying, so only the way of firing
        // changes.
        unit.status.IsUpgraded = upgraded;
        var ammo = unit.status.CurrentAmmo;
        b.SpawnNear(unit, 200);
        // Maps each bullet to the step it was first seen and the step it was first found
        // destroyed; null means it still exists.
        var made = new Dictionary<GameObject, (long Made, long? Gone)>();
        // Captured at first sight, because the checks at the end also cover bullets that have been
        // destroyed by then.
        var madeAt = new Dictionary<GameObject, (Vector3 Position, GameObject? Parent, BulletController Controller)>();
        long? shot = null;
        var speedDuringShot = (float?)null;
        var stateDuringShot = false;
        for (var i = 0; i < 60 * 5; i++)
        {
            b.World.Step();
            var now = b.World.Time.StepCount;
            // State and clip speed are read on the very step of the shot, since the pose ends
            // before the watch does.
            if (shot is null && unit.status.CurrentShoot == 1)
            {
                shot = now;
                stateDuringShot = unit.action.Shoot;
                speedDuringShot = unit.animator!.Speed;
            }
            foreach (var bullet in b.World.Objects.Where(o => o.Name.StartsWith("TestBullet_", StringComparison.Ordinal)))
            {
                // TryAdd fails for a bullet already known, so its first step and position are not
                // overwritten.
                if (made.TryAdd(bullet, (now, null)))
                {
                    madeAt[bullet] = (bullet.Transform.Position, bullet.Transform.Parent?.GameObject, bullet.GetComponent<BulletController>()!);
                }
            }
            // Loops over a copy because the body writes back into the dictionary.
            foreach (var (bullet, times) in made.ToArray())
            {
                if (times.Gone is null && bullet.IsDestroyed)
                {
                    made[bullet] = (times.Made, now);
                }
            }
        }
        Assert.NotNull(shot);
        Assert.Equal(1, unit.status.CurrentShoot); // the 7 s countdown keeps the second shot out of the window
        Assert.Equal(usesAmmo ? ammo - 1 : ammo, unit.status.CurrentAmmo);
        // Kinds with no clip speed in the table have no shooting pose, so they must not enter the
        // Shoot state at all.
        Assert.Equal(shotSpeed is not null, stateDuringShot);
        if (shotSpeed is { } speed)
        {
            Assert.Equal(speed, speedDuringShot!.Value, 3);
        }
        // Sorting by appearance lines the bullets up with the delays, which each row lists in
        // ascending order.
        var bullets = made.OrderBy(m => m.Value.Made).ToList();
        Assert.Equal(delays.Length, bullets.Count);
        var spawn = upgraded ? unit.upgradeSpawnBullet! : unit.normalSpawnBullet!;
        for (var i = 0; i < delays.Length; i++)
        {
            var (bullet, (madeStep, goneAt)) = bullets[i];
            Assert.Equal("TestBullet_" + id + (upgraded ? "_Upgrade" : ""), bullet.Name);
            // A delay of 0.45 s is 27 steps, so 26 to 28 pass.
            Assert.InRange(madeStep - shot!.Value, (long)Math.Round(delays[i] * 60) - 1, (long)Math.Round(delays[i] * 60) + 1);
            Assert.Equal(spawn.Position.X, madeAt[bullet].Position.X, 3);
            Assert.Equal(spawn.Position.Y, madeAt[bullet].Position.Y, 3);
            // The bullet hangs under the battle root and not under the unit.
            Assert.Equal(Master.Gameplay!.gameplayRoot, madeAt[bullet].Parent);
            var controller = madeAt[bullet].Controller;
            Assert.Equal(unit.data!.Damage, controller.damage);
            Assert.False(controller.isCrit);
            if (lifetime < 0)
            {
                // A lifetime of −1 means the bullet outlasts the watch, because a fixed one never
                // leaves the field.
                Assert.Null(goneAt);
            }
            else
            {
                Assert.NotNull(goneAt);
                // The longest lifetime, 4 s or 240 steps, still ends within the 300 steps, even
                // when the shot waits a full check of 12 steps.
                Assert.InRange(goneAt!.Value - madeStep, (long)Math.Round(lifetime * 60) - 1, (long)Math.Round(lifetime * 60) + 1);
            }
        }
        var sound = "Audios/Sounds/UnitShoots/snd_unitShoot_" + id + (upgraded ? "_upgraded" : "");
        // The sound plays once per projectile, not once per shot: two arrows make two sounds.
        Assert.Equal(delays.Length, b.Audio.Count(sound));
        var volume = id switch { "03" => 0.5f, "04" => 0.1f, "07" => 0.3f, "08" => 0.4f, _ => 1f };
        Assert.All(b.Audio.Played.Where(p => p.Path == sound), p => Assert.Equal(volume, p.Volume, 3));
    }

    [Fact]
    public void A_critical_rating_of_100_makes_every_projectile_critical()
    {
        using var b = new DefenderBattle();
        b.UnitRecord("05").Critical = 100;
        // Speed 70 is the fastest pace, one shot per check, so several projectiles are in the air
        // soon.
        b.UnitRecord("05").AttackSpeed = 70;
        var unit = b.Place("05", 2, 1);
        b.SpawnNear(unit, 150);
        Assert.Equal(3, b.ShotSteps(unit, 3, 60 * 5).Count);
        var bullets = b.World.FindComponents<BulletController>();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(bullets);
        Assert.All(bullets, c => Assert.True(c.isCrit));
    }

    // ------------------------------------------------------------------ ammunition and reload

    [Fact]
    public void An_empty_magazine_stops_the_shots_warns_once_and_a_tap_reloads_it()
    {
        using var b = new DefenderBattle();
        var record = b.UnitRecord("01");
        // A magazine of two runs dry after two shots. It must be set before Place, as the unit is
        // filled when it is placed.
        record.NumberOfAmmoToReload = 2;
        record.AttackSpeed = 70;
        var unit = b.Place("01", 2, 1);
        b.SpawnNear(unit, 100);
        Assert.Equal(2, b.ShotSteps(unit, 2).Count);
        // Long enough for about 15 more shots at this pace, had the empty magazine not stopped
        // them.
        b.World.RunFor(3);
        Assert.Equal(2, unit.status.CurrentShoot);
        Assert.Equal(0, unit.status.CurrentAmmo);
        Assert.False(unit.status.IsCanShoot);
        Assert.True(unit.reloadAlert!.ActiveSelf);
        // The alert stays visible, but its sound must not repeat during those three seconds.
        Assert.Equal(1, b.Audio.Count("Audios/Sounds/snd_unitNeedReload"));

        b.Tap(b.ScreenOf(unit.boxCollider2D!));
        Assert.True(unit.action.Reload);
        Assert.Equal(0.6f, unit.animator!.Speed, 3);
        Assert.Equal(1, b.Audio.Count("Audios/Sounds/snd_unitReload"));
        Assert.False(unit.isHoldingTouch);
        var reloadEnds = b.World.RunUntil(() => unit.action.Idle, 60 * 3);
        Assert.True(reloadEnds);
        Assert.Equal(2, unit.status.CurrentAmmo);
        // One check cycle plus a spare step. A countdown left over from before the reload would
        // not be noticed at speed 70, but a missing target check would.
        var resumed = b.ShotSteps(unit, 1, StepsPerCheck + 1);
        Assert.Single(resumed); // the first shot of a full magazine comes at once
        b.World.RunFor(0.5);
        Assert.False(unit.reloadAlert.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_unit_with_ammunition_left_does_not_reload()
    {
        using var b = new DefenderBattle();
        var unit = b.Place("01", 2, 1);
        // No enemy is spawned, so the magazine stays full and a change in ammunition could come
        // only from the tap.
        b.World.RunFor(0.5);
        b.Tap(b.ScreenOf(unit.boxCollider2D!));
        b.World.RunFor(2);
        Assert.False(unit.action.Reload);
        Assert.Equal(0, b.Audio.Count("Audios/Sounds/snd_unitReload"));
        Assert.Equal(unit.data!.NumberOfAmmoToReload, unit.status.CurrentAmmo);
    }

    [Theory]
    [InlineData("02")]
    [InlineData("06")]
    [InlineData("08")]
    public void Units_without_a_magazine_never_reload(string id)
    {
        using var b = new DefenderBattle();
        var record = b.UnitRecord(id);
        // −1 in the table marks a unit without a magazine. Checking it first ties the test to
        // kinds that really have this value.
        Assert.Equal(-1, record.NumberOfAmmoToReload);
        record.AttackSpeed = 70;
        var unit = b.Place(id, 2, 1);
        b.SpawnNear(unit, 40);
        var sawAlert = false;
        for (var i = 0; i < 60 * 20; i++)
        {
            b.World.Step();
            // Collected on each step, so an alert that flashes briefly is caught as well.
            sawAlert |= unit.reloadAlert!.ActiveSelf;
        }
        // Proves the unit was firing all along; without it, an idle unit would pass the checks
        // below.
        Assert.True(unit.status.CurrentShoot >= 10, $"only {unit.status.CurrentShoot} shots");
        Assert.False(sawAlert);
        Assert.False(unit.action.Reload);
        Assert.Equal(0, b.Audio.Count("Audios/Sounds/snd_unitNeedReload"));
    }

    // ------------------------------------------------------------------ in-battle upgrade

    /// <summary>How long the finger is held, gold relative to the price (2 × 100 for unit 01) → upgraded and charged.</summary>
    [Theory]
    [InlineData(0.8, 500, false)] // released before the bar is full: the bar goes back to 0
    [InlineData(2.0, -1, false)] // one gold short: the bar never moves
    [InlineData(1.3, 0, true)] // 0.1 s delay + 1 s of filling, with exactly enough
    [InlineData(3.0, 500, true)] // holding on after the upgrade charges nothing more
    public void Holding_a_finger_on_an_upgradable_unit_buys_the_upgrade(double holdSeconds, int goldOverCost, bool upgraded)
    {
        using var b = new DefenderBattle();
        var unit = b.Place("01", 2, 1);
        // An upgrade needs a number of shots fired as well as gold. Setting the counter meets the
        // first condition without a fight.
        unit.status.CurrentShoot = unit.data!.NumberOfShootToUpgrade;
        Master.isGameStart = false; // the trickle stops, so every change of gold is the upgrade's
        // 200 is the upgrade price of unit 01, so goldOverCost says how far the purse lies above
        // or below it.
        var gold = 200 + goldOverCost;
        b.Gameplay.gold = gold;
        b.World.RunFor(0.5);
        Assert.True(unit.status.IsCanUpgrade);
        Assert.True(unit.upgradeAlert!.ActiveSelf);
        Assert.False(unit.shootBar!.GameObject.ActiveSelf);
        Assert.Equal("200", unit.priceUpgrade!.Text);
        Assert.Equal(goldOverCost >= 0 ? UnitController.priceEnoughColor : UnitController.priceShortColor, unit.priceUpgrade.Color);
        var healthBarY = unit.healthShootBar!.Transform.LocalPosition.Y;
        var maxBar = 0f;

        b.World.Input.PointerPressed(b.ScreenOf(unit.boxCollider2D!));
        // Filling needs 6 + 60 = 66 steps. Holding 0.8 s is 48 steps and falls short; 1.3 s is 78
        // and completes.
        for (var i = 0; i < (int)Math.Round(holdSeconds * 60); i++)
        {
            b.World.Step();
            maxBar = Math.Max(maxBar, unit.upgradeBar!.Value);
            // On each step the gold is either untouched or lower by exactly one price, so a
            // gradual or repeated charge fails at once.
            Assert.True(b.Gameplay.gold == gold || (upgraded && b.Gameplay.gold == gold - 200));
        }
        Assert.True(unit.isHoldingTouch);
        Assert.True(unit.healthShootBar.ActiveSelf); // a finger on the unit shows its bars
        b.World.Input.PointerReleased(b.ScreenOf(unit.boxCollider2D!));
        b.World.RunFor(0.5);

        Assert.Equal(upgraded, unit.status.IsUpgraded);
        Assert.Equal(upgraded ? gold - 200 : gold, b.Gameplay.gold);
        Assert.False(unit.status.IsUpgrading);
        Assert.False(unit.upgradeBar!.GameObject.ActiveSelf);
        Assert.Equal(0f, unit.upgradeBar.Value);
        Assert.False(unit.isHoldingTouch);
        Assert.Equal(!upgraded, unit.upgradeAlert.ActiveSelf);
        Assert.Equal(upgraded ? 1 : 0, b.Audio.Count("Audios/Sounds/snd_buy"));
        // The bar's own sound loops while it fills, and only then.
        Assert.Equal(goldOverCost >= 0, b.Audio.Played.Exists(p => p.Path == "Audios/Sounds/snd_upgradeBar" && p.Loop));
        if (upgraded)
        {
            // In battle health and damage grow by 12 %, attack speed by a tenth of its gap to 70.
            Assert.Equal(196f, unit.data.Health, 3);
            // 175 × 1.12 = 196. The current health is raised to the new maximum too.
            Assert.Equal(196f, unit.status.CurrentHealth, 3);
            // From 45 the gap to 70 is 25, and a tenth of it is 2.5, giving 47.5.
            Assert.Equal(47.5f, unit.data.AttackSpeed, 3);
            Assert.Equal(healthBarY + UnitController.upgradedBarRise, unit.healthShootBar.Transform.LocalPosition.Y, 3);
            Assert.False(unit.shootBar.GameObject.ActiveSelf);
            Assert.StartsWith("Textures/Characters/Units/Unit_01/Upgrade/Idle/", unit.spriteRenderer!.Sprite!.Path, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(175f, unit.data.Health, 3);
            Assert.StartsWith("Textures/Characters/Units/Unit_01/Normal/Idle/", unit.spriteRenderer!.Sprite!.Path, StringComparison.Ordinal);
            if (goldOverCost < 0)
            {
                Assert.Equal(0f, maxBar);
            }
            else
            {
                // After 48 steps, less the 6 of delay, the bar stands near 42/60 = 0.7.
                Assert.InRange(maxBar, 0.1f, 0.99f);
            }
        }
    }

    [Fact]
    public void A_unit_short_of_its_shots_cannot_be_upgraded()
    {
        using var b = new DefenderBattle();
        var unit = b.Place("01", 2, 1);
        // One shot below the requirement, with ample gold, so the shot count is the sole obstacle.
        unit.status.CurrentShoot = unit.data!.NumberOfShootToUpgrade - 1;
        b.World.RunFor(0.5);
        Assert.False(unit.status.IsCanUpgrade);
        Assert.False(unit.upgradeAlert!.ActiveSelf);
        var gold = b.Gameplay.gold;
        b.World.Input.PointerPressed(b.ScreenOf(unit.boxCollider2D!));
        // Longer than the 1.1 s a complete purchase takes, so an upgrade wrongly allowed would
        // have gone through.
        b.World.RunFor(2);
        Assert.False(unit.upgradeBar!.GameObject.ActiveSelf);
        b.World.Input.PointerReleased(b.ScreenOf(unit.boxCollider2D!));
        b.World.Step();
        Assert.False(unit.status.IsUpgraded);
        Assert.InRange(b.Gameplay.gold, gold, gold + 2); // only the trickle
    }

    // ------------------------------------------------------------------ the button and the drop

    public enum DropOn
    {
        FreePosition,
        TakenPosition,
        NoPosition,
        TwoOverlappingPositions,
    }

    [Theory]
    [InlineData(DropOn.FreePosition, true)]
    [InlineData(DropOn.TakenPosition, false)]
    [InlineData(DropOn.NoPosition, false)]
    [InlineData(DropOn.TwoOverlappingPositions, true)]
    public void A_dropped_unit_takes_the_first_free_position_under_the_finger_and_is_paid_once(DropOn drop, bool placed)
    {
        using var b = new DefenderBattle();
        var target = b.Position(2, 2);
        var other = b.Position(3, 2);
        UnitController? standing = null;
        var to = b.ScreenOf(target);
        switch (drop)
        {
            case DropOn.TakenPosition:
                // Uses Place, which costs nothing and leaves the button ready. The kind differs
                // from the dragged one, so counting Unit01 below sees only the dropped unit.
                standing = b.Place("02", 2, 2);
                break;
            case DropOn.NoPosition:
                to = b.ScreenOf(target) + new Vector2(700, 0);
                break;
            case DropOn.TwoOverlappingPositions:
                // The lower lane's marker reaches up under the finger too.
                other.Transform.LocalPosition += new Vector3(0, 40, 0);
                // 30 px below the target's middle the finger touches both markers. The target in
                // lane 2 has to win, and the unit must not be registered on both.
                to = b.ScreenOf(target) - new Vector2(0, 30);
                break;
        }
        // Read after the setup above, so the difference is what the drop alone cost.
        var gold = b.Gameplay.gold;
        var button = b.Button("01");
        b.Drag(b.ScreenOf(button.GameObject), to);

        var units = b.World.FindComponents<Unit01>();
        // Zero after a failed drop also shows that the unit in the hand was removed.
        Assert.Equal(placed ? 1 : 0, units.Count);
        Assert.InRange(b.Gameplay.gold - (placed ? gold - 100 : gold), 0, 1); // the trickle may add one
        Assert.Equal(placed, button.isCountingdown);
        Assert.Equal(placed, button.countdown!.GameObject.ActiveSelf);
        // Either of two sounds may accompany a placement, so their sum is what has to be one.
        Assert.Equal(placed ? 1 : 0, b.Audio.Count("Audios/Sounds/snd_unitSet1") + b.Audio.Count("Audios/Sounds/snd_unitSet2"));
        Assert.False(button.isSelected);
        Assert.Null(button.unit);
        // The position markers shown during the drag are hidden again, whether or not the drop
        // succeeded.
        Assert.All(b.Lanes.listUnitAtPosition.Keys, p => Assert.False(p.Transform.Find(LaneController.iconName)!.GameObject.ActiveSelf));
        if (standing is not null)
        {
            Assert.Equal(standing.GameObject, b.Lanes.listUnitAtPosition[target]);
        }
        if (!placed)
        {
            return;
        }
        var unit = units.Single();
        var taken = b.Lanes.listUnitAtPosition.Where(kv => kv.Value == unit.GameObject).Select(kv => kv.Key).ToList();
        Assert.Equal([target], taken);
        Assert.Equal(2, unit.status.CurrentLane);
        Assert.True(unit.status.IsActive);
        // Counts across the lanes, so a unit registered in a second lane, or twice in its own, is
        // caught.
        Assert.Equal(1, b.Lanes.listLanes.Values.Sum(l => l.Count(c => c == unit.GameObject)));
        Assert.Contains(unit.GameObject, b.Lanes.GetCharactersInLane(2));
        b.World.RunFor(0.4); // the glide onto the position takes 0.3 s
        Assert.Equal(target.Transform.Position.X, unit.Transform.Position.X, 3);
        Assert.Equal(target.Transform.Position.Y, unit.Transform.Position.Y, 3);
        Assert.Equal("200", unit.priceUpgrade!.Text);
    }

    [Fact]
    public void The_unit_in_the_hand_follows_the_finger_over_the_free_markers()
    {
        using var b = new DefenderBattle();
        b.Place("02", 1, 0);
        var target = b.Position(2, 3);
        var from = b.ScreenOf(b.Button("01").GameObject);
        // The press is not followed by a release, so the unit stays in the hand for the checks
        // that follow.
        b.World.Input.PointerPressed(from);
        b.World.Step();
        var unit = b.World.FindComponents<Unit01>().Single();
        b.World.Step();
        Assert.Equal(1000, unit.spriteRenderer!.SortingOrder);
        Assert.Equal(1, b.Audio.Count("Audios/Sounds/snd_click"));
        bool Shown(GameObject p) => p.Transform.Find(LaneController.iconName)!.GameObject.ActiveSelf;
        Assert.False(Shown(b.Position(1, 0))); // taken
        Assert.True(Shown(target));
        Assert.True(Shown(b.Position(3, 5)));
        var over = b.ScreenOf(target);
        b.World.Input.PointerMoved(over);
        b.World.Steps(3);
        // The finger is in screen pixels and the unit in world units; the battle camera translates
        // between them.
        var onField = b.BattleCamera.ScreenToWorldPoint(over);
        Assert.Equal(onField.X, unit.Transform.Position.X, 3);
        Assert.Equal(onField.Y, unit.Transform.Position.Y, 3);
        Assert.Equal(LaneController.colorUnderFinger, target.Transform.Find(LaneController.iconName)!.GameObject.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(LaneController.colorFree, b.Position(2, 2).Transform.Find(LaneController.iconName)!.GameObject.GetComponent<SpriteRenderer>()!.Color);
        // In the hand the unit is inactive, and it becomes active on the step after the release
        // below.
        Assert.False(unit.status.IsActive);
        Assert.Equal(0, unit.status.CurrentShoot);
        b.World.Input.PointerReleased(over);
        b.World.Step();
        Assert.True(unit.status.IsActive);
        Assert.Equal(unit.GameObject, b.Lanes.listUnitAtPosition[target]);
    }

    public enum ButtonCase
    {
        Affordable,
        TooExpensive,
        Jammed,
        Locked,
        BattleNotRunning,
        CoolingDown,
    }

    [Theory]
    [InlineData(ButtonCase.Affordable, true)]
    [InlineData(ButtonCase.TooExpensive, false)]
    [InlineData(ButtonCase.Jammed, false)]
    [InlineData(ButtonCase.Locked, false)]
    [InlineData(ButtonCase.BattleNotRunning, false)]
    [InlineData(ButtonCase.CoolingDown, false)]
    public void A_unit_button_gives_a_unit_only_when_it_is_unlocked_affordable_free_and_the_battle_runs(ButtonCase state, bool givesUnit)
    {
        // A fresh player has only the first unit; the second opens at level 3.
        using var b = new DefenderBattle(lastLevel: state == ButtonCase.Locked ? 0 : 31);
        var id = state == ButtonCase.Locked ? "02" : "01";
        var button = b.Button(id);
        var price = b.UnitRecord(id).Price;
        // Each case breaks a single condition and leaves the others met. Affordable needs no
        // setup, and Locked was prepared through the player's last level.
        switch (state)
        {
            case ButtonCase.TooExpensive:
                b.Gameplay.gold = price - 1;
                break;
            case ButtonCase.Jammed:
                b.Gameplay.isBlockUnitSelectByEnemy = true;
                break;
            case ButtonCase.BattleNotRunning:
                Master.isGameStart = false;
                break;
            case ButtonCase.CoolingDown:
                // A successful drag is what starts the cool-down; Place would not.
                Assert.NotNull(b.DragUnit("01", 1, 0));
                break;
        }
        // Gives the button time to refresh its look while the cool-down is still running.
        b.World.RunFor(0.3);
        // Taken after the setup, because the cool-down case has already put one unit on the field.
        var before = b.World.FindComponents<UnitController>().Count;
        var gold = b.Gameplay.gold;
        // A stopped battle leaves the button selectable; the refusal shows only when the drag
        // yields no unit. So isCanSelect alone does not say whether a unit will be given.
        Assert.Equal(givesUnit || state == ButtonCase.BattleNotRunning, button.isCanSelect);
        Assert.Equal(state == ButtonCase.Jammed, button.blockByZombie!.ActiveSelf);
        var bg = button.GameObject.FindByName("BG")!.GetComponent<UiSprite>()!;
        if (state == ButtonCase.TooExpensive)
        {
            Assert.Equal(UnitSelect.unaffordableColor, bg.Color);
            Assert.Equal(UnitSelect.priceShortColor, button.priceLabel!.Color);
        }
        else if (state != ButtonCase.Locked)
        {
            Assert.Equal(UnitSelect.affordableColor, bg.Color);
            Assert.Equal(UnitSelect.priceEnoughColor, button.priceLabel!.Color);
        }
        if (state == ButtonCase.Locked)
        {
            Assert.Equal(UnitSelect.iconLockPath, button.iconSprite!.SpritePath);
            Assert.Equal(0.7f, button.iconSprite.Color.A, 3);
            Assert.False(button.priceRoot!.ActiveSelf);
        }
        else
        {
            Assert.Equal("Textures/Characters/Units/Unit_" + id + "/Icon", button.iconSprite!.SpritePath);
            Assert.Equal(price.ToString(CultureInfo.InvariantCulture), button.priceLabel!.Text);
        }

        b.Drag(b.ScreenOf(button.GameObject), b.ScreenOf(b.Position(2, 4)));
        Assert.Equal(before + (givesUnit ? 1 : 0), b.World.FindComponents<UnitController>().Count);
        Assert.InRange(b.Gameplay.gold - (givesUnit ? gold - price : gold), 0, 1); // the trickle may add one
        Assert.Equal(givesUnit, b.Lanes.listUnitAtPosition[b.Position(2, 4)] is not null);
    }

    [Fact]
    public void The_cool_down_empties_its_cover_and_then_the_button_gives_units_again()
    {
        using var b = new DefenderBattle();
        var button = b.Button("01");
        Assert.NotNull(b.DragUnit("01", 1, 0));
        var cover = button.countdown!;
        Assert.True(cover.GameObject.ActiveSelf);
        b.World.RunFor(0.5);
        var partly = cover.FillAmount;
        Assert.InRange(partly, 0.01f, 0.99f);
        // Slot 1 is empty, so null here means the button refused during the cool-down.
        Assert.Null(b.DragUnit("01", 1, 1));
        Assert.True(b.World.RunUntil(() => !button.isCountingdown, 60 * 5));
        Assert.False(cover.GameObject.ActiveSelf);
        // The button updates isCanSelect at intervals, so it gets a moment after the cool-down
        // ends.
        b.World.RunFor(0.3);
        Assert.True(button.isCanSelect);
        Assert.NotNull(b.DragUnit("01", 1, 1));
    }

    // ------------------------------------------------------------------ health, death, freeze

    /// <summary>Units the level allows to lose → whether the first loss ends the battle there and then.</summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(1, true)]
    public void A_unit_dies_once_counts_as_lost_and_frees_its_position_when_its_body_has_faded(int allowedDead, bool battleLost)
    {
        using var b = new DefenderBattle(DefenderBattle.Level(3, allowedDead, DefenderBattle.Wave(DefenderBattle.Seq(10_000, ("01", 1)))));
        var unit = b.Place("01", 2, 1);
        var position = b.Position(2, 1);
        // A hit equal to the full health is enough; death is then found by the periodic check, not
        // within GetHit.
        unit.GetHit(unit.data!.Health);
        b.World.Steps(2); // the health check runs every 0.02 s
        Assert.True(unit.action.Dead);
        Assert.Equal(1, b.Gameplay.unitsDead);
        // The lane entry goes at the moment of death, while the position stays taken until the
        // body is destroyed.
        Assert.DoesNotContain(unit.GameObject, b.Lanes.GetCharactersInLane(2));
        Assert.False(unit.general!.ActiveSelf);
        Assert.Equal(battleLost, Master.isLevelComplete);
        Assert.Equal(battleLost, b.Gameplay.IsDefeat());
        Assert.Equal(1, b.Audio.Count("Audios/Sounds/snd_unitDead"));
        Assert.True(unit.animator!.GetCurrentState().IsName("Dead"));

        unit.GetHit(500); // a dead unit does not die again
        b.World.RunFor(1);
        Assert.Equal(1, b.Gameplay.unitsDead);
        Assert.False(b.Lanes.IsPositionFree(position)); // still fading
        Assert.True(b.World.RunUntil(() => unit.GameObject.IsDestroyed, 60 * 3));
        Assert.True(b.Lanes.IsPositionFree(position));
        Assert.Equal(1, b.Audio.Count("Audios/Sounds/snd_unitDead"));
    }

    /// <summary>Enemy kind → whether its blow freezes (its weapon is named "WeaponEnemyFreeze").</summary>
    [Theory]
    [InlineData("03", true)]
    [InlineData("01", false)]
    public void An_enemy_blow_hurts_by_the_enemy_damage_and_the_ice_weapon_freezes_for_2_seconds(string enemyId, bool freezes)
    {
        using var b = new DefenderBattle();
        var record = b.UnitRecord("05");
        // Rapid fire without a magazine turns the shot counter into a clock: if it stands still,
        // the unit is frozen and not reloading.
        record.AttackSpeed = 70;
        record.NumberOfAmmoToReload = -1;
        var unit = b.Place("05", 2, 1);
        b.EnemyRecord(enemyId).AttackSpeed = 0; // the next blow is 5.6 s away
        var enemy = b.SpawnNear(unit, 30, enemyId);
        Assert.True(b.World.RunUntil(() => unit.status.CurrentHealth < unit.data!.Health, 60 * 2));
        var hitAt = b.World.Time.StepCount;
        Assert.Equal(unit.data!.Health - enemy.data!.Damage, unit.status.CurrentHealth, 3);
        Assert.Equal(freezes, unit.status.IsFreezing);
        Assert.Equal(freezes, unit.freezeEffect!.GameObject.ActiveSelf);
        Assert.Equal(freezes ? 1 : 0, b.Audio.Count("Audios/Sounds/snd_freeze"));
        var shots = unit.status.CurrentShoot;
        // 114 steps, just short of the 120 that a freeze lasts.
        b.World.RunFor(1.9);
        if (freezes)
        {
            Assert.Equal(shots, unit.status.CurrentShoot);
            Assert.Equal(0f, unit.animator!.Speed);
            Assert.True(unit.status.IsFreezing);
        }
        else
        {
            Assert.True(unit.status.CurrentShoot > shots);
        }
        Assert.True(b.World.RunUntil(() => !unit.status.IsFreezing, 60));
        // A freeze must end 120 steps after the hit, give or take one. The other kind was not
        // frozen, so the wait above returns at once and its bounds are loose.
        Assert.InRange(b.World.Time.StepCount - hitAt, freezes ? 119 : 0, freezes ? 121 : 200);
        Assert.False(unit.freezeEffect.GameObject.ActiveSelf);
        shots = unit.status.CurrentShoot;
        b.World.RunFor(1.5);
        Assert.True(unit.status.CurrentShoot > shots);
        Assert.Equal(unit.data.Health - enemy.data.Damage, unit.status.CurrentHealth, 3); // one blow only
    }

    [Fact]
    public void A_damaged_unit_shows_its_bars_and_they_drain_toward_its_health()
    {
        using var b = new DefenderBattle();
        var unit = b.Place("01", 2, 1);
        b.World.RunFor(0.5);
        Assert.False(unit.healthShootBar!.ActiveSelf);
        unit.GetHit(unit.data!.Health / 2);
        // Four steps suffice for the bar to appear but not for it to reach one half, so a bar that
        // jumps straight to the new value fails.
        b.World.Steps(4);
        Assert.True(unit.healthShootBar.ActiveSelf);
        Assert.InRange(unit.healthBar!.Value, 0.5f, 0.99f);
        b.World.RunFor(1);
        Assert.Equal(0.5f, unit.healthBar.Value, 3);
    }

    [Fact]
    public void Units_in_the_hand_draw_above_everything_and_placed_ones_lower_in_front()
    {
        using var b = new DefenderBattle();
        var upper = b.Place("01", 1, 1);
        var lower = b.Place("01", 3, 1);
        b.World.Step();
        // The order rises as y falls: y = 100 gives −1100 and y = −50 gives −950, so the lower
        // unit is drawn in front.
        Assert.Equal(-1000 - (int)upper.Transform.LocalPosition.Y, upper.spriteRenderer!.SortingOrder);
        Assert.True(lower.spriteRenderer!.SortingOrder > upper.spriteRenderer.SortingOrder);
        Assert.Equal(UnitTemplates.CharactersLayer, upper.spriteRenderer.SortingLayer);
        // Instantiated without a position or activation, it counts as a unit in the hand and gets
        // the fixed order 1000, above the placed ones.
        var loose = b.World.Instantiate(Master.GetUnitTemplateByID("02")!, b.Gameplay.unitsRoot!.Transform, null);
        b.World.Steps(2);
        Assert.Equal(1000, loose.GetComponent<UnitController>()!.spriteRenderer!.SortingOrder);
        Assert.StartsWith("Textures/Characters/Units/Unit_02/Normal/Idle/", loose.GetComponent<UnitController>()!.spriteRenderer!.Sprite!.Path, StringComparison.Ordinal);
    }

    [Fact]
    public void A_unit_without_a_record_is_removed_and_says_why()
    {
        using var b = new DefenderBattle();
        // The template exists but the unit table has no entry for "99", so creation succeeds and
        // the lookup of the record is what fails.
        b.World.Assets.RegisterTemplate(TemplateAttribute.Root + "Characters/Units/Unit_99", () => new GameObject("Unit_99").With(new UnitController { unitID = "99" }));
        var go = b.World.Instantiate(Master.GetUnitTemplateByID("99")!, b.Gameplay.unitsRoot!.Transform, null);
        b.World.Steps(2);
        Assert.True(go.IsDestroyed);
        Assert.True(b.Log.Contains(LogLevel.Error, "no unit record for id '99'"));
    }
}
