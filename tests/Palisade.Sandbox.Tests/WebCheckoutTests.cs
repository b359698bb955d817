using System.Text;
using Palisade.Engine;
using Palisade.Net;
using Palisade.Payment;

namespace Palisade.Sandbox.Tests;

/// <summary>A web view that does what it is told and lets the test play the page and the player.</summary>
internal sealed class FakeWebView : IWebView
{
    public string? CurrentUrl { get; set; }

    public List<string> Loaded { get; } = [];

    public List<string> Added { get; } = [];

    public List<string> Evaluated { get; } = [];

    public Func<string, WebScriptResult> Answer { get; set; } = _ => new(WebScriptResult.Success, null);

    public bool Disposed { get; private set; }

    public bool Hidden { get; private set; }

    public void Load(string url)
    {
        Loaded.Add(url);
        CurrentUrl = url;
    }

    public void GoBack() { }

    public void Stop() { }

    public void ClearCache() { }

    public void AddScript(string js, Action<WebScriptResult> done)
    {
        Added.Add(js);
        done(Answer(js));
    }

    public void Evaluate(string js, Action<WebScriptResult> done)
    {
        Evaluated.Add(js);
        done(Answer(js));
    }

    public void Show() => Hidden = false;

    public void Hide() => Hidden = true;

    public void Dispose() => Disposed = true;

    public void Finish(string url, int status = 200)
    {
        CurrentUrl = url;
        PageStarted?.Invoke(url);
        PageFinished?.Invoke(status, url);
    }

    public void RequestClose() => CloseRequested?.Invoke();

    public event Action<string>? PageStarted;

    public event Action<int, string>? PageFinished;

    public event Action<string>? PageError { add { } remove { } }

    public event Action? CloseRequested;
}

internal sealed class FakeWebViews : IWebViewFactory
{
    public List<FakeWebView> Made { get; } = [];

    public bool IsAvailable { get; set; } = true;

    public IWebView? Create(World world)
    {
        var v = new FakeWebView();
        Made.Add(v);
        return v;
    }
}

