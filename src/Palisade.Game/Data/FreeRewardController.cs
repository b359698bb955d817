using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Data;

/// <summary>
/// The timed free reward (every 15 minutes) and the once-a-day share reward: their timers, and amounts rolled at
/// random, scaled with the player's progress and kept in the store until collected, so reopening the dialog or
/// restarting the game shows the same reward.
/// </summary>
public static class FreeRewardController
{
    public const int levelCanGetFreeReward = 3;
    public const float increaseGemPercentPerLevel = 5.0f;
    public const float increaseStarPercentPerLevel = 7.0f;
    public const int minuteGetRandomReward = 15;

    public static readonly IReadOnlyList<int> randomRewardGem = [1, 2];
    public static readonly IReadOnlyList<int> randomRewardStar = [40, 60];
    public static readonly IReadOnlyList<int> facebookRewardGem = [4, 6];
    public static readonly IReadOnlyList<int> facebookRewardStar = [100, 150];

    public const string DateTimeFormat = "yyyy-MM-dd HH:mm:ss";
    public const string DateFormat = "yyyy-MM-dd";

    public const string KeyDateTimeGetReward = "DateTimeGetReward";
    public const string KeyDateTimeGetShareFacebookReward = "DateTimeGetShareFacebookReward";
    public const string KeyCurrentRandomReward = "CurrentRandomReward";
    public const string KeyCurrentShareFacebookReward = "CurrentShareFacebookReward";

    private sealed class State
    {
#pragma warning disable RS0030 // the reward's own stream: drawing from the world's would shift the seeded battles and demos
        public Random Random = new();
#pragma warning restore RS0030
        public string? warnedTimer;
    }

    private static readonly WorldLocal<State> Current = new(() => new State());

    /// <summary>The dice of this world's rolls; tests seed it.</summary>
    internal static Random Random
    {
        get => Current.Value.Random;
        set => Current.Value.Random = value;
    }

    private static SettingsStore Store => World.Current.Settings;

    /// <summary>Whole seconds until the timed reward is available; 0 when it is available now.</summary>
    public static int TimeRemainingFreeReward()
    {
        var stored = Store.GetString(KeyDateTimeGetReward);
        if (stored.Length == 0)
        {
            return 0;
        }
        if (!DateTime.TryParseExact(stored, DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var due))
        {
            // A corrupt timer must not lock the reward away for good; collecting it writes a sound one.
            if (Current.Value.warnedTimer != stored)
            {
                Current.Value.warnedTimer = stored;
                DebugLog.LogWarning($"Stored {KeyDateTimeGetReward} '{DebugLog.Quote(stored)}' is not a {DateTimeFormat} time; the free reward counts as available");
            }
            return 0;
        }
        var now = StatsController.Now();
        if (now >= due)
        {
            return 0;
        }
        return (int)Math.Min(Math.Truncate((due - now).TotalSeconds), int.MaxValue);
    }

    /// <summary>True when the share reward has been taken today.</summary>
    public static bool IsSharedFacebook()
    {
        var stored = Store.GetString(KeyDateTimeGetShareFacebookReward);
        if (stored.Length == 0)
        {
            return false;
        }
        return DateTime.TryParseExact(stored, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
            && day.Date == StatsController.Now().Date;
    }

    /// <summary>True when the timed reward is due or the share reward is still open today.</summary>
    public static bool IsCanGetFreeReward() => TimeRemainingFreeReward() == 0 || !IsSharedFacebook();

    /// <summary>The timed reward was collected: the next one is due in 15 minutes and will be rolled anew.</summary>
    public static void SetDateTimeGetReward()
    {
        var store = Store;
        var due = StatsController.Now().AddMinutes(minuteGetRandomReward);
        store.SetString(KeyDateTimeGetReward, due.ToString(DateTimeFormat, CultureInfo.InvariantCulture));
        store.SetString(KeyCurrentRandomReward, "");
        store.Save();
    }

    /// <summary>The share reward was collected today; tomorrow's will be rolled anew.</summary>
    public static void SetDatTimeGetShareFacebookReward()
    {
        var store = Store;
        store.SetString(KeyDateTimeGetShareFacebookReward, StatsController.Now().ToString(DateFormat, CultureInfo.InvariantCulture));
        store.SetString(KeyCurrentShareFacebookReward, "");
        store.Save();
    }

    /// <summary>
    /// [gems, stars] of the timed reward (type 0) or the share reward (type 1): the kept roll, or a new roll scaled
    /// with the last level reached and kept until collected. Any other type is worth nothing and touches nothing.
    /// </summary>
    public static int[] GetReward(int type)
    {
        if (type is not (0 or 1))
        {
            return [0, 0];
        }
        var key = type == 0 ? KeyCurrentRandomReward : KeyCurrentShareFacebookReward;
        var store = Store;
        var kept = store.GetString(key);
        if (kept.Length > 0)
        {
            if (TryParseReward(kept, out var gems, out var stars))
            {
                return [gems, stars];
            }
            DebugLog.LogWarning($"Stored {key} '{DebugLog.Quote(kept)}' is not two whole numbers joined by '-'; the reward is rolled anew");
        }
        var (gemRange, starRange) = type == 0 ? (randomRewardGem, randomRewardStar) : (facebookRewardGem, facebookRewardStar);
        var reward = ScaleReward(Roll(gemRange), Roll(starRange), StatsController.ReadLastLevel());
        store.SetString(key, reward[0].ToString(CultureInfo.InvariantCulture) + "-" + reward[1].ToString(CultureInfo.InvariantCulture));
        store.Save();
        return reward;
    }

    /// <summary>A level-0 roll grown by 5 % (gems) and 7 % (stars) per level reached, integer parts.</summary>
    public static int[] ScaleReward(int gems, int stars, int lastLevel) =>
    [
        QuestDataController.ToWhole(Master.IncreaseValues(gems, lastLevel, increaseGemPercentPerLevel)),
        QuestDataController.ToWhole(Master.IncreaseValues(stars, lastLevel, increaseStarPercentPerLevel)),
    ];

    private static int Roll(IReadOnlyList<int> range) => Random.Next(range[0], range[1] + 1);

    private static bool TryParseReward(string text, out int gems, out int stars)
    {
        gems = 0;
        stars = 0;
        var parts = text.Split('-');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out gems)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out stars);
    }
}
