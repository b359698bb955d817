using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;
using static Palisade.Game.Ui.LabelText;

namespace Palisade.Game.Ui;

/// <summary>
/// One quest row: picture, name, progress bar and count, star and gem reward. A completed row is coloured and
/// takes touches; touching it pays the reward, moves the quest to its next step and rebuilds the panel.
/// </summary>
public class QuestItemController : Behaviour
{
    public const string iconPrefix = "Textures/Quests/quest_icon_";
    public const float rewardDialogTime = 0.5f;

    public static readonly Color completeColor = new(60f / 255f, 115f / 255f, 158f / 255f, 1f);
    public static readonly Color incompleteColor = new(60f / 255f, 60f / 255f, 60f / 255f, 1f);

    /// <summary>The row's quest as loaded when the row was filled; its reward is the one a touch pays.</summary>
    public QuestData? questData;

    public UiWidget? bgTexture;
    public UiTexture? iconTexture;
    public UiLabel? questNameLabel;
    public UiSlider? progressSlider;
    public UiLabel? progressValueLabel;
    public UiLabel? starValueLabel;
    public UiLabel? gemValueLabel;
    public bool isComplete;

    /// <summary>Set by the touch that paid this row: the row is spent even before the rebuild removes it.</summary>
    public bool isCollected;

    private BoxCollider2D? bgCollider;
    private BoxCollider2D? rowCollider;
    private GameObject? readyMark;
    private bool isAssign;

    protected override void Awake() => AssignObject();

    public void AssignObject()
    {
        if (isAssign)
        {
            return;
        }
        isAssign = true;
        var bg = Master.GetChildByName(GameObject, "BG");
        bgTexture = bg?.GetComponent<UiWidget>();
        bgCollider = bg?.GetComponent<BoxCollider2D>();
        rowCollider = GetComponent<BoxCollider2D>();
        iconTexture = Master.GetChildByName(GameObject, "Icon")?.GetComponent<UiTexture>();
        questNameLabel = Master.GetChildByName(GameObject, "QuestName")?.GetComponent<UiLabel>();
        progressSlider = Master.GetChildByName(GameObject, "ProgressBar")?.GetComponent<UiSlider>();
        progressValueLabel = Master.GetChildByName(GameObject, "ProgressValue")?.GetComponent<UiLabel>();
        starValueLabel = Master.GetChildByName(GameObject, "StarValueLabel")?.GetComponent<UiLabel>();
        gemValueLabel = Master.GetChildByName(GameObject, "GemValueLabel")?.GetComponent<UiLabel>();
        readyMark = Master.GetChildByName(GameObject, "ReadyMark");
    }

    /// <summary>Fills the row from <paramref name="questDataGet"/> and sets its colour and touch boxes.</summary>
    public void SetAttribute(QuestData questDataGet)
    {
        AssignObject();
        questData = questDataGet;
        isCollected = false;
        var require = questDataGet.RequireValue.Value;
        var progress = questDataGet.CurrentProgressValue;
        isComplete = require <= progress;
        if (iconTexture is not null)
        {
            iconTexture.TexturePath = iconPrefix + questDataGet.QuestID;
        }
        SetText(questNameLabel, questDataGet.QuestName);
        if (progressSlider is not null)
        {
            // The bar clamps: 130 of 100 shows full; a requirement of 0 would divide to infinity and shows full too.
            progressSlider.Value = require == 0 ? 1f : (float)progress / require;
        }
        SetText(progressValueLabel, progress.ToString(CultureInfo.InvariantCulture) + "/" + require.ToString(CultureInfo.InvariantCulture));
        SetText(starValueLabel, questDataGet.Reward.Star.ToString(CultureInfo.InvariantCulture));
        SetText(gemValueLabel, questDataGet.Reward.Gem.ToString(CultureInfo.InvariantCulture));
        SetButton();
    }

    /// <summary>Complete: blue background and both touch boxes on. Otherwise grey and no touches.</summary>
    public void SetButton()
    {
        var on = isComplete && !isCollected;
        if (bgTexture is not null)
        {
            bgTexture.Color = isComplete ? completeColor : incompleteColor;
        }
        if (bgCollider is not null)
        {
            bgCollider.Enabled = on;
        }
        if (rowCollider is not null)
        {
            rowCollider.Enabled = on;
        }
        readyMark?.SetActive(on);
    }

    /// <summary>
    /// The touch notice. Pays the row's step once: a second touch on the same row, or on a row older than the
    /// stored step, pays nothing.
    /// </summary>
    public void OnTouchIn()
    {
        if (!isComplete || isCollected || questData is null)
        {
            return;
        }
        var id = questData.QuestID;
        // A dialog up (the reward of the touch before, still arriving) means the panel is not the one being touched.
        if (UIController.Dialog.listDialogShowing.Count > 0)
        {
            return;
        }
        if (Master.QuestData is not { } quests || Master.Stats is not { } stats)
        {
            DebugLog.LogWarning($"Quest {id}: no quest table or player stats; nothing collected");
            return;
        }
        if (QuestDataController.GetCurrentStep(id) != questData.CurrentStep
            || QuestDataController.GetCurrentProgressValue(id) < questData.RequireValue.Value)
        {
            DebugLog.LogWarning($"Quest {id}: step {questData.CurrentStep} was already collected; this touch pays nothing");
            isCollected = true;
            SetButton();
            return;
        }
        isCollected = true;
        SetButton();
        var reward = questData.Reward;
        // Paid and stepped on in one commit: a kill in between must not leave the step to be collected again.
        using (World.Current.Settings.BeginCommit())
        {
            stats.Gem = AddClamped(stats.Gem, reward.Gem);
            stats.Star = AddClamped(stats.Star, reward.Star);
            QuestDataController.IncreaseStep(id);
        }
        quests.LoadQuestData();
        DebugLog.Log($"Quest {id}: step {questData.CurrentStep} collected, {reward.Gem} gems and {reward.Star} stars");
        Master.UI?.ShowDialog(ListDialogs.GotRewardDialog, rewardDialogTime,
            [reward.Gem.ToString(CultureInfo.InvariantCulture), reward.Star.ToString(CultureInfo.InvariantCulture)],
            null, null, DialogController.ShowDialogType.FromTop, true, false, true);
        if (PanelLookup.Find<QuestPanelController>(this, UIControllerMenu.QuestsPanel) is { } panel)
        {
            panel.SetListQuest();
        }
    }

    private static int AddClamped(int have, int gain) => (int)Math.Clamp((long)have + gain, int.MinValue, int.MaxValue);
}
