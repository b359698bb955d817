/*
 * Checks the battle HUD (labels, spawn bar, pause, notices and level title), the badge of a hard
 * battle and the camera shake. The tests start a real battle scene, change the game's fields or
 * press its buttons and keys, advance the world, and read back what the HUD and cameras show. HUD,
 * cameras and flags are reached through the static Master, which the battle fills, so a battle has
 * to exist before a test touches them.
 */
using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Core;
using Palisade.Game.Ui;

namespace Palisade.Game.Tests;

public class HudTests
{
    /// <summary>
    /// The label is found by its object's name below the HUD root, so renaming that object in the
    /// template breaks the tests that ask for it.
    /// </summary>
    private static UiLabel Label(string name) => Master.GetChildByName(Master.UIGameplay!.uiRoot, name)!.GetComponent<UiLabel>()!;

    private static BattleWorld Battle(int allowed = 4) =>
        new(BattleWorld.Record(2, allowed, BattleWorld.Wave(BattleWorld.Seq(1000, 1))), levelNumber: 3);

    [Fact]
    public void The_hud_registers_itself_and_clears_the_menu_slot()
    {
        using var b = Battle();
        Assert.Same(Master.UIGameplay, Master.UI);
        Assert.Null(Master.UIMenu);
        Assert.False(Master.UIGameplay!.newEnemy!.ActiveSelf);
        Assert.Equal(5, Master.UIGameplay!.positionsOnScreen.Count);
    }

    /// <summary>gold, units dead → the two labels.</summary>
    [Theory]
    [InlineData(0, 0, "0", "0/4")]
    [InlineData(123, 2, "123", "2/4")]
    [InlineData(100045, 4, "100045", "4/4")]
    public void The_labels_follow_gold_dead_units_and_the_level(int gold, int dead, string goldText, string deadText)
    {
        using var b = Battle();
        b.Gameplay.gold = gold;
        b.Gameplay.unitsDead = dead;
        b.World.Step();
        Assert.Equal(goldText, Label("TotalGoldValue").Text);
        Assert.Equal(deadText, Label("UnitsDeadValue").Text);
        Assert.Equal("Level 3", Label("LevelIndexLabel").Text);
    }

    [Fact]
    public void The_spawn_bar_moves_half_its_length_per_second_never_back()
    {
        using var b = Battle();
        var hud = Master.UIGameplay!;
        // A count of 4 out of 4 sets the goal to 1, but the bar covers at most 0.5 per second:
        // near 0.5 after 1 s, and full by 2.5 s. The lower bound of 0.45 allows for a few steps of
        // delay.
        b.Level.totalSequences = 4;
        b.Level.totalSequenceIndex = 4;
        b.World.RunFor(1);
        var value = hud.zombieProgressSlider!.Value;
        Assert.InRange(value, 0.45f, 0.5f + 1e-4f);
        b.World.RunFor(1.5);
        Assert.Equal(1f, hud.zombieProgressSlider.Value, 4);
        Assert.Equal(-165f, hud.zombieIconProgress!.Transform.LocalPosition.X, 2);

        // 1 of 4 would place the bar at 0.25; staying at 1 shows that a smaller share does not
        // pull it back.
        b.Level.totalSequenceIndex = 1;
        b.World.RunFor(0.5);
        Assert.Equal(1f, hud.zombieProgressSlider.Value, 4);

        // No sequences at all: nothing to divide, the bar stays.
        b.Level.totalSequences = 0;
        b.World.Step();
        Assert.Equal(1f, hud.zombieProgressSlider.Value, 4);
    }

    public enum PauseBy
    {
        Buttons,
        Keys,
    }

