using Palisade.Engine;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Net;
using Palisade.Payment;

namespace Palisade.Game.Shop;

/// <summary>A pack as the platform's store would sell it (prepared, never started).</summary>
public sealed record IAPProduct(string prodID, int prodValue);

/// <summary>
/// Turns a tap on a shop pack into a charge at the payment centre and credits the pack once its order is paid:
/// the pack that was paid for, once per order, and only packs of the table.
/// </summary>
public sealed class IAPManager : Behaviour
{
    public const string InstanceName = "IAPManagerInstance";

    private sealed class Slot
    {
        public IAPManager? Value;
    }

    private static readonly WorldLocal<Slot> Current = new(() => new Slot());

    public static readonly IReadOnlyDictionary<string, CustomProductData> ProductDataDict = ShopPacks.CreateDictionary();

    public static IAPManager? instance => World.HasCurrent ? Current.Value.Value.OrNull() : null;

    public List<IAPProduct> prod = [];

    /// <summary>Set when a store module reports itself ready; no build starts one.</summary>
    public object? m_StoreController;

    private bool registered;

    protected override void Awake()
    {
        // Whatever a copy's object is called: the first one lives, every later one goes.
        if (instance is { } first && first != this)
        {
            DebugLog.Log($"IAPManager: '{Name}' is a second copy; it removes itself");
            GameObject.Destroy(GameObject);
            return;
        }
        Current.Value.Value = this;
        GameObject.DontDestroyOnLoad(GameObject);
        GameObject.Name = InstanceName;
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }
        InitializePurchasing();
        if (FunctionDefine.Instance is not { } config)
        {
            DebugLog.LogError("IAPManager: no payment configuration; paid orders cannot be credited");
            return;
        }
        config.RemoveChargeSuccess(OnChargeSuccess);
        config.RemoveChargeFail(OnChargeFailed);
        config.AddChargeSuccess(OnChargeSuccess);
        config.AddChargeFail(OnChargeFailed);
        registered = true;
    }

    protected override void OnDestroy()
    {
        if (registered && FunctionDefine.Instance is { } config)
        {
            config.RemoveChargeSuccess(OnChargeSuccess);
            config.RemoveChargeFail(OnChargeFailed);
        }
    }

    /// <summary>The store module is prepared with the scene's products but never started: the shop sells through the payment centre.</summary>
    private void InitializePurchasing() =>
        DebugLog.Log($"IAPManager: store module prepared with {prod.Count} product(s), not started");

    public void BuyIAP(string product) => CustomBuyProduct(product);

    /// <summary>Opens the deposit dialog for the pack; an id outside the table is refused, never sold as another pack.</summary>
    public void CustomBuyProduct(string product)
    {
        if (!ProductDataDict.TryGetValue(product ?? "", out var pack))
        {
            DebugLog.LogError($"IAPManager: unknown product id '{product}'; nothing is sold");
            return;
        }
        var commodity = new Commodity
        {
            id = pack.index,
            amount = pack.amount,
            extra_items = new Dictionary<string, double> { ["2"] = pack.coinCount },
            posision = pack.coinCount,
            productId = pack.productId,
        };
        if (DepositInfoUI.Instance is not { } dialog)
        {
            DebugLog.LogError("IAPManager: no deposit dialog; the pack cannot be bought");
            return;
        }
        dialog.Show(commodity);
    }

    public void OnChargeSuccess(Commodity commodity)
    {
        DebugLog.Log("IAPManager OnChargeSuccess prodcutId = " + commodity.productId);
        if (!ProductDataDict.TryGetValue(commodity.productId ?? "", out var pack) || commodity.posision != pack.coinCount)
        {
            DebugLog.LogError($"IAPManager: order {commodity.order_no} names pack '{commodity.productId}' with {commodity.posision}, which the table does not sell; nothing credited");
            return;
        }
        if (string.IsNullOrEmpty(commodity.order_no))
        {
            DebugLog.LogError($"IAPManager: a paid {pack.productId} without an order number cannot be told from a repeat; nothing credited");
            return;
        }
        bool credited;
        try
        {
            credited = CreditedOrders.Contains(commodity.order_no);
        }
        catch (InvalidOperationException e)
        {
            DebugLog.LogError($"IAPManager: {e.Message}; order {commodity.order_no} is not credited now");
            return;
        }
        if (credited)
        {
            DebugLog.Log($"IAPManager: order {commodity.order_no} was credited before; nothing more");
            return;
        }
        if (Master.Stats is not { } stats)
        {
            DebugLog.LogError($"IAPManager: no player stats; order {commodity.order_no} is not credited now");
            return;
        }
        CreditedOrders.Add(commodity.order_no);
        if (pack.GivesGems)
        {
            stats.Gem = Add(stats.Gem, pack.coinCount);
        }
        if (pack.GivesStars)
        {
            stats.Star = Add(stats.Star, pack.coinCount);
        }
        World.Settings.Save();
        DebugLog.Green($"IAPManager: order {commodity.order_no} credited {pack.coinCount} {(pack.GivesGems ? "gems" : "stars")}");
    }

    public void OnChargeFailed(Commodity commodity) =>
        DebugLog.Log("IAPManager OnChargeFailed prodcutId = " + commodity.productId);

    private static int Add(int have, int more) => (int)Math.Min(int.MaxValue, (long)have + more);
}
