using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

/// <summary>
/// What a won level pays: stars and gems grow with the level number and with the stars earned in it; a level
/// won before pays less than a third of the gems and the full stars. Both are credited to the player at once.
/// </summary>
public static class RewardController
{
    private const int starFirst = 50;
    private const float increaseStarPercentPerLevel = 10f;
    private const float increaseStarPercentPerStarGot = 15f;
    private const int gemFirst = 3;
    private const int increaseGemPercenetPerLevel = 5;
    private const float increaseGemPercentPerStarGot = 10f;

    /// <summary>Share of the gems a replayed level still pays.</summary>
    private const float replayGemShare = 0.3f;

    /// <summary>The stars for winning <paramref name="level"/> with <paramref name="starGotAtLevel"/> stars; added to the player's stars.</summary>
    public static int GetStarReward(int level, int starGotAtLevel)
    {
        var reward = StarReward(level, starGotAtLevel);
        if (Master.Stats is not { } stats)
        {
            DebugLog.LogError($"Star reward of {reward} for level {level}: no player stats to add it to; nothing credited");
            return 0;
        }
        stats.AddStar(reward);
        return reward;
    }

    /// <summary>The gems for winning <paramref name="level"/> with <paramref name="starGotAtLevel"/> stars; added to the player's gems.</summary>
    public static int GetGemReward(int level, int starGotAtLevel)
    {
        var reward = GemReward(level, starGotAtLevel, LevelDataController.LastLevelNow() >= level);
        if (Master.Stats is not { } stats)
        {
            DebugLog.LogError($"Gem reward of {reward} for level {level}: no player stats to add it to; nothing credited");
            return 0;
        }
        stats.AddGem(reward);
        return reward;
    }

    /// <summary>The star formula alone, in 32-bit floats like every growth curve of the game.</summary>
    public static int StarReward(int level, int starGotAtLevel)
    {
        var a = Master.IncreaseValues(starFirst, level, increaseStarPercentPerLevel);
        var b = Master.IncreaseValues((int)a, starGotAtLevel, increaseStarPercentPerStarGot);
        return (int)b;
    }

    /// <summary>The gem formula alone; <paramref name="isReplay"/> when the level had been reached before.</summary>
    public static int GemReward(int level, int starGotAtLevel, bool isReplay)
    {
        var a = Master.IncreaseValues(gemFirst, level, increaseGemPercenetPerLevel);
        var b = Master.IncreaseValues(a, starGotAtLevel, increaseGemPercentPerStarGot);
        if (isReplay)
        {
            b *= replayGemShare;
        }
        return (int)b;
    }
}
