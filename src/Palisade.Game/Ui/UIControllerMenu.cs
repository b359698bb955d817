using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;
using static Palisade.Game.Ui.LabelText;

namespace Palisade.Game.Ui;

/// <summary>
/// The home scene's UI controller: the top bar and the six full-screen panels, switched behind the doors.
/// Panel 0 is the home panel with the level map. On the desktop Escape works as the back button.
/// </summary>
public class UIControllerMenu : UIController
{
    public const int HomePanel = 0;
    public const int UnitsPanel = 1;
    public const int SkillsPanel = 2;
    public const int QuestsPanel = 3;
    public const int ShopPanel = 4;
    public const int LibraryPanel = 5;

    public const string MenuMusic = "bg_menu";
    public const float DialogTime = 0.4f;

    public UiLabel? starLabel;
    public UiLabel? gemLabel;
    public UiLabel? energyLabel;

    /// <summary>The six panels, by index; set with the scene.</summary>
    public GameObject?[] panels = new GameObject?[6];

    public GameObject? backButton;
    public UiLabel? titlePanel;
    public UiLabel? timeCountdownEnergyLabel;
    public GameObject? plusEnergyButton;

    /// <summary>Index of the panel shown.</summary>
    public int currentPanel;

    public Dictionary<int, string> titleOfPanel = new()
    {
        [HomePanel] = "Town Center",
        [UnitsPanel] = "Units",
        [SkillsPanel] = "Skills",
        [QuestsPanel] = "Quests",
        [ShopPanel] = "Shop",
        [LibraryPanel] = "Library",
    };

    protected override void OnCreated()
    {
        if (Master.UI is null)
        {
            Master.UI = this;
        }
        Master.UIMenu = this;
        Master.UIGameplay = null;
        starLabel = FindUnderUiRoot("StarLabel")?.GetComponent<UiLabel>();
        gemLabel = FindUnderUiRoot("GemLabel")?.GetComponent<UiLabel>();
        energyLabel = FindUnderUiRoot("EnergyLabel")?.GetComponent<UiLabel>();
        backButton = FindUnderUiRoot("BackButton");
        titlePanel = FindUnderUiRoot("TitleUpperBar")?.GetComponent<UiLabel>();
        timeCountdownEnergyLabel = FindUnderUiRoot("TimeCountdownEnergy")?.GetComponent<UiLabel>();
        plusEnergyButton = FindUnderUiRoot("PlusEnergyButton");
    }

    protected override void OnStarted()
    {
        Time.TimeScale = 1;
        foreach (var panel in panels)
        {
            panel?.SetActive(true);
        }
        var first = Master.defaultPanelMenu;
        if (first < 0 || first >= panels.Length || !panels[first].Alive())
        {
            // Every panel is showing at this point: an unknown one must not leave them all stacked up.
            DebugLog.LogWarning($"Home scene: no panel {first} to open first; opening the home panel");
            first = HomePanel;
        }
        OpenPanel(first, "", false);
        Master.defaultPanelMenu = 0;
        Master.Audio?.PlayBackgroundMusic(MenuMusic, 1, false);
        Master.Tutorial?.CheckAndFinishTutorial(TutorialController.TutorialsIndex.UpgradeUnitInGameplay);
        DebugLog.Log($"Scene '{SceneFlow.Menu}': home screen on panel {currentPanel}");
    }

    protected override void OnFrame()
    {
        SetTopBar();
        if (EscapeForScreen)
        {
            OpenPanel_OnClick(backButton);
        }
    }

    // ------------------------------------------------------------------ top bar

