using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Ui;

/// <summary>
/// The home panel: the scrolling level map with a button per reached level, the free-reward button, the
/// quest alert and the audio switches. When it opens it also asks the tutorials whether one should start.
/// </summary>
public class HomePanelController : Behaviour
{
    public const string LevelButtonTemplate = "UI/LevelButton";

    /// <summary>The map panel's horizontal range: its left end at the screen's left edge, and its right end at the right edge.</summary>
    public const float MapMinX = -2229f;
    public const float MapMaxX = -54f;

    public const float MapSpringStrength = 100f;

    /// <summary>How far the map moves for a notch of the mouse wheel, and per second while an arrow key is held.</summary>
    public const float MapPixelsPerNotch = 160f;
    public const float MapPixelsPerSecond = 1200f;

    /// <summary>From this level on the map scrolls to the next level by itself.</summary>
    public const int LevelToScrollMap = 12;

    public const int StarsForUpgradeTutorial = 150;
    public const float FreeRewardCheckPeriod = 2f;
    public const float FreeRewardDialogTime = 0.5f;

    public GameObject? freeReward;
    public GameObject? freeRewardTitle;
    public GameObject? levelButtons;
    public GameObject? levelSelectPanel;
    public GameObject? soundTexture;
    public GameObject? musicTexture;
    public GameObject? alertQuestCompleteIcon;
    public GameObject? levelButtons0;

    /// <summary>Where the last <see cref="SetLevelButton"/> sent the map; null when it left the map where it was.</summary>
    public float? mapTargetX { get; private set; }

    private UiScrollView? mapScroll;

    protected override void Awake()
    {
        freeReward = Find("FreeReward");
        freeRewardTitle = Find("FreeRewardTitle");
        levelButtons = Find("LevelButtons");
        levelSelectPanel = Find("LevelSelect");
        soundTexture = Find("Sound");
        musicTexture = Find("Music");
        alertQuestCompleteIcon = Find("AlertQuestCompleteIcon");
        levelButtons0 = Master.GetChildByName(GameObject, "LevelButtons0");
        mapScroll = levelSelectPanel?.GetComponent<UiScrollView>();
    }

    protected override void Start()
    {
        CheckFreeReward();
        InvokeRepeating(CheckFreeReward, FreeRewardCheckPeriod, FreeRewardCheckPeriod);
    }

    protected override void Update()
    {
        ScrollByWheelAndKeys();
        KeepMapInRange();
    }

    /// <summary>The wheel and the arrow keys move the map as a drag does, while nothing covers it.</summary>
    private void ScrollByWheelAndKeys()
    {
        if (!levelSelectPanel.Alive() || !levelSelectPanel!.ActiveInHierarchy || World.Ui.IsTyping || Transition.Current is not null
            || UIController.Dialog.listDialogShowing.Count > 0)
        {
            return;
        }
        var input = World.Input;
        // Wheel towards the player (down) goes on to the later levels, to the right, as on a page.
        var dx = input.Scroll * MapPixelsPerNotch;
        if (input.GetKey(Key.Left) || input.GetKey(Key.Up))
        {
            dx += MapPixelsPerSecond * Time.UnscaledDeltaTime;
        }
        if (input.GetKey(Key.Right) || input.GetKey(Key.Down))
        {
            dx -= MapPixelsPerSecond * Time.UnscaledDeltaTime;
        }
        if (dx == 0)
        {
            return;
        }
        mapScroll?.StopSpring();
        var p = levelSelectPanel.Transform.LocalPosition;
        levelSelectPanel.Transform.LocalPosition = p with { X = Math.Clamp(p.X + dx, MapMinX, MapMaxX) };
    }

    // Drags and springs also move the map after this behaviour's update; the clamp runs again before drawing.
    protected override void LateUpdate() => KeepMapInRange();

    protected override void OnDestroy()
    {
        StopAllRoutines();
        CancelInvoke();
    }

    private GameObject? Find(string name)
    {
        var found = Master.GetChildByName(GameObject, name);
        if (found is null)
        {
            DebugLog.LogWarning($"Home panel: no \"{name}\" under '{Name}'");
        }
        return found;
    }

    private void KeepMapInRange()
    {
        if (!levelSelectPanel.Alive())
        {
            return;
        }
        var x = levelSelectPanel!.Transform.LocalPosition.X;
        if (x >= MapMinX && x <= MapMaxX)
        {
            return;
        }
        levelSelectPanel.Transform.LocalPosition = new Vector3(Math.Clamp(x, MapMinX, MapMaxX), 0, 0);
        mapScroll?.StopSpring();
    }

    // ------------------------------------------------------------------ opening

