using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Data;

/// <summary>
/// Achievement-style quests. The table gives each quest's step-0 requirement and reward; the settings store keeps
/// the progress count and the number of rewards collected. Progress is counted straight in the store (class-wide),
/// so a gain reported from any scene counts even where no quest controller lives.
/// </summary>
public class QuestDataController : Behaviour
{
    public const string TablePath = "Data/Quests/QuestData";
    public const string TableFile = TablePath + ".xml";
    public const string ProgressKeyPrefix = "CurrentProgressValueQuest_";
    public const string StepKeyPrefix = "CurrentStepQuest_";

    /// <summary>The quest whose progress is the stars summed over the completed levels.</summary>
    public const string StarQuestID = "06";

    /// <summary>Quest ids the game's progress reports use.</summary>
    public static readonly IReadOnlyList<string> KnownQuestIDs = ["01", "02", "03", "04", "05", "06", "07", "08", "09", "10"];

    public QuestDataCollection questDataCollection = new();

    private World? sceneEvents;

    /// <summary>The quests in display order, as of the last load.</summary>
    public List<QuestData> ListQuestData => questDataCollection.ListQuestData;

    protected override void Awake()
    {
        if (Master.QuestData is null)
        {
            Master.QuestData = this;
        }
        LoadQuestData();
    }

    protected override void Start()
    {
        UpdateStarQuest();
        // A controller that outlives its first scene refreshes the star total whenever a scene has loaded,
        // as a scene's own controller would when it starts.
        sceneEvents = World;
        sceneEvents.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (sceneEvents is not null)
        {
            sceneEvents.SceneLoaded -= OnSceneLoaded;
            sceneEvents = null;
        }
    }

    private void OnSceneLoaded(string scene) => UpdateStarQuest();

    // ------------------------------------------------------------------ table

    /// <summary>Parses the table afresh and applies the stored steps and progress; a bad table leaves no quests.</summary>
    public void LoadQuestData()
    {
        var problems = new List<TableProblem>();
        var parsed = QuestAndProductTables.Parse<QuestDataCollection>(World.Current.Assets.LoadText(TablePath), TableFile, nameof(QuestData.QuestID), problems);
        foreach (var p in problems)
        {
            DebugLog.LogError("Quest table not loaded: " + p);
        }
        questDataCollection = parsed ?? new QuestDataCollection();
        questDataCollection.ListQuestData ??= [];
        questDataCollection.ListQuestData.RemoveAll(q => q is null);
        foreach (var quest in questDataCollection.ListQuestData)
        {
            ApplyProgress(quest, GetCurrentStep(quest.QuestID), GetCurrentProgressValue(quest.QuestID));
        }
    }

    /// <summary>Grows a step-0 record to step <paramref name="step"/> (growth always starts from the table's values).</summary>
    public static void ApplyProgress(QuestData quest, int step, int progress)
    {
        quest.QuestID ??= "";
        quest.QuestName ??= "";
        quest.RequireValue ??= new QuestRequireValue();
        quest.Reward ??= new QuestReward();
        quest.RequireValue.Value = Grow(quest.RequireValue.Value, step, quest.RequireValue.PercentIncreasePerStep);
        quest.Reward.Star = Grow(quest.Reward.Star, step, quest.Reward.PercentIncreasePerStep);
        quest.Reward.Gem = Grow(quest.Reward.Gem, step, quest.Reward.PercentIncreasePerStep);
        quest.CurrentStep = step;
        quest.CurrentProgressValue = progress;
    }

    /// <summary>Integer part of the growth formula, held inside the int range however many steps were taken.</summary>
    internal static int Grow(int value, int step, float percent) => ToWhole(Master.IncreaseValues(value, step, percent));

    internal static int ToWhole(float value) =>
        float.IsNaN(value) ? 0
        : value >= int.MaxValue ? int.MaxValue
        : value <= int.MinValue ? int.MinValue
        : (int)value;

    public QuestData? GetQuestDataByID(string questID) => questDataCollection.ListQuestData.FirstOrDefault(q => q.QuestID == questID);

    /// <summary>Reloads the table and answers whether any quest has reached its current requirement.</summary>
    public bool isHaveQuestComplete()
    {
        LoadQuestData();
        return questDataCollection.ListQuestData.Any(q => q.IsComplete);
    }

    /// <summary>
    /// Pays the current step's reward of a complete quest and moves it to its next step, both in one commit; a
    /// quest that is not complete (a second tap, a stale panel) pays nothing. True when something was paid.
    /// </summary>
    public bool CollectReward(string questID)
    {
        LoadQuestData();
        var quest = GetQuestDataByID(questID);
        if (quest is null || !quest.IsComplete)
        {
            DebugLog.LogWarning($"Quest {DebugLog.Quote(questID)}: {(quest is null ? "no such quest" : "not complete")}; nothing paid");
            return false;
        }
        if (Master.Stats is not { } stats)
        {
            DebugLog.LogError($"Quest {questID}: no player stats; the reward is not paid and stays due");
            return false;
        }
        using (World.Current.Settings.BeginCommit())
        {
            stats.AddGem(quest.Reward.Gem);
            stats.AddStar(quest.Reward.Star);
            IncreaseStep(questID);
        }
        LoadQuestData();
        return true;
    }

