using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;
using static Palisade.Game.Ui.LabelText;

namespace Palisade.Game.Ui;

/// <summary>
/// The timed free reward with its countdown, and the daily share reward. Collecting the timed reward pays the
/// amounts shown, once, when the dialog has slid out, restarts the timer and opens the confirmation.
/// </summary>
public class FreeRewardDialog : DialogController
{
    public const string getStatusText = "Get";
    public const float checkPeriod = 1f;
    public const string rewardQuestId = "07";

    public UiButton? getRandomRewardButton;
    public UiLabel? getRandomRewardStatusLabel;
    public UiButton? shareFacebookButton;

    /// <summary>Not used: the period comes from the reward timer.</summary>
    public float timePerGetRandomReward;

    public GameObject? randomRewardRoot;
    public GameObject? shareFacebookRewardRoot;
    public UiLabel? randomRewardGemLabel;
    public UiLabel? randomRewardStarLabel;
    public UiLabel? shareFacebookRewardGemLabel;
    public UiLabel? shareFacebookRewardStarLabel;
    public GameObject? valuesRandomReward;
    public GameObject? valuesShareFacebookReward;
    public UiLabel? titleRandomReward;
    public UiLabel? titleShareFacbookReward;
    public int[] currentRandomReward = new int[2];
    public int[] currentShareFacebookReward = new int[2];

    /// <summary>The timed reward has been taken: later taps, also while the dialog slides out, do nothing.</summary>
    private bool isTaken;

    protected override void AssignObjects()
    {
        getRandomRewardButton = Child(GameObject, "Button_GetRandomReward")?.GetComponent<UiButton>();
        getRandomRewardStatusLabel = Child(GameObject, "ButtonGetStatusLabel")?.GetComponent<UiLabel>();
        shareFacebookButton = Child(GameObject, "Button_ShareFacebook")?.GetComponent<UiButton>();
        randomRewardRoot = Child(GameObject, "RandomReward");
        shareFacebookRewardRoot = Child(GameObject, "ShareFacebookReward");
        randomRewardGemLabel = Child(randomRewardRoot, "GemValueLabel")?.GetComponent<UiLabel>();
        randomRewardStarLabel = Child(randomRewardRoot, "StarValueLabel")?.GetComponent<UiLabel>();
        shareFacebookRewardGemLabel = Child(shareFacebookRewardRoot, "GemValueLabel")?.GetComponent<UiLabel>();
        shareFacebookRewardStarLabel = Child(shareFacebookRewardRoot, "StarValueLabel")?.GetComponent<UiLabel>();
        valuesRandomReward = Child(randomRewardRoot, "Values");
        valuesShareFacebookReward = Child(shareFacebookRewardRoot, "Values");
        titleRandomReward = Child(randomRewardRoot, "Title")?.GetComponent<UiLabel>();
        titleShareFacbookReward = Child(shareFacebookRewardRoot, "Title")?.GetComponent<UiLabel>();
    }

    private static GameObject? Child(GameObject? root, string name)
    {
        if (root is null)
        {
            return null;
        }
        var found = Master.GetChildByName(root, name);
        if (found is null)
        {
            DebugLog.LogWarning($"Free reward dialog: no child \"{name}\" under '{root.Name}'");
        }
        return found;
    }

    /// <summary>
    /// The share reward is offered only where something can be shared to; elsewhere its block and button are
    /// hidden and the timed reward takes the middle, so nothing is shown that can never be had.
    /// </summary>
    public static bool IsShareOffered => World.Current.Platform.Share is not null;

    protected override void OnStarted()
    {
        if (!IsShareOffered)
        {
            shareFacebookRewardRoot?.SetActive(false);
            shareFacebookButton?.GameObject.SetActive(false);
            CentreX(randomRewardRoot);
            CentreX(getRandomRewardButton?.GameObject);
            Narrow();
        }
        ShowRandomReward();
        ShowShareFacebookReward();
        CheckStatus();
        InvokeRepeating(CheckStatus, checkPeriod, checkPeriod);
    }

    /// <summary>With one reward the board narrows to it, its close button at the new corner.</summary>
    private void Narrow()
    {
        if (Master.GetChildByName(GameObject, "Panel")?.GetComponent<UiSprite>() is not { } board)
        {
            return;
        }
        var before = board.Size.X;
        board.Size = board.Size with { X = SingleRewardWidth };
        if (Master.GetChildByName(GameObject, "Button_Close") is { } close)
        {
            var p = close.Transform.LocalPosition;
            close.Transform.LocalPosition = p with { X = p.X - (before - SingleRewardWidth) / 2 };
        }
    }

    /// <summary>Board width with the timed reward alone.</summary>
    public const float SingleRewardWidth = 420;

