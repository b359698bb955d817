/*
 * Fills the skill rows of the home scene and sells skill levels through their buttons.
 * AssignObject looks up the rows and labels a single time, and SetInfo then writes the current
 * table, progress and gem values through those references. SetInfo also stores in each entry the
 * price it worked with, and UpgardeSkillButton_OnClick compares that stored price with a fresh one
 * before buying. A successful purchase calls SetInfo again, so the next click is judged against
 * what the player now sees. Without the lookup first, SetInfo has no rows to fill.
 */
using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;
using static Palisade.Game.Ui.LabelText;

namespace Palisade.Game.Ui;

/// <summary>
/// The home scene's skills panel: the three battle skills with their cool-down, level bar, effect values and
/// the gem price of the next level. A skill the player's progress has not reached shows the level that frees it.
/// </summary>
public class SkillPanelController : Behaviour
{
    /// <summary>Levels a skill can have; one can be bought while the skill is below it.</summary>
    public const int maxSkillLevel = 15;

    public const string lockedIconPath = "Textures/Skills/skill_locked";

    /// <summary>One skill's row.</summary>
    public class Skill_Assign
    {
        public GameObject? skillPanel;
        public UiTexture? iconTexture;
        public GameObject? skillInfo;
        public UiLabel? unlockAtLevelLabel;
        public UiLabel? timeCountdownLabel;
        public UiLabel? skillNameLabel;
        public GameObject? upgradeProgress;
        public List<UiTexture> listUpgradeProgressTexture = [];
        public UiPanel? upgradeSkillButtonPanel;
        public UiLabel? gemRequireLabel;

        /// <summary>The price the row shows; a purchase pays exactly this or does not happen.</summary>
        public int shownPrice = -1;

        /// <summary>
        /// The lock state SetInfo last worked out. The purchase does not rely on it and compares
        /// the levels afresh.
        /// </summary>
        public bool isUnlock;
    }

    /// <summary>
    /// The effect labels live apart from the rows because each skill has different values to show.
    /// </summary>
    public class Skill_01_Assign
    {
        public UiLabel? damageLabel;
    }

    public class Skill_02_Assign
    {
        public UiLabel? freezeTimeLabel;
        public UiLabel? raridusLabel;
    }

    public class Skill_03_Assign
    {
        public UiLabel? damageLabel;
        public UiLabel? rangeLabel;
    }

    /// <summary>
    /// Holds an entry only for a row that was found, so a position in the list is not a skill
    /// number; look entries up by the id in the row's name.
    /// </summary>
    public List<Skill_Assign> listSkillAssign = [];
    public bool isAssign;
    public Skill_01_Assign skill_01_assign = new();
    public Skill_02_Assign skill_02_assign = new();
    public Skill_03_Assign skill_03_assign = new();

    protected override void Awake() => AssignObject();

    /// <summary>Finds the three skill rows and the effect value labels; once.</summary>
    public void AssignObject()
    {
        if (isAssign)
        {
            return;
        }
        // Set before the search, so a second call cannot add the rows twice. It also means a row
        // missing now is not looked for again later.
        isAssign = true;
        DebugLog.Log("Assign Skill Panel");
        foreach (var id in SkillDataController.skillIDs)
        {
            var row = Master.GetChildByName(GameObject, "Skill_" + id);
            if (row is null)
            {
                DebugLog.LogWarning($"Skill panel: no row \"Skill_{id}\"; that skill is not shown");
                continue;
            }
            var entry = new Skill_Assign
            {
                skillPanel = row,
                iconTexture = Master.GetChildByName(row, "Icon")?.GetComponent<UiTexture>(),
                skillInfo = Master.GetChildByName(row, "SkillInfo"),
                unlockAtLevelLabel = Label(row, "UnlockAtLevel"),
                timeCountdownLabel = Label(row, "TimeCountdownValueLabel"),
                skillNameLabel = Label(row, "SkillNameLabel"),
                upgradeProgress = Master.GetChildByName(row, "UpgradeProgress"),
                upgradeSkillButtonPanel = Master.GetChildByName(row, "UpgradeButton")?.GetComponent<UiPanel>(),
            };
            // Searched below the button and not the whole row, since the price label belongs to
            // the button.
            entry.gemRequireLabel = Label(entry.upgradeSkillButtonPanel?.GameObject, "GemRequireValueLabel");
            if (entry.upgradeProgress is not null)
            {
                // The bar's textures are collected in child order, so the order of the children in
                // the template decides the order of the list handed to SetLevelBar. Children
                // without a texture are passed over.
                foreach (var t in entry.upgradeProgress.Transform.Children)
                {
                    if (t.GameObject.GetComponent<UiTexture>() is { } icon)
                    {
                        entry.listUpgradeProgressTexture.Add(icon);
                    }
                }
            }
            listSkillAssign.Add(entry);
        }
        // These lookups name their rows directly and do not go through listSkillAssign, so they
        // work independently of the loop above.
        skill_01_assign.damageLabel = Label(Master.GetChildByName(GameObject, "Skill_01"), "DamageValueLabel");
        var freeze = Master.GetChildByName(GameObject, "Skill_02");
        skill_02_assign.freezeTimeLabel = Label(freeze, "FreezeTimeValueLabel");
        skill_02_assign.raridusLabel = Label(freeze, "RadiusEffectValueLabel");
        var strike = Master.GetChildByName(GameObject, "Skill_03");
        skill_03_assign.damageLabel = Label(strike, "DamageValueLabel");
        skill_03_assign.rangeLabel = Label(strike, "RangeValueLabel");
    }

