using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;
using static Palisade.Game.Ui.LabelText;

namespace Palisade.Game.Ui;

/// <summary>
/// The home scene's units panel: a grid of every unit (locked ones marked with the level that frees them), a
/// preview of the chosen unit standing in its idle pose with its battle numbers, and one row per stat with its
/// value, level bar and the star price of the next level.
/// </summary>
public class UnitPanelController : Behaviour
{
    public const string unitSelectButtonTemplatePath = "UI/UnitSelect_UnitPanel";
    public const string statsUpgradeItemTemplatePath = "UI/StatsUpgradeItem";
    public const string rangeClosedText = "This Unit can not upgrade this item";
    public const string maxText = "Max";
    public const float dimmedAlpha = 0.6f;

    public static readonly Color selectedIconColor = new(1f, 1f, 1f, 1f);
    public static readonly Color otherIconColor = new(146f / 255f, 146f / 255f, 146f / 255f, 1f);

    /// <summary>The preview of the chosen unit and its battle numbers.</summary>
    public class UnitPreview
    {
        public GameObject? unitPreviewPanel;
        public GameObject? unitShowPanel;
        public UiLabel? unitNameLabel;
        public UiLabel? unitPriceLabel;
        public UiLabel? unitTimeCountdownLabel;
        public UiLabel? unitAmmoLabel;
        public UiLabel? unitNumberOfShootToUpgradeLabel;
    }

    /// <summary>The stat rows, by stat name.</summary>
    public class UpgradeStats
    {
        public GameObject? upgradeStatsPanel;
        public GameObject? upgradeStatsDetailPanel;
        public Dictionary<string, UpgradeStatsItemDetail> listUpgradeStatsDetail = new(StringComparer.Ordinal);
    }

    /// <summary>One stat row.</summary>
    public class UpgradeStatsItemDetail
    {
        public UiTexture? icon;
        public UiLabel? title;
        public UiLabel? statsValueLabel;
        public UiLabel? starRequire;

        /// <summary>Its opacity tells whether the button can be pressed.</summary>
        public UiPanel? upgradeButtonPanel;

        public UiLabel? alertLabel;
        public GameObject? upgradeProgress;
        public List<UiTexture> listUpgradeProgressTexture = [];

        /// <summary>The price the row shows; a purchase pays exactly this or does not happen.</summary>
        public int shownPrice = -1;

        /// <summary>The unit shown never upgrades this stat.</summary>
        public bool isClosed;
    }

    public string unitSelectedID = "";
    public UnitData? unitData;
    public GameObject? unitShow;
    public GameObject? unitPanel;
    public GameObject? unitSelectPanel;
    public bool isSetListUnit;
    public bool isAssign;
    public Template? pf_unitSelectButton;
    public List<GameObject> listUnitSelectButton = [];
    public UnitPreview unitPreview = new();
    public UpgradeStats upgradeStats = new();

    protected override void Awake() => AssignObject();

