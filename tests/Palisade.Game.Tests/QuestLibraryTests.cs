/*
 * Runs the quest panel, the enemy library and the enemy info dialog in live game worlds and
 * compares what the player sees with what is stored. Home seeds the saved settings and starts the
 * menu scene; a test then opens a panel by its button, finds a row or card through the panel's
 * grid, taps it, lets the world settle and reads labels, colliders, balances and the quest store.
 * A collected row is rebuilt, so rows are looked up again after a payment. The last test uses a
 * BattleWorld instead, because it depends on the time scale and on gold coming in.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;

namespace Palisade.Game.Tests;

/// <summary>
/// The quest panel, the enemy library and the enemy info dialog in the shipped home scene (and the battle for
/// the new-enemy notice), driven through the pointer where a player would touch.
/// </summary>
public class QuestLibraryTests
{
    // Quest "02" of the shipped table: needs 5 at step 0, +50 % per step; pays 150 stars and 3 gems, +30 % per step.
    private const string Quest = "02";
    /// <summary>
    /// Not zero, so a payment that overwrote a balance instead of adding to it would be noticed;
    /// different from the stars, so swapped amounts would be too.
    /// </summary>
    private const int StartGems = 10;
    private const int StartStars = 20;

    /// <summary>
    /// Starts the menu with the quest at the given progress and step. The extra pairs are written
    /// last through the indexer, so a key that is already present gets the new value instead of
    /// causing an exception.
    /// </summary>
    private static MenuWorld Home(int progress, int step = 0, params (string Key, int Value)[] more)
    {
        var ints = new Dictionary<string, int>
        {
            ["Gem"] = StartGems,
            ["Star"] = StartStars,
            [QuestDataController.ProgressKeyPrefix + Quest] = progress,
            [QuestDataController.StepKeyPrefix + Quest] = step,
        };
        // Marks tutorials 0 to 7 as done, so that none of these eight is still pending when the
        // menu starts.
        for (var i = 0; i < 8; i++)
        {
            ints[TutorialController.DoneKeyPrefix + i] = 1;
        }
        foreach (var (key, value) in more)
        {
            ints[key] = value;
        }
        return new MenuWorld(SceneFlow.Menu, ints);
    }

    /// <summary>
    /// Clicks a menu button by name and waits for the result; it is also used with BackButton to
    /// leave a panel.
    /// </summary>
    private static void OpenPanel(MenuWorld m, string button)
    {
        m.Click(button);
        m.Settle();
    }

    private static QuestPanelController Quests(MenuWorld m) => m.Menu.panels[UIControllerMenu.QuestsPanel]!.GetComponent<QuestPanelController>()!;

    /// <summary>
    /// Finds the row by its quest data, not by its place in the grid. Single throws when no row or
    /// two rows carry the id, so a rebuild that left the old row behind fails here. Call it again
    /// after a collection, since the earlier reference then belongs to a replaced row.
    /// </summary>
    private static QuestItemController Row(MenuWorld m, string questID) =>
        Quests(m).questGrid!.Transform.Children.Select(t => t.GameObject.GetComponent<QuestItemController>()!).Single(r => r.questData!.QuestID == questID);

    /// <summary>
    /// Searches the whole world, so a dialog left over from an earlier payment is counted too.
    /// </summary>
    private static List<GotRewardDialog> RewardDialogs(MenuWorld m) => m.World.FindComponents<GotRewardDialog>().ToList();

    private static (string Gems, string Stars) Shown(GotRewardDialog d) => (d.gemValueLabel!.Text, d.starValueLabel!.Text);

    /// <summary>
    /// A row has two touch boxes, one on itself and one on its BG child. The result is true when
    /// both are enabled, so false does not tell which of them is off.
    /// </summary>
    private static bool Touchable(QuestItemController row) =>
        row.GetComponent<BoxCollider2D>()!.Enabled && Master.GetChildByName(row.GameObject, "BG")!.GetComponent<BoxCollider2D>()!.Enabled;

    // ------------------------------------------------------------------ quests

    /// <summary>progress → before the touch: text, bar, complete; after it: gems, stars, step, the rebuilt row's text and completeness.</summary>
    [Theory]
    [InlineData(4, "4/5", 0.8f, false, 0, 0, 0, "4/5", false)]
    [InlineData(5, "5/5", 1f, true, 3, 150, 1, "5/7", false)]
    [InlineData(6, "6/5", 1f, true, 3, 150, 1, "6/7", false)]
    [InlineData(130, "130/5", 1f, true, 3, 150, 1, "130/7", true)]
    public void A_quest_at_or_above_its_requirement_is_collected_by_touch_and_its_row_rebuilt_for_the_next_step(
        int progress, string before, float bar, bool complete, int gems, int stars, int step, string after, bool completeAfter)
    {
        using var m = Home(progress);
        OpenPanel(m, "QuestButton");
        var row = Row(m, Quest);
        Assert.Equal(before, row.progressValueLabel!.Text);
        // The bar is progress over requirement, capped at 1: 4/5 gives 0.8, while 6/5 and 130/5
        // give 1 although the label keeps the uncapped number.
        Assert.Equal(bar, row.progressSlider!.Value, 4);
        Assert.Equal(complete, row.isComplete);
        Assert.Equal(complete ? QuestItemController.completeColor : QuestItemController.incompleteColor, row.bgTexture!.Color);
        Assert.Equal(complete, Touchable(row));
        Assert.Equal(("150", "3"), (row.starValueLabel!.Text, row.gemValueLabel!.Text));

        // Tapped in the incomplete case as well: at 4/5 the touch must leave gems, stars and step
        // as they were.
        m.Tap(row.GameObject);

        Assert.Equal(StartGems + gems, Master.Stats!.Gem);
        Assert.Equal(StartStars + stars, Master.Stats!.Star);
        Assert.Equal(step, QuestDataController.GetCurrentStep(Quest));
        // Progress is a running total: collecting never takes it back.
        Assert.Equal(progress, QuestDataController.GetCurrentProgressValue(Quest));
        m.Settle();
        var dialogs = RewardDialogs(m);
        Assert.Equal(complete ? 1 : 0, dialogs.Count);
        if (complete)
        {
            Assert.Equal(("3", "150"), Shown(dialogs[0]));
        }
        var rebuilt = Row(m, Quest);
        // After a payment the row is a new component; without one, the same component must still
        // be there.
        Assert.Equal(!complete, ReferenceEquals(rebuilt, row));
        // The next requirement is 5 × 1.5 = 7.5, cut to 7. Progress 6 falls short of it, while 130
        // makes the new row complete at once.
        Assert.Equal(after, rebuilt.progressValueLabel!.Text);
        Assert.Equal(completeAfter, rebuilt.isComplete);
        Assert.Equal(completeAfter, Touchable(rebuilt));
        // One step raises 150 stars by 30 % to 195, while 3 gems become 3.9 and still show as 3.
        Assert.Equal(complete ? ("195", "3") : ("150", "3"), (rebuilt.starValueLabel!.Text, rebuilt.gemValueLabel!.Text));
        // The rebuilt row must replace the old one: an extra or a lost child would change the
        // count.
        Assert.Equal(QuestDataController.KnownQuestIDs.Count, Quests(m).questGrid!.Transform.Children.Count);
    }

    [Fact]
    public void After_a_big_gain_the_rebuilt_row_collects_again_at_once_and_each_dialog_shows_the_step_it_paid()
    {
        // 20 covers steps 0 to 3 (5, 7, 11, 16); step 4 needs 25.
        using var m = Home(20);
        OpenPanel(m, "QuestButton");
        var paid = new List<(string Gems, string Stars)>();
        // Four payments are expected, and the fifth pass should find 20/25 and leave. The bound
        // keeps the test from looping for ever if the row stayed complete.
        for (var i = 0; i < 5; i++)
        {
            var row = Row(m, Quest);
            if (!row.isComplete)
            {
                break;
            }
            m.Tap(row.GameObject);
            m.Settle();
            // One dialog per payment. It is closed below before the next tap, so that the
            // following pass reads its own dialog and not this one.
            var dialog = Assert.Single(RewardDialogs(m));
            paid.Add(Shown(dialog));
            m.Click("Button_OK");
            m.Settle();
            Assert.Empty(RewardDialogs(m));
        }
        // Rewards of steps 0..3: 150, 195, 253.5 → 253, 329.55 → 329.5 → 329 stars; 3, 3.9 → 3, 5.07 → 5.1 → 5, 6.59 → 6.6 → 6 gems.
        Assert.Equal([("3", "150"), ("3", "195"), ("5", "253"), ("6", "329")], paid);
        Assert.Equal(4, QuestDataController.GetCurrentStep(Quest));
        // The balances grow by just the amounts shown: 3 + 3 + 5 + 6 = 17 gems and 150 + 195 + 253
        // + 329 = 927 stars.
        Assert.Equal(StartGems + 17, Master.Stats!.Gem);
        Assert.Equal(StartStars + 927, Master.Stats!.Star);
        Assert.Equal("20/25", Row(m, Quest).progressValueLabel!.Text);
        Assert.False(Row(m, Quest).isComplete);
    }

    /// <summary>
    /// The ways a row can receive more than one touch, or a touch that comes too late. Each member
    /// selects a branch of the switch in the test below.
    /// </summary>
    public enum Taps
    {
        TwiceInOneStep,
        ConsecutiveSteps,
        DuringTheDialogsArrival,
        StaleRow,
    }

    [Theory]
    [InlineData(Taps.TwiceInOneStep)]
    [InlineData(Taps.ConsecutiveSteps)]
    [InlineData(Taps.DuringTheDialogsArrival)]
    [InlineData(Taps.StaleRow)]
    public void However_fast_a_row_is_tapped_its_reward_is_paid_once(Taps taps)
    {
        // Enough progress that the rebuilt row is complete too: a second payment would have something to take.
        using var m = Home(130);
        OpenPanel(m, "QuestButton");
        var row = Row(m, Quest);
        // Kept before the first touch, because the row may be replaced while later presses still
        // aim at the same spot.
        var at = row.Transform.Position;
        // One step in all four cases: in three the payment raises it from 0 to 1, and in StaleRow
        // the test raises it itself and the touches must add nothing.
        var expectedStep = 1;
        switch (taps)
        {
            case Taps.TwiceInOneStep:
                // Two touch notices before the step ends, as when both touch boxes report the same press.
                row.OnTouchIn();
                row.OnTouchIn();
                m.World.Step();
                break;
            case Taps.ConsecutiveSteps:
                m.Press(at);
                m.Release(at);
                m.Press(at);
                m.Release(at);
                m.Press(at);
                // Left without a release, so the pointer is still down while the world settles.
                break;
            case Taps.DuringTheDialogsArrival:
                m.Tap(row.GameObject);
                // Ten more taps, 0.05 s apart, cover roughly the first half second after the
                // payment, while the reward dialog is on its way.
                for (var i = 0; i < 10; i++)
                {
                    m.World.RunFor(0.05);
                    m.Tap(row.GameObject);
                }
                break;
            case Taps.StaleRow:
                // The store moved on under a row that is still on screen.
                QuestDataController.IncreaseStep(Quest);
                // The row was built for step 0 but the store is now at step 1, so these touches
                // must neither pay nor raise the step again.
                row.OnTouchIn();
                row.OnTouchIn();
                m.World.Step();
                break;
        }
        m.Settle();
        var paidOnce = taps != Taps.StaleRow;
        Assert.Equal(expectedStep, QuestDataController.GetCurrentStep(Quest));
        Assert.Equal(StartGems + (paidOnce ? 3 : 0), Master.Stats!.Gem);
        Assert.Equal(StartStars + (paidOnce ? 150 : 0), Master.Stats!.Star);
        Assert.Equal(paidOnce ? 1 : 0, RewardDialogs(m).Count);
    }

    // ------------------------------------------------------------------ library

    private static LibraryPanelController Library(MenuWorld m) => m.Menu.panels[UIControllerMenu.LibraryPanel]!.GetComponent<LibraryPanelController>()!;

    private static List<GameObject> Cards(MenuWorld m) => Library(m).enemyCardGrid!.Transform.Children.Select(t => t.GameObject).ToList();

    private static GameObject Card(MenuWorld m, string id) => Cards(m).Single(c => c.Name == "EnemyCard_" + id);

    /// <summary>
    /// SingleOrDefault gives null when no dialog is open but throws when there are two, so a caller
    /// also learns that no second one was opened.
    /// </summary>
    private static EnemyInfoDialog? InfoDialog(MenuWorld m) => m.World.FindComponents<EnemyInfoDialog>().SingleOrDefault();

    [Theory]
    [InlineData("")]
    [InlineData("01")]
    [InlineData("02 06 09")]
    [InlineData("01 02 03 04 05 06 07 09")]
    public void The_library_shows_met_enemies_openable_and_the_rest_locked_and_always_ends_with_the_locked_card_10(string metIDs)
    {
        // Dropping empty entries makes a blank case mean that no enemy was met, instead of
        // yielding one blank id.
        var met = metIDs.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        using var m = Home(0, 0, [.. met.Select(id => (EnemyDataController.UnlockKey(id), 1))]);
        OpenPanel(m, "LibraryButton");
        var table = Master.EnemyData!.listEnemyData;
        var cards = Cards(m);
        // Fixes both the set and the order: the cards follow the enemy table, and the extra card
        // comes after them.
        Assert.Equal([.. table.Select(e => "EnemyCard_" + e.EnemyID), "EnemyCard_10"], cards.Select(c => c.Name));
        // Zip ends with the shorter sequence, the table, so the extra last card is left out here
        // and checked after the loop.
        foreach (var (card, enemy) in cards.Zip(table))
        {
            var isMet = met.Contains(enemy.EnemyID);
            var picture = card.GetComponentInChildren<UiTexture>()!;
            Assert.Equal(isMet ? LibraryPanelController.CardPicture(enemy.EnemyID) : LibraryPanelController.LockedPicture(enemy.EnemyID), picture.TexturePath);
            Assert.Equal(isMet, card.GetComponentInChildren<BoxCollider2D>()!.Enabled);
            Assert.Equal(isMet ? enemy.EnemyName : "???", Master.GetChildByName(card, "NameLabel")!.GetComponent<UiLabel>()!.Text);
        }
        var last = cards[^1];
        Assert.Equal(LibraryPanelController.lastCardTexture, last.GetComponentInChildren<UiTexture>()!.TexturePath);
        Assert.False(last.GetComponentInChildren<BoxCollider2D>()!.Enabled);

        // Every card gets a tap; only a met enemy opens, and it opens its own dialog.
        foreach (var card in cards)
        {
            m.Tap(Master.GetChildByName(card, "Button")!);
            m.Settle();
            var dialog = InfoDialog(m);
            // Cuts the prefix off the name: EnemyCard_04 gives 04. The last card gives 10, which
            // is in none of the met lists, so no dialog is expected for it.
            var id = card.Name["EnemyCard_".Length..];
            Assert.Equal(met.Contains(id), dialog is not null);
            if (dialog is not null)
            {
                Assert.Equal(id, dialog.enemyID);
                Assert.Equal(Master.EnemyData!.GetEnemyDataByID(id)!.EnemyName, dialog.enemyName!.Text);
                Assert.Equal(Master.EnemyData!.GetEnemyDataByID(id)!.Ability, dialog.ability!.Text);
                Assert.Equal(LibraryPanelController.CardPicture(id), dialog.card!.TexturePath);
                // Opened from the library, the dialog leaves the time scale alone; opened from the
                // battle's notice, it stops time.
                Assert.Equal(1f, Time.TimeScale);
                m.Click("Button_Close");
                m.Settle();
                Assert.Null(InfoDialog(m));
                Assert.Equal(1f, Time.TimeScale);
            }
        }
    }

    [Fact]
    public void An_enemy_met_after_the_library_was_shown_opens_on_the_next_showing()
    {
        using var m = Home(0);
        OpenPanel(m, "LibraryButton");
        // Tried while still locked, to show that the later success comes from the unlock and not
        // from a card that opens in any case.
        m.Tap(Master.GetChildByName(Card(m, "04"), "Button")!);
        m.Settle();
        Assert.Null(InfoDialog(m));

        // Expected to be true for an enemy not unlocked before. The panel is then left and shown
        // again, which is when the card has to pick up the change.
        Assert.True(Master.EnemyData!.CheckAndUnlockEnemy("04"));
        OpenPanel(m, "BackButton");
        OpenPanel(m, "LibraryButton");
        // The second showing must not add to the cards of the first, or the grid would hold twice
        // the number.
        Assert.Equal(Master.EnemyData!.listEnemyData.Count + 1, Cards(m).Count);
        m.Tap(Master.GetChildByName(Card(m, "04"), "Button")!);
        m.Settle();
        Assert.Equal("04", InfoDialog(m)?.enemyID);
    }

    [Fact]
    public void Each_bar_is_the_stat_over_the_tables_largest_and_a_stat_that_is_0_everywhere_shows_empty()
    {
        // The loop below opens a dialog for each table entry, and a locked card would open none,
        // so these ids are unlocked first.
        var all = new[] { "01", "02", "03", "04", "05", "06", "07", "09" };
        using var m = Home(0, 0, [.. all.Select(id => (EnemyDataController.UnlockKey(id), 1))]);
        var table = Master.EnemyData!.listEnemyData;
        // A table whose attack speed is 0 for every enemy: nothing to scale by.
        foreach (var e in table)
        {
            e.AttackSpeed = 0;
        }
        OpenPanel(m, "LibraryButton");
        var fullHealth = 0;
        foreach (var enemy in table)
        {
            m.Tap(Master.GetChildByName(Card(m, enemy.EnemyID), "Button")!);
            m.Settle();
            var d = InfoDialog(m)!;
            // The largest value in the table fills the bar and the others show their share of it;
            // four decimals allow for rounding.
            Assert.Equal(enemy.Health / table.Max(e => e.Health), d.healthValueSlider!.Value, 4);
            Assert.Equal(enemy.Damage / table.Max(e => e.Damage), d.damageValueSlider!.Value, 4);
            Assert.Equal(enemy.MoveSpeed / table.Max(e => e.MoveSpeed), d.moveSpeedValueSlider!.Value, 4);
            // With 0 everywhere, the stat over the largest would be 0 / 0, which is not a number
            // in floating point. The bar is expected at 0 instead.
            Assert.Equal(0f, d.attackSpeedValueSlider!.Value);
            fullHealth += d.healthValueSlider.Value == 1f ? 1 : 0;
            m.Click("Button_Close");
            m.Settle();
        }
        // Just one enemy may reach a full health bar. None would mean a scale above the table's
        // maximum.
        Assert.Equal(1, fullHealth);
    }

    // ------------------------------------------------------------------ from the battle

    [Theory]
    [InlineData(false, 1f, "2X")]
    [InlineData(true, 2f, "1X")]
    public void From_the_battles_notice_the_dialog_stops_the_battle_and_on_close_resumes_at_the_chosen_speed(bool doubleSpeed, float speed, string label)
    {
        using var b = new BattleWorld(BattleWorld.Record(2, 4, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        foreach (var i in Enumerable.Range(0, 8))
        {
            b.World.Settings.SetInt(TutorialController.DoneKeyPrefix + i, 1);
        }
        if (doubleSpeed)
        {
            Config.instance!.ChangeSpeed();
        }
        var hud = Master.UIGameplay!;
        hud.SetNewEnemy("02");
        b.World.Step();
        var notice = Master.GetChildByName(hud.newEnemy, "Button")!;
        // The notice belongs to the battle's interface, so its screen point comes from that
        // camera. Press and release get a step each, so that the game sees two separate pointer
        // events.
        var at = hud.camera!.WorldToScreenPoint(notice.Transform.Position);
        b.World.Input.PointerPressed(at);
        b.World.Step();
        b.World.Input.PointerReleased(at);
        b.World.Step();

        var dialog = Assert.Single(b.World.FindComponents<EnemyInfoDialog>());
        Assert.True(dialog.isOpenInGameplay);
        Assert.Equal("02", dialog.enemyID);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(hud.newEnemy!.ActiveSelf);
        // Gold comes in with game time, which makes it a clock: unchanged over 3 s while the
        // battle is stopped, higher again once it runs.
        var gold = b.Gameplay.gold;
        b.RunFor(3);
        Assert.Equal(gold, b.Gameplay.gold);
        // The dialog and its blocks have arrived on real time with the battle stopped.
        Assert.Equal(UiFixtureCentre(hud), dialog.Transform.Position);
        Assert.Equal(QuestLibraryTemplates.CardRest, Local(dialog.enemyCard!));
        Assert.Equal(QuestLibraryTemplates.InfoRest, Local(dialog.enemyInfo!));
        Assert.True(dialog.enemyInfo!.ActiveSelf);
        Assert.Equal(1f, dialog.enemyInfo.GetComponent<UiPanel>()!.Alpha);

        Assert.True(Master.GetChildByName(dialog.GameObject, "Button_Close")!.GetComponent<UiButton>()!.Click());
        b.RunFor(1);
        Assert.Empty(b.World.FindComponents<EnemyInfoDialog>());
        // The speed chosen before the dialog opened must come back, 2 as well as 1, and not a
        // fixed value.
        Assert.Equal(speed, Time.TimeScale);
        // The label shows the other speed, not the current one: 1X while running at 2, and 2X
        // while running at 1.
        Assert.Equal(label, Config.instance!.speedText!.Text);
        b.RunFor(2.4);
        Assert.True(b.Gameplay.gold > gold);
    }

    /// <summary>
    /// The centre slot that dialogs move to, taken from the given interface by casting the show
    /// type to an array index.
    /// </summary>
    private static Vector3 UiFixtureCentre(UIController ui) => ui.pos[(int)DialogController.ShowDialogType.Center]!.Position;

    /// <summary>
    /// Rounded to two decimals, so that a tiny remainder of the movement, such as 0.001, does not
    /// fail the exact comparison with the rest position.
    /// </summary>
    private static Vector2 Local(GameObject go) => new(MathF.Round(go.Transform.LocalPosition.X, 2), MathF.Round(go.Transform.LocalPosition.Y, 2));
}