public class WebCheckoutTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("palisade-webcheckout-").FullName;

    private static (Host Host, GameClient Game, FakeWebViews Views) Start(bool payCenter = true)
    {
        var host = Host.Start();
        var game = new GameClient(host, TempDir());
        var views = new FakeWebViews();
        game.World.Platform.WebViews = views;
        WebViewCanvas.Instance!.Attach();
        FunctionDefine.Instance!.isPayCenter = payCenter;
        return (host, game, views);
    }

    // A browser that is installed but does not start ends that checkout as a closed window would (asked once, nothing
    // credited while unpaid); the next one opens in the system browser instead of failing the same way.
    [Fact]
    public void A_browser_that_does_not_start_hands_the_next_checkout_to_the_system_browser()
    {
        var (host, game, views) = Start();
        using var _ = host;
        var before = game.Gems;
        game.OpenShop();
        game.Tap(game.Tile("Gem_01").GameObject);
        Assert.True(game.Dialog.OnPaypal!.Click());
        Assert.True(game.StepUntil(() => views.Made.Count > 0, 20));
        var hits = host.Server.Faults.Hits("client/orders/query");
        views.IsAvailable = false; // what the Chromium factory says once its browser failed to start
        views.Made[0].RequestClose();
        game.Settle();
        Assert.False(WebViewCanvas.Instance!.IsOpen);
        Assert.Equal(hits + 1, host.Server.Faults.Hits("client/orders/query"));
        Assert.Equal(before, game.Gems);
        // The player tries again from the same dialog.
        Assert.True(game.Dialog.IsOpen);
        Assert.True(game.Dialog.OnPaypal!.Click());
        Assert.True(game.StepUntil(() => game.Urls.Opened.Any(u => u.Contains(SandboxServer.CheckoutPath, StringComparison.Ordinal)), 20));
        Assert.Equal(DepositInfoUI.TextOpenedPage, game.Dialog.statusLabel!.Text);
        Assert.Single(views.Made);
    }

    // Whichever comes first and however many follow, one confirmation is sent and the pack is credited once.
    [Theory]
    [InlineData(true, "end", "")]
    [InlineData(true, "end", "close")]
    [InlineData(true, "close", "end")]
    [InlineData(true, "viewclose", "close")]
    [InlineData(true, "close", "viewclose")]
    [InlineData(false, "end", "close")]
    [InlineData(false, "viewclose", "end")]
    public void A_paid_checkout_is_confirmed_once_whatever_ends_it(bool payCenter, string first, string then)
    {
        var (host, game, views) = Start(payCenter);
        using var _ = host;
        var before = game.Gems;
        game.OpenShop();
        game.Tap(game.Tile("Gem_01").GameObject);
        Assert.True(game.Dialog.OnPaypal!.Click());
        var canvas = WebViewCanvas.Instance!;
        Assert.True(game.StepUntil(() => views.Made.Count > 0, 20));
        var view = Assert.Single(views.Made);
        var page = Assert.Single(view.Loaded);
        Assert.True(canvas.IsOpen);
        var orderNo = canvas.paramsData!.order_no;
        if (payCenter)
        {
            host.Server.MarkOrder(orderNo, "paid");
        }
        var path = payCenter ? "client/orders/query" : "charge/webview/commit";
        var hits = host.Server.Faults.Hits(path);
        var endUrl = payCenter
            ? host.Server.BaseUrl + SandboxServer.DoneMarker + "?order_no=" + orderNo
            : host.Server.BaseUrl + "/sandbox/checkout/done?order_id=" + canvas.paramsData.order_id;
        void Do(string what)
        {
            switch (what)
            {
                case "end":
                    view.Finish(endUrl);
                    game.Run(1.2);
                    break;
                case "close":
                    canvas.closeButton!.Click();
                    break;
                case "viewclose":
                    view.RequestClose();
                    break;
            }
        }
        Do(first);
        Do(then);
        game.Run(1.2);
        game.Settle();
        Assert.Equal(hits + 1, host.Server.Faults.Hits(path));
        Assert.Equal(before + 500, game.Gems);
        Assert.False(canvas.IsOpen);
        Assert.True(view.Disposed);
        Assert.Equal(!payCenter, game.Dialog.IsOpen);
        Assert.Empty(PendingOrders.All());
        Assert.StartsWith(host.Server.BaseUrl, page, StringComparison.Ordinal);
    }

    // Closed before paying: one query with pay_status 0, the failure list hears of it, the order stays pending.
    [Fact]
    public void Closing_before_paying_asks_once_and_reports_a_failed_charge()
    {
        var (host, game, views) = Start();
        using var _ = host;
        var failed = 0;
        FunctionDefine.Instance!.AddChargeFail(_ => failed++);
        game.OpenShop();
        game.Tap(game.Tile("Gem_01").GameObject);
        Assert.True(game.Dialog.OnPaypal!.Click());
        Assert.True(game.StepUntil(() => views.Made.Count > 0 || !game.Busy));
        var hits = host.Server.Faults.Hits("client/orders/query");
        WebViewCanvas.Instance!.closeButton!.Click();
        game.Settle();
        Assert.Equal(hits + 1, host.Server.Faults.Hits("client/orders/query"));
        Assert.Equal(1, failed);
        Assert.True(game.Dialog.IsOpen);
        Assert.Single(PendingOrders.All());
        Assert.Single(game.Log.Lines, l => l.Message.Contains("(pay_status 0)", StringComparison.Ordinal));
    }

    // The game comes back to the front and asks about its pending order; the page's confirmation lands while that
    // query runs. It must still be answered: a final answer is shared with it, any other is followed by its own query.
    [Theory]
    [InlineData("paid", "end", 1, 500, false)]
    [InlineData("", "close", 2, 0, true)]
    public void A_query_in_flight_does_not_swallow_the_confirmation(string mark, string endsBy, int queries, int gained, bool dialogOpen)
    {
        var (host, game, views) = Start();
        using var _ = host;
        var failed = 0;
        FunctionDefine.Instance!.AddChargeFail(_ => failed++);
        var before = game.Gems;
        game.OpenShop();
        game.Tap(game.Tile("Gem_01").GameObject);
        Assert.True(game.Dialog.OnPaypal!.Click());
        Assert.True(game.StepUntil(() => views.Made.Count > 0, 20));
        var view = Assert.Single(views.Made);
        var canvas = WebViewCanvas.Instance!;
        var orderNo = canvas.paramsData!.order_no;
        if (mark.Length > 0)
        {
            host.Server.MarkOrder(orderNo, mark);
        }
        var hits = host.Server.Faults.Hits("client/orders/query");
        host.Server.Faults.Set("client/orders/query", new Fault(FaultKind.Delay, 1200, 1));
        PendingOrderWatcher.Instance!.Resume("back in front");
        game.World.Steps(2);
        if (endsBy == "end")
        {
            view.Finish(host.Server.BaseUrl + SandboxServer.DoneMarker + "?order_no=" + orderNo);
            game.Run(1.1);
        }
        else
        {
            canvas.closeButton!.Click();
        }
        Assert.Equal(1, canvas.buyStatus);
        game.Run(0.5);
        game.Settle();
        Assert.Equal(3, canvas.buyStatus);
        Assert.Equal(hits + queries, host.Server.Faults.Hits("client/orders/query"));
        Assert.Equal(before + gained, game.Gems);
        Assert.Equal(dialogOpen, game.Dialog.IsOpen);
        Assert.Equal(dialogOpen ? 1 : 0, failed);
        Assert.False(game.OverlayShowing);
    }

