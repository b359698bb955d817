using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Data;

/// <summary>
/// The defender units outside a battle: their table, the player's permanent upgrade levels, effective stats at
/// those levels, star prices, which units the player's progress allows, and the announcement of new ones.
/// </summary>
public class UnitDataController : Behaviour
{
    public const int maxUpgradeLevel = 10;

    public UnitDataCollection unitDataCollection = new();
    public List<UnitData> listUnitData = [];
    public List<UnitUpgradeData> listUnitUpgradeData = [];

    /// <summary>Display order of the upgrade panel's rows.</summary>
    public List<string> listStatsItem = [UnitUpgradeType.Damage, UnitUpgradeType.Health, UnitUpgradeType.AttackSpeed, UnitUpgradeType.Range, UnitUpgradeType.Critical];

    public List<UnitData> listUnitAvailable = [];
    public int totalUnit;
    public int firstStarRequireUpgrade = 150;
    public float increaseStarPercentPerUpgrade = 100f;

    /// <summary>Bounds of the seconds between shots (scene settings).</summary>
    public float maxTimeToShoot = 7f;

    public float minTimeToShoot = 0.2f;

    /// <summary>Growth per permanent level, in percent; attack speed climbs by its own rule.</summary>
    public Dictionary<string, float> increaseValuePercentPerUpgrade = new(StringComparer.Ordinal)
    {
        [UnitUpgradeType.Health] = 20f,
        [UnitUpgradeType.Damage] = 20f,
        [UnitUpgradeType.Range] = 8f,
        [UnitUpgradeType.Critical] = 10f,
    };

    /// <summary>Share of the shop growth that one in-battle upgrade gives to health and damage.</summary>
    public const float inGameplayUpgradeShare = 0.6f;

    /// <summary>The fixed stats of a fully upgraded unit, by name: Damage, Health, AttackSpeed, Range, Critical.</summary>
    public static readonly IReadOnlyDictionary<string, float[]> levelTenStats = new Dictionary<string, float[]>(StringComparer.Ordinal)
    {
        ["Eurotas"] = [325, 1200, 70, 400, 15],
        ["Astinos"] = [100, 1900, 70, 30, 10],
        ["Stelios"] = [450, 1600, 70, 550, 19],
        ["Dilios"] = [425, 1800, 70, 450, 29],
        ["Captain Artemis"] = [525, 2500, 70, 500, 25],
        ["Plesitarchose"] = [450, 4500, 70, 80, 15],
        ["Daxos"] = [1050, 2450, 70, 611, 49],
        ["Leonidas"] = [725, 4100, 70, 100, 45],
    };

    /// <summary>Units that fight hand to hand: the upgrade panel never offers them Range.</summary>
    public static readonly IReadOnlyList<string> unitsWithoutRangeUpgrade = ["02", "06", "08"];

    protected override void Awake()
    {
        if (Master.UnitData is null)
        {
            Master.UnitData = this;
        }
    }

    protected override void Start()
    {
        LoadUnitData();
        LoadUnitAvaiable();
        LoadUnitUpgradeData();
    }

    // ------------------------------------------------------------------ loading

    public void LoadUnitData()
    {
        listUnitData = [];
        var read = GameTables.Read<UnitDataCollection>(World.Current.Assets, GameTables.UnitTable);
        foreach (var p in read.Problems)
        {
            DebugLog.LogError("Unit table: " + p);
        }
        // A table that cannot be read leaves no units rather than half of them.
        unitDataCollection = read.Table ?? new UnitDataCollection();
        listUnitData = unitDataCollection.ListUnitsData;
        totalUnit = listUnitData.Count;
    }

    public void LoadUnitAvaiable()
    {
        listUnitAvailable = [];
        var lastLevel = LevelDataController.LastLevelNow();
        foreach (var unit in listUnitData)
        {
            if (unit.UnlockAtLevel <= lastLevel + 1)
            {
                listUnitAvailable.Add(unit);
            }
        }
    }

    public void LoadUnitUpgradeData()
    {
        listUnitUpgradeData = [];
        foreach (var unit in listUnitData)
        {
            listUnitUpgradeData.Add(new UnitUpgradeData
            {
                UnitID = unit.UnitID,
                Health = StoredLevel(unit.UnitID, UnitUpgradeType.Health),
                Damage = StoredLevel(unit.UnitID, UnitUpgradeType.Damage),
                AttackSpeed = StoredLevel(unit.UnitID, UnitUpgradeType.AttackSpeed),
                Range = StoredLevel(unit.UnitID, UnitUpgradeType.Range),
                Critical = StoredLevel(unit.UnitID, UnitUpgradeType.Critical),
            });
        }
    }

    public static string UpgradeKey(string unitID, string upgradeType) => "Unit_" + unitID + "_Upgrade_" + upgradeType;

    // ------------------------------------------------------------------ lookups

    public UnitData? GetUnitDataByID(string id) => listUnitData.FirstOrDefault(u => string.Equals(u.UnitID, id, StringComparison.Ordinal));

