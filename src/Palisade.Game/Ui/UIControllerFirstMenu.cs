using System.Globalization;
using System.Reflection;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>
/// The title scene's UI controller: play, the contact mail, the makers' other games, exit, and the sound and
/// music switches. On the desktop Escape opens the exit dialog.
/// </summary>
public class UIControllerFirstMenu : UIController
{
    public const string MenuMusic = "bg_menu";
    public const float DialogTime = 0.4f;
    public const string MailSubject = "Contact us";

    public GameObject? soundTexture;
    public GameObject? musicTexture;

    protected override void OnCreated()
    {
        Master.UI = this;
        soundTexture = Master.GetChildByName(uiRoot, "Sound");
        musicTexture = Master.GetChildByName(uiRoot, "Music");
    }

    protected override void OnStarted()
    {
        Master.Audio?.PlayBackgroundMusic(MenuMusic, 1, false);
        SetSettings();
    }

    protected override void OnFrame()
    {
        if (EscapeForScreen)
        {
            OpenExitDialog();
        }
    }

    public void Button_OnClick(GameObject go)
    {
        Master.PlaySoundButtonClick();
        switch (go.Name)
        {
            case "Button_Play":
                SceneFlow.GoTo(SceneFlow.Menu);
                break;
            case "Button_Rate":
                OpenContactMail();
                break;
            case "Button_More":
                OpenDeveloperPage();
                break;
            case "Button_Exit":
                OpenExitDialog();
                break;
            case "Button_Settings":
                ShowDialog(SettingsDialog.dialogName, DialogTime);
                break;
        }
    }

    public void ToggleAudioSettingButton_OnClick(GameObject go)
    {
        Master.PlaySoundButtonClick();
        ToggleAudio(go);
        SetSettings();
    }

    public void SetSettings() => ShowAudioCrosses(soundTexture, musicTexture);

    private void OpenExitDialog() =>
        ShowDialog(ListDialogs.ExitGameDialog, DialogTime, null, null, null, DialogController.ShowDialogType.FromTop, true, false, true);

    // ------------------------------------------------------------------ audio switches (shared with the home panel)

    /// <summary>"Sound" switches the sounds, "Music" the music.</summary>
    public static void ToggleAudio(GameObject go)
    {
        if (Master.Audio is not { } audio)
        {
            DebugLog.LogWarning("Audio switch: no audio controller; nothing changes");
            return;
        }
        switch (go.Name)
        {
            case "Sound":
                audio.ToggleSound();
                break;
            case "Music":
                audio.ToggleBackgroundMusic();
                break;
        }
    }

    /// <summary>The cross "X" on each switch shows exactly while that switch is off.</summary>
    public static void ShowAudioCrosses(GameObject? sound, GameObject? music)
    {
        var audio = Master.Audio;
        Master.GetChildByName(sound, "X")?.SetActive(!(audio?.isSoundOn ?? true));
        Master.GetChildByName(music, "X")?.SetActive(!(audio?.isBackgroundMusicOn ?? true));
    }

    // ------------------------------------------------------------------ links

    private void OpenContactMail()
    {
        var address = Master.instance?.supportEmail ?? "";
        var device = World.Platform.Device;
        // No player id exists on this client yet: the line goes out empty.
        var link = ContactMailLink(address, "", ApplicationVersion(), device.Model, device.OperatingSystem);
        if (link is null)
        {
            return;
        }
        World.Platform.Urls.Open(link);
    }

    private void OpenDeveloperPage()
    {
        var master = Master.instance;
        if (master is null)
        {
            DebugLog.LogWarning("More games: no game master; nothing opened");
            return;
        }
        var link = master.platform == Master.Platform.iOS ? master.linkAppsStoreDeveloperStore : master.linkGooglePlayDeveloperStore;
        if (string.IsNullOrWhiteSpace(link))
        {
            DebugLog.LogWarning($"More games: no developer page is configured for {master.platform}; nothing opened");
            return;
        }
        World.Platform.Urls.Open(link);
    }

    /// <summary>
    /// The support mail link: the address, the subject and a body with the player's id, the version, the device
    /// and its system, every part escaped. Null (with a warning) when the address is missing or not one address.
    /// </summary>
    public static string? ContactMailLink(string address, string userId, string version, string model, string operatingSystem)
    {
        address = address.Trim();
        if (address.Length == 0)
        {
            DebugLog.LogWarning("Contact mail: no support address is configured; nothing opened");
            return null;
        }
        if (!UrlPolicy.IsMailAddress(address))
        {
            DebugLog.LogWarning("Contact mail: the support address is not a single mail address; nothing opened");
            return null;
        }
        var info = string.Format(CultureInfo.InvariantCulture, "ID:{0}\nVersion:{1}\nModel:{2}\n{3}", userId, version, model, operatingSystem);
        var body = string.Format(CultureInfo.InvariantCulture, "{0}\n------------------------------\nPlease tell us how can we help you:\n", info);
        return "mailto:" + address + "?subject=" + Uri.EscapeDataString(MailSubject) + "&body=" + Uri.EscapeDataString(body);
    }

    /// <summary>The game's version as built, without the source revision.</summary>
    public static string ApplicationVersion()
    {
        var assembly = typeof(Master).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? version[..plus] : version;
    }
}
