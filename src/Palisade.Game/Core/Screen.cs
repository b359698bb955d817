using Palisade.Engine;

namespace Palisade.Game.Core;

// The UI is built on the services and the battle, so what they ask of it goes through these interfaces: the
// scene's controllers implement them and take their slots in Master; an empty slot means no such view.

/// <summary>A part of the scene drawn through its own camera: the battle field, its picture, a scene's UI.</summary>
public interface ISceneView
{
    /// <summary>The object the view's controller sits on.</summary>
    GameObject GameObject { get; }

    Camera? ViewCamera { get; }
}

/// <summary>A scene's UI: the doors between scenes and the dialogs.</summary>
public interface IScreen : ISceneView
{
    bool CanTransition { get; }

    /// <summary>Closes the doors, runs <paramref name="onHalfComplete"/> behind them, opens them again.</summary>
    void Transition(Action? onHalfComplete, Action? onComplete, float time, float delay);

    /// <summary>
    /// A dialog from the top, blocking touches behind it, highlighted; <paramref name="onCloseComplete"/> runs once
    /// it has closed. Null when there is no such dialog (nothing is shown then).
    /// </summary>
    GameObject? ShowBlockingDialog(string dialogName, float duration, string[]? agruments, Action? onCloseComplete);
}

/// <summary>The battle's HUD, as the battle sees it.</summary>
public interface IBattleHud : IScreen
{
    /// <summary>Where a collected coin flies to.</summary>
    UiLabel? GoldLabel { get; }

    /// <summary>What the coins moved onto the HUD are parented to.</summary>
    GameObject HudRoot { get; }

    /// <summary>Shows the level's title, then runs <paramref name="onComplete"/>.</summary>
    void ShowLevelTitle(Action? onComplete);

    void HightlightUnitDeadLabel();
}

/// <summary>The doors of a scene change.</summary>
public interface ISceneDoors
{
    /// <summary>Runs once the doors have opened, instead of what the change itself would run then.</summary>
    Action? AfterOpening { set; }
}

/// <summary>The dialog layer as the layers under the UI see it: whether a dialog is up, and its camera.</summary>
public static class DialogLayer
{
    private sealed class State
    {
        public Camera? camera;
        public readonly List<GameObject> showing = [];
    }

    private static readonly WorldLocal<State> Current = new(() => new State());

    public static Camera? Camera { get => Current.Value.camera.OrNull(); set => Current.Value.camera = value; }

    /// <summary>The open dialogs, oldest first.</summary>
    public static List<GameObject> Showing => Current.Value.showing;
}

/// <summary>The dialogs' template names under "UI/Dialogs/".</summary>
public static class ListDialogs
{
    public const string FillEnergyDialog = "FillEnergyDialog";
    public const string FreeRewardDialog = "FreeRewardDialog";
    public const string GotRewardDialog = "GotRewardDialog";
    public const string LevelCompleteDialog = "LevelCompleteDialog";
    public const string NewUnitUnlockDialog = "NewUnitUnlockDialog";
    public const string NewSkillUnlockDialog = "NewSkillUnlockDialog";
    public const string PauseGame = "PauseGame";
    public const string RatingDialog = "RatingDialog";
    public const string EnemyInfoDialog = "EnemyInfoDialog";
    public const string ExitGameDialog = "ExitGameDialog";
}