    public UnitUpgradeData? GetUnitUpgradeDataByID(string id) =>
        listUnitUpgradeData.FirstOrDefault(u => string.Equals(u.UnitID, id, StringComparison.Ordinal));

    /// <summary>A new record with the unit's stats at its stored upgrade levels.</summary>
    public UnitData? GetUnitDataWithUpgradeByID(string unitID)
    {
        var b = GetUnitDataByID(unitID);
        if (b is null)
        {
            return null;
        }
        var u = GetUnitUpgradeDataByID(unitID) ?? new UnitUpgradeData { UnitID = unitID };
        return WithUpgrade(b, u, maxTimeToShoot);
    }

    /// <summary>The effective record of <paramref name="b"/> at the levels of <paramref name="u"/>.</summary>
    public static UnitData WithUpgrade(UnitData b, UnitUpgradeData u, float maxTimeToShoot = 7f)
    {
        var r = new UnitData
        {
            UnitID = b.UnitID,
            UnitName = b.UnitName,
            Health = Master.IncreaseValues(b.Health, u.Health, 20f),
            Damage = Master.IncreaseValues(b.Damage, u.Damage, 20f),
            Range = Master.IncreaseValues(b.Range, u.Range, 8f),
            Critical = Master.IncreaseValues(b.Critical, u.Critical, 10f),
            AttackSpeed = b.AttackSpeed + ((maxTimeToShoot * 10f - b.AttackSpeed) / 10f) * u.AttackSpeed,
            NumberOfAmmoToReload = b.NumberOfAmmoToReload,
            NumberOfShootToUpgrade = b.NumberOfShootToUpgrade,
            Price = b.Price,
            TimeCountdownSelect = b.TimeCountdownSelect,
            UnlockAtLevel = b.UnlockAtLevel,
        };
        if (levelTenStats.TryGetValue(b.UnitName, out var top))
        {
            if (u.Damage >= maxUpgradeLevel) { r.Damage = top[0]; }
            if (u.Health >= maxUpgradeLevel) { r.Health = top[1]; }
            if (u.AttackSpeed >= maxUpgradeLevel) { r.AttackSpeed = top[2]; }
            if (u.Range >= maxUpgradeLevel) { r.Range = top[3]; }
            if (u.Critical >= maxUpgradeLevel) { r.Critical = top[4]; }
        }
        return r;
    }

    /// <summary>Applies <paramref name="times"/> in-battle upgrade steps to <paramref name="unitData"/> in place.</summary>
    public UnitData GetUnitDataAfterUpgradeInGameplay(UnitData unitData, int times)
    {
        unitData.Health = Master.IncreaseValues(unitData.Health, times, 20f * inGameplayUpgradeShare);
        unitData.Damage = Master.IncreaseValues(unitData.Damage, times, 20f * inGameplayUpgradeShare);
        // One step of the remaining gap, whatever the count: the battle only ever upgrades once.
        unitData.AttackSpeed += (maxTimeToShoot * 10f - unitData.AttackSpeed) / 10f;
        unitData.Range = Master.IncreaseValues(unitData.Range, times, 8f);
        unitData.Critical = Master.IncreaseValues(unitData.Critical, times, 10f);
        return unitData;
    }

    /// <summary>Seconds between shots for an attack-speed rating, never below <see cref="minTimeToShoot"/>.</summary>
    public float GetTimeToShoot(float attackSpeed)
    {
        var t = maxTimeToShoot - 0.1f * attackSpeed;
        return t <= 0f ? minTimeToShoot : t;
    }

    public int GetCurrentUpgradedStats(string unitID, string upgradeType)
    {
        var u = GetUnitUpgradeDataByID(unitID);
        if (u is null)
        {
            return 0;
        }
        return upgradeType switch
        {
            UnitUpgradeType.Health => u.Health,
            UnitUpgradeType.Damage => u.Damage,
            UnitUpgradeType.AttackSpeed => u.AttackSpeed,
            UnitUpgradeType.Range => u.Range,
            UnitUpgradeType.Critical => u.Critical,
            _ => 0,
        };
    }

    /// <summary>Star price of the next level of a stat: 150 doubling per level reached.</summary>
    public int GetStarRequireUpgrade(string unitID, string upgradeType)
    {
        float price = firstStarRequireUpgrade;
        var level = GetCurrentUpgradedStats(unitID, upgradeType);
        for (var i = 0; i < level; i++)
        {
            price += price * increaseStarPercentPerUpgrade / 100f;
        }
        return (int)price;
    }

    /// <summary>A stored upgrade level, kept to 0..<see cref="maxUpgradeLevel"/> whatever the file holds.</summary>
    private static int StoredLevel(string unitID, string stat) => StoredValues.ReadClamped(UpgradeKey(unitID, stat), 0, maxUpgradeLevel);

