using System.Text.Json;
using Palisade.Engine;

namespace Palisade.Game.Shop;

/// <summary>The orders whose packs were credited, in the settings store, so that no order is ever credited twice.</summary>
public static class CreditedOrders
{
    public const string SettingsKey = "Shop_CreditedOrders";

    /// <summary>Keeps the newest ones; an order older than these is long settled at the payment centre.</summary>
    public const int Kept = 500;

    public static bool Contains(string orderNo) => Read().Contains(orderNo);

    /// <summary>Records the order in the store without saving: the credit that follows saves both at once.</summary>
    public static void Add(string orderNo)
    {
        var list = Read();
        if (list.Contains(orderNo))
        {
            return;
        }
        list.Add(orderNo);
        if (list.Count > Kept)
        {
            list.RemoveRange(0, list.Count - Kept);
        }
        World.Current.Settings.SetString(SettingsKey, JsonSerializer.Serialize(list));
    }

    private static List<string> Read()
    {
        var text = World.Current.Settings.GetString(SettingsKey, "");
        if (text.Length == 0)
        {
            return [];
        }
        try
        {
            return JsonSerializer.Deserialize<List<string>>(text) ?? [];
        }
        catch (JsonException e)
        {
            // Unreadable: refuse to forget what was credited; the caller treats every order as credited until mended.
            throw new InvalidOperationException($"the list of credited orders ({SettingsKey}) is unreadable: {e.Message}", e);
        }
    }
}
