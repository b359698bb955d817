/*
 * Checks how StatsController keeps energy, gems, stars and play counts: the catch-up after time
 * away, the ticking refill, clamping, storage and quest counting. The test class first swaps in a
 * device clock that it moves itself; LeftGame or direct writes then prepare the settings, and
 * PlayerFixture.SpawnStats creates the controller and steps once so that its start reads them.
 * Settings therefore have to be written before the spawn. The device clock measures the time away,
 * while the running countdown follows the world's steps, so a test moves the two separately.
 */
using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Tests;

/// <summary>A game test world with a device clock the test sets, and the stats and quest objects on demand.</summary>
internal static class PlayerFixture
{
    /// <summary>
    /// A fixed moment, so the results do not depend on the machine's clock. The tests state other
    /// times as distances from it.
    /// </summary>
    public static readonly DateTime Noon = new(2024, 5, 10, 12, 0, 0, DateTimeKind.Local);

    /// <summary>Replaces the world's device with one whose local clock the test moves.</summary>
    public static FixedDeviceInfo UseDeviceClock(World world, DateTime now)
    {
        // The caller keeps the returned object and moves its LocalNow later, which the world sees
        // at once because it holds the same instance.
        var device = new FixedDeviceInfo { LocalNow = now };
        world.Platform.Device = device;
        return device;
    }

    /// <summary>
    /// Spells the pattern out instead of taking it from StatsController, so a change of the stored
    /// format makes tests fail. Fractions of a second are dropped.
    /// </summary>
    public static string Stamp(DateTime time) => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>Spawns the persistent stats object and runs one step, so its start (the catch-up) has run.</summary>
    public static StatsController SpawnStats(World world)
    {
        var go = world.Spawn(ShopDataTemplates.Stats());
        world.Step();
        return go.GetComponent<StatsController>()!;
    }
}

/// <summary>
/// xUnit creates a new instance for each test case, so every case gets its own world, settings and
/// clock, and Dispose ends them.
/// </summary>
public sealed class StatsControllerTests : IDisposable
{
    private readonly GameTestWorld game = new();
    private readonly FixedDeviceInfo device;

    /// <summary>
    /// The field initializer has already built the game at this point, so the clock is in place
    /// before a test can spawn the stats.
    /// </summary>
    public StatsControllerTests() => device = PlayerFixture.UseDeviceClock(game.World, PlayerFixture.Noon);

    public void Dispose() => game.Dispose();

    private SettingsStore Settings => game.World.Settings;

    /// <summary>The state a pause would have left: energy, countdown and the moment the game was left.</summary>
    private void LeftGame(int energy, int remaining, TimeSpan ago)
    {
        Settings.SetInt("Energy", energy);
        Settings.SetInt("lastTimeRemainingEnergy", remaining);
        // A negative span puts the stored moment after noon, which is how a clock that was set
        // back is played.
        Settings.SetString("lastTimeInGame", PlayerFixture.Stamp(PlayerFixture.Noon - ago));
        Settings.Save();
    }

    public static TheoryData<int, int, int> DerivedByLastLevel => new()
    {
        { 0, 10, 5 }, { 1, 10, 5 }, { 3, 11, 5 }, { 6, 12, 6 }, { 8, 13, 6 }, { 10, 14, 7 },
        { 12, 15, 7 }, { 14, 16, 8 }, { 17, 17, 9 }, { 20, 19, 9 }, { 30, 28, 14 }, { 50, 55, 27 },
    };

    [Theory]
    [MemberData(nameof(DerivedByLastLevel))]
    public void Energy_price_and_refill_period_grow_with_the_stored_last_level(int lastLevel, int gemPerEnergy, int minutes)
    {
        Settings.SetInt("LastLevel", lastLevel);
        var stats = PlayerFixture.SpawnStats(game.World);

        // A stored level past the map's last is read as the last one.
        var reached = Math.Min(lastLevel, LevelDataController.defaultTotalLevel);
        Assert.Equal(StatsController.GemPerEnergyAt(reached), stats.GemPerEnergy);
        Assert.Equal(StatsController.MinuteFillPerEnergyAt(reached), stats.minuteFillPerEnergy);
        // The two functions take the level as it is given, while the controller's own values above
        // use the capped one. The table's figures are therefore compared at the raw level.
        Assert.Equal(gemPerEnergy, StatsController.GemPerEnergyAt(lastLevel));
        Assert.Equal(minutes, StatsController.MinuteFillPerEnergyAt(lastLevel));
    }

