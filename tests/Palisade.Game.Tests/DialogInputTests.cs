using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;
using Names = Palisade.Game.Core.ListDialogs;

namespace Palisade.Game.Tests;

/// <summary>
/// Touches and keys on the real scenes while dialogs are up or doors move: only the front dialog answers,
/// a scene change leaves no dialog behind, and Escape does what the front dialog's way out does.
/// </summary>
public class DialogInputTests
{
    private static readonly Dictionary<string, int> Played = new()
    {
        [LevelDataController.lastLevelKey] = 5,
        ["Energy"] = 5,
    };

    /// <summary>A tap through the pointer at a point given from the screen centre, y up.</summary>
    private static void Tap(MenuWorld m, Vector2 fromCentre)
    {
        var at = new Vector2(DialogTemplates.ScreenWidth / 2f, DialogTemplates.ScreenHeight / 2f) + fromCentre;
        m.World.Input.PointerPressed(at);
        m.World.Step();
        m.World.Input.PointerReleased(at);
        m.World.Step();
    }

    private static void Escape(World world)
    {
        world.Input.KeyPressed(Key.Escape);
        world.Step();
    }

    private static List<string> Stack() => UIController.Dialog.listDialogShowing.Select(d => d.Name).ToList();

    /// <summary>Where a tap lands with the hard-mode notice over the level select (centre-relative design pixels).</summary>
    [Theory]
    [InlineData(130, -50)]   // the hidden Hard button, inside the notice
    [InlineData(-130, -50)]  // the hidden Easy button, inside the notice
    [InlineData(0, 40)]      // the notice's text
    [InlineData(282, 152)]   // the level select's close button, beside the notice
    [InlineData(-520, -250)] // the map, far from both
    public void With_a_notice_over_the_level_select_only_the_notice_takes_touches(float x, float y)
    {
        using var m = new MenuWorld(SceneFlow.Menu, Played);
        Tap(m, MenuLayout.MapSlot(1) + new Vector2(MenuLayout.MapMaxX, 0));
        m.Settle();
        Tap(m, MenuLayout.HardButton);
        m.Settle();
        Assert.Equal([Config.levelSelectedDialog, LevelSelectDialog.HardModeCheckDialog], Stack());

        Tap(m, new Vector2(x, y));
        m.Settle();
        Assert.Equal([Config.levelSelectedDialog, LevelSelectDialog.HardModeCheckDialog], Stack());
        Assert.Null(Transition.Current);
        Assert.Equal(SceneFlow.Menu, m.World.ActiveScene);

        // The notice's own button still works, and then the level select is the front dialog again.
        Tap(m, new Vector2(0, -100));
        m.Settle();
        Assert.Equal([Config.levelSelectedDialog], Stack());
        Tap(m, MenuLayout.EasyButton);
        Assert.True(m.World.RunUntil(() => m.World.ActiveScene == SceneFlow.Play, 300));
    }

    /// <summary>A dialog left up when the scene goes does not stay on the stack unseen: the next scene's Escape still works.</summary>
    [Theory]
    [InlineData(SceneFlow.Menu, SceneFlow.FirstMenu, Names.ExitGameDialog)]
    [InlineData(SceneFlow.Menu, SceneFlow.Play, Names.PauseGame)]
    [InlineData(SceneFlow.Play, SceneFlow.Menu, null)]
    public void A_scene_change_closes_the_dialogs_of_the_scene_that_went(string from, string to, string? escapeOpens)
    {
        using var m = new MenuWorld(from, Played);
        m.World.RunFor(4);
        Master.UI!.ShowDialog(LevelSelectDialog.HardModeCheckDialog, 0.3f);
        m.World.RunFor(0.5);
        m.World.LoadScene(to);
        m.World.RunFor(4);
        Assert.Empty(Stack());
        Assert.False(UIController.Dialog.root!.ActiveSelf);
        Assert.True(m.Log.Contains(LogLevel.Warning, LevelSelectDialog.HardModeCheckDialog));

        Escape(m.World);
        m.World.RunFor(1);
        if (escapeOpens is null)
        {
            // The home panel's back leaves for the title.
            Assert.True(m.World.RunUntil(() => m.World.ActiveScene == SceneFlow.FirstMenu, 300));
        }
        else
        {
            Assert.Equal([escapeOpens], Stack());
        }
    }

