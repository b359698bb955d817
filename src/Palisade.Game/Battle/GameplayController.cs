using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

/// <summary>
/// Runs one battle: sets it up (tables, unit and skill buttons, energy), owns the battle's gold and its two
/// failure counters, checks every second whether the battle has ended, and leaves the scene.
/// </summary>
public class GameplayController : Behaviour, ISceneView
{
    Camera? ISceneView.ViewCamera => camera;

    public const float timePerGold = 1.2f;
    public const float timeCheckLevelComplete = 1f;
    public const float timeWaitResult = 2f;

    public const string gameplayRootName = "Gameplay Root";
    public const string unitSelectTemplatePath = "Characters/Units/UnitSelect";
    public const string skillSelectTemplatePath = "Skills/SkillSelect";
    public const string endingTemplatePath = "UI/Ending";
    public const string enemyTag = "Enemy";

    /// <summary>Names of the out-of-screen markers, in the order of <see cref="outOfScreenPos"/>.</summary>
    public static readonly IReadOnlyList<string> outOfScreenNames = ["OutOfScreenLeft", "OutOfScreenTop", "OutOfScreenRight", "OutOfScreenBottom"];

    public GameObject? gameplayRoot;

    /// <summary>Camera of the battle field.</summary>
    public Camera? camera;

    public GameObject? unitsRoot;
    public GameObject? enemiesRoot;
    public GameObject? skillsRoot;

    /// <summary>Markers just outside the field: Left, Top, Right, Bottom.</summary>
    public Transform?[] outOfScreenPos = new Transform?[4];

    /// <summary>Gold of this battle only.</summary>
    public int gold;

    /// <summary>Enemies that got past the left edge.</summary>
    public int zombiesEscaped;

    /// <summary>Defender units killed.</summary>
    public int unitsDead;

    /// <summary>An enemy is jamming: no unit can be placed.</summary>
    public bool isBlockUnitSelectByEnemy;

    protected override void Awake()
    {
        Master.Gameplay = this;
        gameplayRoot = World.FindIncludingInactive(gameplayRootName);
        if (gameplayRoot is null)
        {
            DebugLog.LogError($"Battle: the scene has no '{gameplayRootName}'");
        }
        else
        {
            camera = Child("Camera")?.GetComponent<Camera>();
            unitsRoot = Child("Units");
            enemiesRoot = Child("Enemies");
            skillsRoot = Child("Skills");
        }
        FindOutOfScreenMarkers();
        // The skill table comes between the unit table and the units the player has.
        Master.UnitData?.LoadUnitData();
        Master.SkillData?.LoadSkillData();
        Master.UnitData?.LoadUnitAvaiable();
        Master.SkillData?.LoadSkillsAvaiable();
    }

    protected override void Start()
    {
        Time.TimeScale = 1;
        CreateUnitButtons();
        CreateSkillButtons();
        gold = CurrentLevelData()?.InitialGold ?? 0;
        if (Master.Stats is { } stats)
        {
            stats.Energy -= 1;
            stats.TimesPlay = StoredValues.Saturate(stats.TimesPlay + 1L);
        }
        Master.isGameStart = false;
        Master.isLevelComplete = false;
        FindOutOfScreenMarkers();
        if (!StartAfterTransition(FirstLoadLevel))
        {
            FirstLoadLevel();
        }
        InvokeRepeating(GoldController, timePerGold, timePerGold);
        InvokeRepeating(CheckLevelComplete, timeCheckLevelComplete, timeCheckLevelComplete);
    }

    protected override void OnDestroy()
    {
        CancelInvoke();
        StopAllRoutines();
    }

    private GameObject? Child(string name)
    {
        var found = Master.GetChildByName(gameplayRoot, name);
        if (found is null)
        {
            DebugLog.LogError($"Battle: '{gameplayRootName}' has no child '{name}'");
        }
        return found;
    }

    private void FindOutOfScreenMarkers()
    {
        for (var i = 0; i < outOfScreenNames.Count; i++)
        {
            outOfScreenPos[i] = Master.GetChildByName(gameplayRoot, outOfScreenNames[i])?.Transform;
        }
    }