    [Fact]
    public void The_loaded_level_data_decides_the_last_level_over_the_stored_key()
    {
        Settings.SetInt("LastLevel", 0);
        var levels = game.World.Spawn(new GameObject("LevelData").With(new LevelDataController())).GetComponent<LevelDataController>()!;
        var stats = PlayerFixture.SpawnStats(game.World);

        // Set after the stats have started, so the values below must be worked out when they are
        // read. They match the table row for level 10 and not the one for the stored 0.
        levels.lastLevel = 10;

        Assert.Equal(14, stats.GemPerEnergy);
        Assert.Equal(7, stats.minuteFillPerEnergy);
        Assert.Equal([3, 118], FreeRewardController.ScaleReward(2, 60, StatsController.ReadLastLevel()));
    }

    [Fact]
    public void First_start_ever_fills_the_energy_bar()
    {
        // The settings hold no energy yet, which is what marks a first start; a stored 0 stays 0,
        // as the energy write cases show.
        var stats = PlayerFixture.SpawnStats(game.World);

        Assert.Equal(5, stats.Energy);
        Assert.Equal(5, stats.MaxEnergy);
        Assert.Equal(5, Settings.GetInt("Energy"));
    }

    public static TheoryData<int, int, int, int, int, int> CatchUps => new()
    {
        // lastLevel, energy, remaining, seconds away, energy after, remaining after
        // 11 min 30 s at 5 min per point: 2 points (capped at 5), 60 s carried, 30 s of the countdown used.
        { 0, 3, 120, 11 * 60 + 30, 5, 30 },
        // Under a minute away: no points; the countdown may drop below zero.
        { 0, 2, 25, 40, 2, -15 },
        // 12 min: 2 points and 2 minutes carried.
        { 0, 0, 100, 12 * 60, 2, -20 },
        // At 7 min per point, 20 min 10 s away: 2 points, 6 minutes carried, 10 s used.
        { 10, 1, 200, 20 * 60 + 10, 3, -170 },
        // Ten years away: a full bar and no overflow; whole periods leave the countdown as it was.
        { 0, 1, 200, 315_360_000, 5, 200 },
    };

    /// <summary>
    /// In these rows energy grows by the whole periods away, up to 5, and the countdown loses the
    /// rest. For the first row, 690 seconds at 300 per point give 2 points and a rest of 90, so 120
    /// becomes 30.
    /// </summary>
    [Theory]
    [MemberData(nameof(CatchUps))]
    public void Time_away_grants_energy_and_carries_the_rest_of_the_countdown(
        int lastLevel, int energy, int remaining, int secondsAway, int energyAfter, int remainingAfter)
    {
        Settings.SetInt("LastLevel", lastLevel);
        LeftGame(energy, remaining, TimeSpan.FromSeconds(secondsAway));

        var stats = PlayerFixture.SpawnStats(game.World);

        Assert.Equal(energyAfter, stats.Energy);
        Assert.Equal(energyAfter, Settings.GetInt("Energy"));
        Assert.Equal(remainingAfter, stats.timeRemainingCountdownEnergy);
    }

    [Fact]
    public void A_countdown_below_one_grants_a_point_at_the_next_tick_and_restarts_a_full_period()
    {
        LeftGame(2, 25, TimeSpan.FromSeconds(40));
        var stats = PlayerFixture.SpawnStats(game.World);
        Assert.Equal(-15, stats.timeRemainingCountdownEnergy);

        // Long enough for one tick of a second. The new countdown is a full 300, so the 15 seconds
        // it had fallen below zero are not taken off it.
        game.World.RunFor(1.1);

        Assert.Equal(3, stats.Energy);
        Assert.Equal(5 * 60, stats.timeRemainingCountdownEnergy);
    }

