using System.Collections;
using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Data;

/// <summary>
/// The player's gems, stars, energy and play counters. Every value is written through its setter, which reports
/// gains and spending to the quests and commits the settings store at once. Energy refills one point per period
/// of real time, also while the game is away: the pause stores the clock, the start and each resume catch up.
/// </summary>
public class StatsController : Behaviour
{
    public const int firstGemPerEnergy = 10;
    public const float increasePercentGemPerEnergyPerLevel = 3.5f;
    public const int GoldPerCoin = 15;

    /// <summary>How "lastTimeInGame" is written and read back: local time, 24-hour clock.</summary>
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    private const float firstMinuteFillPerEnergy = 5f;
    private const int startMaxEnergy = 5;

    // Readable by the dialogs; written only here, through the properties below.
    public int _gem { get; private set; }

    public int _star { get; private set; }

    public int _maxEnergy { get; private set; } = startMaxEnergy;

    public int _energy { get; private set; }

    /// <summary>Seconds until the next energy point; zero or below grants one at the next tick.</summary>
    public int timeRemainingCountdownEnergy { get; internal set; }

    public int _timesPlay { get; private set; }

    public int _timesLevelComplete { get; private set; }

    public bool isClickedRating;

    private bool countdownRunning;

    public int Gem
    {
        get => _gem;
        set
        {
            _gem = Earned(_gem, value, "08");
            SaveData();
        }
    }

    public int Star
    {
        get => _star;
        set
        {
            _star = Earned(_star, value, "09");
            SaveData();
        }
    }

    /// <summary>What a currency gained counts towards its quest (before the new amount is kept); returns the new amount.</summary>
    private static int Earned(int had, int value, string questID)
    {
        if (value > had)
        {
            ReportQuest(questID, (long)value - had);
        }
        return value;
    }

    public int MaxEnergy
    {
        get => _maxEnergy;
        set
        {
            _maxEnergy = value;
            SaveData();
        }
    }

    public int Energy
    {
        get => _energy;
        set
        {
            var cap = Math.Max(_maxEnergy, 0);
            var next = Math.Clamp(value, 0, cap);
            // Only energy that was really there counts as spent: 5 set to -1 spends 5, 0 set to -1 spends none,
            // and a cut of more than the cap down to it is no spend.
            var had = Math.Min(_energy, cap);
            if (next < had)
            {
                ReportQuest("10", (long)had - next);
            }
            _energy = next;
            SaveData();
        }
    }

    public int TimesPlay
    {
        get => _timesPlay;
        set
        {
            _timesPlay = value;
            SaveData();
        }
    }

    public int TimesLevelComplete
    {
        get => _timesLevelComplete;
        set
        {
            _timesLevelComplete = value;
            SaveData();
        }
    }

    /// <summary>Adds (or with a negative amount takes) gems, stopping at the limits of an int instead of wrapping.</summary>
    public void AddGem(long amount) => Gem = StoredValues.Saturate(_gem + amount);

    /// <summary>Adds (or takes) stars, stopping at the limits of an int instead of wrapping.</summary>
    public void AddStar(long amount) => Star = StoredValues.Saturate(_star + amount);

    /// <summary>Gems for one energy point; grows 3.5 % per level reached.</summary>
    public int GemPerEnergy => GemPerEnergyAt(ReadLastLevel());

    /// <summary>Minutes for one energy point to refill; grows 3.5 % per level reached.</summary>
    public int minuteFillPerEnergy => MinuteFillPerEnergyAt(ReadLastLevel());

    public static int GemPerEnergyAt(int lastLevel) =>
        QuestDataController.ToWhole(Master.IncreaseValues(firstGemPerEnergy, lastLevel, increasePercentGemPerEnergyPerLevel));

    public static int MinuteFillPerEnergyAt(int lastLevel) =>
        QuestDataController.ToWhole(Master.IncreaseValues(firstMinuteFillPerEnergy, lastLevel, increasePercentGemPerEnergyPerLevel));

    // ------------------------------------------------------------------ lifecycle

    protected override void Awake()
    {
        if (Master.Stats is not null && Master.Stats != this)
        {
            // Two live copies would run two energy clocks and overwrite each other's saves.
            DebugLog.LogWarning($"A second StatsController on '{GameObject.Name}' was removed; the first one keeps the player's stats");
            GameObject.Destroy(this);
            return;
        }
        Master.Stats = this;
        var settings = World.Current.Settings;
        // Currencies and counters are never negative, and energy is never above its cap, whatever the file says.
        _maxEnergy = startMaxEnergy;
        _gem = StoredValues.ReadClamped("Gem", 0, int.MaxValue);
        _star = StoredValues.ReadClamped("Star", 0, int.MaxValue);
        _energy = StoredValues.ReadClamped("Energy", 0, _maxEnergy);
        _timesPlay = StoredValues.ReadClamped("TimesPlay", 0, int.MaxValue);
        _timesLevelComplete = StoredValues.ReadClamped("TimesLevelComplete", 0, int.MaxValue);
        isClickedRating = settings.GetInt("isClickedRating") != 0;
    }

