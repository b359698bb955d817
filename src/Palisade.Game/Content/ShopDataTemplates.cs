/*
 * Builds three single-object holders, one each for the stats, quest and product controllers; the
 * stats and quest objects also carry KeepAcrossScenes, while the product object has its controller
 * alone.
 */
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Content;

/// <summary>The persistent objects of the player's stats, the quests and the shop's products.</summary>
public static class ShopDataTemplates
{
    [Template("Core/Stats")]
    public static GameObject Stats() =>
        new GameObject("StatsController").With(new KeepAcrossScenes(), new StatsController());

    [Template("Data/QuestData")]
    public static GameObject QuestData() =>
        new GameObject("QuestDataController").With(new KeepAcrossScenes(), new QuestDataController());

    [Template("Data/ProductData")]
    public static GameObject ProductData() =>
        new GameObject("ProductDataController").With(new ProductDataController());
}
