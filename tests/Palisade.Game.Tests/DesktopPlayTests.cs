/*
 * Plays battle and menu through injected mouse, key, wheel and window events, and checks placing
 * and cancelling, map movement, tooltips, settings and the reset of progress. Events are queued on
 * World.Input and act when the world steps, so a test feeds input, steps, and only then looks.
 * Waits given in seconds let dialogs open or close. Many checks go through static state such as
 * Master, UIController.Dialog and Time, which belongs to the world built last. The gold checks
 * allow for one coin, because gold trickles in while the steps run.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;

namespace Palisade.Game.Tests;

/// <summary>The battle played with a mouse and keys: clicks and keys take units and skills the way a drag does.</summary>
public class ClickPlacementTests
{
    /// <summary>
    /// The ways of placing a unit; whichever is used, the checks after the switch are the same and
    /// so define what placing means.
    /// </summary>
    public enum Way
    {
        Drag,
        TwoClicks,
        KeyThenClick,
    }

    private static void Key(World world, Key key)
    {
        // Press and release are both reported before the one step, so the game must catch a key
        // that is already up again when the step runs.
        world.Input.KeyPressed(key);
        world.Input.KeyReleased(key);
        world.Step();
    }

    [Theory]
    [InlineData(Way.Drag, "01")]
    [InlineData(Way.TwoClicks, "01")]
    [InlineData(Way.KeyThenClick, "01")]
    [InlineData(Way.TwoClicks, "05")]
    [InlineData(Way.KeyThenClick, "08")]
    public void A_unit_placed_by_clicks_or_a_key_costs_and_stands_as_a_dragged_one(Way way, string id)
    {
        using var b = new DefenderBattle();
        var button = b.Button(id);
        var target = b.Position(2, 3);
        var gold = b.Gameplay.gold;
        var price = b.UnitRecord(id).Price;
        switch (way)
        {
            case Way.Drag:
                b.Drag(b.ScreenOf(button.GameObject), b.ScreenOf(target));
                break;
            case Way.TwoClicks:
            case Way.KeyThenClick:
                if (way == Way.TwoClicks)
                {
                    b.Tap(b.ScreenOf(button.GameObject));
                }
                else
                {
                    // The keys are ordered by unit ID: "08" is parsed to 8 and takes the entry at
                    // index 7.
                    Key(b.World, ClickSelection.unitKeys[int.Parse(id, System.Globalization.CultureInfo.InvariantCulture) - 1]);
                }
                Assert.True(button.isClickSelected);
                Assert.True(button.selectedFrame!.ActiveSelf);
                // The unit in the hand follows the pointer without a press, over the marked free positions.
                var over = b.ScreenOf(target);
                b.World.Input.PointerMoved(over);
                b.World.Steps(3);
                // The unit in the hand is already a real UnitController in the scene, only not
                // active yet. Code that counts units has to reckon with it.
                var ghost = button.unit!.GetComponent<UnitController>()!;
                var onField = b.BattleCamera.ScreenToWorldPoint(over);
                Assert.Equal(onField.X, ghost.Transform.Position.X, 3);
                Assert.Equal(onField.Y, ghost.Transform.Position.Y, 3);
                Assert.False(ghost.status.IsActive);
                var icon = target.Transform.Find(LaneController.iconName)!.GameObject;
                Assert.True(icon.ActiveSelf);
                Assert.Equal(LaneController.colorUnderFinger, icon.GetComponent<SpriteRenderer>()!.Color);
                Assert.InRange(b.Gameplay.gold - gold, 0, 1); // nothing paid yet
                b.Tap(over);
                break;
        }

        // Exactly one unit may remain: the one in the hand either became the placed unit or was
        // removed, and must not stand beside it.
        var unit = Assert.Single(b.World.FindComponents<UnitController>());
        Assert.Equal(unit.GameObject, b.Lanes.listUnitAtPosition[target]);
        Assert.Equal(2, unit.status.CurrentLane);
        Assert.True(unit.status.IsActive);
        // With 500 gold and a price of 100, for example, 400 or 401 may be left; paying twice or
        // not at all falls outside.
        Assert.InRange(b.Gameplay.gold - (gold - price), 0, 1); // the trickle may add one
        Assert.True(button.isCountingdown);
        Assert.False(button.isSelected);
        Assert.False(button.isClickSelected);
        Assert.False(button.selectedFrame!.ActiveSelf);
        Assert.All(b.Lanes.listUnitAtPosition.Keys, p => Assert.False(p.Transform.Find(LaneController.iconName)!.GameObject.ActiveSelf));
        // The unit needs a moment to settle after it is dropped, so its place is compared only
        // after 0.4 s.
        b.World.RunFor(0.4);
        Assert.Equal(target.Transform.Position.X, unit.Transform.Position.X, 3);
        Assert.Equal(target.Transform.Position.Y, unit.Transform.Position.Y, 3);
    }

    /// <summary>
    /// The ways of giving a taken unit back. OtherCard differs from the rest: it also takes a new
    /// unit, so a unit is still in the hand at the end.
    /// </summary>
    public enum Cancel
    {
        RightButton,
        Escape,
        SameCardAgain,
        SameKeyAgain,
        ClickOffThePositions,
        OtherCard,
    }

    [Theory]
    [InlineData(Cancel.RightButton)]
    [InlineData(Cancel.Escape)]
    [InlineData(Cancel.SameCardAgain)]
    [InlineData(Cancel.SameKeyAgain)]
    [InlineData(Cancel.ClickOffThePositions)]
    [InlineData(Cancel.OtherCard)]
    public void A_unit_taken_by_a_click_goes_back_unpaid(Cancel how)
    {
        using var b = new DefenderBattle();
        var button = b.Button("01");
        var other = b.Button("02");
        var gold = b.Gameplay.gold;
        b.Tap(b.ScreenOf(button.GameObject));
        Assert.True(button.isClickSelected);
        Assert.Single(b.World.FindComponents<UnitController>());
        switch (how)
        {
            case Cancel.RightButton:
                // Mouse buttons other than the pointer's press arrive as keys, so the right button
                // goes through the same helper as Escape.
                Key(b.World, Engine.Key.MouseRight);
                break;
            case Cancel.Escape:
                Key(b.World, Engine.Key.Escape);
                break;
            case Cancel.SameCardAgain:
                b.Tap(b.ScreenOf(button.GameObject));
                break;
            case Cancel.SameKeyAgain:
                Key(b.World, Engine.Key.D1);
                break;
            case Cancel.ClickOffThePositions:
                // 700 screen pixels to the right of the position lies beyond the places where a
                // unit can stand, so the click lands on none of them.
                b.Tap(b.ScreenOf(b.Position(2, 3)) + new Vector2(700, 0));
                break;
            case Cancel.OtherCard:
                b.Tap(b.ScreenOf(other.GameObject));
                break;
        }
        b.World.Step(); // a destroyed ghost leaves at the end of the step

        Assert.False(button.isSelected);
        Assert.False(button.isClickSelected);
        Assert.False(button.selectedFrame!.ActiveSelf);
        // The check goes by Alive and not by the entry itself, so a position that still refers to
        // a destroyed unit counts as free.
        Assert.DoesNotContain(b.Lanes.listUnitAtPosition.Values, u => u.Alive());
        Assert.InRange(b.Gameplay.gold - gold, 0, 1);
        // The cool-down belongs to a finished placement; a unit put back leaves its card ready at
        // once.
        Assert.False(button.isCountingdown);
        // Escape only puts the unit back: the battle goes on, no pause dialog.
        Assert.Equal(1f, Time.TimeScale, 3);
        Assert.Empty(UIController.Dialog.listDialogShowing);
        if (how == Cancel.OtherCard)
        {
            // The other card's unit is now the one in the hand, its markers shown.
            Assert.True(other.isClickSelected);
            // The first card's unit has to be gone by now: a single unit in the scene, equal to
            // the other card's, shows that it was replaced and not added to.
            var ghost = Assert.Single(b.World.FindComponents<UnitController>());
            Assert.Equal(other.unit, ghost.GameObject);
            Assert.True(b.Position(2, 3).Transform.Find(LaneController.iconName)!.GameObject.ActiveSelf);
        }
        else
        {
            Assert.Empty(b.World.FindComponents<UnitController>());
            Assert.All(b.Lanes.listUnitAtPosition.Keys, p => Assert.False(p.Transform.Find(LaneController.iconName)!.GameObject.ActiveSelf));
        }
    }

    [Fact]
    public void Each_key_takes_the_unit_or_skill_of_the_button_that_shows_it()
    {
        using var b = new DefenderBattle();
        var units = b.World.FindComponents<UnitSelect>();
        // As many keys as cards, and each key matches exactly one label below, so the loop leaves
        // no card untried.
        Assert.Equal(ClickSelection.unitKeys.Length, units.Count);
        foreach (var key in ClickSelection.unitKeys)
        {
            // The digit keys are named with a leading D, which the card does not show: D1 becomes
            // 1. The skill keys further down are letters and are compared as they are.
            var name = key.ToString()[1..];
            var shown = Assert.Single(units, u => u.keyLabel!.Text == name);
            Key(b.World, key);
            Assert.True(shown.isClickSelected, $"key {key}");
            // Nothing is cancelled between two keys, so each press must also put back the unit
            // taken by the key before.
            Assert.Single(units, u => u.isSelected);
            // The unit of the key before may still be listed although it is destroyed, so only
            // those alive are counted.
            Assert.Equal(shown.unitData!.UnitID, Assert.Single(b.World.FindComponents<UnitController>(), u => u.Alive()).unitID);
        }
        var skills = b.World.FindComponents<SkillSelect>();
        foreach (var key in ClickSelection.skillKeys)
        {
            var shown = Assert.Single(skills, s => s.keyLabel!.Text == key.ToString());
            Key(b.World, key);
            Assert.True(shown.isClickSelected, $"key {key}");
            Assert.Single(skills, s => s.isSelected);
            // The first skill key also has to drop the unit left in the hand by the last unit key.
            Assert.All(units, u => Assert.False(u.isSelected));
        }
        Key(b.World, Engine.Key.Escape);
        Assert.All(skills, s => Assert.False(s.isSelected));
    }

    /// <summary>
    /// States in which the keys must be dead. Each is brought about by its own means: the P key, a
    /// scene change, or the static start flag.
    /// </summary>
    public enum Closed
    {
        PauseDialog,
        Transition,
        NotStarted,
    }

    [Theory]
    [InlineData(Closed.PauseDialog)]
    [InlineData(Closed.Transition)]
    [InlineData(Closed.NotStarted)]
    public void Keys_take_nothing_under_a_dialog_during_a_scene_change_or_before_the_battle(Closed state)
    {
        using var b = new DefenderBattle();
        switch (state)
        {
            case Closed.PauseDialog:
                Key(b.World, Engine.Key.P);
                Assert.NotEmpty(UIController.Dialog.listDialogShowing);
                Assert.Equal(0f, Time.TimeScale, 3);
                break;
            case Closed.Transition:
                Master.Gameplay!.GoToMenu();
                // One step is enough to begin the transition but not to finish it, so the keys
                // below arrive while it is still running.
                b.World.Step();
                Assert.NotNull(Transition.Current);
                break;
            case Closed.NotStarted:
                Master.isGameStart = false;
                break;
        }
        // One key for a unit and one for a skill, since the two kinds of button are selected
        // separately.
        foreach (var key in new[] { Engine.Key.D1, Engine.Key.Q })
        {
            Key(b.World, key);
        }
        Assert.DoesNotContain(b.World.FindComponents<UnitSelect>(), u => u.isSelected);
        Assert.DoesNotContain(b.World.FindComponents<SkillSelect>(), s => s.isSelected);
        Assert.Empty(b.World.FindComponents<UnitController>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_skill_taken_by_a_click_acts_at_the_next_click_or_goes_back_unused(bool cancel)
    {
        using var b = new DefenderBattle();
        var button = b.World.FindComponents<SkillSelect>().Single(s => s.skillData?.SkillID == "02");
        var at = b.ScreenOf(b.Position(2, 3));
        b.Tap(b.ScreenOf(button.GameObject));
        Assert.True(button.isClickSelected);
        Assert.False(button.isCountingdown);
        b.World.Input.PointerMoved(at);
        b.World.Steps(3);
        // The marker is remembered here because the last check asks whether this very object is
        // gone, after use as well as after a cancel.
        var marker = button.skill!;
        var onField = b.BattleCamera.ScreenToWorldPoint(at);
        Assert.Equal(onField.X, marker.Transform.Position.X, 3);
        Assert.Equal(onField.Y, marker.Transform.Position.Y, 3);
        if (cancel)
        {
            Key(b.World, Engine.Key.MouseRight);
        }
        else
        {
            b.Tap(at);
        }
        // The marker is destroyed at the end of a step, so one more is needed before it can be
        // found dead.
        b.World.Step();
        // The cool-down tells the two cases apart: it runs only when the skill was used.
        // Everything else must end the same way.
        Assert.Equal(!cancel, button.isCountingdown);
        Assert.False(button.isSelected);
        Assert.False(button.isClickSelected);
        Assert.False(marker.Alive());
    }
}

public class DesktopWindowTests
{
    /// <summary>
    /// Ways to move the map. WheelUnderDialog is the counter-case, where the same wheel turn must
    /// move nothing.
    /// </summary>
    public enum Move
    {
        WheelDown,
        WheelUp,
        RightArrowHeld,
        LeftArrowHeld,
        WheelUnderDialog,
    }

    [Theory]
    [InlineData(Move.WheelDown, -2 * HomePanelController.MapPixelsPerNotch)]
    [InlineData(Move.WheelUp, 2 * HomePanelController.MapPixelsPerNotch)]
    [InlineData(Move.RightArrowHeld, -HomePanelController.MapPixelsPerSecond / 2)]
    [InlineData(Move.LeftArrowHeld, HomePanelController.MapPixelsPerSecond / 2)]
    [InlineData(Move.WheelUnderDialog, 0f)]
    public void The_wheel_and_the_arrow_keys_move_the_map_within_its_ends(Move move, float dx)
    {
        // Progress up to level 25 makes the map open somewhere in its middle, which the next check
        // needs.
        using var m = new MenuWorld(SceneFlow.Menu, new Dictionary<string, int> { [LevelDataController.lastLevelKey] = 25 });
        m.Settle();
        var start = m.MapPanel.Transform.LocalPosition.X;
        // At least 400 px must be free on both sides; otherwise the map would stop at its end and
        // the distance measured below would be too short.
        Assert.InRange(start, HomePanelController.MapMinX + 400, HomePanelController.MapMaxX - 400);
        switch (move)
        {
            case Move.WheelDown or Move.WheelUp:
                m.World.Input.WheelTurned(move == Move.WheelDown ? -2 : 2);
                m.World.Step();
                break;
            case Move.WheelUnderDialog:
                // Clicking a level opens its dialog, and the check that follows makes sure the
                // wheel is really turned under one.
                m.Click("LevelSelect_2");
                m.Settle();
                Assert.NotEmpty(UIController.Dialog.listDialogShowing);
                m.World.Input.WheelTurned(-2);
                m.World.Step();
                break;
            default:
                var key = move == Move.RightArrowHeld ? Key.Right : Key.Left;
                m.World.Input.KeyPressed(key);
                // Thirty steps are half a second, which is why the expected distance is half of
                // MapPixelsPerSecond.
                m.World.Steps(30);
                m.World.Input.KeyReleased(key);
                // The map must stand still once the key is up: any movement in these five steps
                // would spoil the distance compared below.
                m.World.Steps(5);
                break;
        }
        // Rounded to whole pixels, as the held key adds up many small movements.
        Assert.Equal(start + dx, m.MapPanel.Transform.LocalPosition.X, 0);

        // However far it is turned, the map stops at its end.
        m.World.Input.WheelTurned(move == Move.WheelUp ? 100 : -100);
        m.World.Step();
        var end = move == Move.WheelUp ? HomePanelController.MapMaxX : HomePanelController.MapMinX;
        // Under the dialog even 100 notches are not expected to bring the map to its end, so that
        // case is left out.
        if (move != Move.WheelUnderDialog)
        {
            Assert.Equal(end, m.MapPanel.Transform.LocalPosition.X, 2);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Losing_the_window_stops_the_battle_and_coming_back_shows_the_pause(bool alreadyPaused)
    {
        using var b = new DefenderBattle();
        if (alreadyPaused)
        {
            Master.UIGameplay!.PauseButton_OnClick();
            b.World.RunFor(0.5);
        }
        // With the battle running this takes a unit into the hand, which losing the window must
        // put back. When already paused, the dialog lies over the card.
        b.Tap(b.ScreenOf(b.Button("01").GameObject));
        b.World.NotifyApplicationPause(true);
        b.World.Step();
        Assert.Equal(0f, Time.TimeScale, 3);
        Assert.DoesNotContain(b.World.FindComponents<UnitSelect>(), u => u.isSelected);
        b.World.NotifyApplicationPause(false);
        b.World.RunFor(0.6);
        Assert.Equal(0f, Time.TimeScale, 3);
        // Exactly one dialog in both cases: a battle that was already paused must not get a second
        // pause dialog on top of the first.
        var pause = Assert.Single(UIController.Dialog.listDialogShowing);
        Assert.Equal(ListDialogs.PauseGame, pause.Name);

        pause.GetComponent<PauseGameDialog>()!.ResumeButton_OnClick();
        // The speed returns only after the resume button, not with the window, and a second is
        // given for the dialog to close.
        b.World.RunFor(1);
        Assert.Empty(UIController.Dialog.listDialogShowing);
        Assert.Equal(1f, Time.TimeScale, 3);
    }
}

public class BattleTooltipTests
{
    /// <summary>
    /// What the pointer rests on, together with the state that thing is in; the switch in the test
    /// sets up that state before the pointer moves.
    /// </summary>
    public enum Over
    {
        AffordableCard,
        DearCard,
        LockedCard,
        JammedCard,
        PlacedUnit,
        Enemy,
        CoolingSkill,
        CardWhilePressed,
        CardUnderDialog,
        EmptyField,
    }

    [Theory]
    [InlineData(Over.AffordableCard, new[] { "Eurotas, archer", "Price 100", "Damage ", "Health ", "Range ", "Ammunition 8" }, new[] { "Needs" })]
    [InlineData(Over.DearCard, new[] { "Eurotas", "Needs 100 gold, you have 40" }, new string[0])]
    [InlineData(Over.LockedCard, new[] { "Locked", "Opens at level " }, new[] { "Price" })]
    [InlineData(Over.JammedCard, new[] { "Jammed by a zombie" }, new string[0])]
    [InlineData(Over.PlacedUnit, new[] { "Eurotas", "Ammunition 8/8", "Upgrade in ", " shots, 200 gold" }, new string[0])]
    [InlineData(Over.Enemy, new[] { "Health 77/" }, new string[0])]
    [InlineData(Over.CoolingSkill, new[] { "Cool-down ", "Cooling down" }, new string[0])]
    [InlineData(Over.CardWhilePressed, new string[0], new[] { "Eurotas" })]
    [InlineData(Over.CardUnderDialog, new string[0], new[] { "Eurotas" })]
    [InlineData(Over.EmptyField, new string[0], new[] { "Health" })]
    public void The_pointer_over_a_thing_shows_what_it_is_and_why_it_cannot_be_used(Over over, string[] shows, string[] hides)
    {
        // Unit 02 is still locked with a last level of 0, which the locked card needs; the other
        // cases use 31 so that units and skills are open.
        using var b = new DefenderBattle(lastLevel: over == Over.LockedCard ? 0 : 31);
        var tooltip = b.World.FindComponents<BattleTooltip>().Single();
        var at = b.ScreenOf(b.Button(over == Over.LockedCard ? "02" : "01").GameObject);
        switch (over)
        {
            case Over.DearCard:
                b.Gameplay.gold = 40;
                break;
            case Over.JammedCard:
                b.Gameplay.isBlockUnitSelectByEnemy = true;
                break;
            case Over.PlacedUnit:
                at = b.ScreenOf(b.Place("01", 2, 3).boxCollider2D!);
                break;
            case Over.Enemy:
                var enemy = b.Spawn("01", 2, 300);
                // The enemy fills in its health when it starts, so the 77 must be written after
                // this step or it would be overwritten.
                b.World.Step();
                enemy.status.CurrentHealth = 77;
                at = b.ScreenOf(enemy.GetComponent<Collider2D>()!);
                break;
            case Over.CoolingSkill:
                var skill = b.World.FindComponents<SkillSelect>().Single(s => s.skillData?.SkillID == "02");
                // The cool-down is started directly, without using the skill, so no marker or
                // effect gets in the pointer's way.
                skill.StartCountdown();
                at = b.ScreenOf(skill.GameObject);
                break;
            case Over.CardWhilePressed:
                // The pointer is pressed away from the cards and never released, so it reaches the
                // card as a drag, during which no tooltip may show.
                b.World.Input.PointerPressed(b.ScreenOf(b.Position(2, 3)) + new Vector2(700, 0));
                b.World.Step();
                break;
            case Over.CardUnderDialog:
                Master.UIGameplay!.PauseButton_OnClick();
                b.World.RunFor(0.5);
                break;
            case Over.EmptyField:
                b.Place("01", 2, 3);
                // A unit stands at another position, so a tooltip that looked only for some unit,
                // and not for one under the pointer, would show here.
                at = b.ScreenOf(b.Position(3, 5));
                break;
        }
        b.World.Input.PointerMoved(at);
        b.World.Steps(2);

        // A case that expects no text also expects the box to be hidden; the parts under hides are
        // then checked on the tooltip's text field.
        Assert.Equal(shows.Length > 0, tooltip.box!.ActiveSelf);
        foreach (var part in shows)
        {
            Assert.Contains(part, tooltip.label!.Text, StringComparison.Ordinal);
        }
        foreach (var part in hides)
        {
            Assert.DoesNotContain(part, tooltip.text, StringComparison.Ordinal);
        }
    }
}

public class SettingsDialogTests
{
    /// <summary>
    /// Stands in for the real window: it only remembers the mode it was given and derives its size
    /// from that.
    /// </summary>
    private sealed class FakeDisplay : IDisplay
    {
        public bool IsFullScreen { get; private set; }

        public (int Width, int Height) WindowSize => IsFullScreen ? (1920, 1080) : (1280, 720);

        public void SetFullScreen(bool on) => IsFullScreen = on;
    }

    private static void Click(string name)
    {
        // Looks only below the dialog root, so a button of the battle with the same name cannot be
        // clicked by mistake. A missing button or a refused click fails with its name.
        var go = Master.GetChildByName(UIController.Dialog.root, name);
        Assert.True(go is not null, $"no '{name}'");
        Assert.True(go!.GetComponent<UiButton>()!.Click(), $"'{name}' did not click");
    }

    /// <summary>
    /// A click changes the volume by 10 percent: three down leave 70, five leave 50. Twelve down
    /// stop at 0, and two up from 100 stay at 100, so both ends hold.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 70, 50)]
    [InlineData(0, 12, 100, 0)]
    [InlineData(-2, 0, 100, 100)]
    public void The_pause_opens_settings_whose_volumes_are_stored_and_heard(int soundDown, int musicDown, int soundPercent, int musicPercent)
    {
        using var b = new DefenderBattle();
        var display = new FakeDisplay();
        // Set before the settings dialog opens, so that its full-screen button acts on this
        // display.
        b.World.Platform.Display = display;
        Master.UIGameplay!.PauseButton_OnClick();
        b.World.RunFor(0.5);
        Click("SettingsButton");
        b.World.RunFor(0.5);
        var dialog = b.World.FindComponents<SettingsDialog>().Single();
        for (var i = 0; i < Math.Abs(soundDown); i++)
        {
            // The sign of soundDown chooses the button and its absolute value the number of
            // clicks, so -2 means two clicks up.
            Click(soundDown > 0 ? "SoundDown" : "SoundUp");
        }
        for (var i = 0; i < musicDown; i++)
        {
            Click("MusicDown");
        }
        b.World.Step();
        var audio = Master.Audio!;
        Assert.Equal(soundPercent, b.World.Settings.GetInt(AudioController.soundVolumeKey, 100));
        Assert.Equal(musicPercent, b.World.Settings.GetInt(AudioController.musicVolumeKey, 100));
        Assert.Equal(soundPercent / 100f, dialog.soundSlider!.Value, 3);
        Assert.Equal(musicPercent + "%", dialog.musicValue!.Text);
        Assert.Equal(musicPercent / 100f, audio.audioSource_Background!.Volume, 3);
        // The sound volume can be read only from a sound being played, so one is started and the
        // last entry is looked at; the music is read from its running source.
        audio.PlaySound("snd_click");
        Assert.Equal(soundPercent / 100f, b.Audio.Played[^1].Volume, 3);

        Click("FullScreenButton");
        b.World.Step();
        Assert.True(display.IsFullScreen);
        Assert.Equal("Fullscreen: on", dialog.fullScreenLabel!.Text);

        // The stored volumes are what a new run starts with.
        audio.soundVolume = audio.musicVolume = 1;
        audio.ReadSetting();
        Assert.Equal((soundPercent / 100f, musicPercent / 100f), (audio.soundVolume, audio.musicVolume));
    }
}

public class ProgressResetTests
{
    private static void Click(string name)
    {
        // Dialogs are searched first and the scene's own interface second, because the settings
        // button of the menu is not part of a dialog.
        var go = Master.GetChildByName(UIController.Dialog.root, name) ?? Master.GetChildByName(Master.UI!.uiRoot, name);
        Assert.True(go is not null, $"no '{name}'");
        Assert.True(go!.GetComponent<UiButton>()!.Click(), $"'{name}' did not click");
    }

    [Fact]
    public void A_reset_asks_first_keeps_a_copy_and_starts_anew_with_the_audio_choices_kept()
    {
        using var game = new GameTestWorld();
        var world = game.World;
        // All three values differ from what the later reads fall back to, so a lost setting cannot
        // pass for a kept one.
        world.Settings.SetInt(LevelDataController.lastLevelKey, 12);
        world.Settings.SetInt("isSoundOn", 0);
        world.Settings.SetInt(AudioController.soundVolumeKey, 40);
        world.Settings.Save();
        Assert.True(GameBootstrap.Start(world, new LaunchOptions(SceneFlow.FirstMenu)));
        world.Steps(2);
        Click("Button_Settings");
        world.RunFor(1);
        Click("ResetButton");
        world.RunFor(1);
        // The last dialog in the list is the one opened latest, here the question lying over the
        // settings.
        Assert.Equal(ResetProgressDialog.dialogName, UIController.Dialog.listDialogShowing[^1].Name);
        Assert.Contains(ProgressReset.lostText, UIController.Dialog.listDialogShowing[^1].FindByName("Lost")!.GetComponent<UiLabel>()!.Text, StringComparison.OrdinalIgnoreCase);

        // No keeps everything.
        Click("Button_No");
        world.RunFor(1);
        Assert.False(ProgressReset.IsPending(world));
        Assert.False(world.QuitRequested);

        // The settings dialog is still open beneath, so its button can be clicked again after the
        // refusal.
        Click("ResetButton");
        world.RunFor(1);
        Click("Button_Yes");
        // Yes only notes the wish and asks to quit; the level is still 12 afterwards. The progress
        // is dropped at the next start.
        Assert.True(world.QuitRequested);
        Assert.Equal(12, world.Settings.GetInt(LevelDataController.lastLevelKey));

        // Restart gives a new world on the same data folder, so it sees the stored settings and
        // the pending reset as a new run would.
        var next = game.Restart();
        Assert.True(GameBootstrap.Start(next, new LaunchOptions(SceneFlow.FirstMenu)));
        next.Steps(2);
        Assert.False(next.Settings.HasKey(LevelDataController.lastLevelKey));
        Assert.False(ProgressReset.IsPending(next));
        // The fallbacks 1 and 100 would appear if the audio choices had been dropped with the
        // progress; 0 and 40 show they were carried over.
        Assert.Equal((0, 40), (next.Settings.GetInt("isSoundOn", 1), next.Settings.GetInt(AudioController.soundVolumeKey, 100)));
        var copy = Assert.Single(Directory.GetFiles(game.DataDir, ProgressReset.backupPrefix + "*.json"));
        // The copy must hold the old level 12, since by now the live settings no longer have that
        // key.
        Assert.Matches($@"""{LevelDataController.lastLevelKey}"":\s*12", File.ReadAllText(copy));
        Assert.Contains(game.Log.Lines, l => l.Message.Contains("Progress: reset; the old progress is kept in " + copy, StringComparison.Ordinal));

        // A second start does not reset again.
        next.Settings.SetInt(LevelDataController.lastLevelKey, 3);
        next.Settings.Save();
        var third = game.Restart();
        Assert.True(GameBootstrap.Start(third, new LaunchOptions(SceneFlow.FirstMenu)));
        Assert.Equal(3, third.Settings.GetInt(LevelDataController.lastLevelKey));
    }
}