    [Fact]
    public void A_device_clock_set_back_grants_nothing_and_loses_nothing()
    {
        // The game seems to have been left two hours and 30 seconds in the future. The negative
        // time away must change neither the energy nor the countdown.
        LeftGame(2, 95, TimeSpan.FromSeconds(-(2 * 3600 + 30)));

        var stats = PlayerFixture.SpawnStats(game.World);

        Assert.Equal(2, stats.Energy);
        Assert.Equal(95, stats.timeRemainingCountdownEnergy);
    }

    /// <summary>
    /// Three texts that do not follow the stored pattern, and a number where a text belongs; the
    /// mix is why the data is typed as object.
    /// </summary>
    public static TheoryData<object> UnreadableTimes => new() { "yesterday", "2024-05-10T11:00:00", "10/05/2024 11:00:00", 20240510 };

    [Theory]
    [MemberData(nameof(UnreadableTimes))]
    public void An_unreadable_stored_time_grants_nothing_keeps_the_energy_and_is_rewritten_at_the_next_pause(object stored)
    {
        Settings.SetInt("Energy", 2);
        Settings.SetInt("lastTimeRemainingEnergy", 80);
        // The number has to be stored as a number, so that reading the key meets a value of the
        // wrong type and not just odd text.
        if (stored is string text)
        {
            Settings.SetString("lastTimeInGame", text);
        }
        else
        {
            Settings.SetInt("lastTimeInGame", (int)stored);
        }

        var stats = PlayerFixture.SpawnStats(game.World);

        Assert.Equal(2, stats.Energy);
        Assert.Equal(80, stats.timeRemainingCountdownEnergy);
        Assert.True(game.Log.Contains(LogLevel.Warning, "lastTimeInGame"));

        // The pause replaces the bad value with a readable one, so the trouble does not repeat at
        // the next start.
        game.World.NotifyApplicationPause(true);

        Assert.Equal(PlayerFixture.Stamp(PlayerFixture.Noon), Settings.GetString("lastTimeInGame"));
    }

    [Fact]
    public void Pause_and_resume_catch_up_on_the_time_spent_in_the_background()
    {
        // Zero time away keeps the start from granting anything, so what follows comes from the
        // pause and resume alone.
        LeftGame(3, 120, TimeSpan.Zero);
        var stats = PlayerFixture.SpawnStats(game.World);
        Assert.Equal(120, stats.timeRemainingCountdownEnergy);

        game.World.NotifyApplicationPause(true);
        Assert.Equal(PlayerFixture.Stamp(PlayerFixture.Noon), Settings.GetString("lastTimeInGame"));
        Assert.Equal(120, Settings.GetInt("lastTimeRemainingEnergy"));

        // The clock moves while no step runs, as in the background. The 690 seconds give the same
        // result as the first catch-up row: 2 points, and 120 down to 30.
        device.LocalNow = PlayerFixture.Noon.AddSeconds(11 * 60 + 30);
        game.World.NotifyApplicationPause(false);

        Assert.Equal(5, stats.Energy);
        Assert.Equal(30, stats.timeRemainingCountdownEnergy);
    }

    [Fact]
    public void Quitting_stores_the_time_and_the_countdown()
    {
        LeftGame(1, 200, TimeSpan.Zero);
        var stats = PlayerFixture.SpawnStats(game.World);
        // Three ticks bring 200 down to 197. The device clock does not move with them, which is
        // why the stored time is exactly the two minutes set below.
        game.World.RunFor(3.05);
        device.LocalNow = PlayerFixture.Noon.AddMinutes(2);

        game.World.NotifyApplicationQuit();

        Assert.Equal(PlayerFixture.Stamp(PlayerFixture.Noon.AddMinutes(2)), Settings.GetString("lastTimeInGame"));
        Assert.Equal(stats.timeRemainingCountdownEnergy, Settings.GetInt("lastTimeRemainingEnergy"));
        Assert.Equal(197, Settings.GetInt("lastTimeRemainingEnergy"));
    }