    private static void CentreX(GameObject? go)
    {
        if (go is not null)
        {
            go.Transform.LocalPosition = go.Transform.LocalPosition with { X = 0 };
        }
    }

    private void ShowRandomReward()
    {
        currentRandomReward = FreeRewardController.GetReward(0);
        SetText(randomRewardGemLabel, currentRandomReward[0].ToString(CultureInfo.InvariantCulture));
        SetText(randomRewardStarLabel, currentRandomReward[1].ToString(CultureInfo.InvariantCulture));
    }

    private void ShowShareFacebookReward()
    {
        if (FreeRewardController.IsSharedFacebook())
        {
            return;
        }
        currentShareFacebookReward = FreeRewardController.GetReward(1);
        SetText(shareFacebookRewardGemLabel, currentShareFacebookReward[0].ToString(CultureInfo.InvariantCulture));
        SetText(shareFacebookRewardStarLabel, currentShareFacebookReward[1].ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The get button answers only when the reward is due; the share button only while today's share is open.</summary>
    public void CheckStatus()
    {
        valuesRandomReward?.SetActive(true);
        titleRandomReward?.GameObject.SetActive(false);
        var remaining = FreeRewardController.TimeRemainingFreeReward();
        var due = remaining < 1;
        SetButton(getRandomRewardButton, due && !isTaken);
        if (getRandomRewardStatusLabel.Alive())
        {
            getRandomRewardStatusLabel!.Text = due ? getStatusText : CountdownText(remaining);
        }

        if (!IsShareOffered)
        {
            return;
        }
        var shared = FreeRewardController.IsSharedFacebook();
        valuesShareFacebookReward?.SetActive(!shared);
        titleShareFacbookReward?.GameObject.SetActive(shared);
        SetButton(shareFacebookButton, !shared);
    }

    /// <summary>Minutes and seconds, two digits each below 10 minutes: 899 s reads 14:59, 65 s reads 01:05.</summary>
    public static string CountdownText(int seconds)
    {
        seconds = Math.Max(0, seconds);
        var minutes = seconds / 60;
        var rest = seconds % 60;
        return (seconds < 600 ? "0" : "") + minutes.ToString(CultureInfo.InvariantCulture) + ":"
            + (rest < 10 ? "0" : "") + rest.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Look and touch area together: a button without its touch area takes no press.</summary>
    private static void SetButton(UiButton? button, bool on)
    {
        if (!button.Alive())
        {
            return;
        }
        button!.IsEnabled = on;
        if (button.GameObject.GetComponent<Collider2D>() is { } touch)
        {
            touch.Enabled = on;
        }
    }

    public void GetRewardButton_OnClick()
    {
        if (isTaken || IsClosing)
        {
            return;
        }
        if (FreeRewardController.TimeRemainingFreeReward() >= 1)
        {
            DebugLog.LogWarning("Free reward: not due yet; nothing is given");
            return;
        }
        isTaken = true;
        SetButton(getRandomRewardButton, false);
        DebugLog.Log("bramble_publish - ads rewarded video");
        Master.Tutorial?.CheckAndFinishTutorial(TutorialController.TutorialsIndex.GetFreeReward);
        Master.PlaySoundButtonClick();
        // The amounts shown are the amounts paid, whatever is rolled later.
        var gems = currentRandomReward[0];
        var stars = currentRandomReward[1];
        Close(() => Collect(gems, stars));
    }

    private static void Collect(int gems, int stars)
    {
        if (Master.Stats is not { } stats)
        {
            DebugLog.LogError($"Free reward: no player stats; {gems} gems and {stars} stars are not paid and the reward stays due");
            return;
        }
        // Paid and no longer due in one commit: a kill between them must not leave the reward to be taken again.
        using (World.Current.Settings.BeginCommit())
        {
            stats.AddGem(gems);
            stats.AddStar(stars);
            FreeRewardController.SetDateTimeGetReward();
            QuestDataController.IncreaseProgressValue(rewardQuestId, 0, true);
        }
        var ui = (UIController?)Master.UIMenu ?? Master.UI;
        if (ui is null)
        {
            DebugLog.LogWarning("Free reward: no UI controller to confirm the reward");
            return;
        }
        ui.ShowDialog(ListDialogs.GotRewardDialog, 0.3f,
            [gems.ToString(CultureInfo.InvariantCulture), stars.ToString(CultureInfo.InvariantCulture)],
            null, null, ShowDialogType.FromTop, true, false, true);
    }

    /// <summary>Nothing is shared or given: the dialog only closes.</summary>
    public void GetFacebookShareRewardButton_OnClick()
    {
        if (isTaken || IsClosing || !IsShareOffered)
        {
            return;
        }
        Master.PlaySoundButtonClick();
        Close(() => { });
    }
}