    public void OnOpen()
    {
        SetSettings();
        SetLevelButton();
        CheckAlertQuestComplete();
        if (Master.Tutorial is not { } tutorial)
        {
            return;
        }
        if (tutorial.CheckAndStartTutorial(TutorialController.TutorialsIndex.BuildUnitInGameplay))
        {
            return;
        }
        if ((Master.Stats?.Star ?? 0) >= StarsForUpgradeTutorial)
        {
            tutorial.CheckAndStartTutorial(TutorialController.TutorialsIndex.UpgradeStatsOfUnit);
        }
        if (!tutorial.IsRunning() && LevelDataController.LastLevelNow() >= FreeRewardController.levelCanGetFreeReward)
        {
            tutorial.CheckAndStartTutorial(TutorialController.TutorialsIndex.GetFreeReward);
        }
    }

    /// <summary>
    /// Rebuilds a button in every map slot (a slot's name is its level) and, from level 12 on, scrolls the
    /// map to the next level to play; past the last level, to the last slot.
    /// </summary>
    public void SetLevelButton()
    {
        mapTargetX = null;
        if (!levelButtons.Alive())
        {
            return;
        }
        var template = Master.GetTemplateByPath(LevelButtonTemplate);
        var lastLevel = LevelDataController.LastLevelNow();
        float? nextX = null;
        float? lastSlotX = null;
        var lastSlot = int.MinValue;
        foreach (var slot in levelButtons!.Transform.Children.ToArray())
        {
            // The slot holds only its button: the one from an earlier opening goes.
            foreach (var old in slot.Children.ToArray())
            {
                GameObject.Destroy(old.GameObject);
            }
            if (!int.TryParse(slot.GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
            {
                DebugLog.LogError($"Home panel: map slot '{slot.GameObject.Name}' is not a level number; it gets no button");
                continue;
            }
            if (number == lastLevel + 1)
            {
                nextX = slot.LocalPosition.X;
            }
            if (number > lastSlot)
            {
                lastSlot = number;
                lastSlotX = slot.LocalPosition.X;
            }
            if (template is null)
            {
                continue;
            }
            var button = GameObject.Instantiate(template, slot);
            button.Name = "LevelSelect_" + number.ToString(CultureInfo.InvariantCulture);
            Layers.SetLayerRecursively(button, slot.GameObject.Layer);
            button.GetComponent<LevelButton>()?.SetAttribute(number);
        }
        // Every level done: the next one has no slot, so the map goes to the end of the road.
        var targetX = nextX ?? (lastLevel >= lastSlot ? lastSlotX : null);
        DebugLog.Log(lastLevel.ToString(CultureInfo.InvariantCulture) + " | " + (targetX ?? 0).ToString(CultureInfo.InvariantCulture));
        if (lastLevel >= LevelToScrollMap && targetX is { } x && mapScroll is not null)
        {
            mapTargetX = -x;
            mapScroll.SpringTo(new Vector3(-x, 0, 0), MapSpringStrength);
        }
    }

    // ------------------------------------------------------------------ free reward

    public void CheckFreeReward()
    {
        if (freeReward.Alive())
        {
            freeReward!.SetActive(LevelDataController.LastLevelNow() >= FreeRewardController.levelCanGetFreeReward);
        }
        if (freeRewardTitle?.GetComponent<MoveObject>() is { } mover)
        {
            // A share reward that is not offered here is nothing to wave about.
            mover.Enabled = FreeRewardDialog.IsShareOffered ? FreeRewardController.IsCanGetFreeReward() : FreeRewardController.TimeRemainingFreeReward() == 0;
        }
    }

    public void FreeRewardButton_OnClick()
    {
        Master.Tutorial?.CheckAndContinueNextStepTutorial(TutorialController.TutorialsIndex.GetFreeReward, -1);
        Master.PlaySoundButtonClick();
        Master.UI?.ShowDialog(ListDialogs.FreeRewardDialog, FreeRewardDialogTime, null, null, null,
            DialogController.ShowDialogType.FromTop, true, false, true);
    }

    // ------------------------------------------------------------------ switches and alert

    /// <summary>Each cross shows while its switch is off.</summary>
    public void SetSettings() => UIControllerFirstMenu.ShowAudioCrosses(soundTexture, musicTexture);

    public void ToggleAudioSettingButton_OnClick(GameObject go)
    {
        Master.PlaySoundButtonClick();
        UIControllerFirstMenu.ToggleAudio(go);
        SetSettings();
    }

    public void CheckAlertQuestComplete()
    {
        if (alertQuestCompleteIcon.Alive())
        {
            alertQuestCompleteIcon!.SetActive(Master.QuestData?.isHaveQuestComplete() ?? false);
        }
    }
}
