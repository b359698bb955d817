
using Palisade.Game.Battle;
using Palisade.Game.Data;
using Palisade.Game.Ui;

namespace Palisade.Sim;

public enum ProgressKind
{
    None,
    Typical,
    Max,
}

/// <summary>
/// The permanent upgrades a player holds when starting a level: unit stat levels bought with stars and skill
/// levels bought with gems, plus the last level completed (which decides the units and skills on offer).
/// </summary>
public sealed class Progression
{
    /// <summary>Stats the typical player buys, in the order a tie is broken: the ones that win fights.</summary>
    public static readonly IReadOnlyList<string> TypicalStats = [UnitUpgradeType.Damage, UnitUpgradeType.AttackSpeed];

    public static readonly IReadOnlyList<string> AllStats =
        [UnitUpgradeType.Health, UnitUpgradeType.Damage, UnitUpgradeType.AttackSpeed, UnitUpgradeType.Range, UnitUpgradeType.Critical];

    public int LastLevel { get; init; }

    public Dictionary<(string Unit, string Stat), int> UnitLevels { get; } = [];

    public Dictionary<string, int> SkillLevels { get; } = new(StringComparer.Ordinal);

    public int StarsEarned { get; private set; }

    public int GemsEarned { get; private set; }

    public int StarsLeft { get; private set; }

    public int GemsLeft { get; private set; }

    /// <summary>Short text for reports: unit levels bought and skill levels bought.</summary>
    public string Summary => $"{UnitLevels.Values.Sum()} unit / {SkillLevels.Values.Sum()} skill levels";

    /// <summary>
    /// The progress for playing <paramref name="level"/>: a normal level comes after levels 1 to level - 1, a hard
    /// level after the whole normal campaign. Typical: each level won once with <paramref name="starRate"/> stars,
    /// its stars spent right away on the damage or attack speed of the offered ranged units that adds the most damage
    /// per second per battle gold for its price, its gems on the cheapest next level of the offered skills.
    /// </summary>
    public static Progression For(ProgressKind kind, int level, bool hard, UnitDataCollection units, SkillDataCollection skills,
        int starRate = 2, int totalLevels = 40)
    {
        var won = hard ? totalLevels : level - 1;
        var p = new Progression { LastLevel = won };
        switch (kind)
        {
            case ProgressKind.None:
                break;
            case ProgressKind.Max:
                foreach (var u in units.ListUnitsData)
                {
                    foreach (var stat in AllStats)
                    {
                        if (stat == UnitUpgradeType.Range && UnitDataController.unitsWithoutRangeUpgrade.Contains(u.UnitID))
                        {
                            continue;
                        }
                        p.UnitLevels[(u.UnitID, stat)] = UnitDataController.maxUpgradeLevel;
                    }
                }
                foreach (var s in skills.ListSkillsData)
                {
                    p.SkillLevels[s.SkillID] = SkillPanelController.maxSkillLevel;
                }
                break;
            case ProgressKind.Typical:
                for (var k = 1; k <= won; k++)
                {
                    var stars = RewardController.StarReward(k, starRate);
                    var gems = RewardController.GemReward(k, starRate, isReplay: false);
                    p.StarsEarned += stars;
                    p.GemsEarned += gems;
                    p.StarsLeft += stars;
                    p.GemsLeft += gems;
                    p.Spend(k + 1, units, skills);
                }
                break;
        }
        return p;
    }

    private void Spend(int nextLevel, UnitDataCollection units, SkillDataCollection skills)
    {
        // The units that hold the lanes: the ranged ones on offer, as the bot fields them.
        var offered = units.ListUnitsData.Where(u => u.UnlockAtLevel <= nextLevel && u.Range >= 150 && u.Price > 0).ToList();
        while (true)
        {
            (string Unit, string Stat, int Price, float Value)? best = null;
            foreach (var u in offered)
            {
                var before = LevelBalance.Dps(Upgraded(u));
                foreach (var stat in TypicalStats)
                {
                    var lvl = UnitLevels.GetValueOrDefault((u.UnitID, stat));
                    if (lvl >= UnitDataController.maxUpgradeLevel)
                    {
                        continue;
                    }
                    // Damage per second gained per battle gold of the unit, per star: where the stars buy the most defence.
                    UnitLevels[(u.UnitID, stat)] = lvl + 1;
                    var after = LevelBalance.Dps(Upgraded(u));
                    UnitLevels[(u.UnitID, stat)] = lvl;
                    if (lvl == 0)
                    {
                        UnitLevels.Remove((u.UnitID, stat));
                    }
                    var price = StarPrice(lvl);
                    var value = (after - before) / u.Price / price;
                    if (best is null || value > best.Value.Value)
                    {
                        best = (u.UnitID, stat, price, value);
                    }
                }
            }
            if (best is not { } b || b.Price > StarsLeft)
            {
                break;
            }
            StarsLeft -= b.Price;
            UnitLevels[(b.Unit, b.Stat)] = UnitLevels.GetValueOrDefault((b.Unit, b.Stat)) + 1;
        }
        var offeredSkills = skills.ListSkillsData.Where(s => s.UnlockAtLevel <= nextLevel).ToList();
        while (true)
        {
            (string Skill, int Price)? best = null;
            foreach (var s in offeredSkills)
            {
                var lvl = SkillLevels.GetValueOrDefault(s.SkillID);
                if (lvl >= SkillPanelController.maxSkillLevel)
                {
                    continue;
                }
                var price = GemPrice(lvl);
                if (best is null || price < best.Value.Price)
                {
                    best = (s.SkillID, price);
                }
            }
            if (best is not { } b || b.Price > GemsLeft)
            {
                break;
            }
            GemsLeft -= b.Price;
            SkillLevels[b.Skill] = SkillLevels.GetValueOrDefault(b.Skill) + 1;
        }
    }

    private UnitData Upgraded(UnitData u) => UnitDataController.WithUpgrade(u, new UnitUpgradeData
    {
        UnitID = u.UnitID,
        Damage = UnitLevels.GetValueOrDefault((u.UnitID, UnitUpgradeType.Damage)),
        AttackSpeed = UnitLevels.GetValueOrDefault((u.UnitID, UnitUpgradeType.AttackSpeed)),
        Health = UnitLevels.GetValueOrDefault((u.UnitID, UnitUpgradeType.Health)),
    });

    /// <summary>The star price of a unit stat's next level: 150, doubling per level held.</summary>
    public static int StarPrice(int level)
    {
        float price = 150;
        for (var i = 0; i < level; i++)
        {
            price += price * 100f / 100f;
        }
        return (int)price;
    }

    /// <summary>The gem price of a skill's next level: 20, growing 90 % per level held.</summary>
    public static int GemPrice(int level)
    {
        float price = 20;
        for (var i = 0; i < level; i++)
        {
            price += price * 90f / 100f;
        }
        return (int)price;
    }

    /// <summary>Writes the progress into a fresh settings store the way the panels would have left it.</summary>
    public void Apply(Palisade.Engine.SettingsStore settings)
    {
        settings.SetInt(LevelDataController.lastLevelKey, LastLevel);
        foreach (var ((unit, stat), lvl) in UnitLevels)
        {
            settings.SetInt(UnitDataController.UpgradeKey(unit, stat), lvl);
        }
        foreach (var (skill, lvl) in SkillLevels)
        {
            settings.SetInt(SkillDataController.UpgradeKey(skill), lvl);
        }
    }
}
