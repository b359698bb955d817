/*
 * Exercises the waiting overlay, which keeps one cell for each key, and the spinner's rotation.
 * Make registers Cell as the template factory and spawns an overlay that also has such a cell as a
 * child. The tests then call Show and Hide by key and read the result from cells, usedCells and
 * HasOpenedUI.
 */
using Palisade.Engine;

namespace Palisade.Net.Tests;

public class WaitingOverlayTests
{
    internal static GameObject Cell() =>
        new GameObject("CellTemp").With(new UiSprite()).Child(new GameObject("Content").Child(new GameObject("Text").With(new UiLabel())));

    private static (TestWorld W, WaittingUI Overlay) Make()
    {
        var w = new TestWorld();
        w.World.Assets.RegisterTemplate(WaittingUI.CellTemplatePath, Cell);
        var overlay = w.World.Spawn(new GameObject("WaittingUI").With(new WaittingUI()).Child(Cell())).GetComponent<WaittingUI>()!;
        return (w, overlay);
    }

    [Fact]
    public void One_key_makes_one_cell_named_after_its_parent_and_the_description_follows_each_show()
    {
        var (w, overlay) = Make();
        var panel = w.World.Spawn(new GameObject("Panel"));
        Assert.False(overlay.Transform.Find("CellTemp")!.GameObject.ActiveSelf);
        overlay.Show("DepositInfoUI", panel, "Paying...");
        // The key already has a cell, so it is reused and stays under Panel although no parent is
        // given now. The empty description hides the label.
        overlay.Show("DepositInfoUI", null, "");
        Assert.Single(overlay.cells);
        var cell = overlay.usedCells["DepositInfoUI"];
        Assert.Equal("Waitting_Panel", cell.gameObject.Name);
        Assert.Same(panel.Transform, cell.gameObject.Transform.Parent);
        Assert.False(cell.text_desc!.GameObject.ActiveSelf);
        overlay.Show("DepositInfoUI", null, "Again");
        Assert.True(cell.text_desc.GameObject.ActiveSelf);
        Assert.Equal("Again", cell.text_desc.Text);
        Assert.True(overlay.HasOpenedUI());
    }

    [Fact]
    public void Cells_without_a_parent_sit_under_the_overlay_and_hiding_every_key_closes_it()
    {
        var (_, overlay) = Make();
        overlay.Show("a", null, "x");
        overlay.Show("b", null, null);
        // Hiding an unknown key must neither throw nor disturb the two open cells.
        overlay.Hide("never-shown");
        Assert.Equal("Waitting_WaittingUI", overlay.usedCells["a"].gameObject.Name);
        overlay.Hide("a");
        Assert.True(overlay.HasOpenedUI());
        overlay.Hide("b");
        Assert.False(overlay.HasOpenedUI());
    }

    [Fact]
    public void A_key_whose_parent_went_away_gets_a_fresh_cell()
    {
        var (w, overlay) = Make();
        var panel = w.World.Spawn(new GameObject("Panel"));
        overlay.Show("k", panel, "");
        GameObject.Destroy(panel);
        w.World.Step();
        overlay.Show("k", null, "");
        Assert.True(overlay.HasOpenedUI());
        // The first cell sat under the destroyed panel, so its entry must be gone from the list
        // once the key is shown again.
        Assert.Single(overlay.cells);
    }

    [Theory]
    [InlineData(1f, -200f)]
    [InlineData(0f, 0f)]
    public void The_spinner_turns_with_game_time(float timeScale, float degreesPerSecond)
    {
        var w = new TestWorld();
        var spinner = w.World.Spawn(new GameObject("Spin").With(new ImageSpiner()));
        w.World.Time.TimeScale = timeScale;
        w.World.Steps(60);
        // The 60 steps amount to one second of game time, about -3.33 degrees a step; a time scale
        // of 0 stops the turning.
        Assert.Equal(degreesPerSecond, spinner.Transform.LocalRotation, 2);
    }
}