    [Fact]
    public void The_refill_runs_on_real_time_even_while_the_game_is_paused_and_stops_at_the_cap()
    {
        LeftGame(3, 2, TimeSpan.Zero);
        var stats = PlayerFixture.SpawnStats(game.World);
        // Stops scaled game time only. The refill must go on regardless: two ticks use up the
        // countdown of 2 and grant a point.
        game.World.Time.TimeScale = 0;

        game.World.RunFor(2.1);
        Assert.Equal(4, stats.Energy);
        Assert.Equal(300, stats.timeRemainingCountdownEnergy);

        game.World.RunFor(300.1);
        Assert.Equal(5, stats.Energy);

        // With a full bar the countdown rests at 300, so the next energy spent starts a whole
        // period and not a partly used one.
        game.World.RunFor(400);
        Assert.Equal(5, stats.Energy);
        Assert.Equal(300, stats.timeRemainingCountdownEnergy);
    }

    [Fact]
    public void A_destroyed_stats_object_stops_refilling()
    {
        LeftGame(1, 2, TimeSpan.Zero);
        var stats = PlayerFixture.SpawnStats(game.World);

        GameObject.Destroy(stats.GameObject);
        // The countdown of 2 would have run out within these five seconds, so an unchanged stored
        // energy shows that the ticking ended with the object.
        game.World.RunFor(5);

        Assert.Equal(1, Settings.GetInt("Energy"));
        Assert.Null(Master.Stats);
    }

    /// <summary>
    /// The write is clamped to 0 to 5 first, and the fall from the old to the stored value counts
    /// as spent. Writing -1 over 5 stores 0 and counts 5, not 6; a rise counts nothing.
    /// </summary>
    public static TheoryData<int, int, int, int> EnergyWrites => new()
    {
        // from, written, stored, counted as spent
        { 5, 7, 5, 0 },
        { 5, -1, 0, 5 },
        { 5, 4, 4, 1 },
        { 3, 0, 0, 3 },
        { 0, -1, 0, 0 },
        { 2, 4, 4, 0 },
    };

    [Theory]
    [MemberData(nameof(EnergyWrites))]
    public void Energy_is_clamped_to_the_bar_and_what_was_spent_counts_for_the_energy_quest(int from, int written, int stored, int spent)
    {
        LeftGame(from, 100, TimeSpan.Zero);
        var stats = PlayerFixture.SpawnStats(game.World);
        // Makes sure that the start itself left the energy alone, so the quest count below comes
        // from the one write.
        Assert.Equal(from, stats.Energy);

        stats.Energy = written;

        Assert.Equal(stored, stats.Energy);
        Assert.Equal(stored, Settings.GetInt("Energy"));
        Assert.Equal(spent, QuestDataController.GetCurrentProgressValue("10"));
    }

    [Theory]
    [InlineData("Gem", 100, 40, 0)]
    [InlineData("Gem", 100, 100, 0)]
    [InlineData("Gem", 100, 175, 75)]
    [InlineData("Star", 300, 10, 0)]
    [InlineData("Star", 300, 1300, 1000)]
    public void Gains_of_gems_and_stars_count_exactly_for_their_quests_and_losses_do_not(string currency, int from, int to, int counted)
    {
        // Stored before the spawn, so the starting amount is not a gain. From 100 to 175 counts
        // 75; an equal or lower amount counts 0.
        Settings.SetInt(currency, from);
        var stats = PlayerFixture.SpawnStats(game.World);
        var (quest, other) = currency == "Gem" ? ("08", "09") : ("09", "08");

        if (currency == "Gem")
        {
            stats.Gem = to;
        }
        else
        {
            stats.Star = to;
        }

        Assert.Equal(to, currency == "Gem" ? stats.Gem : stats.Star);
        Assert.Equal(to, Settings.GetInt(currency));
        Assert.Equal(counted, QuestDataController.GetCurrentProgressValue(quest));
        // The other currency's quest must stay at zero, which would expose swapped quest ids.
        Assert.Equal(0, QuestDataController.GetCurrentProgressValue(other));
    }

