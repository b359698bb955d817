/*
 * Drives skills 01 (mine), 02 (freeze) and 03 (air strike) through pointer input in a running
 * battle and checks their buttons, effects, cool-downs and quest progress. SkillBattle starts the
 * game, swaps in a quiet level and steps the world until the battle runs. Its helpers then convert
 * between field pixels, world positions and screen points, place enemies and play the finger
 * gestures. A gesture is a chain of pointer events with world steps after them, in which the game
 * reacts. The battle's objects are reached through the static Master, so a test builds its
 * SkillBattle before it reads or changes anything there.
 */
using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Tests;

/// <summary>
/// A battle of the shipped "Play" scene for skill tests: the player has finished <c>lastLevel</c> levels, the
/// level's only wave is far off, so just the enemies a test places stand on the field.
/// </summary>
internal sealed class SkillBattle : IDisposable
{
    /// <summary>
    /// The order matters: the settings are written before the game starts, and the level is
    /// replaced after the start, when Master.LevelData exists, but before the battle begins. The
    /// default of 20 finished levels lies past the last unlock, so the three skills are open unless
    /// a test asks for less.
    /// </summary>
    public SkillBattle(int lastLevel = 20)
    {
        Game = new GameTestWorld();
        World.Settings.SetInt("LastLevel", lastLevel);
        // A full energy bar that was left at this very moment gives the energy catch-up no time to
        // work on, so the start is the same in each test.
        World.Settings.SetInt("Energy", 5);
        World.Settings.SetString("lastTimeInGame", World.Platform.Device.LocalNow.ToString(StatsController.TimeFormat, CultureInfo.InvariantCulture));
        World.Settings.SetInt("lastTimeRemainingEnergy", 600);
        Assert.True(GameBootstrap.Start(World, new LaunchOptions(SceneFlow.Play, 1, false)));
        var levels = Master.LevelData!.levelDataCollection;
        // Entry 0 is the level the launch options ask for as level 1. Its single sequence waits
        // until time 1000, far beyond what the tests run, so no enemy of the level walks into a
        // measurement.
        levels.ListLevelData[0] = new LevelData
        {
            LevelIndex = 1,
            NumberOfLanes = 3,
            NumberOfPositionsCanBuildUnitInLane = 5,
            NumberOfUnitsAllowedDead = 3,
            InitialGold = 100,
            ListWaves = [new Waves { ListSequences = [new Sequences { Time = 1000, ListEnemyAtSequence = [new EnemyAtSequence { EnemyID = "01", Lane = 1 }] }] }],
        };
        // The HUD shows the level title before the battle runs.
        for (var i = 0; i < 600 && !Master.isGameStart; i++)
        {
            // The wait ends as soon as the battle runs and gives up after 600 steps; the assertion
            // below then reports a battle that never started, instead of letting later checks fail
            // for unclear reasons.
            World.Step();
        }
        Assert.True(Master.isGameStart);
    }

    public GameTestWorld Game { get; }

    public World World => Game.World;

    /// <summary>
    /// Looked up in Master at each access and not kept, so it is valid only once the constructor
    /// has started the scene.
    /// </summary>
    public GameplayController Gameplay => Master.Gameplay!;

    public LaneController Lanes => Master.Lane!;

    public Transform Field => Gameplay.gameplayRoot!.Transform;

    /// <summary>
    /// Single throws when no button or more than one carries the id, so a wrong id fails here and
    /// not in a later assertion.
    /// </summary>
    public SkillSelect Button(string id) =>
        World.FindComponents<SkillSelect>().Single(s => s.skillData?.SkillID == id);

    /// <summary>Screen point of a battle-field point given in field pixels.</summary>
    public Vector2 Screen(Vector2 local) => Gameplay.camera!.WorldToScreenPoint(Field.TransformPoint(new Vector3(local, 0)));

    /// <summary>
    /// Goes straight from the world position to the screen, while Screen takes field pixels and has
    /// to pass through the field's transform first.
    /// </summary>
    public Vector2 ScreenOf(GameObject go) => Gameplay.camera!.WorldToScreenPoint(go.Transform.Position);

