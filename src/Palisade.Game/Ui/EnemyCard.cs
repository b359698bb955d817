using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>The clickable part of a library card: its button's click notice lands here.</summary>
public class EnemyCard : Behaviour
{
    public void OnClick()
    {
        Master.PlaySoundButtonClick();
        if (PanelLookup.Find<LibraryPanelController>(this, UIControllerMenu.LibraryPanel) is { } library)
        {
            library.Card_OnClick(GameObject);
        }
    }
}
