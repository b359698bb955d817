/*
 * Checks that the shop's packs in code and the product table loaded by the controller agree, and
 * that a broken table is refused with a precise message. The tests on shipped data spawn a
 * controller through SpawnProducts in a GameTestWorld and compare its products with ShopPacks. The
 * validation tests hand XML text straight to ValidateTable, and a last one runs a controller on a
 * fixture folder to see what a refused table leaves in the shop. xUnit makes a new instance of the
 * class for each case, so no world is shared between tests.
 */
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Tests;

public sealed class ProductDataTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Runs one frame after spawning, so the tests see the controller as the game would after its
    /// first step.
    /// </summary>
    private ProductDataController SpawnProducts(World world)
    {
        var go = world.Spawn(ShopDataTemplates.ProductData());
        world.Step();
        return go.GetComponent<ProductDataController>()!;
    }

    /// <summary>
    /// The index is the pack's place in the shop counted from 1, so Gem_01 sits at Table[0] and
    /// Star_04 at Table[7]. In each row the amount is 100 times the price, as in 5 for 500.
    /// </summary>
    public static TheoryData<string, int, double, int> Packs => new()
    {
        { "Gem_01", 1, 5, 500 },
        { "Gem_02", 2, 20, 2000 },
        { "Gem_03", 3, 100, 10000 },
        { "Gem_04", 4, 200, 20000 },
        { "Star_01", 5, 10, 1000 },
        { "Star_02", 6, 50, 5000 },
        { "Star_03", 7, 200, 20000 },
        { "Star_04", 8, 500, 50000 },
    };

    [Theory]
    [MemberData(nameof(Packs))]
    public void Every_pack_of_the_shop_is_sold_by_one_shipped_product_with_the_same_amount_and_price(string id, int index, double price, int amount)
    {
        var pack = ShopPacks.Find(id)!;
        // The expected pack is a new instance, so this passes by comparing values, not references.
        Assert.Equal(new CustomProductData(index, price, amount, id), pack);
        Assert.Equal(pack, ShopPacks.Table[index - 1]);
        Assert.Equal(pack, ShopPacks.CreateDictionary()[id]);

        var product = SpawnProducts(game.World).GetProductDataByID(id)!;

        Assert.Equal(amount, product.Value);
        // The table's price is compared as a float; these whole prices survive the cast unchanged.
        Assert.Equal((float)price, product.Price);
        Assert.Equal(id.StartsWith("Gem", StringComparison.Ordinal) ? "Gem" : "Star", product.Type);
        Assert.Equal(id.StartsWith("Gem", StringComparison.Ordinal), pack.GivesGems);
        Assert.Equal(id.StartsWith("Star", StringComparison.Ordinal), pack.GivesStars);
    }

    [Fact]
    public void The_shipped_product_table_validates_and_lists_exactly_the_eight_packs_in_shop_order()
    {
        Assert.Empty(ProductDataController.Validate());

        var products = SpawnProducts(game.World);

        Assert.Equal(ShopPacks.Table.Select(p => p.productId), products.listProductData.Select(p => p.ProductID));
        // Sequences are compared in order, so the dictionary has to list its keys in shop order
        // too.
        Assert.Equal(ShopPacks.Table.Select(p => p.productId), ShopPacks.CreateDictionary().Keys);
        Assert.Same(products, Master.ProductData);
        Assert.Null(products.GetProductDataByID("Gem_05"));
    }

    [Fact]
    public void The_product_controller_survives_scene_changes_and_a_later_copy_destroys_its_own_object()
    {
        var products = SpawnProducts(game.World);
        // The scene brings its own product controller, which makes it the later copy when the
        // scene loads.
        game.World.Assets.RegisterScene("ProductTestScene", () => [ShopDataTemplates.ProductData()]);

        game.World.LoadSceneNow("ProductTestScene");
        // The count below is taken after a full frame, when the later copy has removed itself.
        game.World.Step();

        Assert.True(products.Alive());
        Assert.Same(products, Master.ProductData);
        Assert.Single(game.World.FindComponents<ProductDataController>());
    }

    [Fact]
    public void The_authoring_writer_saves_into_the_folder_it_is_given()
    {
        var products = SpawnProducts(game.World);
        // The test does not create this folder; saving has to work without that.
        var folder = Path.Combine(game.DataDir, "authoring");

        var path = ProductDataController.Save(products.productDataCollection, folder);

        Assert.Equal(Path.Combine(Path.GetFullPath(folder), "ProductsData.xml"), path);
        Assert.True(game.Log.Contains(LogLevel.Info, "Saved XML to " + path));
        Assert.Empty(ProductDataController.ValidateTable(File.ReadAllText(path)));
    }
}

