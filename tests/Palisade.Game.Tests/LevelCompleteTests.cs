/*
 * Checks what the level result dialog decides, pays out and stores when a battle ends, and how its
 * buttons and unlock announcements behave afterwards. ResultWorld builds a battle world for level
 * 1, seeds the stored progress and puts two counters, units dead and enemies escaped, into the
 * gameplay controller. Open then raises the dialog, which has already settled verdict, rewards and
 * stored progress by the time it returns. RunUntilButtons steps the world through the star
 * animation and any announcements until the dialog accepts clicks. Tests that change unlock levels
 * must do so before Open, and tests that press buttons with effect must call RunUntilButtons
 * first.
 */
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;

namespace Palisade.Game.Tests;

/// <summary>
/// A battle whose result dialog is the real one: the counters are set by hand and the dialog opened as the
/// battle's result step opens it; its animation runs on real time under the paused game.
/// </summary>
internal sealed class ResultWorld : IDisposable
{
    public const int Level = 1;

    /// <summary>
    /// The battle world has to come first, because Master.LevelData, the assets and the settings
    /// used below are reached through it. An allowedDead of 0 is accepted here and gives a battle
    /// that counts as lost whatever the counters say.
    /// </summary>
    public ResultWorld(int allowedDead, int lastLevel = 0, int storedStars = 0)
    {
        Battle = new BattleWorld(BattleWorld.Record(2, allowedDead, BattleWorld.Wave(BattleWorld.Seq(30, 1))), Level);
        // The dialog is opened by its template path, so the template has to be registered before
        // Open is called.
        World.Assets.RegisterTemplate(TemplateAttribute.Root + UIController.DialogFolder + ListDialogs.LevelCompleteDialog,
            HudTemplates.LevelCompleteDialog);
        var levels = Master.LevelData!;
        levels.lastLevel = lastLevel;
        // The last level is put both in the controller and in the settings. A defeat writes
        // nothing, so the tests that read the setting back after one would otherwise not find the
        // value they passed in.
        World.Settings.SetInt(LevelDataController.lastLevelKey, lastLevel);
        levels.SetStarAtLevel(Level, storedStars);
        // No unlock may interfere unless a test asks for one.
        foreach (var unit in Master.UnitData!.listUnitData)
        {
            // Capping at level 1 leaves out an unlock at level 2, which is the one that winning
            // level 1 for the first time would announce.
            unit.UnlockAtLevel = Math.Min(unit.UnlockAtLevel, 1);
        }
        foreach (var skill in Master.SkillData!.listSkillsData)
        {
            skill.UnlockAtLevel = Math.Min(skill.UnlockAtLevel, 1);
        }
    }

    public BattleWorld Battle { get; }

    public World World => Battle.World;

    public StatsController Stats => Master.Stats!;

    /// <summary>
    /// Looked up in the world on each read, so it gives null before the dialog exists and does not
    /// hold on to an earlier one.
    /// </summary>
    public LevelCompleteDialog? Dialog => World.FindComponents<LevelCompleteDialog>().FirstOrDefault();

    /// <summary>Dialog names in the order they were opened.</summary>
    public List<string> Opened { get; } = [];

    /// <summary>
    /// The counters must be in place before the dialog is shown, because the verdict is worked out
    /// while it opens. It throws when no dialog appears, so a test does not go on with null.
    /// </summary>
    public LevelCompleteDialog Open(int unitsDead, int zombiesEscaped)
    {
        Battle.Gameplay.unitsDead = unitsDead;
        Battle.Gameplay.zombiesEscaped = zombiesEscaped;
        GameplayController.ShowLevelCompleteDialog();
        return Dialog ?? throw new InvalidOperationException("the result dialog did not open");
    }

    /// <summary>Runs real time until the buttons answer, closing each unlock announcement as it comes.</summary>
    public void RunUntilButtons(double maxSeconds = 10)
    {
        // The world steps at 60 per second, so the default of 10 seconds allows 600 steps. The
        // pattern also holds for a null Dialog, so a vanished dialog uses up the steps and then
        // fails the assertion below the loop.
        for (var i = 0; i < maxSeconds * 60 && Dialog is not { isCanClick: true }; i++)
        {
            foreach (var announcement in World.FindComponents<DialogController>().Where(d => d is NewUnitUnlockDialog or NewSkillUnlockDialog))
            {
                // An announcement stays in the world over many steps, and the name check records
                // it only once.
                if (!Opened.Contains(announcement.Name))
                {
                    Opened.Add(announcement.Name);
                }
                // Closing waits until no tween on the announcement's object is active. All is true
                // for an empty list, so an announcement without tweens closes at once.
                if (!announcement.IsClosing && World.Tweens.TweensOf(announcement.GameObject).All(t => !t.IsActive))
                {
                    announcement.Close();
                }
            }
            World.Step();
        }
        Assert.True(Dialog is { isCanClick: true }, "the result buttons never became active");
    }

