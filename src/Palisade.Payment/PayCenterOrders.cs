using System.Globalization;
using Palisade.Net;

namespace Palisade.Payment;

/// <summary>How one order query ended for the order asked about.</summary>
public enum OrderOutcome
{
    /// <summary>Paid: the success list has heard of it and the order is settled.</summary>
    Paid,

    /// <summary>Failed, cancelled or refunded: the failure list has heard of it and the order is settled.</summary>
    Failed,

    /// <summary>Not final yet (created, paying): asked again later.</summary>
    Waiting,

    /// <summary>No usable answer (failed envelope, unreadable, or about another order): nothing changes, asked again later.</summary>
    Unknown,

    /// <summary>The order was settled already by an earlier answer; this one changes nothing.</summary>
    Settled,
}

/// <summary>
/// Queries launched orders and settles them: only an answer about the very order asked (number, amount and
/// currency) can credit, and only a pending order can be settled, so a repeated answer settles nothing twice.
/// </summary>
public static class PayCenterOrders
{
    public const string Failed = "<color=#00FFDFFF>Failed</color>";

    /// <summary>Sends the order query; <paramref name="then"/> hears the outcome unless every send fails at the transport.</summary>
    public static void Query(string orderNo, string? waitName, Action<OrderOutcome>? then, int? payStatus = null)
    {
        var request = new QueryOrderRequest(orderNo, text =>
        {
            var outcome = Settle(orderNo, text);
            DepositInfoUI.Instance?.OnOrderChecked(orderNo, outcome);
            then?.Invoke(outcome);
        });
        if (payStatus is { } status)
        {
            request.AddParam("pay_status", status);
        }
        if (!string.IsNullOrEmpty(waitName))
        {
            request.waitName = waitName;
        }
        request.Get();
    }

    /// <summary>Queries every stored pending order (each one call at most in flight).</summary>
    public static void QueryAllPending(Action<string, OrderOutcome>? then = null)
    {
        foreach (var order in PendingOrders.All())
        {
            var no = order.order_no;
            Query(no, null, outcome => then?.Invoke(no, outcome));
        }
    }

    /// <summary>Reads one query answer about <paramref name="orderNo"/> and acts on it.</summary>
    public static OrderOutcome Settle(string orderNo, string text)
    {
        var pending = PendingOrders.Find(orderNo);
        if (pending is null)
        {
            NetLog.Log($"Order {orderNo}: already settled; this answer changes nothing");
            return OrderOutcome.Settled;
        }
        var response = PayCenterResponse.ToObject<QueryOrderResponse>(text);
        if (response is null || response.IsFailed || response.data is null)
        {
            HelperFuncs.ShowNotification(Failed);
            NetLog.Warning($"{NetLog.Fail}ConfirmCommitPaypalCharge_PayC: status={response?.Status ?? -1} {response?.ErrorString()}{NetLog.End}");
            return OrderOutcome.Unknown;
        }
        var data = response.data;
        if (Mismatch(pending, data) is { } problem)
        {
            NetLog.Error($"Order {orderNo}: the answer does not match the order asked about ({problem}); nothing credited");
            return OrderOutcome.Unknown;
        }
        var state = (QueryOrderState)data.status;
        switch (state)
        {
            case QueryOrderState.PaySuccess:
                // The pack carried with the order, never what a dialog happens to hold now.
                FunctionDefine.Instance?.OnChargeSucc(pending.Paid());
                PendingOrders.Remove(orderNo);
                return OrderOutcome.Paid;
            case QueryOrderState.PayFailed or QueryOrderState.PayCancel or QueryOrderState.PayBacking or QueryOrderState.PayBacked:
                NetLog.Warning(string.Format(CultureInfo.InvariantCulture, "{0}ConfirmResult: status={1} error_code={2} tips_msg={3}</color>",
                    NetLog.Fail, data.status, response.error?.error_code, response.error?.error_msg));
                HelperFuncs.ShowNotification(Failed);
                PendingOrders.Remove(orderNo);
                FunctionDefine.Instance?.OnChargeFailed(pending.Paid(), response.error?.error_code ?? 0, response.error?.error_msg, true);
                return OrderOutcome.Failed;
            default:
                NetLog.Log($"Order {orderNo}: status {data.status} is not final; asked again later");
                return OrderOutcome.Waiting;
        }
    }

    private static string? Mismatch(PendingOrder pending, QueryOrderResponse.OrderData data)
    {
        if (data.order_no != pending.order_no)
        {
            return $"order number {data.order_no}";
        }
        if (!string.IsNullOrEmpty(data.app_order_id) && data.app_order_id != pending.app_order_id)
        {
            return $"our order id {data.app_order_id}";
        }
        if (!double.TryParse(data.amount, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) || Math.Abs(amount - pending.amount) > 0.005)
        {
            return $"amount {data.amount}";
        }
        if (!string.Equals(data.currency, pending.currency, StringComparison.OrdinalIgnoreCase))
        {
            return $"currency {data.currency}";
        }
        return null;
    }
}

/// <summary>Asks the payment centre about stored pending orders when the game starts and whenever it comes back to the front.</summary>
public sealed class PendingOrderWatcher : NetSingleton<PendingOrderWatcher>
{
    protected override void Start() => Resume("start");

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            Resume("back in front");
        }
    }

    public void Resume(string why)
    {
        var count = PendingOrders.All().Count;
        if (count == 0)
        {
            return;
        }
        NetLog.Log($"PendingOrderWatcher ({why}): asking about {count} pending order(s)");
        PayCenterOrders.QueryAllPending((no, outcome) => NetLog.Log($"Pending order {no}: {outcome}"));
    }
}