    /// <summary>The home scene's notice that the panel is now shown.</summary>
    public void OnOpen()
    {
        AssignObject();
        SetInfo();
    }

    /// <summary>Every row from the skill table, the player's levels and progress, and the gems at hand.</summary>
    public void SetInfo()
    {
        var skills = Master.SkillData;
        if (skills is null)
        {
            DebugLog.LogWarning("Skill panel: no skill table; nothing to show");
            return;
        }
        // Read once before the loop, so all rows are judged by the same progress.
        var lastLevel = LevelDataController.LastLevelNow();
        foreach (var entry in listSkillAssign)
        {
            var id = IdOf(entry.skillPanel?.Name ?? "");
            var record = skills.GetSkillDataByID(id);
            // Both the record and the player's level are needed. A skipped row keeps its old
            // shownPrice, which is -1 if it was never filled.
            if (record is null || !skills.listUpgradeSkill.TryGetValue(id, out var level))
            {
                DebugLog.LogWarning($"Skill panel: skill '{id}' is not in the skill table; its row stays as it is");
                continue;
            }
            // A skill opens for the level the player is about to play: with a last level of 4, a
            // skill with UnlockAtLevel 5 is open and one with 6 is locked. The purchase check uses
            // the opposite comparison, so change both together.
            var unlocked = record.UnlockAtLevel <= lastLevel + 1;
            var price = skills.GetGemRequireUpgrade(id);
            entry.isUnlock = unlocked;
            // Stored for locked rows as well, although their label reads "0" below.
            entry.shownPrice = price;
            SetText(entry.skillNameLabel, record.SkillName);
            SetText(entry.timeCountdownLabel, record.TimeCountdown.ToString(CultureInfo.InvariantCulture));
            SetProgressTexture(level, entry.listUpgradeProgressTexture);
            SetUpgradeButton(price, entry.upgradeSkillButtonPanel, level, unlocked);
            if (!unlocked)
            {
                if (entry.iconTexture is not null)
                {
                    entry.iconTexture.TexturePath = lockedIconPath;
                }
                entry.skillInfo?.SetActive(false);
                if (entry.unlockAtLevelLabel is not null)
                {
                    entry.unlockAtLevelLabel.Text = "Unlock at level " + record.UnlockAtLevel.ToString(CultureInfo.InvariantCulture);
                    entry.unlockAtLevelLabel.GameObject.SetActive(true);
                }
                SetText(entry.gemRequireLabel, "0");
            }
            else
            {
                if (entry.iconTexture is not null)
                {
                    // For id "01" this gives "Textures/Skills/Skill_01/Skill_01_Icon". It has to
                    // be set on each refresh, because a row that was locked before still carries
                    // the lock icon.
                    entry.iconTexture.TexturePath = "Textures/Skills/Skill_" + id + "/Skill_" + id + "_Icon";
                }
                entry.skillInfo?.SetActive(true);
                entry.unlockAtLevelLabel?.GameObject.SetActive(false);
                SetText(entry.gemRequireLabel, price.ToString(CultureInfo.InvariantCulture));
            }
        }
        // The effect values are written whatever the lock state; a locked row hides its SkillInfo
        // object instead.
        SetText(skill_01_assign.damageLabel, skills.skill_01_data.Damage.ToString(CultureInfo.InvariantCulture));
        SetText(skill_02_assign.freezeTimeLabel, skills.skill_02_data.FreezeTime.ToString(CultureInfo.InvariantCulture));
        SetText(skill_02_assign.raridusLabel, skills.skill_02_data.Raridus.ToString(CultureInfo.InvariantCulture));
        SetText(skill_03_assign.damageLabel, skills.skill_03_data.Damage.ToString(CultureInfo.InvariantCulture));
        SetText(skill_03_assign.rangeLabel, skills.skill_03_data.Range.ToString(CultureInfo.InvariantCulture));
    }

