/*
 * Checks how the game copes with out-of-range numbers, totals about to overflow and oversized
 * texts in its settings. One theory writes raw JSON into the data folder, restarts the world so
 * that loading meets the bad entries, then probes the results through Master and
 * QuestDataController. Another sets the live stats close to int.MaxValue and opens a winning
 * result through ResultWorld. The last puts million-character texts straight into the settings and
 * measures the warning they cause. In all three the bad value must be in place before the start,
 * win or read that meets it.
 */
using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Tests;

/// <summary>
/// Settings files edited by hand: the game starts on them through its real start-up and reads every value
/// inside what a player can have, saying so in the log.
/// </summary>
public class HandEditedSettingsTests
{
    /// <summary>The entries of the file beside a plain progress, the value read back and the key the log must name.</summary>
    public static TheoryData<string, string, string, int, string> Files => new()
    {
        // A last level past the map used to loop over every level up to it at every scene load.
        { "last level huge", """ "LastLevel": 2147483647 """, "lastLevel", 40, "LastLevel" },
        { "last level negative", """ "LastLevel": -5 """, "lastLevel", 0, "LastLevel" },
        { "last level just past the map", """ "LastLevel": 41 """, "lastLevel", 40, "LastLevel" },
        { "upgrade level huge", """ "Unit_01_Upgrade_Damage": 2147483647 """, "unitDamageLevel", UnitDataController.maxUpgradeLevel, "Unit_01_Upgrade_Damage" },
        { "skill level huge", """ "UpgradeSkill_03": 99 """, "skill03Level", SkillDataController.maxUpgradeLevel, "UpgradeSkill_03" },
        { "negative gems", """ "Gem": -40 """, "gem", 0, "Gem" },
        { "negative stars", """ "Star": -2147483648 """, "star", 0, "Star" },
        // Cut to the cap, and the cut is no energy spent.
        { "energy above the cap", """ "Energy": 99 """, "energySpent", 0, "Energy" },
        { "energy above the cap, the bar", """ "Energy": 99 """, "energy", 5, "Energy" },
        { "stars over levels huge", """ "LastLevel": 2, "StarAtLevel_1": 2147483647, "StarAtLevel_2": 3 """, "starQuest", 6, "StarAtLevel_1" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void The_game_starts_on_a_hand_edited_file_with_every_value_in_range(string label, string ints, string probe, int expected, string namedKey)
    {
        // Present in the data only to tell the cases apart in the test results.
        _ = label;
        using var game = new GameTestWorld();
        var file = Path.Combine(game.DataDir, SettingsStore.FileName);
        var stamp = DateTime.Now.ToString(StatsController.TimeFormat, CultureInfo.InvariantCulture);
        // The case's entries are spliced in as raw JSON after a leading entry, so they need commas
        // between them but none at either end. The invariant culture keeps the stamp independent
        // of the machine's locale.
        File.WriteAllText(file, "{\"version\":1,\"ints\":{ \"lastTimeRemainingEnergy\": 100, " + ints + " },\"strings\":{\"lastTimeInGame\":\"" + stamp + "\"}}");
        // The first world was built before the file existed; a new one on the same folder has to
        // read it.
        var world = game.Restart();

        Assert.True(GameBootstrap.Start(world, new LaunchOptions(SceneFlow.Menu)));
        world.Step();
        world.Step();

        // An unknown probe name throws, so a typo in the data cannot pass unnoticed. For
        // "starQuest", a huge StarAtLevel_1 beside a StarAtLevel_2 of 3 must total 6, which means
        // the huge entry counts as 3.
        var actual = probe switch
        {
            "lastLevel" => Master.LevelData!.lastLevel,
            "unitDamageLevel" => Master.UnitData!.GetCurrentUpgradedStats("01", UnitUpgradeType.Damage),
            "skill03Level" => Master.SkillData!.GetUpgradeSkillByID("03"),
            "gem" => Master.Stats!.Gem,
            "star" => Master.Stats!.Star,
            "energy" => Master.Stats!.Energy,
            "energySpent" => QuestDataController.GetCurrentProgressValue("10"),
            "starQuest" => QuestDataController.GetCurrentProgressValue(QuestDataController.StarQuestID),
            _ => throw new ArgumentException(probe),
        };
        Assert.Equal(expected, actual);
        // The key is matched with its quotes, and the correction has to be a warning: an error in
        // the log fails the case.
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"'{namedKey}'", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>Stored before a win: stars, gems, wins so far → what they must be after it.</summary>
    public static TheoryData<int, int, int, int, int, int> NearTheLimit => new()
    {
        { 2147483600, 0, 0, int.MaxValue, -1, 1 },
        { 0, int.MaxValue, 0, -1, int.MaxValue, 1 },
        { 0, 0, int.MaxValue, -1, -1, int.MaxValue },
    };

    /// <summary>
    /// An expected value of -1 means that total is not at its limit and must grow by exactly the
    /// dialog's reward. In the first row the stars start 47 below int.MaxValue, so a reward of 47
    /// or more must end on int.MaxValue.
    /// </summary>
    [Theory]
    [MemberData(nameof(NearTheLimit))]
    public void A_win_near_the_limits_stops_at_them_instead_of_wrapping(int stars, int gems, int wins, int starsAfter, int gemsAfter, int winsAfter)
    {
        using var w = new ResultWorld(allowedDead: 10);
        w.Stats.Star = stars;
        w.Stats.Gem = gems;
        w.Stats.TimesLevelComplete = wins;

        var dialog = w.Open(unitsDead: 0, zombiesEscaped: 0);

        Assert.True(dialog.isVictory);
        Assert.Equal(starsAfter < 0 ? stars + dialog.starRewardValue : starsAfter, w.Stats.Star);
        Assert.Equal(gemsAfter < 0 ? gems + dialog.gemRewardValue : gemsAfter, w.Stats.Gem);
        Assert.Equal(winsAfter, w.Stats.TimesLevelComplete);
        // Wrapping shows up as a negative number: int.MaxValue + 1 becomes -2147483648.
        Assert.True(w.Stats.Star >= 0 && w.Stats.Gem >= 0 && w.Stats.TimesLevelComplete >= 0);
    }

    [Theory]
    [InlineData("lastTimeInGame")]
    [InlineData("DateTimeGetReward")]
    [InlineData("CurrentRandomReward")]
    public void A_huge_stored_text_is_quoted_in_the_log_only_in_part(string key)
    {
        using var game = new GameTestWorld();
        game.World.Settings.SetString(key, new string('9', 1_000_000));
        game.World.Settings.SetInt("LastLevel", 5);

        Assert.True(GameBootstrap.Start(game.World, new LaunchOptions(SceneFlow.Menu)));
        game.World.Step();
        // Called for their reads of DateTimeGetReward and CurrentRandomReward, which provoke the
        // warnings; the results do not matter.
        _ = FreeRewardController.TimeRemainingFreeReward();
        _ = FreeRewardController.GetReward(0);

        // One warning per key is required. The 200 characters on top of MaxQuoted leave room for
        // the wording around the quote, and the stated full length shows that the text was cut.
        var line = Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(key, StringComparison.Ordinal));
        Assert.InRange(line.Message.Length, 1, DebugLog.MaxQuoted + 200);
        Assert.Contains("1000000 characters", line.Message);
    }
}
