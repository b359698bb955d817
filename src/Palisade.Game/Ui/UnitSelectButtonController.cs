using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>A unit of the units panel's grid: the tap goes to the panel, which decides whether it selects.</summary>
public class UnitSelectButtonController : Behaviour
{
    public void OnClick()
    {
        Master.PlaySoundButtonClick();
        if (PanelLookup.Find<UnitPanelController>(this, UIControllerMenu.UnitsPanel) is { } panel)
        {
            panel.UnitSelect_OnClick(GameObject);
        }
    }
}

/// <summary>Where the panel buttons send their clicks: the home scene's panel of that index, else the panel they sit in.</summary>
internal static class PanelLookup
{
    public static T? Find<T>(Component button, int panelIndex) where T : Component
    {
        var panels = Master.UIMenu?.panels;
        if (panels is not null && panelIndex < panels.Length && panels[panelIndex].Alive() && panels[panelIndex]!.GetComponent<T>() is { } registered)
        {
            return registered;
        }
        if (button.GameObject.GetComponentInParent<T>() is { } own)
        {
            return own;
        }
        DebugLog.LogWarning($"{button.GetType().Name} on '{button.Name}': no {typeof(T).Name} to send the click to; ignored");
        return null;
    }
}
