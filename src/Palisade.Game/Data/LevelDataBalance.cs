using System.Globalization;
using System.Text;
using Palisade.Game.Core;

namespace Palisade.Game.Data;

/// <summary>One wave of a level as the balance estimate sees it.</summary>
public sealed record WaveBalance(
    int Wave,
    int Enemies,
    float Health,
    float HeaviestLaneHealth,
    float Span,
    float Window,
    int Gold,
    string Unit,
    int UnitsBought,
    float Dps,
    float Ratio,
    float LaneRatio,
    float BaseRatio);

/// <summary>One level of one mode: its field, its waves and how far the defence a player can afford outguns them.</summary>
public sealed record LevelBalanceRow(
    int Level,
    bool Hard,
    int Lanes,
    int Positions,
    int Allowance,
    int InitialGold,
    int Stars,
    IReadOnlyList<WaveBalance> Waves)
{
    public int Enemies => Waves.Sum(w => w.Enemies);

    public float TotalHealth => Waves.Sum(w => w.Health);

    /// <summary>The tightest wave: damage the defence deals while the wave is on the field, over the wave's health.</summary>
    public float MinRatio => Waves.Count == 0 ? float.PositiveInfinity : Waves.Min(w => w.Ratio);

    public float MinLaneRatio => Waves.Count == 0 ? float.PositiveInfinity : Waves.Min(w => w.LaneRatio);

    /// <summary>The same as <see cref="MinRatio"/> for a player who never bought a permanent upgrade.</summary>
    public float MinBaseRatio => Waves.Count == 0 ? float.PositiveInfinity : Waves.Min(w => w.BaseRatio);

    /// <summary>Higher is harder: the inverse of the tightest wave's margin.</summary>
    public float Difficulty => 1f / MinRatio;
}

/// <summary>
/// A headless estimate of every level: per wave, the enemies' health at the level's growth against the damage per
/// second that the battle's gold buys (starting gold, one gold per 1.2 s, 15 per expected coin of the waves
/// already fought) with the stars a two-star campaign has earned spent on the bought unit's damage and attack
/// speed. A ratio of 1 means the defence deals exactly the wave's health while the wave is on the field.
/// </summary>
public static class LevelBalance
{
    /// <summary>Design pixels an enemy walks from its spawn to the left edge.</summary>
    public const float FieldWidth = 1280f;

    /// <summary>World units per second per point of MoveSpeed, times 100 pixels per unit.</summary>
    public const float PixelsPerSecondPerMoveSpeed = 0.006f * 100f;

    public const float SecondsPerGold = 1.2f;
    public const int GoldPerCoin = 15;

    /// <summary>Time a player needs to notice an empty magazine and tap the unit, plus the reload clip.</summary>
    public const float ReloadSeconds = 1.5f;

    /// <summary>The repeating shot check runs every 0.2 s and takes 15 frame lengths (at 60 steps a second) off the countdown.</summary>
    public const float ShotCheckPeriod = 0.2f;

    public const float CountdownPerCheck = 15f / 60f;

    /// <summary>Stars a level is assumed to be won with, for the campaign's star income.</summary>
    public const int StarsPerLevelWon = 2;

    public static IReadOnlyList<LevelBalanceRow> Evaluate(UnitDataCollection units, EnemyDataCollection enemies, LevelDataCollection levels)
    {
        var rows = new List<LevelBalanceRow>();
        foreach (var hard in new[] { false, true })
        {
            var list = hard ? levels.ListLevelDataHard : levels.ListLevelData;
            for (var i = 0; i < list.Count; i++)
            {
                rows.Add(EvaluateLevel(list[i], i + 1, hard, units, enemies));
            }
        }
        return rows;
    }

