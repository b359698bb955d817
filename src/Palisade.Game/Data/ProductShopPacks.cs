namespace Palisade.Game.Data;

/// <summary>One pack the shop sells: its commodity id, its price in US dollars and the gems or stars it grants.</summary>
public sealed record CustomProductData(int index, double amount, int coinCount, string productId)
{
    /// <summary>An id containing "Gem" credits gems, one containing "Star" credits stars.</summary>
    public bool GivesGems => productId.Contains("Gem", StringComparison.Ordinal);

    public bool GivesStars => productId.Contains("Star", StringComparison.Ordinal);
}

/// <summary>
/// The eight packs the payment centre can sell. The product table's ids must all be here, or a tile would sell a
/// different pack than it shows; the purchase router builds its lookup from this table.
/// </summary>
public static class ShopPacks
{
    /// <summary>The packs in their fixed order.</summary>
    public static readonly IReadOnlyList<CustomProductData> Table =
    [
        new(1, 5, 500, "Gem_01"),
        new(2, 20, 2000, "Gem_02"),
        new(3, 100, 10000, "Gem_03"),
        new(4, 200, 20000, "Gem_04"),
        new(5, 10, 1000, "Star_01"),
        new(6, 50, 5000, "Star_02"),
        new(7, 200, 20000, "Star_03"),
        new(8, 500, 50000, "Star_04"),
    ];

    /// <summary>The pack with that id, or null.</summary>
    public static CustomProductData? Find(string? productId) =>
        productId is null ? null : Table.FirstOrDefault(p => p.productId == productId);

    /// <summary>A fresh id-to-pack map in table order (records are immutable, so sharing them is safe).</summary>
    public static Dictionary<string, CustomProductData> CreateDictionary()
    {
        var map = new Dictionary<string, CustomProductData>(Table.Count, StringComparer.Ordinal);
        foreach (var pack in Table)
        {
            map.Add(pack.productId, pack);
        }
        return map;
    }
}
