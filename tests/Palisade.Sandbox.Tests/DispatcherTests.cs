/*
 * Checks what callers hear from the HTTP layer when the sandbox answers normally, returns a code,
 * breaks or stalls. A test sets a fault for a path on the host, builds a request through
 * Client.Make, whose callback records each response in Heard, posts it and calls Settle to run the
 * world until the work is done. It then compares Heard with the number of requests the server saw.
 * HttpManager holds its address and the paths in use statically, so the client is created before
 * either is read.
 */
using Palisade.Engine;
using Palisade.Net;

namespace Palisade.Sandbox.Tests;

public class DispatcherTests
{
    /// <summary>
    /// An answer carrying a code is not repeated, whatever the attempts allow, and five of the
    /// codes listed reach no callback. Server errors, unreadable bodies and dropped connections use
    /// up the attempts and report each failure, unless the call-once flag leaves only the last:
    /// NotJson with 3 attempts and the flag set gives 3 requests and 1 callback.
    /// </summary>
    public static TheoryData<string?, int, int, bool, int, int?, int> CodeTable() => new()
    {
        // fault, fault value, attempts, call once when error, callbacks heard, last code, requests the sandbox saw
        { null, 0, 3, false, 1, 0, 1 },
        { "Code", 1000, 3, false, 1, 1000, 1 },
        { "Code", 1099, 3, false, 1, 1099, 1 },
        { "Code", 1100, 3, false, 1, 1100, 1 },
        { "Code", 1200, 3, false, 1, 1200, 1 },
        { "Code", 1203, 3, false, 1, 1203, 1 },
        { "Code", 20001, 3, false, 1, 20001, 1 },
        { "Code", 1119, 3, false, 0, null, 1 },
        { "Code", 1129, 3, false, 0, null, 1 },
        { "Code", 1130, 3, false, 0, null, 1 },
        { "Code", 1204, 3, false, 0, null, 1 },
        { "Code", 1128, 3, false, 0, null, 1 },
        { "Code", 4321, 3, false, 1, 4321, 1 },
        { "Http500", 0, 2, false, 2, 100002, 2 },
        { "Http500", 0, 2, true, 1, 100002, 2 },
        { "NotJson", 0, 2, false, 2, 100000, 2 },
        { "NotJson", 0, 3, true, 1, 100000, 3 },
        { "Compressed", 0, 1, false, 1, 100000, 1 },
        { "Abort", 0, 2, false, 2, -4, 2 },
        { "Abort", 0, 3, true, 1, -4, 3 },
    };

