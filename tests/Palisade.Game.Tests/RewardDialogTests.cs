/*
 * Plays the energy refill, free reward, confirmation, exit and rating dialogs in a running game
 * and checks balances, saved settings, loaded scenes, sounds and opened links. RewardWorld writes
 * the saved state first, starts the game on a small home scene or the real battle, and offers
 * helpers to open a dialog and to find or tap its controls. Tests press a button through its
 * Click, through the pointer, or by calling the handler directly, which reaches the handler's own
 * guard when the button already refuses. The share tests at the end use MenuWorld and compare a
 * platform with and without a share target.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;
using Names = Palisade.Game.Core.ListDialogs;

namespace Palisade.Game.Tests;

/// <summary>
/// The game started in a small home scene (a menu controller with six bare panels and the level table) or in the
/// real battle, with recorded sounds and links, a fixed device clock and every tutorial done.
/// </summary>
internal sealed class RewardWorld : IDisposable
{
    public const string Home = "RewardHomeTest";
    public const string StoreLink = "https://store.example/palisade";

    /// <summary>
    /// A fresh directory per world keeps the saved settings of one test out of the next. Field and
    /// property initialisers run before the constructor body, so this, Log and Audio are ready when
    /// the world options read them.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("palisade-test-").FullName;

    public RewardWorld(string scene = Home, int energy = 5, int gems = 0, int lastLevel = 0)
    {
        World = new World(new WorldOptions
        {
            AssetsRoot = GameTestWorld.ShippedAssets,
            DataDir = dataDir,
            LogSinks = [Log],
            Audio = Audio,
            ContentAssemblies = [typeof(Master).Assembly],
            RandomSeed = GameTestWorld.Seed,
        });
        // The clock stands still at noon until a test moves it, so stamps and countdowns can be
        // compared exactly.
        Device = PlayerFixture.UseDeviceClock(World, PlayerFixture.Noon);
        World.Platform.Urls = Urls;
        // The generator is static and outlives a world. Setting it anew gives each world the same
        // sequence of rolls, whatever ran before.
        FreeRewardController.Random = new Random(1234);
        var settings = World.Settings;
        // The saved state has to be in place before GameBootstrap.Start, because the game starts
        // from these values.
        settings.SetInt("Gem", gems);
        settings.SetInt("Energy", energy);
        settings.SetInt("LastLevel", lastLevel);
        // Back at once: the stored energy holds and the next point is ten minutes away.
        settings.SetString("lastTimeInGame", PlayerFixture.Stamp(PlayerFixture.Noon));
        settings.SetInt("lastTimeRemainingEnergy", 600);
        for (var i = 0; i <= 7; i++)
        {
            settings.SetInt(TutorialController.DoneKeyPrefix + i, 1);
        }
        // Registered before the start, which opens a scene by name. The handler below is attached
        // before it too, or the first scene would be missing from Loaded.
        World.Assets.RegisterScene(Home, HomeScene);
        World.SceneLoaded += Loaded.Add;
        Assert.True(GameBootstrap.Start(World, new LaunchOptions(scene, 1)));
        World.Step();
        // Filled in only where the start left it null. If the scene has no menu controller,
        // nothing is found and the value stays null.
        Master.UIMenu ??= World.FindComponents<UIControllerMenu>().FirstOrDefault();
        // Set after the start, because it goes through Master.instance.
        Master.instance!.linkGooglePlay = StoreLink;
    }

    /// <summary>
    /// Builds a small menu: a scaled interface root with camera, dialog holder and six panels, then
    /// the controller and the level table. The same panel objects go under the root and into the
    /// controller, and their order is the panel index, so the shop test finds its panel at index 4.
    /// </summary>
    private static IEnumerable<GameObject> HomeScene()
    {
        var panels = Enumerable.Range(0, 6).Select(i => new GameObject("Panel_" + i)).ToArray();
        return
        [
            new GameObject("UI Root").Scaled(0.01f).With(new UiPanel()).Child(
                [new GameObject("Camera").With(new Camera()), new GameObject("Dialogs"), .. panels]),
            new GameObject("UIControllerMenu").With(new UIControllerMenu { panels = panels }),
            DataTemplates.LevelData(),
        ];
    }

    public World World { get; }

    public MemoryLogSink Log { get; } = new();

    public RecordingAudio Audio { get; } = new();

    public RecordingUrlOpener Urls { get; } = new();

    public FixedDeviceInfo Device { get; }

    /// <summary>Scenes loaded, in order, the first one included.</summary>
    public List<string> Loaded { get; } = [];

    public StatsController Stats => Master.Stats!;

    /// <summary>
    /// Shows a dialog by name and returns its component of type T. The run of 0.4 s is longer than
    /// the 0.3 given to ShowDialog, so the dialog has arrived before a test touches it. A T that
    /// the dialog does not carry gives null, which surfaces at the caller's first use.
    /// </summary>
    public T Open<T>(string name, params string[] agruments) where T : DialogController
    {
        var dialog = Master.UI!.ShowDialog(name, 0.3f, agruments, null, null, DialogController.ShowDialogType.FromTop, true, false, true);
        Assert.NotNull(dialog);
        World.RunFor(0.4);
        return dialog.GetComponent<T>()!;
    }

    /// <summary>
    /// Throws with the name instead of returning null, so a renamed child is reported at once and
    /// not as a null reference later.
    /// </summary>
    public static GameObject Child(DialogController dialog, string name) =>
        Master.GetChildByName(dialog.GameObject, name) ?? throw new InvalidOperationException("no child " + name);

    public static UiButton Button(DialogController dialog, string name) => Child(dialog, name).GetComponent<UiButton>()!;

    public static string Text(DialogController dialog, string name) => Child(dialog, name).GetComponent<UiLabel>()!.Text;

    /// <summary>A press and release on the middle of a control's touch area, through the dialog camera.</summary>
    public void Tap(GameObject control)
    {
        // Aims at the collider's centre, which may lie off the object's own position. Press and
        // release get a step each, so they reach the game as separate events. No handler is called
        // directly, so a disabled collider is really put to the test.
        var at = UIController.Dialog.camera!.WorldToScreenPoint(new Vector3(control.GetComponent<Collider2D>()!.Bounds.Center, 0));
        World.Input.PointerPressed(at);
        World.Step();
        World.Input.PointerReleased(at);
        World.Step();
    }

    /// <summary>Long enough for a close, a door transition and the next scene's first steps.</summary>
    public void Settle() => World.RunFor(2.5);

    /// <summary>
    /// Removes the data directory. A file still in use raises IOException, which is swallowed so
    /// that clean-up does not fail a test that passed; other exceptions still come through.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
            // left for the system's temp clean-up
        }
    }
}

/// <summary>
/// A test that needs the game starts its own RewardWorld, but Master, Time and UIController.Dialog
/// are reached through statics, so a test works with one world at a time. Values to compare later
/// are copied out before the dialog acts.
/// </summary>
public class RewardDialogTests
{
    // ------------------------------------------------------------------ energy

    [Theory]
    [InlineData(0, 10, "70")]
    [InlineData(0, 0, "50")]
    [InlineData(3, 20, "38")]
    [InlineData(5, 10, "0")]
    public void The_refill_price_is_the_missing_energy_times_the_price_per_point(int energy, int lastLevel, string shown)
    {
        // A full bar is 5 points. At last level 10 a point costs 14, so five cost 70; at level 0
        // it costs 10, giving 50; at level 20 it costs 19, so the two missing points cost 38. With
        // nothing missing the price is 0.
        using var w = new RewardWorld(energy: energy, lastLevel: lastLevel);
        var dialog = w.Open<FillEnergyDialog>(Names.FillEnergyDialog);
        Assert.Equal(shown, RewardWorld.Text(dialog, "GemValue"));
        Assert.Equal(5 - energy, dialog.energyNeedToFill);
    }

    [Fact]
    public void Gems_exactly_equal_to_the_price_refill_the_bar_and_leave_none()
    {
        // 70 is the whole price at energy 0 and last level 10, so this is the lowest balance that
        // still buys.
        using var w = new RewardWorld(energy: 0, gems: 70, lastLevel: 10);
        var dialog = w.Open<FillEnergyDialog>(Names.FillEnergyDialog);
        Assert.True(RewardWorld.Button(dialog, FillEnergyDialog.useGemButtonName).Click());
        Assert.Equal((5, 0), (w.Stats.Energy, w.Stats.Gem));
        Assert.Equal(1, w.Audio.Count(FillEnergyDialog.buySound));
        w.Settle();
        // Without arguments the dialog only closes.
        Assert.False(dialog.Alive());
        Assert.Equal([RewardWorld.Home], w.Loaded);
        // Read from the settings as well as from Stats, so that a change made in Stats without
        // reaching the settings would fail.
        Assert.Equal((5, 0), (w.World.Settings.GetInt("Energy"), w.World.Settings.GetInt("Gem")));
    }

    [Fact]
    public void Too_few_gems_at_home_spend_nothing_and_open_the_shop_panel()
    {
        // One gem short of 70. The level arguments are passed to show that the start of level 3 is
        // dropped when nothing was bought.
        using var w = new RewardWorld(energy: 0, gems: 69, lastLevel: 10);
        var dialog = w.Open<FillEnergyDialog>(Names.FillEnergyDialog, "GoToLevel", "3");
        Assert.True(RewardWorld.Button(dialog, FillEnergyDialog.useGemButtonName).Click());
        w.Settle();
        Assert.Equal((0, 69), (w.Stats.Energy, w.Stats.Gem));
        Assert.Equal(0, w.Audio.Count(FillEnergyDialog.buySound));
        var menu = Master.UIMenu!;
        Assert.Equal(UIControllerMenu.ShopPanel, menu.currentPanel);
        // Of the six panels, just the one at index 4, the shop, is active.
        Assert.Equal([false, false, false, false, true, false], menu.panels.Select(p => p!.ActiveSelf));
        Assert.Equal([RewardWorld.Home], w.Loaded);
    }

    [Fact]
    public void Too_few_gems_in_a_battle_spend_nothing_and_leave_for_the_menu_on_the_shop()
    {
        // In a battle the shop is reached by loading the menu scene, unlike at home, where the
        // panel is switched in place.
        using var w = new RewardWorld(SceneFlow.Play, energy: 0, gems: 5);
        var dialog = w.Open<FillEnergyDialog>(Names.FillEnergyDialog, "ReplayScene");
        Assert.True(RewardWorld.Button(dialog, FillEnergyDialog.useGemButtonName).Click());
        w.Settle();
        Assert.Equal((0, 5), (w.Stats.Energy, w.Stats.Gem));
        Assert.Equal([SceneFlow.Play, SceneFlow.Menu], w.Loaded);
        // The home scene took the shop as its first panel and put the choice back.
        Assert.Equal(UIControllerMenu.ShopPanel, Master.UIMenu!.currentPanel);
        // Back at 0, so that a later visit to the menu does not open on the shop again.
        Assert.Equal(0, Master.defaultPanelMenu);
    }

    [Theory]
    [InlineData(SceneFlow.Play, new[] { "ReplayScene" }, 1)]
    [InlineData(RewardWorld.Home, new[] { "GoToLevel", "7" }, 7)]
    public void After_a_refill_the_battle_is_replayed_or_the_chosen_level_starts_at_full_speed(string from, string[] agruments, int level)
    {
        using var w = new RewardWorld(from, energy: 0, gems: 100);
        // Taken before the purchase, so that the final check uses the rate the dialog charged.
        var price = 5 * w.Stats.GemPerEnergy;
        var dialog = w.Open<FillEnergyDialog>(Names.FillEnergyDialog, agruments);
        // Stopped time must hold up neither the purchase nor the scene change, and the scale has
        // to be back at 1 in the new battle.
        Time.TimeScale = 0;
        dialog.UseGemButton_OnClick();
        w.Settle();
        // A replay loads the battle a second time, so the first case gives Play twice. Its level 1
        // comes from the launch options, while 7 comes from the dialog's argument.
        Assert.Equal([from, SceneFlow.Play], w.Loaded);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(level, LevelDataController.CurrentLevelNow());
        // The new battle takes its point from the full bar.
        Assert.Equal((4, 100 - price), (w.Stats.Energy, w.Stats.Gem));
    }

    [Fact]
    public void With_a_full_bar_the_refill_costs_nothing_and_still_continues()
    {
        using var w = new RewardWorld(SceneFlow.Play, energy: 5, gems: 12);
        // The battle took its point at the start; the bar is full again.
        w.Stats.Energy = 5;
        var dialog = w.Open<FillEnergyDialog>(Names.FillEnergyDialog, "ReplayScene");
        // Nothing is missing, so the price is 0. The handler still has to run through, with the
        // sound first and the scene load after it.
        Assert.Equal(0, dialog.gemRequire);
        dialog.UseGemButton_OnClick();
        Assert.Equal(1, w.Audio.Count(FillEnergyDialog.buySound));
        // Compared before the world runs on, because the replayed battle takes a point from the
        // bar. After Settle just the gems are compared.
        Assert.Equal((5, 12), (w.Stats.Energy, w.Stats.Gem));
        w.Settle();
        Assert.Equal([SceneFlow.Play, SceneFlow.Play], w.Loaded);
        Assert.Equal(12, w.Stats.Gem);
    }

    [Fact]
    public void Repeated_taps_charge_once_at_the_price_of_the_energy_missing_at_the_first_tap()
    {
        using var w = new RewardWorld(energy: 0, gems: 200, lastLevel: 10);
        var dialog = w.Open<FillEnergyDialog>(Names.FillEnergyDialog);
        Assert.Equal("70", RewardWorld.Text(dialog, "GemValue"));
        // Three points came in while the dialog was open: two are left to buy.
        w.Stats.Energy = 3;
        var button = RewardWorld.Button(dialog, FillEnergyDialog.useGemButtonName);
        Assert.True(button.Click());
        // From the first click on, the button refuses. The direct call after it goes past the
        // button and tests the handler's own guard.
        Assert.False(button.Click());
        dialog.UseGemButton_OnClick();
        w.World.Steps(5);
        // Energy drops again, so three points could be bought. A guard that relied on the bar
        // being full would charge a second time here.
        w.Stats.Energy = 2;
        dialog.UseGemButton_OnClick();
        Assert.False(RewardWorld.Child(dialog, FillEnergyDialog.useGemButtonName).GetComponent<Collider2D>()!.Enabled);
        w.Settle();
        // Two missing points at 14 each make 28, not the 70 shown when the dialog opened.
        Assert.Equal(200 - 28, w.Stats.Gem);
        Assert.Equal(1, w.Audio.Count(FillEnergyDialog.buySound));
    }

    [Fact]
    public void A_tap_on_refill_after_close_was_tapped_charges_nothing()
    {
        using var w = new RewardWorld(energy: 0, gems: 200, lastLevel: 10);
        var dialog = w.Open<FillEnergyDialog>(Names.FillEnergyDialog);
        // Both handlers run with no world step between them, so the refusal has to come from the
        // dialog's closing state and not from the dialog being gone.
        dialog.CloseButton_OnClick();
        dialog.UseGemButton_OnClick();
        w.Settle();
        Assert.Equal((0, 200), (w.Stats.Energy, w.Stats.Gem));
        Assert.False(dialog.Alive());
    }

    [Theory]
    [InlineData(SceneFlow.Play, new[] { SceneFlow.Play, SceneFlow.Menu })]
    [InlineData(RewardWorld.Home, new[] { RewardWorld.Home })]
    public void Declining_leaves_a_battle_for_the_menu_and_just_closes_at_home(string from, string[] loaded)
    {
        using var w = new RewardWorld(from, energy: 0, gems: 200);
        // ReplayScene is passed in both cases to show that declining ignores it: from the battle
        // the way leads to the menu, not to a replay.
        var dialog = w.Open<FillEnergyDialog>(Names.FillEnergyDialog, "ReplayScene");
        Assert.True(RewardWorld.Button(dialog, "Button_Close").Click());
        w.Settle();
        Assert.Equal(loaded, w.Loaded);
        Assert.Equal((0, 200), (w.Stats.Energy, w.Stats.Gem));
        // A closed dialog must also leave the list of dialogs on show, or it would still count as
        // open.
        Assert.Empty(UIController.Dialog.listDialogShowing);
    }

    [Theory]
    [InlineData("GoToLevel")]
    [InlineData("GoToLevel", "seven")]
    public void A_level_start_without_a_level_number_refills_and_stays(params string[] agruments)
    {
        // 200 gems cover the price, so the purchase goes through. A number that is missing, or
        // cannot be read as in "seven", stops just the level start and leaves a warning.
        using var w = new RewardWorld(energy: 0, gems: 200);
        var dialog = w.Open<FillEnergyDialog>(Names.FillEnergyDialog, agruments);
        dialog.UseGemButton_OnClick();
        w.Settle();
        Assert.Equal(5, w.Stats.Energy);
        Assert.Equal([RewardWorld.Home], w.Loaded);
        Assert.True(w.Log.Contains(LogLevel.Warning, "no level number"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Invite_friend_asks_the_advert_component_if_any_keeps_the_dialog_open_and_grants_nothing(bool withAdverts)
    {
        using var w = new RewardWorld(energy: 0, gems: 3);
        if (!withAdverts)
        {
            // Destroy is followed by a run of the world, so that the component is gone before the
            // dialog looks for it.
            GameObject.Destroy(Palisade.Game.Shop.AdSetting.instance!.GameObject);
            w.Settle();
        }
        var dialog = w.Open<FillEnergyDialog>(Names.FillEnergyDialog);
        Assert.True(RewardWorld.Button(dialog, "Button_InviteFriend").Click());
        w.Settle();
        Assert.True(dialog.Alive());
        Assert.False(dialog.IsClosing);
        // The request alone pays nothing: energy and gems stay at 0 and 3, with or without the
        // advert component.
        Assert.Equal((0, 3), (w.Stats.Energy, w.Stats.Gem));
        if (withAdverts)
        {
            Assert.Equal(FillEnergyDialog.inviteRewardAmount, Palisade.Game.Shop.AdSetting.instance!.lastRewardedCoin);
        }
        else
        {
            Assert.True(w.Log.Contains(LogLevel.Info, "no advert component"));
        }
    }

    // ------------------------------------------------------------------ free reward

    [Fact]
    public void A_due_free_reward_shows_its_roll_and_an_active_get_button()
    {
        // RewardWorld stores no next time for the free reward, which makes it due at once.
        using var w = new RewardWorld();
        var dialog = w.Open<FreeRewardDialog>(Names.FreeRewardDialog);
        // Asking again after the dialog opened must return the roll it shows and not a new one.
        // Index 0 holds the gems and index 1 the stars.
        var kept = FreeRewardController.GetReward(0);
        Assert.Equal(kept, dialog.currentRandomReward);
        var random = RewardWorld.Child(dialog, "RandomReward");
        Assert.Equal(kept[0].ToString(System.Globalization.CultureInfo.InvariantCulture), Master.GetChildByName(random, "GemValueLabel")!.GetComponent<UiLabel>()!.Text);
        Assert.Equal(kept[1].ToString(System.Globalization.CultureInfo.InvariantCulture), Master.GetChildByName(random, "StarValueLabel")!.GetComponent<UiLabel>()!.Text);
        Assert.Equal("Get", RewardWorld.Text(dialog, "ButtonGetStatusLabel"));
        var get = RewardWorld.Child(dialog, "Button_GetRandomReward");
        Assert.True(get.GetComponent<UiButton>()!.IsEnabled);
        Assert.True(get.GetComponent<Collider2D>()!.Enabled);
    }

    [Fact]
    public void A_double_tap_on_get_pays_the_free_reward_once_and_stores_it_with_its_next_time()
    {
        using var w = new RewardWorld();
        var dialog = w.Open<FreeRewardDialog>(Names.FreeRewardDialog);
        // Copied before the taps, because collecting clears the stored roll.
        var (gems, stars) = (dialog.currentRandomReward[0], dialog.currentRandomReward[1]);
        var get = RewardWorld.Child(dialog, "Button_GetRandomReward");

        // Real pointer taps, one directly after the other, so the second arrives before the world
        // has had time to settle.
        w.Tap(get);
        w.Tap(get);
        w.Settle();

        // The world starts with 0 gems and sets no stars, so the balances equal the roll itself.
        Assert.Equal((gems, stars), (w.Stats.Gem, w.Stats.Star));
        // A second store opened on the same directory shows what was saved there. Asking the
        // running store would not tell whether the values had reached the file.
        var stored = new SettingsStore(new Log(), w.World.Settings.FilePath is { } f ? Path.GetDirectoryName(f) : null);
        Assert.Equal((gems, stars), (stored.GetInt("Gem"), stored.GetInt("Star")));
        Assert.NotEqual("", stored.GetString("DateTimeGetReward"));
    }

    [Fact]
    public void A_free_reward_not_yet_due_counts_down_without_a_touch_area_and_comes_on_when_due()
    {
        using var w = new RewardWorld();
        // Due 65 s after the fixed noon, which reads as 01:05. It is stored before the dialog
        // opens, so that the dialog starts out waiting.
        w.World.Settings.SetString("DateTimeGetReward", PlayerFixture.Stamp(PlayerFixture.Noon.AddSeconds(65)));
        var gems = w.Stats.Gem;
        var dialog = w.Open<FreeRewardDialog>(Names.FreeRewardDialog);
        var get = RewardWorld.Child(dialog, "Button_GetRandomReward");
        Assert.Equal("01:05", RewardWorld.Text(dialog, "ButtonGetStatusLabel"));
        Assert.False(get.GetComponent<UiButton>()!.IsEnabled);
        Assert.False(get.GetComponent<Collider2D>()!.Enabled);
        w.Tap(get);
        // Long enough for a close to become visible, had the tap been taken.
        w.World.RunFor(0.6);
        Assert.True(dialog.Alive());
        Assert.False(dialog.IsClosing);
        Assert.Equal(gems, w.Stats.Gem);

        // The countdown follows the device clock and not world time: 65 - 2 = 63 s gives 01:03.
        // The run of 1 s gives the dialog time to refresh its label.
        w.Device.LocalNow = PlayerFixture.Noon.AddSeconds(2);
        w.World.RunFor(1);
        Assert.Equal("01:03", RewardWorld.Text(dialog, "ButtonGetStatusLabel"));
        // Exactly the stored time: the reward is due with zero seconds left, not one second later.
        w.Device.LocalNow = PlayerFixture.Noon.AddSeconds(65);
        w.World.RunFor(1);
        Assert.Equal("Get", RewardWorld.Text(dialog, "ButtonGetStatusLabel"));
        Assert.True(get.GetComponent<UiButton>()!.IsEnabled);
        Assert.True(get.GetComponent<Collider2D>()!.Enabled);
    }

    [Theory]
    [InlineData(899, "14:59")]
    [InlineData(65, "01:05")]
    [InlineData(600, "10:00")]
    [InlineData(599, "09:59")]
    [InlineData(1, "00:01")]
    [InlineData(-30, "00:00")]
    public void The_countdown_reads_minutes_and_seconds_and_never_goes_below_zero(int seconds, string text)
    {
        // 899 s is 14 × 60 + 59, one second under the 15 minutes between rewards. Both parts are
        // padded to two digits, and a time already past, such as -30, is held at 00:00.
        Assert.Equal(text, FreeRewardDialog.CountdownText(seconds));
    }

    [Fact]
    public void Collecting_pays_the_shown_amounts_once_restarts_the_timer_raises_quest_07_and_confirms()
    {
        using var w = new RewardWorld(gems: 10);
        // Starting values are read rather than assumed, since the checks below are about the
        // difference.
        var stars = w.Stats.Star;
        var quest = QuestDataController.GetCurrentProgressValue("07");
        var dialog = w.Open<FreeRewardDialog>(Names.FreeRewardDialog);
        // A copy, so that the amounts shown stay available whatever collecting does to the
        // dialog's own array.
        var shown = dialog.currentRandomReward.ToArray();
        var get = RewardWorld.Button(dialog, "Button_GetRandomReward");
        Assert.True(get.Click());
        // Four more attempts follow the accepted click: a second click, the handler at once, the
        // handler three steps later and the share handler. None of them may pay or count for the
        // quest again.
        Assert.False(get.Click());
        dialog.GetRewardButton_OnClick();
        w.World.Steps(3);
        dialog.GetRewardButton_OnClick();
        dialog.GetFacebookShareRewardButton_OnClick();
        w.World.RunFor(0.8);

        Assert.False(dialog.Alive());
        Assert.Equal((10 + shown[0], stars + shown[1]), (w.Stats.Gem, w.Stats.Star));
        // The next reward is due fifteen minutes after the collection, which took place at the
        // fixed noon.
        Assert.Equal(PlayerFixture.Stamp(PlayerFixture.Noon.AddMinutes(15)), w.World.Settings.GetString("DateTimeGetReward"));
        // The stored roll is cleared along with the payment, so that the amounts just paid are not
        // kept for the next reward.
        Assert.Equal("", w.World.Settings.GetString("CurrentRandomReward"));
        Assert.Equal(quest + 1, QuestDataController.GetCurrentProgressValue("07"));
        var got = Assert.Single(w.World.FindComponents<GotRewardDialog>());
        Assert.Equal(shown[0].ToString(System.Globalization.CultureInfo.InvariantCulture), got.gemValueLabel!.Text);
        Assert.Equal(shown[1].ToString(System.Globalization.CultureInfo.InvariantCulture), got.starValueLabel!.Text);

        // A second look 2.5 s later would catch a payment or a quest count that arrives late.
        w.Settle();
        Assert.Equal((10 + shown[0], stars + shown[1]), (w.Stats.Gem, w.Stats.Star));
        Assert.Equal(quest + 1, QuestDataController.GetCurrentProgressValue("07"));
    }

    [Fact]
    public void The_share_button_only_closes()
    {
        using var w = new RewardWorld(gems: 10);
        // Without a share target the share block is hidden, so one is set before the dialog opens.
        w.World.Platform.Share = new RecordingShare();
        var stars = w.Stats.Star;
        var dialog = w.Open<FreeRewardDialog>(Names.FreeRewardDialog);
        Assert.True(RewardWorld.Button(dialog, "Button_ShareFacebook").Click());
        w.Settle();
        Assert.False(dialog.Alive());
        Assert.Equal((10, stars), (w.Stats.Gem, w.Stats.Star));
        // The press neither marks the day's share as taken nor sets a next time for the timed
        // reward, and no confirmation appears.
        Assert.False(FreeRewardController.IsSharedFacebook());
        Assert.Equal("", w.World.Settings.GetString("DateTimeGetReward"));
        Assert.Empty(w.World.FindComponents<GotRewardDialog>());
    }

    [Fact]
    public void A_share_taken_today_shows_its_title_instead_of_the_amounts_and_takes_no_press()
    {
        using var w = new RewardWorld();
        w.World.Platform.Share = new RecordingShare();
        // Marks today's share as taken before the dialog opens, since that decides whether it
        // shows the amounts or the title.
        FreeRewardController.SetDatTimeGetShareFacebookReward();
        var dialog = w.Open<FreeRewardDialog>(Names.FreeRewardDialog);
        var share = RewardWorld.Child(dialog, "ShareFacebookReward");
        Assert.False(Master.GetChildByName(share, "Values")!.ActiveSelf);
        Assert.True(Master.GetChildByName(share, "Title")!.ActiveSelf);
        var button = RewardWorld.Child(dialog, "Button_ShareFacebook");
        // Button and collider are both off, so neither a click nor a pointer touch gets through.
        Assert.False(button.GetComponent<UiButton>()!.IsEnabled);
        Assert.False(button.GetComponent<Collider2D>()!.Enabled);
        // The player can still leave.
        Assert.True(RewardWorld.Button(dialog, "Button_Close").Click());
        w.Settle();
        Assert.False(dialog.Alive());
    }

    // ------------------------------------------------------------------ confirmation, exit, rating

    [Fact]
    public void The_confirmation_shows_the_amounts_with_its_own_sound_and_closes_on_ok()
    {
        using var w = new RewardWorld();
        // The arguments are texts and their order matters: gems first, then stars.
        var dialog = w.Open<GotRewardDialog>(Names.GotRewardDialog, "3", "120");
        Assert.Equal(("3", "120"), (dialog.gemValueLabel!.Text, dialog.starValueLabel!.Text));
        Assert.Equal(1, w.Audio.Count(GotRewardDialog.rewardSound));
        // Its own sound takes the place of the common show sound; a count above 0 here would mean
        // that both were played.
        Assert.Equal(0, w.Audio.Count(DialogController.ShowHideSound));
        // Stars burst over the dialog: the dialog camera draws them, and they are gone after two seconds.
        w.World.Step();
        var burst = Assert.Single(w.World.FindComponents<ParticleEmitter>());
        Assert.Equal(Layers.Dialog, burst.GameObject.Layer);
        Assert.True(burst.ParticleCount > 0);
        Assert.True(RewardWorld.Button(dialog, "Button_OK").Click());
        w.Settle();
        Assert.False(dialog.Alive());
        // The dialog has already closed by now. The burst has to end as well and must not stay
        // behind in the scene.
        w.World.RunFor(2);
        Assert.False(burst.Alive());
    }

    [Fact]
    public void Exit_yes_quits_one_second_of_game_time_later_with_the_dialog_still_up()
    {
        using var w = new RewardWorld();
        var dialog = w.Open<ExitGameDialog>(Names.ExitGameDialog);
        Assert.True(RewardWorld.Button(dialog, "Button_Yes").Click());
        // 0.9 s and then 0.2 s more bracket the delay of one second: no quit at 0.9, a quit by
        // 1.1.
        w.World.RunFor(0.9);
        Assert.False(w.World.QuitRequested);
        Assert.False(dialog.IsClosing);
        w.World.RunFor(0.2);
        Assert.True(w.World.QuitRequested);
        Assert.True(dialog.Alive());
    }

    [Fact]
    public void Exit_no_closes_and_keeps_the_game_running()
    {
        using var w = new RewardWorld();
        var dialog = w.Open<ExitGameDialog>(Names.ExitGameDialog);
        Assert.True(RewardWorld.Button(dialog, "Button_No").Click());
        w.Settle();
        Assert.False(dialog.Alive());
        Assert.False(w.World.QuitRequested);
    }

    [Theory]
    [InlineData(Master.Platform.Android, RewardWorld.StoreLink)]
    [InlineData(Master.Platform.iOS, "https://apps.example/palisade")]
    public void Rating_yes_remembers_the_answer_opens_the_platform_store_page_and_runs_the_close_action(Master.Platform platform, string link)
    {
        using var w = new RewardWorld();
        Master.instance!.platform = platform;
        // Both store links are set, this one and the one from RewardWorld, so picking the wrong
        // platform would open a wrong link and not merely none.
        Master.instance.linkAppStore = "https://apps.example/palisade";
        var closed = 0;
        // Shown directly and not through Open, which passes null where the close action goes.
        var dialog = Master.UI!.ShowDialog(Names.RatingDialog, 0.3f, [], null, () => closed++)!.GetComponent<RatingDialog>()!;
        w.World.RunFor(0.4);
        Assert.Equal(1, w.Audio.Count(RatingDialog.openSound));
        var yes = RewardWorld.Button(dialog, "Button_Yes");
        Assert.True(yes.Click());
        // The result is left unchecked. What counts is that one link is opened and the close
        // action runs once in spite of the second click.
        yes.Click();
        w.Settle();
        Assert.Equal(1, w.World.Settings.GetInt("isClickedRating"));
        Assert.Equal([link], w.Urls.Opened);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void Rating_yes_without_a_store_link_warns_and_opens_nothing()
    {
        using var w = new RewardWorld();
        // Blanked after the start, because RewardWorld sets a link of its own.
        Master.instance!.linkGooglePlay = "";
        var dialog = w.Open<RatingDialog>(Names.RatingDialog);
        dialog.YesButton_OnClick();
        w.Settle();
        Assert.Empty(w.Urls.Opened);
        Assert.True(w.Log.Contains(LogLevel.Warning, "no store link"));
        // The answer is stored even though no page could be opened, and the dialog still closes.
        Assert.Equal(1, w.World.Settings.GetInt("isClickedRating"));
        Assert.False(dialog.Alive());
    }
}

/// <summary>A share target that only remembers what it was given.</summary>
internal sealed class RecordingShare : IShareTarget
{
    public List<string> Shared { get; } = [];

    public void Share(string text) => Shared.Add(text);
}

/// <summary>The share reward on the real home scene, with and without something to share to.</summary>
public class ShareRewardTests
{
    /// <summary>Share target, timed reward due, shared today → the share block shown, the gift's "Free!" bouncing.</summary>
    [Theory]
    [InlineData(false, true, false, false, true)]
    [InlineData(false, false, false, false, false)]
    [InlineData(true, false, false, true, true)]
    [InlineData(true, false, true, true, false)]
    [InlineData(true, true, true, true, true)]
    public void The_share_reward_is_offered_and_counted_only_where_there_is_something_to_share_to(bool canShare, bool timedDue, bool sharedToday, bool blockShown, bool bounces)
    {
        using var m = new MenuWorld(SceneFlow.Menu, new() { [LevelDataController.lastLevelKey] = 5, ["Energy"] = 5, ["isTutorialDone_5"] = 1 });
        if (canShare)
        {
            m.World.Platform.Share = new RecordingShare();
        }
        // The timed reward is due in a new world. SetDateTimeGetReward gives it a later time, for
        // the cases that need it still waiting.
        if (!timedDue)
        {
            FreeRewardController.SetDateTimeGetReward();
        }
        if (sharedToday)
        {
            FreeRewardController.SetDatTimeGetShareFacebookReward();
        }
        m.World.RunFor(2.5);
        // The title bounces when there is something to collect: the timed reward is due, or there
        // is a share target and today's share is not yet taken. With a target, the share taken and
        // the timed reward waiting, it rests.
        Assert.Equal(bounces, m.Home.freeRewardTitle!.GetComponent<MoveObject>()!.Enabled);

        m.Click("FreeReward");
        m.Settle();
        var dialog = m.OpenDialog(ListDialogs.FreeRewardDialog)!;
        // The block depends on the share target alone: it stays visible in the cases where today's
        // share is already taken.
        Assert.Equal(blockShown, Master.GetChildByName(dialog, "ShareFacebookReward")!.ActiveInHierarchy);
        Assert.Equal(blockShown, Master.GetChildByName(dialog, "Button_ShareFacebook")!.ActiveInHierarchy);
        // Alone, the timed reward sits in the middle of the dialog.
        Assert.Equal(blockShown ? -148f : 0f, Master.GetChildByName(dialog, "RandomReward")!.Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_result_shows_share_buttons_only_where_there_is_something_to_share_to(bool canShare)
    {
        using var m = new MenuWorld(SceneFlow.Play, new() { [LevelDataController.lastLevelKey] = 5, ["Energy"] = 5 });
        if (canShare)
        {
            m.World.Platform.Share = new RecordingShare();
        }
        // Lets the battle get under way before the result is shown over it. The longer run
        // afterwards gives the result time to bring in its parts before they are read.
        m.World.RunFor(4);
        Master.UI!.ShowDialog(ListDialogs.LevelCompleteDialog, 0.3f);
        m.World.RunFor(5);
        var dialog = m.OpenDialog(ListDialogs.LevelCompleteDialog)!;
        // ActiveInHierarchy also takes a switched-off parent into account, so the buttons have to
        // be really on show and not just active themselves.
        Assert.Equal(canShare, Master.GetChildByName(dialog, "ShareButtons")!.ActiveInHierarchy);
    }
}
