using System.Globalization;
using System.Numerics;
using Palisade.Engine;

namespace Palisade.Game.Core;

/// <summary>
/// The one-time guided overlays. One tutorial runs at a time; its steps are the children of its object under
/// the overlay root "Tutorial Root". A finished tutorial is stored as done and never shows again. The screens
/// decide when a tutorial starts, moves on and ends; this only keeps the overlay in step with them.
/// </summary>
public class TutorialController : Behaviour
{
    public const string TemplatePath = "Tutorials/Tutorial Root";
    public const string RootName = "Tutorial Root";
    public const string DoneKeyPrefix = "isTutorialDone_";

    /// <summary>Seconds the pointer takes to glide from the unit button to the build position.</summary>
    public const float ArrowSweepTime = 0.8f;

    /// <summary>The scene where a tutorial started in the home scene goes on.</summary>
    private const string HandOverScene = SceneFlow.Play;

    public static class TutorialsIndex
    {
        public const int BuildUnitInGameplay = 0;
        public const int ReloadUnit = 1;
        public const int UnitAllowedDead = 2;
        public const int UpgradeUnitInGameplay = 3;
        public const int UpgradeStatsOfUnit = 4;
        public const int GetFreeReward = 5;
        public const int ViewZombieInfo = 6;
        public const int ReturnToMenu = 7;
    }

    public Template? pf_tutorialRoot;
    public GameObject? tutorialRoot;
    public List<GameObject> listTutorialsGO = [];
    public GameObject? currentTutorialGO;
    public int currentTutorialIndex = -1;
    public List<GameObject> steps = [];
    public GameObject? currentStepGO;
    public int currentStepIndex;
    public bool isDoingTutorial;

    /// <summary>The scene the running tutorial started in.</summary>
    private string startedInScene = "";

    /// <summary>A tutorial that was running when its scene went, waiting for the next scene's controller.</summary>
    private sealed class HandOver
    {
        public (int Index, int Step)? pending;
    }

    private static readonly WorldLocal<HandOver> Carried = new(() => new HandOver());

    private Tween? sweep;
    private GameObject? sweepArrows;
    private Vector3 sweepHome;

    protected override void Awake()
    {
        Master.Tutorial ??= this;
        pf_tutorialRoot = Master.GetTemplateByPath(TemplatePath);
        if (pf_tutorialRoot is null)
        {
            DebugLog.LogWarning($"Tutorial: no template \"{TemplatePath}\"; no tutorial can start");
        }
        // Taken up at creation, before the unit buttons start and ask whether the build tutorial runs.
        ResumeCarried();
    }

    /// <summary>
    /// The build tutorial goes on in the battle where the home scene left it; anything else carried is dropped.
    /// Its home-scene step points at a control the battle does not have, so nothing shows until the battle
    /// asks for its own step.
    /// </summary>
    private void ResumeCarried()
    {
        var carried = Carried.Value.pending;
        Carried.Value.pending = null;
        if (carried is not { } c || World.ActiveScene != HandOverScene || Master.Tutorial != this || isDoingTutorial || IsTutorialDone(c.Index))
        {
            return;
        }
        if (!StartTutorial(c.Index, resumed: true))
        {
            return;
        }
        DebugLog.Log($"Tutorial {c.Index} goes on at step {c.Step} in '{World.ActiveScene}'");
        if (c.Step > 0 && c.Step < steps.Count)
        {
            currentStepIndex = c.Step;
            SetActiveStep(c.Step);
        }
        currentStepGO?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // Only the build tutorial spans the two scenes; the home scene's other tutorials start again next time.
        if (isDoingTutorial && currentTutorialIndex == TutorialsIndex.BuildUnitInGameplay && startedInScene == SceneFlow.Menu && World.ActiveScene == SceneFlow.Menu)
        {
            Carried.Value.pending = (currentTutorialIndex, currentStepIndex);
        }
        StopAllRoutines();
        CancelInvoke();
    }

    // ------------------------------------------------------------------ questions

    public bool IsTutorialDone(int tutorialIndex) => World.Settings.GetInt(DoneKey(tutorialIndex), 0) != 0;

