/*
 * Drives the tutorial controller through whole worlds and checks its state, its overlay and its
 * stored done flags. TutorialLab gives a scene with nothing but the controller, while FirstBattle
 * starts a lesson at home, loads the battle scene and plays it with simulated touches. Tests reach
 * the live objects through the static Master, so what it returns changes when a scene is loaded,
 * and the world must be stepped before input or object removal shows. A lesson is started,
 * continued and finished by index, and finishing stores a key that blocks later starts. The last
 * class checks the pointer's placement on the shipped home scene.
 */
using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;
using Index = Palisade.Game.Core.TutorialController.TutorialsIndex;

namespace Palisade.Game.Tests;

/// <summary>A world with the persistent objects and a scene holding nothing but a tutorial controller.</summary>
internal sealed class TutorialLab : IDisposable
{
    public const string SceneName = "TutorialLab";

    /// <summary>
    /// The scene has to be registered before Start, which loads it by name. The step that follows
    /// lets the new controller come up, so Master.Tutorial can be read without a null check from
    /// here on.
    /// </summary>
    public TutorialLab()
    {
        Game = new GameTestWorld();
        World.Assets.RegisterScene(SceneName, () => [new GameObject("Tutorial").With(new TutorialController())]);
        Assert.True(GameBootstrap.Start(World, new LaunchOptions(SceneName)));
        World.Step();
    }

    public GameTestWorld Game { get; }

    public World World => Game.World;

    public TutorialController Tutorial => Master.Tutorial!;

    /// <summary>
    /// Builds the settings key under which a finished tutorial is stored, so tests can read or
    /// plant the flag without going through the controller.
    /// </summary>
    public static string DoneKey(int index) => TutorialController.DoneKeyPrefix + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Searches by name on every read. It is null before a tutorial starts and again once the world
    /// has stepped after an end.
    /// </summary>
    public GameObject? Root => World.Find(TutorialController.RootName);

    public void Dispose() => Game.Dispose();
}

/// <summary>
/// A new player's road from the home scene into the first battle: the build tutorial starts in a scene named
/// "Menu" (a stand-in of the test's own, whatever the real home scene holds), moves to its level step, and the
/// battle scene's controller takes it over.
/// </summary>
internal sealed class FirstBattle : IDisposable
{
    /// <summary>
    /// The home tutorial must have at least two steps, because the constructor asserts a move to
    /// step 1. The build, stat upgrade and free reward lessons qualify; a one-step lesson such as
    /// ReloadUnit would fail here.
    /// </summary>
    public FirstBattle(int homeTutorial = Index.BuildUnitInGameplay)
    {
        Game = new GameTestWorld();
        World.Assets.RegisterScene(SceneFlow.Menu, () => [new GameObject("Tutorial").With(new TutorialController())]);
        // Energy and its time values are stored before Start, so the game finds them when it
        // loads. The time stamp is the simulated device's own present time, written in the format
        // StatsController declares, which keeps the setup independent of the real clock.
        World.Settings.SetInt("Energy", 5);
        World.Settings.SetString("lastTimeInGame", World.Platform.Device.LocalNow.ToString(StatsController.TimeFormat, CultureInfo.InvariantCulture));
        World.Settings.SetInt("lastTimeRemainingEnergy", 600);
        Assert.True(GameBootstrap.Start(World, new LaunchOptions(SceneFlow.Menu)));
        World.Step();
        // Kept now because Master.Tutorial names the battle scene's controller after the load
        // below; without this copy a test could not compare the two.
        MenuTutorial = Master.Tutorial!;
        Assert.True(MenuTutorial.CheckAndStartTutorial(homeTutorial));
        Assert.True(MenuTutorial.CheckAndContinueNextStepTutorial(homeTutorial, 1));
        World.LoadScene(SceneFlow.Play);
        // Two steps bring the battle scene up but leave its level title running, so a test can act
        // during the title or call RunLevelTitle to pass it.
        World.Steps(2);
    }

    public GameTestWorld Game { get; }

    public World World => Game.World;

    public TutorialController MenuTutorial { get; }

    public TutorialController Tutorial => Master.Tutorial!;

    public GameplayController Gameplay => Master.Gameplay!;

    /// <summary>Runs the level title out: the battle then either starts or waits for the tutorial.</summary>
    public void RunLevelTitle() => World.RunFor(3);

