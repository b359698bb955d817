using System.Xml.Serialization;

namespace Palisade.Game.Data;

/// <summary>The level table as it sits in "Data/Levels/LevelData": normal levels, then hard ones.</summary>
[XmlRoot("LevelDataCollection")]
public class LevelDataCollection
{
    [XmlArray("Levels")]
    [XmlArrayItem("Level")]
    public List<LevelData> ListLevelData = [];

    // Saved files name the hard wrapper after the field and its items after the record type.
    public List<LevelData> ListLevelDataHard = [];
}

/// <summary>One level: its field and its waves.</summary>
public class LevelData
{
    /// <summary>Overwritten on load by the level's position in its list (1-based).</summary>
    public int LevelIndex;

    public int NumberOfLanes;
    public int NumberOfPositionsCanBuildUnitInLane;
    public int NumberOfUnitsAllowedDead;
    public int InitialGold;

    [XmlArray("Waves")]
    [XmlArrayItem("Wave")]
    public List<Waves> ListWaves = [];
}

/// <summary>One wave: its spawn steps in play order.</summary>
public class Waves
{
    [XmlArray("Sequences")]
    [XmlArrayItem("Sequence")]
    public List<Sequences> ListSequences = [];
}

/// <summary>One spawn step: a delay, then a group of enemies that appear together.</summary>
public class Sequences
{
    /// <summary>Seconds of game time after the previous step (or after the wave starts).</summary>
    public float Time;

    [XmlArray("Enemies")]
    [XmlArrayItem("Enemy")]
    public List<EnemyAtSequence> ListEnemyAtSequence = [];
}

/// <summary>One enemy of a spawn step and the lane it walks in (1-based).</summary>
public class EnemyAtSequence
{
    public string EnemyID = "";
    public int Lane;
}
