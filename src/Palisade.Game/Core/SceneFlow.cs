using Palisade.Engine;

namespace Palisade.Game.Core;

/// <summary>The game's three scenes and the one way to move between them.</summary>
public static class SceneFlow
{
    public const string FirstMenu = "FirstMenu";
    public const string Menu = "Menu";
    public const string Play = "Play";

    /// <summary>Transition length and the pause with the doors shut, in real seconds.</summary>
    public const float TransitionTime = 0.6f;
    public const float TransitionDelay = 0.2f;

    public static readonly IReadOnlyList<string> All = [FirstMenu, Menu, Play];

    /// <summary>
    /// Loads <paramref name="scene"/> behind the scene UI controller's door transition when there is one,
    /// else at the end of this step. At the half-way point the game speed is reset to 1, then
    /// <paramref name="atHalfWay"/> runs (e.g. the next level is chosen), then the scene loads.
    /// </summary>
    public static void GoTo(string scene, Action? onComplete = null, Action? atHalfWay = null)
    {
        void Load()
        {
            Time.TimeScale = 1;
            atHalfWay?.Invoke();
            World.Current.LoadScene(scene);
        }
        if (Master.Screen is { } ui && ui.CanTransition)
        {
            ui.Transition(Load, onComplete, TransitionTime, TransitionDelay);
        }
        else
        {
            Load();
            onComplete?.Invoke();
        }
    }
}