    public Vector2 Local(GameObject go) => Local(go.Transform.Position);

    /// <summary>
    /// The inverse of the field transform that Screen applies, with z dropped. Distances in the
    /// tests are compared in these field pixels.
    /// </summary>
    public Vector2 Local(Vector3 world)
    {
        var p = Field.InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Lane line y in field pixels.</summary>
    public float LaneY(int lane) => Local(Lanes.positionOfLane[lane].GameObject).Y;

    /// <summary>The finger goes down on a skill button, drags to a field point and lifts there.</summary>
    public void UseSkill(string id, Vector2 screenTarget)
    {
        // The drag gets two steps of its own before the finger lifts, so the skill has followed
        // the pointer to the target by the time it is released.
        Press(id);
        World.Input.PointerMoved(screenTarget);
        World.Step();
        World.Step();
        World.Input.PointerReleased(screenTarget);
        World.Step();
    }

    /// <summary>
    /// Leaves the finger down: the caller must release the pointer itself, as UseSkill does, or the
    /// skill stays in the hand.
    /// </summary>
    public void Press(string id)
    {
        World.Input.PointerPressed(ScreenOf(Button(id).GameObject));
        World.Step();
    }

    /// <summary>A stand-in enemy: tagged "Enemy", a body box, and a record of what reached it.</summary>
    public EnemyProbe Probe(Vector2 local, params Vector2[] boxes)
    {
        var go = new GameObject("Probe") { Tag = "Enemy" }.At(local.X, local.Y);
        // Without sizes the probe gets one box of 20 by 20. Several sizes give several colliders
        // on one object, which lets a test check that an enemy is not hit once per shape.
        foreach (var size in boxes.Length == 0 ? [new Vector2(20, 20)] : boxes)
        {
            go.With(new BoxCollider2D { Size = size, IsTrigger = true });
        }
        go.With(new EnemyProbe());
        // With worldPositionStays false the coordinates given above are read as local to the
        // enemies' root, and not as a world position to be kept.
        go.Transform.SetParent(Gameplay.enemiesRoot!.Transform, worldPositionStays: false);
        World.Spawn(go);
        return go.GetComponent<EnemyProbe>()!;
    }

    /// <summary>A real zombie of kind 01 standing (not walking) on a lane at field x.</summary>
    public EnemyController Zombie(int lane, float x)
    {
        var enemy = World.Instantiate(Master.GetEnemyTemplateByID("01")!, Gameplay.enemiesRoot!.Transform, null);
        enemy.Transform.LocalPosition = new Vector3(x, LaneY(lane), 0);
        var controller = enemy.GetComponent<EnemyController>()!;
        // The lane is entered twice, in the enemy's own status and in the lane controller's
        // register, so that both agree on where this hand-placed enemy stands.
        controller.status.CurrentLane = lane;
        Lanes.SetCharacterAtLane(enemy, lane);
        return controller;
    }

    /// <summary>
    /// Filters out objects that are already destroyed, so a test can count what is left without
    /// minding leftovers. The list is a snapshot and does not change as the world steps.
    /// </summary>
    public List<T> Live<T>() where T : Component => World.FindComponents<T>().Where(c => c.Alive()).ToList();

    public void Dispose() => Game.Dispose();
}

/// <summary>Counts the freezes it receives.</summary>
internal sealed class EnemyProbe : Behaviour
{
    /// <summary>
    /// Keeps the durations in order of arrival, so a test can check both how often a freeze came
    /// and how long it was to last.
    /// </summary>
    public List<float> Freezes { get; } = [];

    public void GetFreeze(float timeFreeze) => Freezes.Add(timeFreeze);
}

/// <summary>
/// Every test builds its own SkillBattle in a using declaration, so the world is disposed even when
/// an assertion throws.
/// </summary>
public class SkillTests
{
    // ------------------------------------------------------------------ buttons

    /// <summary>Last level finished → which of 01, 02, 03 are locked (they open at levels 4, 8 and 13).</summary>
    public static TheoryData<int, bool, bool, bool> LockCases => new()
    {
        { 0, true, true, true },
        { 2, true, true, true },
        { 3, false, true, true },
        { 7, false, false, true },
        { 11, false, false, true },
        { 12, false, false, false },
    };

