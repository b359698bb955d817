/*
 * Exercises the services a world's platform offers (links, device facts, secure random numbers,
 * permissions, HTTP) and the way the log shortens home paths. Link tests pass a launch delegate
 * that records or throws, so outcomes are read from a list and a log sink instead of a started
 * program. HTTP tests send real requests to a LoopbackServer that records what arrives on pool
 * threads. Results reach a test only while the world is stepped, so SendAndPump or Pump must run
 * before a result is read. Multipart decodes recorded form bodies so that names and values can be
 * compared directly.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Palisade.Engine.Tests;

public sealed class PlatformTests
{
    // ------------------------------------------------------------------ links

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-n")]
    [InlineData("--new-window https://example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("market://details?id=x")]
    [InlineData("mailto:")]
    [InlineData("mailto:?subject=hi")]
    [InlineData("mailto:help@example.com?subject=x&attach=/home/me/.ssh/id_rsa")]
    [InlineData("mailto:help@example.com?cc=other@example.com")]
    [InlineData("mailto:help%25x@example.com")]
    [InlineData("mailto:a@b.com,c@d.com")]
    [InlineData("mailto:not-an-address")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData("   ")]
    public void The_url_opener_refuses_anything_but_web_and_mail_links(string url)
    {
        var log = new MemoryLogSink();
        var launched = new List<ProcessStartInfo>();
        // The delegate takes the place of the process launch. A link that got past the policy
        // would leave an entry in the list, so an empty list proves the refusal came before the
        // launch.
        var opener = new DesktopUrlOpener(new Log(log), psi => { launched.Add(psi); return true; });

        Assert.False(opener.Open(url));

        Assert.Empty(launched);
        Assert.True(log.Contains(LogLevel.Warning, "Link refused"));
    }

    /// <summary>
    /// Normalising lower-cases the scheme and host, adds the root slash, and escapes what may not
    /// stand in an address: the space becomes %20 and the newline %0A, while the colons in the mail
    /// body stay as they are.
    /// </summary>
    [Theory]
    [InlineData("https://store.example.com/app?id=palisade", "https://store.example.com/app?id=palisade")]
    [InlineData("HTTP://Example.com", "http://example.com/")]
    [InlineData("mailto:help@example.com?subject=Contact us&body=ID:1\nModel:PC", "mailto:help@example.com?subject=Contact%20us&body=ID:1%0AModel:PC")]
    public void Accepted_links_go_normalised_as_the_single_argument_without_a_shell(string url, string expected)
    {
        var launched = new List<ProcessStartInfo>();
        var opener = new DesktopUrlOpener(new Log(), psi => { launched.Add(psi); return true; });

        Assert.True(opener.Open(url));

        var psi = Assert.Single(launched);
        Assert.False(psi.UseShellExecute);
        // Only the last argument is compared, so a platform program that needs arguments ahead of
        // the address passes too.
        Assert.Equal(expected, psi.ArgumentList[^1]);
        // ProcessStartInfo accepts either Arguments or ArgumentList, not both. The list keeps the
        // address as one argument, whatever characters it holds.
        Assert.Empty(psi.Arguments);
        var expectedProgram = OperatingSystem.IsWindows() ? "rundll32" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        Assert.Equal(expectedProgram, psi.FileName);
    }

    /// <summary>
    /// The cap is inclusive: 2048 characters open and 2049 do not.
    /// </summary>
    [Theory]
    [InlineData(2048, true)]
    [InlineData(2049, false)]
    [InlineData(70_019, false)]
    public void Links_longer_than_the_cap_are_refused(int length, bool opens)
    {
        var url = "https://example.com/?q=";
        // The length counts the whole address. The prefix has 23 characters, so a length of 2048
        // adds 2025 letters.
        url += new string('a', length - url.Length);
        var opener = new RecordingUrlOpener();

        Assert.Equal(opens, opener.Open(url));
    }

    /// <summary>
    /// The rule is stricter than the mail standards. A percent sign is refused even with a single
    /// literal @, because %40 decodes to a second one; the domain needs a dot and no label may
    /// start with a hyphen.
    /// </summary>
    [Theory]
    [InlineData("help@example.com", true)]
    [InlineData("first.last+games@mail.example.co.uk", true)]
    [InlineData("help%40x@example.com", false)]
    [InlineData("help@example", false)]
    [InlineData("@example.com", false)]
    [InlineData("a@b@example.com", false)]
    [InlineData("help@exa mple.com", false)]
    [InlineData("help@example.com?cc=x@y.com", false)]
    [InlineData("help@-example.com", false)]
    [InlineData("", false)]
    public void A_mail_address_is_one_plain_address(string address, bool valid)
    {
        Assert.Equal(valid, UrlPolicy.IsMailAddress(address));
    }

    [Fact]
    public void An_opener_program_that_is_missing_is_logged_not_thrown()
    {
        var log = new MemoryLogSink();
        // Process.Start reports a missing program with this exception type, so Open has to turn it
        // into a warning and a false result.
        var opener = new DesktopUrlOpener(new Log(log), _ => throw new System.ComponentModel.Win32Exception(2, "No such file"));

        Assert.False(opener.Open("https://example.com"));
        Assert.True(log.Contains(LogLevel.Warning, "Could not open https://example.com"));
    }

    /// <summary>
    /// Opened holds the normalised address, not the text passed in, and a refused link leaves no
    /// entry there.
    /// </summary>
    [Fact]
    public void The_recording_opener_applies_the_same_policy()
    {
        var opener = new RecordingUrlOpener();
        Assert.True(opener.Open("https://example.com/a b"));
        Assert.False(opener.Open("javascript:void(0)"));
        Assert.Equal(["https://example.com/a%20b"], opener.Opened);
    }

    // ------------------------------------------------------------------ device and permissions

    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("de", "German")]
    [InlineData("", "English")]
    public void The_language_is_the_english_name_of_the_system_language(string culture, string expected) =>
        Assert.Equal(expected, DesktopDeviceInfo.LanguageName(CultureInfo.GetCultureInfo(culture)));

    /// <summary>
    /// The upper bound is exclusive: (0, 3) yields 0, 1 and 2, and (-5, -4) can yield only -5.
    /// </summary>
    [Theory]
    [InlineData(10000, 50000)] // the per-installation user id
    [InlineData(0, 3)]
    [InlineData(-5, -4)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Secure_integers_stay_in_their_range_and_a_small_range_shows_every_value(int min, int max)
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < 400; i++)
        {
            var v = SecureRandom.Int32(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The subtraction needs long. In int, the full-range case would wrap to -1 and land in
        // this small-range branch. With three values and 400 draws, the chance of missing one is
        // about 1 in 10^70.
        if ((long)max - min <= 3)
        {
            Assert.Equal((int)((long)max - min), seen.Count);
        }
        else
        {
            // For the 40,000-value range, 400 draws give 400 * 399 / 2 / 40,000, or about 2
            // expected repeats, so some 398 distinct values; 380 leaves ample room for chance.
            Assert.True(seen.Count > 380, $"only {seen.Count} distinct values in 400 draws"); // a few repeats by chance at most
        }
    }

    [Fact]
    public void Secure_bytes_differ_from_draw_to_draw()
    {
        var a = SecureRandom.Bytes(16);
        var b = SecureRandom.Bytes(16);
        Assert.Equal(16, a.Length);
        Assert.NotEqual(a, b);
        // Equal bounds describe an empty range, which has no value to return, so the call must
        // throw.
        Assert.Throws<ArgumentOutOfRangeException>(() => SecureRandom.Int32(5, 5));
    }

    [Fact]
    public void The_device_id_is_stable_per_machine_and_user_and_hides_both()
    {
        var id = DesktopDeviceInfo.HashId("box", "ann");
        Assert.Equal(id, DesktopDeviceInfo.HashId("box", "ann"));
        Assert.NotEqual(id, DesktopDeviceInfo.HashId("box", "bob"));
        // Both pairs join to "boxann". The hash must therefore keep machine and user apart, or two
        // different pairs would share an id.
        Assert.NotEqual(id, DesktopDeviceInfo.HashId("boxa", "nn"));
        Assert.Matches("^[0-9a-f]{40}$", id);
        Assert.Equal(new DesktopDeviceInfo().DeviceUniqueId, DesktopDeviceInfo.HashId(Environment.MachineName, Environment.UserName));
    }

    [Fact]
    public void Desktop_permissions_are_granted_and_answered_at_once()
    {
        var p = new DesktopPermissions();
        string? heard = null;
        // The test does not step a world, so the callback must run inside Request itself. A denial
        // would leave heard null and fail the next assertion.
        p.Request("android.permission.READ_PHONE_STATE", (name, granted) => heard = granted ? name : null);
        Assert.Equal("android.permission.READ_PHONE_STATE", heard);
        Assert.True(p.IsGranted("android.permission.ACCESS_NETWORK_STATE"));
    }

    [Fact]
    public void The_host_can_replace_each_service()
    {
        var (world, _) = TestWorld.Create();
        var urls = new RecordingUrlOpener();
        var device = new FixedDeviceInfo { Model = "Bench" };
        world.Platform.Urls = urls;
        world.Platform.Device = device;
        Assert.Same(urls, world.Platform.Urls);
        Assert.Equal("Bench", world.Platform.Device.Model);
        // WebViews has no default in a test world; it is null until a host assigns one.
        Assert.Null(world.Platform.WebViews);
    }

    // ------------------------------------------------------------------ HTTP

    private static HttpResult SendAndPump(World world, HttpRequestData request)
    {
        // Null means no answer yet. The callback sets this local during a step run by Pump, and
        // Pump fails the test if it is still null, which is why the result can be returned with
        // the null-forgiving operator.
        HttpResult? result = null;
        world.Platform.Http.Send(request, r => result = r);
        Pump(world, () => result is not null);
        return result!;
    }

    private static void Pump(World world, Func<bool> done)
    {
        // Real sockets: give the transfer a moment between steps, bounded so a hang fails the test.
        var ok = world.RunUntil(() =>
        {
            if (done())
            {
                return true;
            }
            // At 2 ms or more for each of up to 5000 steps, a callback that never comes fails the
            // test after roughly ten seconds at the earliest.
            Thread.Sleep(2);
            return false;
        }, maxSteps: 5000);
        Assert.True(ok, "no HTTP callback arrived");
    }

    [Fact]
    public void Get_appends_the_query_url_encoded_and_sends_headers()
    {
        using var server = new LoopbackServer(_ => (200, "pong"));
        var (world, _) = TestWorld.Create();

        var r = SendAndPump(world, HttpRequestData.Get(server.Url + "api/ping?fixed=1", ("order no", "A&B=1"), ("name", "Zoë")) with
        {
            Headers = [("AppVer", "1.2.3"), ("X-Engine", "palisade")],
        });

        Assert.Equal(HttpResultState.Success, r.State);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("pong", r.Text);
        Assert.Equal("pong"u8.ToArray(), r.Bytes);
        var req = server.Single();
        Assert.Equal("GET", req.Method);
        // RawUrl is the request target as sent, before decoding, so the escapes themselves are
        // checked. The existing query stays first, & and = inside a value become %26 and %3D, and
        // ë becomes its two UTF-8 bytes, %C3%AB.
        Assert.Equal("/api/ping?fixed=1&order%20no=A%26B%3D1&name=Zo%C3%AB", req.RawUrl);
        Assert.Equal("1.2.3", req.Headers["AppVer"]);
        Assert.Equal("palisade", req.Headers["X-Engine"]);
    }

    /// <summary>
    /// The first parameter is joined with ? when the address has no query and with &amp; when it
    /// has one. A fragment must stay last, since anything after # counts as fragment and is not
    /// sent to a server.
    /// </summary>
    [Theory]
    [InlineData("http://h/p", "http://h/p?a=1&b=x%20y")]
    [InlineData("http://h/p?z=0", "http://h/p?z=0&a=1&b=x%20y")]
    [InlineData("http://h/p#top", "http://h/p?a=1&b=x%20y#top")]
    public void The_query_extends_the_address_before_any_fragment(string url, string expected) =>
        Assert.Equal(expected, HttpRequestData.Get(url, ("a", "1"), ("b", "x y")).FullUrl());

    [Fact]
    public void Post_form_is_url_encoded_in_field_order()
    {
        using var server = new LoopbackServer(_ => (200, "{}"));
        var (world, _) = TestWorld.Create();

        var r = SendAndPump(world, HttpRequestData.PostForm(server.Url + "charge", [("b", "2 + 2"), ("a", "x&y"), ("signature", "abc")]));

        Assert.Equal(HttpResultState.Success, r.State);
        var req = server.Single();
        Assert.Equal("POST", req.Method);
        Assert.StartsWith("application/x-www-form-urlencoded", req.ContentType);
        // Form encoding differs from the query encoding: a space becomes + and a literal plus
        // becomes %2B. The fields stay in the order b, a, signature, so nothing sorts them.
        Assert.Equal("b=2+%2B+2&a=x%26y&signature=abc", req.BodyText);
    }

    /// <summary>
    /// The first row is short and goes multipart only because it is asked for; the second leaves
    /// the choice to Auto and is long enough to trigger it.
    /// </summary>
    [Theory]
    [InlineData(FormEncoding.Multipart, 5)]
    [InlineData(FormEncoding.Auto, 300)]
    public void Post_form_goes_multipart_when_asked_or_when_a_value_is_long(FormEncoding encoding, int valueLength)
    {
        using var server = new LoopbackServer(_ => (200, "ok"));
        var (world, _) = TestWorld.Create();
        var longValue = new string('v', valueLength);

        var r = SendAndPump(world, HttpRequestData.PostForm(server.Url + "upload", [("first", "één"), ("long", longValue)], encoding));

        Assert.Equal(HttpResultState.Success, r.State);
        var req = server.Single();
        Assert.StartsWith("multipart/form-data", req.ContentType);
        Assert.Equal([("first", "één"), ("long", longValue)], Multipart.Parse(req.ContentType, req.Body));
    }

    /// <summary>
    /// A value of exactly MultipartThreshold characters is still URL-encoded, so the switch to
    /// multipart happens only above that length.
    /// </summary>
    [Fact]
    public void An_auto_form_with_short_values_stays_url_encoded()
    {
        using var server = new LoopbackServer(_ => (200, "ok"));
        var (world, _) = TestWorld.Create();

        SendAndPump(world, HttpRequestData.PostForm(server.Url + "f", [("k", new string('v', HttpRequestData.MultipartThreshold))]));

        Assert.StartsWith("application/x-www-form-urlencoded", server.Single().ContentType);
    }

    [Fact]
    public void Post_raw_json_body_is_sent_byte_for_byte_with_its_content_type()
    {
        using var server = new LoopbackServer(_ => (201, "{\"status\":1}"));
        var (world, _) = TestWorld.Create();
        const string json = "{\"app_key\":\"k\",\"amount\":1.5,\"name\":\"Zoë\"}";

        var r = SendAndPump(world, HttpRequestData.PostJson(server.Url + "api/v1/payments/paypal", json));

        Assert.Equal(HttpResultState.Success, r.State);
        Assert.Equal(201, r.StatusCode);
        Assert.Equal("{\"status\":1}", r.Text);
        var req = server.Single();
        // The comparison is exact, so a charset suffix after the media type would fail it.
        Assert.Equal("application/json", req.ContentType);
        Assert.Equal(Encoding.UTF8.GetBytes(json), req.Body);
    }

    [Fact]
    public void A_500_status_is_an_http_error_that_keeps_the_body_and_status_message()
    {
        using var server = new LoopbackServer(_ => (500, "boom"));
        var (world, _) = TestWorld.Create();

        var r = SendAndPump(world, HttpRequestData.PostForm(server.Url + "x", [("a", "1")]));

        Assert.Equal(HttpResultState.HttpError, r.State);
        Assert.Equal(500, r.StatusCode);
        // The server sets only the status number; HttpListener supplies the reason phrase that
        // goes with it.
        Assert.Equal("Internal Server Error", r.StatusMessage);
        Assert.Equal("boom", r.Text);
        Assert.Contains("500", r.Error);
    }

    [Fact]
    public void A_server_that_does_not_answer_in_time_gives_timeout()
    {
        // Using variables are disposed in reverse order, so the event declared here outlives the
        // server whose handler waits on it.
        using var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(_ => { release.Wait(TimeSpan.FromSeconds(30)); return (200, "late"); });
        var (world, _) = TestWorld.Create();

        var r = SendAndPump(world, HttpRequestData.Get(server.Url + "slow") with { Timeout = 0.2 });
        // Frees the handler's pool thread, which would otherwise stay blocked for up to 30
        // seconds.
        release.Set();

        Assert.Equal(HttpResultState.Timeout, r.State);
        Assert.Equal(0, r.StatusCode);
        Assert.Contains("timed out", r.Error);
    }

    [Fact]
    public void A_refused_connection_gives_network_error()
    {
        // The port was bound and closed a moment ago, so normally nothing listens there and the
        // connection is refused.
        var port = LoopbackServer.FreePort();
        var (world, _) = TestWorld.Create();

        var r = SendAndPump(world, HttpRequestData.Get($"http://127.0.0.1:{port}/nothing-here"));

        Assert.Equal(HttpResultState.NetworkError, r.State);
        Assert.NotEmpty(r.Error);
        Assert.NotNull(r.Exception);
    }

    /// <summary>
    /// The callback is delivered by stepping, as for a request that was sent. On Unix, .NET parses
    /// "/api/relative" as an absolute file address, so this row needs a check of the scheme and not
    /// just of absoluteness.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("/api/relative")]
    public void A_bad_address_is_reported_through_the_callback_not_thrown(string url)
    {
        var (world, log) = TestWorld.Create();

        var r = SendAndPump(world, HttpRequestData.Get(url));

        Assert.Equal(HttpResultState.NetworkError, r.State);
        Assert.True(log.Contains(LogLevel.Warning, "HTTP request not sent"));
    }

    [Fact]
    public void The_callback_runs_on_the_main_thread_and_only_inside_a_step()
    {
        using var server = new LoopbackServer(_ => (200, "ok"));
        var (world, _) = TestWorld.Create();
        var mainThread = Environment.CurrentManagedThreadId;
        var calledOn = -1;
        var calls = 0;

        world.Platform.Http.Send(HttpRequestData.Get(server.Url + "t"), _ =>
        {
            calledOn = Environment.CurrentManagedThreadId;
            calls++;
        });
        // Wait for the transfer itself to end without stepping: the result must sit in the queue.
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // InFlight falls to zero when the transfer ends, not when its callback has run, which lets
        // the test look at the gap between the two.
        while (world.Platform.Http.InFlight > 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(2);
        }
        Assert.Equal(0, world.Platform.Http.InFlight);
        // Gives a callback wrongly raised on a pool thread time to show up before the count is
        // checked.
        Thread.Sleep(20);
        Assert.Equal(0, calls);

        world.Step();

        Assert.Equal(1, calls);
        Assert.Equal(mainThread, calledOn);
        // Further steps must not deliver the same result again.
        world.Steps(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void CancelAll_ends_requests_in_flight_with_cancelled()
    {
        using var release = new ManualResetEventSlim();
        using var server = new LoopbackServer(_ => { release.Wait(TimeSpan.FromSeconds(30)); return (200, "late"); });
        var (world, _) = TestWorld.Create();
        HttpResult? result = null;
        world.Platform.Http.Send(HttpRequestData.Get(server.Url + "slow"), r => result = r);
        // Without this wait, CancelAll could run before the request reached the server, and the
        // test would not cover a transfer in progress.
        server.WaitForRequests(1);

        world.Platform.Http.CancelAll();
        // Cancelling does not bypass the queue: the Cancelled result also arrives through the
        // callback during a step.
        Pump(world, () => result is not null);
        release.Set();

        Assert.Equal(HttpResultState.Cancelled, result!.State);
    }
}

/// <summary>An HTTP server on 127.0.0.1 that records every request and answers with the given handler.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    /// <summary>
    /// Filled on pool threads and read by the test thread, so every access locks the list itself.
    /// </summary>
    private readonly List<Recorded> requests = [];
    /// <summary>
    /// Runs on a pool thread after the request has been recorded. It may block to simulate a slow
    /// server.
    /// </summary>
    private readonly Func<Recorded, (int Status, string Body)> handler;
    /// <summary>
    /// Released once for each recorded request, before the handler runs, so a test can wait for
    /// arrival even while the reply is held back.
    /// </summary>
    private readonly SemaphoreSlim arrived = new(0);

    public LoopbackServer(Func<Recorded, (int Status, string Body)> handler)
    {
        this.handler = handler;
        // The filter lets attempts 0 to 4 fail quietly; a sixth failure, at attempt 5, reaches the
        // caller. The prefix of a failed attempt is cleared before a new port is added.
        for (var attempt = 0; ; attempt++)
        {
            Url = $"http://127.0.0.1:{FreePort()}/";
            listener.Prefixes.Clear();
            listener.Prefixes.Add(Url);
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Another test took the port between probing and binding; try another.
            }
        }
        _ = Task.Run(Serve);
    }

    /// <summary>
    /// Ends with a slash, which HttpListener requires of a prefix, so tests append paths without a
    /// leading one.
    /// </summary>
    public string Url { get; }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. The probe is closed before returning,
    /// so the port is not reserved and a caller that binds it must cope with losing it.
    /// </summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>
    /// Fails unless exactly one request was recorded. Requests are recorded before they are
    /// answered, so a test that already has its response will find the entry here.
    /// </summary>
    public Recorded Single()
    {
        lock (requests)
        {
            return Assert.Single(requests);
        }
    }

    /// <summary>
    /// Each wait uses up one arrival signal, so a second call waits for further requests instead of
    /// counting earlier ones again.
    /// </summary>
    public void WaitForRequests(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Assert.True(arrived.Wait(TimeSpan.FromSeconds(20)), "the request never reached the server");
        }
    }

    /// <summary>
    /// Stopping the listener makes the pending accept in Serve throw, and that ends its loop.
    /// </summary>
    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                ctx = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Each request gets its own task, so a handler that blocks does not keep the loop from
            // accepting the next request.
            _ = Task.Run(() => Answer(ctx));
        }
    }

    private void Answer(HttpListenerContext ctx)
    {
        try
        {
            using var ms = new MemoryStream();
            ctx.Request.InputStream.CopyTo(ms);
            // Header names are case-insensitive in HTTP, so the copy must be looked up the same
            // way.
            var headers = ctx.Request.Headers.AllKeys.Where(k => k is not null).ToDictionary(k => k!, k => ctx.Request.Headers[k]!, StringComparer.OrdinalIgnoreCase);
            var rec = new Recorded(ctx.Request.HttpMethod, ctx.Request.RawUrl ?? "", ctx.Request.ContentType ?? "", headers, ms.ToArray());
            lock (requests)
            {
                requests.Add(rec);
            }
            // The signal follows the add, so a woken test finds the request in the list, and
            // precedes the handler, which may block.
            arrived.Release();
            var (status, body) = handler(rec);
            var bytes = Encoding.UTF8.GetBytes(body);
            ctx.Response.StatusCode = status;
            // The length counts UTF-8 bytes, not characters; "ë" counts as two. It must match what
            // is written below.
            ctx.Response.ContentLength64 = bytes.Length;
            ctx.Response.OutputStream.Write(bytes);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client gave up (time-out, cancel) or the server is stopping.
        }
    }

    /// <summary>
    /// A missing content type is stored as an empty string. Body keeps the raw bytes for exact
    /// comparison, and BodyText decodes them as UTF-8 on each call.
    /// </summary>
    internal sealed record Recorded(string Method, string RawUrl, string ContentType, Dictionary<string, string> Headers, byte[] Body)
    {
        public string BodyText => Encoding.UTF8.GetString(Body);
    }
}

/// <summary>Just enough of a multipart/form-data reader to check what the client sent.</summary>
internal static class Multipart
{
    /// <summary>
    /// Returns the fields in body order. The whole body is decoded as UTF-8, so it suits text
    /// fields and not binary parts.
    /// </summary>
    public static List<(string Name, string Value)> Parse(string contentType, byte[] body)
    {
        // The boundary parameter may be quoted, while the delimiters in the body never carry the
        // quotes, so they are trimmed.
        var boundary = contentType.Split(';').Select(p => p.Trim()).First(p => p.StartsWith("boundary=", StringComparison.Ordinal))["boundary=".Length..].Trim('"');
        var text = Encoding.UTF8.GetString(body);
        var fields = new List<(string, string)>();
        // The piece before the first delimiter is preamble and is skipped. The closing delimiter
        // has two extra hyphens, so the piece after it starts with "--" and ends the loop.
        foreach (var part in text.Split("--" + boundary).Skip(1))
        {
            if (part.StartsWith("--", StringComparison.Ordinal))
            {
                break;
            }
            var split = part.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            var head = part[..split];
            // A blank line separates headers from value: +4 skips its two line breaks and ^2 drops
            // the one before the next delimiter. A part ending in "\r\n\r\nhi\r\n" gives "hi".
            var value = part[(split + 4)..^2];
            var nameAt = head.IndexOf("name=", StringComparison.Ordinal) + 5;
            // The name ends at the next parameter or line end, and may or may not be quoted.
            var name = head[nameAt..].Split(';', '\r')[0].Trim('"');
            fields.Add((name, value));
        }
        return fields;
    }
}

public sealed class LogHomeTests
{
    /// <summary>
    /// The home path is replaced only as a whole path. In "/home/alice2" the name goes on after the
    /// match, and in "x/home/alice" a letter precedes it, so both stay. A space or quote before it,
    /// and a slash or the end of the line after it, allow the replacement.
    /// </summary>
    [Theory]
    [InlineData("Data folder: /home/alice/.local/share/Palisade", "Data folder: ~/.local/share/Palisade")]
    [InlineData("Settings loaded from '/home/alice/p/settings.json' (3 keys)", "Settings loaded from '~/p/settings.json' (3 keys)")]
    [InlineData("cwd /home/alice", "cwd ~")]
    [InlineData("another user: /home/alice2/x", "another user: /home/alice2/x")]
    [InlineData("not a path: x/home/alice/y", "not a path: x/home/alice/y")]
    [InlineData("/tmp/palisade/settings.json", "/tmp/palisade/settings.json")]
    public void Paths_in_the_home_folder_are_logged_relative_to_it(string line, string logged)
    {
        var sink = new MemoryLogSink();
        // Setting Home explicitly keeps the result independent of the account that runs the tests.
        var log = new Log(sink) { Home = "/home/alice" };

        log.Info(line);

        Assert.Equal(logged, Assert.Single(sink.Lines).Message);
    }
}
