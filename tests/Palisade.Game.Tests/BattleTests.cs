/*
 * Runs whole battles in a simulated game world and checks how they start, end, pay gold, change
 * speed and hand over to another scene, and how lanes and unit positions are laid out and queried.
 * BattleWorld boots the game, swaps in a small level record and skips the title, so a test
 * receives a battle already running. Tests then set controller fields or call controller methods,
 * advance simulated time with RunFor, Step or RunUntil, and read the result back. Much of the
 * state is reached through statics such as Master, Config.instance and Time, so each test owns one
 * BattleWorld and disposes it at its end.
 */
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;

namespace Palisade.Game.Tests;

/// <summary>
/// A battle started the way the command line starts one ("--scene Play --level N"), on the shipped assets, with
/// a plain test enemy (tag "Enemy", nothing else) and recording stand-ins for the result, energy and ending
/// templates. A level record given to it replaces the table's before the battle's first step.
/// </summary>
internal sealed class BattleWorld : IDisposable
{
    /// <summary>
    /// Forms the end of the registered template path and is the EnemyID that Seq writes into its
    /// records. Both must agree, or the waves would ask for a template other than the counted one.
    /// </summary>
    public const string TestEnemyId = "T";

    /// <summary>
    /// The order matters: templates and stored settings go in before the bootstrap, the level
    /// record after it, because the table it is written to is reached through Master.LevelData.
    /// With no record given, the shipped one for that level is played.
    /// </summary>
    public BattleWorld(LevelData? level = null, int levelNumber = 1, bool hard = false, int energy = 5)
    {
        Game = new GameTestWorld();
        World.Assets.RegisterTemplate(TemplateAttribute.Root + "Characters/Enemies/Enemy_" + TestEnemyId, () =>
        {
            // Counted inside the factory, so the number rises with each enemy built and does not
            // fall when one is destroyed.
            EnemiesMade++;
            return new GameObject("TestEnemy") { Tag = "Enemy" };
        });
        foreach (var dialog in new[] { ListDialogs.LevelCompleteDialog, ListDialogs.FillEnergyDialog })
        {
            // The probe makes the dialog findable through Dialogs(name), which compares the
            // object's name; that is why the object is named after the dialog itself.
            World.Assets.RegisterTemplate(TemplateAttribute.Root + UIController.DialogFolder + dialog, () => new GameObject(dialog).With(new UiPanel(), new BattleDialogProbe()));
        }
        World.Assets.RegisterTemplate(TemplateAttribute.Root + GameplayController.endingTemplatePath, () => new GameObject("Ending"));
        // A returning player, back at once: the stored energy holds and the next refill is ten minutes away.
        World.Settings.SetInt("Energy", energy);
        // Written with the format constant of StatsController and the invariant culture, so the
        // text does not depend on the regional settings of the machine running the tests.
        World.Settings.SetString("lastTimeInGame", World.Platform.Device.LocalNow.ToString(StatsController.TimeFormat, System.Globalization.CultureInfo.InvariantCulture));
        World.Settings.SetInt("lastTimeRemainingEnergy", 600);
        Assert.True(GameBootstrap.Start(World, new LaunchOptions(SceneFlow.Play, levelNumber, hard)));
        if (level is not null)
        {
            // Level numbers count from 1 and the lists from 0, so level 1 in hard mode replaces
            // ListLevelDataHard[0]. A record passed together with a number beyond the table would
            // throw here; tests of such numbers pass none.
            var levels = Master.LevelData!.levelDataCollection;
            level.LevelIndex = levelNumber;
            (hard ? levels.ListLevelDataHard : levels.ListLevelData)[levelNumber - 1] = level;
        }
        // The first step lets the scene set itself up from the record just placed; only afterwards
        // is there a title to skip.
        World.Step();
        SkipLevelTitle();
    }

    /// <summary>The level title holds the waves for two seconds; these tests take the battle from its first step.</summary>
    public static void SkipLevelTitle()
    {
        // Stops every routine of that UI component, the title's among them, before the battle is
        // started by hand. Otherwise the title could run on and start it a second time.
        Master.UIGameplay?.StopAllRoutines();
        GameplayController.StartBattle();
    }

    public GameTestWorld Game { get; }

    public World World => Game.World;

    public MemoryLogSink Log => Game.Log;

    /// <summary>Test enemies built so far.</summary>
    public int EnemiesMade { get; private set; }

    public LevelController Level => Master.Level!;

    /// <summary>
    /// Read from Master at each access, so after a replay this returns the new battle's controller.
    /// Tests that compare the old battle with the new one keep the old one in a local first.
    /// </summary>
    public GameplayController Gameplay => Master.Gameplay!;

    public LaneController Lanes => Master.Lane!;

