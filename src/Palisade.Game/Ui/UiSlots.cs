using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>The registry slots of the scene UI controllers, read as <c>Master.UI</c> and so on.</summary>
public static class UiSlots
{
    extension(Master)
    {
        public static UIController? UI { get => Master.Screen as UIController; set => Master.Screen = value; }
        public static UIControllerGameplay? UIGameplay { get => Master.Hud as UIControllerGameplay; set => Master.Hud = value; }
        public static UIControllerMenu? UIMenu { get => Master.MenuScreen as UIControllerMenu; set => Master.MenuScreen = value; }
    }
}