    /// <summary>
    /// Takes the first button that is not locked, and throws if there is none, so a test fails here
    /// rather than pressing a dead control.
    /// </summary>
    public UnitSelect FirstButton => World.FindComponents<UnitSelect>().First(b => !b.isLock);

    /// <summary>
    /// Lane and slot are indexes into the lane list and its children. The object returned is also
    /// the key under which listUnitAtPosition keeps the unit standing there.
    /// </summary>
    public GameObject Position(int lane, int slot) => Master.Lane!.positionOfLane[lane].GetChild(slot).GameObject;

    /// <summary>
    /// Turns the centre of the object's collider into screen coordinates for the simulated pointer.
    /// The object needs a Collider2D and the battle camera must exist.
    /// </summary>
    public Vector2 ScreenOf(GameObject go) => Gameplay.camera!.WorldToScreenPoint(new Vector3(go.GetComponent<Collider2D>()!.Bounds.Center, 0));

    /// <summary>
    /// The step makes the game handle the press before the caller goes on; the pointer stays down
    /// until MoveAndRelease.
    /// </summary>
    public void Press(Vector2 at)
    {
        World.Input.PointerPressed(at);
        World.Step();
    }

    /// <summary>
    /// Expects a pointer already pressed at the starting point, so the loop begins at one sixth of
    /// the way. A drag of 300 pixels is seen as six moves of 50, each with its own step, and the
    /// release comes at the exact end point.
    /// </summary>
    public void MoveAndRelease(Vector2 from, Vector2 to)
    {
        for (var i = 1; i <= 6; i++)
        {
            World.Input.PointerMoved(Vector2.Lerp(from, to, i / 6f));
            World.Step();
        }
        World.Input.PointerReleased(to);
        World.Step();
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>
/// Covers the controller alone first, then the way from home into a battle, then the lessons tied
/// to the battle HUD and the result dialog.
/// </summary>
public class TutorialTests
{
    /// <summary>Every tutorial with the number of steps the screens move it through.</summary>
    public static TheoryData<int, int> Tutorials => new()
    {
        { Index.BuildUnitInGameplay, 5 },
        { Index.ReloadUnit, 1 },
        { Index.UnitAllowedDead, 1 },
        { Index.UpgradeUnitInGameplay, 1 },
        { Index.UpgradeStatsOfUnit, 2 },
        { Index.GetFreeReward, 2 },
        { Index.ViewZombieInfo, 1 },
        { Index.ReturnToMenu, 1 },
    };

    /// <summary>
    /// Takes one tutorial through its life: start, each step in turn, refusal past the last step,
    /// end, and refusal to start again, both in memory and in the settings of a restarted game.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tutorials))]
    public void A_tutorial_runs_its_steps_alone_ends_stored_and_never_runs_again(int index, int stepCount)
    {
        using var lab = new TutorialLab();
        var tutorial = lab.Tutorial;
        Assert.True(tutorial.CheckAndStartTutorial(index));

        var root = lab.Root;
        Assert.NotNull(root);
        Assert.Equal(Layers.Tutorial, root!.Layer);
        Assert.Contains(root.GetComponentsInChildren<Camera>(), c => c.Depth == Layers.TutorialCameraDepth && c.CullingMask == Layers.Mask(Layers.Tutorial));
        // The overlay takes no touch: the controls it points at stay usable.
        Assert.Empty(root.GetComponentsInChildren<Collider2D>(includeInactive: true));
        // The overlay holds a branch for each of the eight tutorials, and the active one is picked
        // by index. A new tutorial therefore needs its own branch, and the counts of eight in
        // these tests must follow.
        Assert.Equal(8, tutorial.listTutorialsGO.Count);
        Assert.Equal("Tutorial_" + index.ToString(CultureInfo.InvariantCulture), tutorial.currentTutorialGO!.Name);
        Assert.Single(tutorial.listTutorialsGO, t => t.ActiveSelf);
        Assert.Equal(stepCount, tutorial.steps.Count);

        // Another tutorial is refused while this one runs.
        var other = (index + 1) % 8;
        // The neighbour index wraps round, so index 7 tries 0 and the other tutorial is never the
        // running one.
        Assert.False(tutorial.CheckAndStartTutorial(other));
        Assert.Equal(index, tutorial.currentTutorialIndex);

        for (var step = 0; step < stepCount; step++)
        {
            // The start has already shown step 0, so the continue is asked for from step 1 on. A
            // step of -1 means the one after the current.
            if (step > 0)
            {
                Assert.True(tutorial.CheckAndContinueNextStepTutorial(index, -1));
            }
            Assert.Equal(step, tutorial.currentStepIndex);
            Assert.Single(tutorial.steps, s => s.ActiveSelf);
            Assert.True(tutorial.steps[step].ActiveSelf);
            Assert.NotNull(Master.GetChildByName(tutorial.steps[step], TutorialTemplates.PointerName));
        }
        // With no step left the continue is refused and the index stays on the last step; a lesson
        // is not finished by running out of steps.
        Assert.False(tutorial.CheckAndContinueNextStepTutorial(index, -1));
        Assert.Equal(stepCount - 1, tutorial.currentStepIndex);

        // An end that names another tutorial is refused, so a screen cannot close a lesson that is
        // not its own.
        Assert.False(tutorial.CheckAndFinishTutorial(other));
        Assert.True(tutorial.CheckAndFinishTutorial(index));
        Assert.False(tutorial.isDoingTutorial);
        Assert.Equal(-1, tutorial.currentTutorialIndex);
        // The controller's state is cleared at once, but the overlay object is gone only after the
        // world has stepped.
        lab.World.Step();
        Assert.Null(lab.Root);
        Assert.True(tutorial.IsTutorialDone(index));

        Assert.False(tutorial.CheckAndStartTutorial(index));
        Assert.False(tutorial.isDoingTutorial);
        lab.World.Step();
        Assert.Null(lab.Root);

        // Stored for good: a restarted game still knows it.
        var restarted = lab.Game.Restart();
        Assert.Equal(1, restarted.Settings.GetInt(TutorialLab.DoneKey(index), 0));
        // The neighbour was refused earlier, and a refused start or end must leave no key behind.
        Assert.False(restarted.Settings.HasKey(TutorialLab.DoneKey(other)));
    }

    [Fact]
    public void The_build_tutorial_sweeps_its_pointer_to_the_build_position_and_back_at_step_3()
    {
        // Step 3 carries both a pointer and a build position. The resting place is read before any
        // time runs, since the sweep moves the same pointer that serves as its own starting mark.
        using var lab = new TutorialLab();
        var tutorial = lab.Tutorial;
        Assert.True(tutorial.CheckAndStartTutorial(Index.BuildUnitInGameplay));
        Assert.True(tutorial.CheckAndContinueNextStepTutorial(Index.BuildUnitInGameplay, 3));
        var step = tutorial.currentStepGO!;
        var arrows = Master.GetChildByName(step, TutorialTemplates.PointerName)!;
        var target = Master.GetChildByName(step, TutorialTemplates.BuildPositionName)!.Transform.Position;
        var home = arrows.Transform.Position;
        Assert.NotEqual(home, target);

        // After half of ArrowSweepTime the pointer must be over half a unit from both ends, which
        // proves that it glides rather than jumps.
        lab.World.RunFor(TutorialController.ArrowSweepTime / 2);
        var halfway = arrows.Transform.Position;
        Assert.True(Vector3.Distance(halfway, home) > 0.5f && Vector3.Distance(halfway, target) > 0.5f);

        // Asked again mid-sweep (the unit was dropped and picked up again): it starts over from the button.
        Assert.True(tutorial.CheckAndContinueNextStepTutorial(Index.BuildUnitInGameplay, 2));
        Assert.True(tutorial.CheckAndContinueNextStepTutorial(Index.BuildUnitInGameplay, 3));
        // A tenth of a second past a full sweep, counted from the second request, the pointer is
        // exactly at its resting place. Were the resting place taken again in mid-sweep, it would
        // end up somewhere else.
        lab.World.RunFor(TutorialController.ArrowSweepTime + 0.1);
        Assert.Equal(home, arrows.Transform.Position);
    }

    [Fact]
    public void A_start_with_a_pointer_places_it_and_a_zero_position_leaves_the_overlay_s_own()
    {
        // The position passed to a start is a world position for the pointer, except that
        // Vector3.Zero means none was given. A caller therefore cannot place the pointer at the
        // exact origin by this argument.
        using var lab = new TutorialLab();
        var tutorial = lab.Tutorial;
        var at = new Vector3(-1.5f, -0.8f, 0);
        Assert.True(tutorial.CheckAndStartTutorial(Index.ReloadUnit, at, false, 0));
        Assert.True(Vector3.Distance(at, Master.GetChildByName(tutorial.currentStepGO!, TutorialTemplates.PointerName)!.Transform.Position) < 1e-4f);
        Assert.True(tutorial.CheckAndFinishTutorial(Index.ReloadUnit));

        Assert.True(tutorial.CheckAndStartTutorial(Index.ViewZombieInfo, Vector3.Zero, false, 0));
        var pointer = Master.GetChildByName(tutorial.currentStepGO!, TutorialTemplates.PointerName)!;
        Assert.NotEqual(Vector3.Zero, pointer.Transform.Position);
    }

    [Fact]
    public void An_automatic_end_closes_a_tutorial_left_alone_and_does_nothing_once_the_player_beat_it()
    {
        using var lab = new TutorialLab();
        var tutorial = lab.Tutorial;

        // Left alone: it ends by itself after its time, in game time.
        Assert.True(tutorial.CheckAndStartTutorial(Index.ViewZombieInfo, Vector3.Zero, true, 2f));
        // The limit is 2 seconds: at 1.9 the lesson still runs, at 2.1 it has ended and counts as
        // done, just as if the player had finished it.
        lab.World.RunFor(1.9);
        Assert.True(tutorial.IsRunning(Index.ViewZombieInfo));
        lab.World.RunFor(0.2);
        Assert.False(tutorial.isDoingTutorial);
        Assert.True(tutorial.IsTutorialDone(Index.ViewZombieInfo));

        // Beaten by the player, then another tutorial runs when the old timer comes due: that one is untouched.
        Assert.True(tutorial.CheckAndStartTutorial(Index.UpgradeUnitInGameplay, new Vector3(0, -1, 0), true, 5f));
        lab.World.RunFor(1);
        Assert.True(tutorial.CheckAndFinishTutorial(Index.UpgradeUnitInGameplay));
        Assert.True(tutorial.CheckAndStartTutorial(Index.ReloadUnit));
        // The old timer was set for 5 seconds and 1 has passed, so it comes due 4 seconds into
        // this run. It must close nothing, since the lesson it was set for is over and ReloadUnit
        // now runs.
        lab.World.RunFor(5);
        Assert.True(tutorial.IsRunning(Index.ReloadUnit));
        Assert.False(tutorial.IsTutorialDone(Index.ReloadUnit));
    }

    /// <summary>the tutorial started (or -1 for none), the tutorial and step asked for.</summary>
    [Theory]
    [InlineData(Index.BuildUnitInGameplay, Index.ReloadUnit, -1)]
    [InlineData(Index.BuildUnitInGameplay, Index.ReloadUnit, 1)]
    [InlineData(Index.BuildUnitInGameplay, Index.BuildUnitInGameplay, 5)]
    [InlineData(Index.BuildUnitInGameplay, -1, 1)]
    [InlineData(Index.ViewZombieInfo, Index.ViewZombieInfo, -1)]
    [InlineData(-1, Index.BuildUnitInGameplay, 1)]
    [InlineData(-1, -1, 0)]
    public void A_continue_for_another_tutorial_or_a_missing_step_is_refused_and_changes_nothing(int started, int asked, int step)
    {
        // The rows cover a wrong index, a step past the end and no running tutorial. The build
        // lesson has steps 0 to 4, so 5 is the first that is missing; ViewZombieInfo has a single
        // step, so -1 finds no next one. Unlike in an end, an index of -1 does not stand for
        // whichever lesson runs.
        using var lab = new TutorialLab();
        var tutorial = lab.Tutorial;
        if (started >= 0)
        {
            Assert.True(tutorial.CheckAndStartTutorial(started));
        }
        var shown = tutorial.currentStepGO;
        Assert.False(tutorial.CheckAndContinueNextStepTutorial(asked, step));
        // The step index rests at 0 both right after a start and with nothing running, so one
        // check serves all rows.
        Assert.Equal(0, tutorial.currentStepIndex);
        Assert.Same(shown, tutorial.currentStepGO);
        Assert.Equal(started, tutorial.currentTutorialIndex);
    }

    [Fact]
    public void After_an_end_no_continue_is_accepted_until_the_next_start()
    {
        using var lab = new TutorialLab();
        var tutorial = lab.Tutorial;
        Assert.True(tutorial.CheckAndStartTutorial(Index.GetFreeReward));
        // For an end, -1 means whichever tutorial is running, and the done flag is stored under
        // that tutorial's own index.
        Assert.True(tutorial.CheckAndFinishTutorial(-1));
        Assert.True(tutorial.IsTutorialDone(Index.GetFreeReward));
        foreach (var index in new[] { -1, Index.GetFreeReward, Index.BuildUnitInGameplay })
        {
            // With nothing running the current index is itself -1, so a bare comparison of indexes
            // would let the -1 request through. The controller has to check that a lesson is
            // running as well.
            Assert.False(tutorial.CheckAndContinueNextStepTutorial(index, -1));
        }
        Assert.True(tutorial.CheckAndStartTutorial(Index.UpgradeStatsOfUnit));
        Assert.True(tutorial.CheckAndContinueNextStepTutorial(Index.UpgradeStatsOfUnit, -1));
    }

    [Fact]
    public void Ending_whichever_runs_with_none_running_stores_nothing()
    {
        using var lab = new TutorialLab();
        var tutorial = lab.Tutorial;
        Assert.False(tutorial.CheckAndFinishTutorial(-1));
        // Hiding the overlay is asked for as well, to show that neither call stores a flag when
        // there is no lesson to apply it to.
        tutorial.SetVisibleTutorial(false, -1);
        for (var i = 0; i < 8; i++)
        {
            Assert.False(lab.World.Settings.HasKey(TutorialLab.DoneKey(i)));
        }
        Assert.Null(lab.Root);
    }

    // ------------------------------------------------------------------ from the home scene into the battle

    [Fact]
    public void The_build_tutorial_started_at_home_holds_the_first_battle_at_its_step_2()
    {
        using var battle = new FirstBattle();
        var tutorial = battle.Tutorial;
        Assert.NotSame(battle.MenuTutorial, tutorial);
        // The home controller goes away with its scene, so the running lesson must have been
        // handed to a new controller rather than carried along.
        Assert.True(battle.MenuTutorial.GameObject.IsDestroyed);
        Assert.True(tutorial.IsRunning(Index.BuildUnitInGameplay));
        // During the level title the home scene's step is not shown: it points at a control the battle lacks.
        Assert.DoesNotContain(tutorial.steps, s => s.ActiveSelf);
        Assert.True(battle.FirstButton.isDoingTutorialBuildUnit);

        battle.RunLevelTitle();
        Assert.True(tutorial.IsRunning(Index.BuildUnitInGameplay));
        // The lesson was at step 1 when it left home; the end of the title moves it to step 2, the
        // first one that belongs to the battle.
        Assert.Equal(2, tutorial.currentStepIndex);
        Assert.True(tutorial.steps[2].ActiveSelf);
        Assert.False(Master.isGameStart);

        // Held: no gold trickles in, no wave comes.
        var gold = battle.Gameplay.gold;
        battle.World.RunFor(8);
        Assert.Equal(gold, battle.Gameplay.gold);
        Assert.Equal(0, Master.Level!.totalSequenceIndex);
        Assert.Empty(battle.World.FindComponents<EnemyController>());
        Assert.False(tutorial.IsTutorialDone(Index.BuildUnitInGameplay));
    }

    [Fact]
    public void The_first_unit_built_in_the_held_battle_ends_the_tutorial_and_the_waves_begin()
    {
        using var battle = new FirstBattle();
        battle.RunLevelTitle();
        var tutorial = battle.Tutorial;
        var button = battle.ScreenOf(battle.FirstButton.GameObject);

        // Pressed and held: step 3, then step 4; let go over the sky: back to step 2, nothing built, still held.
        battle.Press(button);
        Assert.Equal(3, tutorial.currentStepIndex);
        // Step 4 comes only after the finger has stayed down for tutorialHoldDelay, hence the
        // small margin on top.
        battle.World.RunFor(UnitSelect.tutorialHoldDelay + 0.1);
        Assert.Equal(4, tutorial.currentStepIndex);
        battle.MoveAndRelease(button, button + new Vector2(300, 0));
        Assert.Equal(2, tutorial.currentStepIndex);
        Assert.Empty(battle.World.FindComponents<UnitController>());
        Assert.False(Master.isGameStart);

        var gold = battle.Gameplay.gold;
        var position = battle.Position(2, 2);
        // The same press is made again after the failed drop, which shows that returning to step 2
        // leaves the button usable. This drag does not wait out the hold delay.
        battle.Press(button);
        battle.MoveAndRelease(button, battle.ScreenOf(position));
        var unit = Master.Lane!.listUnitAtPosition[position];
        Assert.NotNull(unit);
        // The price is taken once, and the earlier drop over the sky cost nothing because the gold
        // was read after it.
        Assert.Equal(gold - battle.FirstButton.unitData!.Price, battle.Gameplay.gold);
        Assert.False(tutorial.isDoingTutorial);
        Assert.True(tutorial.IsTutorialDone(Index.BuildUnitInGameplay));
        Assert.True(Master.isGameStart);
        battle.World.Step();
        Assert.Null(battle.World.Find(TutorialController.RootName));

        Assert.True(battle.World.RunUntil(() => Master.Level!.totalSequenceIndex == 1, 60 * 10), "the first wave did not come");
        Assert.NotEmpty(battle.World.FindComponents<EnemyController>());
        Assert.Equal(1, Master.Level!.totalSequenceIndex);
    }

    [Fact]
    public void A_unit_built_during_the_level_title_starts_the_waves_once()
    {
        using var battle = new FirstBattle();
        // Only a few frames have passed since the battle scene loaded, so the title is still
        // showing when the unit is placed.
        battle.World.Steps(2);
        var button = battle.ScreenOf(battle.FirstButton.GameObject);
        battle.Press(button);
        battle.MoveAndRelease(button, battle.ScreenOf(battle.Position(2, 0)));
        Assert.True(battle.Tutorial.IsTutorialDone(Index.BuildUnitInGameplay));
        Assert.True(Master.isGameStart);

        // The title ends later and finds the battle running: it does not schedule the waves a second time.
        battle.RunLevelTitle();
        // A second schedule would bring the first sequence again about as long after the first as the title lasted.
        Assert.True(battle.World.RunUntil(() => Master.Level!.totalSequenceIndex >= 1, 60 * 10));
        battle.World.RunFor(3);
        Assert.Equal(1, Master.Level!.totalSequenceIndex);
        var firstSequence = GameplayController.CurrentLevelData()!.ListWaves[0].ListSequences[0].ListEnemyAtSequence.Count;
        // The enemy count is compared with the level's own data, so a sequence spawned twice would
        // show even if the sequence index stood at 1.
        Assert.Equal(firstSequence, battle.World.FindComponents<EnemyController>().Count);
    }

    [Theory]
    [InlineData(Index.UpgradeStatsOfUnit)]
    [InlineData(Index.GetFreeReward)]
    public void A_home_scene_tutorial_other_than_the_build_one_stays_behind_unfinished(int index)
    {
        using var battle = new FirstBattle(index);
        // Only the build lesson is taken over by the battle. Other lessons do not hold it, and no
        // done key is written, so they can be started again later.
        Assert.False(battle.Tutorial.isDoingTutorial);
        battle.RunLevelTitle();
        Assert.True(Master.isGameStart);
        Assert.False(battle.Tutorial.IsTutorialDone(index));
        Assert.False(battle.World.Settings.HasKey(TutorialLab.DoneKey(index)));
    }

    [Fact]
    public void A_battle_opened_without_the_home_scene_is_not_held()
    {
        using var b = new GameTestWorld();
        b.World.Settings.SetInt("Energy", 5);
        // Starts straight in the battle scene, so there is no home lesson to take over and the
        // battle begins by itself once the title is through.
        Assert.True(GameBootstrap.Start(b.World, new LaunchOptions(SceneFlow.Play, 1)));
        b.World.RunFor(3);
        Assert.NotNull(Master.Tutorial);
        Assert.False(Master.Tutorial!.isDoingTutorial);
        Assert.True(Master.isGameStart);
    }

    // ------------------------------------------------------------------ battle HUD and result

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_new_enemy_notice_starts_its_lesson_which_ends_on_the_tap_or_with_the_notice(bool tapped)
    {
        using var b = new BattleWorld(BattleWorld.Record(2, 4, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        var hud = Master.UIGameplay!;
        var tutorial = Master.Tutorial!;
        hud.SetNewEnemy("01");
        Assert.True(tutorial.IsRunning(Index.ViewZombieInfo));
        if (tapped)
        {
            hud.NewEnemyButton_OnClick();
        }
        else
        {
            // Without a tap the lesson lives as long as the notice: it still runs half a second
            // before newEnemyShowTime and is over half a second after it.
            b.World.RunFor(UIControllerGameplay.newEnemyShowTime - 0.5);
            Assert.True(tutorial.IsRunning(Index.ViewZombieInfo));
            b.World.RunFor(1);
        }
        Assert.False(tutorial.isDoingTutorial);
        Assert.True(tutorial.IsTutorialDone(Index.ViewZombieInfo));
    }

    [Fact]
    public void The_result_dialog_ends_whatever_tutorial_runs_when_it_opens()
    {
        using var r = new ResultWorld(allowedDead: 4);
        Assert.True(Master.Tutorial!.CheckAndStartTutorial(Index.ReloadUnit));
        // The dialog ends the lesson without knowing which one it is, and that lesson counts as
        // done although the player never carried it out.
        r.Open(unitsDead: 0, zombiesEscaped: 0);
        Assert.False(Master.Tutorial.isDoingTutorial);
        Assert.True(Master.Tutorial.IsTutorialDone(Index.ReloadUnit));
    }

    /// <summary>stars held, unit-upgrade tutorial done, defeat → the way-back lesson starts.</summary>
    [Theory]
    [InlineData(150, false, false, true)]
    [InlineData(150, false, true, true)]
    [InlineData(149, false, false, false)]
    [InlineData(900, true, false, false)]
    public void With_stars_to_spend_the_result_points_at_the_menu_button_until_it_is_pressed(int stars, bool upgradeDone, bool defeat, bool expected)
    {
        // The limit is 150 stars, the same figure as the price of a first stat upgrade: 150 starts
        // the lesson and 149 does not. A finished upgrade lesson suppresses it even with 900
        // stars, while a defeat makes no difference.
        using var r = new ResultWorld(allowedDead: 4);
        if (upgradeDone)
        {
            r.World.Settings.SetInt(TutorialLab.DoneKey(Index.UpgradeStatsOfUnit), 1);
        }
        // A defeat is made by losing as many units as the level allows, here 4 of 4.
        var dialog = r.Open(unitsDead: defeat ? 4 : 0, zombiesEscaped: 0);
        // The result's own stars are credited on opening; the lesson looks at what the player holds then.
        r.Stats.Star = stars;
        r.RunUntilButtons();
        var tutorial = Master.Tutorial!;
        Assert.Equal(expected, tutorial.IsRunning(Index.ReturnToMenu));
        if (!expected)
        {
            return;
        }
        var menu = Master.GetChildByName(dialog.GameObject, "MenuButton")!;
        var pointer = Master.GetChildByName(tutorial.currentStepGO!, TutorialTemplates.PointerName)!;
        // The pointer must share the button's horizontal position and sit above it, so it follows
        // the button if the dialog's layout changes.
        Assert.Equal(menu.Transform.Position.X, pointer.Transform.Position.X, 3);
        Assert.True(pointer.Transform.Position.Y > menu.Transform.Position.Y);

        dialog.MenuButton_OnClick();
        Assert.False(tutorial.isDoingTutorial);
        Assert.True(r.World.Settings.GetInt(TutorialLab.DoneKey(Index.ReturnToMenu), 0) == 1);
    }
}

/// <summary>The shipped home scene with the shipped overlay: a home lesson stays with its control and its panel.</summary>
public class HomeTutorialPlacementTests
{
    /// <summary>
    /// Zero stars means a new player, with nothing stored but energy, which brings up the build
    /// lesson. Any other amount also stores level 3 and a finished build lesson, so that the stat
    /// upgrade lesson is next.
    /// </summary>
    private static Dictionary<string, int> Progress(int stars) => stars == 0
        ? new() { ["Energy"] = 5 }
        : new() { [LevelDataController.lastLevelKey] = 3, ["Star"] = stars, ["Energy"] = 5, [TutorialLab.DoneKey(Index.BuildUnitInGameplay)] = 1 };

    /// <summary>
    /// Looks up the current step on each call, so after a panel opens or closes it speaks for
    /// whichever step is current then.
    /// </summary>
    private static TutorialStepAnchor Shown() => Master.Tutorial!.currentStepGO!.GetComponent<TutorialStepAnchor>()!;

    private static GameObject Pointer() => Master.GetChildByName(Master.Tutorial!.currentStepGO, TutorialTemplates.PointerName)!;

    /// <summary>
    /// Finds a control by name below the UI root and gives its collider's centre in world
    /// coordinates, the same space the pointer's position is in.
    /// </summary>
    private static Vector2 Centre(string name) => Master.GetChildByName(Master.UI!.uiRoot, name)!.GetComponent<Collider2D>()!.Bounds.Center;

    /// <summary>Stars → the lesson that runs; the panel opened → whether a lesson shows over it.</summary>
    [Theory]
    [InlineData(0, "UnitButton", false)]
    [InlineData(0, "SkillButton", false)]
    [InlineData(400, "UnitButton", true)]
    [InlineData(400, "SkillButton", false)]
    public void A_home_lesson_shows_only_over_the_panel_it_is_about(int stars, string panelButton, bool showsOnPanel)
    {
        using var m = new MenuWorld(SceneFlow.Menu, Progress(stars), withTutorial: false);
        m.World.RunFor(1);
        var lesson = stars == 0 ? Index.BuildUnitInGameplay : Index.UpgradeStatsOfUnit;
        Assert.True(Master.Tutorial!.IsRunning(lesson));
        Assert.True(Shown().IsShowing);
        var target = stars == 0 ? "LevelSelect_1" : "UnitButton";
        Assert.Equal(Centre(target).X, Pointer().Transform.Position.X, 3);

        // A lesson about the home screen must not float over an opened panel. The stat upgrade
        // lesson goes on showing over the unit panel, which it is about, but not over the skill
        // panel.
        m.Click(panelButton);
        m.Settle();
        Assert.Equal(showsOnPanel, Shown().IsShowing);

        m.Click("BackButton");
        m.Settle();
        // Back home, the panel's lesson hides again; the home lesson comes back.
        Assert.Equal(!showsOnPanel, Shown().IsShowing);
    }

    [Fact]
    public void The_pointer_rides_with_level_1_while_the_map_is_dragged_and_hides_once_it_leaves_the_screen()
    {
        using var m = new MenuWorld(SceneFlow.Menu, Progress(0), withTutorial: false);
        m.World.RunFor(1);
        // Read before the drag, because the map may move the pointer sideways but must leave its
        // height unchanged.
        var start = Pointer().Transform.Position;
        var from = new Vector2(700, 300);
        m.World.Input.PointerPressed(from);
        m.World.Step();
        for (var i = 1; i <= 10; i++)
        {
            // Each move is measured from the first touch, so the ten moves add up to 60 pixels to
            // the left.
            m.World.Input.PointerMoved(from + new Vector2(-6 * i, 0));
            m.World.Step();
        }
        // Still held: the map has moved left under the finger and the pointer with level 1.
        var moved = Centre("LevelSelect_1").X - MenuLayout.Level1OnScreen.X * 0.01f;
        // At 0.01 world units per pixel the finger has travelled 0.6 units. Half of that is enough
        // here, so the test does not depend on the map following the finger exactly.
        Assert.True(moved < -0.3f, $"the map moved by {moved}");
        Assert.True(Shown().IsShowing);
        Assert.Equal(Centre("LevelSelect_1").X, Pointer().Transform.Position.X, 3);
        Assert.Equal(start.Y, Pointer().Transform.Position.Y, 3);
        m.World.Input.PointerReleased(from + new Vector2(-60, 0));
        m.World.RunFor(2);

        // Far along the road level 1 is off the screen: nothing points at it.
        m.Home.levelSelectPanel!.Transform.LocalPosition = new Vector3(MenuLayout.MapMinX, 0, 0);
        // The map is placed directly at its far limit instead of being dragged there, and one step
        // lets the anchor notice that its target has left the screen.
        m.World.Step();
        Assert.False(Shown().IsShowing);
    }
}