    /// <summary>Buys one level of a stat with stars; balance and maximum are the panel's checks.</summary>
    public UnitData? doUpgradeUnitData(string unitID, string upgradeType)
    {
        var level = GetCurrentUpgradedStats(unitID, upgradeType);
        var settings = World.Current.Settings;
        // The level and its price reach the disk together or not at all.
        using (settings.BeginCommit())
        {
            settings.SetInt(UpgradeKey(unitID, upgradeType), level + 1);
            settings.Save();
            if (Master.Stats is { } stats)
            {
                // Priced from the level shown before the purchase.
                stats.AddStar(-(long)GetStarRequireUpgrade(unitID, upgradeType));
            }
        }
        LoadUnitUpgradeData();
        return GetUnitDataWithUpgradeByID(unitID);
    }

    // ------------------------------------------------------------------ unlocks

    public UnitData[]? GetUnlockUnitAtLevel(int level)
    {
        var units = listUnitData.Where(u => u.UnlockAtLevel == level).ToArray();
        return units.Length == 0 ? null : units;
    }

    /// <summary>Announces the units the next level unlocks, then continues with <paramref name="actionAfterClose"/>.</summary>
    public void CheckUnitUnlock(Action? actionAfterClose)
    {
        var units = GetUnlockUnitAtLevel(LevelDataController.LastLevelNow() + 1);
        if (units is null)
        {
            actionAfterClose?.Invoke();
            return;
        }
        var text = string.Concat(units.Select(u => u.UnitID + "-"));
        UnlockAnnouncement.Show("NewUnitUnlockDialog", text, actionAfterClose);
    }

    // ------------------------------------------------------------------ validation and authoring

    /// <summary>Everything wrong with a unit table: ids, numbers a battle cannot run with.</summary>
    public static IEnumerable<TableProblem> Validate(UnitDataCollection table)
    {
        var file = GameTables.FileOf(GameTables.UnitTable);
        var list = table.ListUnitsData;
        if (list.Count == 0)
        {
            yield return new TableProblem(file, "(table)", "Units", "the table holds no unit");
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            var u = list[i];
            var record = GameTables.RecordName("Unit", i + 1) + $" (UnitID {u.UnitID})";
            TableProblem P(string field, string message) => new(file, record, field, message);
            if (string.IsNullOrWhiteSpace(u.UnitID))
            {
                yield return P("UnitID", "is empty");
            }
            else if (!seen.Add(u.UnitID))
            {
                yield return P("UnitID", $"duplicate id '{u.UnitID}'");
            }
            if (string.IsNullOrWhiteSpace(u.UnitName))
            {
                yield return P("UnitName", "is empty");
            }
            // Finite and bounded: a battle must be able to play every value (no unkillable unit, no gold overflow).
            var ranges = new (string Field, double Value, double Min, double Max, bool AboveMin)[]
            {
                ("Health", u.Health, 0, 100_000, true),
                ("Damage", u.Damage, 0, 100_000, true),
                // 70 already fires at the fastest rate; above it the interval would go below zero.
                ("AttackSpeed", u.AttackSpeed, 0, 70, false),
                ("Range", u.Range, 0, 2000, true),
                ("Critical", u.Critical, 0, 100, false),
                ("NumberOfShootToUpgrade", u.NumberOfShootToUpgrade, 1, 10_000, false),
                ("Price", u.Price, 0, 100_000, false),
                ("TimeCountdownSelect", u.TimeCountdownSelect, 0, 600, false),
                ("UnlockAtLevel", u.UnlockAtLevel, 0, 1000, false),
            };
            foreach (var (field, value, min, max, aboveMin) in ranges)
            {
                if (GameTables.OutOfRange(value, min, max, aboveMin) is { } why)
                {
                    yield return P(field, why);
                }
            }
            if (u.NumberOfAmmoToReload == 0 || u.NumberOfAmmoToReload < -1 || u.NumberOfAmmoToReload > 1000)
            {
                // An empty magazine that reloads to empty never fires.
                yield return P("NumberOfAmmoToReload", $"must be −1 (never reloads) or 1 to 1000, is {u.NumberOfAmmoToReload}");
            }
        }
    }

    /// <summary>Authoring only: writes the table as "UnitData.xml" into <paramref name="dataFolder"/>.</summary>
    public static string SaveUnitData(UnitDataCollection table, string dataFolder) => GameTables.Save(table, dataFolder, "UnitData.xml");
}

/// <summary>The "new unit" / "new skill" dialog after a level result, shared by the unit and skill data.</summary>
internal static class UnlockAnnouncement
{
    /// <summary>
    /// Opens <paramref name="dialog"/> on the battle HUD with the ids text; the dialog runs the continuation when it
    /// closes. Without a HUD or a dialog to show, the continuation runs at once so the result flow goes on.
    /// </summary>
    public static void Show(string dialog, string idsText, Action? actionAfterClose)
    {
        var shown = Master.Hud?.ShowBlockingDialog(dialog, 0.3f, [idsText], actionAfterClose);
        if (shown is null)
        {
            actionAfterClose?.Invoke();
        }
    }
}
