using System.Xml.Serialization;

namespace Palisade.Game.Data;

/// <summary>The product table as stored: root "ProductsCollection", list "Products", one "Product" per shop tile.</summary>
[XmlRoot("ProductsCollection")]
public sealed class ProductDataCollection
{
    [XmlArray("Products")]
    [XmlArrayItem("Product")]
    public List<ProductData> ListProductsData = [];
}

/// <summary>One shop tile: the pack it sells, the currency and amount it shows, and its price in US dollars.</summary>
public sealed class ProductData
{
    /// <summary>Also the pack id of <see cref="ShopPacks"/> and the file name of the tile's icon.</summary>
    public string ProductID = "";

    /// <summary>Store identifier; kept for the store listing only.</summary>
    public string ProductSKU = "";

    public bool IsConsumable;

    /// <summary>"Gem" or "Star": which currency icon the tile shows.</summary>
    public string? Type;

    public int Value;

    public float Price;
}
