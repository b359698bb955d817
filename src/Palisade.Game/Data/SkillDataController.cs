using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Data;

/// <summary>
/// The three battle skills: their table, the player's upgrade level per skill, the effective values at that
/// level and the gem price of the next one. Persistent; a second copy removes itself.
/// </summary>
public class SkillDataController : Behaviour
{
    public static readonly IReadOnlyList<string> skillIDs = ["01", "02", "03"];

    /// <summary>The highest level a skill can be bought to; stored levels above it read as it.</summary>
    public const int maxUpgradeLevel = 15;

    public SkillDataCollection skillDataCollection = new();
    public List<SkillData> listSkillsData = [];
    public List<SkillData> listSkillsAvaiable = [];
    public Dictionary<string, int> listUpgradeSkill = new(StringComparer.Ordinal);
    public int totalSkill;
    public float increasePercentPerUpgrade = 20f;
    public int firstGemRequireUpgrade = 20;
    public float increasePercentGemPerUpgrade = 90f;

    public Skill_01_Data skill_01_data = new();
    public Skill_02_Data skill_02_data = new();
    public Skill_03_Data skill_03_data = new();

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        if (Master.SkillData is { } other && other != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Master.SkillData = this;
    }

    protected override void Start() => LoadAllSkillData();

    public void LoadAllSkillData()
    {
        LoadSkillData();
        LoadSkillsAvaiable();
        LoadUpgradeSkill();
        SetSkillWithUpgrade();
    }

    public void LoadSkillData()
    {
        listSkillsData = [];
        var read = GameTables.Read<SkillDataCollection>(World.Current.Assets, GameTables.SkillTable);
        foreach (var p in read.Problems)
        {
            DebugLog.LogError("Skill table: " + p);
        }
        skillDataCollection = read.Table ?? new SkillDataCollection();
        listSkillsData = skillDataCollection.ListSkillsData;
        totalSkill = listSkillsData.Count;
        // The typed records take their table values by position; a short table leaves the missing ones as built.
        CopyFrom(skill_01_data, 0);
        CopyFrom(skill_02_data, 1);
        CopyFrom(skill_03_data, 2);
        if (totalSkill < 3)
        {
            DebugLog.LogError($"Skill table: {totalSkill} skills, the battle needs three (01, 02, 03)");
        }
    }

    private void CopyFrom(SkillData typed, int position)
    {
        if (position >= listSkillsData.Count)
        {
            return;
        }
        var row = listSkillsData[position];
        typed.SkillName = row.SkillName;
        typed.TimeCountdown = row.TimeCountdown;
        typed.UnlockAtLevel = row.UnlockAtLevel;
    }

    public void LoadSkillsAvaiable()
    {
        listSkillsAvaiable = [];
        var lastLevel = LevelDataController.LastLevelNow();
        foreach (var skill in listSkillsData)
        {
            if (skill.UnlockAtLevel <= lastLevel + 1)
            {
                listSkillsAvaiable.Add(skill);
            }
        }
    }

    public void LoadUpgradeSkill()
    {
        listUpgradeSkill.Clear();
        foreach (var skill in listSkillsData)
        {
            // Ids are unique in a valid table; a repeat keeps the first entry instead of throwing.
            listUpgradeSkill.TryAdd(skill.SkillID, StoredValues.ReadClamped(UpgradeKey(skill.SkillID), 0, maxUpgradeLevel));
        }
    }

    public static string UpgradeKey(string skillID) => "UpgradeSkill_" + skillID;

    public void SetSkillWithUpgrade()
    {
        var n1 = listUpgradeSkill.GetValueOrDefault("01");
        var n2 = listUpgradeSkill.GetValueOrDefault("02");
        var n3 = listUpgradeSkill.GetValueOrDefault("03");
        skill_01_data.Damage = GetValueWithUpgrade(Skill_01_Data.BaseDamage, n1);
        skill_02_data.FreezeTime = GetValueWithUpgrade(Skill_02_Data.BaseFreezeTime, n2);
        skill_02_data.Raridus = GetValueWithUpgrade(Skill_02_Data.BaseRaridus, n2);
        skill_03_data.Damage = GetValueWithUpgrade(Skill_03_Data.BaseDamage, n3);
        skill_03_data.Range = GetValueWithUpgrade(Skill_03_Data.BaseRange, n3);
    }

    public SkillData? GetSkillDataByID(string skillID) =>
        listSkillsData.FirstOrDefault(s => string.Equals(s.SkillID, skillID, StringComparison.Ordinal));