    // Asked by every unit many times a second: the keys are made once.
    private static readonly string[] DoneKeys = [.. Enumerable.Range(0, 16).Select(i => DoneKeyPrefix + i.ToString(CultureInfo.InvariantCulture))];

    private static string DoneKey(int tutorialIndex) =>
        (uint)tutorialIndex < (uint)DoneKeys.Length ? DoneKeys[tutorialIndex] : DoneKeyPrefix + tutorialIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>True while <paramref name="tutorialIndex"/> (or, with -1, any tutorial) runs.</summary>
    public bool IsRunning(int tutorialIndex = -1) => isDoingTutorial && (tutorialIndex < 0 || currentTutorialIndex == tutorialIndex);

    public bool CheckAndStartTutorial(int tutorialIndex)
    {
        if (isDoingTutorial || IsTutorialDone(tutorialIndex))
        {
            return false;
        }
        return StartTutorial(tutorialIndex);
    }

    public bool CheckAndStartTutorial(int tutorialIndex, Vector3 arrowPosition, bool isAutoFinish, float timeAutoFinish)
    {
        if (!CheckAndStartTutorial(tutorialIndex))
        {
            return false;
        }
        if (arrowPosition.LengthSquared() >= 1e-10f && Arrows(currentStepGO) is { } arrows)
        {
            arrows.Transform.Position = arrowPosition;
        }
        if (isAutoFinish)
        {
            FinishLater(tutorialIndex, timeAutoFinish);
        }
        return true;
    }

    // Its own method, so the closure is made only when a tutorial starts, not on every question.
    private void FinishLater(int tutorialIndex, float delay) =>
        Master.WaitAndDo(delay, () => CheckAndFinishTutorial(tutorialIndex), this);

    /// <summary>Shows step <paramref name="stepIndex"/> (-1: the next) when <paramref name="tutorialIndex"/> runs and has that step.</summary>
    public bool CheckAndContinueNextStepTutorial(int tutorialIndex, int stepIndex = -1)
    {
        var registered = Master.Tutorial ?? this;
        if (registered != this)
        {
            return registered.CheckAndContinueNextStepTutorial(tutorialIndex, stepIndex);
        }
        if (!IsRunning(tutorialIndex) || tutorialIndex < 0)
        {
            return false;
        }
        var next = stepIndex == -1 ? currentStepIndex + 1 : stepIndex;
        if (next < 0 || next >= steps.Count)
        {
            DebugLog.LogWarning($"Tutorial {tutorialIndex}: no step {next} (it has {steps.Count}); the overlay stays on step {currentStepIndex}");
            return false;
        }
        currentStepIndex = next;
        SetActiveStep(next);
        return true;
    }

    public void GoToNextStep(int stepIndex = -1) => MoveTo(stepIndex == -1 ? currentStepIndex + 1 : stepIndex);

    public void GoToPreviousStep(int stepIndex = -1) => MoveTo(stepIndex == -1 ? currentStepIndex - 1 : stepIndex);

    private void MoveTo(int step)
    {
        if (!isDoingTutorial || step < 0 || step >= steps.Count)
        {
            DebugLog.LogWarning($"Tutorial {currentTutorialIndex}: no step {step} to show");
            return;
        }
        currentStepIndex = step;
        SetActiveStep(step);
    }

    /// <summary>Shows exactly step <paramref name="stepIndex"/>; at step 3 of the build tutorial the pointer sweeps once.</summary>
    public void SetActiveStep(int stepIndex)
    {
        if (stepIndex < 0 || stepIndex >= steps.Count)
        {
            DebugLog.LogWarning($"Tutorial {currentTutorialIndex}: no step {stepIndex} to show");
            return;
        }
        currentStepGO = steps[stepIndex];
        foreach (var step in steps)
        {
            step.SetActive(false);
        }
        currentStepGO.SetActive(true);
        if (currentTutorialIndex == TutorialsIndex.BuildUnitInGameplay && currentStepIndex == 3)
        {
            SweepArrow(currentStepGO);
        }
    }