    /// <summary>Finds the panel's parts and builds one row per stat; once.</summary>
    public void AssignObject()
    {
        if (isAssign)
        {
            return;
        }
        isAssign = true;
        DebugLog.Log("Assign Unit Panel");
        unitPanel = GameObject;
        unitSelectPanel = Master.GetChildByName(Master.GetChildByName(GameObject, "UnitSelect"), "Units");
        pf_unitSelectButton = Master.GetTemplateByPath(unitSelectButtonTemplatePath);
        if (pf_unitSelectButton is null)
        {
            DebugLog.LogWarning($"Unit panel: no template \"{unitSelectButtonTemplatePath}\"; the unit grid stays empty");
        }
        unitPreview.unitPreviewPanel = Master.GetChildByName(GameObject, "UnitPreviewPanel");
        unitPreview.unitShowPanel = Master.GetChildByName(unitPreview.unitPreviewPanel, "UnitShow");
        unitPreview.unitNameLabel = Label(unitPreview.unitPreviewPanel, "UnitNameLabel");
        unitPreview.unitPriceLabel = Label(unitPreview.unitPreviewPanel, "UnitPriceLabel");
        unitPreview.unitTimeCountdownLabel = Label(unitPreview.unitPreviewPanel, "UnitTimeCountdownLabel");
        unitPreview.unitAmmoLabel = Label(unitPreview.unitPreviewPanel, "UnitAmmoLabel");
        unitPreview.unitNumberOfShootToUpgradeLabel = Label(unitPreview.unitPreviewPanel, "NumberOfShootToUpgradeLabel");

        upgradeStats.upgradeStatsPanel = Master.GetChildByName(GameObject, "UpgradeStats");
        upgradeStats.upgradeStatsDetailPanel = Master.GetChildByName(upgradeStats.upgradeStatsPanel, "Stats");
        var rowTemplate = Master.GetTemplateByPath(statsUpgradeItemTemplatePath);
        if (rowTemplate is null || upgradeStats.upgradeStatsDetailPanel is null)
        {
            DebugLog.LogWarning($"Unit panel: no template \"{statsUpgradeItemTemplatePath}\" or no \"Stats\"; the panel shows no stat rows");
            return;
        }
        foreach (var stat in StatNames())
        {
            var row = World.Instantiate(rowTemplate, upgradeStats.upgradeStatsDetailPanel.Transform, null);
            row.Name = stat;
            var detail = new UpgradeStatsItemDetail
            {
                icon = Master.GetChildByName(row, "IconStats")?.GetComponent<UiTexture>(),
                title = Label(row, "TitleLabel"),
                statsValueLabel = Label(row, "StatsValueLabel"),
                starRequire = Label(row, "StarRequireValueLabel"),
                upgradeButtonPanel = Master.GetChildByName(row, "UpgradeButton")?.GetComponent<UiPanel>(),
                alertLabel = Label(row, "AlertLabel"),
                upgradeProgress = Master.GetChildByName(row, "UpgradeProgress"),
            };
            if (detail.icon is not null)
            {
                detail.icon.TexturePath = "Textures/UI/UnitStats/" + stat;
            }
            if (detail.title is not null)
            {
                detail.title.Text = StatWords(stat);
            }
            detail.alertLabel?.GameObject.SetActive(false);
            if (detail.upgradeProgress is not null)
            {
                foreach (var t in detail.upgradeProgress.Transform.Children)
                {
                    if (t.GameObject.GetComponent<UiTexture>() is { } icon)
                    {
                        detail.listUpgradeProgressTexture.Add(icon);
                    }
                }
            }
            upgradeStats.listUpgradeStatsDetail[stat] = detail;
        }
        // The rows stack in display order.
        upgradeStats.upgradeStatsDetailPanel.GetComponent<UiGrid>()?.Reposition();
    }

    /// <summary>The home scene's notice that the panel is now shown.</summary>
    public void OnOpen()
    {
        AssignObject();
        SetListUnit();
        SetInfo();
    }

    public void SetInfo()
    {
        SetListUnit();
        SetUnitPreview();
        SetStatsAndUpgradeInfo();
    }

    /// <summary>Builds the grid of units, once per scene; selects the first unit the player may use.</summary>
    public void SetListUnit()
    {
        if (isSetListUnit)
        {
            return;
        }
        var units = Master.UnitData;
        if (units is null || units.listUnitData.Count == 0 || unitSelectPanel is null || pf_unitSelectButton is null)
        {
            // Tried again at the next open, once the unit table is there.
            DebugLog.LogWarning("Unit panel: no unit table, grid or button template yet; the unit grid is not built");
            return;
        }
        isSetListUnit = true;
        listUnitSelectButton.Clear();
        foreach (var child in unitSelectPanel.Transform.Children.ToArray())
        {
            GameObject.Destroy(child.GameObject);
        }
        var lastLevel = LevelDataController.LastLevelNow();
        foreach (var unit in units.listUnitData)
        {
            var button = World.Instantiate(pf_unitSelectButton, unitSelectPanel.Transform, null);
            var icon = Master.GetChildByName(button, "Icon")?.GetComponent<UiTexture>();
            var locked = unit.UnlockAtLevel > lastLevel + 1;
            if (locked)
            {
                button.Name = "Unit_" + unit.UnitID + "_Lock";
                if (icon is not null)
                {
                    icon.TexturePath = "Textures/Characters/Units/unit_lock";
                }
                if (Label(button, "UnlockAtLevelValue") is { } level)
                {
                    level.Text = unit.UnlockAtLevel.ToString(CultureInfo.InvariantCulture);
                }
            }
            else
            {
                button.Name = "Unit_" + unit.UnitID + "_Unlocked";
                if (icon is not null)
                {
                    icon.TexturePath = "Textures/Characters/Units/Unit_" + unit.UnitID + "/Icon_Upgrade";
                }
                Master.GetChildByName(button, "LockIcon")?.SetActive(false);
                Master.GetChildByName(button, "UnlockAtLevel")?.SetActive(false);
                listUnitSelectButton.Add(button);
            }
        }
        unitSelectPanel.GetComponent<UiGrid>()?.Reposition();
        if (listUnitSelectButton.Count > 0)
        {
            unitSelectedID = IdOf(listUnitSelectButton[0].Name);
        }
        else
        {
            DebugLog.LogWarning("Unit panel: no unit is unlocked; nothing to show");
        }
        SetUnitSelectButtonTexture();
    }

