using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Data;

/// <summary>
/// The enemy kinds: their table, their growth with the level being played, and which of them the player has
/// met (for the enemy library). Persistent; a second copy removes itself.
/// </summary>
public class EnemyDataController : Behaviour
{
    public EnemyDataCollection enemyDataCollection = new();
    public List<EnemyData> listEnemyData = [];

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        if (Master.EnemyData is { } other && other != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Master.EnemyData = this;
        LoadEnemyData();
    }

    public void LoadEnemyData()
    {
        var read = GameTables.Read<EnemyDataCollection>(World.Current.Assets, GameTables.EnemyTable);
        foreach (var p in read.Problems)
        {
            DebugLog.LogError("Enemy table: " + p);
        }
        enemyDataCollection = read.Table ?? new EnemyDataCollection();
        listEnemyData = enemyDataCollection.ListEnemiesData;
    }

    public EnemyData? GetEnemyDataByID(string id) =>
        listEnemyData.FirstOrDefault(e => string.Equals(e.EnemyID, id, StringComparison.Ordinal));

    /// <summary>A new record with the enemy's stats grown by <paramref name="times"/> levels; no ability text.</summary>
    public EnemyData? UpgradeEnemy(string enemyID, int times)
    {
        var b = GetEnemyDataByID(enemyID);
        return b is null ? null : Grow(b, times);
    }

    public static EnemyData Grow(EnemyData b, int times) => new()
    {
        EnemyID = b.EnemyID,
        EnemyName = b.EnemyName,
        Health = Master.IncreaseValues(b.Health, times, IncreaseStatsPerLevel.health),
        Damage = Master.IncreaseValues(b.Damage, times, IncreaseStatsPerLevel.damage),
        MoveSpeed = Master.IncreaseValues(b.MoveSpeed, times, IncreaseStatsPerLevel.moveSpeed),
        AttackSpeed = Master.IncreaseValues(b.AttackSpeed, times, IncreaseStatsPerLevel.attackSpeed),
        Range = b.Range,
        CoinDrop = b.CoinDrop,
    };

    /// <summary>The enemy as it spawns in the level being played.</summary>
    public EnemyData? GetEnemyDataWithUpgradeByID(string id) => UpgradeEnemy(id, LevelDataController.CurrentLevelNow() - 1);

    public static string UnlockKey(string enemyID) => "EnemyUnlock_" + enemyID;

    public bool IsEnemyUnlock(string enemyID) => World.Current.Settings.GetInt(UnlockKey(enemyID)) == 1;

    public void UnlockEnemy(string enemyID)
    {
        var settings = World.Current.Settings;
        settings.SetInt(UnlockKey(enemyID), 1);
        settings.Save();
    }

    /// <summary>True exactly when the enemy had not been met before; it is met from now on.</summary>
    public bool CheckAndUnlockEnemy(string enemyID)
    {
        if (IsEnemyUnlock(enemyID))
        {
            return false;
        }
        UnlockEnemy(enemyID);
        return true;
    }

    /// <summary>The largest value of a stat over the table (the library's full bar); 0 for Range and unknown types.</summary>
    public float GetBiggestValueStats(StatsType statsType)
    {
        Func<EnemyData, float>? pick = statsType switch
        {
            StatsType.Health => e => e.Health,
            StatsType.Damage => e => e.Damage,
            StatsType.MoveSpeed => e => e.MoveSpeed,
            StatsType.AttackSpeed => e => e.AttackSpeed,
            _ => null,
        };
        return pick is null || listEnemyData.Count == 0 ? 0f : listEnemyData.Max(pick);
    }

    /// <summary>A value as a percentage of the table's largest of its kind; 0 when that largest is 0.</summary>
    public float CalcPercentStatsValue(StatsType statsType, float value)
    {
        var biggest = GetBiggestValueStats(statsType);
        // A bar over an all-zero stat reads empty instead of NaN.
        return biggest == 0f ? 0f : value / biggest * 100f;
    }

    // ------------------------------------------------------------------ validation and authoring

    /// <summary>Most coins one enemy may drop, and most choices its list may offer.</summary>
    public const int maxCoinDrop = 20;

    public const int maxCoinChoices = 20;

    public static IEnumerable<TableProblem> Validate(EnemyDataCollection table)
    {
        var file = GameTables.FileOf(GameTables.EnemyTable);
        var list = table.ListEnemiesData;
        if (list.Count == 0)
        {
            yield return new TableProblem(file, "(table)", "Enemies", "the table holds no enemy");
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            var record = GameTables.RecordName("Enemy", i + 1) + $" (EnemyID {e.EnemyID})";
            TableProblem P(string field, string message) => new(file, record, field, message);
            if (string.IsNullOrWhiteSpace(e.EnemyID))
            {
                yield return P("EnemyID", "is empty");
            }
            else if (!seen.Add(e.EnemyID))
            {
                yield return P("EnemyID", $"duplicate id '{e.EnemyID}'");
            }
            if (string.IsNullOrWhiteSpace(e.EnemyName))
            {
                yield return P("EnemyName", "is empty");
            }
            // Finite and bounded: "INF" or 1e39 health would make an enemy no battle can kill.
            var ranges = new (string Field, double Value, double Min, double Max, bool AboveMin)[]
            {
                ("Health", e.Health, 0, 100_000, true),
                ("Damage", e.Damage, 0, 100_000, false),
                ("MoveSpeed", e.MoveSpeed, 0, 2000, true),
                ("AttackSpeed", e.AttackSpeed, 0, 1000, false),
                ("Range", e.Range, 0, 2000, false),
            };
            foreach (var (field, value, min, max, aboveMin) in ranges)
            {
                if (GameTables.OutOfRange(value, min, max, aboveMin) is { } why)
                {
                    yield return P(field, why);
                }
            }
            var coins = EnemyData.ParseCoinDrop(e.CoinDrop);
            if (coins is null || coins.Length > maxCoinChoices || coins.Any(c => c > maxCoinDrop))
            {
                // Each drop is an object in the world: a count of millions freezes the battle at the first kill.
                yield return P("CoinDrop", $"must be up to {maxCoinChoices} whole numbers of 0 to {maxCoinDrop} separated by commas, is '{DebugLog.Quote(e.CoinDrop)}'");
            }
        }
    }

    /// <summary>Authoring only: writes the table as "EnemyData.xml" into <paramref name="dataFolder"/>.</summary>
    public static string SaveEnemyData(EnemyDataCollection table, string dataFolder) => GameTables.Save(table, dataFolder, "EnemyData.xml");
}
