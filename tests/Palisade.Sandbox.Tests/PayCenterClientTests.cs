/*
 * Checks how payment-centre requests are signed, encoded and dispatched. The first two tests work
 * without a server: they compare the client's signature with fixed digests and with PayCenterWire,
 * then decode a query and sign it again. The last one sends real requests from a Client to a Host
 * and judges them by what the callbacks hear and by the sandbox's hit counts. Key and secret come
 * from the FunctionDefine in the world, so it must be configured before a request is built.
 */
using Palisade.Engine;
using Palisade.Net;
using Palisade.Payment;

namespace Palisade.Sandbox.Tests;

public class PayCenterClientTests
{
    /// <summary>
    /// This text also ends the hashed input of the fixtures below, so changing it invalidates both
    /// digests.
    /// </summary>
    private const string Secret = "0123456789abcdef";

    // Fixtures from the shell: b(){ printf '%s' "$1" | base64 -w0; }; printf '%s' "$(b app_key)$(b key1)&...&0123456789abcdef" | md5sum
    public static TheoryData<string, string[]> Signatures() => new()
    {
        { "4171c0787b23bd42a1cc7ec5ee0f8784", ["order_no", "A&B=1", "timestamp", "1700000000", "nonce", "abcdefghij012345", "app_key", "key1", "app_user_id", "12345"] },
        {
            "438697b51e5c3aec4ceea7e43e11099f",
            ["nonce", "abcdefghij012345", "app_key", "key1", "app_user_id", "12345", "app_order_id", "2026-1-2-3-4-5", "amount", "5", "callback_url", "https://localhost/palisade/charge-callback", "currency", "USD", "timestamp", "1700000000"]
        },
    };

    [Theory]
    [MemberData(nameof(Signatures))]
    public void The_signature_matches_md5sum_over_the_base64_pieces_in_key_order(string expected, string[] flat)
    {
        var pairs = new List<KeyValuePair<string, object?>>();
        // The flat array alternates key and value, so its length must be even.
        for (var i = 0; i < flat.Length; i += 2)
        {
            pairs.Add(new(flat[i], flat[i + 1]));
        }
        // The fixtures list their keys unsorted. Ordinal order gives app_key, app_user_id, nonce,
        // order_no, timestamp for the first one, whatever the machine's culture.
        pairs.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        Assert.Equal(expected, PayCenterRequest.Sign(pairs, Secret));
        Assert.Equal(expected, PayCenterWire.Signature(pairs.Select(p => new KeyValuePair<string, string>(p.Key, (string)p.Value!)), Secret));
    }

    [Fact]
    public void An_order_query_signs_in_key_order_and_its_query_decodes_to_the_signed_text()
    {
        var world = new World(new WorldOptions { Clock = new ManualClock() });
        world.MakeCurrent();
        world.Spawn(new GameObject("FunctionDefine").With(FunctionDefine.From(new PaymentSettings { PayCenterAppKey = "key1", PayCenterAppSecret = Secret })));
        // The order number contains & and =, which would split the query if they were sent
        // unescaped; it has to travel as A%26B%3D1 and decode back to the signed text.
        var request = new QueryOrderRequest("A&B=1", null);
        var query = request.GenGetParams();
        Assert.Equal(["app_key", "app_user_id", "nonce", "order_no", "timestamp"], request.Params.Select(p => p.Key));
        Assert.StartsWith("signature=" + request.signature + "&app_key=key1&app_user_id=", query, StringComparison.Ordinal);
        Assert.Contains("&order_no=A%26B%3D1&timestamp=", query, StringComparison.Ordinal);
        var decoded = System.Web.HttpUtility.ParseQueryString(query);
        // The decoded keys include signature itself, so the digests can match only because
        // PayCenterWire.Signature leaves that pair out.
        var resigned = PayCenterWire.Signature(decoded.AllKeys.Select(k => new KeyValuePair<string, string>(k!, decoded[k]!)), Secret);
        Assert.Equal(request.signature, resigned);
        Assert.Equal(16, ((string)request.Params.Single(p => p.Key == "nonce").Value!).Length);
    }

    [Fact]
    public void An_http_error_is_one_failed_envelope_without_retry_and_two_orders_are_queried_side_by_side()
    {
        using var host = Host.Start();
        var client = new Client(host.Server.BaseUrl, host.AuthKey);
        // Client's constructor passes on the address and the message keys but no payment-centre
        // credentials, so they are set here before anything is signed.
        client.Config.payCenterAppKey = Host.PayCenterAppKey;
        client.Config.payCenterAppSecret = Host.PayCenterAppSecret;
        client.World.Spawn(new GameObject("PayCenterManager").With(new PayCenterManager()));
        var heard = new List<string>();
        host.Server.Faults.Set("payments/paypal", new Fault(FaultKind.Http500));
        var launch = new LaunchPaypalRequest(heard.Add);
        launch.AddParam("app_order_id", "o-1");
        launch.AddParam("amount", 5.0);
        launch.AddParam("callback_url", "https://localhost/x");
        launch.AddParam("currency", "USD");
        launch.Post();
        new LaunchPaypalRequest(heard.Add).Post(); // same path in flight: dropped
        new QueryOrderRequest("PCa", heard.Add).Get();
        new QueryOrderRequest("PCb", heard.Add).Get();
        // Three answers are expected from four requests: the failed launch and the two queries.
        // The dropped launch never calls back, and counting again after Settle shows that no late
        // answer or retry followed.
        Assert.True(client.StepUntil(() => heard.Count == 3));
        client.Settle();
        Assert.Equal(3, heard.Count);
        Assert.Equal(1, host.Server.Faults.Hits("payments/paypal"));
        Assert.Equal(2, host.Server.Faults.Hits("client/orders/query"));
        var failed = PayCenterResponse.ToObject<PayCenterResponse>(heard.Single(h => h.Contains("Status Code: 500", StringComparison.Ordinal)))!;
        Assert.Equal(0, failed.Status);
        Assert.True(failed.IsFailed);
        // Both queries reached the sandbox signed as it checks: an unknown order, not a refusal.
        Assert.Equal(2, heard.Count(h => h.Contains("unknown order_no", StringComparison.Ordinal)));
    }
}
