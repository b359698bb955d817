/*
 * Pins down the two free rewards of FreeRewardController: type 0, which returns fifteen minutes
 * after collection, and type 1, the share reward, open once per calendar day. GetReward rolls gems
 * and stars and keeps them as "gems-stars" text in the settings until the matching
 * SetDateTimeGetReward or SetDatTimeGetShareFacebookReward clears the text and stamps the time.
 * The tests drive these static methods against the current GameTestWorld, move time by assigning
 * device.LocalNow, and check both return values and stored strings.
 */
using Palisade.Engine;
using Palisade.Game.Data;

namespace Palisade.Game.Tests;

public sealed class FreeRewardTests : IDisposable
{
    private readonly GameTestWorld game = new();
    private readonly FixedDeviceInfo device;

    public FreeRewardTests()
    {
        device = PlayerFixture.UseDeviceClock(game.World, PlayerFixture.Noon);
        // The controller's random source is static, so it is replaced before each test; the fixed
        // seed makes the rolls repeatable.
        FreeRewardController.Random = new Random(1234);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Looked up on each use, because Restart swaps game.World for another instance.
    /// </summary>
    private SettingsStore Settings => game.World.Settings;

    /// <summary>Rolls a reward <paramref name="times"/> times, collecting it in between so each call rolls anew.</summary>
    private List<int[]> Rolls(int type, int times)
    {
        var rolls = new List<int[]>();
        for (var i = 0; i < times; i++)
        {
            rolls.Add(FreeRewardController.GetReward(type));
            // Collecting clears the kept text of that type alone. Without the matching call
            // GetReward would hand back the first roll every time.
            if (type == 0)
            {
                FreeRewardController.SetDateTimeGetReward();
            }
            else
            {
                FreeRewardController.SetDatTimeGetShareFacebookReward();
            }
        }
        return rolls;
    }

    /// <summary>
    /// At last level 0 the timed reward spans 1 to 2 gems and 40 to 60 stars; at level 10 the same
    /// base ranges become 1 to 3 and 78 to 118.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 2, 40, 60)]
    [InlineData(1, 0, 4, 6, 100, 150)]
    [InlineData(0, 10, 1, 3, 78, 118)]
    [InlineData(1, 10, 6, 9, 196, 295)]
    public void Rolls_cover_the_inclusive_ranges_scaled_by_the_last_level(int type, int lastLevel, int gemMin, int gemMax, int starMin, int starMax)
    {
        Settings.SetInt("LastLevel", lastLevel);

        var rolls = Rolls(type, 300);

        Assert.All(rolls, r => Assert.InRange(r[0], gemMin, gemMax));
        Assert.All(rolls, r => Assert.InRange(r[1], starMin, starMax));
        // Staying in range is not enough: both ends must actually turn up within the 300 rolls,
        // which proves the bounds inclusive. The fixed seed keeps this from failing by chance.
        Assert.Equal(gemMin, rolls.Min(r => r[0]));
        Assert.Equal(gemMax, rolls.Max(r => r[0]));
        Assert.Equal(starMin, rolls.Min(r => r[1]));
        Assert.Equal(starMax, rolls.Max(r => r[1]));
    }

    /// <summary>
    /// Gems and stars grow at different rates: at level 10, 6 gems become 9 while 150 stars become
    /// 295. Fractions are dropped, so a single gem is still 1 there, and level 0 leaves both
    /// amounts unchanged.
    /// </summary>
    [Theory]
    [InlineData(2, 60, 0, 2, 60)]
    [InlineData(1, 40, 0, 1, 40)]
    [InlineData(2, 60, 10, 3, 118)]
    [InlineData(1, 40, 10, 1, 78)]
    [InlineData(6, 150, 10, 9, 295)]
    public void Scaling_takes_the_integer_part_of_the_growth_formula(int gems, int stars, int lastLevel, int scaledGems, int scaledStars)
    {
        Assert.Equal([scaledGems, scaledStars], FreeRewardController.ScaleReward(gems, stars, lastLevel));
    }

    [Fact]
    public void A_rolled_reward_is_kept_across_calls_and_restarts_until_it_is_collected()
    {
        var first = FreeRewardController.GetReward(0);
        Assert.Equal(first, FreeRewardController.GetReward(0));
        Assert.Equal($"{first[0]}-{first[1]}", Settings.GetString("CurrentRandomReward"));

        // Nothing here saves explicitly, so the roll survives only if GetReward has already got it
        // to disk. The new world also needs its own fixed clock.
        var world = game.Restart();
        PlayerFixture.UseDeviceClock(world, PlayerFixture.Noon);
        Assert.Equal(first, FreeRewardController.GetReward(0));

        // Scaling is applied when rolling, so a higher last level must not alter a reward already
        // kept.
        world.Settings.SetInt("LastLevel", 10);
        Assert.Equal(first, FreeRewardController.GetReward(0));

        FreeRewardController.SetDateTimeGetReward();
        Assert.Equal("", world.Settings.GetString("CurrentRandomReward"));
        var next = FreeRewardController.GetReward(0);
        // The base roll is 1 or 2 gems, which level 10 scales to 1 or 3, so 2 cannot occur.
        Assert.Contains(next[0], new[] { 1, 3 });
        Assert.InRange(next[1], 78, 118);
    }

    [Fact]
    public void The_two_rewards_are_kept_apart()
    {
        Settings.SetString("CurrentRandomReward", "2-55");
        Settings.SetString("CurrentShareFacebookReward", "5-120");

        Assert.Equal([2, 55], FreeRewardController.GetReward(0));
        Assert.Equal([5, 120], FreeRewardController.GetReward(1));

        FreeRewardController.SetDatTimeGetShareFacebookReward();

        Assert.Equal("2-55", Settings.GetString("CurrentRandomReward"));
        Assert.Equal("", Settings.GetString("CurrentShareFacebookReward"));
    }

    /// <summary>
    /// One value above and one below the known types 0 and 1; neither may roll or store anything.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    public void An_unknown_reward_type_is_worth_nothing_and_leaves_the_kept_rewards_alone(int type)
    {
        Settings.SetString("CurrentShareFacebookReward", "5-120");

        Assert.Equal([0, 0], FreeRewardController.GetReward(type));
        Assert.Equal("5-120", Settings.GetString("CurrentShareFacebookReward"));
        Assert.Equal("", Settings.GetString("CurrentRandomReward"));
    }

    /// <summary>
    /// Covers a missing separator, too many parts, an empty or non-numeric half, and a number too
    /// large for an int. Each is replaced by a fresh level 0 roll, which is stored over the bad
    /// text.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("5")]
    [InlineData("1-2-3")]
    [InlineData("-5")]
    [InlineData("x-45")]
    [InlineData("2-")]
    [InlineData("99999999999-40")]
    public void A_corrupt_kept_reward_is_rolled_anew_and_logged(string stored)
    {
        Settings.SetString("CurrentRandomReward", stored);

        var reward = FreeRewardController.GetReward(0);

        Assert.InRange(reward[0], 1, 2);
        Assert.InRange(reward[1], 40, 60);
        Assert.Equal($"{reward[0]}-{reward[1]}", Settings.GetString("CurrentRandomReward"));
        Assert.True(game.Log.Contains(LogLevel.Warning, "CurrentRandomReward '" + stored + "'"));
    }

    [Fact]
    public void The_timed_reward_comes_back_fifteen_minutes_after_collection()
    {
        Assert.Equal(0, FreeRewardController.TimeRemainingFreeReward());

        FreeRewardController.SetDateTimeGetReward();
        // The stored stamp is the moment the reward is due, not the moment it was collected.
        Assert.Equal(PlayerFixture.Stamp(PlayerFixture.Noon.AddMinutes(15)), Settings.GetString("DateTimeGetReward"));
        Assert.Equal(900, FreeRewardController.TimeRemainingFreeReward());

        device.LocalNow = PlayerFixture.Noon.AddSeconds(60.5);
        // 900 - 60.5 leaves 839.5 seconds, and the fraction is dropped.
        Assert.Equal(839, FreeRewardController.TimeRemainingFreeReward());

        device.LocalNow = PlayerFixture.Noon.AddMinutes(15);
        Assert.Equal(0, FreeRewardController.TimeRemainingFreeReward());
    }

    [Fact]
    public void A_clock_set_back_lengthens_the_wait_and_one_set_forward_ends_it()
    {
        FreeRewardController.SetDateTimeGetReward();

        device.LocalNow = PlayerFixture.Noon.AddMinutes(-10);
        // The wait is measured to the stored due time: ten minutes back plus the fifteen still to
        // run is 1500 seconds.
        Assert.Equal(1500, FreeRewardController.TimeRemainingFreeReward());

        device.LocalNow = PlayerFixture.Noon.AddDays(3);
        Assert.Equal(0, FreeRewardController.TimeRemainingFreeReward());
    }

    [Fact]
    public void A_corrupt_reward_timer_counts_as_available_and_is_reported_once()
    {
        Settings.SetString("DateTimeGetReward", "soon");

        Assert.Equal(0, FreeRewardController.TimeRemainingFreeReward());
        Assert.Equal(0, FreeRewardController.TimeRemainingFreeReward());
        Assert.True(FreeRewardController.IsCanGetFreeReward());

        // Three reads met the bad text, yet one warning is expected, so repeated polling does not
        // fill the log.
        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("'soon'", StringComparison.Ordinal));
    }