    [Theory]
    [InlineData(false, PauseBy.Buttons)]
    [InlineData(true, PauseBy.Buttons)]
    [InlineData(false, PauseBy.Keys)]
    [InlineData(true, PauseBy.Keys)]
    public void Pause_stops_the_game_and_resume_restores_the_chosen_speed(bool doubleSpeed, PauseBy by)
    {
        using var b = Battle();
        if (doubleSpeed)
        {
            if (by == PauseBy.Keys)
            {
                b.World.Input.KeyPressed(Key.Space);
                b.World.Step();
            }
            else
            {
                Config.instance!.ChangeSpeed();
            }
        }
        var speed = doubleSpeed ? 2f : 1f;
        // Checked before the pause, so that the same comparison after resuming proves the speed
        // was restored and not merely reset to 1.
        Assert.Equal(speed, Time.TimeScale);

        if (by == PauseBy.Keys)
        {
            b.World.Input.KeyPressed(Key.Escape);
            b.World.Step();
        }
        else
        {
            Master.UIGameplay!.PauseButton_OnClick();
        }
        Assert.Equal(0f, Time.TimeScale);
        var pause = Assert.Single(b.World.FindComponents<PauseGameDialog>());
        var gold = b.Gameplay.gold;
        // Space does nothing while paused: it would otherwise start the game under the dialog.
        b.World.Input.KeyPressed(Key.Space);
        b.World.RunFor(3);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(gold, b.Gameplay.gold);

        if (by == PauseBy.Keys)
        {
            b.World.Input.KeyPressed(Key.Escape);
            b.World.Step();
        }
        else
        {
            // The second click stands for an impatient double press: it must neither change the
            // restored speed nor leave a dialog behind.
            pause.ResumeButton_OnClick();
            pause.ResumeButton_OnClick();
        }
        b.World.RunFor(1);
        Assert.Equal(speed, Time.TimeScale);
        Assert.Empty(b.World.FindComponents<PauseGameDialog>());
    }

    /// <summary>pressed switch → sound and music after the press.</summary>
    [Theory]
    [InlineData("BGSoundButton", false, true)]
    [InlineData("BGMusicButton", true, false)]
    public void The_pause_switches_toggle_sound_and_music_and_show_their_state(string button, bool soundAfter, bool musicAfter)
    {
        using var b = Battle();
        Master.UIGameplay!.PauseButton_OnClick();
        b.World.Step();
        var pause = Assert.Single(b.World.FindComponents<PauseGameDialog>());
        Assert.True(pause.statusSoundLabel!.ActiveSelf);
        Assert.True(pause.statusMusicLabel!.ActiveSelf);

        Assert.True(Master.GetChildByName(pause.GameObject, button)!.GetComponent<UiButton>()!.Click());

        // Both start switched on, so a row with one false value shows that the button changed its
        // own setting and left the other alone.
        Assert.Equal((soundAfter, musicAfter), (Master.Audio!.isSoundOn, Master.Audio.isBackgroundMusicOn));
        Assert.Equal((soundAfter, musicAfter), (pause.statusSoundLabel.ActiveSelf, pause.statusMusicLabel.ActiveSelf));
    }

    [Fact]
    public void No_pause_once_the_battle_is_over()
    {
        using var b = Battle();
        Master.isLevelComplete = true;
        Master.UIGameplay!.PauseButton_OnClick();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Empty(b.World.FindComponents<PauseGameDialog>());
    }

    [Fact]
    public void The_dead_units_counter_flashes_for_one_second()
    {
        using var b = Battle();
        var label = Master.UIGameplay!.unitsDeadLabel!;
        Assert.False(label.GetComponent<ColorPulse>()!.Enabled);
        // The method is called by its name as text, so this spelling has to match the HUD's method
        // exactly; the compiler does not check it.
        Master.UIGameplay!.SendMessage("HightlightUnitDeadLabel");
        b.World.RunFor(0.5);
        Assert.True(label.GetComponent<ColorPulse>()!.Enabled);
        Assert.True(label.GetComponent<ScalePulse>()!.Enabled);
        b.World.RunFor(0.6);
        Assert.False(label.GetComponent<ColorPulse>()!.Enabled);
        Assert.False(label.GetComponent<ScalePulse>()!.Enabled);
        // The pulses may stop in mid-swing, so the label has to be put back to plain white and
        // full size, or it would stay tinted or enlarged.
        Assert.Equal(Color.White, label.Color);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }

    [Fact]
    public void The_new_enemy_notice_hides_itself_after_ten_seconds()
    {
        using var b = Battle();
        var hud = Master.UIGameplay!;
        hud.SendMessage("SetNewEnemy", "03");
        Assert.True(hud.newEnemy!.ActiveSelf);
        Assert.Equal("03", hud.newEnemyID);
        b.World.RunFor(9.9);
        Assert.True(hud.newEnemy.ActiveSelf);
        b.World.RunFor(0.2);
        Assert.False(hud.newEnemy.ActiveSelf);
    }