    [Theory]
    [MemberData(nameof(CodeTable))]
    public void Each_outcome_reaches_the_caller_and_repeats_as_the_code_table_says(string? fault, int value, int attempts, bool callOnce, int callbacks, int? lastCode, int hits)
    {
        using var host = Host.Start();
        if (fault is not null)
        {
            // Set without a Times limit, so the fault meets the repeats as well as the first
            // attempt.
            host.Server.Faults.Set("charge/mall", new Fault(Enum.Parse<FaultKind>(fault), value));
        }
        var client = new Client(host.Server.BaseUrl, host.AuthKey);
        var request = client.Make(cb => new ChargeMallRequest(cb) { repeat = attempts, repeatSpace = 0.5f, CallOnceWhenError = callOnce });
        request.Post();
        client.Settle();
        Assert.Equal(callbacks, client.Heard.Count);
        // When nothing was heard this yields null, which is what the rows with 0 callbacks expect.
        Assert.Equal(lastCode, client.Heard.LastOrDefault()?.code);
        Assert.Equal(hits, host.Server.Faults.Hits("charge/mall"));
        if (lastCode == 0)
        {
            var mall = Assert.IsType<ChargeMallResponse>(client.Heard[0]);
            Assert.Equal([1, 2, 3], mall.data!.list!.Select(c => c.id));
            Assert.Equal(100, mall.data.list![0].RewardDiamond);
        }
        if (lastCode == 100002)
        {
            Assert.StartsWith("[charge/mall]: error=Request Successfully, but server error. Status Code: 500-Internal Server Error, Text: sandbox: internal error on charge/mall",
                client.Heard[^1].error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_call_that_times_out_is_told_once_after_its_last_attempt()
    {
        using var host = Host.Start();
        // The delay outlasts the request's timeout on both attempts. CallOnceWhenError is not set
        // here, yet a timeout is reported once, unlike the Http500 row that is heard twice.
        host.Server.Faults.Set("charge/webview/commit", new Fault(FaultKind.Delay, 4000));
        var client = new Client(host.Server.BaseUrl, host.AuthKey);
        var request = client.Make(cb => new ChargeWebviewCommitRequest("no-such-order", "", "", cb) { timeout = 1, repeat = 2 });
        request.Post();
        client.Settle();
        Assert.Equal(HttpRespCode.TimedOut, client.Single().code);
        Assert.StartsWith("result=Timeout, error=", client.Heard[0].error, StringComparison.Ordinal);
        Assert.Equal(2, host.Server.Faults.Hits("charge/webview/commit"));
    }

    [Fact]
    public void A_second_call_of_a_path_in_flight_or_in_its_pause_is_dropped_without_a_word()
    {
        using var host = Host.Start();
        var client = new Client(host.Server.BaseUrl, host.AuthKey);
        var first = client.Make(cb => new ChargeMallRequest(cb));
        // A separate object for the same path: it is the path, not the request, that blocks the
        // second call.
        var second = client.Make(cb => new ChargeMallRequest(cb));
        first.Post();
        second.Post();
        client.Settle();
        Assert.Single(client.Heard);
        Assert.Equal(1, host.Server.Faults.Hits("charge/mall"));

        // Now during the pause before a repeat.
        client.Heard.Clear();
        // The fault applies once, so the first attempt is cut off and the repeat gets a real
        // answer.
        host.Server.Faults.Set("kyc/reward", new Fault(FaultKind.Abort, Times: 1));
        var retried = client.Make(cb => new KYCOptionalGetRewardRequest("L1", cb) { repeat = 2, repeatSpace = 5f, CallOnceWhenError = true });
        retried.Post();
        // The three conditions together identify the pause: the server has seen the first attempt,
        // nothing is in flight, and the path is still held in uniqueAPIs. The space of 5 leaves
        // room to post another call inside it.
        Assert.True(client.StepUntil(() => host.Server.Faults.Hits("kyc/reward") == 1 && client.World.Platform.Http.InFlight == 0 && HttpManager.uniqueAPIs.Contains("kyc/reward")));
        client.World.Steps(2);
        Assert.True(client.Overlay.HasOpenedUI(), "the overlay shows through the pause");
        client.Make(cb => new KYCOptionalGetRewardRequest("L1", cb)).Post();
        client.Settle();
        // The one response heard is the successful repeat. The first failure is silenced by
        // CallOnceWhenError, and the call posted during the pause adds neither a callback nor a
        // request.
        Assert.Equal(0, client.Single().code);
        Assert.Equal(2, host.Server.Faults.Hits("kyc/reward"));
    }

    [Fact]
    public void Completions_arrive_on_a_later_step_than_the_send()
    {
        using var host = Host.Start();
        var client = new Client(host.Server.BaseUrl, host.AuthKey);
        client.Make(cb => new ChargeChannelRequest(cb)).Post();
        // However fast the answer, nothing is heard until the world steps.
        Assert.True(SpinWait.SpinUntil(() => client.World.Platform.Http.InFlight == 0, TimeSpan.FromSeconds(30)));
        // The wait above never steps the world, so a finished transfer alone must not run the
        // callback; the single step below delivers it.
        Assert.Empty(client.Heard);
        client.World.Step();
        Assert.Equal("paypal", Assert.IsType<ChargeChannelResponse>(client.Single()).data![0].name);
    }

    [Fact]
    public void A_request_made_before_the_first_frame_already_has_its_address()
    {
        using var host = Host.Start();
        var client = new Client(host.Server.BaseUrl, host.AuthKey);
        // Read without stepping the world first, so the address must already be set when the
        // client has been constructed.
        Assert.Equal(host.Server.BaseUrl + "/api", HttpManager.GSAPIURL);
        client.Make(cb => new KYCStatusRequest("L1", cb)).Post();
        client.Settle();
        Assert.Equal(0, client.Single().code);
    }

    [Theory]
    [InlineData("http://192.0.2.10:8080")]
    [InlineData("ftp://127.0.0.1")]
    public void A_plain_http_address_of_another_machine_is_never_called(string address)
    {
        var client = new Client(address, "k");
        Assert.Equal("", HttpManager.GSAPIURL);
        Assert.True(client.Log.Contains(LogLevel.Error, "must use https") || client.Log.Contains(LogLevel.Error, "HttpManager"));
        client.Make(cb => new ChargeMallRequest(cb)).Post();
        client.Settle();
        // With an empty address the call is not dropped silently: the caller hears exactly one
        // response, with the Error code.
        Assert.Equal(HttpRespCode.Error, client.Single().code);
    }
}
