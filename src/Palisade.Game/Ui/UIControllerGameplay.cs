using System.Collections;
using System.Globalization;
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Game.Data;
using static Palisade.Game.Ui.LabelText;

namespace Palisade.Game.Ui;

/// <summary>
/// The battle scene's UI controller: the HUD (gold, dead units against the allowance, level, spawn progress),
/// the level title with its ready/go, the new-enemy notice, the pause button and the dead-units flash.
/// On the desktop Escape pauses (or resumes from the pause dialog) and Space switches 1X/2X.
/// </summary>
public class UIControllerGameplay : UIController, IBattleHud
{
    UiLabel? IBattleHud.GoldLabel => totalGoldLabel;

    GameObject IBattleHud.HudRoot => uiRoot.Alive() ? uiRoot! : GameObject;

    public enum Positions
    {
        Left = 0,
        Top = 1,
        Right = 2,
        Bottom = 3,
        Center = 4,
    }

    public const string levelTitleTemplatePath = "UI/LevelTitle";
    public const string musicPrefix = "bg_gameplay_";

    /// <summary>The spawn bar grows at most half its length per second of game time.</summary>
    public const float progressPerSecond = 0.5f;

    /// <summary>The zombie icon's local x on the empty bar; it travels this far left when the bar is full.</summary>
    public const float zombieIconStartX = 165f;
    public const float zombieIconTravel = 330f;

    public const float newEnemyShowTime = 10f;
    public const float unitDeadFlashTime = 1f;
    public const float dialogTime = 0.4f;

    /// <summary>The HUD's mark of a hard battle, under the level number.</summary>
    public const string hardBadgeName = "HardBadge";

    public UiLabel? totalGoldLabel;
    public UiSlider? zombieProgressSlider;
    public GameObject? zombieIconProgress;
    public UiLabel? unitsDeadLabel;
    public UiLabel? levelIndexLabel;
    public GameObject? newEnemy;
    public GameObject? hardBadge;
    public string newEnemyID = "";
    public Dictionary<Positions, Transform> positionsOnScreen = [];

    private Routine? newEnemyHide;
    private Routine? flashEnd;

    protected override void OnCreated()
    {
        Master.UI ??= this;
        Master.UIGameplay = this;
        Master.UIMenu = null;
        totalGoldLabel = FindUnderUiRoot("TotalGoldValue")?.GetComponent<UiLabel>();
        zombieProgressSlider = FindUnderUiRoot("ZombieProgressSlider")?.GetComponent<UiSlider>();
        zombieIconProgress = FindUnderUiRoot("ZombieIcon");
        unitsDeadLabel = FindUnderUiRoot("UnitsDeadValue")?.GetComponent<UiLabel>();
        levelIndexLabel = FindUnderUiRoot("LevelIndexLabel")?.GetComponent<UiLabel>();
        newEnemy = FindUnderUiRoot("NewEnemy");
        hardBadge = FindUnderUiRoot(hardBadgeName);
        newEnemy?.SetActive(false);
        SetFlash(false);
        foreach (var position in Enum.GetValues<Positions>())
        {
            if (FindUnderUiRoot(PosNames[(int)position]) is { } anchor)
            {
                positionsOnScreen[position] = anchor.Transform;
            }
        }
    }

    protected override void OnStarted() =>
        Master.Audio?.PlayBackgroundMusic(musicPrefix + Random.Shared.Next(1, 3).ToString(CultureInfo.InvariantCulture), -1, true);

    protected override void OnFrame()
    {
        SetUI();
        CheckKeys();
    }

    // ------------------------------------------------------------------ HUD

    /// <summary>Refreshes gold, dead units, the level and the spawn bar.</summary>
    public void SetUI()
    {
        var gameplay = Master.Gameplay;
        // Texts are made again only when their numbers change: this runs every frame.
        var gold = gameplay?.gold ?? 0;
        if (gold != shownGold)
        {
            shownGold = gold;
            SetText(totalGoldLabel, NumberTexts.Of(gold));
        }
        var dead = (gameplay?.unitsDead ?? 0, GameplayController.CurrentLevelData()?.NumberOfUnitsAllowedDead ?? 0);
        if (dead != shownDead)
        {
            shownDead = dead;
            SetText(unitsDeadLabel, string.Create(CultureInfo.InvariantCulture, $"{dead.Item1}/{dead.Item2}"));
        }
        var level = LevelDataController.CurrentLevelNow();
        if (level != shownLevel)
        {
            shownLevel = level;
            SetText(levelIndexLabel, "Level " + level.ToString(CultureInfo.InvariantCulture));
        }
        if (hardBadge.Alive() && hardBadge!.ActiveSelf != Master.isHardMode)
        {
            hardBadge.SetActive(Master.isHardMode);
        }
        SetZombieProgress();
    }

