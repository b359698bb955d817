using System.Globalization;
using System.Xml.Serialization;

namespace Palisade.Game.Data;

/// <summary>The enemy table as it sits in "Data/Characters/EnemyData".</summary>
[XmlRoot("EnemyDataCollection")]
public class EnemyDataCollection
{
    [XmlArray("Enemies")]
    [XmlArrayItem("Enemy")]
    public List<EnemyData> ListEnemiesData = [];
}

/// <summary>One enemy kind at level 1; the controller grows a copy per level.</summary>
public class EnemyData
{
    public string EnemyID = "";
    public string EnemyName = "";
    public float Health;
    public float Damage;
    public float MoveSpeed;
    public float AttackSpeed;
    public float Range;

    /// <summary>Text of the enemy library.</summary>
    public string Ability = "";

    /// <summary>Comma-separated whole numbers; a dying enemy drops one of them, chosen at random, in coins.</summary>
    public string CoinDrop = "";

    /// <summary>The coin counts of <see cref="CoinDrop"/>; null when any piece is not a whole number of zero or more.</summary>
    public static int[]? ParseCoinDrop(string? coinDrop)
    {
        if (string.IsNullOrWhiteSpace(coinDrop))
        {
            return null;
        }
        var pieces = coinDrop.Split(',');
        var counts = new int[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out counts[i]))
            {
                return null;
            }
        }
        return counts;
    }
}

/// <summary>Growth of enemy stats per level, in percent.</summary>
public static class IncreaseStatsPerLevel
{
    public const float damage = 1.5f;
    public const float health = 5.0f;
    public const float moveSpeed = 0.1f;
    public const float attackSpeed = 0.1f;
}

/// <summary>Stat selector of the enemy library's bars.</summary>
public enum StatsType
{
    Health = 0,
    Damage = 1,
    MoveSpeed = 2,
    AttackSpeed = 3,
    Range = 4,
}