    /// <summary>Escape (and Space) pressed once, some steps after the doors began to move, is ignored; the scene behind them opens clean.</summary>
    [Theory]
    [InlineData(SceneFlow.Play, SceneFlow.Menu, 1)]
    [InlineData(SceneFlow.Play, SceneFlow.Menu, 30)]
    [InlineData(SceneFlow.Play, SceneFlow.Menu, 70)]
    [InlineData(SceneFlow.Menu, SceneFlow.FirstMenu, 1)]
    [InlineData(SceneFlow.Menu, SceneFlow.FirstMenu, 70)]
    [InlineData(SceneFlow.FirstMenu, SceneFlow.Menu, 1)]
    [InlineData(SceneFlow.FirstMenu, SceneFlow.Menu, 70)]
    public void Keys_are_ignored_while_the_doors_move(string from, string to, int stepsIntoTheDoors)
    {
        using var m = new MenuWorld(from, Played);
        m.World.RunFor(4);
        switch (from)
        {
            case SceneFlow.Play:
                Escape(m.World);
                m.World.RunFor(1);
                m.World.FindComponents<PauseGameDialog>().Single().MenuButton_OnClick();
                break;
            case SceneFlow.Menu:
                m.Menu.GoToFirstMenu();
                break;
            default:
                m.Click("Button_Play");
                break;
        }
        Assert.True(m.World.RunUntil(() => Transition.Current is not null, 120));
        for (var i = 1; i < stepsIntoTheDoors; i++)
        {
            m.World.Step();
        }
        Assert.NotNull(Transition.Current);
        m.World.Input.KeyPressed(Key.Escape);
        m.World.Input.KeyPressed(Key.Space);
        m.World.Step();
        m.World.Input.KeyReleased(Key.Escape);
        m.World.Input.KeyReleased(Key.Space);
        Assert.True(m.World.RunUntil(() => Transition.Current is null && m.World.ActiveScene == to, 600));
        m.World.RunFor(1);
        Assert.Empty(Stack());
        Assert.Empty(m.World.FindComponents<PauseGameDialog>(includeInactive: true));
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>Escape on the front dialog presses its close, back, "no" or OK control.</summary>
    [Theory]
    [InlineData(SceneFlow.Menu, Names.FreeRewardDialog)]
    [InlineData(SceneFlow.Menu, Names.GotRewardDialog)]
    [InlineData(SceneFlow.Menu, Names.NewUnitUnlockDialog)]
    [InlineData(SceneFlow.Menu, Config.levelSelectedDialog)]
    [InlineData(SceneFlow.FirstMenu, Names.ExitGameDialog)]
    [InlineData(SceneFlow.FirstMenu, Names.RatingDialog)]
    [InlineData(SceneFlow.Play, Names.PauseGame)]
    public void Escape_on_a_dialog_does_what_its_way_out_does(string scene, string dialog)
    {
        using var m = new MenuWorld(scene, Played);
        m.World.RunFor(4);
        var closed = false;
        Master.UI!.ShowDialog(dialog, 0.3f, dialog == Names.GotRewardDialog ? ["1", "2"] : dialog == Names.NewUnitUnlockDialog ? ["02-"] : null,
            null, () => closed = true);
        if (scene == SceneFlow.Play)
        {
            Time.TimeScale = 0;
        }
        m.World.RunFor(0.6);
        Escape(m.World);
        m.World.RunFor(1);
        Assert.Empty(Stack());
        Assert.Equal(SceneFlow.Menu == scene || SceneFlow.FirstMenu == scene ? scene : SceneFlow.Play, m.World.ActiveScene);
        Assert.Null(Transition.Current);
        if (dialog is Names.NewUnitUnlockDialog or Names.RatingDialog)
        {
            // Their way out is Close(none): the close action given at opening runs.
            Assert.True(closed);
        }
        if (scene == SceneFlow.Play)
        {
            Assert.Equal(1f, Time.TimeScale);
        }
    }

    [Fact]
    public void Escape_leaves_the_level_result_to_its_own_buttons()
    {
        using var m = new MenuWorld(SceneFlow.Play, Played);
        m.World.RunFor(4);
        Master.UI!.ShowDialog(Names.LevelCompleteDialog, 0.3f);
        m.World.RunFor(4);
        Escape(m.World);
        m.World.RunFor(1);
        Assert.Equal([Names.LevelCompleteDialog], Stack());
        Assert.Equal(SceneFlow.Play, m.World.ActiveScene);
    }
}