    /// <summary>The chosen unit's icon is white, every other one grey.</summary>
    public void SetUnitSelectButtonTexture()
    {
        if (unitSelectPanel is null)
        {
            return;
        }
        foreach (var t in unitSelectPanel.Transform.Children)
        {
            var button = t.GameObject;
            if (button.IsDestroyed || Master.GetChildByName(button, "Icon")?.GetComponent<UiTexture>() is not { } icon)
            {
                continue;
            }
            icon.Color = IdOf(button.Name) == unitSelectedID && button.Name.EndsWith("_Unlocked", StringComparison.Ordinal)
                ? selectedIconColor
                : otherIconColor;
        }
    }

    /// <summary>A tap on a unit of the grid: an unlocked one becomes the chosen unit; a locked one changes nothing.</summary>
    public void UnitSelect_OnClick(GameObject unitSelectButton)
    {
        var parts = (unitSelectButton.Transform.Parent?.GameObject.Name ?? "").Split('_');
        if (parts.Length >= 3 && parts[2] == "Unlocked")
        {
            unitSelectedID = parts[1];
            SetInfo();
        }
        else if (parts.Length >= 2 && Master.UnitData?.GetUnitDataByID(parts[1]) is { } locked)
        {
            RefusalNotice.Show(string.Create(CultureInfo.InvariantCulture, $"This unit joins you at level {locked.UnlockAtLevel}"));
        }
        SetUnitSelectButtonTexture();
    }