    /// <summary>Stars, gems, energy; while energy is below the cap, the time to the next point and the refill button.</summary>
    public void SetTopBar()
    {
        var stats = Master.Stats;
        SetText(starLabel, ShortAmount(stats?.Star ?? 0));
        SetText(gemLabel, ShortAmount(stats?.Gem ?? 0));
        SetText(energyLabel, string.Create(CultureInfo.InvariantCulture, $"{stats?.Energy ?? 0}/{stats?.MaxEnergy ?? 0}"));
        var refilling = stats is not null && stats.Energy < stats.MaxEnergy;
        if (timeCountdownEnergyLabel.Alive())
        {
            timeCountdownEnergyLabel!.GameObject.SetActive(refilling);
            if (refilling)
            {
                SetText(timeCountdownEnergyLabel, CountdownText(stats!.timeRemainingCountdownEnergy));
            }
        }
        plusEnergyButton?.SetActive(refilling);
    }

    /// <summary>Minutes and seconds, two digits each at least: 65 → "01:05", 3600 → "60:00". A late tick never shows below "00:00".</summary>
    public static string CountdownText(int seconds)
    {
        var t = Math.Max(0, seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{t / 60:00}:{t % 60:00}");
    }

    // ------------------------------------------------------------------ buttons

    /// <summary>The panel buttons by name; "BackButton" returns to the home panel, or from there to the title.</summary>
    public void OpenPanel_OnClick(GameObject? button)
    {
        Master.PlaySoundButtonClick();
        switch (button?.Name)
        {
            case "UnitButton":
                if (Master.Tutorial is { } tutorial && tutorial.IsRunning(TutorialController.TutorialsIndex.UpgradeStatsOfUnit))
                {
                    tutorial.GoToNextStep(-1);
                }
                OpenPanel(UnitsPanel, "", true);
                break;
            case "SkillButton":
                OpenPanel(SkillsPanel, "", true);
                break;
            case "QuestButton":
                OpenPanel(QuestsPanel, "", true);
                break;
            case "ShopButton":
                OpenPanel(ShopPanel, "", true);
                break;
            case "LibraryButton":
                OpenPanel(LibraryPanel, "", true);
                break;
            case "BackButton":
                if (currentPanel != HomePanel)
                {
                    OpenPanel(HomePanel, "", true);
                }
                else
                {
                    GoToFirstMenu();
                }
                break;
        }
    }

    public void GoToShopButton_OnClick()
    {
        Master.PlaySoundButtonClick();
        OpenPanel(ShopPanel, "Shop", true);
    }

    public void FillFullEnergyButton_OnClick()
    {
        Master.PlaySoundButtonClick();
        ShowDialog(ListDialogs.FillEnergyDialog, DialogTime, null, null, null, DialogController.ShowDialogType.FromTop, true, false, true);
    }

    public void GoToFirstMenu() => SceneFlow.GoTo(SceneFlow.FirstMenu);

    /// <summary>
    /// Shows panel <paramref name="index"/> alone and tells it "OnOpen"; the title is <paramref name="titlePanelStr"/>
    /// or the panel's own. With <paramref name="isTransition"/> the switch happens behind the doors, while
    /// <see cref="currentPanel"/> changes at once.
    /// </summary>
    public void OpenPanel(int index, string titlePanelStr, bool isTransition)
    {
        if (index < 0 || index >= panels.Length || !panels[index].Alive())
        {
            DebugLog.LogWarning($"Menu: no panel {index}; staying on panel {currentPanel}");
            return;
        }
        if (!isTransition)
        {
            ShowPanel(index, titlePanelStr);
            currentPanel = index;
            return;
        }
        currentPanel = index;
        Transition(() => ShowPanel(index, titlePanelStr), null, SceneFlow.TransitionTime, SceneFlow.TransitionDelay);
    }

    private void ShowPanel(int index, string titlePanelStr)
    {
        foreach (var panel in panels)
        {
            if (panel.Alive())
            {
                panel!.SetActive(false);
            }
        }
        var shown = panels[index];
        if (!shown.Alive())
        {
            return;
        }
        shown!.SetActive(true);
        shown.SendMessage("OnOpen");
        if (titlePanel.Alive())
        {
            titlePanel!.Text = titlePanelStr.Length > 0 ? titlePanelStr : titleOfPanel.GetValueOrDefault(index, "");
        }
    }
}
