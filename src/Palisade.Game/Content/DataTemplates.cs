using Palisade.Engine;
using Palisade.Game.Data;

namespace Palisade.Game.Content;

/// <summary>
/// The unit, enemy, skill and level tables. Enemies and skills are persistent (made before the first scene);
/// units and levels belong to the scene that holds them.
/// </summary>
public static class DataTemplates
{
    [Template("Data/EnemyData")]
    public static GameObject EnemyData() =>
        new GameObject("EnemyDataController").With(new EnemyDataController());

    [Template("Data/SkillData")]
    public static GameObject SkillData() =>
        new GameObject("SkillDataController").With(new SkillDataController());

    [Template("Data/UnitData")]
    public static GameObject UnitData() =>
        new GameObject("UnitDataController").With(new UnitDataController());

    [Template("Data/LevelData")]
    public static GameObject LevelData() =>
        new GameObject("LevelDataController").With(new LevelDataController());
}
