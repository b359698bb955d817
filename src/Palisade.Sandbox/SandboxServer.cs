/*
 * Runs a web server inside the calling process whose answers come from a fixed price list and a
 * charge store. StartAsync builds the host, maps the routes, starts listening and then fills in
 * Port and BaseUrl, which later go into the URLs that handlers return. An API request passes
 * through HandleApi: the fault table may delay or end it, ReadParams turns its input into one list
 * of pairs and checks it, and Route picks the answer by path. Orders made by the create methods
 * are kept in Store, where the commit and query methods find them by id. POST /sandbox/faults
 * changes the same fault table that HandleApi consults.
 */
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Palisade.Sandbox;

public sealed record SandboxOptions
{
    /// <summary>0 takes a free port.</summary>
    public int Port { get; init; }

    /// <summary>
    /// Both stores are opened on this folder: ChargeStore in StartAsync and PayCenterStore in the
    /// constructor.
    /// </summary>
    public required string DataDir { get; init; }

    /// <summary>The signing key the clients use; empty means signatures cover the parameters alone.</summary>
    public string AuthKey { get; init; } = "";

    /// <summary>The body encryption key; encrypted bodies are refused without one.</summary>
    public string MessageEncryptKey { get; init; } = "";

    /// <summary>How far a request's time stamp may be from the sandbox's clock.</summary>
    public int TimestampWindowSeconds { get; init; } = 300;

    /// <summary>The payment centre's app key the client must send.</summary>
    public string PayCenterAppKey { get; init; } = "";

    /// <summary>The payment centre's signing secret; empty means signatures cover the parameters alone.</summary>
    public string PayCenterAppSecret { get; init; } = "";
}

/// <summary>
/// A local stand-in for the game server, on 127.0.0.1 only: it checks signatures and time stamps, reads both
/// form encodings, JSON and encrypted bodies, answers compressed when asked, keeps orders and charges in
/// SQLite, and fails on purpose per path when told to.
/// </summary>
public sealed partial class SandboxServer : IAsyncDisposable
{
    /// <summary>
    /// HandleApi sends results and refusals alike with HTTP status 200, so a client has to read
    /// this code to tell them apart; only the http500 fault sets another status.
    /// </summary>
    public const int CodeOk = 0;
    /// <summary>
    /// Answered by Route for a path it does not know.
    /// </summary>
    public const int CodeServerError = 1000;
    /// <summary>
    /// Covers each refusal from ReadParams, so an unreadable body or a stale time stamp carries
    /// this code too; the message tells them apart.
    /// </summary>
    public const int CodeSignError = 1099;
    /// <summary>
    /// Answered when a charge_id is not in the price list or an order id is not in the store.
    /// </summary>
    public const int CodeCommonError = 20001;

    /// <summary>
    /// The one source of prices: charge/mall lists it and TryItem looks amounts up in it, so the
    /// listed price and the ordered price cannot differ. It is shared by all requests, so handlers
    /// must hand out copies.
    /// </summary>
    private static readonly JsonArray Mall = new(
        Item(1, "gem", 0.99, 100, "palisade.gems.small"),
        Item(2, "gem", 4.99, 600, "palisade.gems.medium"),
        Item(3, "star", 9.99, 50, "palisade.stars.large"));

    private readonly WebApplication app;
    private readonly SandboxOptions options;

    /// <summary>
    /// Private because a server is usable only once StartAsync has mapped its routes and filled in
    /// Port and BaseUrl.
    /// </summary>
    private SandboxServer(WebApplication app, SandboxOptions options, ChargeStore store)
    {
        this.app = app;
        this.options = options;
        Store = store;
        PayCenter = new PayCenterStore(options.DataDir);
    }

    public PayCenterStore PayCenter { get; }

    /// <summary>
    /// Shared by HandleApi, which takes faults from it, and HandleFault, which sets and clears
    /// them; code in the same process can also change it directly.
    /// </summary>
    public FaultTable Faults { get; } = new();

    public ChargeStore Store { get; }

    /// <summary>"http://127.0.0.1:PORT", the address both clients take as their service address.</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>
    /// The port really listened on, which differs from the option when that is 0 or when a bound
    /// socket was given. It stays 0 until the start has finished.
    /// </summary>
    public int Port { get; private set; }