    /// <summary>
    /// With 7 levels finished, for example, level 8 is the next to play, so 01 and 02 are open and
    /// 03 is locked. A locked button has no UiButton, and a press on it neither selects it nor puts
    /// a skill under the skills root.
    /// </summary>
    [Theory]
    [MemberData(nameof(LockCases))]
    public void Buttons_lock_by_the_last_level_and_show_their_icon(int lastLevel, bool lock01, bool lock02, bool lock03)
    {
        using var b = new SkillBattle(lastLevel);
        foreach (var (id, locked) in new[] { ("01", lock01), ("02", lock02), ("03", lock03) })
        {
            var button = b.Button(id);
            Assert.Equal(locked, button.isLock);
            Assert.False(button.countdown!.GameObject.ActiveSelf);
            Assert.Equal(locked ? "Textures/Skills/skill_locked" : $"Textures/Skills/Skill_{id}/Skill_{id}_Icon", button.icon!.SpritePath);
            Assert.Equal(locked ? 0.7f : 1f, button.icon.Color.A, 3);
            Assert.Equal(locked, button.GetComponent<UiButton>() is null);

            b.Press(id);
            Assert.Equal(!locked, button.isSelected);
            Assert.Equal(locked ? 0 : 1, b.Gameplay.skillsRoot!.Transform.Children.Count(c => c.GameObject.Alive()));
            b.World.Input.PointerReleased(b.ScreenOf(button.GameObject));
            b.World.Step();
            // Clears what the press left behind, so the next button's child count starts from zero
            // again. The copy made by ToList keeps the loop independent of changes to the children
            // while they are destroyed.
            foreach (var c in b.Gameplay.skillsRoot.Transform.Children.ToList())
            {
                GameObject.Destroy(c.GameObject);
            }
            b.World.Step();
        }
    }

    [Fact]
    public void A_used_skill_cools_down_and_taps_meanwhile_or_outside_a_battle_do_nothing()
    {
        using var b = new SkillBattle();
        var button = b.Button("02");
        var spot = b.Screen(new Vector2(0, b.LaneY(2)));
        b.UseSkill("02", spot);
        Assert.True(button.isCountingdown);
        Assert.True(button.countdown!.GameObject.ActiveSelf);
        b.World.Steps(60);
        // The bounds leave out 0 and 1, so the overlay must really be on its way after 60 steps,
        // neither untouched nor finished.
        Assert.InRange(button.countdown.FillAmount, 0.01f, 0.99f);

        // The first half of the name's promise: during the cool-down a press selects nothing and
        // creates no skill object.
        b.Press("02");
        Assert.False(button.isSelected);
        Assert.Empty(b.Gameplay.skillsRoot!.Transform.Children);
        b.World.Input.PointerReleased(spot);
        b.World.Step();

        // The overlay drains in 25 fill steps of two frames per second of cool-down.
        var frames = (int)(50 * button.skillData!.TimeCountdown) + 10;
        // That makes 50 steps per second of cool-down, so 10 seconds would give 510. The 60 steps
        // already run come on top, which leaves room for the end to be reached.
        b.World.Steps(frames);
        Assert.False(button.isCountingdown);
        Assert.False(button.countdown.GameObject.ActiveSelf);
        // The hidden overlay is full again, ready to drain from the top at the next use.
        Assert.Equal(1f, button.countdown.FillAmount);

        // Now the cool-down is over, so the stopped battle is the only thing left that can refuse
        // the press.
        Master.isGameStart = false;
        b.Press("02");
        Assert.False(button.isSelected);
        Assert.Empty(b.Gameplay.skillsRoot.Transform.Children);
    }