    private int? shownGold;
    private (int, int)? shownDead;
    private int? shownLevel;

    /// <summary>Moves the spawn bar towards the share of sequences spawned; it never shrinks and never jumps.</summary>
    public void SetZombieProgress()
    {
        if (!zombieProgressSlider.Alive())
        {
            return;
        }
        var slider = zombieProgressSlider!;
        var level = Master.Level;
        // A level without sequences has nothing to show; the bar stays where it is.
        var target = level is { totalSequences: > 0 } ? Math.Clamp((float)level.totalSequenceIndex / level.totalSequences, 0f, 1f) : 0f;
        if (slider.Value < target)
        {
            slider.Value = MathF.Min(target, slider.Value + progressPerSecond * Time.DeltaTime);
        }
        if (zombieIconProgress.Alive())
        {
            var p = zombieIconProgress!.Transform.LocalPosition;
            zombieIconProgress.Transform.LocalPosition = p with { X = zombieIconStartX - zombieIconTravel * slider.Value };
        }
    }

    // ------------------------------------------------------------------ level title

    /// <summary>The level title slides in, shows READY? and GO!, slides out; then <paramref name="onComplete"/> runs.</summary>
    public void ShowLevelTitle(Action? onComplete)
    {
        var template = Master.GetTemplateByPath(levelTitleTemplatePath);
        if (template is null || !uiRoot.Alive())
        {
            DebugLog.LogWarning($"Battle HUD: no \"{levelTitleTemplatePath}\" or no UI root; the battle starts without its title");
            onComplete?.Invoke();
            return;
        }
        Master.Audio?.PlaySound("snd_showLevelTitle", 0.7f);
        var title = GameObject.Instantiate(template, uiRoot!.Transform);
        Layers.SetLayerRecursively(title, uiRoot.Layer);
        if (title.GetComponentInChildren<UiLabel>(includeInactive: true) is { } label)
        {
            label.Text = "Level " + LevelDataController.CurrentLevelNow().ToString(CultureInfo.InvariantCulture);
        }
        var right = AnchorX(Positions.Right, 12.8f);
        title.Transform.Position = new Vector3(right, uiRoot.Transform.Position.Y, 0);
        StartRoutine(LevelTitleRoutine(title, onComplete));
    }

    private float AnchorX(Positions position, float fallback) =>
        positionsOnScreen.TryGetValue(position, out var t) && t.GameObject.Alive() ? t.Position.X : fallback;

    private IEnumerator LevelTitleRoutine(GameObject title, Action? onComplete)
    {
        var centre = AnchorX(Positions.Center, 0f);
        var left = AnchorX(Positions.Left, -12.8f);
        yield return Slide(title, centre - 0.2f, 0.27f);
        Master.Audio?.PlaySound("snd_ready");
        Show(title, "Ready", true);
        yield return Slide(title, centre, 0.15f);
        yield return Wait.Seconds(0.8f);
        Master.Audio?.PlaySound("snd_go");
        Show(title, "Ready", false);
        Show(title, "Go", true);
        yield return Wait.Seconds(0.1f);
        yield return Slide(title, centre + 0.2f, 0.15f);
        Master.Audio?.PlaySound("snd_showLevelTitle", 0.7f);
        yield return Slide(title, left - 0.5f, 0.3f);
        onComplete?.Invoke();
        GameObject.Destroy(title);
    }

    /// <summary>A horizontal slide in game time; a title destroyed meanwhile ends the wait.</summary>
    private static IEnumerator Slide(GameObject title, float x, float seconds)
    {
        if (!title.Alive())
        {
            yield break;
        }
        var tween = Tween.MoveX(title, x, seconds);
        while (tween.IsActive && !tween.IsComplete)
        {
            yield return null;
        }
    }

    private static void Show(GameObject title, string part, bool on) => Master.GetChildByName(title, part)?.SetActive(on);

    // ------------------------------------------------------------------ new enemy

    /// <summary>Shows the notice of an enemy met for the first time; it hides itself after 10 s of game time.</summary>
    public void SetNewEnemy(string enemyID)
    {
        newEnemyID = enemyID;
        if (newEnemy.Alive())
        {
            newEnemy!.SetActive(true);
        }
        StopRoutine(newEnemyHide);
        newEnemyHide = Invoke(() => newEnemy?.SetActive(false), newEnemyShowTime);
        Master.Tutorial?.CheckAndStartTutorial(TutorialController.TutorialsIndex.ViewZombieInfo, Vector3.Zero, true, newEnemyShowTime);
    }

    public void NewEnemyButton_OnClick()
    {
        Master.PlaySoundButtonClick();
        Master.UI?.ShowDialog(ListDialogs.EnemyInfoDialog, dialogTime, [newEnemyID, "Gameplay"], null, null,
            DialogController.ShowDialogType.FromTop, true, false, true);
        StopRoutine(newEnemyHide);
        newEnemy?.SetActive(false);
        Master.Tutorial?.CheckAndFinishTutorial(TutorialController.TutorialsIndex.ViewZombieInfo);
    }

