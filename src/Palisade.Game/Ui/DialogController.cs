using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Ui;

/// <summary>
/// Base of every dialog, on the root object of its template. The scene UI controller creates it, hands it its
/// arguments through <see cref="OnOpen"/> and animates it; the dialog closes itself with <see cref="Close"/>.
/// Subclasses hook in through <see cref="AssignObjects"/>, <see cref="HookedBehaviour.OnCreated"/>, <see cref="ShowBannerAd"/>,
/// <see cref="HookedBehaviour.OnStarted"/>, <see cref="HookedBehaviour.OnFrame"/> and <see cref="OnShowComplete"/>.
/// </summary>
public class DialogController : HookedBehaviour
{
    /// <summary>Where a dialog slides in from; each value is the index of its anchor.</summary>
    public enum ShowDialogType
    {
        FromLeft = 0,
        FromTop = 1,
        FromRight = 2,
        FromBottom = 3,
        Center = 4,
    }

    /// <summary>Where a dialog slides out to; each value is the index of its anchor.</summary>
    public enum CloseDialogType
    {
        ToLeft = 0,
        ToTop = 1,
        ToRight = 2,
        ToBottom = 3,
    }

    public enum BannerAdPosition
    {
        Top = 0,
        Bottom = 1,
    }

    public const string ShowHideSound = "snd_showHideDialog";
    public const float ShowHideVolume = 0.3f;

    /// <summary>Real seconds a dialog takes to slide out when it closes itself.</summary>
    public const float CloseTime = 0.4f;

    /// <summary>Continuation kept by <see cref="OnOpen"/>; <see cref="Close"/> uses it when given none.</summary>
    public Action? onCloseComplete;

    /// <summary>Play the show/hide sound when the dialog starts.</summary>
    public bool isAutoPlaySound = true;

    /// <summary>Per-dialog banner advert setting; no dialog acts on it.</summary>
    public bool isShowBannerAd;

    public BannerAdPosition bannerAdPosition = BannerAdPosition.Bottom;

    /// <summary>True from the first close until the dialog is gone.</summary>
    public bool IsClosing => UIController.Dialog.IsClosing(GameObject);

    protected sealed override void Awake()
    {
        AssignObjects();
        OnCreated();
    }

    protected sealed override void Start()
    {
        if (isAutoPlaySound)
        {
            PlaySoundShowHide();
        }
        ShowBannerAd();
        OnStarted();
    }

    protected sealed override void Update() => OnFrame();

    protected sealed override void LateUpdate() => OnAfterFrame();

    protected override void OnDestroy()
    {
        StopAllRoutines();
        CancelInvoke();
    }

    protected virtual void AssignObjects() { }

    protected virtual void ShowBannerAd() { }

    /// <summary>Called once, right after the dialog is created. Overrides read their arguments and keep or replace the continuation.</summary>
    public virtual void OnOpen(string[] agruments, Action? onCloseComplete) => this.onCloseComplete = onCloseComplete;

    /// <summary>
    /// Slides the dialog out to the top and destroys it; then <paramref name="onComplete"/> runs, or the kept
    /// <see cref="onCloseComplete"/> when none is given. A second close of a closing dialog does nothing.
    /// </summary>
    public virtual void Close(Action? onComplete = null)
    {
        if (IsClosing || !GameObject.Alive())
        {
            return;
        }
        PlaySoundShowHide();
        var continuation = onComplete ?? onCloseComplete;
        if (Master.UI is { } ui)
        {
            ui.CloseDialog(GameObject, CloseTime, continuation, CloseDialogType.ToTop, true, false, true);
            return;
        }
        // No scene controller to animate it: close at once rather than leave the screen blocked.
        DebugLog.LogWarning($"Dialog '{Name}' closes without animation: no UI controller in the scene");
        UIController.Dialog.BeginClose(GameObject);
        UIController.Dialog.FinishClose(GameObject, continuation);
    }

    /// <summary>The controls that leave a dialog (close, back, "no", OK), in the order Escape looks for them.</summary>
    public static readonly IReadOnlyList<string> WayOutControls =
        ["Button_Close", "CloseButton", "BackButton", "Button_No", "ResumeButton", "OkButton", "Button_OK"];

    /// <summary>
    /// Escape while this is the front dialog: presses its way out, exactly as a tap would (a switched-off
    /// button stays off). A dialog without one, such as the level result, waits for its own buttons.
    /// </summary>
    public virtual void OnEscape()
    {
        foreach (var name in WayOutControls)
        {
            if (Master.GetChildByName(GameObject, name) is { ActiveInHierarchy: true } control && control.GetComponent<UiButton>() is { } button)
            {
                button.Click();
                return;
            }
        }
    }

    /// <summary>Called when the dialog has slid in.</summary>
    public virtual void OnShowComplete() { }

    public static void PlaySoundShowHide() => Master.Audio?.PlaySound(ShowHideSound, ShowHideVolume);
}