    /// <summary>Skill → the quest its use advances.</summary>
    [Theory]
    [InlineData("01", "03")]
    [InlineData("02", "04")]
    [InlineData("03", "05")]
    public void Each_use_advances_its_quest_by_one(string skillID, string questID)
    {
        using var b = new SkillBattle();
        var before = QuestDataController.GetCurrentProgressValue(questID);
        // A build position suits the three skills alike: the mine needs one to be placed, and the
        // other two take it as a point on the field.
        var position = b.Lanes.listUnitAtPosition.Keys.First();
        b.UseSkill(skillID, b.ScreenOf(position));
        Assert.True(b.Button(skillID).isCountingdown);
        Assert.Equal(before + 1, QuestDataController.GetCurrentProgressValue(questID));
        foreach (var other in new[] { "03", "04", "05" }.Where(q => q != questID))
        {
            Assert.Equal(0, QuestDataController.GetCurrentProgressValue(other));
        }
    }

    // ------------------------------------------------------------------ mine

    [Fact]
    public void A_mine_released_off_the_positions_is_gone_and_the_button_stays_ready()
    {
        using var b = new SkillBattle();
        b.Press("01");
        // The position icons show where a mine may go. They are collected while the mine is held,
        // so the same objects can be checked again after the release.
        var icons = b.Lanes.listUnitAtPosition.Keys.Select(p => p.Transform.Find("Icon")!.GameObject).ToList();
        Assert.All(icons, i => Assert.True(i.ActiveSelf));
        // A height of 250 field pixels is away from the build positions, so the release finds
        // nowhere to place the mine.
        var sky = b.Screen(new Vector2(0, 250));
        b.World.Input.PointerMoved(sky);
        b.World.Step();
        b.World.Input.PointerReleased(sky);
        b.World.Step();
        b.World.Step();

        Assert.Empty(b.Live<Skill_01>());
        Assert.All(icons, i => Assert.False(i.ActiveSelf));
        Assert.False(b.Button("01").isCountingdown);
        // A failed placement costs nothing: no cool-down, no quest progress and no unit on any
        // position.
        Assert.Equal(0, QuestDataController.GetCurrentProgressValue("03"));
        Assert.All(b.Lanes.listUnitAtPosition.Values, u => Assert.False(u.Alive()));
    }

    [Fact]
    public void A_mine_takes_one_free_position_even_with_several_under_the_finger()
    {
        using var b = new SkillBattle();
        var taken = b.Lanes.listUnitAtPosition.Keys.First();
        // A second position on the very same spot: both lie under the finger.
        var twin = World.Current.Instantiate(Master.GetTemplateByPath(LaneController.positionTemplatePath)!, taken.Transform.Parent, null);
        twin.Transform.Position = taken.Transform.Position;
        // A null value marks the position as free. Without this entry the twin would not be known
        // to the lanes and could not compete for the mine.
        b.Lanes.listUnitAtPosition[twin] = null;

        b.UseSkill("01", b.ScreenOf(taken));
        var mines = b.Live<Skill_01>();
        Assert.Single(mines);
        // The null of the position that stayed free passes through Alive() as not alive, so this
        // counts the occupied positions alone.
        Assert.Equal(1, b.Lanes.listUnitAtPosition.Values.Count(u => u.Alive()));
        Assert.Equal(1, QuestDataController.GetCurrentProgressValue("03"));
        Assert.True(mines[0].isBuildInPosition);
        // The mine needs a moment to settle, so its place is compared after 0.4 seconds, with a
        // tolerance of 0.01 field pixels for rounding.
        b.World.RunFor(0.4);
        Assert.Equal(b.Local(mines[0].position!), b.Local(mines[0].Root), new Vector2Comparer(0.01f));
    }

    [Fact]
    public void A_mine_is_not_dropped_on_a_taken_position()
    {
        using var b = new SkillBattle();
        var position = b.Lanes.listUnitAtPosition.Keys.First();
        var unit = new GameObject("Unit") { Tag = "Unit" };
        b.World.Spawn(unit);
        // Registers the unit before the mine is dropped; the register, and not the unit's place in
        // the world, is what makes the position taken.
        b.Lanes.SetUnitAtPosition(position, unit);

        b.UseSkill("01", b.ScreenOf(position));
        b.World.Step();
        Assert.Empty(b.Live<Skill_01>());
        Assert.Same(unit, b.Lanes.listUnitAtPosition[position]);
        Assert.False(b.Button("01").isCountingdown);
    }

