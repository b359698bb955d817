using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>
/// The settings dialog of the title and the pause: the sound and music volumes (stored beside their switches)
/// and fullscreen or window. The window's size and mode are remembered by the host.
/// </summary>
public class SettingsDialog : DialogController
{
    public const string dialogName = "SettingsDialog";

    /// <summary>One press of a volume button moves it by this much.</summary>
    public const float volumeStep = 0.1f;

    public UiSlider? soundSlider;
    public UiSlider? musicSlider;
    public UiLabel? soundValue;
    public UiLabel? musicValue;
    public UiLabel? fullScreenLabel;

    protected override void AssignObjects()
    {
        soundSlider = Master.GetChildByName(GameObject, "SoundSlider")?.GetComponent<UiSlider>();
        musicSlider = Master.GetChildByName(GameObject, "MusicSlider")?.GetComponent<UiSlider>();
        soundValue = Master.GetChildByName(GameObject, "SoundValue")?.GetComponent<UiLabel>();
        musicValue = Master.GetChildByName(GameObject, "MusicValue")?.GetComponent<UiLabel>();
        fullScreenLabel = Master.GetChildByName(GameObject, "FullScreenButton") is { } button
            ? Master.GetChildByName(button, "Label")?.GetComponent<UiLabel>()
            : null;
    }

    protected override void OnStarted() => Refresh();

    // F11 may change the mode while the dialog is open.
    protected override void OnFrame() => Refresh();

    public void Refresh()
    {
        var audio = Master.Audio;
        Show(soundSlider, soundValue, audio?.soundVolume ?? 1f);
        Show(musicSlider, musicValue, audio?.musicVolume ?? 1f);
        if (fullScreenLabel is not null)
        {
            fullScreenLabel.Text = World.Platform.Display is not { } display ? "No window"
                : display.IsFullScreen ? "Fullscreen: on" : "Fullscreen: off";
        }
    }

    private static void Show(UiSlider? slider, UiLabel? label, float value)
    {
        if (slider is not null)
        {
            slider.Value = value;
        }
        if (label is not null)
        {
            label.Text = MathF.Round(value * 100).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    public void SoundButton_OnClick(float delta)
    {
        if (Master.Audio is { } audio)
        {
            audio.SetSoundVolume(Step(audio.soundVolume, delta));
            Master.PlaySoundButtonClick();
        }
        Refresh();
    }

    public void MusicButton_OnClick(float delta)
    {
        Master.PlaySoundButtonClick();
        if (Master.Audio is { } audio)
        {
            audio.SetMusicVolume(Step(audio.musicVolume, delta));
        }
        Refresh();
    }

    /// <summary>Whole steps, so ten presses down always reach silence.</summary>
    private static float Step(float value, float delta) => Math.Clamp(MathF.Round((value + delta) / volumeStep) * volumeStep, 0f, 1f);

    public void FullScreenButton_OnClick()
    {
        Master.PlaySoundButtonClick();
        ToggleFullScreen();
        Refresh();
    }

    /// <summary>F11, Alt+Enter and the dialog's button: the window goes fullscreen or back.</summary>
    public static void ToggleFullScreen()
    {
        if (World.Current.Platform.Display is not { } display)
        {
            DebugLog.LogWarning("Settings: there is no window to make fullscreen");
            return;
        }
        display.SetFullScreen(!display.IsFullScreen);
    }

    public void ResetButton_OnClick()
    {
        Master.PlaySoundButtonClick();
        Master.UI?.ShowDialog(ResetProgressDialog.dialogName, 0.3f);
    }

    public void CloseButton_OnClick()
    {
        if (IsClosing)
        {
            return;
        }
        Master.PlaySoundButtonClick();
        Close();
    }
}
