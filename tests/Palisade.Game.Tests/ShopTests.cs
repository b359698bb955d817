using System.Numerics;
using Palisade.Engine;
using Palisade.Game.Shop;
using Palisade.Net;
using Palisade.Payment;

namespace Palisade.Game.Tests;

public class ShopTests
{
    private static readonly Dictionary<string, int> Seasoned = Enumerable.Range(0, 8).ToDictionary(i => TutorialController.DoneKeyPrefix + i, _ => 1);

    private static MenuWorld OpenShop()
    {
        var m = new MenuWorld(SceneFlow.Menu, Seasoned, withTutorial: false);
        m.Click("ShopButton");
        m.Settle();
        return m;
    }

    private static List<ProductController> Tiles(MenuWorld m) =>
        m.Menu.panels[UIControllerMenu.ShopPanel]!.GetComponentsInChildren<ProductController>();

    private static void Tap(MenuWorld m, GameObject target)
    {
        var at = m.Menu.camera!.WorldToScreenPoint(target.Transform.Position);
        m.World.Input.PointerPressed(at);
        m.World.Step();
        m.World.Input.PointerReleased(at);
        m.World.Step();
    }

    [Fact]
    public void Debug_tap()
    {
        using var m = OpenShop();
        var tiles = Tiles(m);
        Assert.Equal(8, tiles.Count);
        Tap(m, tiles[0].GameObject);
        Assert.True(DepositInfoUI.Instance!.IsOpen, string.Join("\n", m.Log.Lines.Select(e => e.Message).TakeLast(30)));
        m.World.Steps(5);
        var list = new DrawList();
        RenderSystem.Build(m.World, list, new ApproximateTextMeasurer());
        var texts = list.Items.Where(i => i.Text is not null).Select(i => i.Text!.Text).ToList();
        var d = DepositInfoUI.Instance!.GameObject;
        var panel = d.GetComponent<UiPanel>()!;
        var cams = m.World.FindComponents<Camera>().Select(c => $"{c.Name} depth={c.Depth} mask={c.CullingMask} active={c.IsActiveAndEnabled}");
        Assert.True(texts.Contains("Checkout"), $"layer={d.Layer} active={d.ActiveInHierarchy} panel={panel.IsActiveAndEnabled} cams={string.Join(";", cams)} texts={string.Join("|", texts.Take(40))}");
    }
}