    public void SetProgressTexture(int value, List<UiTexture> listTexture) => UnitPanelController.SetLevelBar(value, listTexture);

    /// <summary>Pressable exactly while the gems cover the price, the skill is below its top level and unlocked.</summary>
    public bool SetUpgradeButton(int requireGem, UiPanel? upgradeButtonPanel, int currentUpgradeProgress, bool isUnlock)
    {
        var gems = Master.Stats?.Gem ?? 0;
        // The null test matters when the price is 0: missing stats count as 0 gems, which would
        // otherwise cover it. At level 14 the last upgrade is still open, at 15 it is not.
        var can = Master.Stats is not null && gems >= requireGem && currentUpgradeProgress < maxSkillLevel && isUnlock;
        UnitPanelController.SetButtonState(upgradeButtonPanel, can);
        return can;
    }

    /// <summary>
    /// Buys the next level of the skill whose row is the button's grandparent ("Skill_01" → 01). Checked again
    /// here, so a stale or repeated click can never buy a locked skill, pass the top level, overdraw the gems
    /// or pay another price than the one shown. True when the purchase happened.
    /// </summary>
    public bool UpgardeSkillButton_OnClick(GameObject button)
    {
        // A button without a grandparent gives an empty id, and the lookup of the entry then ends
        // in the warning below.
        var id = IdOf(button.Transform.Parent?.Parent?.GameObject.Name ?? "");
        var skills = Master.SkillData;
        var stats = Master.Stats;
        var entry = listSkillAssign.FirstOrDefault(e => IdOf(e.skillPanel?.Name ?? "") == id);
        if (skills is null || stats is null || entry is null)
        {
            DebugLog.LogWarning($"Skill panel: no skill table, player stats or row for skill '{id}' (button '{button.Name}'); ignored");
            return false;
        }
        var record = skills.GetSkillDataByID(id);
        if (record is null || !skills.listUpgradeSkill.TryGetValue(id, out var level))
        {
            DebugLog.LogWarning($"Skill panel: skill '{id}' is not in the skill table; ignored");
            return false;
        }
        var price = skills.GetGemRequireUpgrade(id);
        // The lock, top level and gem tests mirror those behind the button's state and must stay
        // in step with them. The price test catches a table that changed after the last SetInfo:
        // shown 50 and now 60 is refused even if the player has 100 gems.
        var refused = new PurchaseRefusal("Skill panel")
            .When(record.UnlockAtLevel > LevelDataController.LastLevelNow() + 1, $"skill '{id}' is locked until level {record.UnlockAtLevel}",
                string.Create(CultureInfo.InvariantCulture, $"This skill opens at level {record.UnlockAtLevel}"))
            .When(level >= maxSkillLevel, $"skill '{id}' is already at level {level}", "This skill is at its top level")
            .When(price != entry.shownPrice, $"the price of skill '{id}' is {price} gems, the panel showed {entry.shownPrice}")
            .When(stats.Gem < price, $"{stats.Gem} gems do not cover the price of {price} for skill '{id}'",
                string.Create(CultureInfo.InvariantCulture, $"Not enough gems: {price} needed, you have {stats.Gem}"))
            .Refused(SetInfo);
        if (refused)
        {
            return false;
        }
        // This method changes neither level nor gems itself; the purchase is left to this call, so
        // it must come after all the checks.
        skills.doUpgradeSkill(id);
        // Gems are shared by the skills, so every row's button needs a new state, and the bought
        // row needs its new shownPrice or the next click would be refused.
        SetInfo();
        return true;
    }

    /// <summary>"Skill_01" → "01".</summary>
    private static string IdOf(string name)
    {
        // Only the second part counts: "Skill_01_Old" also gives "01", and a name without an
        // underscore gives an empty id.
        var parts = name.Split('_');
        return parts.Length >= 2 ? parts[1] : "";
    }

    private static UiLabel? Label(GameObject? parent, string name) => Master.GetChildByName(parent, name)?.GetComponent<UiLabel>();
}