    public static LevelBalanceRow EvaluateLevel(LevelData level, int levelNumber, bool hard, UnitDataCollection units, EnemyDataCollection enemies)
    {
        var byId = enemies.ListEnemiesData.GroupBy(e => e.EnemyID, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.First(), StringComparer.Ordinal);
        var stars = StarsEarnedBefore(levelNumber);
        // Units a player may field in this level (the battle locks those beyond the next level to play).
        var available = units.ListUnitsData.Where(u => u.UnlockAtLevel <= levelNumber).ToList();
        var upgraded = available.Select(u => (Unit: u, Dps: Dps(WithStarsSpent(u, stars)), BaseDps: Dps(u))).ToList();
        var capacity = level.NumberOfLanes * level.NumberOfPositionsCanBuildUnitInLane;

        var waves = new List<WaveBalance>();
        float elapsed = 0;
        float coinsSoFar = 0;
        for (var w = 0; w < level.ListWaves.Count; w++)
        {
            var wave = level.ListWaves[w];
            var spawned = wave.ListSequences.SelectMany(s => s.ListEnemyAtSequence).ToList();
            var grown = spawned.Select(e => (e.Lane, Data: byId.TryGetValue(e.EnemyID, out var d) ? EnemyDataController.Grow(d, levelNumber - 1) : null))
                .Where(e => e.Data is not null).Select(e => (e.Lane, Data: e.Data!)).ToList();
            var health = grown.Sum(e => e.Data.Health);
            var heaviestLane = grown.GroupBy(e => e.Lane).Select(g => g.Sum(e => e.Data.Health)).DefaultIfEmpty(0).Max();
            var span = wave.ListSequences.Sum(s => s.Time);
            // Each enemy is on the field from the wave's start until it would walk off the left edge; the
            // defence must deal its health in that time. The wave needs the sum of those rates.
            var needed = grown.Sum(e => e.Data.Health / (span + CrossingSeconds(e.Data.MoveSpeed)));
            var window = needed <= 0 ? 0 : health / needed;
            elapsed += span;
            // A tick is due at every whole multiple of the period; the epsilon keeps 18 s / 1.2 s at 15 in floats.
            var gold = level.InitialGold + (int)(elapsed / SecondsPerGold + 1e-4f) + (int)(GoldPerCoin * coinsSoFar + 1e-4f);

            var best = upgraded.Select(u => (u.Unit, Count: Math.Min(u.Unit.Price <= 0 ? capacity : gold / u.Unit.Price, capacity), u.Dps, u.BaseDps))
                .OrderByDescending(u => u.Count * u.Dps).FirstOrDefault();
            var dps = best.Unit is null ? 0 : best.Count * best.Dps;
            var baseDps = upgraded.Select(u => Math.Min(u.Unit.Price <= 0 ? capacity : gold / u.Unit.Price, capacity) * u.BaseDps).DefaultIfEmpty(0).Max();
            var perLane = best.Unit is null ? 0 : Math.Min(best.Count, level.NumberOfPositionsCanBuildUnitInLane) * best.Dps;
            waves.Add(new WaveBalance(
                w + 1,
                grown.Count,
                health,
                heaviestLane,
                span,
                window,
                gold,
                best.Unit?.UnitID ?? "-",
                best.Count,
                dps,
                health <= 0 ? float.PositiveInfinity : dps * window / health,
                heaviestLane <= 0 ? float.PositiveInfinity : perLane * window / heaviestLane,
                health <= 0 ? float.PositiveInfinity : baseDps * window / health));
            coinsSoFar += grown.Sum(e => ExpectedCoins(e.Data.CoinDrop));
        }
        return new LevelBalanceRow(levelNumber, hard, level.NumberOfLanes, level.NumberOfPositionsCanBuildUnitInLane,
            level.NumberOfUnitsAllowedDead, level.InitialGold, stars, waves);
    }

    /// <summary>Seconds an enemy needs to walk the field.</summary>
    public static float CrossingSeconds(float moveSpeed) => moveSpeed <= 0 ? float.PositiveInfinity : FieldWidth / (moveSpeed * PixelsPerSecondPerMoveSpeed);

    /// <summary>Mean coin count of a coin-drop text; 0 when it cannot be read.</summary>
    public static float ExpectedCoins(string coinDrop) => EnemyData.ParseCoinDrop(coinDrop) is { Length: > 0 } c ? (float)c.Average() : 0f;