    [Fact]
    public void The_share_reward_is_open_once_per_calendar_day()
    {
        Assert.False(FreeRewardController.IsSharedFacebook());

        // One minute before midnight, then one minute after it: two minutes suffice to reopen the
        // reward, since the date is compared and not the elapsed time.
        device.LocalNow = PlayerFixture.Noon.Date.AddHours(23).AddMinutes(59);
        FreeRewardController.SetDatTimeGetShareFacebookReward();
        Assert.Equal("2024-05-10", Settings.GetString("DateTimeGetShareFacebookReward"));
        Assert.True(FreeRewardController.IsSharedFacebook());

        device.LocalNow = PlayerFixture.Noon.Date.AddDays(1).AddMinutes(1);
        Assert.False(FreeRewardController.IsSharedFacebook());
    }

    [Fact]
    public void Either_reward_being_open_makes_a_free_reward_available()
    {
        Assert.True(FreeRewardController.IsCanGetFreeReward());

        FreeRewardController.SetDateTimeGetReward();
        // The timed reward is now waiting, but the share reward has not been taken today and keeps
        // the answer true.
        Assert.True(FreeRewardController.IsCanGetFreeReward());

        FreeRewardController.SetDatTimeGetShareFacebookReward();
        Assert.False(FreeRewardController.IsCanGetFreeReward());

        // Still the same day, so the timed reward alone makes this true again.
        device.LocalNow = PlayerFixture.Noon.AddMinutes(15);
        Assert.True(FreeRewardController.IsCanGetFreeReward());
    }
}
