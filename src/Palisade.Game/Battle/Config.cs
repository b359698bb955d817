using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Battle;

/// <summary>
/// The 1X / 2X game-speed toggle, the level-select glue of the map (chosen level, easy or hard, start it or
/// ask for energy), and a developer shortcut that wins the battle at once.
/// </summary>
public class Config : Behaviour
{
    public const string labelDoubleSpeed = "2X";
    public const string labelNormalSpeed = "1X";
    public const string levelSelectedDialog = "LevelSelected";

    private sealed class Holder
    {
        public Config? instance;
    }

    private static readonly WorldLocal<Holder> Current = new(() => new Holder());

    /// <summary>The scene's config; each new one takes over at creation.</summary>
    public static Config? instance { get => Current.Value.instance.OrNull(); set => Current.Value.instance = value; }

    public GameObject? speedButton;
    public GameObject? easyButton;
    public GameObject? hardButton;
    public GameObject? levelSelect;
    public GameObject? levelSelect0;
    public bool isDobleSpeed;

    /// <summary>The level chosen on the map.</summary>
    public int levelIndex;

    /// <summary>The label inside <see cref="speedButton"/>: the speed a tap switches to.</summary>
    public UiLabel? speedText;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        speedText = speedButton.Alive() ? speedButton!.GetComponentInChildren<UiLabel>(includeInactive: true) : null;
        isDobleSpeed = false;
    }

    // ------------------------------------------------------------------ speed

    public void ChangeSpeed()
    {
        if (Time.TimeScale != 1f)
        {
            DecreaseSpeed();
        }
        else
        {
            IncreaseSpeed();
        }
    }

    public void IncreaseSpeed()
    {
        Time.TimeScale = 2f;
        SetLabel(labelNormalSpeed);
        isDobleSpeed = true;
    }

    public void DecreaseSpeed()
    {
        Time.TimeScale = 1f;
        SetLabel(labelDoubleSpeed);
        isDobleSpeed = false;
    }

    /// <summary>Re-applies the player's choice (after a pause).</summary>
    public void CheckSpeed()
    {
        if (isDobleSpeed)
        {
            IncreaseSpeed();
        }
        else
        {
            DecreaseSpeed();
        }
    }

    private void SetLabel(string text)
    {
        if (speedText.Alive())
        {
            speedText!.Text = text;
        }
    }

    // ------------------------------------------------------------------ level select

    public void OpenSelectedPanel(int LevelIndex)
    {
        Master.PlaySoundButtonClick();
        levelIndex = LevelIndex;
        ShowDialog(Master.Screen, levelSelectedDialog, 0.5f, null);
    }

    public void OpenEasy()
    {
        Master.isHardMode = false;
        PLay();
    }

    public void OpenHard()
    {
        Master.isHardMode = true;
        PLay();
    }

    /// <summary>With energy, the chosen level loads behind the doors; without, the menu offers the refill.</summary>
    public void PLay()
    {
        if ((Master.Stats?.Energy ?? 0) > 0)
        {
            Master.Tutorial?.CheckAndContinueNextStepTutorial(TutorialController.TutorialsIndex.BuildUnitInGameplay, 1);
            var level = levelIndex;
            SceneFlow.GoTo(SceneFlow.Play, null, () =>
            {
                if (Master.LevelData is { } data)
                {
                    data.currentLevel = level;
                }
            });
            return;
        }
        ShowDialog(Master.MenuScreen, ListDialogs.FillEnergyDialog, 0.3f, ["GoToLevel", levelIndex.ToString(CultureInfo.InvariantCulture)]);
    }

    /// <summary>From the top, blocking touches behind it, highlighted.</summary>
    private static void ShowDialog(IScreen? ui, string dialogName, float duration, string[]? agruments)
    {
        if (ui is null)
        {
            DebugLog.LogWarning($"Level select: no UI controller to show \"{dialogName}\"");
            return;
        }
        ui.ShowBlockingDialog(dialogName, duration, agruments, null);
    }

    /// <summary>Developer shortcut: the battle ends and the result dialog opens.</summary>
    public void AutoWin()
    {
        Master.isGameStart = false;
        Master.isLevelComplete = true;
        Master.WaitAndDo(0f, GameplayController.ShowLevelCompleteDialog, this);
    }
}