    [Fact]
    public void The_level_title_runs_before_the_waves_and_goes_away()
    {
        using var b = Battle();
        Master.isGameStart = false;
        // The fixture cut the scene's own title short; it goes first.
        GameObject.Destroy(b.World.Find("LevelTitle"));
        // The step lets the old title disappear, so that the search by name below can find only
        // the new one.
        b.World.Step();
        var started = 0;
        Master.UIGameplay!.ShowLevelTitle(() => started++);
        var title = b.World.Find("LevelTitle");
        Assert.NotNull(title);
        Assert.Equal("Level 3", title.GetComponentInChildren<UiLabel>()!.Text);
        // At 1.5 s the Go sign shows but the callback has not run; by 2 s it has run exactly once
        // and the title is gone.
        b.World.RunFor(1.5);
        Assert.Equal(0, started);
        Assert.True(Master.GetChildByName(title, "Go")!.ActiveSelf);
        b.World.RunFor(0.5);
        Assert.Equal(1, started);
        Assert.Null(b.World.Find("LevelTitle"));
    }
}

public class HardBattleHudTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hud_marks_a_hard_battle(bool hard)
    {
        // Both cases use level 7, so the hard flag alone can account for a difference in the
        // badge.
        using var b = new BattleWorld(BattleWorld.Record(2, 4, BattleWorld.Wave(BattleWorld.Seq(1000, 1))), levelNumber: 7, hard: hard);
        b.World.Step();
        var badge = Master.GetChildByName(Master.UIGameplay!.uiRoot, UIControllerGameplay.hardBadgeName)!;
        Assert.Equal(hard, badge.ActiveInHierarchy);
        Assert.Equal("Level 7", Master.GetChildByName(Master.UIGameplay!.uiRoot, "LevelIndexLabel")!.GetComponent<UiLabel>()!.Text);
    }
}

public class FieldShakeTests
{
    /// <summary>Which cameras, how far → the field shakes as one, the HUD stays, no edge shows, all rest again.</summary>
    [Theory]
    [InlineData(1, 3f)]
    [InlineData(5, 3f)]
    [InlineData(5, 8f)]
    public void A_shake_moves_the_field_only_never_past_its_edge_and_ends_at_rest(int cameras, float amount)
    {
        using var b = new BattleWorld(BattleWorld.Record(2, 4, BattleWorld.Wave(BattleWorld.Seq(1000, 1))));
        var field = Master.Gameplay!.camera!;
        var picture = Master.Background!.camera!;
        var hud = Master.UIGameplay!.camera!;
        // Item1 to Item3 are the resting places of the field, picture and HUD cameras, and Item4
        // is the field camera's size, which must also return to its old value.
        var rest = (field.Transform.Position, picture.Transform.Position, hud.Transform.Position, field.OrthographicSize);

        Master.Effect!.ShakeCamera(cameras, 0.3f, amount, 1);
        var moved = false;
        // Fifteen steps are about 0.25 s, within the 0.3 s shake, so the limits are checked while
        // the cameras are still moving.
        for (var i = 0; i < 15; i++)
        {
            b.World.Step();
            Assert.Equal(rest.Item3, hud.Transform.Position);
            var offset = field.Transform.Position - rest.Item1;
            moved |= offset.LengthSquared() > 0;
            // What the field camera shows stays inside the screen-sized field it rests on.
            var halfHeight = field.OrthographicSize;
            // Half the view plus the offset may not pass 6.4 sideways or 3.6 upwards. With a half
            // height of 3.5 the camera may move 0.1 up or down; at the full 3.6 it could not move
            // at all, so the view has to narrow during the shake.
            var halfWidth = halfHeight * Camera.DesignWidth / Camera.DesignHeight;
            Assert.True(MathF.Abs(offset.X) + halfWidth <= 6.4f + 1e-4f, $"x {offset.X} with half width {halfWidth}");
            Assert.True(MathF.Abs(offset.Y) + halfHeight <= 3.6f + 1e-4f, $"y {offset.Y} with half height {halfHeight}");
            if (cameras == 5)
            {
                Assert.Equal(offset, picture.Transform.Position - rest.Item2);
            }
            else
            {
                Assert.Equal(rest.Item2, picture.Transform.Position);
            }
        }
        // Without this, a shake that did nothing would pass the limits above.
        Assert.True(moved);
        b.World.RunFor(1);
        Assert.Equal((rest.Item1, rest.Item2, rest.Item3, rest.Item4), (field.Transform.Position, picture.Transform.Position, hud.Transform.Position, field.OrthographicSize));
    }
}