    // ------------------------------------------------------------------ pause and speed

    /// <summary>True while the battle can be paused: it is not over and no dialog is up.</summary>
    public static bool CanPause => !Master.isLevelComplete && Dialog.listDialogShowing.Count == 0;

    /// <summary>Stops the game and opens the pause dialog. Once the battle is over the result is on its way: nothing to pause.</summary>
    public void PauseButton_OnClick()
    {
        if (!CanPause)
        {
            return;
        }
        Master.PlaySoundButtonClick();
        Time.TimeScale = 0;
        var shown = Master.UIGameplay?.ShowDialog(ListDialogs.PauseGame, dialogTime, null, null, null,
            DialogController.ShowDialogType.FromTop, true, false, true);
        if (shown is null)
        {
            // With no pause dialog nothing could resume the game.
            Master.Gameplay?.ResumeGame();
        }
    }

    /// <summary>The battle the window's losing focus stopped; the pause dialog opens when it comes back.</summary>
    public bool isPausedByFocus;

    /// <summary>
    /// Losing the window (or the phone's app going to the background) stops the battle at once; coming back shows
    /// the pause dialog, so play goes on only when the player says so.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (Master.isGameStart && CanPause && Time.TimeScale > 0)
            {
                isPausedByFocus = true;
                ClickSelection.CancelAll();
                Time.TimeScale = 0;
            }
            return;
        }
        if (!isPausedByFocus)
        {
            return;
        }
        isPausedByFocus = false;
        if (CanPause)
        {
            PauseButton_OnClick();
        }
        else
        {
            Master.Gameplay?.ResumeGame();
        }
    }

    /// <summary>
    /// Escape and P pause (on the pause dialog Escape resumes, through the dialog's own way out), unless a unit or
    /// skill is in the hand: then Escape, like the right button, puts it back. Space switches 1X/2X; 1-8 and Q/W/E
    /// take the unit or skill of the button that shows the key.
    /// </summary>
    private void CheckKeys()
    {
        var input = World.Input;
        if (input.KeysPressed.Count == 0)
        {
            return;
        }
        var screenKeys = KeysOpen && Dialog.listDialogShowing.Count == 0;
        if (screenKeys && (input.GetKeyDown(Key.MouseRight) || input.GetKeyDown(Key.Escape)) && ClickSelection.CancelAll())
        {
            return;
        }
        if (EscapeForScreen || (screenKeys && input.GetKeyDown(Key.P)))
        {
            PauseButton_OnClick();
            return;
        }
        if (screenKeys && Time.TimeScale > 0)
        {
            SelectByKeys(input);
        }
        if (World.Input.GetKeyDown(Key.Space) && KeysOpen && CanPause && Time.TimeScale > 0 && Config.instance is { } config)
        {
            Master.PlaySoundButtonClick();
            config.ChangeSpeed();
        }
    }

    private static void SelectByKeys(InputState input)
    {
        if (input.KeysPressed.Count == 0)
        {
            return;
        }
        for (var i = 0; i < ClickSelection.unitKeys.Length; i++)
        {
            if (input.GetKeyDown(ClickSelection.unitKeys[i]))
            {
                var buttons = ClickSelection.InRowOrder<UnitSelect>();
                if (i < buttons.Count)
                {
                    buttons[i].SelectByKey();
                }
                return;
            }
        }
        for (var i = 0; i < ClickSelection.skillKeys.Length; i++)
        {
            if (input.GetKeyDown(ClickSelection.skillKeys[i]))
            {
                var buttons = ClickSelection.InRowOrder<SkillSelect>();
                if (i < buttons.Count)
                {
                    buttons[i].SelectByKey();
                }
                return;
            }
        }
    }

    // ------------------------------------------------------------------ dead units

    /// <summary>Flashes the dead-units counter for a second of game time.</summary>
    public void HightlightUnitDeadLabel()
    {
        SetFlash(true);
        StopRoutine(flashEnd);
        flashEnd = Invoke(() =>
        {
            SetFlash(false);
            if (unitsDeadLabel.Alive())
            {
                unitsDeadLabel!.Color = Color.White;
                unitsDeadLabel.Transform.LocalScale = Vector3.One;
            }
        }, unitDeadFlashTime);
    }

    private void SetFlash(bool on)
    {
        if (!unitsDeadLabel.Alive())
        {
            return;
        }
        if (unitsDeadLabel!.GetComponent<ColorPulse>() is { } color)
        {
            color.Enabled = on;
        }
        if (unitsDeadLabel.GetComponent<ScalePulse>() is { } scale)
        {
            scale.Enabled = on;
        }
    }
}
