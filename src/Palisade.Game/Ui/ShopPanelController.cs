/*
 * Builds the shop's tiles from the product table. Awake finds the list object and the tile
 * template, then Start creates a tile for each record, hands it over through
 * ProductController.SetInfo and lets the grid arrange them. Without the list, the template or the
 * table no tile is made.
 */
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Ui;

/// <summary>The home scene's shop panel: one tile per product of the product table, built once per home scene.</summary>
public class ShopPanelController : Behaviour
{
    public const string productTemplatePath = "UI/Product";
    public const string listName = "Products";

    public GameObject? productListPanel;
    public Template? pf_product;
    public bool isAssign;

    protected override void Awake() => AssignObject();

    protected override void Start() => SetProductList();

    public void AssignObject()
    {
        if (isAssign)
        {
            return;
        }
        // Set before the lookups, so a failed lookup is not repeated: later calls return at once
        // and the fields stay null.
        isAssign = true;
        DebugLog.Log("Assign Shop Panel");
        productListPanel = Master.GetChildByName(GameObject, listName);
        pf_product = Master.GetTemplateByPath(productTemplatePath);
        if (productListPanel is null || pf_product is null)
        {
            DebugLog.LogWarning($"Shop panel: no \"{listName}\" or no template \"{productTemplatePath}\"; the shop shows no packs");
        }
    }

    public void SetProductList()
    {
        AssignObject();
        if (productListPanel is null || pf_product is null)
        {
            return;
        }
        if (Master.ProductData is not { } products)
        {
            DebugLog.LogWarning("Shop panel: no product table; the shop stays empty");
            return;
        }
        // Tiles are added without removing earlier ones, so this may run only once per panel: with
        // 6 products a second call would leave 12 tiles.
        foreach (var record in products.listProductData)
        {
            var tile = World.Instantiate(pf_product, productListPanel.Transform, null);
            tile.GetComponent<ProductController>()?.SetInfo(record);
        }
        productListPanel.GetComponent<UiGrid>()?.Reposition();
    }

    /// <summary>Showing the panel again rebuilds nothing.</summary>
    public void OnOpen() { }
}
