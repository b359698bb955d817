using System.Globalization;
using System.Text.Json;
using Palisade.Engine;
using Palisade.Net;

namespace Palisade.Payment;

/// <summary>A launched order whose outcome is not known yet, with the pack it was launched for.</summary>
public sealed class PendingOrder
{
    public string order_no = "";
    public string app_order_id = "";
    public double amount;
    public string currency = "";
    public string channel = "";
    public Commodity commodity = new();

    /// <summary>A copy of the pack that names this order, as the charge callbacks receive it.</summary>
    public Commodity Paid()
    {
        var c = JsonHelper.ToObject<Commodity>(JsonHelper.ToJson(commodity));
        c.order_no = order_no;
        return c;
    }
}

/// <summary>
/// Orders launched at the payment centre and not yet final, kept in the settings store so that a payment made
/// while the game was closed, or whose answer was lost, is still found and credited.
/// </summary>
public static class PendingOrders
{
    public const string SettingsKey = "PayC_PendingOrders";

    public static IReadOnlyList<PendingOrder> All() => Read();

    public static PendingOrder? Find(string orderNo) => Read().FirstOrDefault(o => o.order_no == orderNo);

    /// <summary>Stores (or replaces) the order and saves at once.</summary>
    public static void Add(PendingOrder order)
    {
        var list = Read();
        list.RemoveAll(o => o.order_no == order.order_no);
        list.Add(order);
        Write(list);
    }

    public static void Remove(string orderNo)
    {
        var list = Read();
        if (list.RemoveAll(o => o.order_no == orderNo) > 0)
        {
            Write(list);
        }
    }

    private static List<PendingOrder> Read()
    {
        var text = World.Current.Settings.GetString(SettingsKey, "");
        if (text.Length == 0)
        {
            return [];
        }
        try
        {
            var list = JsonSerializer.Deserialize<List<PendingOrder>>(text, JsonHelper.Options) ?? [];
            list.RemoveAll(o => o is null || string.IsNullOrEmpty(o.order_no));
            return list;
        }
        catch (JsonException e)
        {
            // Kept as it is: the next launch would overwrite it, so say so loudly rather than drop paid orders silently.
            NetLog.Error($"PendingOrders: the stored list is unreadable ({e.Message}); it is kept under {SettingsKey}_unreadable");
            World.Current.Settings.SetString(SettingsKey + "_unreadable_" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), text);
            World.Current.Settings.DeleteKey(SettingsKey);
            World.Current.Settings.Save();
            return [];
        }
    }

    private static void Write(List<PendingOrder> list)
    {
        var settings = World.Current.Settings;
        if (list.Count == 0)
        {
            settings.DeleteKey(SettingsKey);
        }
        else
        {
            settings.SetString(SettingsKey, JsonSerializer.Serialize(list, JsonHelper.Options));
        }
        settings.Save();
    }
}