    /// <summary>
    /// ToList takes a snapshot, which lets a test destroy the enemies while looping over them.
    /// </summary>
    public List<GameObject> TestEnemies => World.Objects.Where(o => o.Name == "TestEnemy").ToList();

    /// <summary>Open dialogs of one name, oldest first.</summary>
    public List<BattleDialogProbe> Dialogs(string name) =>
        World.FindComponents<BattleDialogProbe>().Where(d => d.Name == name).ToList();

    public bool EndingShown => World.Find("Ending") is not null;

    public void RunFor(double seconds) => World.RunFor(seconds);

    /// <summary>
    /// Gives five positions per lane and 100 starting gold; the gold and marker tests count on
    /// these two values, so changing them here breaks those tests.
    /// </summary>
    public static LevelData Record(int lanes, int allowedDead, params Waves[] waves) => new()
    {
        NumberOfLanes = lanes,
        NumberOfPositionsCanBuildUnitInLane = 5,
        NumberOfUnitsAllowedDead = allowedDead,
        InitialGold = 100,
        ListWaves = [.. waves],
    };

    public static Waves Wave(params Sequences[] sequences) => new() { ListSequences = [.. sequences] };

    /// <summary>A sequence of test enemies, one per lane given.</summary>
    public static Sequences Seq(float time, params int[] lanes) => new()
    {
        Time = time,
        ListEnemyAtSequence = [.. lanes.Select(l => new EnemyAtSequence { EnemyID = TestEnemyId, Lane = l })],
    };

    public void Dispose() => Game.Dispose();
}

/// <summary>A dialog that only remembers what it was opened with.</summary>
internal sealed class BattleDialogProbe : DialogController
{
    public string[] Arguments { get; private set; } = [];

    public override void OnOpen(string[] agruments, Action? onCloseComplete)
    {
        // Stored before the base call, so the arguments are already readable if opening triggers
        // anything further.
        Arguments = agruments;
        base.OnOpen(agruments, onCloseComplete);
    }
}

public class BattleTests
{
    public enum Outcome
    {
        Running,
        ResultDialog,
        Ending,
    }

    /// <summary>
    /// Used both as the allowance in the level records and in the rows of EndCases, so the two stay
    /// in step. Reaching the number already loses: with 3, two dead units let the battle run on and
    /// the third ends it.
    /// </summary>
    private const int Allowed = 3;

    /// <summary>All spawned, enemies left, units dead, escapes, last level → outcome and the verdict the result dialog will give.</summary>
    public static TheoryData<bool, bool, int, int, bool, Outcome, bool> EndCases => new()
    {
        { true, false, 0, 0, false, Outcome.ResultDialog, false },
        { true, true, 0, 0, false, Outcome.Running, false },
        { false, false, 0, 0, false, Outcome.Running, false },
        { false, true, Allowed - 1, 0, false, Outcome.Running, false },
        { false, true, Allowed, 0, false, Outcome.ResultDialog, true },
        { false, true, 0, 1, false, Outcome.ResultDialog, true },
        { true, true, 0, 1, false, Outcome.ResultDialog, true },
        // The last enemy dies as the allowance is reached: the battle ends, and it is a defeat.
        { true, false, Allowed, 0, false, Outcome.ResultDialog, true },
        { true, false, 0, 0, true, Outcome.Ending, false },
        { true, false, Allowed - 1, 0, true, Outcome.Ending, false },
        // A lost last level shows the result like any other defeat and records nothing.
        { true, false, Allowed, 0, true, Outcome.ResultDialog, true },
        { false, true, 0, 1, true, Outcome.ResultDialog, true },
        { true, true, 0, 0, true, Outcome.Running, false },
    };

