using System.Diagnostics.CodeAnalysis;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>
/// The home scene's UI controller: the top bar and the six full-screen panels, switched behind the doors.
/// Panel 0 is the home panel with the level map.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Established names")]
public partial class UIControllerMenu : UIController
{
    public const int HomePanel = 0;
    public const int UnitsPanel = 1;
    public const int SkillsPanel = 2;
    public const int QuestsPanel = 3;
    public const int ShopPanel = 4;
    public const int LibraryPanel = 5;

    /// <summary>The six panels, by index; set with the scene.</summary>
    public GameObject?[] panels = new GameObject?[6];

    public UiLabel? titlePanel;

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