#if DEBUG
    // Debug builds, panel on: the page goes to the system browser, nothing is confirmed until Commit, which sends the
    // typed end address once; Copy takes the first helper script.
    [Fact]
    public void The_developer_panel_confirms_only_on_commit()
    {
        var (host, game, views) = Start(payCenter: false);
        using var _ = host;
        var canvas = WebViewCanvas.Instance!;
        canvas.developerPanel = true;
        var before = game.Gems;
        game.OpenShop();
        game.Tap(game.Tile("Gem_01").GameObject);
        Assert.True(game.Dialog.OnPaypal!.Click());
        Assert.True(game.StepUntil(() => canvas.IsOpen, 20));
        Assert.True(canvas.editor!.ActiveSelf);
        Assert.False(canvas.toolbar!.ActiveSelf);
        Assert.Empty(views.Made);
        Assert.Contains(game.Urls.Opened, u => u.StartsWith(host.Server.BaseUrl, StringComparison.Ordinal));
        var orderId = canvas.paramsData!.order_id;
        Assert.Equal(orderId, canvas.editorOrderId!.Value);
        var hits = host.Server.Faults.Hits("charge/webview/commit");
        game.Run(2.5);
        Assert.Equal(hits, host.Server.Faults.Hits("charge/webview/commit"));
        canvas.editorEndUrl!.Value = host.Server.BaseUrl + "/sandbox/checkout/done?order_id=" + orderId;
        Assert.True(canvas.editorCommit!.Click());
        game.Settle();
        Assert.Equal(hits + 1, host.Server.Faults.Hits("charge/webview/commit"));
        Assert.Equal(before + 500, game.Gems);
        Assert.False(canvas.IsOpen);

        canvas.Show(new Commodity { id = 1, amount = 4.99 }, new WebViewParams
        {
            order_no = "PC-none",
            url = host.Server.BaseUrl + "/sandbox/paycenter/checkout/PC-none",
            javascripts = [Js("/3ds", "function all(){}"), Js("/pay", "B")],
        });
        Assert.Contains(">> /3ds <<", canvas.editorJs!.Text, StringComparison.Ordinal);
        Assert.Equal("", canvas.editorEndUrl.Value);
        Assert.True(canvas.editorCopy!.Click());
        Assert.Equal("function all(){}", Assert.IsType<MemoryClipboard>(game.World.Platform.Clipboard).Text);
    }
#endif

    private static JavaScript Js(string fragment, string text) => new() { sub_string = fragment, script = Convert.ToBase64String(Encoding.UTF8.GetBytes(text)) };

    // The first helper whose fragment is in the address, into https or the local payment centre's pages only.
    [Theory]
    [InlineData("https://bank.example/3ds/verify/pay", "", "A", SetTimeoutOnly)]
    [InlineData("https://bank.example/other", "", null, null)]
    [InlineData("https://bank.example/pay", "", "B", SetTimeoutOnly)]
    [InlineData("http://bank.example/3ds/verify", "", null, null)]
    [InlineData("LOCAL/3ds", "", "A", SetTimeoutOnly)]
    [InlineData("https://bank.example/3ds", "setTimeout", "A", SetTimeoutThenAll)]
    [InlineData("https://bank.example/3ds", "add", "A", null)]
    public void Helper_scripts_go_only_where_they_belong(string address, string failing, string? added, string? evaluated)
    {
        var (host, game, views) = Start();
        using var _ = host;
        var canvas = WebViewCanvas.Instance!;
        canvas.Show(new Commodity { id = 1, amount = 4.99 }, new WebViewParams
        {
            order_no = "PC-none",
            url = host.Server.BaseUrl + "/sandbox/paycenter/checkout/PC-none",
            sub_string = ["/never"],
            javascripts = [Js("/3ds", "A"), new JavaScript { sub_string = "/pay", script = "%%not base64%%" }, Js("/pay", "B")],
        });
        var view = Assert.Single(views.Made);
        view.Answer = js => (failing == "add" && js.Length == 1) || (failing == "setTimeout" && js == WebViewCanvas.SetTimeoutAll)
            ? new WebScriptResult("1", "refused") : new WebScriptResult(WebScriptResult.Success, null);
        view.Finish(address.Replace("LOCAL", host.Server.BaseUrl, StringComparison.Ordinal));
        Assert.Equal(added is null ? [] : [added], view.Added);
        Assert.Equal(evaluated?.Split('|') ?? [], view.Evaluated);
        Assert.Contains(game.Log.Lines, l => l.Message.Contains("not Base64", StringComparison.Ordinal));
    }

    private const string SetTimeoutOnly = WebViewCanvas.SetTimeoutAll;
    private const string SetTimeoutThenAll = WebViewCanvas.SetTimeoutAll + "|" + WebViewCanvas.CallAll;

    [Theory]
    [InlineData("https://x/done?a=1", new[] { "/done" }, true)]
    [InlineData("https://x/DONE", new[] { "/done" }, false)]
    [InlineData("", new[] { "/done" }, false)]
    [InlineData("https://x/done", new string[0], false)]
    [InlineData("https://x/done", new[] { "" }, false)]
    [InlineData("https://x/ok", new[] { "/done", "/ok" }, true)]
    public void End_address_matching(string address, string[] markers, bool ends) => Assert.Equal(ends, WebViewCanvas.IsEndAddress(address, markers));
}