    protected override void Start()
    {
        if (Master.Stats != this)
        {
            return;
        }
        CheckEnergyGot();
        CountdownTimeEnergy();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SetLastTimeInGame();
        }
        else
        {
            CheckEnergyGot();
        }
    }

    protected override void OnApplicationQuit() => SetLastTimeInGame();

    protected override void OnDestroy()
    {
        StopAllRoutines();
        CancelInvoke();
        countdownRunning = false;
    }

    // ------------------------------------------------------------------ persistence

    /// <summary>Writes the six values in their fixed order and commits the store.</summary>
    public void SaveData()
    {
        var settings = World.Current.Settings;
        settings.SetInt("Gem", _gem);
        settings.SetInt("Star", _star);
        settings.SetInt("Energy", _energy);
        settings.SetInt("MaxEnergy", _maxEnergy);
        settings.SetInt("TimesPlay", _timesPlay);
        settings.SetInt("TimesLevelComplete", _timesLevelComplete);
        settings.Save();
    }

    /// <summary>Remembers when the player left and how far the running countdown was.</summary>
    public void SetLastTimeInGame()
    {
        var settings = World.Current.Settings;
        settings.SetString("lastTimeInGame", Now().ToString(TimeFormat, CultureInfo.InvariantCulture));
        settings.SetInt("lastTimeRemainingEnergy", timeRemainingCountdownEnergy);
        settings.Save();
    }

    // ------------------------------------------------------------------ energy

    /// <summary>Grants the energy earned while the game was away and sets the countdown to what is left of it.</summary>
    public void CheckEnergyGot()
    {
        var settings = World.Current.Settings;
        // A sentinel tells "no such key" and "empty text" (a first start) from a value that is not text at all.
        const string notText = "\0";
        var stored = settings.HasKey("lastTimeInGame") ? settings.GetString("lastTimeInGame", notText) : "";
        if (stored.Length == 0)
        {
            Energy = MaxEnergy;
            return;
        }
        var remaining = settings.GetInt("lastTimeRemainingEnergy");
        if (!DateTime.TryParseExact(stored, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var then))
        {
            // Nothing to measure the time away by: grant nothing, keep the energy, and let the next pause rewrite it.
            DebugLog.LogWarning($"Stored lastTimeInGame '{(stored == notText ? "(not text)" : DebugLog.Quote(stored))}' is not a {TimeFormat} time; no energy granted for the time away");
            if (!countdownRunning)
            {
                timeRemainingCountdownEnergy = remaining >= 1 ? remaining : minuteFillPerEnergy * 60;
            }
            return;
        }
        var elapsed = (long)Math.Truncate((Now() - then).TotalSeconds);
        if (elapsed < 0)
        {
            // The device clock was set back: the time away is unknown, so nothing is granted and nothing taken.
            elapsed = 0;
        }
        var minutes = elapsed / 60;
        var seconds = elapsed % 60;
        long gained = 0;
        long extra = 0;
        if (elapsed >= 60)
        {
            var f = Math.Max(minuteFillPerEnergy, 1);
            gained = minutes / f;
            extra = 60 * (minutes % f);
        }
        // The cap keeps the sum inside the int range however long the game was away.
        Energy = (int)Math.Min(_energy + gained, Math.Max(_maxEnergy, 0));
        timeRemainingCountdownEnergy = (int)Math.Clamp(remaining - seconds - extra, int.MinValue, int.MaxValue);
    }

    /// <summary>Starts the one-second refill ticks in real time, owned by this object (once: a running countdown goes on).</summary>
    public void CountdownTimeEnergy()
    {
        if (countdownRunning && energyTicks is { IsDone: false })
        {
            return;
        }
        countdownRunning = true;
        energyTicks = StartRoutine(EnergyTicks());
    }

    private Routine? energyTicks;

    // One routine and one wait for the life of the game, rather than a new one every second.
    private IEnumerator EnergyTicks()
    {
        var second = Wait.RealSeconds(1f);
        while (true)
        {
            yield return second;
            TickEnergy();
        }
    }

    private void TickEnergy()
    {
        if (_energy < _maxEnergy)
        {
            timeRemainingCountdownEnergy--;
            if (timeRemainingCountdownEnergy < 1)
            {
                Energy += 1;
                timeRemainingCountdownEnergy = minuteFillPerEnergy * 60;
            }
        }
        else
        {
            timeRemainingCountdownEnergy = minuteFillPerEnergy * 60;
        }
    }

    // ------------------------------------------------------------------ shared readings

    /// <summary>The device's local clock.</summary>
    internal static DateTime Now() => World.Current.Platform.Device.LocalNow;

    /// <summary>The highest level completed: the level data's value when it is loaded, else the stored one.</summary>
    public static int ReadLastLevel() => LevelDataController.LastLevelNow();

    /// <summary>Stars earned over levels 1 to the last level reached.</summary>
    public static int ReadTotalStars()
    {
        if (Master.LevelData is { } levels)
        {
            return levels.GetTotalStarAtLevelsGot();
        }
        var settings = World.Current.Settings;
        long total = 0;
        for (var level = 1; level <= ReadLastLevel(); level++)
        {
            total += settings.GetInt("StarAtLevel_" + level.ToString(CultureInfo.InvariantCulture));
        }
        return (int)Math.Clamp(total, int.MinValue, int.MaxValue);
    }

    private static void ReportQuest(string questID, long amount) =>
        QuestDataController.IncreaseProgressValue(questID, (int)Math.Min(amount, int.MaxValue), true);
}
