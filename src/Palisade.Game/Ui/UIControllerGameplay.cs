namespace Palisade.Game;

/// <summary>The battle scene's UI controller; the HUD, pause and result flows build on it.</summary>
public partial class UIControllerGameplay : UIController;
