/*
 * Fills a shop tile from a product record and passes a touch on to the purchase router. Awake
 * looks up the widgets by child name, SetInfo writes the record into those that were found and
 * keeps it, and OnTouchIn later takes the product id from the kept record. SetInfo has to come
 * after Awake: before it the widget fields are null and the null checks skip them silently.
 */
using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Shop;

namespace Palisade.Game.Ui;

/// <summary>One shop tile: the pack's picture, its currency and amount, its price; a touch starts its purchase.</summary>
public class ProductController : Behaviour
{
    public const string IconFolder = "Textures/UI/Menu/ProductsIcon/";

    public ProductData? productData;
    public UiTexture? iconTypeTexture;
    public UiTexture? iconTexture;
    public UiLabel? valueLabel;
    public UiLabel? priceLabel;

    protected override void Awake()
    {
        iconTypeTexture = Master.GetChildByName(GameObject, "IconType")?.GetComponent<UiTexture>();
        iconTexture = Master.GetChildByName(GameObject, "Icon")?.GetComponent<UiTexture>();
        valueLabel = Master.GetChildByName(GameObject, "ValueLabel")?.GetComponent<UiLabel>();
        priceLabel = Master.GetChildByName(GameObject, "PriceLabel")?.GetComponent<UiLabel>();
    }

    public void SetInfo(ProductData p)
    {
        productData = p;
        if (iconTypeTexture is not null)
        {
            // A type other than these two matches no case, so the tile keeps the currency picture
            // it already had.
            switch (p.Type)
            {
                case "Gem":
                    iconTypeTexture.TexturePath = "Textures/UI/gem_icon";
                    break;
                case "Star":
                    iconTypeTexture.TexturePath = "Textures/UI/star_icon";
                    break;
            }
        }
        if (iconTexture is not null)
        {
            // The picture is found by product id alone: an id "pack1" gives
            // "Textures/UI/Menu/ProductsIcon/pack1".
            iconTexture.TexturePath = IconFolder + p.ProductID;
        }
        if (valueLabel is not null)
        {
            valueLabel.Text = p.Value.ToString(CultureInfo.InvariantCulture);
        }
        if (priceLabel is not null)
        {
            priceLabel.Text = PriceText(p.Price);
        }
    }

    /// <summary>"$" and the price with up to seven significant digits and no trailing zeros: 0.99 → "$0.99", 10 → "$10".</summary>
    public static string PriceText(float price) => "$" + price.ToString("G7", CultureInfo.InvariantCulture);

    public void OnTouchIn()
    {
        // A tile that SetInfo has not filled has no id to buy, so the touch ends before the click
        // sounds.
        if (productData is null)
        {
            return;
        }
        Master.PlaySoundButtonClick();
        if (IAPManager.instance is not { } shop)
        {
            DebugLog.LogError("Shop tile: no purchase router; nothing happens");
            return;
        }
        shop.CustomBuyProduct(productData.ProductID);
    }
}
