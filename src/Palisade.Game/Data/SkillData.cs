using System.Xml.Serialization;

namespace Palisade.Game.Data;

/// <summary>The skill table as it sits in "Data/Skills/SkillData".</summary>
[XmlRoot("SkillDataCollection")]
public class SkillDataCollection
{
    [XmlArray("Skills")]
    [XmlArrayItem("Skill")]
    public List<SkillData> ListSkillsData = [];
}

/// <summary>One battle skill: its cool-down in a battle and the level from which it is offered.</summary>
public class SkillData
{
    public string SkillID = "";
    public string SkillName = "";
    public float TimeCountdown;
    public int UnlockAtLevel;
}

/// <summary>The mine; its damage grows with the skill's upgrade level.</summary>
public class Skill_01_Data : SkillData
{
    public const float BaseDamage = 30f;

    public float Damage = BaseDamage;

    public Skill_01_Data() => SkillID = "01";
}

/// <summary>The freeze: how long it holds enemies and how far it reaches.</summary>
public class Skill_02_Data : SkillData
{
    public const float BaseFreezeTime = 2f;
    public const float BaseRaridus = 25f;

    public float FreezeTime = BaseFreezeTime;

    /// <summary>Effect radius (spelled so in saves and panels).</summary>
    public float Raridus = BaseRaridus;

    public Skill_02_Data() => SkillID = "02";
}

/// <summary>The air strike: width of the bombed band and damage per rocket.</summary>
public class Skill_03_Data : SkillData
{
    public const float BaseRange = 40f;
    public const float BaseDamage = 40f;

    public float Range = BaseRange;
    public float Damage = BaseDamage;

    public Skill_03_Data() => SkillID = "03";
}
