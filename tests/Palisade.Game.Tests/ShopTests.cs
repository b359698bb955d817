/*
 * Drives the shop through the real menu: a tapped tile fills the deposit dialog with a commodity,
 * and a paid commodity handed to FunctionDefine raises the gem or star balance in Master.Stats.
 * Tests that need a menu start with OpenShop, which must run before any static instance is read,
 * because those instances belong to the world it builds. Payment is simulated by calling
 * OnChargeSucc directly, so the dialog tests and the credit tests cover separate halves of the
 * purchase.
 */
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Shop;
using Palisade.Game.Ui;
using Palisade.Net;
using Palisade.Payment;

namespace Palisade.Game.Tests;

public class ShopTests
{
    /// <summary>
    /// Stores 1 under the done key of tutorials 0 to 7, so the menu starts as it would for a player
    /// who has finished them.
    /// </summary>
    private static readonly Dictionary<string, int> Seasoned = Enumerable.Range(0, 8).ToDictionary(i => TutorialController.DoneKeyPrefix + i, _ => 1);

    private static MenuWorld OpenShop()
    {
        var m = new MenuWorld(SceneFlow.Menu, Seasoned, withTutorial: false);
        m.Click("ShopButton");
        m.Settle();
        return m;
    }

    /// <summary>
    /// Searches the panel afresh on every call, so a list taken after reopening the shop would
    /// reveal duplicated tiles.
    /// </summary>
    private static List<ProductController> Tiles(MenuWorld m) =>
        m.Menu.panels[UIControllerMenu.ShopPanel]!.GetComponentsInChildren<ProductController>();

    /// <summary>
    /// Builds a frame's draw list with an approximate text measurer and keeps its text items, so a
    /// test can check what is really drawn and not just what a label holds.
    /// </summary>
    private static List<string> DrawnTexts(World world)
    {
        var list = new DrawList();
        RenderSystem.Build(world, list, new ApproximateTextMeasurer());
        return list.Items.Where(i => i.Text is not null).Select(i => i.Text!.Text).ToList();
    }

    [Fact]
    public void The_shop_shows_one_tile_per_product_with_its_currency_picture_amount_and_price_and_opening_it_again_adds_none()
    {
        using var m = OpenShop();
        var tiles = Tiles(m);
        // Compares the two sequences in order, so tiles must follow the product table. Other tests
        // rely on this when they pick tiles[0] as Gem_01 and tiles[5] as Star_02.
        Assert.Equal(Master.ProductData!.listProductData.Select(p => p.ProductID), tiles.Select(t => t.productData!.ProductID));
        var star = tiles.Single(t => t.productData!.ProductID == "Star_02");
        Assert.Equal("Textures/UI/star_icon", star.iconTypeTexture!.TexturePath);
        Assert.Equal("Textures/UI/Menu/ProductsIcon/Star_02", star.iconTexture!.TexturePath);
        Assert.Equal(("5000", "$50"), (star.valueLabel!.Text, star.priceLabel!.Text));
        Assert.Equal("Textures/UI/gem_icon", tiles[0].iconTypeTexture!.TexturePath);
        m.Click("BackButton");
        m.Settle();
        m.Click("ShopButton");
        m.Settle();
        Assert.Equal(tiles.Count, Tiles(m).Count);
    }

    /// <summary>
    /// Trailing zeros are dropped and no decimals are padded: 10 gives "$10" and 4.5 gives "$4.5",
    /// not "$4.50".
    /// </summary>
    [Theory]
    [InlineData(0.99f, "$0.99")]
    [InlineData(10f, "$10")]
    [InlineData(4.5f, "$4.5")]
    public void Prices_read_in_the_general_number_form(float price, string text) => Assert.Equal(text, ProductController.PriceText(price));