    // ------------------------------------------------------------------ set-up

    private void CreateUnitButtons()
    {
        var grid = Master.GetChildByName(gameplayRoot, "UnitSelectGrid");
        var template = Master.GetTemplateByPath(unitSelectTemplatePath);
        if (grid is null || template is null || Master.UnitData is not { } units)
        {
            return; // no buttons to make yet: the field still plays
        }
        var lastLevel = LevelDataController.LastLevelNow();
        foreach (var unit in units.listUnitData)
        {
            var button = World.Instantiate(template, grid.Transform, null);
            if (button.GetComponent<IUnitSelectButton>() is { } select)
            {
                select.SetInfo(unit, lastLevel + 1 < unit.UnlockAtLevel);
            }
        }
        grid.GetComponent<UiGrid>()?.Reposition();
    }

    private void CreateSkillButtons()
    {
        var grid = Master.GetChildByName(gameplayRoot, "SkillSelectGrid");
        var template = Master.GetTemplateByPath(skillSelectTemplatePath);
        if (grid is null || template is null || Master.SkillData is not { } skills)
        {
            return;
        }
        var lastLevel = LevelDataController.LastLevelNow();
        foreach (var skill in skills.listSkillsData)
        {
            var button = World.Instantiate(template, grid.Transform, null);
            if (button.GetComponent<ISkillSelectButton>() is { } select)
            {
                select.SetInfo(skill, lastLevel + 1 < skill.UnlockAtLevel);
            }
        }
        grid.GetComponent<UiGrid>()?.Reposition();
    }

    /// <summary>The doors of the scene change are still opening: the level starts when they are open. False when there are none.</summary>
    private static bool StartAfterTransition(Action action)
    {
        if (World.Current.FindComponent<ISceneDoors>() is not { } doors)
        {
            return false;
        }
        doors.AfterOpening = action;
        return true;
    }

    /// <summary>The level title on the HUD, then the waves (unless the tutorial holds the battle).</summary>
    public void FirstLoadLevel()
    {
        if (Master.Hud is { } hud)
        {
            hud.ShowLevelTitle(AfterLevelTitle);
            return;
        }
        AfterLevelTitle();
    }

    private void AfterLevelTitle()
    {
        if (!this.Alive())
        {
            return;
        }
        // A new player's first battle waits for the first unit; its placement starts the battle.
        if (Master.Tutorial?.CheckAndContinueNextStepTutorial(TutorialController.TutorialsIndex.BuildUnitInGameplay, 2) ?? false)
        {
            return;
        }
        StartBattle();
    }

    /// <summary>The battle runs: gold trickles, the end check counts, the waves begin (once per battle).</summary>
    public static void StartBattle()
    {
        if (Master.isGameStart)
        {
            // The build tutorial's unit went down while the level title still ran: the waves are already on their way.
            return;
        }
        Master.isGameStart = true;
        Master.isLevelComplete = false;
        Master.Level?.InitEnemy(0, 0);
    }

    // ------------------------------------------------------------------ running

    public void GoldController()
    {
        if (Master.isGameStart)
        {
            gold += 1;
        }
    }

    /// <summary>The level record of this battle: the wave controller's, else the level table's.</summary>
    public static LevelData? CurrentLevelData() =>
        Master.Level?.currentLevelData ?? Master.LevelData?.GetLevelDataByIndex(LevelDataController.CurrentLevelNow());

    /// <summary>Every sequence of every wave of a known level has been spawned.</summary>
    public static bool IsAllSpawned() =>
        Master.Level is { currentLevelData: not null } level && level.totalSequenceIndex >= level.totalSequences;

    public static bool IsAnyEnemyLeft() => Master.Lane?.isExistCharacterByTagInAllLane(enemyTag) ?? false;

    /// <summary>The verdict the result dialog gives: too many units lost or one enemy through is a defeat.</summary>
    public bool IsDefeat()
    {
        var allowed = CurrentLevelData()?.NumberOfUnitsAllowedDead ?? int.MaxValue;
        return unitsDead >= allowed || zombiesEscaped >= 1;
    }