    public void Dispose() => Battle.Dispose();
}

public class LevelCompleteTests
{
    /// <summary>allowed, dead, escaped, lastLevel before, stored stars before → victory, stars, stored stars after.</summary>
    public static TheoryData<int, int, int, int, int, bool, int, int> Results => new()
    {
        // An allowance of 0 is always lost, before any ratio.
        { 0, 0, 0, 0, 0, false, 0, 0 },
        // No unit lost but one enemy through.
        { 10, 0, 1, 0, 0, false, 0, 0 },
        { 10, 1, 0, 0, 0, true, 3, 3 },
        { 10, 2, 0, 0, 0, true, 2, 2 },
        { 10, 5, 0, 0, 0, true, 1, 1 },
        { 10, 10, 0, 0, 0, false, 0, 0 },
        // Replays: the stored stars never go down, and go up on a better result.
        { 10, 5, 0, 1, 3, true, 1, 3 },
        { 10, 0, 0, 1, 1, true, 3, 3 },
        // A replay lost leaves everything as it was.
        { 10, 10, 0, 1, 2, false, 0, 2 },
    };

    /// <summary>
    /// Each row runs one battle result through the dialog. With 10 allowed, 1 dead gives 3 stars, 2
    /// dead give 2 and 5 dead give 1, while 10 dead lose. In the replay row 10, 5, 0, 1, 3 the
    /// dialog shows 1 star and pays for 1, but the stored 3 stays.
    /// </summary>
    [Theory]
    [MemberData(nameof(Results))]
    public void The_verdict_stars_rewards_and_stored_progress(int allowed, int dead, int escaped, int lastLevel, int storedBefore,
        bool victory, int stars, int storedAfter)
    {
        using var w = new ResultWorld(allowed, lastLevel, storedBefore);
        // The balances are read before Open because the rewards are already booked when it
        // returns.
        var gems = w.Stats.Gem;
        var starCurrency = w.Stats.Star;
        var completed = w.Stats.TimesLevelComplete;

        var dialog = w.Open(dead, escaped);

        Assert.Equal(victory, dialog.isVictory);
        Assert.Equal(stars, dialog.star);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(lastLevel >= ResultWorld.Level, dialog.isPlayedThisLevel);
        // The gem reward depends on whether the level had been beaten before, while the star
        // reward depends only on level and stars. A defeat pays neither.
        var expectedGems = victory ? RewardController.GemReward(ResultWorld.Level, stars, lastLevel >= ResultWorld.Level) : 0;
        var expectedStars = victory ? RewardController.StarReward(ResultWorld.Level, stars) : 0;
        Assert.Equal(expectedGems, dialog.gemRewardValue);
        Assert.Equal(expectedStars, dialog.starRewardValue);
        Assert.Equal(gems + expectedGems, w.Stats.Gem);
        Assert.Equal(starCurrency + expectedStars, w.Stats.Star);
        Assert.Equal(completed + (victory ? 1 : 0), w.Stats.TimesLevelComplete);
        Assert.Equal(storedAfter, w.World.Settings.GetInt(LevelDataController.StarKey(ResultWorld.Level)));
        // A win lifts the stored last level to this level at least, and a replay of an older level
        // must not lower it, hence the maximum.
        Assert.Equal(victory ? Math.Max(lastLevel, ResultWorld.Level) : lastLevel, w.World.Settings.GetInt(LevelDataController.lastLevelKey));
        Assert.Equal(victory ? LevelCompleteDialog.victoryTexturePath : LevelCompleteDialog.defeatTexturePath, dialog.completeStatusTexture!.TexturePath);
        Assert.Equal(!victory, dialog.nextButton is null);

        w.RunUntilButtons();
        // The stars and both reward labels are checked only now, after the animation has run up to
        // the point where the buttons answer.
        Assert.Equal(stars, dialog.stars.Count(s => s!.ActiveSelf));
        Assert.Equal(expectedStars.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.starRewardLabel!.Text);
        Assert.Equal(expectedGems.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.gemRewardLabel!.Text);
        // Nothing is paid or stored a second time while the dialog runs on.
        Assert.Equal(gems + expectedGems, w.Stats.Gem);
        Assert.Equal(starCurrency + expectedStars, w.Stats.Star);
        // The bar keeps three buttons after a win and two after a defeat, when there is no next
        // button. Destroyed children are left out of the count.
        Assert.Equal(victory ? 3 : 2, Master.GetChildByName(dialog.GameObject, "Buttons")!.Transform.Children.Count(c => !c.GameObject.IsDestroyed));
    }