    [Fact]
    public void A_tile_opens_the_deposit_dialog_for_its_pack_and_the_tiles_beneath_take_no_touch_while_it_is_open()
    {
        using var m = OpenShop();
        var tiles = Tiles(m);
        m.Tap(tiles[0].GameObject);
        var dialog = DepositInfoUI.Instance!;
        Assert.True(dialog.IsOpen);
        // The posision field carries the quantity bought, here 500 gems, while amount is the price
        // of 5 shown as "$5".
        Assert.Equal(("Gem_01", 1, 5.0, 500), (dialog.commodity!.productId, dialog.commodity.id, dialog.commodity.amount, dialog.commodity.posision));
        Assert.Equal("$5", dialog.text_amount!.Text);
        m.World.Steps(2);
        Assert.Contains("Checkout", DrawnTexts(m.World));

        // This tap lands while the dialog is open, so the commodity must stay Gem_01. The same tap
        // after closing selects Star_02, which proves the tile itself responds and the dialog was
        // what blocked it.
        m.Tap(tiles[5].GameObject);
        Assert.Equal("Gem_01", dialog.commodity.productId);

        Assert.True(dialog.closeBtn!.Click());
        Assert.False(dialog.IsOpen);
        m.Tap(tiles[5].GameObject);
        Assert.Equal("Star_02", dialog.commodity!.productId);
        Assert.Equal("$50", dialog.text_amount.Text);
    }

    [Fact]
    public void An_unknown_pack_is_refused_and_logged_never_sold_as_another()
    {
        using var m = OpenShop();
        // Calls the manager directly because no tile carries this id.
        IAPManager.instance!.CustomBuyProduct("Gem_99");
        Assert.False(DepositInfoUI.Instance!.IsOpen);
        Assert.True(m.Log.Contains(LogLevel.Error, "unknown product id 'Gem_99'"));
    }

    /// <summary>
    /// The last three rows must credit nothing: a quantity of 50000 that differs from the pack's
    /// 500, a product missing from the table, and a null order number.
    /// </summary>
    public static TheoryData<string, int, string?, int, int> Credits() => new()
    {
        // product, quantity carried, order, gems gained, stars gained
        { "Gem_01", 500, "PC1", 500, 0 },
        { "Star_02", 5000, "PC2", 0, 5000 },
        { "Gem_01", 50000, "PC3", 0, 0 },
        { "Gem_99", 500, "PC4", 0, 0 },
        { "Gem_01", 500, null, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Credits))]
    public void A_paid_order_credits_its_pack_once_and_nothing_that_the_table_does_not_sell(string product, int quantity, string? order, int gems, int stars)
    {
        using var m = OpenShop();
        var stats = Master.Stats!;
        var (g, s) = (stats.Gem, stats.Star);
        var paid = new Commodity { productId = product, posision = quantity, order_no = order };
        // The same order is delivered twice, so order PC1 must add 500 gems in total, not 1000.
        // The last assertion also checks that the new balance reached the stored settings.
        FunctionDefine.Instance!.OnChargeSucc(paid);
        FunctionDefine.Instance.OnChargeSucc(paid);
        Assert.Equal((g + gems, s + stars), (stats.Gem, stats.Star));
        Assert.Equal(g + gems, m.World.Settings.GetInt("Gem"));
    }

    [Fact]
    public void A_second_router_or_advert_object_removes_itself_whatever_it_is_called_and_handlers_are_not_doubled()
    {
        using var m = OpenShop();
        var first = IAPManager.instance!;
        var adverts = AdSetting.instance!;
        // One duplicate has an unrelated name and the other the expected one, so removal has to
        // depend on the existing instance, not on the object's name.
        m.World.Spawn(new GameObject("SomeOtherName").With(new IAPManager()));
        m.World.Spawn(new GameObject("AdSetting").With(new AdSetting()));
        m.World.Steps(2);
        Assert.Same(first, IAPManager.instance);
        Assert.Same(adverts, AdSetting.instance);
        Assert.Single(m.World.FindComponents<IAPManager>());
        Assert.Single(m.World.FindComponents<AdSetting>());
        // A second entry in this invocation list would run the charge handler twice for one
        // payment.
        Assert.Single(FunctionDefine.Instance!.chargeSuccessCallBackParams1!.GetInvocationList());
    }
}
