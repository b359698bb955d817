/*
 * Runs the title and home scenes the way a player meets them and checks what ends up on screen, in
 * the stored settings and in the opened links. A test builds a MenuWorld, which writes settings
 * and registers templates before starting the game, then clicks buttons by name, lets world time
 * pass and asserts on the result. Much of what is asserted lives in statics such as Master,
 * Transition.Current and UIController.Dialog, so these are read only after the world has started,
 * and each test disposes its world. Clicks act at once, while door and dialog movement needs
 * steps, so an assertion placed before or after a wait checks a different moment.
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
/// The shipped title or home scene started through the bootstrap, with stored progress written first, a
/// recording link opener, fixed device facts, and stand-ins for the dialogs and the tutorial overlay that
/// other screens provide: the energy dialog records its arguments, the overlay has eight tutorials of five steps.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    /// <summary>
    /// Created by the field initializer, before the constructor body runs, so World and Log can be
    /// used from its first line. This class owns it and releases it in Dispose.
    /// </summary>
    private readonly GameTestWorld game = new();

    /// <summary>
    /// The order matters: settings, platform services and templates go in first, because the scene
    /// reads stored progress and may start a tutorial while it loads. Live values such as energy
    /// are set by the tests afterwards.
    /// </summary>
    public MenuWorld(string scene, Dictionary<string, int>? ints = null, bool withTutorial = true)
    {
        // Null means a fresh game: the loop runs over an empty dictionary and no key is written.
        foreach (var (key, value) in ints ?? [])
        {
            World.Settings.SetInt(key, value);
        }
        // One recorder is given to both the platform and the property, so tests read exactly the
        // links the game tried to open.
        World.Platform.Urls = Urls = new RecordingUrlOpener(World.Log);
        World.Platform.Device = new FixedDeviceInfo { Model = "Pixel Test", OperatingSystem = "Android OS 14 / API-34" };
        // The factory builds a new dialog with its own TestDialog on each call, so a journal holds
        // only what was sent to that one instance.
        World.Assets.RegisterTemplate("Prefabs/UI/Dialogs/" + ListDialogs.FillEnergyDialog, () =>
            new GameObject(ListDialogs.FillEnergyDialog).With(new UiPanel { Depth = 60 }, new TestDialog()));
        if (withTutorial)
        {
            World.Assets.RegisterTemplate("Prefabs/" + TutorialController.TemplatePath, TutorialOverlay);
        }
        // A scene that fails to start stops the test here rather than as a null reference later
        // on.
        Assert.True(GameBootstrap.Start(World, new LaunchOptions(scene)));
        // Several tests assert straight after construction, for example on the running tutorial,
        // and rely on these two steps having been taken.
        World.Steps(2);
    }

    public World World => game.World;

    public MemoryLogSink Log => game.Log;

    public RecordingUrlOpener Urls { get; }

    /// <summary>
    /// Looked up on each use, so it also works in a test that starts on the title and reaches the
    /// home scene later. On the title itself, tests go through Master.UI instead.
    /// </summary>
    public UIControllerMenu Menu => Master.UIMenu!;

    public HomePanelController Home => Menu.panels[0]!.GetComponent<HomePanelController>()!;

    public GameObject MapPanel => Home.levelSelectPanel!;

    /// <summary>The pointer goes down over a point of the menu's world, seen through its camera; one step.</summary>
    public void Press(Vector3 world)
    {
        // Input takes screen points, so the world position is projected through the menu camera
        // first. The step afterwards lets the game handle the press before a release can arrive.
        World.Input.PointerPressed(Menu.camera!.WorldToScreenPoint(world));
        World.Step();
    }

    /// <summary>The pointer comes up over a point of the menu's world; one step.</summary>
    public void Release(Vector3 world)
    {
        World.Input.PointerReleased(Menu.camera!.WorldToScreenPoint(world));
        World.Step();
    }

    /// <summary>A tap on an object where it stands: down, a step, up, a step.</summary>
    public void Tap(GameObject target)
    {
        // Read once before the press, so the release lands on the same spot even if the press
        // moves the target.
        var at = target.Transform.Position;
        Press(at);
        Release(at);
    }

    /// <summary>
    /// Builds the tree root, "Tutorials", "Tutorial_0" to "Tutorial_7", each holding "Step_0" to
    /// "Step_4". Both numberings count from zero, in line with the tutorial and step indexes that
    /// the tests compare.
    /// </summary>
    public static GameObject TutorialOverlay()
    {
        var list = new GameObject("Tutorials");
        for (var i = 0; i < 8; i++)
        {
            var tutorial = new GameObject("Tutorial_" + i);
            for (var s = 0; s < 5; s++)
            {
                tutorial.Child(new GameObject("Step_" + s));
            }
            list.Child(tutorial);
        }
        return new GameObject(TutorialController.RootName).Child(list);
    }

    /// <summary>Clicks the button named <paramref name="name"/> under the UI root or among the open dialogs.</summary>
    public void Click(string name)
    {
        // The UI root is searched first, so when a dialog holds a button of the same name, the one
        // under the UI root is taken.
        var go = Master.GetChildByName(Master.UI!.uiRoot, name) ?? Master.GetChildByName(UIController.Dialog.root, name);
        Assert.True(go is not null, $"no button '{name}'");
        // Calls the button directly, with no pointer and no world step, so a test can look at the
        // state right after the click, before anything moves. A button that reports the click as
        // not taken fails the test.
        Assert.True(go!.GetComponent<UiButton>()!.Click(), $"'{name}' did not click");
    }

    /// <summary>
    /// Searches from the end, so of two dialogs with the same name the later in the list is
    /// returned. Null means none is showing, which tests use to prove that a dialog has closed.
    /// </summary>
    public GameObject? OpenDialog(string name) => UIController.Dialog.listDialogShowing.LastOrDefault(d => d.Name == name);

    /// <summary>Until no doors are moving and no dialog is sliding.</summary>
    public void Settle() => World.RunFor(1.8);

    public void Dispose() => game.Dispose();
}

public class MenuTests
{
    /// <summary>
    /// Builds the settings for MenuWorld. Progress(3, (1, 0), (2, 2)) gives three entries: last
    /// level 3, no stars for level 1 and two for level 2. A level left out gets no key at all, and
    /// a level given twice keeps its last value.
    /// </summary>
    private static Dictionary<string, int> Progress(int lastLevel, params (int Level, int Stars)[] stars)
    {
        var ints = new Dictionary<string, int> { [LevelDataController.lastLevelKey] = lastLevel };
        foreach (var (level, star) in stars)
        {
            ints[LevelDataController.StarKey(level)] = star;
        }
        return ints;
    }

    // ------------------------------------------------------------------ level select

    public enum Outcome
    {
        /// <summary>
        /// The play scene loads with the chosen level and mode.
        /// </summary>
        Battle,
        /// <summary>
        /// A notice opens over the level select, which stays open.
        /// </summary>
        HardModeNotice,
        /// <summary>
        /// The level select closes and the energy dialog takes its place.
        /// </summary>
        EnergyDialog,
    }

    /// <summary>
    /// The rows sit on the edges of the rules: hard mode is refused with last level 39 and allowed
    /// with 40, and a single point of energy is enough to play. The last row has hard mode unlocked
    /// but no energy, so the energy dialog is what must answer.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, 5, Outcome.Battle)]
    [InlineData(40, 7, false, 1, Outcome.Battle)]
    [InlineData(0, 1, true, 5, Outcome.HardModeNotice)]
    [InlineData(39, 12, true, 5, Outcome.HardModeNotice)]
    [InlineData(40, 12, true, 5, Outcome.Battle)]
    [InlineData(40, 3, false, 0, Outcome.EnergyDialog)]
    [InlineData(40, 40, true, 0, Outcome.EnergyDialog)]
    public void A_level_starts_easy_always_hard_after_every_level_and_without_energy_asks_for_it(int lastLevel, int level, bool hard, int energy, Outcome outcome)
    {
        using var m = new MenuWorld(SceneFlow.Menu, Progress(lastLevel));
        // Set on the running stats once the scene is up, so the value does not depend on how
        // stored energy is loaded.
        Master.Stats!.Energy = energy;
        // No refill point falls due while the test runs.
        Master.Stats!.timeRemainingCountdownEnergy = 600;
        m.Click("LevelSelect_" + level);
        m.Settle();
        var dialog = m.OpenDialog(Config.levelSelectedDialog);
        Assert.NotNull(dialog);
        Assert.Equal("Level " + level, dialog!.FindByName("Title")!.GetComponentInChildren<UiLabel>()!.Text);

        m.Click(hard ? "HardButton" : "EasyButton");
        switch (outcome)
        {
            case Outcome.Battle:
                // RunUntil gives up at its limit and returns false, so a battle that never loads
                // fails here instead of hanging the run.
                Assert.True(m.World.RunUntil(() => m.World.ActiveScene == SceneFlow.Play, 300));
                Assert.Equal(level, Master.LevelData!.currentLevel);
                Assert.Equal(hard, Master.isHardMode);
                break;
            case Outcome.HardModeNotice:
                m.Settle();
                Assert.NotNull(m.OpenDialog(LevelSelectDialog.HardModeCheckDialog));
                Assert.NotNull(m.OpenDialog(Config.levelSelectedDialog));
                // No transition means the doors have not started to close, so the refusal came
                // before any scene change.
                Assert.Null(Transition.Current);
                // OK closes the notice and leaves the choice open.
                m.Click("OkButton");
                m.Settle();
                Assert.Null(m.OpenDialog(LevelSelectDialog.HardModeCheckDialog));
                Assert.NotNull(m.OpenDialog(Config.levelSelectedDialog));
                Assert.Equal(SceneFlow.Menu, m.World.ActiveScene);
                break;
            case Outcome.EnergyDialog:
                m.Settle();
                var energyDialog = m.OpenDialog(ListDialogs.FillEnergyDialog);
                Assert.NotNull(energyDialog);
                // The chosen level travels in the dialog's arguments: for the row with level 3 the
                // journal must hold "open:GoToLevel,3".
                Assert.Contains("open:GoToLevel," + level, energyDialog!.GetComponent<TestDialog>()!.Journal);
                Assert.Null(m.OpenDialog(Config.levelSelectedDialog));
                Assert.Null(Transition.Current);
                Assert.Equal(SceneFlow.Menu, m.World.ActiveScene);
                // The mode is kept although no battle began: the row with level 40 on hard must
                // leave isHardMode true.
                Assert.Equal(hard, Master.isHardMode);
                break;
        }
    }

    /// <summary>
    /// The second click comes with no step in between, while the first has only just been taken.
    /// Click demands that both are accepted, so the game itself has to ignore the repeat.
    /// </summary>
    [Fact]
    public void Pressing_easy_twice_starts_one_battle()
    {
        using var m = new MenuWorld(SceneFlow.Menu, Progress(3));
        m.Click("LevelSelect_2");
        m.Settle();
        m.Click("EasyButton");
        m.Click("EasyButton");
        Assert.True(m.World.RunUntil(() => m.World.ActiveScene == SceneFlow.Play, 300));
        // Waits for the doors to finish as well, so that a second load started by the repeated
        // click would have time to show up before the controllers are counted.
        Assert.True(m.World.RunUntil(() => Transition.Current is null, 300));
        Assert.Single(m.World.FindComponents<GameplayController>());
        Assert.Equal(2, Master.LevelData!.currentLevel);
    }

    // ------------------------------------------------------------------ map

    [Fact]
    public void A_fresh_game_shows_only_level_1_open_with_no_stars_and_the_map_at_its_start()
    {
        using var m = new MenuWorld(SceneFlow.Menu);
        m.World.RunFor(1);
        // Each child of levelButtons is a slot on the road, and the level's button is the slot's
        // first child, hence the extra Children[0] below.
        var slots = m.Home.levelButtons!.Transform.Children.Select(t => t.GameObject).ToList();
        Assert.Equal(LayoutAssets.MapLevels, slots.Count);
        var first = slots[0].Transform.Children[0].GameObject;
        Assert.Equal("LevelSelect_1", first.Name);
        Assert.True(first.ActiveInHierarchy);
        Assert.Equal(LevelButton.BackgroundActive, first.FindByName("BG")!.GetComponent<UiTexture>()!.TexturePath);
        Assert.Equal(LevelButton.StarsFolder + "0", first.FindByName("Star")!.GetComponent<UiTexture>()!.TexturePath);
        Assert.False(first.FindByName("Lock")!.ActiveSelf);
        foreach (var slot in slots.Skip(1))
        {
            // The road ahead shows as locked nodes that take no touch.
            var button = slot.Transform.Children[0].GameObject;
            Assert.True(button.ActiveInHierarchy);
            Assert.Equal(LevelButton.BackgroundInactive, button.FindByName("BG")!.GetComponent<UiTexture>()!.TexturePath);
            Assert.True(button.FindByName("Lock")!.ActiveSelf);
            Assert.False(button.FindByName("Star")!.ActiveSelf);
            // Inactive components are included, so a collider or button that is merely switched
            // off would fail too: a locked node must have none.
            Assert.Empty(button.GetComponentsInChildren<Collider2D>(includeInactive: true));
            Assert.Empty(button.GetComponentsInChildren<UiButton>(includeInactive: true));
        }
        // A null target says that the map was never told to move, which is a stronger check than
        // its position alone.
        Assert.Null(m.Home.mapTargetX);
        Assert.Equal(MenuLayout.MapMaxX, m.MapPanel.Transform.LocalPosition.X, 3);
    }

    /// <summary>Last level → where the map comes to rest: from 12 on, the next level's slot centred, within the map's range.</summary>
    [Theory]
    [InlineData(0, null, MenuLayout.MapMaxX)]
    [InlineData(11, null, MenuLayout.MapMaxX)]
    [InlineData(12, 13, null)]
    [InlineData(25, 26, null)]
    [InlineData(39, 40, MenuLayout.MapMinX)]
    [InlineData(40, 40, MenuLayout.MapMinX)]
    public void The_map_springs_to_the_next_level_or_at_the_end_to_the_last_slot(int lastLevel, int? targetLevel, float? restX)
    {
        using var m = new MenuWorld(SceneFlow.Menu, Progress(lastLevel));
        m.World.RunFor(2);
        // Read after the spring has had time to run; the IsSpringing check at the end confirms
        // that this is the resting place and not a point on the way.
        var x = m.MapPanel.Transform.LocalPosition.X;
        if (targetLevel is { } t)
        {
            // The target is the position that centres the slot, before the map's limits are
            // applied. With last level 39 it is still computed from slot 40, while the resting
            // place is expected at MapMinX.
            Assert.Equal(-MenuLayout.MapSlot(t).X, m.Home.mapTargetX!.Value, 3);
        }
        else
        {
            Assert.Null(m.Home.mapTargetX);
        }
        // Rows without a restX, such as last level 12, must come to rest exactly on the centred
        // slot, here that of level 13.
        Assert.Equal(restX ?? -MenuLayout.MapSlot(targetLevel!.Value).X, x, 2);
        Assert.InRange(x, MenuLayout.MapMinX, MenuLayout.MapMaxX);
        Assert.False(m.MapPanel.GetComponent<UiScrollView>()!.IsSpringing);
    }

    /// <summary>
    /// A single large move is enough to reach each end, and the second starts from the opposite
    /// end, so it crosses the whole range. The step after each move gives the map its chance to
    /// apply the limits.
    /// </summary>
    [Fact]
    public void Dragging_the_map_past_either_end_stops_at_the_end()
    {
        using var m = new MenuWorld(SceneFlow.Menu, Progress(12));
        m.World.RunFor(2);
        var scroll = m.MapPanel.GetComponent<UiScrollView>()!;
        scroll.MoveBy(new Vector2(-50, 0));
        m.World.Step();
        Assert.Equal(MenuLayout.MapMinX, m.MapPanel.Transform.LocalPosition.X, 2);
        scroll.MoveBy(new Vector2(80, 0));
        m.World.Step();
        Assert.Equal(MenuLayout.MapMaxX, m.MapPanel.Transform.LocalPosition.X, 2);
    }

    /// <summary>Stored stars per level → the picture; a completed level shows at least one, the next one none.</summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(2, "2")]
    [InlineData(3, "3")]
    [InlineData(4, "0")]
    public void A_completed_level_shows_its_stars_and_at_least_one(int level, string picture)
    {
        // Level 1 is completed but stored with 0 stars, so its picture is raised to "1". Level 4
        // is the next one to play and has no stored stars, so it keeps "0".
        using var m = new MenuWorld(SceneFlow.Menu, Progress(3, (1, 0), (2, 2), (3, 3)));
        var button = Master.GetChildByName(m.Home.levelButtons, "LevelSelect_" + level)!;
        Assert.True(button.ActiveInHierarchy);
        Assert.Equal(LevelButton.StarsFolder + picture, button.FindByName("Star")!.GetComponent<UiTexture>()!.TexturePath);
    }

    // ------------------------------------------------------------------ top bar

    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(65, "01:05")]
    [InlineData(600, "10:00")]
    [InlineData(605, "10:05")]
    [InlineData(3600, "60:00")]
    [InlineData(0, "00:00")]
    [InlineData(-15, "00:00")]
    public void The_refill_countdown_reads_minutes_and_seconds_never_below_zero(int seconds, string text) =>
        Assert.Equal(text, UIControllerMenu.CountdownText(seconds));

    /// <summary>
    /// The stats are changed directly and one step is run, which shows that the bar reads them
    /// again as time passes rather than only when the scene loads.
    /// </summary>
    [Fact]
    public void The_top_bar_follows_the_stats_and_shows_the_refill_only_below_full_energy()
    {
        using var m = new MenuWorld(SceneFlow.Menu);
        var stats = Master.Stats!;
        stats.Star = 321;
        stats.Gem = 45;
        m.World.Step();
        Assert.Equal("321", m.Menu.starLabel!.Text);
        Assert.Equal("45", m.Menu.gemLabel!.Text);
        Assert.Equal("5/5", m.Menu.energyLabel!.Text);
        Assert.False(m.Menu.timeCountdownEnergyLabel!.GameObject.ActiveSelf);
        Assert.False(m.Menu.plusEnergyButton!.ActiveSelf);

        // 125 seconds is 02:05, but the countdown may move on during the step, so the check below
        // accepts anything from 01:00 to 02:59 instead of an exact text.
        stats.Energy = 2;
        stats.timeRemainingCountdownEnergy = 125;
        m.World.Step();
        Assert.Equal("2/5", m.Menu.energyLabel.Text);
        Assert.True(m.Menu.timeCountdownEnergyLabel.GameObject.ActiveSelf);
        Assert.True(m.Menu.plusEnergyButton.ActiveSelf);
        Assert.Matches("^0[12]:[0-5][0-9]$", m.Menu.timeCountdownEnergyLabel.Text);
    }

    // ------------------------------------------------------------------ panels

    [Fact]
    public void Back_on_the_home_panel_leaves_for_the_title()
    {
        using var m = new MenuWorld(SceneFlow.Menu);
        m.Click("BackButton");
        // The scene is still the menu right after the click: the change happens behind the doors,
        // so a running transition is the first sign of it.
        Assert.Equal(SceneFlow.Menu, m.World.ActiveScene);
        Assert.NotNull(Transition.Current);
        Assert.True(m.World.RunUntil(() => m.World.ActiveScene == SceneFlow.FirstMenu, 300));
    }

    [Theory]
    [InlineData("UnitButton", UIControllerMenu.UnitsPanel, "Units")]
    [InlineData("SkillButton", UIControllerMenu.SkillsPanel, "Skills")]
    [InlineData("QuestButton", UIControllerMenu.QuestsPanel, "Quests")]
    [InlineData("ShopButton", UIControllerMenu.ShopPanel, "Shop")]
    [InlineData("LibraryButton", UIControllerMenu.LibraryPanel, "Library")]
    public void A_panel_button_opens_its_panel_behind_the_doors_and_back_returns_home(string button, int index, string title)
    {
        using var m = new MenuWorld(SceneFlow.Menu);
        m.Click(button);
        // The index changes at the click itself, ahead of the visible panel, so code that reads
        // currentPanel during the transition sees the new panel.
        Assert.Equal(index, m.Menu.currentPanel);
        Assert.True(m.Menu.panels[0]!.ActiveSelf); // the switch waits for the shut doors
        m.Settle();
        AssertShown(m, index, title);

        m.Click("BackButton");
        m.Settle();
        // The same button means something else here: on a side panel it goes back to the home
        // panel and must not leave the scene, as it does on the home panel.
        Assert.Equal(SceneFlow.Menu, m.World.ActiveScene);
        AssertShown(m, UIControllerMenu.HomePanel, "Town Center");
    }

    [Fact]
    public void The_shop_shortcut_opens_the_shop_panel_titled_shop()
    {
        using var m = new MenuWorld(SceneFlow.Menu);
        m.Click("GoToShopButton");
        m.Settle();
        AssertShown(m, UIControllerMenu.ShopPanel, "Shop");
    }

    [Fact]
    public void The_plus_energy_button_opens_the_energy_dialog_without_arguments()
    {
        using var m = new MenuWorld(SceneFlow.Menu);
        // At full energy the plus button is hidden, so energy is lowered and a step is run to make
        // the bar show it before the click.
        Master.Stats!.Energy = 1;
        m.World.Step();
        m.Click("PlusEnergyButton");
        m.Settle();
        Assert.Contains("open:", m.OpenDialog(ListDialogs.FillEnergyDialog)!.GetComponent<TestDialog>()!.Journal);
    }

    /// <summary>
    /// Goes through every panel, so it fails if the right one is missing and also if the previous
    /// one was left visible beneath it. Call it after the doors have finished, since the swap
    /// happens partway through.
    /// </summary>
    private static void AssertShown(MenuWorld m, int index, string title)
    {
        Assert.Equal(index, m.Menu.currentPanel);
        for (var i = 0; i < m.Menu.panels.Length; i++)
        {
            Assert.Equal(i == index, m.Menu.panels[i]!.ActiveSelf);
        }
        Assert.Equal(title, m.Menu.titlePanel!.Text);
    }

    /// <summary>The panel asked for before the scene loads → the panel shown; an unknown one falls back to home.</summary>
    [Theory]
    [InlineData(UIControllerMenu.ShopPanel, UIControllerMenu.ShopPanel, "Shop")]
    [InlineData(6, UIControllerMenu.HomePanel, "Town Center")]
    [InlineData(-1, UIControllerMenu.HomePanel, "Town Center")]
    public void The_menu_opens_on_the_panel_asked_for_once_then_on_home_again(int asked, int shown, string title)
    {
        // Starts on the title because the request must be in place before the home scene loads; a
        // world started on the menu would already have chosen its panel.
        using var m = new MenuWorld(SceneFlow.FirstMenu);
        Master.defaultPanelMenu = asked;
        m.Click("Button_Play");
        Assert.True(m.World.RunUntil(() => m.World.ActiveScene == SceneFlow.Menu, 300));
        m.World.Steps(2);
        AssertShown(m, shown, title);
        // The request is used up by the load, also when it was invalid: 6 and -1 are reset to 0
        // just as the shop's index is, so the next visit opens on home.
        Assert.Equal(0, Master.defaultPanelMenu);
    }

    // ------------------------------------------------------------------ tutorials asked by the home panel

    /// <summary>Done flags, stars and last level → the tutorial the home panel starts (-1: none).</summary>
    [Theory]
    [InlineData(false, 0, 0, TutorialController.TutorialsIndex.BuildUnitInGameplay)]
    [InlineData(false, 500, 5, TutorialController.TutorialsIndex.BuildUnitInGameplay)]
    [InlineData(true, 149, 2, -1)]
    [InlineData(true, 150, 2, TutorialController.TutorialsIndex.UpgradeStatsOfUnit)]
    [InlineData(true, 10, 3, TutorialController.TutorialsIndex.GetFreeReward)]
    public void Opening_the_home_panel_starts_the_first_tutorial_due(bool buildDone, int stars, int lastLevel, int expected)
    {
        // The rows show the priority: an unfinished build tutorial wins even with 500 stars, the
        // upgrade tutorial needs 150 and not 149, and last level 3 with only 10 stars leads to the
        // free reward.
        var ints = Progress(lastLevel);
        ints["Star"] = stars;
        if (buildDone)
        {
            ints["isTutorialDone_0"] = 1;
        }
        using var m = new MenuWorld(SceneFlow.Menu, ints);
        var tutorial = Master.Tutorial!;
        // The index is looked at only while a tutorial is running; otherwise -1 is compared, so an
        // index left at some other value cannot mislead the check.
        Assert.Equal(expected, tutorial.isDoingTutorial ? tutorial.currentTutorialIndex : -1);
    }

    /// <summary>
    /// With the build tutorial done and 200 stars, the upgrade tutorial is due. Opening the skills
    /// panel and coming back must leave it at step 0; only the units button moves it on, and it
    /// does so at the click, before the doors move.
    /// </summary>
    [Fact]
    public void The_units_button_moves_the_upgrade_tutorial_on_a_step()
    {
        using var m = new MenuWorld(SceneFlow.Menu, new() { ["isTutorialDone_0"] = 1, ["Star"] = 200 });
        var tutorial = Master.Tutorial!;
        Assert.True(tutorial.IsRunning(TutorialController.TutorialsIndex.UpgradeStatsOfUnit));
        m.Click("SkillButton");
        m.Settle();
        Assert.Equal(0, tutorial.currentStepIndex);
        m.Click("BackButton");
        m.Settle();
        m.Click("UnitButton");
        Assert.Equal(1, tutorial.currentStepIndex);
    }

    /// <summary>
    /// Hiding the overlay and moving to step 1 happen at the click, so both are checked before the
    /// dialog has settled. Closing the dialog undoes both, so the player is asked again to choose a
    /// level.
    /// </summary>
    [Fact]
    public void Choosing_a_level_moves_the_build_tutorial_on_and_hides_its_overlay_behind_the_level_select()
    {
        using var m = new MenuWorld(SceneFlow.Menu);
        var tutorial = Master.Tutorial!;
        Assert.True(tutorial.IsRunning(TutorialController.TutorialsIndex.BuildUnitInGameplay));
        m.Click("LevelSelect_1");
        Assert.Equal(1, tutorial.currentStepIndex);
        Assert.False(tutorial.tutorialRoot!.ActiveSelf);
        m.Settle();
        // Leaving the level select without a battle brings the overlay back at its first step.
        m.Click("CloseButton");
        m.Settle();
        Assert.True(tutorial.tutorialRoot.ActiveSelf);
        Assert.Equal(0, tutorial.currentStepIndex);
        Assert.Null(m.OpenDialog(Config.levelSelectedDialog));
    }

    // ------------------------------------------------------------------ title

    [Theory]
    [InlineData(SceneFlow.FirstMenu, "Sound")]
    [InlineData(SceneFlow.FirstMenu, "Music")]
    [InlineData(SceneFlow.Menu, "Sound")]
    [InlineData(SceneFlow.Menu, "Music")]
    public void An_audio_switch_toggles_stores_and_shows_its_cross_while_off(string scene, string name)
    {
        using var m = new MenuWorld(scene);
        var key = name == "Sound" ? "isSoundOn" : "isBackgroundMusicOn";
        // A function rather than a stored value, since the switch is read again after each click.
        bool On() => name == "Sound" ? Master.Audio!.isSoundOn : Master.Audio!.isBackgroundMusicOn;
        // Both switches have a child named "X", so the search starts inside the named switch; from
        // the UI root it could find the other one's cross.
        var cross = Master.GetChildByName(Master.GetChildByName(Master.UI!.uiRoot, name), "X")!;
        Assert.True(On());
        Assert.False(cross.ActiveSelf);

        m.Click(name);
        Assert.False(On());
        Assert.True(cross.ActiveSelf);
        // The fallback is the opposite of the expected value, here and after the second click, so
        // a key that was never written fails the check instead of passing by default.
        Assert.Equal(0, m.World.Settings.GetInt(key, 1));

        m.Click(name);
        Assert.True(On());
        Assert.False(cross.ActiveSelf);
        Assert.Equal(1, m.World.Settings.GetInt(key, 0));
    }

    [Fact]
    public void A_switch_left_off_shows_its_cross_on_the_next_start()
    {
        // Only the music key is stored, so the sound switch also shows that a missing key starts
        // as on.
        using var m = new MenuWorld(SceneFlow.FirstMenu, new() { ["isBackgroundMusicOn"] = 0 });
        Assert.True(Master.GetChildByName(Master.UI!.uiRoot, "Music")!.FindByName("X")!.ActiveSelf);
        Assert.False(Master.GetChildByName(Master.UI!.uiRoot, "Sound")!.FindByName("X")!.ActiveSelf);
    }

    [Fact]
    public void Play_on_the_title_loads_the_home_scene_behind_the_doors()
    {
        using var m = new MenuWorld(SceneFlow.FirstMenu);
        Assert.IsType<UIControllerFirstMenu>(Master.UI);
        m.Click("Button_Play");
        m.World.Step();
        Assert.NotNull(Transition.Current);
        Assert.Equal(SceneFlow.FirstMenu, m.World.ActiveScene);
        Assert.True(m.World.RunUntil(() => m.World.ActiveScene == SceneFlow.Menu, 300));
        Assert.True(m.World.RunUntil(() => Transition.Current is null, 300));
        // The general UI reference and the one typed for the home scene must be the same
        // controller; a stale title controller in Master.UI would fail here.
        Assert.Same(Master.UIMenu, Master.UI);
        Assert.True(m.Log.Contains(LogLevel.Info, "Scene 'Menu': home screen on panel 0"));
    }

    [Fact]
    public void The_contact_button_opens_a_mail_to_support_with_the_device_in_the_body()
    {
        using var m = new MenuWorld(SceneFlow.FirstMenu);
        Master.instance!.supportEmail = "help@example.com";
        m.Click("Button_Rate");
        var link = Assert.Single(m.Urls.Opened);
        Assert.StartsWith("mailto:help@example.com?subject=Contact%20us&body=", link, StringComparison.Ordinal);
        // The 6 is the length of "&body=", so the slice starts at the first character of the body.
        // It is unescaped before the comparison, so the expected text can be written with plain
        // spaces and line breaks.
        var body = Uri.UnescapeDataString(link[(link.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
        Assert.Equal(
            $"ID:\nVersion:{UIControllerFirstMenu.ApplicationVersion()}\nModel:Pixel Test\nAndroid OS 14 / API-34\n------------------------------\nPlease tell us how can we help you:\n",
            body);
    }

    /// <summary>
    /// Covers an empty address, one of blanks only, one without an @ sign, and one that brings its
    /// own query, which would mix with the subject and body that the link adds. Each must leave a
    /// warning, so the button does not fail silently.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("not-an-address")]
    [InlineData("help@example.com?cc=other@example.com")]
    public void A_missing_or_odd_support_address_opens_nothing_and_says_so(string address)
    {
        using var m = new MenuWorld(SceneFlow.FirstMenu);
        Master.instance!.supportEmail = address;
        m.Click("Button_Rate");
        Assert.Empty(m.Urls.Opened);
        Assert.True(m.Log.Contains(LogLevel.Warning, "Contact mail:"));
    }

    /// <summary>
    /// In the last row only the other platform's page is set. The expected null shows that the game
    /// does not fall back to it, but opens nothing and logs a warning.
    /// </summary>
    [Theory]
    [InlineData(Master.Platform.Android, "https://play.example.com/dev", "https://apps.example.com/dev", "https://play.example.com/dev")]
    [InlineData(Master.Platform.iOS, "https://play.example.com/dev", "https://apps.example.com/dev", "https://apps.example.com/dev")]
    [InlineData(Master.Platform.Android, "", "https://apps.example.com/dev", null)]
    public void More_games_opens_the_developer_page_of_the_platform(Master.Platform platform, string googlePlay, string appStore, string? expected)
    {
        using var m = new MenuWorld(SceneFlow.FirstMenu);
        var master = Master.instance!;
        master.platform = platform;
        master.linkGooglePlayDeveloperStore = googlePlay;
        master.linkAppsStoreDeveloperStore = appStore;
        m.Click("Button_More");
        if (expected is null)
        {
            Assert.Empty(m.Urls.Opened);
            Assert.True(m.Log.Contains(LogLevel.Warning, "More games: no developer page"));
        }
        else
        {
            Assert.Equal([expected], m.Urls.Opened);
        }
    }

    [Fact]
    public void Exit_asks_for_the_exit_dialog()
    {
        using var m = new MenuWorld(SceneFlow.FirstMenu);
        // Registering after the start is early enough here, because the dialog is first asked for
        // by the click below.
        m.World.Assets.RegisterTemplate("Prefabs/UI/Dialogs/" + ListDialogs.ExitGameDialog, () =>
            new GameObject(ListDialogs.ExitGameDialog).With(new UiPanel { Depth = 60 }, new TestDialog()));
        m.Click("Button_Exit");
        m.Settle();
        Assert.NotNull(m.OpenDialog(ListDialogs.ExitGameDialog));
    }
}

public class TopBarAmountTests
{
    /// <summary>Stars held → what the top bar's star box shows; gems the same.</summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(150, "150")]
    [InlineData(999_999, "999999")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_234_567, "1.23M")]
    [InlineData(12_399_999, "12.3M")]
    [InlineData(123_456_789, "123M")]
    [InlineData(1_999_999_999, "1.99B")]
    [InlineData(int.MaxValue, "2.14B")]
    public void Large_balances_are_cut_short_to_fit_their_box(int amount, string shown)
    {
        // Amounts from a million up are shortened to at most three digits and cut, not rounded:
        // int.MaxValue is 2,147,483,647 and reads "2.14B", and 1,999,999,999 stays at "1.99B".
        // Trailing zeros are dropped, so an even million is "1M".
        using var m = new MenuWorld(SceneFlow.Menu, new() { ["Star"] = amount, ["Gem"] = amount, ["Energy"] = 5 });
        m.World.RunFor(0.5);
        Assert.Equal(shown, Master.GetChildByName(m.Menu.uiRoot, "StarLabel")!.GetComponent<UiLabel>()!.Text);
        Assert.Equal(shown, Master.GetChildByName(m.Menu.uiRoot, "GemLabel")!.GetComponent<UiLabel>()!.Text);
    }
}

public class MapRoadTests
{
    /// <summary>Tapping a locked node of the road does nothing: no level select opens, the map is not moved.</summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 6)]
    [InlineData(4, 6)]
    public void A_locked_level_on_the_road_takes_no_touch(int lastLevel, int level)
    {
        // The done flag keeps the build tutorial from starting on a fresh game. With last level 0
        // the open level is 1, so 2 is the nearest locked node; with 4 it is 5, so 6 is the
        // nearest.
        using var m = new MenuWorld(SceneFlow.Menu, new() { [LevelDataController.lastLevelKey] = lastLevel, ["Energy"] = 5, ["isTutorialDone_0"] = 1 });
        m.World.RunFor(1);
        var node = m.World.Find("LevelSelect_" + level)!;
        Assert.True(node.ActiveInHierarchy);
        // Adds the slot's place on the map, the map's own x and a fixed screen offset. MapMaxX is
        // the right x because these rows stay below last level 12, where the map does not spring
        // away from its start.
        var at = MenuLayout.MapSlot(level) + new System.Numerics.Vector2(MenuLayout.MapMaxX, 0) + new System.Numerics.Vector2(640, 360);
        m.World.Input.PointerPressed(at);
        m.World.Step();
        m.World.Input.PointerReleased(at);
        m.World.RunFor(1);
        // The touch goes through real pointer input, not Click, which would fail on a node without
        // a button. Time passes after the release, so a dialog opened late would be caught too.
        Assert.Empty(UIController.Dialog.listDialogShowing);
    }

    /// <summary>Map position → the stage signs shown: only ever whole ones, never behind the bottom row of buttons.</summary>
    [Theory]
    [InlineData(MenuLayout.MapMaxX, new[] { true, false, false })]
    [InlineData(-1100f, new[] { false, true, false })]
    [InlineData(-1330f, new[] { false, false, true })]
    [InlineData(MenuLayout.MapMinX, new[] { false, false, true })]
    public void Stage_signs_show_whole_or_not_at_all(float mapX, bool[] shown)
    {
        using var m = new MenuWorld(SceneFlow.Menu, new() { ["Energy"] = 5, ["isTutorialDone_0"] = 1 });
        m.World.RunFor(1);
        // Placed directly instead of dragged, so each row tests an exact position; the step that
        // follows lets the signs react to it.
        m.MapPanel.Transform.LocalPosition = new System.Numerics.Vector3(mapX, 0, 0);
        m.World.Step();
        for (var stage = 1; stage <= 3; stage++)
        {
            var sign = m.World.Find("Stage_" + stage)!;
            // Stages count from 1 and the array from 0. At x -1100, for example, only stage 2 may
            // show.
            Assert.True(shown[stage - 1] == sign.GetComponent<MapSign>()!.IsShowing, $"stage {stage} at x {sign.Transform.Position.X}");
            // Post and all, the sign stands above the bottom row of buttons.
            var board = sign.FindByName("Board")!.GetComponent<UiSprite>()!;
            // The world height is multiplied by 100 to match the board's size, and half the board
            // is taken off to get its lower edge: a sign at 1.5 with a board 120 high reaches down
            // to 90. This is checked for hidden signs too.
            var bottom = sign.Transform.Position.Y * 100 - board.Size.Y / 2;
            Assert.True(bottom >= MenuLayout.NavRowY + 38, $"stage {stage} reaches down to {bottom}");
        }
    }
}
