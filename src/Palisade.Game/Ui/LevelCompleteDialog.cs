using System.Collections;
using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Ui;

/// <summary>
/// The battle's result: victory or defeat, the stars by the share of the allowance lost, the rewards, the
/// progress stored, the stars shown one by one, the first-win unlock announcements, then next, replay and menu.
/// The game is paused under it, so all of its timing runs on real time.
/// </summary>
public class LevelCompleteDialog : DialogController
{
    public const string victoryTexturePath = "Textures/UI/Dialog/LevelComplete/victory";
    public const string defeatTexturePath = "Textures/UI/Dialog/LevelComplete/defeat";

    /// <summary>Under this share of the allowance lost (in percent) a win earns three stars; under the second, two.</summary>
    public const double threeStarRatio = 20;
    public const double twoStarRatio = 45;

    public const float buttonsHiddenY = -500f;
    public const float buttonsShownY = -240f;
    public const float starStep = 0.5f;
    public const float rewardDelay = 0.7f;
    public const int starsForUpgradeTutorial = 150;

    /// <summary>The tutorial's arrow rests on the menu button's top edge (world units above its centre).</summary>
    public const float menuButtonPointerRise = 0.4f;

    public UiTexture? completeStatusTexture;
    public GameObject?[] stars = new GameObject?[3];
    public GameObject? starReward;
    public UiLabel? starRewardLabel;
    public GameObject? gemReward;
    public UiLabel? gemRewardLabel;
    public GameObject? allButtons;
    public UiGrid? buttonsGrid;
    public GameObject? nextButton;
    public GameObject? shareButtons;
    public bool isVictory = true;
    public bool isPlayedThisLevel;
    public bool isCanClick;
    public int star = 1;
    public int gemRewardValue;
    public int starRewardValue;

    /// <summary>One result button has acted: the dialog is on its way out and takes no other choice.</summary>
    private bool isActed;

    protected override void AssignObjects()
    {
        isAutoPlaySound = false;
        completeStatusTexture = Child("CompleteStatus")?.GetComponent<UiTexture>();
        for (var i = 0; i < stars.Length; i++)
        {
            stars[i] = Child("Star_" + (i + 1).ToString(CultureInfo.InvariantCulture));
            stars[i]?.SetActive(false);
        }
        starReward = Child("StarReward");
        starRewardLabel = Child("StarRewardLabel")?.GetComponent<UiLabel>();
        gemReward = Child("GemReward");
        gemRewardLabel = Child("GemRewardLabel")?.GetComponent<UiLabel>();
        allButtons = Child("AllButtons");
        buttonsGrid = Child("Buttons")?.GetComponent<UiGrid>();
        nextButton = Child("NextButton");
        shareButtons = Child("ShareButtons");
        if (!FreeRewardDialog.IsShareOffered)
        {
            // Two share buttons with nowhere to share to would only be two dead buttons.
            shareButtons?.SetActive(false);
        }
    }

    private GameObject? Child(string name)
    {
        var found = Master.GetChildByName(GameObject, name);
        if (found is null)
        {
            DebugLog.LogWarning($"Result dialog: no child \"{name}\"");
        }
        return found;
    }

