/*
 * Sends charge, payment and kyc requests to a sandbox server and checks the answers that come
 * back. Each test starts its own Host and builds a Client from that host's address and keys.
 * Client.Make hands a callback to the request being built, Post or Get sends it, and the test
 * reads the responses after Settle. Single reads a lone response, so a test that sends again on
 * the same client clears Heard first. The tests cover message types, replayed purchases, body
 * forms, refused signatures and what the log may hold.
 */
using Palisade.Net;

namespace Palisade.Sandbox.Tests;

public class WireTests
{
    /// <summary>
    /// Each row pairs an api path with the response code expected for the request Build makes for
    /// it. The two rows expecting 20001 are the ones Build gives the order id "no-such-order"; the
    /// rest expect 0.
    /// </summary>
    public static TheoryData<string, int> Messages() => new()
    {
        { "charge/mall", 0 },
        { "charge/channel", 0 },
        { "charge/create/", 0 },
        { "charge/webview/commit", 20001 },
        { "charge/create/credit_card", 0 },
        { "charge/recommend/channel", 0 },
        { "charge/form/commit", 0 },
        { "payment/user/channel", 0 },
        { "payment/order", 0 },
        { "payment/query", 20001 },
        { "kyc/token", 0 },
        { "kyc/submit", 0 },
        { "kyc/info", 0 },
        { "kyc/reward", 0 },
        { "kyc/status", 0 },
    };

