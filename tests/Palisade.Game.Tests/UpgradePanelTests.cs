/*
 * Drives the unit and skill upgrade panels through the real menu, and checks prices, purchases,
 * locks, the preview figure and the refusal notice. A panel test builds an UpgradePanelScene,
 * which stores the player's progress before it spawns any objects, then calls OpenUnits or
 * OpenSkills, which sets the balance before the panel opens. Clicks arrive either through Tap,
 * which uses the camera and the pointer, or through ClickDirectly, which skips both. Results are
 * read back from the settings, the balances, the labels and the log. Part of the state sits in the
 * static Master, which the scene fills and the assertions read, so each scene is held in a using
 * declaration and disposed when its test ends.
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
/// A home scene cut down to what the upgrade panels need, on the shipped assets: the persistent objects, the
/// per-scene unit and level tables, a camera, a UI root holding both panels (inactive until shown) and the
/// menu controller that shows them. No battle: no gameplay controller, no lanes. Taps go through the pointer.
/// </summary>
internal sealed class UpgradePanelScene : IDisposable
{
    private readonly GameTestWorld game;

    /// <summary>
    /// Chains to the constructor below with no audio backend. The null can only bind to the audio
    /// parameter, because an int cannot take it, so the call does not loop back here.
    /// </summary>
    public UpgradePanelScene(int lastLevel = 0, params (string Key, int Value)[] settings)
        : this(null, lastLevel, settings)
    {
    }

    public UpgradePanelScene(IAudioBackend? audio, int lastLevel = 0, params (string Key, int Value)[] settings)
    {
        game = new GameTestWorld(audio: audio);
        // Progress and stored upgrade levels go in before anything is spawned, so objects that
        // read them at start see the values the test chose. A level written later needs an
        // explicit reload such as LoadUnitUpgradeData.
        World.Settings.SetInt(LevelDataController.lastLevelKey, lastLevel);
        // These pairs are written after the last level, so a pair that used the same key would
        // replace it.
        foreach (var (key, value) in settings)
        {
            World.Settings.SetInt(key, value);
        }
        GameBootstrap.SpawnPersistentObjects(World);
        Camera = World.Spawn(new GameObject("Main Camera").With(new Camera())).GetComponent<Camera>()!;
        World.Spawn(DataTemplates.UnitData());
        World.Spawn(DataTemplates.LevelData());
        // Both panels are built inactive and stay hidden until OpenPanel shows one. The references
        // are kept because the menu and the tests need these same instances.
        var units = World.Assets.GetTemplate(TemplateAttribute.Root + UpgradePanelTemplates.UnitsPanelPath)!.Build().Inactive();
        var skills = World.Assets.GetTemplate(TemplateAttribute.Root + UpgradePanelTemplates.SkillsPanelPath)!.Build().Inactive();
        World.Spawn(new GameObject("UI Root").Scaled(0.01f).With(new UiPanel()).Child(units, skills));
        Menu = World.Spawn(new GameObject("UIControllerMenu").With(new UIControllerMenu())).GetComponent<UIControllerMenu>()!;
        // The slots are filled by the same constants that OpenUnits and OpenSkills pass to
        // OpenPanel, so the menu finds these instances by index.
        Menu.panels[UIControllerMenu.UnitsPanel] = units;
        Menu.panels[UIControllerMenu.SkillsPanel] = skills;
        Master.UIMenu = Menu;
        // One step lets the spawned objects start before a test touches the panels or the
        // controllers held in Master.
        World.Step();
        UnitsPanelObject = units;
        SkillsPanelObject = skills;
    }

    public World World => game.World;

    public MemoryLogSink Log => game.Log;

    public Camera Camera { get; }

    public UIControllerMenu Menu { get; }

    public GameObject UnitsPanelObject { get; }

    public GameObject SkillsPanelObject { get; }

    public UnitPanelController Units => UnitsPanelObject.GetComponent<UnitPanelController>()!;

    public SkillPanelController Skills => SkillsPanelObject.GetComponent<SkillPanelController>()!;

    public StatsController Stats => Master.Stats!;

    public UnitDataController UnitData => Master.UnitData!;

    public SkillDataController SkillData => Master.SkillData!;

    /// <summary>
    /// The stars are set before the panel opens, so the first prices and button states are worked
    /// out against this balance. The step then lets the opened panel run once before a test reads
    /// its labels.
    /// </summary>
    public UnitPanelController OpenUnits(int stars)
    {
        Stats.Star = stars;
        Menu.OpenPanel(UIControllerMenu.UnitsPanel, "", false);
        World.Step();
        return Units;
    }

    /// <summary>
    /// Works like OpenUnits but sets gems; stars are left as they were.
    /// </summary>
    public SkillPanelController OpenSkills(int gems)
    {
        Stats.Gem = gems;
        Menu.OpenPanel(UIControllerMenu.SkillsPanel, "", false);
        World.Step();
        return Skills;
    }

    /// <summary>
    /// Looks the row up by stat key, such as "AttackSpeed", and not by the words shown on screen.
    /// It returns the live row, so a reference held across a purchase or a change of unit shows the
    /// updated labels.
    /// </summary>
    public UnitPanelController.UpgradeStatsItemDetail Row(string stat) => Units.upgradeStats.listUpgradeStatsDetail[stat];

    /// <summary>The clickable part ("Button") under a row's or a skill's "UpgradeButton" panel.</summary>
    public static GameObject ButtonOf(UiPanel? upgradeButtonPanel) => Master.GetChildByName(upgradeButtonPanel!.GameObject, "Button")!;

    /// <summary>
    /// Full opacity and an enabled touch box must both hold. This is not the plain opposite of
    /// IsDimmed: a button that looks bright but has its box off fails both checks, so tests assert
    /// the one they mean.
    /// </summary>
    public static bool IsPressable(UiPanel? upgradeButtonPanel) =>
        upgradeButtonPanel!.Alpha == 1f && ButtonOf(upgradeButtonPanel).GetComponent<BoxCollider2D>()!.Enabled;

    public static bool IsDimmed(UiPanel? upgradeButtonPanel) =>
        upgradeButtonPanel!.Alpha == UnitPanelController.dimmedAlpha && !ButtonOf(upgradeButtonPanel).GetComponent<BoxCollider2D>()!.Enabled;

    /// <summary>A finger down and up on the object, seen by the camera.</summary>
    public void Tap(GameObject target)
    {
        // The target's world position is turned into a screen point, so the tap lands on whatever
        // the pointer finds there. The press and the release each get their own step so that they
        // are seen as two separate events.
        var at = Camera.WorldToScreenPoint(target.Transform.Position);
        World.Input.PointerPressed(at);
        World.Step();
        World.Input.PointerReleased(at);
        World.Step();
    }

    /// <summary>
    /// Finds the unit's entry first and then the "Button" inside it, since other entries hold a
    /// child of the same name. The name must carry the current state, such as "Unit_02_Lock" or
    /// "Unit_02_Unlocked".
    /// </summary>
    public void TapUnit(string buttonName) => Tap(Master.GetChildByName(Master.GetChildByName(UnitsPanelObject, buttonName), "Button")!);

    /// <summary>A click that reaches the button whatever its touch box says: a stale or repeated click.</summary>
    public static void ClickDirectly(GameObject button) => button.GetComponent<UiButton>()!.Click();

    public void Dispose() => game.Dispose();
}

public sealed class UpgradePanelTests
{
    /// <summary>
    /// Stat keys as used for the panel rows and, after "Unit_&lt;id&gt;_Upgrade_", for the stored
    /// levels.
    /// </summary>
    private static readonly string[] Stats = ["Damage", "Health", "AttackSpeed", "Range", "Critical"];

    // ------------------------------------------------------------------ units

    [Theory]
    [InlineData(149)]
    [InlineData(150)]
    public void A_fresh_game_can_buy_a_first_upgrade_with_exactly_150_stars(int stars)
    {
        using var s = new UpgradePanelScene();
        var panel = s.OpenUnits(stars);
        // The two cases sit on either side of the price: 149 must refuse and 150 must buy.
        var affordable = stars >= 150;

        Assert.Equal("01", panel.unitSelectedID);
        foreach (var stat in Stats)
        {
            Assert.Equal("150", s.Row(stat).starRequire!.Text);
            Assert.Equal(affordable, UpgradePanelScene.IsPressable(s.Row(stat).upgradeButtonPanel));
            Assert.Equal(!affordable, UpgradePanelScene.IsDimmed(s.Row(stat).upgradeButtonPanel));
        }

        // The tap is made in both cases. With 150 stars it leaves 0 stars, level 1 and a next
        // price of 300; with 149 nothing moves.
        s.Tap(UpgradePanelScene.ButtonOf(s.Row("Damage").upgradeButtonPanel));

        Assert.Equal(affordable ? 0 : 149, s.Stats.Star);
        Assert.Equal(affordable ? 1 : 0, s.World.Settings.GetInt("Unit_01_Upgrade_Damage"));
        Assert.Equal(affordable ? "300" : "150", s.Row("Damage").starRequire!.Text);
        // Both outcomes end dimmed: 149 stars are short of 150, and 0 stars are short of any row's
        // price.
        Assert.All(Stats, stat => Assert.True(UpgradePanelScene.IsDimmed(s.Row(stat).upgradeButtonPanel)));
    }

    [Fact]
    public void The_price_shown_before_a_purchase_is_the_price_paid_and_the_row_shows_the_new_values()
    {
        using var s = new UpgradePanelScene(settings: ("Unit_01_Upgrade_Health", 3));
        var panel = s.OpenUnits(5000);
        var row = s.Row("Health");
        var shown = int.Parse(row.starRequire!.Text, System.Globalization.CultureInfo.InvariantCulture);
        // The table record supplies the base Health. Levels 3 and 4 are both computed from it
        // below, so an upgrade is worked out from the base and not stacked on the previous result.
        var expected = Master.UnitData!.listUnitData[0];

        // The price doubles with each level, starting from 150: levels 1, 2 and 3 cost 300, 600
        // and 1200, and the purchase moves the row on to 2400.
        Assert.Equal(1200, shown);
        Assert.Equal(UnitPanelController.StatText("Health", Master.IncreaseValues(expected.Health, 3, 20f)), row.statsValueLabel!.Text);

        s.Tap(UpgradePanelScene.ButtonOf(row.upgradeButtonPanel));

        // The amount taken is compared with the number read from the label, 5000 - 1200 = 3800,
        // which ties what the player saw to what was paid.
        Assert.Equal(5000 - shown, s.Stats.Star);
        Assert.Equal(4, s.World.Settings.GetInt("Unit_01_Upgrade_Health"));
        var health = Master.IncreaseValues(expected.Health, 4, 20f);
        Assert.Equal(health, panel.unitData!.Health);
        Assert.Equal(UnitPanelController.StatText("Health", health), row.statsValueLabel.Text);
        Assert.Equal("2400", row.starRequire.Text);
        Assert.Equal(4, row.listUpgradeProgressTexture.Count(t => t.TexturePath == "Textures/UI/upgrade_progress_icon_enable"));
    }

    [Fact]
    public void An_upgrade_bought_in_the_panel_is_what_the_next_battles_unit_fights_with()
    {
        using var s = new UpgradePanelScene();
        var panel = s.OpenUnits(150);
        var row = s.Row("Health");
        s.Tap(UpgradePanelScene.ButtonOf(row.upgradeButtonPanel));
        // Kept in a local before the scene changes, because the figure has to be compared with a
        // unit from the battle that replaces this menu.
        var shown = panel.unitData!.Health;
        Assert.Equal(UnitPanelController.StatText("Health", shown), row.statsValueLabel!.Text);
        Assert.Equal(0, s.Stats.Star);

        // The battle builds its own unit table from the stored levels.
        s.World.Settings.SetInt("Energy", 5);
        s.World.LoadScene(SceneFlow.Play);
        // Allows up to 900 steps for the battle to start; the message is what a failed wait
        // reports.
        Assert.True(s.World.RunUntil(() => Master.isGameStart, 60 * 15), "the battle did not start");
        var unit = s.World.Instantiate(Master.GetUnitTemplateByID("01")!, Master.Gameplay!.unitsRoot!.Transform, Vector3.Zero).GetComponent<UnitController>()!;
        // The new unit needs a step before its data and status are filled in and can be read.
        s.World.Step();
        Assert.Equal(shown, unit.data!.Health);
        Assert.Equal(shown, unit.status.CurrentHealth);
        // Without this check the test would also pass if the panel and the battle both ignored the
        // upgrade and used the base Health.
        Assert.NotEqual(Master.UnitData!.listUnitData[0].Health, unit.data.Health);
    }

    [Fact]
    public void A_click_against_a_price_that_changed_behind_the_panel_buys_nothing()
    {
        using var s = new UpgradePanelScene();
        // 1000 stars cover the new price of 600 as well as the old 150, so the refusal can only
        // come from the mismatch between the two and not from a shortage.
        s.OpenUnits(1000);
        var row = s.Row("Damage");
        Assert.Equal("150", row.starRequire!.Text);
        // The level moves on elsewhere (another screen, a reload) while the panel still shows 150.
        s.World.Settings.SetInt("Unit_01_Upgrade_Damage", 2);
        s.UnitData.LoadUnitUpgradeData();

        UpgradePanelScene.ClickDirectly(UpgradePanelScene.ButtonOf(row.upgradeButtonPanel));

        Assert.Equal(1000, s.Stats.Star);
        Assert.Equal(2, s.World.Settings.GetInt("Unit_01_Upgrade_Damage"));
        Assert.True(s.Log.Contains(LogLevel.Warning, "the panel showed 150"));
        // The refused click also refreshes the row: level 2 costs 150 × 2 × 2 = 600, so a second
        // click would be made against the true price.
        Assert.Equal("600", row.starRequire.Text);
    }

    [Theory]
    [InlineData(10, 1_000_000)]
    [InlineData(0, 300)]
    public void Stale_or_repeated_clicks_never_buy_past_the_top_level_or_overdraw(int healthLevel, int stars)
    {
        using var s = new UpgradePanelScene(settings: ("Unit_01_Upgrade_Health", healthLevel));
        s.OpenUnits(stars);
        var button = UpgradePanelScene.ButtonOf(s.Row("Health").upgradeButtonPanel);

        // Direct clicks are needed because the button is dimmed with its touch box off, from the
        // start at level 10 and after the first purchase in the other case.
        UpgradePanelScene.ClickDirectly(button);
        UpgradePanelScene.ClickDirectly(button);

        if (healthLevel == 10)
        {
            // Nothing to buy at the top.
            Assert.Equal(1_000_000, s.Stats.Star);
            Assert.Equal(10, s.World.Settings.GetInt("Unit_01_Upgrade_Health"));
        }
        else
        {
            // The first click pays 150; the second would cost 300 with 150 left.
            Assert.Equal(150, s.Stats.Star);
            Assert.Equal(1, s.World.Settings.GetInt("Unit_01_Upgrade_Health"));
        }
        Assert.True(s.Log.Contains(LogLevel.Warning, "nothing bought"));
    }

    [Fact]
    public void A_stat_at_level_10_shows_Max_and_a_dimmed_button_whatever_the_stars()
    {
        using var s = new UpgradePanelScene(settings: ("Unit_01_Upgrade_Critical", 10));
        // The balance is far above the other prices, so a dimmed Critical button can only mean
        // that the stat is at its top level.
        s.OpenUnits(10_000_000);
        var row = s.Row("Critical");

        Assert.Equal("Max", row.starRequire!.Text);
        Assert.True(UpgradePanelScene.IsDimmed(row.upgradeButtonPanel));
        Assert.All(row.listUpgradeProgressTexture, t => Assert.Equal("Textures/UI/upgrade_progress_icon_enable", t.TexturePath));
        // Assert.All passes on an empty list, so the count is checked separately to prove that ten
        // progress marks exist.
        Assert.Equal(10, row.listUpgradeProgressTexture.Count);
        // The top level belongs to one stat; the other rows of the same unit can still be bought.
        Assert.True(UpgradePanelScene.IsPressable(s.Row("Damage").upgradeButtonPanel));
    }

    [Theory]
    [InlineData("02")]
    [InlineData("06")]
    [InlineData("08")]
    public void Units_that_never_upgrade_Range_close_the_row_until_another_unit_is_chosen(string id)
    {
        // Last level 31 is far enough for these units to be listed as "_Unlocked", which the tap
        // below relies on.
        using var s = new UpgradePanelScene(lastLevel: 31);
        var panel = s.OpenUnits(10_000);
        // Taken while unit 01 is chosen and reused after both taps, so the test also proves that
        // this one row is closed and then opened again in place.
        var range = s.Row("Range");

        s.TapUnit("Unit_" + id + "_Unlocked");

        Assert.Equal(id, panel.unitSelectedID);
        Assert.True(range.alertLabel!.GameObject.ActiveSelf);
        Assert.Equal("This Unit can not upgrade this item", range.alertLabel.Text);
        Assert.False(range.upgradeProgress!.ActiveSelf);
        Assert.Equal("0", range.starRequire!.Text);
        Assert.True(UpgradePanelScene.IsDimmed(range.upgradeButtonPanel));
        // The price label reads "0" here, which must not act as a free purchase: even a click that
        // gets past the touch box leaves the level and the stars alone.
        UpgradePanelScene.ClickDirectly(UpgradePanelScene.ButtonOf(range.upgradeButtonPanel));
        Assert.Equal(0, s.World.Settings.GetInt("Unit_" + id + "_Upgrade_Range"));
        Assert.Equal(10_000, s.Stats.Star);

        s.TapUnit("Unit_01_Unlocked");

        Assert.Equal("01", panel.unitSelectedID);
        Assert.False(range.alertLabel.GameObject.ActiveSelf);
        Assert.True(range.upgradeProgress.ActiveSelf);
        Assert.Equal("150", range.starRequire.Text);
        Assert.True(UpgradePanelScene.IsPressable(range.upgradeButtonPanel));
    }

    [Theory]
    [InlineData("01", "8")]
    [InlineData("02", "No")]
    public void The_preview_shows_the_units_battle_numbers_and_No_for_unlimited_ammunition(string id, string ammo)
    {
        using var s = new UpgradePanelScene(lastLevel: 31);
        // No stars are needed, because choosing an unlocked unit only changes the preview.
        var panel = s.OpenUnits(0);
        s.TapUnit("Unit_" + id + "_Unlocked");
        var record = s.UnitData.GetUnitDataByID(id)!;
        var preview = panel.unitPreview;

        // Ammunition is the one value given as a literal, since unlimited ammunition is shown as
        // the word "No"; the other labels are compared with the unit's table record.
        Assert.Equal(ammo, preview.unitAmmoLabel!.Text);
        Assert.Equal(record.UnitName, preview.unitNameLabel!.Text);
        Assert.Equal(record.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), preview.unitPriceLabel!.Text);
        Assert.Equal(record.NumberOfShootToUpgrade.ToString(System.Globalization.CultureInfo.InvariantCulture), preview.unitNumberOfShootToUpgradeLabel!.Text);
        Assert.Equal("Unit_" + id, panel.unitShow!.Name);
    }

    [Fact]
    public void A_locked_unit_cannot_be_chosen_and_the_colours_stay_on_the_chosen_one()
    {
        using var s = new UpgradePanelScene();
        var panel = s.OpenUnits(1000);
        // The figure object is kept so that Assert.Same can show later that the refused tap
        // neither replaced nor rebuilt it.
        var figure = panel.unitShow;
        var grid = Master.GetChildByName(s.UnitsPanelObject, "Units")!;
        var names = grid.Transform.Children.Select(t => t.GameObject.Name).ToList();
        // With last level 0 only unit 01 is open. The suffix in the name carries the state, and
        // the order of the children is part of the check.
        Assert.Equal(["Unit_01_Unlocked", "Unit_02_Lock", "Unit_03_Lock", "Unit_04_Lock", "Unit_05_Lock", "Unit_06_Lock", "Unit_07_Lock", "Unit_08_Lock"], names);
        Assert.Equal("3", Master.GetChildByName(Master.GetChildByName(grid, "Unit_02_Lock"), "UnlockAtLevelValue")!.GetComponent<UiLabel>()!.Text);

        s.TapUnit("Unit_02_Lock");

        Assert.Equal("01", panel.unitSelectedID);
        Assert.Same(figure, panel.unitShow);
        Assert.Equal("Eurotas", panel.unitPreview.unitNameLabel!.Text);
        Color IconOf(string name) => Master.GetChildByName(Master.GetChildByName(grid, name), "Icon")!.GetComponent<UiTexture>()!.Color;
        Assert.Equal(UnitPanelController.selectedIconColor, IconOf("Unit_01_Unlocked"));
        Assert.Equal(UnitPanelController.otherIconColor, IconOf("Unit_02_Lock"));
    }

    [Fact]
    public void The_preview_unit_stands_idle_with_no_battle_fires_nothing_and_changes_no_stats()
    {
        using var s = new UpgradePanelScene(lastLevel: 31);
        var panel = s.OpenUnits(500);
        // The rest of the test depends on there being no battle objects for a preview unit to lean
        // on.
        Assert.Null(Master.Gameplay);
        Assert.Null(Master.Lane);
        // Taken after the panel has opened, so only changes caused by choosing and running the
        // figures count as a difference.
        var before = Snapshot(s.World.Settings);

        foreach (var unit in s.UnitData.listUnitData)
        {
            s.TapUnit("Unit_" + unit.UnitID + "_Unlocked");
            var figure = panel.unitShow!.GetComponent<UnitController>()!;
            Assert.Same(s.Units.unitPreview.unitShowPanel!.Transform, figure.Transform.Parent);
            Assert.Equal("UI", figure.spriteRenderer!.SortingLayer);
            // Even told it was placed, a unit outside a battle keeps standing.
            figure.SetActive(true);
            // 180 steps for each unit give it time to leave the idle animation or fire, if it were
            // going to.
            s.World.Steps(60 * 3);

            Assert.False(figure.status.IsActive);
            Assert.True(figure.action.Idle);
            Assert.Equal(0, figure.status.CurrentShoot);
            Assert.StartsWith("Textures/Characters/Units/Unit_" + unit.UnitID + "/Normal/Idle/", figure.spriteRenderer.Sprite!.Path, StringComparison.Ordinal);
        }

        // Checked once after the loop, so a bullet still alive from any of the previewed units
        // fails the test.
        Assert.Empty(s.World.FindComponents<BulletController>());
        Assert.Equal(before, Snapshot(s.World.Settings));
        Assert.DoesNotContain(s.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Copies the stored integers into a dictionary that can be compared by content. Keys that
    /// begin with "lastTime" are left out, so a change in them does not count as a change of stats.
    /// </summary>
    private static Dictionary<string, int> Snapshot(SettingsStore settings) =>
        settings.Keys.Where(k => !k.StartsWith("lastTime", StringComparison.Ordinal)).ToDictionary(k => k, k => settings.GetInt(k));

    // ------------------------------------------------------------------ skills

    [Theory]
    [InlineData(0, 20)]
    [InlineData(3, 137)]
    [InlineData(14, 159801)]
    public void A_skill_is_priced_by_its_level_and_gems_equal_to_the_price_buy_it(int level, int price)
    {
        // The three prices fit 20 × 1.9^level as a whole number: level 3 gives about 137.2, so
        // 137, and level 14 gives about 159801.3, so 159801. Last level 12 puts the player at
        // level 13, where all three skills are open.
        using var s = new UpgradePanelScene(lastLevel: 12, settings: ("UpgradeSkill_01", level));
        var panel = s.OpenSkills(price);
        var mine = panel.listSkillAssign[0];

        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), mine.gemRequireLabel!.Text);
        Assert.True(UpgradePanelScene.IsPressable(mine.upgradeSkillButtonPanel));

        s.Tap(UpgradePanelScene.ButtonOf(mine.upgradeSkillButtonPanel));

        Assert.Equal(0, s.Stats.Gem);
        Assert.Equal(level + 1, s.World.Settings.GetInt("UpgradeSkill_01"));
        Assert.Equal(level + 1, mine.listUpgradeProgressTexture.Count(t => t.TexturePath == "Textures/UI/upgrade_progress_icon_enable"));
        // The new price and damage are compared with what the skill controller reports after the
        // purchase, so the labels must have been refreshed. Starting from level 14, the same
        // purchase reaches the top level, 15.
        Assert.Equal(s.SkillData.GetGemRequireUpgrade("01").ToString(System.Globalization.CultureInfo.InvariantCulture), mine.gemRequireLabel.Text);
        Assert.Equal(s.SkillData.skill_01_data.Damage.ToString(System.Globalization.CultureInfo.InvariantCulture), s.Skills.skill_01_assign.damageLabel!.Text);
        // The gems matched the price exactly, so none are left and the button dims at once.
        Assert.True(UpgradePanelScene.IsDimmed(mine.upgradeSkillButtonPanel));
    }

    [Fact]
    public void A_skill_at_level_15_cannot_be_bought()
    {
        using var s = new UpgradePanelScene(lastLevel: 12, settings: ("UpgradeSkill_02", 15));
        var panel = s.OpenSkills(100_000_000);
        // The list follows the order of the skill ids, so index 1 is skill 02, the one whose level
        // was stored above.
        var freeze = panel.listSkillAssign[1];

        Assert.True(UpgradePanelScene.IsDimmed(freeze.upgradeSkillButtonPanel));
        Assert.Equal(15, freeze.listUpgradeProgressTexture.Count(t => t.TexturePath == "Textures/UI/upgrade_progress_icon_enable"));
        UpgradePanelScene.ClickDirectly(UpgradePanelScene.ButtonOf(freeze.upgradeSkillButtonPanel));

        Assert.Equal(15, s.World.Settings.GetInt("UpgradeSkill_02"));
        Assert.Equal(100_000_000, s.Stats.Gem);
        Assert.True(s.Log.Contains(LogLevel.Warning, "already at level 15"));
    }

    [Fact]
    public void Skill_effect_values_follow_the_level_bought()
    {
        using var s = new UpgradePanelScene(lastLevel: 12, settings: ("UpgradeSkill_02", 1));
        // 38 gems are exactly the price at level 1, 20 × 1.9, so the tap takes skill 02 to level 2
        // and leaves no gems.
        var panel = s.OpenSkills(38);

        s.Tap(UpgradePanelScene.ButtonOf(panel.listSkillAssign[1].upgradeSkillButtonPanel));

        Assert.Equal(0, s.Stats.Gem);
        Assert.Equal("2.9", panel.skill_02_assign.freezeTimeLabel!.Text);
        Assert.Equal("36", panel.skill_02_assign.raridusLabel!.Text);
        // Skill 01 was not bought, so it still shows its level 0 damage.
        Assert.Equal("30", panel.skill_01_assign.damageLabel!.Text);
    }

    [Fact]
    public void Skills_beyond_the_players_progress_are_locked_even_with_gems()
    {
        using var s = new UpgradePanelScene(lastLevel: 0);
        var panel = s.OpenSkills(1_000_000);

        // Pairs the skills in list order with the levels that open them: 4, 8 and 13.
        foreach (var (entry, unlockAt) in panel.listSkillAssign.Zip(new[] { 4, 8, 13 }))
        {
            Assert.Equal("Textures/Skills/skill_locked", entry.iconTexture!.TexturePath);
            Assert.False(entry.skillInfo!.ActiveSelf);
            Assert.True(entry.unlockAtLevelLabel!.GameObject.ActiveSelf);
            Assert.Equal("Unlock at level " + unlockAt, entry.unlockAtLevelLabel.Text);
            // A locked skill shows a price of 0, so the direct click below has to be stopped by
            // the lock, as a million gems would cover any such price.
            Assert.Equal("0", entry.gemRequireLabel!.Text);
            Assert.True(UpgradePanelScene.IsDimmed(entry.upgradeSkillButtonPanel));
            UpgradePanelScene.ClickDirectly(UpgradePanelScene.ButtonOf(entry.upgradeSkillButtonPanel));
        }

        Assert.Equal(1_000_000, s.Stats.Gem);
        Assert.All(SkillDataController.skillIDs, id => Assert.Equal(0, s.World.Settings.GetInt("UpgradeSkill_" + id)));
    }

    [Fact]
    public void An_unlocked_skill_shows_its_icon_and_values()
    {
        // Last level 3 means the player has reached level 4, the exact point where skill 01 opens,
        // while skill 02 still waits for level 8.
        using var s = new UpgradePanelScene(lastLevel: 3);
        var panel = s.OpenSkills(0);
        var mine = panel.listSkillAssign[0];

        Assert.Equal("Textures/Skills/Skill_01/Skill_01_Icon", mine.iconTexture!.TexturePath);
        Assert.True(mine.skillInfo!.ActiveSelf);
        Assert.False(mine.unlockAtLevelLabel!.GameObject.ActiveSelf);
        Assert.Equal("20", mine.timeCountdownLabel!.Text);
        Assert.Equal("20", mine.gemRequireLabel!.Text);
        // Open and affordable are separate states: the skill shows its details, but with 0 gems
        // its button stays dimmed.
        Assert.True(UpgradePanelScene.IsDimmed(mine.upgradeSkillButtonPanel));
        Assert.Equal("Textures/Skills/skill_locked", panel.listSkillAssign[1].iconTexture!.TexturePath);
    }
}

/// <summary>A tap that buys nothing says why on the screen, with the refusal sound; one that buys says nothing.</summary>
public sealed class RefusedTapTests
{
    public enum Where
    {
        UnitStat,
        Skill,
        LockedUnit,
    }

    /// <summary>Where the tap lands, last level, stars or gems held → the line shown (null: the purchase goes through).</summary>
    [Theory]
    [InlineData(Where.UnitStat, 0, 149, "Not enough stars: 150 needed, you have 149")]
    [InlineData(Where.UnitStat, 0, 150, null)]
    [InlineData(Where.Skill, 3, 0, "Not enough gems")]
    [InlineData(Where.Skill, 2, 5000, "This skill opens at level 4")]
    [InlineData(Where.Skill, 3, 5000, null)]
    [InlineData(Where.LockedUnit, 0, 0, "This unit joins you at level 3")]
    public void A_refused_tap_says_why_for_a_moment_with_a_sound(Where where, int lastLevel, int held, string? says)
    {
        // The recorder is handed to the scene as its audio backend, so the refusal sound can be
        // counted.
        var audio = new RecordingAudio();
        using var s = new UpgradePanelScene(audio, lastLevel);
        GameObject button;
        switch (where)
        {
            case Where.Skill:
                s.OpenSkills(held);
                // The button is looked up by name under the panel, because the skill may be locked
                // in some cases and the tap must still land on it.
                button = Master.GetChildByName(Master.GetChildByName(s.SkillsPanelObject, "Skill_01"), "Button")!;
                break;
            case Where.LockedUnit:
                s.OpenUnits(held);
                button = Master.GetChildByName(Master.GetChildByName(s.UnitsPanelObject, "Unit_02_Lock"), "Button")!;
                break;
            // Covers UnitStat. With 149 stars the button's own touch box is off, yet the tap
            // through the pointer must still bring up the notice.
            default:
                s.OpenUnits(held);
                button = UpgradePanelScene.ButtonOf(s.Row("Damage").upgradeButtonPanel);
                break;
        }
        // Both balances are captured together, so a refusal that took the wrong currency would
        // also be caught.
        var before = (s.Stats.Star, s.Stats.Gem);
        s.Tap(button);
        var notice = RefusalNotice.Find()!;
        if (says is null)
        {
            // The notice object exists even after a purchase, and an empty text is how it shows
            // that there is nothing to say.
            Assert.Equal("", notice.Text);
            Assert.Equal(0, audio.Count(RefusalNotice.Sound));
            Assert.NotEqual(before, (s.Stats.Star, s.Stats.Gem));
            return;
        }
        // Only the start is compared, so the notice may go on after these words.
        Assert.StartsWith(says, notice.Text);
        Assert.Equal(1, audio.Count(RefusalNotice.Sound));
        Assert.Equal(before, (s.Stats.Star, s.Stats.Gem));
        // A moment, on real time: gone after two seconds even with the game stopped.
        Time.TimeScale = 0;
        s.World.RunFor(2.2);
        Assert.Equal("", notice.Text);
    }

    /// <summary>Stat key and stored value → name and value on the row.</summary>
    [Theory]
    [InlineData("AttackSpeed", 45f, "Attack speed", "45")]
    [InlineData("Damage", 140.3f, "Damage", "140")]
    [InlineData("Health", 435.5f, "Health", "436")]
    [InlineData("Critical", 3.5f, "Critical hit", "3.5%")]
    [InlineData("Critical", 5f, "Critical hit", "5%")]
    public void Stats_read_as_words_and_plain_numbers(string stat, float value, string name, string text)
    {
        // Critical is the special case: it keeps its fraction and gains a percent sign, so 3.5
        // gives "3.5%" and 5 gives "5%". The other stats are rounded to whole numbers: 140.3 gives
        // "140" and 435.5 gives "436".
        Assert.Equal(name, UnitPanelController.StatWords(stat));
        Assert.Equal(text, UnitPanelController.StatText(stat, value));
    }

    [Fact]
    public void The_units_panel_names_its_stats_in_words()
    {
        using var s = new UpgradePanelScene();
        s.OpenUnits(0);
        // The rows are still fetched by key while their titles show the words, so this proves that
        // the panel itself uses the naming tested above.
        Assert.Equal("Attack speed", s.Row("AttackSpeed").title!.Text);
        Assert.Equal("Critical hit", s.Row("Critical").title!.Text);
        Assert.Equal("5%", s.Row("Critical").statsValueLabel!.Text);
    }
}
