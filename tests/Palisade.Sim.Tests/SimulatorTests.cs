using Palisade.Balance;
using Xunit.Abstractions;

namespace Palisade.Sim.Tests;

/// <summary>
/// The bot plays shipped levels through the real battle, headless and seeded, and the outcomes hold: a player with
/// the typical progress of a level wins it, and a hard level with the progress at the end of the normal ones; a
/// player who never upgrades loses from the middle of the table on; the same seed plays the same battle.
/// </summary>
public class SimulatorTests(ITestOutputHelper output)
{
    private static readonly string Assets = SimOptions.FindShippedAssets();

    private static readonly Lazy<Tables> Shipped = new(() => Tables.Read(Assets));

    private IReadOnlyList<RunResult> Play(int level, bool hard, ProgressKind progress, int runs)
    {
        var results = new RunResult[runs];
        Parallel.For(0, runs, i => results[i] = BattleRun.Play(new RunSetup(level, hard, progress, 1 + i), Assets, Shipped.Value));
        output.WriteLine(Report.Table(Report.Group(results)));
        Assert.All(results, r => Assert.Null(r.Failure));
        return results;
    }

    [Theory]
    [InlineData(1, false, ProgressKind.Typical, 10, 0.9, 1.0)]
    [InlineData(13, false, ProgressKind.Typical, 10, 0.9, 1.0)]
    [InlineData(26, false, ProgressKind.Typical, 10, 0.9, 1.0)]
    [InlineData(40, false, ProgressKind.Typical, 10, 0.9, 1.0)]
    [InlineData(40, true, ProgressKind.Typical, 10, 0.9, 1.0)]
    [InlineData(40, false, ProgressKind.Max, 5, 0.8, 1.0)]
    [InlineData(20, false, ProgressKind.None, 5, 0.0, 0.6)]
    [InlineData(40, false, ProgressKind.None, 5, 0.0, 0.2)]
    public void The_bot_wins_and_loses_where_the_progress_says(int level, bool hard, ProgressKind progress, int runs, double minWins, double maxWins)
    {
        var results = Play(level, hard, progress, runs);

        var rate = results.Count(r => r.Won) / (double)runs;
        Assert.InRange(rate, minWins, maxWins);
        // A won battle lets no enemy through and keeps within its allowance; a lost one was really lost.
        Assert.All(results.Where(r => r.Won), r => Assert.True(r.LowestMargin > 0 && r.UnitsLost < r.Allowance && r.Stars is >= 1 and <= 3));
        Assert.All(results.Where(r => !r.Won), r => Assert.True(r.TimedOut || r.LowestMargin <= 0 || r.UnitsLost >= r.Allowance, $"seed {r.Setup.Seed}: lost without a cause"));
    }

    [Fact]
    public void Without_upgrades_the_campaign_gets_harder_from_one_stretch_of_ten_levels_to_the_next()
    {
        // One level from each stretch of ten, a few seeds each: the bot without upgrades wins less as it goes.
        var wins = new[] { 5, 15, 25, 35 }.Select(level => Play(level, false, ProgressKind.None, 3).Count(r => r.Won)).ToList();
        output.WriteLine("wins without upgrades at levels 5, 15, 25, 35: " + string.Join(", ", wins));

        for (var i = 1; i < wins.Count; i++)
        {
            Assert.True(wins[i] <= wins[i - 1], $"level {5 + 10 * i} is won more often than level {5 + 10 * (i - 1)} without upgrades");
        }
        Assert.True(wins[^1] < wins[0], "the last stretch is no harder than the first");
    }

    [Theory]
    [InlineData(9)]
    [InlineData(18)]
    public void A_hard_level_is_lost_more_often_than_its_normal_twin_by_the_same_player(int level)
    {
        // No upgrades on either side; the hard player even has every unit on offer.
        var normal = Play(level, false, ProgressKind.None, 5).Count(r => r.Won);
        var hard = Play(level, true, ProgressKind.None, 5).Count(r => r.Won);

        Assert.True(hard < normal, $"level {level}: hard won {hard} of 5, normal {normal} of 5");
    }

    [Fact]
    public void The_same_seed_plays_the_same_battle()
    {
        var setup = new RunSetup(8, false, ProgressKind.Typical, 42);

        var a = BattleRun.Play(setup, Assets, Shipped.Value);
        var b = BattleRun.Play(setup, Assets, Shipped.Value);

        Assert.Equal((a.Won, a.Seconds, a.GoldEnd, a.LowestMargin, a.UnitsLost, a.Actions), (b.Won, b.Seconds, b.GoldEnd, b.LowestMargin, b.UnitsLost, b.Actions));
        Assert.True(a.Actions > 0);
    }

    [Fact]
    public void Every_opening_leaves_time_to_buy_a_unit_for_each_lane_it_opens()
    {
        var t = Shipped.Value;
        var price = t.Units.ListUnitsData.Where(u => u.Range >= 150).Min(u => u.Price);
        var unfair = t.Levels.ListLevelData.Select((l, i) => (l, name: $"normal {i + 1}"))
            .Concat(t.Levels.ListLevelDataHard.Select((l, i) => (l, name: $"hard {i + 1}")))
            .Where(x => !LevelGenerator.IsOpeningFair(x.l, t.Enemies, price)).Select(x => x.name).ToList();

        Assert.Empty(unfair);
    }

    [Theory]
    [InlineData(ProgressKind.None, 10, false, 0)]
    [InlineData(ProgressKind.Typical, 1, false, 0)]
    [InlineData(ProgressKind.Max, 1, false, 8 * 5 - 3)]
    public void Progress_holds_the_upgrades_its_policy_buys(ProgressKind kind, int level, bool hard, int unitLevelsAtMax)
    {
        var t = Shipped.Value;
        var p = Progression.For(kind, level, hard, t.Units, t.Skills);

        Assert.Equal(level - 1, p.LastLevel);
        if (kind == ProgressKind.Max)
        {
            Assert.Equal(unitLevelsAtMax, p.UnitLevels.Count);
            Assert.All(p.UnitLevels.Values, v => Assert.Equal(10, v));
        }
        else
        {
            Assert.Empty(p.UnitLevels);
        }
    }

    [Fact]
    public void Typical_progress_spends_what_the_levels_paid_and_no_more()
    {
        var t = Shipped.Value;
        var p = Progression.For(ProgressKind.Typical, 20, false, t.Units, t.Skills);

        var spentStars = p.UnitLevels.Sum(kv => Enumerable.Range(0, kv.Value).Sum(Progression.StarPrice));
        var spentGems = p.SkillLevels.Sum(kv => Enumerable.Range(0, kv.Value).Sum(Progression.GemPrice));
        Assert.Equal(p.StarsEarned - p.StarsLeft, spentStars);
        Assert.Equal(p.GemsEarned - p.GemsLeft, spentGems);
        Assert.InRange(p.StarsLeft, 0, p.UnitLevels.Count == 0 ? p.StarsEarned : Progression.StarPrice(p.UnitLevels.Values.Max()));
        Assert.True(p.UnitLevels.Keys.All(k => t.Units.ListUnitsData.Single(u => u.UnitID == k.Unit).UnlockAtLevel <= 20));
    }
}
