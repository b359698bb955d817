using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>A button that starts the battle scene straight away, without the door transition.</summary>
public sealed class ButtonController : Behaviour
{
    public const string GoToLevelName = "Button_GoToLevel";

    /// <summary>Touch notice from the touch input.</summary>
    public void OnTouchIn()
    {
        if (GameObject.Name == GoToLevelName)
        {
            World.LoadScene(SceneFlow.Play);
        }
    }
}