    public static Task<SandboxServer> StartAsync(SandboxOptions options, Action<ILoggingBuilder>? logging = null) =>
        StartAsync(options, logging, listenSocket: null);

    /// <summary>Starts on <paramref name="listenSocket"/>, a socket already bound to a loopback port, when one is given.</summary>
    internal static async Task<SandboxServer> StartAsync(SandboxOptions options, Action<ILoggingBuilder>? logging, System.Net.Sockets.Socket? listenSocket)
    {
        // Empty arguments keep the command line of the hosting process out of the web host's
        // configuration.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [] });
        // A given socket already has its port, so that port wins over options.Port and the
        // endpoint below names the same one.
        var port = listenSocket?.LocalEndPoint is IPEndPoint bound ? bound.Port : options.Port;
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, port));
        if (listenSocket is not null)
        {
            // Connections that arrived while the server was starting wait in this socket's queue and are served.
            builder.WebHost.UseSockets(s => s.CreateBoundListenSocket = _ => listenSocket);
        }
        // Drops the default log providers, so the server logs only where the caller's callback
        // says.
        builder.Logging.ClearProviders();
        logging?.Invoke(builder.Logging);
        var app = builder.Build();
        var server = new SandboxServer(app, options, new ChargeStore(options.DataDir));
        // The payment centre first: its paths sit below the game server's prefix.
        server.MapPayCenter(app);
        app.MapMethods("/api/{**path}", ["GET", "POST"], server.HandleApi);
        // The cast picks the overload that runs the returned IResult. Without it the method would
        // also fit RequestDelegate, and its result would be thrown away, leaving each reply an
        // empty 200.
        app.MapPost("/sandbox/faults", (Delegate)server.HandleFault);
        // This route also serves the page's own "done" link, with "done" as the order id. Opening
        // either page changes no order; the payment is recorded when the client calls
        // charge/webview/commit.
        app.MapGet("/sandbox/checkout/{orderId}", (string orderId) => Results.Content(CheckoutPage(orderId), "text/html"));
        await app.StartAsync().ConfigureAwait(false);
        // Read only after the start, because with port 0 the system picks the port while binding
        // and the address list shows it from then on.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        server.Port = new Uri(address).Port;
        server.BaseUrl = "http://127.0.0.1:" + server.Port.ToString(CultureInfo.InvariantCulture);
        return server;
    }

    /// <summary>
    /// Stops first, so that requests still running get a chance to finish before the host's
    /// services are disposed.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }

    // ------------------------------------------------------------------ the API

    private async Task HandleApi(HttpContext ctx)
    {
        // The rest of the path, such as "charge/mall", is the key for both the fault table and
        // Route. Its case is kept, and Route compares it exactly.
        var path = ctx.Request.Path.Value!["/api/".Length..];
        // Counted before a fault is taken, so requests that are then aborted or failed on purpose
        // are counted too.
        Faults.CountHit(path);
        var fault = Faults.Take(path);
        // Abort, http500 and notjson end the request here, before its parameters are read, so even
        // a badly signed request gets them. A delay waits and then goes on as normal. Compressed
        // and code match no case here and take effect further down; no fault at all falls through
        // as well.
        switch (fault?.Kind)
        {
            case FaultKind.Delay:
                try
                {
                    // The fault's value is in milliseconds. Tying the wait to RequestAborted ends
                    // it as soon as the client disconnects.
                    await Task.Delay(fault.Value, ctx.RequestAborted).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return; // the client gave up first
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
        // A refused request is compressed only through this fault, because its gz_compress
        // parameter is not looked at.
        var compress = fault?.Kind == FaultKind.Compressed;
        var (pairs, problem) = await ReadParams(ctx).ConfigureAwait(false);
        if (problem is not null)
        {
            answer = Envelope(CodeSignError, problem);
        }
        else
        {
            // A repeated key keeps its first value for the handlers, though the signature was
            // checked over all of its values. For a=1 and a=2 a handler sees "1".
            var values = pairs.GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.First().Value, StringComparer.Ordinal);
            compress |= values.GetValueOrDefault("gz_compress") == "1";
            // A code fault replaces the answer only after the signature and time stamp have
            // passed, and Route is not called, so no order is created or committed.
            answer = fault?.Kind == FaultKind.Code ? Envelope(fault.Value, "sandbox: fault code") : Route(path, values);
        }
        var text = answer.ToJsonString();
        ctx.Response.ContentType = compress ? "text/plain" : "application/json";
        // The compressed form is Base64 text and no longer JSON, hence the text/plain type above.
        await ctx.Response.WriteAsync(compress ? SandboxWire.Compress(text) : text).ConfigureAwait(false);
    }

    /// <summary>The request's pairs from the query, either form encoding, JSON or the encrypted envelope; or why they are refused.</summary>
    private async Task<(List<KeyValuePair<string, string>> Pairs, string? Problem)> ReadParams(HttpContext ctx)
    {
        // A GET is read from its query alone and any other request from its body alone, so query
        // parameters on a POST are neither used nor signed.
        var req = ctx.Request;
        var pairs = new List<KeyValuePair<string, string>>();
        var isGet = HttpMethods.IsGet(req.Method);
        if (isGet)
        {
            foreach (var (k, v) in req.Query)
            {
                // One pair per value, so a repeated key stays repeated in the signed text. A
                // missing value becomes an empty string.
                pairs.AddRange(v.Select(x => new KeyValuePair<string, string>(k, x ?? "")));
            }
        }
        else if (req.HasFormContentType)
        {
            var form = await req.ReadFormAsync(ctx.RequestAborted).ConfigureAwait(false);
            foreach (var (k, v) in form)
            {
                // Uploaded files are not among these fields, so their content is outside the
                // signature.
                pairs.AddRange(v.Select(x => new KeyValuePair<string, string>(k, x ?? "")));
            }
        }
        else
        {
            using var reader = new StreamReader(req.Body, Encoding.UTF8);
            var body = await reader.ReadToEndAsync(ctx.RequestAborted).ConfigureAwait(false);
            JsonObject? obj;
            try
            {
                // Malformed or empty text throws and is caught below, while valid JSON of another
                // kind, such as an array, gives null through the cast. Both end in the same
                // refusal.
                obj = JsonNode.Parse(body) as JsonObject;
            }
            catch (JsonException)
            {
                obj = null;
            }
            if (obj is null)
            {
                return (pairs, "body is neither a form nor a JSON object");
            }
            if (obj.ContainsKey("encrypted"))
            {
                // The inner object replaces the envelope and then goes through the common checks
                // below, so an encrypted request needs a valid signature and time stamp twice: on
                // the envelope and inside it.
                var opened = OpenEnvelope(obj);
                if (opened.Problem is not null)
                {
                    return (pairs, opened.Problem);
                }
                obj = opened.Inner!;
            }
            foreach (var (k, v) in obj)
            {
                // Strings go in without quotes and other values as their JSON text, since the
                // client must sign the same characters. For example "x" gives x, 5 gives 5, true
                // gives true, and null gives an empty string.
                pairs.Add(new(k, v is JsonValue jv && jv.TryGetValue<string>(out var s) ? s : v?.ToJsonString() ?? ""));
            }
        }

        // When there is no such pair, the default pair has a null value, which SameSignature
        // refuses.
        var signature = pairs.FirstOrDefault(p => p.Key == "signature").Value;
        // The key is joined straight onto the sorted text with no separator. isGet matters because
        // SignedText escapes "&" in picture values only for a GET.
        var expected = SandboxWire.Sha1Hex(SandboxWire.SignedText(pairs, isGet) + options.AuthKey);
        if (!SandboxWire.SameSignature(expected, signature))
        {
            return (pairs, "signature mismatch");
        }
        // Checked after the signature, so a request that fails both is reported as a signature
        // mismatch.
        var stamp = pairs.FirstOrDefault(p => p.Key == "timestamp").Value;
        if (!InWindow(stamp))
        {
            return (pairs, "timestamp missing or outside the window");
        }
        return (pairs, null);
    }

    /// <summary>
    /// Checks the envelope before decrypting it, and returns either the inner object or a reason
    /// for refusal. ReadParams passes that reason on as its own.
    /// </summary>
    private (JsonObject? Inner, string? Problem) OpenEnvelope(JsonObject envelope)
    {
        if (options.MessageEncryptKey.Length == 0)
        {
            return (null, "encrypted bodies are not accepted: no message key");
        }
        var encrypted = envelope["encrypted"]?.GetValue<string>() ?? "";
        // The raw JSON text is used for both the signature and the window. A number such as
        // 1700000000 works; a quoted one keeps its quotes and then fails to parse in InWindow.
        var stamp = envelope["timestamp"]?.ToJsonString() ?? "";
        var expected = SandboxWire.Sha1Hex($"encrypted={encrypted}&timestamp={stamp}" + options.AuthKey);
        if (!SandboxWire.SameSignature(expected, envelope["signature"]?.GetValue<string>()))
        {
            return (null, "envelope signature mismatch");
        }
        if (!InWindow(stamp))
        {
            return (null, "envelope timestamp outside the window");
        }
        // The caught types match the layers being opened: bad Base64, bad zlib data, a wrong key
        // or padding, and text that is not JSON. They share one message, so the client cannot tell
        // which layer failed.
        try
        {
            return (JsonNode.Parse(SandboxWire.OpenEnvelope(encrypted, options.MessageEncryptKey)) as JsonObject, null);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or InvalidDataException or JsonException)
        {
            return (null, "encrypted body unreadable");
        }
    }

    /// <summary>
    /// Looks both ways and includes the limit: with 300 seconds, a stamp 300 seconds old or 300
    /// seconds ahead passes and one 301 seconds off does not. Missing or non-numeric text fails.
    /// </summary>
    private bool InWindow(string? stamp) =>
        long.TryParse(stamp, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var t) &&
        Math.Abs(DateTimeOffset.UtcNow.ToUnixTimeSeconds() - t) <= options.TimestampWindowSeconds;

    /// <summary>
    /// Gets only parameters that ReadParams has accepted. Paths with fixed answers are built in
    /// place; those that touch orders go to their own methods.
    /// </summary>
    private JsonObject Route(string path, Dictionary<string, string> p)
    {
        // Any other channel below charge/create/ shares one method, while credit_card is left to
        // the switch, which answers with a browser step and stores no order.
        if (path.StartsWith("charge/create/", StringComparison.Ordinal) && path != "charge/create/credit_card")
        {
            return CreateCharge(p);
        }
        // The mall list is cloned because a JsonNode can have only one parent: adding the shared
        // array itself would throw on the second request.
        return path switch
        {
            "charge/mall" => Ok(new JsonObject { ["list"] = Mall.DeepClone(), ["config"] = new JsonObject { ["diamond"] = "gem" }, ["season_card_list"] = new JsonArray() }),
            "charge/channel" => Ok(new JsonArray(new JsonObject { ["name"] = "paypal", ["method"] = "", ["merchant_id"] = "sandbox" })),
            "charge/webview/commit" => CommitCharge(p),
            "charge/create/credit_card" or "charge/form/commit" => Ok(new JsonObject { ["step"] = "browser", ["order_id"] = "credit_card_" + NewId(), ["url"] = BaseUrl + "/sandbox/checkout/card" }),
            "charge/recommend/channel" => Ok(new JsonObject { ["channel"] = "paypal", ["fields"] = new JsonArray() }),
            "payment/user/channel" => Ok(new JsonObject { ["white_list"] = new JsonArray(), ["channel_list"] = new JsonObject { ["paypal"] = new JsonArray(), ["credit_card"] = new JsonArray() } }),
            "payment/order" => CreatePaymentOrder(p),
            "payment/query" => QueryOrder(p),
            "kyc/token" => Ok(new JsonObject { ["status"] = 1, ["token"] = "sandbox-" + NewId() }),
            "kyc/submit" => Ok(new JsonObject { ["status"] = 1, ["kyc_status"] = 1 }),
            "kyc/info" => Ok(new JsonObject { ["kyc_level"] = p.GetValueOrDefault("kyc_level"), ["status"] = 0, ["need_kyc"] = 0 }),
            "kyc/reward" => Ok(new JsonObject { ["status"] = 1, ["reward_bonus"] = 0 }),
            "kyc/status" => Ok(new JsonObject { ["status"] = 0, ["kyc_level"] = p.GetValueOrDefault("kyc_level") }),
            _ => Envelope(CodeServerError, "sandbox: unknown path " + path),
        };
    }

    /// <summary>
    /// Takes the amount from the price list and never from the request. The channel comes from the
    /// "name" parameter, not from the path.
    /// </summary>
    private JsonObject CreateCharge(Dictionary<string, string> p)
    {
        if (!TryItem(p.GetValueOrDefault("charge_id"), out var id, out var amount))
        {
            return Envelope(CodeCommonError, "unknown charge_id");
        }
        var channel = p.GetValueOrDefault("name") ?? "";
        // With name "paypal" this gives "paypal_" and 16 hex digits.
        var orderId = channel + "_" + NewId();
        Store.AddOrder(orderId, id, channel, amount);
        // The client is to open the url and watch for the address in "monitor", which is where the
        // link built by CheckoutPage leads. Change the two together. The order id is escaped
        // because the channel in it is the client's own text.
        return Ok(new JsonObject
        {
            ["step"] = "webview",
            ["charge_id"] = id,
            ["order_id"] = orderId,
            ["url"] = BaseUrl + "/sandbox/checkout/" + Uri.EscapeDataString(orderId),
            ["monitor"] = new JsonObject { ["sub_string"] = new JsonArray("/sandbox/checkout/done") },
        });
    }

    /// <summary>
    /// Marks the order paid through Store.Commit and answers from the charge that returns; null
    /// means there is no such order.
    /// </summary>
    private JsonObject CommitCharge(Dictionary<string, string> p)
    {
        var orderId = p.GetValueOrDefault("order_id") ?? "";
        var charge = Store.Commit(orderId, p.GetValueOrDefault("end_url") ?? "");
        if (charge is null)
        {
            return Envelope(CodeCommonError, "unknown order_id");
        }
        // A charge was just returned for this id, so the order is expected to exist. It is read
        // only for the channel.
        var order = Store.FindOrder(orderId)!;
        return Ok(new JsonObject
        {
            ["step"] = "complete",
            ["charge_id"] = charge.ChargeId,
            // The paid state, as the payment centre reports it too.
            ["status"] = 3,
            ["order_id"] = charge.OrderId,
            ["id"] = charge.Id,
            ["channel"] = order.Channel,
            ["net_amount"] = charge.Amount.ToString("0.00", CultureInfo.InvariantCulture),
            ["charge_amount"] = new JsonObject { ["money"] = charge.Amount, ["chips"] = 0, ["bonus"] = 0 },
        });
    }

    /// <summary>
    /// Like CreateCharge, but the id starts with "app_" whatever the channel is, and the answer
    /// holds a callback address instead of a checkout page. The order goes into the same store,
    /// where QueryOrder finds it.
    /// </summary>
    private JsonObject CreatePaymentOrder(Dictionary<string, string> p)
    {
        if (!TryItem(p.GetValueOrDefault("charge_id"), out var id, out var amount))
        {
            return Envelope(CodeCommonError, "unknown charge_id");
        }
        var orderId = "app_" + NewId();
        Store.AddOrder(orderId, id, p.GetValueOrDefault("name") ?? "", amount);
        return Ok(new JsonObject { ["app_order_id"] = orderId, ["amount"] = amount, ["currency"] = "USD", ["charge_id"] = id, ["step"] = "webview", ["call_back_url"] = BaseUrl + "/sandbox/callback" });
    }

    /// <summary>
    /// Reports the status held in the store, unlike CommitCharge, which answers with a fixed one.
    /// </summary>
    private JsonObject QueryOrder(Dictionary<string, string> p)
    {
        var order = Store.FindOrder(p.GetValueOrDefault("app_order_id") ?? "");
        if (order is null)
        {
            return Envelope(CodeCommonError, "unknown app_order_id");
        }
        return Ok(new JsonObject { ["app_order_id"] = order.OrderId, ["charge_id"] = order.ChargeId, ["amount"] = order.Amount, ["status"] = order.Status, ["source_name"] = order.Channel });
    }

    // ------------------------------------------------------------------ control

    /// <summary>POST /sandbox/faults with form fields path, kind (delay, abort, http500, notjson, compressed, code or clear), value, times.</summary>
    private async Task<IResult> HandleFault(HttpContext ctx)
    {
        var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted).ConfigureAwait(false);
        // For an API path this must be the text after "/api/", such as "charge/mall", because
        // HandleApi looks it up in that form.
        var path = form["path"].ToString();
        var kind = form["kind"].ToString();
        if (path.Length == 0)
        {
            return Results.BadRequest("path is required");
        }
        // Handled before the kinds are parsed, since it removes a fault instead of naming one. It
        // must be in lower case, while the kinds ignore case.
        if (kind == "clear")
        {
            Faults.Clear(path);
            return Results.Ok();
        }
        if (!Enum.TryParse<FaultKind>(kind, ignoreCase: true, out var k))
        {
            return Results.BadRequest("unknown kind");
        }
        // Missing or unreadable text gives 0. The value is the wait in milliseconds for a delay
        // and the answered code for a code fault; HandleApi does not use it for the other kinds.
        _ = int.TryParse(form["value"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value);
        // "2" means twice. A missing, zero, signed or unreadable count becomes int.MaxValue, which
        // in practice lasts until the fault is cleared.
        var times = int.TryParse(form["times"], NumberStyles.None, CultureInfo.InvariantCulture, out var t) && t > 0 ? t : int.MaxValue;
        Faults.Set(path, new Fault(k, value, times));
        return Results.Ok();
    }

    // ------------------------------------------------------------------ helpers

    private static JsonObject Envelope(int code, string message) => new() { ["code"] = code, ["message"] = message, ["time"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds() };

    /// <summary>
    /// Adds "data" to the common envelope; refusals are sent without that member. The node must not
    /// belong to another JSON tree already.
    /// </summary>
    private static JsonObject Ok(JsonNode data)
    {
        var e = Envelope(CodeOk, "ok");
        e["data"] = data;
        return e;
    }

    /// <summary>
    /// Builds one row of the price list. Item 1 gets extra_items {"2": 100, "pack_id": 1} and
    /// position 0; an item that is not a gem has its quantity under "1".
    /// </summary>
    private static JsonObject Item(int id, string type, double amount, int quantity, string productId) => new()
    {
        ["id"] = id,
        ["type"] = type,
        ["amount"] = amount,
        ["extra_items"] = new JsonObject { [type == "gem" ? "2" : "1"] = quantity, ["pack_id"] = id },
        ["posision"] = id - 1,
        ["productId"] = productId,
        ["extra_recommend"] = 0,
    };

    /// <summary>
    /// Finds the price for a charge_id. Only plain digits are accepted, so null, "-1" and " 1"
    /// fail; "2" gives id 2 and amount 4.99. On failure the amount is 0 and callers refuse the
    /// request.
    /// </summary>
    private static bool TryItem(string? chargeId, out int id, out double amount)
    {
        amount = 0;
        if (!int.TryParse(chargeId, NumberStyles.None, CultureInfo.InvariantCulture, out id))
        {
            return false;
        }
        // A lambda cannot capture an out parameter, so the id is copied first.
        var wanted = id;
        var item = Mall.OfType<JsonObject>().FirstOrDefault(i => i["id"]!.GetValue<int>() == wanted);
        if (item is null)
        {
            return false;
        }
        amount = item["amount"]!.GetValue<double>();
        return true;
    }

    /// <summary>
    /// Eight random bytes as 16 lower-case hex digits. Uniqueness rests on chance alone; nothing
    /// looks for an existing id.
    /// </summary>
    private static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    private static string CheckoutPage(string orderId)
    {
        var id = WebUtility.HtmlEncode(orderId);
        // Escaped for the URL here and for HTML when placed in the attribute, in that order. An id
        // "a&b" becomes "a%26b" in the link and "a&amp;b" in the visible text.
        var link = "/sandbox/checkout/done?order_id=" + Uri.EscapeDataString(orderId);
        return $"<!doctype html><html><head><title>Palisade sandbox checkout</title></head><body><h1>Sandbox checkout</h1><p>Order {id}</p><p><a href=\"{WebUtility.HtmlEncode(link)}\">Pay (sandbox)</a></p></body></html>";
    }
}
