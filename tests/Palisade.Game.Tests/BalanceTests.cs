/*
 * Tests the balance estimate in two ways: on the shipped tables, where the results must meet the
 * game's difficulty rules, and on small hand-made units and levels, where the expected numbers can
 * be worked out. ShippedTables loads the tables through a World on first use and runs
 * LevelBalance.Evaluate over them once. The tests share those objects, so a test that changed one
 * would affect the others.
 */
using Palisade.Engine;
using Palisade.Game.Data;
using Xunit.Abstractions;

namespace Palisade.Game.Tests;

/// <summary>The shipped tables, read once for the content and balance checks.</summary>
internal static class ShippedTables
{
    /// <summary>
    /// Lazy runs the load once and keeps an exception it throws, so a load that throws fails every
    /// test that needs the tables with the same error.
    /// </summary>
    private static readonly Lazy<(UnitDataCollection Units, EnemyDataCollection Enemies, SkillDataCollection Skills, LevelDataCollection Levels)> Tables = new(() =>
    {
        var world = new World(new WorldOptions { AssetsRoot = GameTestWorld.ShippedAssets, LogSinks = [new MemoryLogSink()] });
        return (
            GameTables.Read<UnitDataCollection>(world.Assets, GameTables.UnitTable).Table!,
            GameTables.Read<EnemyDataCollection>(world.Assets, GameTables.EnemyTable).Table!,
            GameTables.Read<SkillDataCollection>(world.Assets, GameTables.SkillTable).Table!,
            GameTables.Read<LevelDataCollection>(world.Assets, GameTables.LevelTable).Table!);
    });

    /// <summary>
    /// Reads the tables through the properties below, so asking for the curve loads them first.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<LevelBalanceRow>> Curve = new(() => LevelBalance.Evaluate(Units, Enemies, Levels));

    public static UnitDataCollection Units => Tables.Value.Units;

    public static EnemyDataCollection Enemies => Tables.Value.Enemies;

    public static SkillDataCollection Skills => Tables.Value.Skills;

    public static LevelDataCollection Levels => Tables.Value.Levels;

    public static IReadOnlyList<LevelBalanceRow> Balance => Curve.Value;
}

public class BalanceTests(ITestOutputHelper output)
{
    private static IReadOnlyList<LevelBalanceRow> Rows => ShippedTables.Balance;

    /// <summary>
    /// Single also checks the rows: a missing or doubled pair of level and mode throws.
    /// </summary>
    private static LevelBalanceRow Row(int level, bool hard) => Rows.Single(r => r.Level == level && r.Hard == hard);

    [Fact]
    public void Every_level_of_both_modes_is_estimated_and_printed()
    {
        // Printed before the checks, so the table is there to read when one of them fails.
        output.WriteLine(LevelBalance.Format(Rows));

        Assert.Equal(40, Rows.Count(r => !r.Hard));
        Assert.Equal(40, Rows.Count(r => r.Hard));
        Assert.All(Rows, r => Assert.NotEmpty(r.Waves));
    }

    [Fact]
    public void Every_level_is_winnable_in_principle()
    {
        // Both margins must reach 1, and the failing levels are gathered first so that one run
        // names them all.
        var tight = Rows.Where(r => r.MinRatio < 1f || r.MinLaneRatio < 1f)
            .Select(r => $"{(r.Hard ? "hard" : "normal")} {r.Level}: ratio {r.MinRatio:0.00}, lane {r.MinLaneRatio:0.00}").ToList();

        Assert.True(tight.Count == 0, string.Join("\n", tight));
    }

    [Fact]
    public void The_first_normal_levels_are_winnable_without_any_permanent_upgrade()
    {
        // MinBaseRatio is checked here in place of MinRatio, and for normal levels 1 to 10 only.
        Assert.All(Enumerable.Range(1, 10), level => Assert.True(Row(level, false).MinBaseRatio >= 1f, $"level {level}"));
    }

    [Fact]
    public void Every_hard_level_is_harder_than_its_normal_twin()
    {
        Assert.All(Enumerable.Range(1, 40), level =>
        {
            var normal = Row(level, false);
            var hard = Row(level, true);
            Assert.True(hard.MinRatio < normal.MinRatio, $"level {level}: hard margin {hard.MinRatio:0.00} vs normal {normal.MinRatio:0.00}");
            Assert.True(hard.TotalHealth > normal.TotalHealth, $"level {level}: hard brings less health");
            Assert.True(hard.Waves.Count > normal.Waves.Count, $"level {level}: hard has no more waves");
            Assert.True(hard.Allowance < normal.Allowance, $"level {level}: hard allows as many losses");
            // Equal gold is allowed, while the comparisons above are strict.
            Assert.True(hard.InitialGold <= normal.InitialGold, $"level {level}: hard starts richer");
        });
    }

    [Fact]
    public void Close_combat_units_outreach_the_enemies_that_stop_to_hit_them()
    {
        // Enemies with a short reach walk up to a unit and strike it; a close-combat unit must reach them there.
        var melee = ShippedTables.Enemies.ListEnemiesData.Where(e => e.Range is > 0 and < 100).Max(e => e.Range);
        foreach (var id in UnitDataController.unitsWithoutRangeUpgrade)
        {
            // The reach must be strictly greater, and an id missing from the unit table throws in
            // Single.
            Assert.True(ShippedTables.Units.ListUnitsData.Single(u => u.UnitID == id).Range > melee, $"unit {id}");
        }
    }

    // ------------------------------------------------------------------ the estimate itself