    [Fact]
    public void Every_value_written_survives_a_restart_and_the_stored_cap_is_not_read_back()
    {
        var stats = PlayerFixture.SpawnStats(game.World);
        stats.Gem = 321;
        stats.Star = 4567;
        stats.Energy = 2;
        stats.TimesPlay = 9;
        stats.TimesLevelComplete = 6;
        Settings.SetInt("isClickedRating", 1);
        Settings.SetInt("MaxEnergy", 8);
        Settings.Save();
        // Stores noon as the moment of leaving. The new world is set to noon as well, so no time
        // has passed and the energy of 2 comes back unchanged.
        game.World.NotifyApplicationPause(true);

        var world = game.Restart();
        // The restarted world has a device of its own, so the test clock must be put in again
        // before the stats start and measure the time away.
        PlayerFixture.UseDeviceClock(world, PlayerFixture.Noon);
        var again = PlayerFixture.SpawnStats(world);

        Assert.Equal(321, again.Gem);
        Assert.Equal(4567, again.Star);
        Assert.Equal(2, again.Energy);
        Assert.Equal(9, again.TimesPlay);
        Assert.Equal(6, again.TimesLevelComplete);
        // The cap comes up as 5 whatever was written to its key, unlike the other values here,
        // which are read back.
        Assert.Equal(5, again.MaxEnergy);
        Assert.True(again.isClickedRating);
        Assert.Same(again, Master.Stats);
    }

    [Fact]
    public void A_save_writes_all_six_values_to_disk()
    {
        var stats = PlayerFixture.SpawnStats(game.World);

        // One changed value is enough to write the whole set, and the test makes no Save call of
        // its own before it reads the file.
        stats.TimesPlay = 4;

        var text = File.ReadAllText(Settings.FilePath!);
        // The quotes are part of the search text, so "Energy" is not found by accident inside
        // "MaxEnergy".
        foreach (var key in new[] { "\"Gem\"", "\"Star\"", "\"Energy\"", "\"MaxEnergy\"", "\"TimesPlay\"", "\"TimesLevelComplete\"" })
        {
            Assert.Contains(key, text);
        }
    }

    [Fact]
    public void The_game_start_brings_stats_quests_and_products_that_outlive_every_scene()
    {
        Assert.True(GameBootstrap.Start(game.World, new LaunchOptions()));
        game.World.Step();
        // These references are kept to compare identity: after each scene change Master must still
        // hold the very same objects, not equal new ones.
        var (stats, quests, products) = (Master.Stats, Master.QuestData, Master.ProductData);
        Assert.NotNull(stats);
        Assert.NotNull(quests);
        Assert.NotNull(products);
        Assert.Equal(5, stats.Energy);

        foreach (var scene in new[] { SceneFlow.Menu, SceneFlow.Play, SceneFlow.FirstMenu })
        {
            game.World.LoadSceneNow(scene);
            game.World.Step();
            Assert.Same(stats, Master.Stats);
            Assert.Same(quests, Master.QuestData);
            Assert.Same(products, Master.ProductData);
        }
        // Loading three more scenes must not have added another controller next to the lasting
        // one.
        Assert.Single(game.World.FindComponents<StatsController>());
        Assert.Equal(10, quests.ListQuestData.Count);
        Assert.Equal(8, products.listProductData.Count);
    }

    [Fact]
    public void A_second_stats_controller_leaves_the_first_in_charge()
    {
        var first = PlayerFixture.SpawnStats(game.World);
        first.Gem = 50;

        var secondObject = game.World.Spawn(ShopDataTemplates.Stats());
        // The step lets the second controller's start run, in which it gives way: its component is
        // gone from the object, and Master and the stored gems stay with the first.
        game.World.Step();

        Assert.Same(first, Master.Stats);
        Assert.Null(secondObject.GetComponent<StatsController>());
        Assert.Equal(50, Settings.GetInt("Gem"));
    }
}
