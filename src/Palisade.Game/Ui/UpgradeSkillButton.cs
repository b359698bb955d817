using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>A skill row's upgrade button on the skills panel.</summary>
public class UpgradeSkillButton : Behaviour
{
    public void OnClick()
    {
        if (PanelLookup.Find<SkillPanelController>(this, UIControllerMenu.SkillsPanel) is { } panel && panel.UpgardeSkillButton_OnClick(GameObject))
        {
            Master.Audio?.PlaySound("snd_buy", 0.8f);
        }
    }
}