    /// <summary>The star quest's progress becomes the stars earned over levels 1 to the last level reached.</summary>
    public static void UpdateStarQuest() => SetProgressValue(StarQuestID, StatsController.ReadTotalStars());

    // ------------------------------------------------------------------ stored progress

    public static int GetCurrentProgressValue(string questID) => World.Current.Settings.GetInt(ProgressKeyPrefix + questID);

    public static int GetCurrentStep(string questID) => World.Current.Settings.GetInt(StepKeyPrefix + questID);

    /// <summary>
    /// Counts <paramref name="value"/> (at least 1) towards a quest. With <paramref name="isAllowLargerThanRequireValue"/>
    /// false nothing is counted once the current requirement is met, or when the quest is not known.
    /// </summary>
    public static void IncreaseProgressValue(string questID, int value, bool isAllowLargerThanRequireValue)
    {
        var current = GetCurrentProgressValue(questID);
        if (!isAllowLargerThanRequireValue)
        {
            var quest = Master.QuestData?.GetQuestDataByID(questID);
            if (quest is null)
            {
                DebugLog.LogWarning($"Quest {questID}: no such quest loaded, so its requirement cannot be checked; nothing counted");
                return;
            }
            if (quest.RequireValue.Value <= current)
            {
                return;
            }
        }
        if (value < 1)
        {
            value = 1;
        }
        SetProgressValue(questID, (int)Math.Min((long)current + value, int.MaxValue));
    }

    public static void SetProgressValue(string questID, int value)
    {
        var settings = World.Current.Settings;
        settings.SetInt(ProgressKeyPrefix + questID, value);
        settings.Save();
    }

    /// <summary>One more reward collected: the quest moves to its next step.</summary>
    public static void IncreaseStep(string questID)
    {
        var step = GetCurrentStep(questID);
        SetStep(questID, step == int.MaxValue ? step : step + 1);
    }

    public static void SetStep(string questID, int value)
    {
        var settings = World.Current.Settings;
        settings.SetInt(StepKeyPrefix + questID, value);
        settings.Save();
    }

    // ------------------------------------------------------------------ validation and authoring

    /// <summary>Problems of the shipped quest table of the current world's assets.</summary>
    public static IEnumerable<TableProblem> Validate() => ValidateTable(World.Current.Assets.LoadText(TablePath));

    /// <summary>Problems of a quest table's text: schema, ids, duplicate ids, requirements, rewards and growth.</summary>
    public static IReadOnlyList<TableProblem> ValidateTable(string? text)
    {
        var problems = new List<TableProblem>();
        var table = QuestAndProductTables.Parse<QuestDataCollection>(text, TableFile, nameof(QuestData.QuestID), problems);
        if (table is null)
        {
            return problems;
        }
        var quests = table.ListQuestData ?? [];
        if (quests.Count == 0)
        {
            problems.Add(new TableProblem(TableFile, "(table)", "Quests", "the table holds no quests"));
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < quests.Count; i++)
        {
            var q = quests[i];
            var id = q.QuestID ?? "";
            var record = id.Length > 0 ? "Quest " + id : $"Quest #{i + 1}";
            void Problem(string field, string message) => problems.Add(new TableProblem(TableFile, record, field, message));

            if (!KnownQuestIDs.Contains(id))
            {
                Problem(nameof(QuestData.QuestID), $"'{id}' is not one of the quest ids 01 to 10");
            }
            else if (!seen.Add(id))
            {
                Problem(nameof(QuestData.QuestID), $"'{id}' is used by more than one quest");
            }
            if (string.IsNullOrWhiteSpace(q.QuestName))
            {
                Problem(nameof(QuestData.QuestName), "the quest has no name");
            }
            if (q.RequireValue is null || q.RequireValue.Value < 1 || q.RequireValue.Value > 1_000_000_000)
            {
                // A requirement of 0 stays 0 at every step: the quest could be collected without end.
                Problem("RequireValue/Value", $"the requirement must be 1 to 1000000000, is {q.RequireValue?.Value}");
            }
            if (q.RequireValue is not null && !IsGrowth(q.RequireValue.PercentIncreasePerStep))
            {
                Problem("RequireValue/PercentIncreasePerStep", "the growth must be a percentage of 0 to 1000");
            }
            if (q.Reward is null || q.Reward.Gem < 0 || q.Reward.Star < 0 || q.Reward.Gem > 1_000_000 || q.Reward.Star > 1_000_000)
            {
                Problem("Reward", "gem and star rewards must be 0 to 1000000");
            }
            else if (q.Reward.Gem == 0 && q.Reward.Star == 0)
            {
                Problem("Reward", "the quest rewards nothing");
            }
            if (q.Reward is not null && !IsGrowth(q.Reward.PercentIncreasePerStep))
            {
                Problem("Reward/PercentIncreasePerStep", "the growth must be a percentage of 0 to 1000");
            }
        }
        return problems;
    }

    private static bool IsGrowth(float percent) => float.IsFinite(percent) && percent >= 0 && percent <= 1000;

    /// <summary>Authoring helper: writes the collection as "QuestData.xml" into <paramref name="folder"/>; returns the path.</summary>
    public static string Save(QuestDataCollection collection, string folder) =>
        QuestAndProductTables.Write(collection, folder, "QuestData.xml");
}