public sealed class ProductTableValidationTests
{
    /// <summary>
    /// Each argument spoils one thing in an otherwise valid table. The first product has no
    /// ProductSKU or IsConsumable, so the valid default also shows that both may be absent.
    /// </summary>
    private static string Table(string id = "Star_02", string type = "Star", string value = "5000", string price = "50", string first = "Gem_01") => $"""
        <?xml version="1.0" encoding="utf-8"?>
        <ProductsCollection>
          <Products>
            <Product><ProductID>{first}</ProductID><Type>Gem</Type><Value>500</Value><Price>5</Price></Product>
            <Product><ProductID>{id}</ProductID><ProductSKU>sku</ProductSKU><IsConsumable>true</IsConsumable><Type>{type}</Type><Value>{value}</Value><Price>{price}</Price></Product>
          </Products>
        </ProductsCollection>
        """;

    /// <summary>
    /// Well-formed values are refused too when they disagree with the pack: Star_02 must be a Star
    /// worth 5000, so 500 fails although it is a number. The repeated Gem_01 carries correct
    /// values, leaving the repetition as its only fault. A product without an ID is named by its
    /// position, counted from 1.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTables => new()
    {
        { Table(id: "Gem_05"), "Product Gem_05", "ProductID" },
        { Table(id: "Gem_01", type: "Gem", value: "500", price: "5"), "Product Gem_01", "ProductID" },
        { Table(type: "Coin"), "Product Star_02", "Type" },
        { Table(type: "Gem"), "Product Star_02", "Type" },
        { Table(value: "500"), "Product Star_02", "Value" },
        { Table(price: "0.99"), "Product Star_02", "Price" },
        { Table(price: "five"), "Product Star_02", "Price" },
        { Table(value: "5k"), "Product Star_02", "Value" },
        { Table(first: ""), "Product #1", "ProductID" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_product_table_is_refused_naming_its_file_record_and_field(string text, string record, string field)
    {
        var problems = ProductDataController.ValidateTable(text);

        var problem = Assert.Single(problems);
        Assert.Equal("Data/Products/ProductsData.xml", problem.File);
        Assert.Equal(record, problem.Record);
        Assert.Equal(field, problem.Field);
        Assert.Contains($"Data/Products/ProductsData.xml: {record}, field {field}", new InvalidTableException(problems).Message);
    }

    [Fact]
    public void The_template_itself_is_a_valid_table() => Assert.Empty(ProductDataController.ValidateTable(Table()));

    [Fact]
    public void A_controller_on_a_broken_table_logs_the_problem_and_shows_an_empty_shop()
    {
        using var assets = new FixtureAssets((ProductDataController.TablePath, Table(value: "5k")));
        using var game = new GameTestWorld(assets.Root);

        var products = game.World.Spawn(ShopDataTemplates.ProductData()).GetComponent<ProductDataController>()!;

        // The Gem_01 row is valid, yet it is not offered either: one bad row refuses the whole
        // table.
        Assert.Empty(products.listProductData);
        Assert.True(game.Log.Contains(LogLevel.Error, "Data/Products/ProductsData.xml: Product Star_02, field Value"));
    }
}