    [Fact]
    public void A_placed_mine_blows_once_on_the_first_enemy_and_then_goes()
    {
        using var b = new SkillBattle();
        var position = b.Lanes.positionOfLane[2].Children[1].GameObject;
        b.UseSkill("01", b.ScreenOf(position));
        // Lets the mine settle before any enemy is there; the zombies are put on it afterwards, so
        // the blast can't come from the drop itself.
        b.World.RunFor(0.4);
        var mine = b.Live<Skill_01>().Single();
        Assert.Equal(Master.SkillData!.skill_01_data.Damage, mine.damage);
        var x = b.Local(position).X;
        var first = b.Zombie(2, x);
        // Both zombies stand on the same spot and touch the mine together, which is the hard case
        // for the rule of one victim. The test leaves open which of the two is hit.
        var second = b.Zombie(2, x);
        b.World.RunFor(0.1);
        var health = Master.EnemyData!.GetEnemyDataWithUpgradeByID("01")!.Health;
        var hits = new[] { first, second }.Count(e => e.status.CurrentHealth < health);
        Assert.Equal(1, hits);
        // The lower of the two health values belongs to the victim, and it must be short by
        // exactly one mine's damage.
        Assert.Equal(health - mine.damage, new[] { first, second }.Min(e => e.status.CurrentHealth), 3);
        // The collider is gone as soon as the mine has blown, so the other zombie can't set it off
        // while the object lives on for its last moments.
        Assert.Null(mine.GetComponent<BoxCollider2D>());
        b.World.RunFor(2);
        Assert.False(mine.Root.Alive());
        Assert.True(b.Lanes.IsPositionFree(position));
    }

    // ------------------------------------------------------------------ freeze

    /// <summary>Raridus, probe offset from the drop point (field px) → frozen.</summary>
    [Theory]
    [InlineData(25f, 0f, true)]
    [InlineData(25f, 25f, true)]
    [InlineData(25f, 28f, false)]
    [InlineData(40f, 40f, true)]
    [InlineData(40f, 43f, false)]
    public void The_freeze_catches_enemies_within_its_radius(float raridus, float offset, bool frozen)
    {
        using var b = new SkillBattle();
        // Set before the press, because the press creates the freeze object that takes its size
        // from this value.
        Master.SkillData!.skill_02_data.Raridus = raridus;
        var drop = new Vector2(0, b.LaneY(2));
        // Probes' boxes are 20 px wide: their near edge is offset - 10 px from the drop point.
        var probe = b.Probe(drop + new Vector2(offset, 0));
        b.Press("02");
        var freeze = b.Live<Skill_02>().Single();
        b.World.Step();
        Assert.Equal(new Vector3(raridus, raridus, 0), freeze.Transform.LocalScale);
        // For 25 this gives 0.17 world units, or 17 field pixels. A probe at offset 25 has its
        // near edge at 15 and is caught; at 28 the edge lies at 18 and it is missed. For 40 the
        // radius is 32, between the edges 30 and 33.
        Assert.Equal(raridus / 100f - 0.08f, Skill_02.CatchRadius(raridus), 5);
        // What the player sees is what it catches: the picture's edge lies at the catch radius.
        var picture = freeze.GetComponent<SpriteRenderer>()!;
        Assert.Equal(Skill_02.CatchRadius(raridus), picture.DrawSize!.Value.X / 2 * freeze.Transform.LossyScale.X, 4);
        b.World.Input.PointerMoved(b.Screen(drop));
        b.World.Step();
        b.World.Step();
        b.World.Input.PointerReleased(b.Screen(drop));
        b.World.Step();

        Assert.Equal(frozen ? [Master.SkillData!.skill_02_data.FreezeTime] : [], probe.Freezes);
        // Holds for the misses too: a released freeze is used up and starts the cool-down whether
        // or not it caught an enemy.
        Assert.False(freeze.Root.Alive());
        Assert.True(b.Button("02").isCountingdown);
    }