    /// <summary>The end-of-battle check: won when all is spawned and no enemy is left, lost on too many losses or an escape.</summary>
    public void CheckLevelComplete()
    {
        if (!Master.isGameStart || Master.isLevelComplete)
        {
            return;
        }
        var won = IsAllSpawned() && !IsAnyEnemyLeft();
        if (!won && !IsDefeat())
        {
            return;
        }
        Master.isGameStart = false;
        Master.isLevelComplete = true;
        Master.WaitAndDo(timeWaitResult, ShowResult, this);
    }

    /// <summary>The ending after a won last level; the result dialog in every other case.</summary>
    private void ShowResult()
    {
        var levelData = Master.LevelData;
        var current = LevelDataController.CurrentLevelNow();
        var isLastLevel = levelData is not null && levelData.totalLevel <= current;
        if (isLastLevel && IsAllSpawned() && !IsAnyEnemyLeft() && !IsDefeat())
        {
            levelData!.SetLastLevel(current);
            if (Master.GetTemplateByPath(endingTemplatePath) is { } ending)
            {
                World.Instantiate(ending, null, null);
            }
            else
            {
                DebugLog.LogWarning($"Battle: the last level is won; template '{endingTemplatePath}' is missing, so no ending is shown");
            }
            return;
        }
        ShowLevelCompleteDialog();
    }

    /// <summary>The result dialog: from the top in 0.6 s, blocking, highlighted.</summary>
    public static void ShowLevelCompleteDialog() =>
        ShowDialog(ListDialogs.LevelCompleteDialog, 0.6f, null);

    // ------------------------------------------------------------------ leaving

    /// <summary>Restores the speed the player chose; the pause dialog calls it when it closes.</summary>
    public void ResumeGame()
    {
        if (Config.instance is { } config)
        {
            config.CheckSpeed();
        }
        else
        {
            Time.TimeScale = 1;
        }
    }

    public void GoToMenu() => SceneFlow.GoTo(SceneFlow.Menu);

    /// <summary>The next level costs energy like a replay: without it the energy dialog offers the refill.</summary>
    public void GoToNextLevel()
    {
        var next = LevelDataController.CurrentLevelNow() + 1;
        if ((Master.Stats?.Energy ?? 0) < 1)
        {
            ShowEnergyDialog(["GoToLevel", next.ToString(CultureInfo.InvariantCulture)]);
            return;
        }
        SceneFlow.GoTo(SceneFlow.Play, null, () =>
        {
            if (Master.LevelData is { } data)
            {
                data.currentLevel = next;
            }
        });
    }

    public void ReplayGame()
    {
        if ((Master.Stats?.Energy ?? 0) < 1)
        {
            ShowEnergyDialog(["ReplayScene"]);
            return;
        }
        SceneFlow.GoTo(World.ActiveScene);
    }

    /// <summary>The energy dialog: from the top in 0.5 s, blocking, highlighted.</summary>
    private static void ShowEnergyDialog(string[] agruments) =>
        ShowDialog(ListDialogs.FillEnergyDialog, 0.5f, agruments);

    /// <summary>A battle dialog from the top, blocking touches behind it, highlighted.</summary>
    private static void ShowDialog(string dialogName, float duration, string[]? agruments)
    {
        if (Master.Screen is not { } ui)
        {
            DebugLog.LogWarning($"Battle: no UI controller to show \"{dialogName}\"");
            return;
        }
        ui.ShowBlockingDialog(dialogName, duration, agruments, null);
    }
}

/// <summary>A unit button of the battle ("Characters/Units/UnitSelect"): takes its record and lock, then fills itself in.</summary>
public interface IUnitSelectButton
{
    void SetInfo(UnitData unitData, bool isLock);
}

/// <summary>A skill button of the battle ("Skills/SkillSelect"): takes its record and lock, then fills itself in.</summary>
public interface ISkillSelectButton
{
    void SetInfo(SkillData skillData, bool isLock);
}