    [Theory]
    [InlineData(0f, 5.6f)]
    [InlineData(30f, 3.2f)]
    [InlineData(45f, 2.0f)]
    [InlineData(60f, 0.8f)]
    [InlineData(70f, 0.2f)]
    [InlineData(90f, 0.2f)]
    public void Shots_follow_the_repeating_check(float attackSpeed, float seconds)
    {
        // The rows fit 5.6 - 0.08 × speed with a floor of 0.2: speed 30 gives 5.6 - 2.4 = 3.2,
        // while 70 would give 0 and is held at 0.2.
        Assert.Equal(seconds, LevelBalance.ShotInterval(attackSpeed), 4);
    }

    [Theory]
    [InlineData("2,3", 2.5f)]
    [InlineData("0", 0f)]
    [InlineData("1,1,4", 2f)]
    [InlineData("x", 0f)]
    public void Expected_coins_are_the_mean_of_the_choices(string coinDrop, float coins)
    {
        // Repeated choices weigh in the mean, so "1,1,4" gives 6 / 3 = 2, and text that is no
        // number counts as 0 without an error.
        Assert.Equal(coins, LevelBalance.ExpectedCoins(coinDrop), 4);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 72)]
    [InlineData(3, 151)]
    public void The_star_income_is_two_stars_a_level(int level, int stars)
    {
        // Counts what is earned before the level, so level 1 starts at 0. The steps, 72 and then
        // 79, differ from level to level.
        Assert.Equal(stars, LevelBalance.StarsEarnedBefore(level));
    }

    [Fact]
    public void Stars_go_to_the_cheaper_of_damage_and_attack_speed()
    {
        // Damage and speed start at the same price, so this case also fixes the tie: damage is
        // bought first, at 150 and again at 300.
        var unit = new UnitData { UnitID = "x", UnitName = "x", Health = 100, Damage = 10, AttackSpeed = 30, Range = 100 };

        var spent = LevelBalance.WithStarsSpent(unit, 150 + 150 + 300 + 299);

        // 150 damage, 150 speed, 300 damage; 299 left cannot buy the 300 speed level.
        Assert.Equal(14.4f, spent.Damage);
        // One speed level takes 30 to 34, while the two damage levels above make 10 × 1.2 × 1.2 =
        // 14.4.
        Assert.Equal(34f, spent.AttackSpeed);
    }

    [Fact]
    public void Damage_per_second_counts_criticals_and_reloads()
    {
        var endless = new UnitData { Damage = 10, AttackSpeed = 30, Critical = 0, NumberOfAmmoToReload = -1 };
        var magazine = new UnitData { Damage = 10, AttackSpeed = 30, Critical = 100, NumberOfAmmoToReload = 2 };

        // Critical 0 still adds 1/101 to the mean damage, and critical 100 doubles it. At speed 30
        // a shot takes 3.2 s, so the endless unit deals about 3.156 a second; -1 ammo means no
        // reload.
        Assert.Equal(10f * (1f + 1f / 101f) / 3.2f, LevelBalance.Dps(endless), 4);
        // One full magazine: two doubled shots of 10 make 40 damage, spread over two shot
        // intervals and one reload.
        Assert.Equal(10f * 2f * 2f / (2f * 3.2f + LevelBalance.ReloadSeconds), LevelBalance.Dps(magazine), 4);
    }

    [Fact]
    public void The_estimate_flags_a_level_nobody_can_win()
    {
        // Thirty enemies arrive at once, ten in each of lanes 1 to 3, against 100 starting gold.
        var crowd = Enumerable.Range(0, 30).Select(i => new EnemyAtSequence { EnemyID = "04", Lane = 1 + i % 3 }).ToList();
        var level = new LevelData
        {
            NumberOfLanes = 3,
            NumberOfPositionsCanBuildUnitInLane = 5,
            NumberOfUnitsAllowedDead = 3,
            InitialGold = 100,
            ListWaves = [new Waves { ListSequences = [new Sequences { Time = 0, ListEnemyAtSequence = crowd }] }],
        };

        var row = LevelBalance.EvaluateLevel(level, 1, false, ShippedTables.Units, ShippedTables.Enemies);

        Assert.True(row.MinRatio < 1f, $"ratio {row.MinRatio}");
        Assert.Equal(30, row.Enemies);
        // The only wave lasts no time and follows no other, so neither trickle nor coins add to
        // the starting gold.
        Assert.Equal(100, row.Waves[0].Gold);
    }

    [Fact]
    public void Gold_of_a_wave_adds_the_trickle_of_its_duration_and_the_coins_of_the_waves_before()
    {
        // Builds a wave of one sequence with the given time, its walkers all in lane 1.
        static Waves Wave(float time, int walkers) => new()
        {
            ListSequences = [new Sequences { Time = time, ListEnemyAtSequence = Enumerable.Range(0, walkers).Select(_ => new EnemyAtSequence { EnemyID = "01", Lane = 1 }).ToList() }],
        };
        var level = new LevelData { NumberOfLanes = 1, NumberOfPositionsCanBuildUnitInLane = 5, NumberOfUnitsAllowedDead = 3, InitialGold = 100, ListWaves = [Wave(12, 4), Wave(6, 1)] };
        var walkerCoins = LevelBalance.ExpectedCoins(ShippedTables.Enemies.ListEnemiesData.Single(e => e.EnemyID == "01").CoinDrop);

        var row = LevelBalance.EvaluateLevel(level, 1, false, ShippedTables.Units, ShippedTables.Enemies);

        // The 12 of the first wave bring 10 gold; its own four walkers add nothing yet.
        Assert.Equal(100 + 10, row.Waves[0].Gold);
        // The trickle runs on over both waves, 12 + 6 = 18, and brings 15. The first wave's four
        // walkers add their mean coins at 15 gold a coin, cut to a whole number, and the second
        // wave's walker is left out.
        Assert.Equal(100 + 15 + (int)(15 * 4 * walkerCoins), row.Waves[1].Gold);
    }
}
