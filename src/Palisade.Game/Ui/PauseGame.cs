using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>
/// The pause dialog "PauseGame": resume, menu, replay, and the sound and music switches. It never restores the
/// time scale itself: resume goes through the battle, which knows the speed the player chose.
/// </summary>
public class PauseGameDialog : DialogController
{
    public const string soundButtonName = "BGSoundButton";
    public const string musicButtonName = "BGMusicButton";

    /// <summary>The keyboard at a glance, for players who came with a mouse.</summary>
    public const string keysHelp = "1-8 units   Q W E skills   Space 1X/2X";
    public const string keysHelp2 = "P or Esc pause   right click or Esc cancels";

    public GameObject? statusSoundLabel;
    public GameObject? statusMusicLabel;

    protected override void AssignObjects()
    {
        statusSoundLabel = Master.GetChildByName(GameObject, "StatusSoundLabel");
        statusMusicLabel = Master.GetChildByName(GameObject, "StatusMusicLabel");
    }

    protected override void OnStarted() => SetSetting();

    /// <summary>Each status tag shows exactly while its switch is on.</summary>
    public void SetSetting()
    {
        var audio = Master.Audio;
        statusSoundLabel?.SetActive(audio?.isSoundOn ?? false);
        statusMusicLabel?.SetActive(audio?.isBackgroundMusicOn ?? false);
    }

    public void ChangeStatusAudioButton_OnClick(GameObject go)
    {
        Master.PlaySoundButtonClick();
        switch (go.Name)
        {
            case soundButtonName:
                Master.Audio?.ToggleSound();
                break;
            case musicButtonName:
                Master.Audio?.ToggleBackgroundMusic();
                break;
            default:
                DebugLog.LogWarning($"Pause: '{go.Name}' is not an audio switch");
                break;
        }
        SetSetting();
    }

    public void ResumeButton_OnClick() => CloseThen(() => Master.Gameplay?.ResumeGame());

    public void MenuButton_OnClick() => CloseThen(() => Master.Gameplay?.GoToMenu());

    public void ReplayButton_OnClick() => CloseThen(() => Master.Gameplay?.ReplayGame());

    /// <summary>A second tap while the dialog slides out does nothing: the first choice stands.</summary>
    private void CloseThen(Action next)
    {
        if (IsClosing)
        {
            return;
        }
        Master.PlaySoundButtonClick();
        Close(next);
    }
}