    /// <summary>Decides the verdict and the stars, pays and stores a win, and sets the dialog up for it.</summary>
    public override void OnOpen(string[] agruments, Action? onCloseComplete)
    {
        base.OnOpen(agruments, onCloseComplete);
        Master.Tutorial?.CheckAndFinishTutorial(-1);
        Time.TimeScale = 0;
        SetRewardLabels("--", "--");
        if (allButtons.Alive())
        {
            var p = allButtons!.Transform.LocalPosition;
            allButtons.Transform.LocalPosition = p with { Y = buttonsHiddenY };
            allButtons.SetActive(false);
        }

        var gameplay = Master.Gameplay;
        var levelData = Master.LevelData;
        var current = LevelDataController.CurrentLevelNow();
        var record = GameplayController.CurrentLevelData();
        if (gameplay is null || record is null)
        {
            DebugLog.LogWarning($"Result dialog: no battle or no record of level {current}; shown as a defeat, nothing recorded");
        }
        var allowed = record?.NumberOfUnitsAllowedDead ?? 0;
        var dead = gameplay?.unitsDead ?? 0;
        var escaped = gameplay?.zombiesEscaped ?? 0;
        // An allowance of 0 is a defeat before any ratio is taken.
        isVictory = gameplay is not null && record is not null && dead < allowed && escaped < 1;
        isPlayedThisLevel = LevelDataController.LastLevelNow() >= current;
        Master.Audio?.StopBackgroundMusic();

        if (isVictory)
        {
            // Everything a win writes reaches the disk in one commit: a kill leaves all of it or none.
            using var commit = World.Current.Settings.BeginCommit();
            if (Master.Stats is { } stats)
            {
                stats.TimesLevelComplete = StoredValues.Saturate(stats.TimesLevelComplete + 1L);
            }
            Master.Audio?.PlaySound("snd_victory_2", 0.8f);
            star = StarsFor(dead, allowed);
            SetPicture(victoryTexturePath);
            gemRewardValue = RewardController.GetGemReward(current, star);
            starRewardValue = RewardController.GetStarReward(current, star);
            if (levelData is not null)
            {
                levelData.SetLastLevel(current);
                // A worse replay keeps the best result.
                levelData.SetStarAtLevel(current, Math.Max(levelData.GetStarAtLevel(current), star));
            }
            else
            {
                DebugLog.LogError($"Result dialog: no level data; the stars of level {current} are not stored");
            }
            return;
        }

        Master.Audio?.PlaySound("snd_defeat", 0.3f);
        star = 0;
        SetPicture(defeatTexturePath);
        SetRewardLabels("0", "0");
        if (nextButton.Alive())
        {
            GameObject.Destroy(nextButton);
        }
        nextButton = null;
        buttonsGrid?.Reposition();
        shareButtons?.SetActive(false);
    }

    /// <summary>Stars of a win: three under 20 % of the allowance lost, two under 45 %, else one.</summary>
    public static int StarsFor(int unitsDead, int allowedDead)
    {
        if (allowedDead <= 0)
        {
            return 1;
        }
        var ratio = (double)unitsDead / allowedDead * 100;
        return ratio < threeStarRatio ? 3 : ratio < twoStarRatio ? 2 : 1;
    }

    private void SetPicture(string path)
    {
        if (completeStatusTexture.Alive())
        {
            completeStatusTexture!.TexturePath = path;
        }
    }

    private void SetRewardLabels(string stars, string gems)
    {
        if (starRewardLabel.Alive())
        {
            starRewardLabel!.Text = stars;
        }
        if (gemRewardLabel.Alive())
        {
            gemRewardLabel!.Text = gems;
        }
    }

    public override void OnShowComplete()
    {
        if (!isVictory)
        {
            ShowAllButtons();
            return;
        }
        ShowStar(() => StartRoutine(AfterStars()));
    }

    private IEnumerator AfterStars()
    {
        yield return Master.WaitForRealSeconds(rewardDelay);
        Master.Audio?.PlaySound("snd_getReward");
        Master.Effect?.CreateEffect("Effect_Star", Transform.LocalPosition, 2f);
        SetRewardLabels(starRewardValue.ToString(CultureInfo.InvariantCulture), gemRewardValue.ToString(CultureInfo.InvariantCulture));
        yield return Master.WaitForRealSeconds(rewardDelay);
        if (isPlayedThisLevel)
        {
            AskRating();
            yield break;
        }
        // Each announcement opens when the previous one has closed.
        void SkillUnlock()
        {
            if (Master.SkillData is { } skills)
            {
                skills.CheckSkillUnlock(AskRating);
            }
            else
            {
                AskRating();
            }
        }
        if (Master.UnitData is { } units)
        {
            units.CheckUnitUnlock(SkillUnlock);
        }
        else
        {
            SkillUnlock();
        }
    }

    private void AskRating()
    {
        if (!this.Alive())
        {
            return;
        }
        if (Master.instance is { } master)
        {
            master.CheckShowRatingDialog(ShowAllButtons);
        }
        else
        {
            ShowAllButtons();
        }
    }