    /// <summary>
    /// Puts the controllers into each combination by hand and calls the check directly, so a row
    /// depends on the rule alone and not on spawning or fighting. For rows that stay Running the
    /// defeat value is not looked at.
    /// </summary>
    [Theory]
    [MemberData(nameof(EndCases))]
    public void End_of_battle_check(bool allSpawned, bool enemiesLeft, int unitsDead, int escaped, bool lastLevel, Outcome expected, bool defeat)
    {
        // One far-off sequence keeps the waves from deciding anything themselves.
        using var b = new BattleWorld(BattleWorld.Record(3, Allowed, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        Assert.True(Master.isGameStart);
        if (allSpawned)
        {
            // Moving the index up to the total is what counts as everything spawned; without it
            // the sequence due at 1000 seconds is still pending.
            b.Level.totalSequenceIndex = b.Level.totalSequences;
        }
        if (enemiesLeft)
        {
            // The non-null result matters: if the spawn failed, the rows with enemies left would
            // silently test an empty field.
            Assert.NotNull(b.Level.SpawnEnemy(new EnemyAtSequence { EnemyID = BattleWorld.TestEnemyId, Lane = 2 }));
        }
        b.Gameplay.unitsDead = unitsDead;
        b.Gameplay.zombiesEscaped = escaped;
        if (lastLevel)
        {
            // The battle is on level 1, so a total of 1 turns it into the last level without
            // playing through the table.
            Master.LevelData!.totalLevel = 1;
        }

        b.Gameplay.CheckLevelComplete();
        var ended = expected != Outcome.Running;
        // Both flags must change in the same call, since the battle stops at once while the dialog
        // or ending follows later.
        Assert.Equal((!ended, ended), (Master.isGameStart, Master.isLevelComplete));
        // Together with the 0.2 seconds further down this brackets the two-second delay: nothing
        // may show at 1.9 seconds, and the outcome must be there by 2.1.
        b.RunFor(1.9);
        Assert.Empty(b.Dialogs("LevelCompleteDialog"));
        Assert.False(b.EndingShown);

        b.RunFor(0.2);
        Assert.Equal(expected == Outcome.ResultDialog ? 1 : 0, b.Dialogs("LevelCompleteDialog").Count);
        Assert.Equal(expected == Outcome.Ending, b.EndingShown);
        // Only a won last level writes lastLevel; ordinary results and a lost last level leave it
        // at 0.
        Assert.Equal(expected == Outcome.Ending ? 1 : 0, Master.LevelData!.lastLevel);
        if (ended)
        {
            Assert.Equal(defeat, b.Gameplay.IsDefeat());
        }
    }

    [Fact]
    public void An_escape_with_waves_still_pending_ends_the_battle_at_the_next_check()
    {
        // The second wave keeps the battle from counting as fully spawned, so the escape alone has
        // to end it.
        using var b = new BattleWorld(BattleWorld.Record(3, Allowed, BattleWorld.Wave(BattleWorld.Seq(0, 1)), BattleWorld.Wave(BattleWorld.Seq(0, 2))));
        b.RunFor(0.1);
        b.Gameplay.zombiesEscaped = 1;
        // CheckLevelComplete is not called here; one second is enough for the battle's own
        // repeating check to notice the escape.
        b.RunFor(1.0);
        Assert.True(Master.isLevelComplete);
        Assert.False(Master.isGameStart);
        b.RunFor(2.05);
        Assert.Single(b.Dialogs("LevelCompleteDialog"));
        Assert.False(b.EndingShown);
    }

    [Fact]
    public void A_won_battle_ends_by_itself_once_the_last_enemy_is_gone()
    {
        using var b = new BattleWorld(BattleWorld.Record(3, Allowed, BattleWorld.Wave(BattleWorld.Seq(1, 1, 3))));
        // Just past the sequence time of one second, when both enemies have been spawned.
        b.RunFor(1.1);
        Assert.Equal(2, b.TestEnemies.Count);
        // Three seconds cover several rounds of the repeating check, which must leave the battle
        // running while the two enemies live.
        b.RunFor(3);
        Assert.False(Master.isLevelComplete);
        foreach (var enemy in b.TestEnemies)
        {
            GameObject.Destroy(enemy); // dead enemies leave their lane list late; the check must not count them
        }
        // One round of the check plus a small margin; the 2.05 seconds that follow cover the delay
        // before the dialog in the same way.
        b.RunFor(1.05);
        Assert.True(Master.isLevelComplete);
        b.RunFor(2.05);
        Assert.Single(b.Dialogs("LevelCompleteDialog"));
        Assert.False(b.Gameplay.IsDefeat());
    }

    [Fact]
    public void The_last_level_won_without_an_ending_template_records_the_level_and_says_why_nothing_shows()
    {
        using var b = new BattleWorld(BattleWorld.Record(3, Allowed, BattleWorld.Wave(BattleWorld.Seq(0, 1))));
        b.World.Assets.RegisterTemplate(TemplateAttribute.Root + GameplayController.endingTemplatePath, () => null!);
        Master.LevelData!.totalLevel = 1;
        b.RunFor(0.1);
        GameObject.Destroy(b.TestEnemies.Single());
        // Covers up to one second until the check runs and two more until the ending is due, with
        // a little to spare.
        b.RunFor(3.2);
        // The level has to be recorded although nothing can be shown, so a missing template does
        // not cost the player the win.
        Assert.Equal(1, Master.LevelData!.lastLevel);
        Assert.Empty(b.Dialogs("LevelCompleteDialog"));
        Assert.Contains(b.Log.Lines, l => l.Message.Contains("UI/Ending", StringComparison.Ordinal));
    }

    public enum GoldState
    {
        Running,
        DoubleSpeed,
        HeldBeforeStart,
        Ended,
        Paused,
    }

    /// <summary>
    /// At one gold per 1.2 game seconds, 12.1 seconds hold ten full periods (12.0). At double speed
    /// 6.05 real seconds are the same 12.1 game seconds, and 12.1 real seconds become 24.2, which
    /// hold twenty. The extra tenth keeps rounding of the time steps from losing the last coin.
    /// </summary>
    [Theory]
    [InlineData(GoldState.Running, 12.1, 10)]
    [InlineData(GoldState.DoubleSpeed, 6.05, 10)]
    [InlineData(GoldState.DoubleSpeed, 12.1, 20)]
    [InlineData(GoldState.HeldBeforeStart, 12.1, 0)]
    [InlineData(GoldState.Ended, 12.1, 0)]
    [InlineData(GoldState.Paused, 12.1, 0)]
    public void Gold_trickles_one_every_1_2_game_seconds_only_while_the_battle_runs(GoldState state, double realSeconds, int gain)
    {
        using var b = new BattleWorld(BattleWorld.Record(3, Allowed, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        Assert.Equal(100, b.Gameplay.gold);
        switch (state)
        {
            case GoldState.DoubleSpeed:
                Config.instance!.IncreaseSpeed();
                break;
            case GoldState.HeldBeforeStart:
                Master.isGameStart = false; // the title or the tutorial holds the battle
                break;
            case GoldState.Ended:
                // Unlike the case of a battle held before its start, both flags are set here, the
                // pair that CheckLevelComplete leaves behind.
                Master.isGameStart = false;
                Master.isLevelComplete = true;
                break;
            case GoldState.Paused:
                // The world goes on stepping for the full real time, but no game time passes, so
                // no period is completed.
                Time.TimeScale = 0;
                break;
        }
        b.RunFor(realSeconds);
        Assert.Equal(100 + gain, b.Gameplay.gold);
    }

    [Fact]
    public void Speed_toggle_flips_between_1X_and_2X_and_resume_restores_the_choice()
    {
        using var b = new BattleWorld(BattleWorld.Record(3, Allowed, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        var config = Config.instance!;
        var label = config.speedText!;
        // The label names the speed the next press will give, not the current one: it reads 2X
        // while the game runs at 1.
        Assert.Equal(("2X", 1f), (label.Text, Time.TimeScale));

        config.ChangeSpeed();
        Assert.Equal(("1X", 2f, true), (label.Text, Time.TimeScale, config.isDobleSpeed));
        Time.TimeScale = 0; // paused
        // The scale of 0 holds no trace of the earlier speed, so resuming has to take it from the
        // stored choice. Resuming to a fixed 1 would pass the second half of this test and fail
        // here.
        b.Gameplay.ResumeGame();
        Assert.Equal(2f, Time.TimeScale);

        config.ChangeSpeed();
        Assert.Equal(("2X", 1f, false), (label.Text, Time.TimeScale, config.isDobleSpeed));
        Time.TimeScale = 0;
        b.Gameplay.ResumeGame();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_speed_button_on_the_battle_UI_toggles_the_speed()
    {
        using var b = new BattleWorld(BattleWorld.Record(3, Allowed, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        // Found by object name in the built scene, so this also covers the wiring from the button
        // to Config, which the direct ChangeSpeed calls do not.
        var button = b.World.Find("Button_Speed")!.GetComponent<UiButton>()!;
        Assert.True(button.Click());
        Assert.Equal(2f, Time.TimeScale);
        Assert.Equal("1X", Config.instance!.speedText!.Text);
    }

    public enum Leave
    {
        Replay,
        NextLevel,
    }

    /// <summary>
    /// A null dialogArguments marks the rows where leaving succeeds. With no energy the dialog
    /// receives what the player wanted to do, joined here by commas: "GoToLevel,2" stands for the
    /// two arguments GoToLevel and 2.
    /// </summary>
    [Theory]
    [InlineData(Leave.Replay, 0, "ReplayScene", 1)]
    [InlineData(Leave.NextLevel, 0, "GoToLevel,2", 1)]
    [InlineData(Leave.Replay, 2, null, 1)]
    [InlineData(Leave.NextLevel, 2, null, 2)]
    public void Leaving_for_another_battle_costs_energy_and_without_it_opens_the_energy_dialog(Leave leave, int energy, string? dialogArguments, int levelAfter)
    {
        using var b = new BattleWorld(BattleWorld.Record(3, Allowed, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        // Overwrites what was left after the battle's own start took its share, so the row's
        // energy is exactly what the player has when leaving.
        Master.Stats!.Energy = energy;
        var battle = b.Gameplay;
        if (leave == Leave.Replay)
        {
            battle.ReplayGame();
        }
        else
        {
            battle.GoToNextLevel();
        }
        // Long enough for the scene change to finish; checking earlier could still find the old
        // controller.
        b.RunFor(3);

        var dialogs = b.Dialogs(ListDialogs.FillEnergyDialog);
        if (dialogArguments is null)
        {
            Assert.Empty(dialogs);
            Assert.NotSame(battle, Master.Gameplay);
            Assert.NotNull(Master.Gameplay);
            // Exactly one energy is taken for the move: with 2 before, 1 remains once the new
            // battle is set up.
            Assert.Equal(energy - 1, Master.Stats!.Energy);
        }
        else
        {
            Assert.Equal(dialogArguments, string.Join(",", Assert.Single(dialogs).Arguments));
            Assert.Same(battle, Master.Gameplay);
            Assert.Equal(0, Master.Stats!.Energy);
        }
        Assert.Equal(levelAfter, LevelDataController.CurrentLevelNow());
        // Compared by reference, so the level controller must hold the table's own record for that
        // level and not just an equal one.
        Assert.Same(Master.LevelData!.GetLevelDataByIndex(levelAfter), Master.Level!.currentLevelData);
    }

    [Fact]
    public void Going_to_the_menu_leaves_the_battle_behind_the_doors()
    {
        using var b = new BattleWorld(BattleWorld.Record(3, Allowed, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        // Leaves at double speed on purpose, so the check for a scale of 1 proves that going to
        // the menu resets it.
        Config.instance!.IncreaseSpeed();
        b.Gameplay.GoToMenu();
        b.World.Step();
        Assert.Equal(SceneFlow.Play, b.World.ActiveScene); // the doors close first
        // The limit turns a scene change that does not happen into a failed assertion instead of
        // an endless wait.
        Assert.True(b.World.RunUntil(() => b.World.ActiveScene == SceneFlow.Menu, 120));
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(Master.Gameplay);
    }

    [Fact]
    public void A_battle_reached_through_the_doors_starts_only_when_they_are_open()
    {
        using var b = new BattleWorld(BattleWorld.Record(3, Allowed, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        var first = b.Gameplay;
        first.ReplayGame();
        // The controller may be null while one scene replaces the other, so the condition asks for
        // one that exists and is not the first.
        Assert.True(b.World.RunUntil(() => Master.Gameplay is { } g && g != first, 120));
        b.World.Step();
        Assert.NotNull(Transition.Current);
        Assert.False(Master.isGameStart);
        // Taken while the doors are still there and compared again at the moment the battle
        // starts, so the title's waiting time is covered as well.
        var gold = Master.Gameplay!.gold;
        Assert.True(b.World.RunUntil(() => Transition.Current is null, 120));
        Assert.False(Master.isGameStart); // the level title comes first
        Assert.True(b.World.RunUntil(() => Master.isGameStart, 180));
        Assert.Equal(gold, Master.Gameplay!.gold); // no gold while the doors were opening
    }

    /// <summary>
    /// In the row without energy the running battle must stay. The play scene has no menu
    /// controller to show the energy dialog, so the request is recognised by its warning in the
    /// log.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 2)]
    [InlineData(true, 4, 2)]
    [InlineData(false, 3, 0)]
    public void Level_select_starts_the_chosen_level_and_mode_or_asks_the_menu_for_energy(bool hard, int level, int energy)
    {
        using var b = new BattleWorld(BattleWorld.Record(3, Allowed, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        Master.Stats!.Energy = energy;
        var first = b.Gameplay;
        var config = Config.instance!;
        // The panel only stores the level; OpenHard or OpenEasy then starts it in the chosen mode,
        // so this call has to come first.
        config.OpenSelectedPanel(level);
        Assert.Equal(level, config.levelIndex);
        if (hard)
        {
            config.OpenHard();
        }
        else
        {
            config.OpenEasy();
        }
        b.RunFor(3);
        Assert.Equal(hard, Master.isHardMode);
        if (energy > 0)
        {
            Assert.NotSame(first, Master.Gameplay);
            Assert.Equal(level, LevelDataController.CurrentLevelNow());
            // The two modes have separate lists, both indexed from 0: hard level 4 must play
            // ListLevelDataHard[3].
            var list = hard ? Master.LevelData!.levelDataCollection.ListLevelDataHard : Master.LevelData!.levelDataCollection.ListLevelData;
            Assert.Same(list[level - 1], Master.Level!.currentLevelData);
        }
        else
        {
            Assert.Same(first, Master.Gameplay);
            Assert.True(b.Log.Contains(LogLevel.Warning, "no UI controller to show \"FillEnergyDialog\""));
        }
    }

    [Fact]
    public void Auto_win_ends_the_battle_and_opens_the_result()
    {
        using var b = new BattleWorld(BattleWorld.Record(3, Allowed, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        Config.instance!.AutoWin();
        Assert.Equal((false, true), (Master.isGameStart, Master.isLevelComplete));
        // Two steps are far less than the two-second delay of a normal end, so the result here has
        // to open directly.
        b.World.Steps(2);
        Assert.Single(b.Dialogs(ListDialogs.LevelCompleteDialog));
        var gold = b.Gameplay.gold;
        b.RunFor(3);
        Assert.Equal(gold, b.Gameplay.gold);
        Assert.Single(b.Dialogs(ListDialogs.LevelCompleteDialog)); // the end check does not open a second one
    }

    /// <summary>
    /// The values sit on both sides of each change of picture: 15 to 16 and 29 to 30.
    /// </summary>
    [Theory]
    [InlineData(15, 1)]
    [InlineData(16, 2)]
    [InlineData(29, 2)]
    [InlineData(30, 3)]
    public void The_stage_picture_follows_the_level(int level, int stage)
    {
        using var b = new BattleWorld(levelNumber: level);
        var picture = Master.Background!.backgroundTexture!;
        Assert.Equal("Textures/Background/bg_stage_" + stage, picture.TexturePath);
        // Reading the width shows that the picture was really loaded, where the path alone would
        // match even for a missing file.
        Assert.Equal(1280, picture.Texture!.Width);
        Assert.Equal(stage, BackgroundController.StageOfLevel(level));
    }

    /// <summary>
    /// The start still succeeds, as BattleWorld asserts, and falls back to level 1 with an error in
    /// the log. No record is passed, because BattleWorld would try to store it at index 98.
    /// </summary>
    [Fact]
    public void A_command_line_level_outside_the_table_plays_level_1_and_says_so()
    {
        using var b = new BattleWorld(levelNumber: 99);
        Assert.Equal(1, LevelDataController.CurrentLevelNow());
        Assert.NotNull(b.Level.currentLevelData);
        Assert.True(b.Log.Contains(LogLevel.Error, "--level 99"));
    }

    [Fact]
    public void Battle_set_up_takes_one_energy_counts_a_play_and_starts_with_the_level_gold()
    {
        using var b = new BattleWorld(BattleWorld.Record(3, Allowed, BattleWorld.Wave(BattleWorld.Seq(1000, 1))), energy: 4);
        // The world starts with 4 energy and set-up takes one, leaving 3; the play is counted at
        // the start, not at the end.
        Assert.Equal((3, 1), (Master.Stats!.Energy, Master.Stats!.TimesPlay));
        Assert.Equal(100, b.Gameplay.gold);
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotNull(b.Gameplay.camera);
        Assert.All(b.Gameplay.outOfScreenPos, Assert.NotNull);
        // The order is part of the check: left, top, right, bottom. Code that picks an edge by
        // index relies on it.
        Assert.Equal(["OutOfScreenLeft", "OutOfScreenTop", "OutOfScreenRight", "OutOfScreenBottom"], b.Gameplay.outOfScreenPos.Select(t => t!.GameObject.Name));
        // Compares element by element, so the available skills must also keep the order of the
        // full list.
        Assert.Equal(Master.SkillData!.listSkillsData.Where(s => s.UnlockAtLevel <= 1), Master.SkillData!.listSkillsAvaiable);
    }

    [Fact]
    public void The_three_cameras_each_draw_their_own_layer_in_depth_order()
    {
        using var b = new BattleWorld(BattleWorld.Record(3, Allowed, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        var background = Master.Background!.camera!;
        var battle = b.Gameplay.camera!;
        var ui = Master.UI!.camera!;
        // Cameras of lower depth draw first, so the battle covers the background and the UI covers
        // both.
        Assert.True(background.Depth < battle.Depth && battle.Depth < ui.Depth);
        // Each tuple lists background, battle and UI in that order, and each camera may see just
        // one of them; a layer seen by two cameras would be drawn twice.
        Assert.Equal((true, false, false), (background.Sees(PlayScene.BackgroundLayer), background.Sees(PlayScene.BattleLayer), background.Sees(PlayScene.UiLayer)));
        Assert.Equal((false, true, false), (battle.Sees(PlayScene.BackgroundLayer), battle.Sees(PlayScene.BattleLayer), battle.Sees(PlayScene.UiLayer)));
        Assert.Equal((false, false, true), (ui.Sees(PlayScene.BackgroundLayer), ui.Sees(PlayScene.BattleLayer), ui.Sees(PlayScene.UiLayer)));
        Assert.Equal(PlayScene.BackgroundLayer, Master.Background!.backgroundTexture!.GameObject.Layer);
        Assert.Equal(PlayScene.UiLayer, b.World.Find("Button_Speed")!.Layer);
    }
}

public class LaneTests
{
    /// <summary>Top edge of painted strip <paramref name="strip"/> in battle-field pixels (y up, origin at the centre).</summary>
    private static float StripTop(int strip) => Camera.DesignHeight / 2f - (LayoutAssets.LaneTop + (strip - 1) * LayoutAssets.LaneHeight);

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(40)]
    public void Lanes_and_positions_are_built_from_the_level_record_on_the_painted_strips(int level)
    {
        using var b = new BattleWorld(levelNumber: level);
        var record = b.Level.currentLevelData!;
        var (lanes, positions) = (record.NumberOfLanes, record.NumberOfPositionsCanBuildUnitInLane);
        Assert.Equal(Enumerable.Range(1, lanes), b.Lanes.listLanes.Keys.Order());
        Assert.Equal(lanes * positions, b.Lanes.listUnitAtPosition.Count);
        Assert.All(b.Lanes.listUnitAtPosition, p => Assert.Null(p.Value));
        var root = b.Lanes.unitsPositionRoot!.Transform;
        Assert.Equal(Enumerable.Range(1, lanes).Select(i => "Lane_" + i), root.Children.Select(c => c.GameObject.Name));
        // Centres the lanes on the strips, with integer division giving an odd spare strip to the
        // top. No spare strip gives 1 / 2 + 1 = 1, one gives 2 / 2 + 1 = 2, and two give 3 / 2 + 1
        // = 2, one above and one below.
        var firstStrip = (LayoutAssets.LaneCount - lanes + 1) / 2 + 1;
        for (var lane = 1; lane <= lanes; lane++)
        {
            var laneObject = b.Lanes.positionOfLane[lane];
            Assert.Equal("Lane_" + lane, laneObject.GameObject.Name);
            var kids = laneObject.Children.Select(c => c.GameObject).ToList();
            Assert.Equal(positions, kids.Count);
            Assert.All(kids, p => Assert.Equal("UnitPosition", p.Tag));
            Assert.All(kids, p => Assert.False(p.Transform.Find("Icon")!.GameObject.ActiveSelf));
            // Positions step right along the lane; the lane's y lies inside its painted strip.
            Assert.Equal(kids.Select((_, i) => PlayScene.FirstPositionX + i * PlayScene.PositionSpacing), kids.Select(p => p.Transform.Position.X * 100f), new ToleranceComparer(0.01f));
            // World units are turned into pixels at 100 to the unit, to match StripTop.
            var y = laneObject.Position.Y * 100f;
            var strip = firstStrip + lane - 1;
            Assert.Equal(strip, b.Lanes.StripOfLane(lane));
            Assert.InRange(y, StripTop(strip) - LayoutAssets.LaneHeight, StripTop(strip));
        }
        var shades = b.World.Find("Gameplay Root")!.Transform.Find("StripShades")!.Children;
        for (var strip = 1; strip <= LayoutAssets.LaneCount; strip++)
        {
            // A shade covers each strip without a lane, above or below the built ones. With one
            // spare strip firstStrip is 2, so strip 1 alone is shaded.
            Assert.Equal(strip < firstStrip || strip >= firstStrip + lanes, shades[strip - 1].GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Lane_lists_keep_registration_order_and_the_queries_skip_destroyed_characters()
    {
        using var b = new BattleWorld(BattleWorld.Record(3, 3, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        var lanes = b.Lanes;
        GameObject Make(string name, string tag) => b.World.Spawn(new GameObject(name) { Tag = tag });
        var unit = Make("U", "Unit");
        var enemy1 = Make("E1", "Enemy");
        var enemy2 = Make("E2", "Enemy");
        // Three calls in a known order; the lists below must return the characters in exactly this
        // order, also after filtering by tag.
        lanes.SetCharacterAtLane(unit, 2);
        lanes.SetCharacterAtLane(enemy1, 2);
        lanes.SetCharacterAtLane(enemy2, 2);
        Assert.Equal([unit, enemy1, enemy2], lanes.GetCharactersInLane(2));
        Assert.Equal([enemy1, enemy2], lanes.GetCharactersInLaneByTag(2, "Enemy"));
        Assert.Equal([unit], lanes.GetCharactersInLaneByTag(2, "Unit"));
        Assert.False(lanes.isExistCharacterByTagInLane(1, "Enemy"));

        GameObject.Destroy(enemy1);
        GameObject.Destroy(enemy2);
        Assert.Equal(3, lanes.GetCharactersInLane(2).Count); // still listed until removed...
        Assert.Empty(lanes.GetCharactersInLaneByTag(2, "Enemy")); // ...but no longer counted
        Assert.False(lanes.isExistCharacterByTagInLane(2, "Enemy"));
        Assert.False(lanes.isExistCharacterByTagInAllLane("Enemy"));
        Assert.True(lanes.isExistCharacterByTagInAllLane("Unit"));

        Assert.True(lanes.RemoveCharacterAtLane(2, unit));
        // A second removal finds nothing and reports false, so callers may remove a character
        // twice without an exception.
        Assert.False(lanes.RemoveCharacterAtLane(2, unit));
        // The record builds three lanes, so 9 does not exist: removal reports false, the query
        // gives an empty list, and an error naming the lane is logged instead of an exception.
        Assert.False(lanes.RemoveCharacterAtLane(9, unit));
        Assert.Empty(lanes.GetCharactersInLane(9));
        Assert.True(b.Log.Contains(LogLevel.Error, "lane 9 was not built"));
    }

    [Fact]
    public void Markers_show_only_free_positions_and_turn_cyan_exactly_under_the_finger()
    {
        using var b = new BattleWorld(BattleWorld.Record(2, 3, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        var lanes = b.Lanes;
        var positions = lanes.listUnitAtPosition.Keys.ToList();
        SpriteRenderer Icon(GameObject p) => p.Transform.Find("Icon")!.GameObject.GetComponent<SpriteRenderer>()!;
        bool Shown(GameObject p) => p.Transform.Find("Icon")!.GameObject.ActiveSelf;
        var taken = positions[0];
        // Its unit is destroyed without RemoveUnitAtPosition, so the table still holds an entry
        // for it. Such a position must nevertheless count as free and show its marker.
        var freedByDeath = positions[1];
        lanes.SetUnitAtPosition(taken, b.World.Spawn(new GameObject("Unit") { Tag = "Unit" }));
        var dead = b.World.Spawn(new GameObject("Unit") { Tag = "Unit" });
        lanes.SetUnitAtPosition(freedByDeath, dead);
        GameObject.Destroy(dead);

        lanes.ShowUnitPositionsAvailable();
        Assert.False(Shown(taken));
        Assert.All(positions.Skip(1), p => Assert.True(Shown(p)));
        Assert.False(lanes.IsPositionFree(taken));
        Assert.True(lanes.IsPositionFree(freedByDeath));

        var touched = positions[3];
        Master.Touch!.listObjectsAtTouchPosition.Clear();
        // The touch list is filled by hand to leave out the pointer. It holds an object that is no
        // position, which must be ignored, and two positions, which must both change colour.
        Master.Touch.listObjectsAtTouchPosition.AddRange([b.World.Find("Gameplay Root")!, touched, positions[4]]);
        lanes.ChangeColorPosition();
        Assert.Equal(LaneController.colorUnderFinger, Icon(touched).Color);
        Assert.Equal(LaneController.colorUnderFinger, Icon(positions[4]).Color);
        Assert.All(positions.Except([touched, positions[4]]), p => Assert.Equal(LaneController.colorFree, Icon(p).Color));

        // Frees the position although its unit still lives: what counts is the entry in the table,
        // not the unit alone.
        lanes.RemoveUnitAtPosition(taken);
        Assert.True(lanes.IsPositionFree(taken));
        lanes.HideUnitPosition();
        Assert.All(positions, p => Assert.False(Shown(p)));
    }

    [Fact]
    public void The_finger_over_a_marker_is_found_by_the_touch_input_through_the_battle_camera()
    {
        using var b = new BattleWorld(BattleWorld.Record(3, 3, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        var position = b.Lanes.positionOfLane[2].Children[1].GameObject;
        var icon = position.Transform.Find("Icon")!.GameObject;
        b.Lanes.ShowUnitPositionsAvailable();
        // The icon's place is converted to screen coordinates by the same camera the touch input
        // looks through, so both directions of the conversion have to agree.
        b.World.Input.PointerPressed(b.Gameplay.camera!.WorldToScreenPoint(icon.Transform.Position));
        b.World.Step();
        // The press lands on the icon, yet the list must contain its parent position, because
        // ChangeColorPosition looks for positions.
        Assert.Contains(position, Master.Touch!.GetObjectsAtTouchPosition());
        b.Lanes.ChangeColorPosition();
        Assert.Equal(LaneController.colorUnderFinger, icon.GetComponent<SpriteRenderer>()!.Color);
        // Exactly one marker may change, which also shows that neighbouring positions do not
        // overlap at the point touched.
        Assert.Single(b.Lanes.listUnitAtPosition.Keys, p => p.Transform.Find("Icon")!.GameObject.GetComponent<SpriteRenderer>()!.Color == LaneController.colorUnderFinger);
    }

    /// <summary>
    /// Lets computed float coordinates differ by a small rounding error when two sequences are
    /// compared pair by pair.
    /// </summary>
    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        /// <summary>
        /// Values within the tolerance are equal but would normally hash differently, so a constant
        /// keeps equal values on equal hashes.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
