using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>Asks whether to leave the game. Yes quits a second of game time later, with the dialog still up; any other answer closes it.</summary>
public class ExitGameDialog : DialogController
{
    public const string yesButtonName = "Button_Yes";
    public const float quitDelay = 1f;

    private bool isQuitting;

    public void Button_Onclick(GameObject go)
    {
        if (isQuitting || IsClosing)
        {
            return;
        }
        Master.PlaySoundButtonClick();
        if (go.Name != yesButtonName)
        {
            Close();
            return;
        }
        isQuitting = true;
        if (Master.instance is null)
        {
            // Without the master's timer, the dialog keeps the delay itself.
            DebugLog.LogWarning("Exit: no game master; the dialog times the quit itself");
            Invoke(Quit, quitDelay);
            return;
        }
        Master.WaitAndDo(quitDelay, Quit, null, false);
    }

    private static void Quit()
    {
        DebugLog.Log("Exit: the player left the game");
        World.Current.RequestQuit();
    }
}