    /// <summary>Seconds between two shots as the battle's repeating check produces them.</summary>
    public static float ShotInterval(float attackSpeed, float maxTimeToShoot = 7f, float minTimeToShoot = 0.2f)
    {
        var countdown = maxTimeToShoot - 0.1f * attackSpeed;
        if (countdown <= 0)
        {
            countdown = minTimeToShoot;
        }
        var checks = MathF.Max(1f, MathF.Ceiling(countdown / CountdownPerCheck - 1e-4f));
        return checks * ShotCheckPeriod;
    }

    /// <summary>Expected damage per second of one unit: criticals double a shot, reloads cost their time.</summary>
    public static float Dps(UnitData unit)
    {
        var interval = ShotInterval(unit.AttackSpeed);
        var critChance = Math.Clamp((MathF.Floor(unit.Critical) + 1f) / 101f, 0f, 1f);
        var rate = 1f / interval;
        if (unit.NumberOfAmmoToReload > 0)
        {
            rate = unit.NumberOfAmmoToReload / (unit.NumberOfAmmoToReload * interval + ReloadSeconds);
        }
        return unit.Damage * (1f + critChance) * rate;
    }

    /// <summary>Stars won by finishing levels 1 to <paramref name="level"/> − 1 with two stars each.</summary>
    public static int StarsEarnedBefore(int level)
    {
        var total = 0;
        for (var k = 1; k < level; k++)
        {
            var a = Master.IncreaseValues(50, k, 10f);
            total += (int)Master.IncreaseValues((int)a, StarsPerLevelWon, 15f);
        }
        return total;
    }

    /// <summary>The unit after spending <paramref name="stars"/> on damage and attack speed, always on the cheaper next level.</summary>
    public static UnitData WithStarsSpent(UnitData unit, int stars)
    {
        var levels = new UnitUpgradeData { UnitID = unit.UnitID };
        while (true)
        {
            var damagePrice = Price(levels.Damage);
            var speedPrice = Price(levels.AttackSpeed);
            var buyDamage = levels.Damage < UnitDataController.maxUpgradeLevel && (damagePrice <= speedPrice || levels.AttackSpeed >= UnitDataController.maxUpgradeLevel);
            var buySpeed = !buyDamage && levels.AttackSpeed < UnitDataController.maxUpgradeLevel;
            var price = buyDamage ? damagePrice : speedPrice;
            if ((!buyDamage && !buySpeed) || price > stars)
            {
                break;
            }
            stars -= price;
            if (buyDamage)
            {
                levels.Damage++;
            }
            else
            {
                levels.AttackSpeed++;
            }
        }
        return UnitDataController.WithUpgrade(unit, levels);
    }

    private static int Price(int level)
    {
        float price = 150;
        for (var i = 0; i < level; i++)
        {
            price += price;
        }
        return (int)price;
    }

    /// <summary>The curve as a table, one line per level and mode.</summary>
    public static string Format(IReadOnlyList<LevelBalanceRow> rows)
    {
        var sb = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        sb.AppendLine("mode   lvl lanes pos allow gold0  stars waves enemies  totalHP  climaxHP goldEnd unit  dps    ratio laneR baseR");
        foreach (var r in rows)
        {
            var last = r.Waves.Count > 0 ? r.Waves[^1] : null;
            sb.AppendLine(string.Format(c, "{0,-6} {1,3} {2,5} {3,3} {4,5} {5,5} {6,6} {7,5} {8,7} {9,8:0} {10,9:0} {11,7} {12,4} {13,6:0} {14,6:0.00} {15,5:0.00} {16,5:0.00}",
                r.Hard ? "hard" : "normal", r.Level, r.Lanes, r.Positions, r.Allowance, r.InitialGold, r.Stars, r.Waves.Count, r.Enemies,
                r.TotalHealth, last?.Health ?? 0, last?.Gold ?? 0, last?.Unit ?? "-", last?.Dps ?? 0, r.MinRatio, r.MinLaneRatio, r.MinBaseRatio));
        }
        return sb.ToString();
    }
}