    /// <summary>The chosen unit, as a battle would field it, standing in the preview; and its battle numbers.</summary>
    public void SetUnitPreview()
    {
        if (unitShow.Alive())
        {
            GameObject.Destroy(unitShow);
        }
        unitShow = null;
        unitData = Master.UnitData?.GetUnitDataWithUpgradeByID(unitSelectedID);
        if (unitData is null)
        {
            if (unitSelectedID.Length > 0)
            {
                DebugLog.LogWarning($"Unit panel: no unit record for '{unitSelectedID}'; the preview is empty");
            }
            return;
        }
        if (Master.GetUnitTemplateByID(unitSelectedID) is { } template && unitPreview.unitShowPanel is { } stage)
        {
            unitShow = World.Instantiate(template, stage.Transform, null);
            ShowOnUiLayer(unitShow);
        }
        else
        {
            DebugLog.LogWarning($"Unit panel: no character template for unit '{unitSelectedID}' or no \"UnitShow\"; the preview shows no figure");
        }
        SetText(unitPreview.unitNameLabel, unitData.UnitName);
        SetText(unitPreview.unitPriceLabel, unitData.Price.ToString(CultureInfo.InvariantCulture));
        SetText(unitPreview.unitTimeCountdownLabel, unitData.TimeCountdownSelect.ToString(CultureInfo.InvariantCulture));
        SetText(unitPreview.unitAmmoLabel, unitData.NumberOfAmmoToReload == -1 ? "No" : unitData.NumberOfAmmoToReload.ToString(CultureInfo.InvariantCulture));
        SetText(unitPreview.unitNumberOfShootToUpgradeLabel, unitData.NumberOfShootToUpgrade.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The figure draws among the UI at the preview's place and scale, its ground ring with it; it takes no
    /// touches of its own.
    /// </summary>
    private static void ShowOnUiLayer(GameObject figure)
    {
        if (Master.GetChildByName(figure, "Sprite")?.GetComponent<SpriteRenderer>() is { } sprite)
        {
            sprite.SortingLayer = SortingLayers.UiLayer;
        }
        if (Master.GetChildByName(figure, "General")?.GetComponent<SpriteRenderer>() is { } ring)
        {
            ring.SortingLayer = SortingLayers.UiLayer;
            ring.SortingOrder = 999;
        }
        if (figure.GetComponent<BoxCollider2D>() is { } box)
        {
            box.Enabled = false;
        }
    }

    /// <summary>Values, prices, buttons and level bars of the stat rows for the chosen unit.</summary>
    public void SetStatsAndUpgradeInfo()
    {
        var rows = upgradeStats.listUpgradeStatsDetail;
        if (rows.TryGetValue(UnitUpgradeType.Range, out var range))
        {
            range.isClosed = false;
            range.alertLabel?.GameObject.SetActive(false);
            range.upgradeProgress?.SetActive(true);
            SetButtonState(range.upgradeButtonPanel, true);
        }
        var units = Master.UnitData;
        if (unitData is null || units is null)
        {
            return;
        }
        foreach (var stat in StatNames())
        {
            if (!rows.TryGetValue(stat, out var row))
            {
                continue;
            }
            var level = units.GetCurrentUpgradedStats(unitSelectedID, stat);
            SetText(row.statsValueLabel, StatText(stat, StatValue(unitData, stat)));
            if (level < UnitDataController.maxUpgradeLevel)
            {
                row.shownPrice = units.GetStarRequireUpgrade(unitSelectedID, stat);
                SetText(row.starRequire, row.shownPrice.ToString(CultureInfo.InvariantCulture));
            }
            else
            {
                row.shownPrice = -1;
                SetText(row.starRequire, maxText);
            }
            SetUpgradeButton(row.shownPrice, row.upgradeButtonPanel, level);
            SetProgressUpgrade(level, row.listUpgradeProgressTexture);
        }
        if (range is not null && UnitDataController.unitsWithoutRangeUpgrade.Contains(unitData.UnitID))
        {
            range.isClosed = true;
            if (range.alertLabel is not null)
            {
                range.alertLabel.Text = rangeClosedText;
                range.alertLabel.GameObject.SetActive(true);
            }
            range.upgradeProgress?.SetActive(false);
            SetButtonState(range.upgradeButtonPanel, false);
            range.shownPrice = -1;
            SetText(range.starRequire, "0");
        }
    }

    /// <summary>The first <paramref name="value"/> icons of the bar lit, the rest dark.</summary>
    public void SetProgressUpgrade(int value, List<UiTexture> listProgressTextures) => SetLevelBar(value, listProgressTextures);

    internal static void SetLevelBar(int value, List<UiTexture> icons)
    {
        foreach (var icon in icons)
        {
            icon.TexturePath = "Textures/UI/upgrade_progress_icon_disable";
        }
        for (var i = 0; i < value && i < icons.Count; i++)
        {
            icons[i].TexturePath = "Textures/UI/upgrade_progress_icon_enable";
        }
    }

    /// <summary>Pressable exactly while the stat is below the top level and the stars cover the price.</summary>
    public bool SetUpgradeButton(int requireStar, UiPanel? upgradeButtonPanel, int currentUpgradeProgress)
    {
        var stars = Master.Stats?.Star ?? 0;
        var can = Master.Stats is not null && currentUpgradeProgress < UnitDataController.maxUpgradeLevel && requireStar >= 0 && stars >= requireStar;
        SetButtonState(upgradeButtonPanel, can);
        return can;
    }

    /// <summary>Opaque with a live touch box when pressable, dimmed without one otherwise.</summary>
    internal static void SetButtonState(UiPanel? panel, bool pressable)
    {
        if (panel is null)
        {
            return;
        }
        panel.Alpha = pressable ? 1f : dimmedAlpha;
        foreach (var box in panel.GameObject.GetComponentsInChildren<BoxCollider2D>(includeInactive: true))
        {
            // The frame under the button stays: a tap on a button that cannot be used says why.
            if (box.GetComponent<RefusedTap>() is null)
            {
                box.Enabled = pressable;
            }
        }
    }

    /// <summary>
    /// Buys the next level of the row's stat (the row is the button's great-grandparent). Checked again here,
    /// so a stale or repeated click can never buy past the top level, overdraw the stars or pay another
    /// price than the one shown. True when the purchase happened.
    /// </summary>
    public bool UpgradeButton_OnClick(GameObject button)
    {
        var stat = button.Transform.Parent?.Parent?.Parent?.GameObject.Name ?? "";
        if (!upgradeStats.listUpgradeStatsDetail.TryGetValue(stat, out var row))
        {
            DebugLog.LogWarning($"Unit panel: upgrade button '{button.Name}' belongs to no stat row ('{stat}'); ignored");
            return false;
        }
        var units = Master.UnitData;
        var stats = Master.Stats;
        if (units is null || stats is null || unitData is null)
        {
            DebugLog.LogWarning($"Unit panel: no unit table, player stats or chosen unit; the {stat} upgrade is ignored");
            return false;
        }
        if (row.isClosed || (stat == UnitUpgradeType.Range && UnitDataController.unitsWithoutRangeUpgrade.Contains(unitSelectedID)))
        {
            DebugLog.LogWarning($"Unit panel: unit '{unitSelectedID}' never upgrades {stat}; ignored");
            RefusalNotice.Show($"This unit has no {StatWords(stat).ToLowerInvariant()} to upgrade");
            return false;
        }
        var level = units.GetCurrentUpgradedStats(unitSelectedID, stat);
        var price = units.GetStarRequireUpgrade(unitSelectedID, stat);
        var refused = new PurchaseRefusal("Unit panel")
            .When(level >= UnitDataController.maxUpgradeLevel, $"{stat} of unit '{unitSelectedID}' is already at level {level}", StatWords(stat) + " is at its top level")
            .When(price != row.shownPrice, $"the {stat} price is {price} stars, the panel showed {row.shownPrice}")
            .When(stats.Star < price, $"{stats.Star} stars do not cover the {stat} price of {price}",
                string.Create(CultureInfo.InvariantCulture, $"Not enough stars: {price} needed, you have {stats.Star}"))
            .Refused(SetStatsAndUpgradeInfo);
        if (refused)
        {
            return false;
        }
        Master.Tutorial?.CheckAndFinishTutorial(TutorialController.TutorialsIndex.UpgradeStatsOfUnit);
        unitData = units.doUpgradeUnitData(unitSelectedID, stat) ?? unitData;
        SetStatsAndUpgradeInfo();
        return true;
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>A stat's name as the player reads it; the stored keys keep their spelling ("AttackSpeed").</summary>
    public static string StatWords(string stat) => stat switch
    {
        UnitUpgradeType.AttackSpeed => "Attack speed",
        UnitUpgradeType.Critical => "Critical hit",
        _ => stat,
    };

    /// <summary>
    /// A stat's value as the player reads it: whole numbers (the growth curve leaves tenths such as 140.3
    /// that say nothing in a menu), the critical chance as a percentage with at most one decimal.
    /// </summary>
    public static string StatText(string stat, float value) => stat == UnitUpgradeType.Critical
        ? Math.Round(value, 1, MidpointRounding.AwayFromZero).ToString("0.#", CultureInfo.InvariantCulture) + "%"
        : Math.Round(value, MidpointRounding.AwayFromZero).ToString("0", CultureInfo.InvariantCulture);

    private static IEnumerable<string> StatNames() =>
        Master.UnitData?.listStatsItem ?? [UnitUpgradeType.Damage, UnitUpgradeType.Health, UnitUpgradeType.AttackSpeed, UnitUpgradeType.Range, UnitUpgradeType.Critical];

    private static float StatValue(UnitData data, string stat) => stat switch
    {
        UnitUpgradeType.Damage => data.Damage,
        UnitUpgradeType.Health => data.Health,
        UnitUpgradeType.AttackSpeed => data.AttackSpeed,
        UnitUpgradeType.Range => data.Range,
        UnitUpgradeType.Critical => data.Critical,
        _ => 0f,
    };

    /// <summary>"Unit_01_Unlocked" → "01".</summary>
    private static string IdOf(string buttonName)
    {
        var parts = buttonName.Split('_');
        return parts.Length >= 2 ? parts[1] : "";
    }

    private static UiLabel? Label(GameObject? parent, string name) => Master.GetChildByName(parent, name)?.GetComponent<UiLabel>();
}
