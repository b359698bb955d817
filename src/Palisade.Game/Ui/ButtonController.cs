using Palisade.Engine;

namespace Palisade.Game;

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