    /// <summary>
    /// The arms must match the rows of Messages exactly, including the trailing slash of
    /// "charge/create/". A row added there without an arm here fails with ArgumentException before
    /// anything is sent.
    /// </summary>
    private static HttpRequest Build(string api, Action<Response> cb) => api switch
    {
        "charge/mall" => new ChargeMallRequest(cb),
        "charge/channel" => new ChargeChannelRequest(cb),
        "charge/create/" => new ChargeCreateRequest("", "paypal", 2, cb),
        "charge/webview/commit" => new ChargeWebviewCommitRequest("no-such-order", "https://example.com/end", "a=1&b=2", cb),
        "charge/create/credit_card" => new ChargeCreateCreditRequest(cb),
        "charge/recommend/channel" => new ChargeRecommendChannelRequest(cb),
        "charge/form/commit" => new ChargeFormCommitRequest(cb),
        "payment/user/channel" => new ChargeChannelPayCRequest(cb),
        "payment/order" => new CraeteOrderPayCRequest("paypal", 1, 0, cb),
        "payment/query" => new QueryOrderPayCRequest("no-such-order", cb),
        "kyc/token" => new KYCTokenRequest("L1", cb),
        "kyc/submit" => new KYCCompleteRequest("L1", 2, cb),
        "kyc/info" => new KYCOptionalInfoRequest("L1", cb),
        "kyc/reward" => new KYCOptionalGetRewardRequest("L1", cb),
        "kyc/status" => new KYCStatusRequest("L1", cb),
        _ => throw new ArgumentException(api),
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_message_is_signed_as_the_sandbox_checks_and_answered_with_its_record(string api, int code)
    {
        using var host = Host.Start();
        var client = new Client(host.Server.BaseUrl, host.AuthKey);
        client.Make(cb => Build(api, cb)).Post();
        client.Settle();
        var heard = client.Single();
        Assert.Equal(code, heard.code);
        // The expected type comes from parsing an empty object for the same path, so the table
        // needs no column for response classes.
        Assert.Equal(ResponseParser.ToObject(api, "{}").GetType(), heard.GetType());
        Assert.Equal(1, host.Server.Faults.Hits(api));
    }

    [Fact]
    public void A_purchase_is_charged_once_and_replayed_after_a_restart()
    {
        using var host = Host.Start();
        var client = new Client(host.Server.BaseUrl, host.AuthKey);
        client.Make(cb => new ChargeCreateRequest("", "paypal", 2, cb)).Post();
        client.Settle();
        var created = Assert.IsType<ChargeCreateResponse>(client.Single()).data!;
        Assert.False(created.IsInRisk);
        Assert.Equal(2, created.charge_id);
        Assert.Equal(["/sandbox/checkout/done"], created.monitor!.sub_string!);
        Assert.StartsWith(host.Server.BaseUrl + "/sandbox/checkout/", created.url, StringComparison.Ordinal);

        // Commits the one order created above and returns its charge data. It captures client and
        // created, so the same call can be repeated after the restart; clearing Heard first keeps
        // the previous answer from being counted by Single.
        ChargeWebviewCommitResponse.CommitData Commit()
        {
            client.Heard.Clear();
            client.Make(cb => new ChargeWebviewCommitRequest(created.order_id!, created.url, "", cb)).Post();
            client.Settle();
            var r = Assert.IsType<ChargeWebviewCommitResponse>(client.Single());
            Assert.Equal(0, r.code);
            return r.data!;
        }

        var first = Commit();
        Assert.Equal(created.order_id, first.order_id);
        Assert.Equal(4.99, first.charge_amount!.money);
        // A second commit of the same order must return the first charge's id, not a new one.
        Assert.Equal(first.id, Commit().id);

        host.Restart();
        // The client has to be pointed at the restarted server before the next commit. The new
        // address goes into the config first, then the client's world is made current, because the
        // static RefreshBaseUrl call is given neither.
        client.Config.payCenterUrl = host.Server.BaseUrl;
        client.World.MakeCurrent();
        HttpManager.RefreshBaseUrl();
        Assert.Equal(first.id, Commit().id);
        // Three commits have succeeded by now, two before the restart and one after, yet the store
        // must hold a single charge.
        Assert.Equal(1, host.Server.Store.ChargeCount());

        client.Heard.Clear();
        client.Make(cb => new QueryOrderPayCRequest(created.order_id!, cb)).Post();
        client.Settle();
        Assert.Equal(3, Assert.IsType<QueryOrderPayCResponse>(client.Single()).data!.status);
    }

    [Theory]
    [InlineData("form")]
    [InlineData("multipart-file")]
    [InlineData("multipart-long")]
    [InlineData("json")]
    [InlineData("encrypted")]
    [InlineData("get")]
    [InlineData("gzip")]
    [InlineData("zip-but-plain")]
    public void Every_body_form_is_read_and_checked_by_the_sandbox(string form)
    {
        using var host = Host.Start();
        var client = new Client(host.Server.BaseUrl, host.AuthKey, host.MessageKey, encrypt: true);
        var request = client.Make(cb => new ChargeCreateRequest("", "paypal", 1, cb));
        // The value mixes separators, a space, a plus, a non-ASCII letter and text that already
        // looks escaped. Decoding it twice, for instance, would turn "%26" into "&" and change the
        // value.
        request.AddParam("note", "a&b=c d+é%26");
        request.AddParam("user_picture", "p&q");
        // "form" and "get" have no arm: both leave the request as built and differ only in how it
        // is sent below.
        switch (form)
        {
            case "multipart-file":
                request.AddFile([0, 1, 2, 255]);
                break;
            case "multipart-long":
                request.AddParam("long", new string('x', 300));
                break;
            case "json":
                request.useRawData = true;
                break;
            case "encrypted":
                request.UseEncrypt();
                break;
            case "gzip":
                request.UseGZipCompress();
                break;
            case "zip-but-plain":
                // Sets only the flag, without calling UseGZipCompress as the case above does.
                request.zip = true;
                break;
        }
        if (form == "get")
        {
            request.Get();
        }
        else
        {
            request.Post();
        }
        client.Settle();
        var heard = client.Single();
        // Assert.True is used so that a failure prints the server's message and error along with
        // the code.
        Assert.True(heard.code == 0, $"code {heard.code}: {heard.message} {heard.error}");
        Assert.Equal(1, Assert.IsType<ChargeCreateResponse>(heard).data!.charge_id);
    }

    /// <summary>
    /// Each row spoils one thing: the auth key, the timestamp (1000 seconds in the past) or the
    /// message key. A null auth key means the host's own is used.
    /// </summary>
    [Theory]
    [InlineData("wrong-auth-key", 0, false)]
    [InlineData(null, -1000, false)]
    [InlineData(null, 0, true)]
    public void A_bad_signature_stale_stamp_or_foreign_message_key_is_refused_as_a_sign_error(string? authKey, int stampOffset, bool wrongMessageKey)
    {
        using var host = Host.Start();
        var client = new Client(host.Server.BaseUrl, authKey ?? host.AuthKey, wrongMessageKey ? "fedcba9876543210" : host.MessageKey, encrypt: true);
        var request = client.Make(cb => new ChargeMallRequest(cb));
        if (stampOffset != 0)
        {
            request.SetNotUpdateTimestamp(DateTimeOffset.UtcNow.ToUnixTimeSeconds() + stampOffset);
        }
        // The request must be encrypted here, or the wrong message key would play no part in it.
        if (wrongMessageKey)
        {
            request.UseEncrypt();
        }
        request.Post();
        client.Settle();
        Assert.Equal(HttpRespCode.SignError, client.Single().code);
        Assert.True(client.Log.Contains(Palisade.Engine.LogLevel.Error, "签名错误：code=1099 api=charge/mall"));
    }

    [Fact]
    public void No_secret_reaches_the_log()
    {
        using var host = Host.Start();
        var client = new Client(host.Server.BaseUrl, host.AuthKey, host.MessageKey, encrypt: true);
        var plain = client.Make(cb => new ChargeCreateRequest("", "paypal", 1, cb));
        plain.Post();
        var encrypted = client.Make(cb => new KYCTokenRequest("L1", cb));
        encrypted.UseEncrypt();
        encrypted.Post();
        client.Settle();
        // Both requests must succeed, one plain and one encrypted, so the log is checked after
        // each key has been in real use.
        Assert.Equal(2, client.Heard.Count(r => r.code == 0));
        // Assert.All passes on an empty collection, so without this line a silent log would
        // satisfy the two checks below.
        Assert.NotEmpty(client.Log.Lines);
        Assert.All(client.Log.Lines, l => Assert.DoesNotContain(host.AuthKey, l.Message, StringComparison.Ordinal));
        Assert.All(client.Log.Lines, l => Assert.DoesNotContain(host.MessageKey, l.Message, StringComparison.Ordinal));
    }
}
