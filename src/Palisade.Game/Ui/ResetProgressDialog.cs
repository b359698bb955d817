using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>
/// The confirmation before a reset: it names what is lost and that a copy is kept. Yes asks for the reset and
/// closes the game; the next start begins anew.
/// </summary>
public class ResetProgressDialog : DialogController
{
    public const string dialogName = "ResetProgressDialog";

    public void Button_Yes_OnClick()
    {
        if (IsClosing)
        {
            return;
        }
        Master.PlaySoundButtonClick();
        ProgressReset.Request(World);
        World.RequestQuit();
    }

    public void Button_No_OnClick()
    {
        if (IsClosing)
        {
            return;
        }
        Master.PlaySoundButtonClick();
        Close();
    }
}