    /// <summary>Ends <paramref name="tutorialIndex"/> (-1: whichever runs) and stores it as done.</summary>
    public bool CheckAndFinishTutorial(int tutorialIndex)
    {
        var registered = Master.Tutorial ?? this;
        if (registered != this)
        {
            return registered.CheckAndFinishTutorial(tutorialIndex);
        }
        if (!isDoingTutorial)
        {
            return false;
        }
        var index = tutorialIndex == -1 ? currentTutorialIndex : tutorialIndex;
        if (index != currentTutorialIndex)
        {
            return false;
        }
        World.Settings.SetInt(DoneKey(index), 1);
        World.Settings.Save();
        GameObject.Destroy(tutorialRoot);
        tutorialRoot = null;
        currentStepGO = null;
        currentTutorialGO = null;
        listTutorialsGO.Clear();
        steps.Clear();
        isDoingTutorial = false;
        currentStepIndex = 0;
        currentTutorialIndex = -1;
        startedInScene = "";
        DebugLog.Log($"Tutorial {index} done");
        return true;
    }

    public void SetVisibleTutorial(bool isVisble, int tutorialIndex = -1)
    {
        if (tutorialIndex == -1)
        {
            if (isDoingTutorial && currentTutorialGO.Alive())
            {
                currentTutorialGO!.SetActive(isVisble);
            }
            return;
        }
        if (tutorialIndex >= 0 && tutorialIndex < listTutorialsGO.Count && listTutorialsGO[tutorialIndex].Alive())
        {
            listTutorialsGO[tutorialIndex].SetActive(isVisble);
        }
    }

    // ------------------------------------------------------------------ overlay

    private bool StartTutorial(int tutorialIndex, bool resumed = false)
    {
        if (!tutorialRoot.Alive())
        {
            if (pf_tutorialRoot is null)
            {
                return false;
            }
            tutorialRoot = GameObject.Instantiate(pf_tutorialRoot, Vector3.Zero);
            tutorialRoot.Name = RootName;
        }
        listTutorialsGO.Clear();
        if (Master.GetChildByName(tutorialRoot, "Tutorials") is { } list)
        {
            listTutorialsGO.AddRange(list.Transform.Children.Select(t => t.GameObject));
        }
        foreach (var t in listTutorialsGO)
        {
            t.SetActive(false);
        }
        var name = "Tutorial_" + tutorialIndex.ToString(CultureInfo.InvariantCulture);
        var tutorialGO = Master.GetChildByName(tutorialRoot, name);
        if (tutorialGO is null)
        {
            DebugLog.LogError($"Tutorial: the overlay has no \"{name}\"; tutorial {tutorialIndex} does not start");
            return false;
        }
        steps.Clear();
        steps.AddRange(tutorialGO.Transform.Children.Select(t => t.GameObject));
        if (steps.Count == 0)
        {
            DebugLog.LogError($"Tutorial: \"{name}\" has no steps; tutorial {tutorialIndex} does not start");
            return false;
        }
        isDoingTutorial = true;
        currentTutorialIndex = tutorialIndex;
        currentTutorialGO = tutorialGO;
        currentTutorialGO.SetActive(true);
        currentStepIndex = 0;
        startedInScene = World.ActiveScene;
        SetActiveStep(0);
        if (!resumed)
        {
            DebugLog.Log($"Tutorial {tutorialIndex} started");
        }
        return true;
    }

    private static GameObject? Arrows(GameObject? step) => step is null ? null : Master.GetChildByName(step, "Arrows");

    /// <summary>
    /// The pointer glides from its place at the unit button to the build position, then jumps back. A sweep
    /// asked for while one is under way starts again from the button.
    /// </summary>
    private void SweepArrow(GameObject step)
    {
        if (Arrows(step) is not { } arrows || Master.GetChildByName(step, "ToUnitBuildPos") is not { } target)
        {
            return;
        }
        if (sweep is { IsActive: true } && sweepArrows == arrows)
        {
            sweep.Kill();
            arrows.Transform.Position = sweepHome;
        }
        else
        {
            sweepHome = arrows.Transform.Position;
        }
        var home = sweepHome;
        sweepArrows = arrows;
        sweep = Tween.Move(arrows, target.Transform.Position, ArrowSweepTime).OnComplete(() =>
        {
            if (arrows.Alive())
            {
                arrows.Transform.Position = home;
            }
        });
    }
}
