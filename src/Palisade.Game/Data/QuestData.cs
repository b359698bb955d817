using System.Xml.Serialization;

namespace Palisade.Game.Data;

/// <summary>The quest table as stored: root "QuestDataCollection", list "Quests", one "Quest" per quest.</summary>
[XmlRoot("QuestDataCollection")]
public sealed class QuestDataCollection
{
    [XmlArray("Quests")]
    [XmlArrayItem("Quest")]
    public List<QuestData> ListQuestData = [];
}

/// <summary>One quest: what it counts, how much it needs and gives at step 0, and how both grow per step.</summary>
public sealed class QuestData
{
    public string QuestID = "";
    public string QuestName = "";
    public QuestRequireValue RequireValue = new();
    public QuestReward Reward = new();

    /// <summary>Overwritten from the settings store on every load.</summary>
    public int CurrentProgressValue;

    /// <summary>Overwritten from the settings store on every load; the number of rewards collected.</summary>
    public int CurrentStep;

    public bool IsComplete => CurrentProgressValue >= RequireValue.Value;
}

/// <summary>The requirement at step 0 and its growth per step, in percent.</summary>
public sealed class QuestRequireValue
{
    public int Value;
    public float PercentIncreasePerStep;
}

/// <summary>The reward at step 0 and its growth per step, in percent.</summary>
public sealed class QuestReward
{
    public int Star;
    public int Gem;
    public float PercentIncreasePerStep;
}
