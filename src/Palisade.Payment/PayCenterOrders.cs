using System.Globalization;
using Palisade.Engine;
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

    /// <summary>
    /// The player stopped waiting on a page in the system browser: asked once more (a payment made just now is credited
    /// and <paramref name="onPaid"/> runs); otherwise the failure is shown and reported, and the order stays pending.
    /// </summary>
    public static void QueryAfterCancel(string orderNo, string waitName, Commodity? pack, Action onPaid) =>
        Query(orderNo, waitName, outcome =>
        {
            if (outcome == OrderOutcome.Paid)
            {
                onPaid();
            }
            else if (outcome is OrderOutcome.Waiting or OrderOutcome.Unknown && pack is not null)
            {
                HelperFuncs.ShowNotification(Failed);
                FunctionDefine.Instance?.OnChargeFailed(pack, 0, outcome.ToString(), true);
            }
        }, 0);

    /// <summary>
    /// Sends the order query; <paramref name="then"/> hears the outcome unless every send fails at the transport.
    /// While a query for the same order is in flight (the dispatcher would drop a second one), a quiet check shares
    /// its answer; a query the player waits on (with a waiting overlay or a pay status) waits for that answer too, and
    /// when it is not final, is sent on its own after it.
    /// </summary>
    public static void Query(string orderNo, string? waitName, Action<OrderOutcome>? then, int? payStatus = null)
    {
        var running = Running.Value;
        if (running.TryGetValue(orderNo, out var inFlight))
        {
            if (string.IsNullOrEmpty(waitName) && payStatus is null)
            {
                inFlight.Current.Add(null, then, null);
                return;
            }
            var next = inFlight.Next ??= new QueuedQuery();
            next.Add(waitName, then, payStatus);
            next.ShowOverlay();
            NetLog.Log($"Order {orderNo}: a query is in flight; this one waits for its answer");
            return;
        }
        var first = new QueuedQuery();
        first.Add(waitName, then, payStatus);
        Send(orderNo, first);
    }

    private static void Send(string orderNo, QueuedQuery query)
    {
        var inFlight = new InFlight(query);
        var request = new QueryOrderRequest(orderNo, text =>
        {
            Running.Value.Remove(orderNo);
            var outcome = Settle(orderNo, text);
            DepositInfoUI.Instance?.OnOrderChecked(orderNo, outcome);
            query.Deliver(orderNo, outcome);
            Follow(orderNo, inFlight.Next, outcome);
        })
        {
            // Every send failed: the queries waiting behind this one still get their own chance.
            OnGiveUp = () =>
            {
                Running.Value.Remove(orderNo);
                Follow(orderNo, inFlight.Next, null);
            },
        };
        if (query.PayStatus is { } status)
        {
            request.AddParam("pay_status", status);
        }
        if (!string.IsNullOrEmpty(query.WaitName))
        {
            request.waitName = query.WaitName;
        }
        Running.Value[orderNo] = inFlight;
        if (!request.Get())
        {
            Running.Value.Remove(orderNo);
            NetLog.Warning($"{NetLog.Warn}Order {orderNo}: the query could not be sent{NetLog.End}");
            Follow(orderNo, inFlight.Next, null);
        }
    }

    private static void Follow(string orderNo, QueuedQuery? next, OrderOutcome? answered)
    {
        if (next is null)
        {
            return;
        }
        next.HideOverlay();
        if (answered is OrderOutcome.Paid or OrderOutcome.Failed or OrderOutcome.Settled)
        {
            // Final: asking again would only hear that it is settled.
            next.Deliver(orderNo, answered.Value);
            return;
        }
        Send(orderNo, next);
    }

    private static readonly WorldLocal<Dictionary<string, InFlight>> Running = new(() => new Dictionary<string, InFlight>(StringComparer.Ordinal));

    private sealed class InFlight(QueuedQuery current)
    {
        public readonly QueuedQuery Current = current;
        public QueuedQuery? Next;
    }

    /// <summary>One or more askers of the same order, answered by one query.</summary>
    private sealed class QueuedQuery
    {
        private readonly List<Action<OrderOutcome>> waiters = [];
        private string? shownOverlay;

        public string? WaitName { get; private set; }

        public int? PayStatus { get; private set; }

        public void Add(string? waitName, Action<OrderOutcome>? then, int? payStatus)
        {
            if (then is not null)
            {
                waiters.Add(then);
            }
            if (!string.IsNullOrEmpty(waitName))
            {
                WaitName ??= waitName;
            }
            // A confirmation's own signal (closed early, or the end address seen) wins over a plain check's none.
            PayStatus ??= payStatus;
        }

        /// <summary>Waiting behind another query: the player still sees that something is being asked.</summary>
        public void ShowOverlay()
        {
            if (WaitName is { } name && shownOverlay is null)
            {
                shownOverlay = PayCenterRequest.WaitPrefix + name;
                WaittingUI.Instance?.Show(shownOverlay, null, null);
            }
        }

        public void HideOverlay()
        {
            if (shownOverlay is { } key)
            {
                WaittingUI.Instance?.Hide(key);
                shownOverlay = null;
            }
        }

        public void Deliver(string orderNo, OrderOutcome outcome)
        {
            HideOverlay();
            foreach (var then in waiters)
            {
                try
                {
                    then(outcome);
                }
                catch (Exception e)
                {
                    NetLog.Error($"Order {orderNo}: an outcome handler failed: {e}");
                }
            }
        }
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