    /// <summary>The earned stars pop in one after the other, half a real second apart; then <paramref name="onComplete"/>.</summary>
    public void ShowStar(Action? onComplete) => StartRoutine(ShowStarRoutine(onComplete));

    private IEnumerator ShowStarRoutine(Action? onComplete)
    {
        yield return Master.WaitForRealSeconds(0.1f);
        doShowStar(0);
        for (var i = 1; i < Math.Min(star, stars.Length); i++)
        {
            yield return Master.WaitForRealSeconds(starStep);
            doShowStar(i);
        }
        onComplete?.Invoke();
    }

    public void doShowStar(int starIndex)
    {
        if (starIndex < 0 || starIndex >= stars.Length || !stars[starIndex].Alive())
        {
            return;
        }
        var go = stars[starIndex]!;
        go.SetActive(true);
        go.Transform.LocalScale = new System.Numerics.Vector3(0.1f, 0.1f, 1);
        Tween.Scale(go, 1.4f, 0.1f).SetRealTime().OnComplete(() =>
        {
            Master.Audio?.PlaySound("snd_showStar", 0.5f);
            Tween.Scale(go, 1f, 0.07f).SetRealTime();
        });
        Master.Effect?.ShakeCamera(4, 0.3f, 3, 1);
    }

    /// <summary>The button bar slides up; the buttons answer once it has arrived.</summary>
    public void ShowAllButtons()
    {
        if (!allButtons.Alive())
        {
            isCanClick = true;
            return;
        }
        PlaySoundShowHide();
        allButtons!.SetActive(true);
        Tween.LocalMoveY(allButtons, buttonsShownY, 0.2f).SetRealTime().OnComplete(() =>
        {
            isCanClick = true;
            StartReturnToMenuTutorial();
        });
        DebugLog.Log("bramble_publish - ads interstitial");
        Shop.AdSetting.instance?.ShowInterstitialAd();
    }

    /// <summary>
    /// A player with stars to spend who has not upgraded a unit yet is shown the way back to the menu. The pointer
    /// goes to the menu button wherever the grid put it (a defeat has one button fewer).
    /// </summary>
    private void StartReturnToMenuTutorial()
    {
        if (Master.Tutorial is not { } tutorial || (Master.Stats?.Star ?? 0) < starsForUpgradeTutorial
            || tutorial.IsTutorialDone(TutorialController.TutorialsIndex.UpgradeStatsOfUnit))
        {
            return;
        }
        var pointAt = Master.GetChildByName(GameObject, "MenuButton") is { } menu
            ? menu.Transform.Position + new Vector3(0, menuButtonPointerRise, 0)
            : Vector3.Zero;
        tutorial.CheckAndStartTutorial(TutorialController.TutorialsIndex.ReturnToMenu, pointAt, false, 0f);
    }

    /// <summary>True once for the first accepted tap: later taps, and taps before the bar has arrived, do nothing.</summary>
    private bool TakeTap()
    {
        if (!isCanClick || isActed || IsClosing)
        {
            return false;
        }
        isActed = true;
        Master.PlaySoundButtonClick();
        return true;
    }

    public void MenuButton_OnClick()
    {
        if (!TakeTap())
        {
            return;
        }
        Master.Tutorial?.CheckAndFinishTutorial(TutorialController.TutorialsIndex.ReturnToMenu);
        Close(() =>
        {
            if (Master.Gameplay is { } gameplay)
            {
                gameplay.GoToMenu();
            }
            else
            {
                SceneFlow.GoTo(SceneFlow.Menu);
            }
        });
    }

    public void NextButton_OnClick()
    {
        if (!isVictory || !TakeTap())
        {
            return;
        }
        Close(() => Master.Gameplay?.GoToNextLevel());
    }

    public void ReplayButton_OnClick()
    {
        if (!TakeTap())
        {
            return;
        }
        Close(() => Master.Gameplay?.ReplayGame());
    }

    public void ShareFacebookButton_OnClick() => Master.PlaySoundButtonClick();

    public void ShareTwitterButton_OnClick() => Master.PlaySoundButtonClick();
}
