using System.Xml.Serialization;

namespace Palisade.Game.Data;

/// <summary>The unit table as it sits in "Data/Characters/UnitData".</summary>
[XmlRoot("UnitDataCollection")]
public class UnitDataCollection
{
    [XmlArray("Units")]
    [XmlArrayItem("Unit")]
    public List<UnitData> ListUnitsData = [];
}

/// <summary>One defender unit; the table holds its level-1 numbers, the controller hands out upgraded copies.</summary>
public class UnitData
{
    public string UnitID = "";
    public string UnitName = "";
    public float Health;
    public float Damage;

    /// <summary>Fire-rate rating; the battle turns it into seconds between shots.</summary>
    public float AttackSpeed;

    public float Range;
    public float Critical;

    /// <summary>Shots per magazine; −1 never reloads.</summary>
    public int NumberOfAmmoToReload;

    public int NumberOfShootToUpgrade;
    public int Price;
    public float TimeCountdownSelect;
    public int UnlockAtLevel;

    public UnitData Clone() => (UnitData)MemberwiseClone();
}

/// <summary>The player's permanent upgrade levels of one unit, read from the settings store.</summary>
public class UnitUpgradeData
{
    public string UnitID = "";
    public int Health;
    public int Damage;
    public int AttackSpeed;
    public int Range;
    public int Critical;
}

/// <summary>The five upgradable stats; the values are the suffixes of the settings keys.</summary>
public static class UnitUpgradeType
{
    public const string Health = "Health";
    public const string Damage = "Damage";
    public const string AttackSpeed = "AttackSpeed";
    public const string Range = "Range";
    public const string Critical = "Critical";
}
