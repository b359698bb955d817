using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>A stat row's upgrade button on the units panel.</summary>
public class UpgradeUnitButton : Behaviour
{
    public void OnClick()
    {
        if (PanelLookup.Find<UnitPanelController>(this, UIControllerMenu.UnitsPanel) is { } panel && panel.UpgradeButton_OnClick(GameObject))
        {
            Master.Audio?.PlaySound("snd_buy", 0.8f);
        }
    }
}
