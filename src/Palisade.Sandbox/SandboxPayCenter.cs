/*
 * Plays the payment centre beside the game server: signed calls below /api/v1/ launch and query
 * orders, and plain HTML pages let a person decide how an order ends. A call passes the fault
 * table, then the parameter and signature checks, then the route switch, whose JSON answer goes
 * out with HTTP status 200 even when it is a refusal. A launch puts an order in PayCenter and
 * answers a checkout address; opening that page moves the order to paying, and its buttons post to
 * the mark endpoint. PayCenter holds the state that launch, query and pages share. MapPayCenter
 * has to run before the web app starts.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Palisade.Sandbox;

// The payment centre's side of the sandbox: order launch (PayPal, card), order query with its statuses, a
// checkout page whose end address carries the monitor marker, and a control page and endpoint that mark an
// order paid, failed or cancelled. Card numbers and the like are read, never stored or echoed.
public sealed partial class SandboxServer
{
    /// <summary>
    /// HandlePayCenter cuts this prefix off by its length, so the closing slash matters:
    /// /api/v1/payments/paypal becomes payments/paypal, the form that both the route switch and the
    /// fault table are given.
    /// </summary>
    public const string PayCenterPrefix = "/api/v1/";
    public const string CheckoutPath = "/sandbox/paycenter/checkout/";
    /// <summary>
    /// One text serves as the route of the end page and as the substring sent under "monitor" at
    /// launch, which keeps the two in step. HandleMark appends order_no and result as a query, so
    /// the marker stays whole inside the full address.
    /// </summary>
    public const string DoneMarker = "/sandbox/paycenter/done";
    public const string ControlPath = "/sandbox/paycenter";

    /// <summary>
    /// Lookup is by exact case, so "Paid" is unknown. The refusal text in HandleMark repeats these
    /// words and has to change with them.
    /// </summary>
    private static readonly Dictionary<string, int> Marks = new(StringComparer.Ordinal)
    {
        ["paid"] = PayCenterStore.PaySuccess,
        ["failed"] = PayCenterStore.PayFailed,
        ["cancelled"] = PayCenterStore.PayCancel,
        ["paying"] = PayCenterStore.Paying,
    };

    public static readonly string[] CardSteps = ["webview", "browser", "complete", "wait_form"];

    /// <summary>
    /// Volatile because one request may set the step while another thread launches an order. A
    /// change affects later launches; orders already answered keep the step they were given.
    /// </summary>
    private volatile string cardStep = "webview";

    /// <summary>
    /// What a card launch answers: "webview" (the verification page, the default), "browser" (the same page, for the
    /// system browser), "complete" (charged at once, no page) or "wait_form" (more form data wanted; the order stays open).
    /// </summary>
    public string CardStep
    {
        get => cardStep;
        set => cardStep = CardSteps.Contains(value) ? value : throw new ArgumentException("card step must be one of " + string.Join(", ", CardSteps));
    }

    private void MapPayCenter(WebApplication app)
    {
        // HandlePayCenter writes the response itself and is mapped as a plain request delegate.
        // The casts to Delegate below pick the overload that binds parameters and runs the
        // returned IResult; without the cast, HandleMark's Task<IResult> would also fit a request
        // delegate and its result would be dropped unwritten.
        app.MapMethods(PayCenterPrefix + "{**path}", ["GET", "POST"], HandlePayCenter);
        app.MapGet(CheckoutPath + "{orderNo}", (Delegate)CheckoutPageFor);
        app.MapGet(DoneMarker, (string? order_no, string? result) => Results.Content(Page("Checkout finished",
            $"<p>Order {WebUtility.HtmlEncode(order_no ?? "")}: {WebUtility.HtmlEncode(result ?? "")}.</p><p>You can go back to the game now.</p>"), "text/html"));
        app.MapGet(ControlPath, (Delegate)ControlPage);
        app.MapPost(ControlPath + "/mark", (Delegate)HandleMark);
        app.MapPost(ControlPath + "/cardstep", async (HttpContext ctx) =>
        {
            var step = (await ctx.Request.ReadFormAsync(ctx.RequestAborted).ConfigureAwait(false))["step"].ToString();
            // Tested here although the setter tests it too, because the setter throws: this way a
            // bad step gets a 400 answer instead of an unhandled exception.
            if (!CardSteps.Contains(step))
            {
                return Results.BadRequest("step must be one of " + string.Join(", ", CardSteps));
            }
            CardStep = step;
            return Results.Json(new { step });
        });
    }

    /// <summary>Marks an order as the tests and the control page ask; an order already final keeps its status.</summary>
    public PayCenterStore.Order? MarkOrder(string orderNo, string mark) =>
        Marks.TryGetValue(mark, out var status) ? PayCenter.Mark(orderNo, status) : null;

    private async Task HandlePayCenter(HttpContext ctx)
    {
        var path = ctx.Request.Path.Value![PayCenterPrefix.Length..];
        // The hit is counted and the fault taken before any parameter is read, so a request later
        // refused for its signature has already done both.
        Faults.CountHit(path);
        var fault = Faults.Take(path);
        // Abort, Http500 and NotJson end the request here, whatever its signature. Delay waits and
        // then goes on to normal handling. Code and Compressed match no case and take effect
        // further down.
        switch (fault?.Kind)
        {
            case FaultKind.Delay:
                try
                {
                    // The value is in milliseconds, so 1500 holds the request for a second and a
                    // half. A client that disconnects cancels the wait, and nothing is written.
                    await Task.Delay(fault.Value, ctx.RequestAborted).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
                break;
            case FaultKind.Abort:
                ctx.Abort();
                return;
            case FaultKind.Http500:
                ctx.Response.StatusCode = 500;
                await ctx.Response.WriteAsync("sandbox: internal error on " + path).ConfigureAwait(false);
                return;
            case FaultKind.NotJson:
                ctx.Response.ContentType = "text/html";
                await ctx.Response.WriteAsync("<html><body>sandbox: not json</body></html>").ConfigureAwait(false);
                return;
        }
        JsonObject answer;
        var (values, problem) = await ReadPayCenterParams(ctx).ConfigureAwait(false);
        if (problem is not null)
        {
            answer = PayCFail(401, problem);
        }
        else if (fault?.Kind == FaultKind.Code)
        {
            // Reached after the parameters pass their checks, and it replaces the route, so no
            // order is launched. A value of 7 gives both status 7 and error_code 7, whereas
            // PayCFail sends status 0.
            answer = new JsonObject { ["info"] = "sandbox: fault status", ["status"] = fault.Value, ["error"] = new JsonObject { ["error_code"] = fault.Value, ["error_msg"] = "sandbox fault" } };
        }
        else
        {
            answer = PayCenterRoute(path, values);
        }
        var text = answer.ToJsonString();
        // Works on the finished text, so refusals are compressed too.
        var compress = fault?.Kind == FaultKind.Compressed;
        ctx.Response.ContentType = compress ? "text/plain" : "application/json";
        await ctx.Response.WriteAsync(compress ? SandboxWire.Compress(text) : text).ConfigureAwait(false);
    }

    private async Task<(Dictionary<string, string> Values, string? Problem)> ReadPayCenterParams(HttpContext ctx)
    {
        // A list rather than a dictionary, so that a parameter sent twice stays visible to the
        // duplicate check.
        var pairs = new List<KeyValuePair<string, string>>();
        if (HttpMethods.IsGet(ctx.Request.Method))
        {
            foreach (var (k, v) in ctx.Request.Query)
            {
                pairs.AddRange(v.Select(x => new KeyValuePair<string, string>(k, x ?? "")));
            }
        }
        else if (ctx.Request.HasFormContentType)
        {
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted).ConfigureAwait(false);
            foreach (var (k, v) in form)
            {
                pairs.AddRange(v.Select(x => new KeyValuePair<string, string>(k, x ?? "")));
            }
        }
        else
        {
            return ([], "the payment centre takes form posts and signed queries only");
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in pairs)
        {
            // For a=1&a=2 the framework hands over one key with two values; they were split into
            // two pairs above, and the second TryAdd fails here, before any signature is computed.
            if (!values.TryAdd(k, v))
            {
                return (values, "parameter " + k + " given twice");
            }
        }
        // The signature is recomputed from the pairs as received, with the "signature" pair still
        // among them, and the app secret. Signature, app key, nonce and time stamp are tested in
        // that order, and the first failure names the problem that HandlePayCenter sends as error
        // 401.
        var expected = PayCenterWire.Signature(pairs, options.PayCenterAppSecret);
        if (!SandboxWire.SameSignature(expected, values.GetValueOrDefault("signature")))
        {
            return (values, "signature mismatch");
        }
        if (values.GetValueOrDefault("app_key") != options.PayCenterAppKey)
        {
            return (values, "unknown app_key");
        }
        // The pattern fails for a missing nonce as well as for any length other than 16.
        if (values.GetValueOrDefault("nonce") is not { Length: 16 })
        {
            return (values, "nonce missing");
        }
        if (!InWindow(values.GetValueOrDefault("timestamp")))
        {
            return (values, "timestamp missing or outside the window");
        }
        return (values, null);
    }

    /// <summary>
    /// Paths match whole and by case. The merchant answer is fixed apart from echoing "group"; the
    /// launch and query arms work on PayCenter.
    /// </summary>
    private JsonObject PayCenterRoute(string path, Dictionary<string, string> p) => path switch
    {
        "payments/paypal" => LaunchOrder("paypal", p),
        "payments/credit_card" => LaunchOrder("credit_card", p),
        "payments/apple_pay" => PayCFail(400, "apple pay is not offered by the sandbox"),
        "pay/merchant" => PayCOk(new JsonObject { ["id"] = 1, ["merchant_id"] = "sandbox", ["gateway"] = "sandbox", ["group"] = p.GetValueOrDefault("group") ?? "" }),
        "client/orders/query" => QueryPayCenterOrder(p),
        _ => PayCFail(404, "sandbox: unknown path " + path),
    };

    private JsonObject LaunchOrder(string channel, Dictionary<string, string> p)
    {
        var appOrderId = p.GetValueOrDefault("app_order_id") ?? "";
        var amountText = p.GetValueOrDefault("amount") ?? "";
        var currency = p.GetValueOrDefault("currency") ?? "";
        // Parsed with the invariant culture: "9.99" and "1e2" are read, "9,99" is not, and zero or
        // less is refused. The currency is tested for a length of three, not against a list.
        if (appOrderId.Length == 0 || !double.TryParse(amountText, NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) || amount <= 0 || currency.Length != 3)
        {
            return PayCFail(422, "app_order_id, a positive amount and a currency are required");
        }
        // Eight random bytes become 16 hex digits, so an order number has 18 characters with its
        // prefix.
        var orderNo = "PC" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        // CardStep is read once, so the stored status and the answer agree even if the step is
        // changed during the launch. PayPal ignores it.
        var step = channel == "credit_card" ? CardStep : "webview";
        // The amount is stored as text with two decimals and the currency in capitals: "9.9" and
        // "usd" become "9.90" and "USD". Queries and pages repeat these stored forms.
        PayCenter.Add(new PayCenterStore.Order(orderNo, appOrderId, p.GetValueOrDefault("app_user_id") ?? "", channel,
            amount.ToString("0.00", CultureInfo.InvariantCulture), currency.ToUpperInvariant(), PayCenterStore.Creat, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), null));
        var status = PayCenterStore.Creat;
        if (step == "complete")
        {
            // The order is added as created first and then marked, so an immediate charge takes
            // the same way through the store as a click on Pay. The answer carries the status the
            // store returns.
            status = PayCenter.Mark(orderNo, PayCenterStore.PaySuccess)?.Status ?? status;
        }
        var data = new JsonObject
        {
            ["step"] = step,
            ["order_no"] = orderNo,
            ["app_order_id"] = appOrderId,
            ["url"] = BaseUrl + CheckoutPath + orderNo,
            ["status"] = status,
            ["monitor"] = new JsonObject { ["sub_string"] = new JsonArray(DoneMarker) },
        };
        if (channel == "credit_card")
        {
            // The sandbox never asks for more than the form has; on "wait_form" it names one field to show the shape.
            data["fields"] = step == "wait_form"
                ? new JsonArray(new JsonObject { ["key"] = "zip", ["type"] = "text", ["title"] = "ZIP code", ["placeholder"] = "12345" })
                : new JsonArray();
            data["request_id"] = "sandbox-" + orderNo;
            data["helpers"] = new JsonArray();
        }
        return PayCOk(data);
    }

    private JsonObject QueryPayCenterOrder(Dictionary<string, string> p)
    {
        if (PayCenter.Find(p.GetValueOrDefault("order_no") ?? "") is not { } o)
        {
            return PayCFail(404, "unknown order_no");
        }
        // No fee is charged, so net_amount repeats the amount. pay_at is an empty string until the
        // order has a payment time.
        return PayCOk(new JsonObject
        {
            ["request_id"] = "sandbox-" + o.OrderNo,
            ["order_no"] = o.OrderNo,
            ["app_order_id"] = o.AppOrderId,
            ["currency"] = o.Currency,
            ["amount"] = o.Amount,
            ["fee"] = "0.00",
            ["net_amount"] = o.Amount,
            ["status"] = o.Status,
            ["created_at"] = Stamp(o.CreatedAt),
            ["pay_at"] = o.PayAt is { } t ? Stamp(t) : "",
        });
    }

    // ------------------------------------------------------------------ pages

    private IResult CheckoutPageFor(string orderNo)
    {
        if (PayCenter.Find(orderNo) is not { } o)
        {
            return Results.NotFound();
        }
        // Viewing the page changes state: a created order becomes paying. One that is already
        // paying or final is shown as it stands, so a reload moves nothing further.
        if (o.Status == PayCenterStore.Creat)
        {
            o = PayCenter.Mark(orderNo, PayCenterStore.Paying) ?? o;
        }
        var id = WebUtility.HtmlEncode(o.OrderNo);
        var body = new StringBuilder()
            .Append("<p class=note>This is the Palisade sandbox. No money moves.</p>")
            .Append(CultureInfo.InvariantCulture, $"<p>Order {id}: {WebUtility.HtmlEncode(o.Currency)} {WebUtility.HtmlEncode(o.Amount)} by {WebUtility.HtmlEncode(o.Channel)}</p>");
        // A final order gets a sentence in place of the buttons.
        body.Append(o.IsFinal ? $"<p>This order is already {StatusName(o.Status)}.</p>" : MarkButtons(o.OrderNo, true));
        return Results.Content(Page("Sandbox checkout", body.ToString()), "text/html");
    }

    private IResult ControlPage()
    {
        var rows = new StringBuilder("<table><tr><th>Order</th><th>Amount</th><th>Channel</th><th>Status</th><th></th></tr>");
        foreach (var o in PayCenter.Recent(50))
        {
            // Order texts are HTML-encoded before they enter the row. StatusName needs no
            // encoding, since it yields fixed words or digits.
            rows.Append(CultureInfo.InvariantCulture, $"<tr><td>{WebUtility.HtmlEncode(o.OrderNo)}</td><td>{WebUtility.HtmlEncode(o.Currency)} {WebUtility.HtmlEncode(o.Amount)}</td><td>{WebUtility.HtmlEncode(o.Channel)}</td><td>{StatusName(o.Status)}</td><td>{(o.IsFinal ? "" : MarkButtons(o.OrderNo, false))}</td></tr>");
        }
        rows.Append("</table>");
        return Results.Content(Page("Sandbox payment centre", "<p class=note>No money moves here.</p>" + rows), "text/html");
    }

    /// <summary>POST /sandbox/paycenter/mark with order_no and mark (paid, failed, cancelled, paying); from a page, goes on to the end address.</summary>
    private async Task<IResult> HandleMark(HttpContext ctx)
    {
        var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted).ConfigureAwait(false);
        var orderNo = form["order_no"].ToString();
        var mark = form["mark"].ToString();
        if (!Marks.ContainsKey(mark))
        {
            return Results.BadRequest("mark must be paid, failed, cancelled or paying");
        }
        // The mark word was checked above, so a null here is down to the order number.
        if (MarkOrder(orderNo, mark) is not { } o)
        {
            return Results.NotFound("unknown order_no");
        }
        if (form["from"] == "checkout")
        {
            // The result is the order's status after marking, not the mark that was asked for, so
            // the two can differ when the store keeps the earlier status.
            return Results.Redirect(DoneMarker + "?order_no=" + Uri.EscapeDataString(o.OrderNo) + "&result=" + Uri.EscapeDataString(StatusName(o.Status)));
        }
        if (form["from"] == "control")
        {
            return Results.Redirect(ControlPath);
        }
        return Results.Json(new { order_no = o.OrderNo, status = o.Status });
    }

    private static string MarkButtons(string orderNo, bool fromCheckout)
    {
        var id = WebUtility.HtmlEncode(orderNo);
        var from = fromCheckout ? "checkout" : "control";
        // The values of "from" and "mark" stand unquoted in the HTML, which works while they are
        // single words without spaces.
        string Button(string mark, string label) =>
            $"<form method=post action=\"{ControlPath}/mark\" style=\"display:inline\"><input type=hidden name=order_no value=\"{id}\"><input type=hidden name=from value={from}><button name=mark value={mark}>{label}</button></form> ";
        return Button("paid", "Pay") + Button("failed", "Fail") + Button("cancelled", "Cancel");
    }

    /// <summary>
    /// Title and body go in as raw HTML, so callers must encode order data first. The doubled
    /// braces are literal CSS braces inside the interpolated string.
    /// </summary>
    private static string Page(string title, string body) =>
        $"<!doctype html><html><head><meta charset=utf-8><title>{title}</title><style>body{{font-family:sans-serif;margin:2em}}.note{{background:#ffe9a8;padding:.5em}}td,th{{padding:.2em .6em}}</style></head><body><h1>{title}</h1>{body}</body></html>";

    private static string StatusName(int status) => status switch
    {
        PayCenterStore.Creat => "created",
        PayCenterStore.Paying => "paying",
        PayCenterStore.PayFailed => "failed",
        PayCenterStore.PaySuccess => "paid",
        PayCenterStore.PayCancel => "cancelled",
        _ => status.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// The text is UTC but carries no zone: 86399 gives "1970-01-01 23:59:59".
    /// </summary>
    private static string Stamp(long unix) => DateTimeOffset.FromUnixTimeSeconds(unix).UtcDateTime.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    /// <summary>
    /// This status tells success (1) from refusal (0) and is separate from the order status inside
    /// data. The node passed in must not belong to another JSON tree already.
    /// </summary>
    private static JsonObject PayCOk(JsonNode data) => new() { ["info"] = "ok", ["status"] = 1, ["data"] = data };

    private static JsonObject PayCFail(int code, string message) =>
        new() { ["info"] = message, ["status"] = 0, ["error"] = new JsonObject { ["error_code"] = code, ["error_msg"] = message } };
}
