/*
 * Gives each world its own set of data controller slots and exposes them as static properties on
 * Master through an extension block. Setters write the reference into the current world's registry
 * and getters read it back through OrNull, so a caller must handle null until something has filled
 * the slot.
 */
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Data;

/// <summary>The registry slots of the data controllers, read as <c>Master.UnitData</c> and so on.</summary>
public static class DataSlots
{
    private sealed class Registry
    {
        public UnitDataController? UnitData;
        public EnemyDataController? EnemyData;
        public SkillDataController? SkillData;
        public ProductDataController? ProductData;
        public QuestDataController? QuestData;
        public LevelDataController? LevelData;
        public StatsController? Stats;
    }

    /// <summary>
    /// The factory builds an empty registry per world, so controllers registered in one world don't
    /// appear in another.
    /// </summary>
    private static readonly WorldLocal<Registry> Current = new(() => new Registry());

    extension(Master master)
    {
        public static UnitDataController? UnitData { get => Current.Value.UnitData.OrNull(); set => Current.Value.UnitData = value; }
        public static EnemyDataController? EnemyData { get => Current.Value.EnemyData.OrNull(); set => Current.Value.EnemyData = value; }
        public static SkillDataController? SkillData { get => Current.Value.SkillData.OrNull(); set => Current.Value.SkillData = value; }
        public static ProductDataController? ProductData { get => Current.Value.ProductData.OrNull(); set => Current.Value.ProductData = value; }
        public static QuestDataController? QuestData { get => Current.Value.QuestData.OrNull(); set => Current.Value.QuestData = value; }
        public static StatsController? Stats { get => Current.Value.Stats.OrNull(); set => Current.Value.Stats = value; }
        public static LevelDataController? LevelData { get => Current.Value.LevelData.OrNull(); set => Current.Value.LevelData = value; }

        /// <summary>Developer shortcut, bound to no flow: gems, stars, every tutorial done, last level 10.</summary>
        public void CheatCode()
        {
            // With the stats slot empty, the gems and stars are skipped and the rest still runs.
            if (Master.Stats is { } stats)
            {
                stats.AddGem(5555);
                stats.AddStar(50);
            }
            var settings = World.Current.Settings;
            for (var i = 0; i <= 6; i++)
            {
                // The key must match TutorialController.DoneKeyPrefix plus the index, and any
                // nonzero value reads as done: i = 3 marks UpgradeUnitInGameplay.
                settings.SetInt("isTutorialDone_" + i, 1);
            }
            settings.Save();
            Master.LevelData?.SetLastLevel(10);
        }
    }
}
