namespace Palisade.Game;

/// <summary>The home scene's UI controller; the level map and its panels build on it.</summary>
public partial class UIControllerMenu : UIController;
