using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Data;

/// <summary>The shop's product list, read once from its table; one persistent instance serves every scene.</summary>
public class ProductDataController : Behaviour
{
    public const string TablePath = "Data/Products/ProductsData";
    public const string TableFile = TablePath + ".xml";

    public ProductDataCollection productDataCollection = new();

    /// <summary>The products in shop order.</summary>
    public List<ProductData> listProductData = [];

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        if (Master.ProductData is not null && Master.ProductData != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        Master.ProductData = this;
        LoadProductData();
    }

    /// <summary>Empties the list and reads the table; a bad table leaves the shop empty.</summary>
    public void LoadProductData()
    {
        listProductData = [];
        var problems = new List<TableProblem>();
        var parsed = QuestAndProductTables.Parse<ProductDataCollection>(World.Current.Assets.LoadText(TablePath), TableFile, nameof(ProductData.ProductID), problems);
        foreach (var p in problems)
        {
            DebugLog.LogError("Product table not loaded: " + p);
        }
        productDataCollection = parsed ?? new ProductDataCollection();
        productDataCollection.ListProductsData ??= [];
        productDataCollection.ListProductsData.RemoveAll(p => p is null);
        listProductData = productDataCollection.ListProductsData;
    }

    public ProductData? GetProductDataByID(string productID) => listProductData.FirstOrDefault(p => p.ProductID == productID);

    // ------------------------------------------------------------------ validation and authoring

    /// <summary>Problems of the shipped product table of the current world's assets.</summary>
    public static IEnumerable<TableProblem> Validate() => ValidateTable(World.Current.Assets.LoadText(TablePath));

    /// <summary>
    /// Problems of a product table's text: schema, duplicate ids, ids the shop cannot sell, and a tile whose
    /// currency, amount or price differs from the pack it sells (the player would pay for something else).
    /// </summary>
    public static IReadOnlyList<TableProblem> ValidateTable(string? text)
    {
        var problems = new List<TableProblem>();
        var table = QuestAndProductTables.Parse<ProductDataCollection>(text, TableFile, nameof(ProductData.ProductID), problems);
        if (table is null)
        {
            return problems;
        }
        var products = table.ListProductsData ?? [];
        if (products.Count == 0)
        {
            problems.Add(new TableProblem(TableFile, "(table)", "Products", "the table holds no products"));
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < products.Count; i++)
        {
            var p = products[i];
            var id = p.ProductID ?? "";
            var record = id.Length > 0 ? "Product " + id : $"Product #{i + 1}";
            void Problem(string field, string message) => problems.Add(new TableProblem(TableFile, record, field, message));

            if (!seen.Add(id))
            {
                Problem(nameof(ProductData.ProductID), $"'{id}' is used by more than one product");
            }
            if (p.Type is not ("Gem" or "Star"))
            {
                Problem(nameof(ProductData.Type), $"'{p.Type}' is neither Gem nor Star");
            }
            var pack = ShopPacks.Find(id);
            if (pack is null)
            {
                Problem(nameof(ProductData.ProductID), $"'{id}' is not a pack of the shop ({string.Join(", ", ShopPacks.Table.Select(k => k.productId))})");
                continue;
            }
            if (p.Type is "Gem" or "Star" && (p.Type == "Gem" ? !pack.GivesGems : !pack.GivesStars))
            {
                Problem(nameof(ProductData.Type), $"'{p.Type}' but pack {id} credits {(pack.GivesGems ? "gems" : "stars")}");
            }
            if (p.Value != pack.coinCount)
            {
                Problem(nameof(ProductData.Value), $"{p.Value} shown but pack {id} credits {pack.coinCount}");
            }
            if (!float.IsFinite(p.Price) || Math.Abs(p.Price - pack.amount) > 0.001)
            {
                Problem(nameof(ProductData.Price), $"{p.Price} shown but pack {id} costs {pack.amount}");
            }
        }
        return problems;
    }

    /// <summary>Authoring helper: writes the collection as "ProductsData.xml" into <paramref name="folder"/>; returns the path.</summary>
    public static string Save(ProductDataCollection collection, string folder) =>
        QuestAndProductTables.Write(collection, folder, "ProductsData.xml");
}
