/*
 * Shows the chosen level's number and lets the player start it in easy or hard mode, or go back to
 * the map. OnOpen takes the level from Config, and Easy and Hard set Master.isHardMode before
 * closing the dialog with Play as the follow-up. Play then hands the level back to Config and
 * starts it, so the mode must be settled before the close begins. The tutorial overlay that the
 * map's level button hid is shown again on both ways out, by Play and by Back.
 */
using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Ui;

/// <summary>
/// The level select "LevelSelected": easy, or hard once every level has been completed; then the battle
/// behind the doors, or the energy dialog when no energy is left.
/// </summary>
public class LevelSelectDialog : DialogController
{
    public const string HardModeCheckDialog = "HardModeCheck";
    public const float CloseToPlayTime = 0.25f;
    public const float NoticeTime = 0.5f;

    public UiLabel? levelTitleLabel;
    public int levelIndex;
    public GameObject? hardButton;

    protected override void AssignObjects()
    {
        levelTitleLabel = Master.GetChildByName(GameObject, "Title")?.GetComponentInChildren<UiLabel>(includeInactive: true);
        hardButton = Master.GetChildByName(GameObject, "HardButton");
    }

    public override void OnOpen(string[] agruments, Action? onCloseComplete)
    {
        base.OnOpen(agruments, onCloseComplete);
        // Without a Config in the scene the title falls back to the stored current level, but Play
        // will then refuse to start it.
        levelIndex = Config.instance?.levelIndex ?? LevelDataController.CurrentLevelNow();
        if (levelTitleLabel.Alive())
        {
            levelTitleLabel!.Text = "Level " + levelIndex.ToString(CultureInfo.InvariantCulture);
        }
        // A lock on the hard button, and a word on when it opens, until the whole campaign is done.
        var open = IsHardModeOpen();
        if (!open && Master.GetChildByName(hardButton, "Icon")?.GetComponent<UiSprite>() is { } icon)
        {
            icon.SpritePath = "Textures/UI/Icons/icon_lock";
        }
        Master.GetChildByName(GameObject, "HardLockedHint")?.SetActive(!open);
    }

    /// <summary>
    /// With 30 levels in total, a last level of 30 opens hard mode and 29 does not; missing level
    /// data counts as locked.
    /// </summary>
    public static bool IsHardModeOpen() =>
        Master.LevelData is { } data && data.lastLevel >= data.totalLevel;

    public void Easy()
    {
        // A second tap during the closing animation must not queue Play again.
        if (IsClosing)
        {
            return;
        }
        Master.PlaySoundButtonClick();
        // The flag is static and outlives the dialog, so an earlier hard choice has to be cleared
        // here.
        Master.isHardMode = false;
        CloseThen(Play);
    }

    public void Hard()
    {
        if (IsClosing)
        {
            return;
        }
        Master.PlaySoundButtonClick();
        var data = Master.LevelData;
        DebugLog.Log("lastlevel = " + (data?.lastLevel ?? 0).ToString(CultureInfo.InvariantCulture));
        DebugLog.Log("totallevel = " + (data?.totalLevel ?? 0).ToString(CultureInfo.InvariantCulture));
        if (!IsHardModeOpen())
        {
            // The dialog stays open under the notice and the mode is left untouched, so the player
            // can still choose easy.
            Master.UI?.ShowDialog(HardModeCheckDialog, NoticeTime, null, null, null, ShowDialogType.FromTop, true, false, true);
            return;
        }
        Master.isHardMode = true;
        CloseThen(Play);
    }

    /// <summary>Leaves without a battle; the tutorial overlay comes back on the map where it was.</summary>
    public void Back()
    {
        if (IsClosing)
        {
            return;
        }
        // The overlay is made active before the tutorial is moved to step 0, undoing the step 1
        // that the level button's click asked for.
        ShowTutorialAgain();
        Master.Tutorial?.CheckAndContinueNextStepTutorial(TutorialController.TutorialsIndex.BuildUnitInGameplay, 0);
        Close();
    }

    public void Play()
    {
        ShowTutorialAgain();
        if (Config.instance is not { } config)
        {
            DebugLog.LogWarning($"Level select: the scene has no Config; level {levelIndex} cannot start");
            return;
        }
        // Config must hold the level before PLay is called on it.
        config.levelIndex = levelIndex;
        config.PLay();
    }

    private static void ShowTutorialAgain() => Master.tutorial?.SetActive(true);

    private void CloseThen(Action next)
    {
        // The menu's own controller closes the dialog with the shorter timing when there is one;
        // either way the next action is passed along as the close callback.
        if (Master.UIMenu is { } menu)
        {
            menu.CloseDialog(GameObject, CloseToPlayTime, next, CloseDialogType.ToTop, true, false, true);
            return;
        }
        Close(next);
    }
}