    /// <summary>The stored level of a skill of the table; an id outside the table is a caller error.</summary>
    public int GetUpgradeSkillByID(string skillID) =>
        listUpgradeSkill.TryGetValue(skillID, out var level)
            ? level
            : throw new KeyNotFoundException($"Skill '{skillID}' is not in the skill table");

    /// <summary>20 % more per level, compounding, rounded half-to-even to one decimal.</summary>
    public float GetValueWithUpgrade(float value, int upgraded)
    {
        for (var i = 0; i < upgraded; i++)
        {
            value += value * increasePercentPerUpgrade / 100f;
        }
        return MathF.Round(value * 10f, MidpointRounding.ToEven) / 10f;
    }

    /// <summary>Gem price of the next level: 20 growing 90 % per level reached, truncated.</summary>
    public int GetGemRequireUpgrade(string skillID)
    {
        float price = firstGemRequireUpgrade;
        var level = GetUpgradeSkillByID(skillID);
        for (var i = 0; i < level; i++)
        {
            price += price * increasePercentGemPerUpgrade / 100f;
        }
        return (int)price;
    }

    /// <summary>Buys one level with gems; balance and maximum are the panel's checks.</summary>
    public void doUpgradeSkill(string skillID)
    {
        var level = GetUpgradeSkillByID(skillID);
        var price = GetGemRequireUpgrade(skillID);
        var settings = World.Current.Settings;
        // The level and its price reach the disk together or not at all.
        using (settings.BeginCommit())
        {
            settings.SetInt(UpgradeKey(skillID), level + 1);
            settings.Save();
            if (Master.Stats is { } stats)
            {
                stats.AddGem(-(long)price);
            }
        }
        LoadSkillData();
        LoadSkillsAvaiable();
        LoadUpgradeSkill();
        SetSkillWithUpgrade();
    }

    public SkillData[]? GetUnlockSkillAtLevel(int level)
    {
        var skills = listSkillsData.Where(s => s.UnlockAtLevel == level).ToArray();
        return skills.Length == 0 ? null : skills;
    }

    /// <summary>Announces the skills the next level unlocks, then continues with <paramref name="actionAfterClose"/>.</summary>
    public void CheckSkillUnlock(Action? actionAfterClose)
    {
        var skills = GetUnlockSkillAtLevel(LevelDataController.LastLevelNow() + 1);
        if (skills is null)
        {
            actionAfterClose?.Invoke();
            return;
        }
        var text = string.Concat(skills.Select(s => s.SkillID + "-"));
        UnlockAnnouncement.Show("NewSkillUnlockDialog", text, actionAfterClose);
    }

    // ------------------------------------------------------------------ validation

    /// <summary>The battle takes its three skills by position: 01, 02, 03 must come first, in that order.</summary>
    public static IEnumerable<TableProblem> Validate(SkillDataCollection table)
    {
        var file = GameTables.FileOf(GameTables.SkillTable);
        var list = table.ListSkillsData;
        if (list.Count < skillIDs.Count)
        {
            yield return new TableProblem(file, "(table)", "Skills", $"holds {list.Count} skills; the battle needs three, 01, 02 and 03 in that order");
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            var s = list[i];
            var record = GameTables.RecordName("Skill", i + 1) + $" (SkillID {s.SkillID})";
            TableProblem P(string field, string message) => new(file, record, field, message);
            if (i < skillIDs.Count && !string.Equals(s.SkillID, skillIDs[i], StringComparison.Ordinal))
            {
                yield return P("SkillID", $"position {i + 1} must hold skill '{skillIDs[i]}', holds '{s.SkillID}'");
            }
            if (string.IsNullOrWhiteSpace(s.SkillID))
            {
                yield return P("SkillID", "is empty");
            }
            else if (!seen.Add(s.SkillID))
            {
                yield return P("SkillID", $"duplicate id '{s.SkillID}'");
            }
            if (string.IsNullOrWhiteSpace(s.SkillName))
            {
                yield return P("SkillName", "is empty");
            }
            if (GameTables.OutOfRange(s.TimeCountdown, 0, 3600) is { } countdown)
            {
                yield return P("TimeCountdown", countdown);
            }
            if (GameTables.OutOfRange(s.UnlockAtLevel, 0, 1000) is { } unlock)
            {
                yield return P("UnlockAtLevel", unlock);
            }
        }
    }

    /// <summary>Authoring only: writes the table as "SkillData.xml" into <paramref name="dataFolder"/>.</summary>
    public static string SaveSkillData(SkillDataCollection table, string dataFolder) => GameTables.Save(table, dataFolder, "SkillData.xml");
}