    [Fact]
    public void One_freeze_freezes_an_enemy_of_several_shapes_once()
    {
        using var b = new SkillBattle();
        var drop = new Vector2(100, b.LaneY(1));
        // The three boxes overlap at the drop point, so the freeze meets three colliders that
        // belong to one enemy.
        var probe = b.Probe(drop, new Vector2(20, 20), new Vector2(30, 10), new Vector2(10, 40));
        b.UseSkill("02", b.Screen(drop));
        Assert.Single(probe.Freezes);
    }

    [Fact]
    public void The_freeze_stops_a_real_zombie()
    {
        using var b = new SkillBattle();
        var zombie = b.Zombie(3, 200);
        b.World.Step();
        b.UseSkill("02", b.ScreenOf(zombie.GameObject) + new Vector2(0, 20));
        Assert.True(zombie.status.IsFreezing);
    }

    // ------------------------------------------------------------------ air strike

    [Fact]
    public void A_tap_on_the_air_strike_whose_down_and_up_share_a_frame_flies_like_a_slow_one()
    {
        using var b = new SkillBattle();
        var at = b.ScreenOf(b.Button("03").GameObject);
        var field = b.Screen(new Vector2(0, b.LaneY(2)));

        // A tap on the button takes the strike in the hand; the next tap, on the field, flies it.
        b.World.Input.PointerPressed(at);
        // Down and up are both queued before the step, so the game sees them in the same frame.
        b.World.Input.PointerReleased(at);
        b.World.Step();
        b.World.Step();
        Assert.True(b.Button("03").isClickSelected);
        // The first tap only picks the strike up; no aeroplane may fly until a point on the field
        // is tapped.
        Assert.Empty(b.Live<Skill_03_Ariplane>());
        b.World.Input.PointerMoved(field);
        b.World.Step();
        b.World.Input.PointerPressed(field);
        b.World.Input.PointerReleased(field);
        b.World.Step();
        b.World.Step();

        Assert.Single(b.Live<Skill_03_Ariplane>());
        Assert.True(b.Button("03").isCountingdown);
        Assert.DoesNotContain(b.Game.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private sealed record Drop(Vector3 Start, Vector3 End);

    /// <summary>Flies a strike at a field point and records every rocket's path until the aeroplane is gone.</summary>
    private static List<Drop> FlyStrike(SkillBattle b, Vector2 target, out float first, out float end)
    {
        b.UseSkill("03", b.Screen(target));
        var marker = b.Live<Skill_03>().Single();
        // The band's ends are read right after the release, because the marker is gone by the time
        // the flight is over.
        first = b.Local(marker.dropRocketPoints[0]!.Position).X;
        end = b.Local(marker.dropRocketPoints[1]!.Position).X;
        Assert.Null(marker.spriteRenderer!.Sprite);
        Assert.Single(b.Live<Skill_03_Ariplane>());
        var seen = new HashSet<Skill_03_Rocket>();
        var drops = new List<Drop>();
        for (var i = 0; i < 600 && b.Live<Skill_03_Ariplane>().Count > 0; i++)
        {
            // HashSet.Add returns true only the first time, so this filter passes each rocket
            // once, however many steps it stays in the air.
            foreach (var r in b.Live<Skill_03_Rocket>().Where(seen.Add))
            {
                drops.Add(new Drop(r.startPos, r.endPos));
            }
            b.World.Step();
        }
        // Tells a finished flight from a loop that merely ran out of its 600 steps.
        Assert.Empty(b.Live<Skill_03_Ariplane>());
        Assert.False(marker.Root.Alive());
        return drops;
    }

    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(57.6f, -150f)]
    public void The_air_strike_drops_its_rockets_across_the_marked_band(float range, float x)
    {
        using var b = new SkillBattle();
        Master.SkillData!.skill_03_data.Range = range;
        var row = b.LaneY(2);
        var drops = FlyStrike(b, new Vector2(x, row), out var first, out var end);

        Assert.Equal(range * Content.SkillTemplates.TargetUnitWidth, end - first, 2);
        Assert.Equal(x, (first + end) / 2, 1);
        var top = b.Local(b.Gameplay.outOfScreenPos[1]!.Position).Y;
        // This comes to about 41.7 field pixels between two rockets. A band of 400 pixels would
        // hold 9.6 gaps, so the check below would accept 9 to 11 rockets.
        var spacing = 5f * 100f * 5 / 60f; // 0.08 s lasts five steps at 5 world units/s
        Assert.InRange(drops.Count, (int)((end - first) / spacing), (int)((end - first) / spacing) + 2);
        Assert.All(drops, d =>
        {
            Assert.Equal(top, d.Start.Y, 1);
            Assert.Equal(row + Skill_03_Ariplane.rocketBurstAboveLine, d.End.Y, 1); // bursts over the aimed lane's bodies
            // Rockets fall at a slant and land 150 pixels further along x than they start, so it
            // is the end points that must lie within the band.
            Assert.Equal(d.Start.X + 150, d.End.X, 1);
            Assert.InRange(d.End.X, first - 0.5f, end + 0.5f);
        });
        // Together with the next check this rules out a gap at either edge: the outermost rockets
        // land within one spacing of the band's ends.
        Assert.InRange(drops.Min(d => d.End.X), first - 0.5f, first + spacing);
        Assert.InRange(drops.Max(d => d.End.X), end - spacing, end + 0.5f);
    }

    [Fact]
    public void Rockets_explode_on_the_row_and_hurt_the_enemies_there()
    {
        using var b = new SkillBattle();
        var zombie = b.Zombie(2, 0);
        b.World.Step();
        var health = zombie.status.CurrentHealth;
        FlyStrike(b, new Vector2(0, b.LaneY(2)), out _, out _);
        // Rockets can still be falling when the aeroplane is gone, so the battle runs on until
        // they have burst.
        b.World.RunFor(3);
        Assert.Empty(b.Live<Skill_03_Rocket>());
        var damage = Master.SkillData!.skill_03_data.Damage;
        var lost = health - zombie.status.CurrentHealth;
        Assert.True(lost >= damage, $"lost {lost}");
        // How many rockets hit is left open, but the loss must be a whole number of hits: with a
        // damage of 30, a loss of 60 passes and 45 does not.
        Assert.Equal(0, lost % damage, 3);
    }

    [Fact]
    public void A_paused_battle_holds_the_aeroplane_and_its_rockets()
    {
        using var b = new SkillBattle();
        b.UseSkill("03", b.Screen(new Vector2(-300, b.LaneY(2))));
        // Waits for two rockets in the air, so the pause is tested on the aeroplane and on rockets
        // in mid-flight.
        for (var i = 0; i < 200 && b.Live<Skill_03_Rocket>().Count < 2; i++)
        {
            b.World.Step();
        }
        Assert.True(b.Live<Skill_03_Rocket>().Count >= 2);
        var plane = b.Live<Skill_03_Ariplane>().Single();
        Time.TimeScale = 0;
        var planeAt = plane.Root.Transform.Position;
        var rockets = b.Live<Skill_03_Rocket>().ToDictionary(r => r, r => r.Root.Transform.Position);
        b.World.Steps(120);
        Assert.Equal(planeAt, plane.Root.Transform.Position);
        Assert.Equal(rockets.Count, b.Live<Skill_03_Rocket>().Count);
        Assert.All(rockets, r => Assert.Equal(r.Value, r.Key.Root.Transform.Position));

        Time.TimeScale = 1;
        b.World.Steps(5);
        Assert.NotEqual(planeAt, plane.Root.Transform.Position);
        // A rocket may have burst within these five steps, so one that is alive and has moved is
        // enough. Alive() is asked first, so the position of a destroyed rocket is not read.
        Assert.Contains(rockets, r => r.Key.Alive() && r.Value != r.Key.Root.Transform.Position);
    }
}

/// <summary>
/// Treats two points as equal when they lie no further apart than the tolerance, the tolerance
/// itself included.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

    /// <summary>
    /// Points that count as equal must share a hash code, and with a tolerance no hash of the
    /// coordinates can promise that, so one constant serves all.
    /// </summary>
    public int GetHashCode(Vector2 obj) => 0;
}