    [Fact]
    public void Buttons_ignore_taps_until_the_bar_has_arrived()
    {
        using var w = new ResultWorld(10);
        var dialog = w.Open(0, 0);
        // Both handlers are called directly while isCanClick is still false, so the dialog's own
        // check is tested and not the state of the button components.
        dialog.ReplayButton_OnClick();
        dialog.NextButton_OnClick();
        w.World.Step();
        Assert.False(dialog.IsClosing);
        w.RunUntilButtons();
        Assert.Equal(LevelCompleteDialog.buttonsShownY, dialog.allButtons!.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_double_tap_on_next_moves_one_level_through_one_transition()
    {
        using var w = new ResultWorld(10);
        var dialog = w.Open(0, 0);
        w.RunUntilButtons();
        var next = Master.GetChildByName(dialog.GameObject, "NextButton")!.GetComponent<UiButton>()!;

        // Both clicks must return true, so the test does not lean on the button refusing the
        // second one: the single move has to come from what the click sets off. The replay call
        // that follows must not start a second transition either.
        Assert.True(next.Click());
        Assert.True(next.Click());
        dialog.ReplayButton_OnClick();
        w.World.RunFor(0.5);
        // Half a second in, the transition is still running and can be counted. The next three
        // seconds let it finish and load the play scene.
        Assert.Single(w.World.FindComponents<Transition>());
        w.World.RunFor(3);

        Assert.Equal(SceneFlow.Play, w.World.ActiveScene);
        Assert.Equal(ResultWorld.Level + 1, LevelDataController.CurrentLevelNow());
    }

    [Fact]
    public void A_first_win_announces_the_unit_then_the_skill_then_shows_the_buttons()
    {
        using var w = new ResultWorld(10);
        // This undoes the cap from the constructor for the last unit. Winning level 1 opens level
        // 2, so an unlock level of 1 + 1 = 2 is due exactly now.
        Master.UnitData!.listUnitData[^1].UnlockAtLevel = ResultWorld.Level + 1;
        Master.SkillData!.listSkillsData[^1].UnlockAtLevel = ResultWorld.Level + 1;
        w.Open(0, 0);
        w.RunUntilButtons();
        Assert.Equal([ListDialogs.NewUnitUnlockDialog, ListDialogs.NewSkillUnlockDialog], w.Opened);
        // The unlock text ends each unit id with a dash, the same form the announcement tests pass
        // in as "03-05-".
        Assert.Contains(w.Battle.Log.Lines, e => e.Message.Contains("UnitUnlock " + Master.UnitData!.listUnitData[^1].UnitID + "-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_replay_shows_no_announcement()
    {
        // The unlock is due at the same level as in the first-win test. Only the last level of 1,
        // which marks level 1 as beaten before, keeps the announcement away.
        using var w = new ResultWorld(10, lastLevel: ResultWorld.Level, storedStars: 3);
        Master.UnitData!.listUnitData[^1].UnlockAtLevel = ResultWorld.Level + 1;
        w.Open(3, 0);
        w.RunUntilButtons();
        Assert.Empty(w.Opened);
    }

    /// <summary>unlock text → card shown (the first id only); bad text shows none.</summary>
    [Theory]
    [InlineData("03-05-", "Textures/Characters/Units/Unit_03/Card")]
    [InlineData("07-", "Textures/Characters/Units/Unit_07/Card")]
    [InlineData("", null)]
    [InlineData("-", null)]
    public void The_unit_announcement_shows_the_first_card(string text, string? card)
    {
        using var w = new ResultWorld(10);
        var shown = Master.UIGameplay!.ShowDialog(ListDialogs.NewUnitUnlockDialog, 0.3f, [text]);
        var dialog = shown!.GetComponent<NewUnitUnlockDialog>()!;
        Assert.Equal(card, dialog.unitTexture!.TexturePath);
        // A path alone could name a picture that is not there, so a loaded texture is required as
        // well.
        if (card is not null)
        {
            Assert.NotNull(dialog.unitTexture.Texture);
        }
    }

    [Fact]
    public void The_skill_announcement_shows_the_skill_card_and_runs_its_continuation_once()
    {
        using var w = new ResultWorld(10);
        var continued = 0;
        var shown = Master.UIGameplay!.ShowDialog(ListDialogs.NewSkillUnlockDialog, 0.3f, ["02-03-"], null, () => continued++);
        var dialog = shown!.GetComponent<NewSkillUnlockDialog>()!;
        Assert.Equal("Textures/Skills/Skill_02/Skill_02_Card", dialog.skillTexture!.TexturePath);
        Assert.NotNull(dialog.skillTexture.Texture);
        w.World.RunFor(0.5);
        // The second Close comes while the first is still under way or just done, and it must not
        // run the continuation again. The count is read only after another second, when closing
        // has had time to finish.
        dialog.Close();
        dialog.Close();
        w.World.RunFor(1);
        Assert.Equal(1, continued);
    }
}
