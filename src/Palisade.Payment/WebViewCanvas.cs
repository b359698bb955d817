using System.Text;
using Palisade.Engine;
using Palisade.Net;

namespace Palisade.Payment;

/// <summary>
/// The web checkout: shows the payment page in an embedded web view over the game, checks once a second whether
/// the page has reached one of the end addresses the payment centre named, adds the helper scripts to the pages
/// they belong to, and then confirms the order exactly once (order query at the payment centre, or the game
/// server's commit when the payment centre is switched off), whichever of the end address, the close button or
/// the view's own close comes first.
/// </summary>
public sealed class WebViewCanvas : NetSingleton<WebViewCanvas>, IWebCheckout
{
    public const string WaitName = "WebViewCanvas";
    public const string SetTimeoutAll = "setTimeout(all,1000);";
    public const string CallAll = "all();";

    public IWebView? webView;
    public Commodity? commodity;
    public WebViewParams? paramsData;
    public int buyStatus;
    public string currPageStartedUrl = "";
    public string currPageFinishedUrl = "";
    public float intervalTime = 1f;
    public UiButton? closeButton;
    public UiButton? backButton;
    public GameObject? toolbar;

    private float nextCheck;

    /// <summary>Game-server orders credited in this run: a repeated commit answer credits nothing twice.</summary>
    private static readonly WorldLocal<HashSet<string>> CommittedOrders = new(() => new HashSet<string>(StringComparer.Ordinal));

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void OnInstanceCreated()
    {
        toolbar = Transform.Find("Toolbar")?.GameObject;
        closeButton = Transform.Find("Toolbar/Close")?.GameObject.GetComponent<UiButton>();
        backButton = Transform.Find("Toolbar/Back")?.GameObject.GetComponent<UiButton>();
        if (closeButton is not null)
        {
            closeButton.OnClick.Clear();
            closeButton.OnClick.Add(_ => OnClose(true));
        }
        if (backButton is not null)
        {
            backButton.OnClick.Clear();
            backButton.OnClick.Add(_ => OnBack());
        }
#if DEBUG
        FindDeveloperPanel();
#endif
        GameObject.SetActive(false);
        Attach();
    }

    /// <summary>Becomes the checkout of the deposit dialog and the card form when this platform can show web views.</summary>
    public void Attach()
    {
        if (World.Platform.WebViews is not { IsAvailable: true } && !DeveloperPanelOn)
        {
            NetLog.Log("WebViewCanvas: no embedded browser here; checkout pages open in the system browser");
            return;
        }
        if (DepositInfoUI.Instance is { } deposit)
        {
            deposit.webCheckout = this;
        }
        if (CreditCardUI.Instance is { } card)
        {
            card.webCheckout = this;
        }
    }

    // ------------------------------------------------------------------ opening

    public void Show(Commodity commodity, WebViewParams p)
    {
        buyStatus = 0;
        currPageStartedUrl = "";
        currPageFinishedUrl = "";
        this.commodity = commodity;
        paramsData = p;
        p.javascripts = DecodeScripts(p.javascripts);
        GameObject.SetActive(true);
        nextCheck = Time.RealtimeSinceStartup + intervalTime;
        var uri = UrlPolicy.Check(p.url, out var reason);
        if (uri is null || uri.Scheme is not ("http" or "https"))
        {
            NetLog.Error($"WebViewCanvas: the checkout page address is refused ({(uri is null ? reason : "not a web page")}); order {p.order_no} is asked about instead");
            OnClose(true);
            return;
        }
#if DEBUG
        if (editorUrlParams is not null)
        {
            editorUrlParams.Value = "";
        }
        if (developerPanel)
        {
            ShowDeveloperPanel(uri, p);
            return;
        }
        editor?.SetActive(false);
        toolbar?.SetActive(true);
#endif
        if (webView is null && !CreateWebView())
        {
            // Still paid in a browser: the order stays pending and is asked about when the game comes back to the front.
            NetLog.Warning($"{NetLog.Warn}WebViewCanvas: no web view could be started; order {p.order_no} opens in the system browser{NetLog.End}");
            GameObject.SetActive(false);
            World.Platform.Urls.Open(uri.AbsoluteUri);
            return;
        }
        webView!.Show();
        webView.Load(uri.AbsoluteUri);
    }

    /// <summary>Helper scripts arrive Base64-encoded; only those of a trusted payment centre are kept, and one that does not decode is skipped.</summary>
    private static JavaScript[]? DecodeScripts(JavaScript[]? scripts)
    {
        if (scripts is not { Length: > 0 })
        {
            return scripts;
        }
        if (!TrustedPayCenter())
        {
            NetLog.Warning($"{NetLog.Warn}WebViewCanvas: helper scripts are taken only from a payment centre on https or on this machine; {scripts.Length} dropped{NetLog.End}");
            return [];
        }
        var kept = new List<JavaScript>();
        foreach (var js in scripts)
        {
            if (string.IsNullOrEmpty(js.sub_string) || string.IsNullOrEmpty(js.script))
            {
                continue;
            }
            try
            {
                var text = Encoding.UTF8.GetString(Convert.FromBase64String(js.script));
                kept.Add(new JavaScript { sub_string = js.sub_string, script = text });
            }
            catch (FormatException)
            {
                NetLog.Warning($"{NetLog.Warn}WebViewCanvas: the helper script for '{js.sub_string}' is not Base64; skipped{NetLog.End}");
            }
        }
        return [.. kept];
    }

    private static bool TrustedPayCenter()
    {
        var url = FunctionDefine.Instance?.payCenterUrl ?? "";
        return Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == "https" || (u.Scheme == "http" && u.IsLoopback));
    }

    /// <summary>Scripts go only into https pages, or into pages of a payment centre on this machine (the sandbox).</summary>
    private static bool MayInjectInto(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var page))
        {
            return false;
        }
        if (page.Scheme == "https")
        {
            return true;
        }
        var center = FunctionDefine.Instance?.payCenterUrl ?? "";
        return page.Scheme == "http" && page.IsLoopback && Uri.TryCreate(center, UriKind.Absolute, out var c) && c.IsLoopback
            && page.Authority == c.Authority;
    }

    private bool CreateWebView()
    {
        var view = World.Platform.WebViews?.Create(World);
        if (view is null)
        {
            return false;
        }
        webView = view;
        NetLog.Log("WebViewCanvas: web view created");
        view.PageStarted += OnPageStarted;
        view.PageFinished += OnPageFinished;
        view.PageError += _ => { };
        view.CloseRequested += OnViewCloseRequested;
        return true;
    }

    // ------------------------------------------------------------------ page events

    private void OnPageStarted(string address)
    {
        currPageStartedUrl = address;
        var line = Name + " PageStarted: " + PayCenterManager.WithoutQueries(address);
        // Page addresses are for the log, not for the player's eyes.
        NetLog.Log(line);
    }

    private void OnPageFinished(int status, string address)
    {
        currPageFinishedUrl = address;
        var line = Name + " PageFinished: " + status + " " + PayCenterManager.WithoutQueries(address);
        // Page addresses are for the log, not for the player's eyes.
        NetLog.Log(line);
        var helper = paramsData?.javascripts?.FirstOrDefault(js => !string.IsNullOrEmpty(js.sub_string) && address.Contains(js.sub_string, StringComparison.Ordinal));
        if (helper?.script is not { } script || webView is not { } view)
        {
            return;
        }
        if (!MayInjectInto(address))
        {
            NetLog.Warning($"{NetLog.Warn}WebViewCanvas: no helper script for a page that is not https: {PayCenterManager.WithoutQueries(address)}{NetLog.End}");
            return;
        }
        view.AddScript(script, added =>
        {
            if (!added.Ok)
            {
                NetLog.Warning($"{NetLog.Warn}WebViewCanvas: the helper script was not added: {added.Code} {added.Data}{NetLog.End}");
                return;
            }
            view.Evaluate(SetTimeoutAll, run =>
            {
                if (run.Ok)
                {
                    return;
                }
                NetLog.Warning($"{NetLog.Warn}WebViewCanvas: {SetTimeoutAll} failed: {run.Code} {run.Data}; calling it at once{NetLog.End}");
                view.Evaluate(CallAll, direct => NetLog.Log($"WebViewCanvas: {CallAll} => {direct.Code}"));
            });
        });
    }

    private void OnViewCloseRequested()
    {
        OnClose(false);
        // A browser that is there but cannot start would fail every checkout the same way: hand them to the system browser.
        if (World.Platform.WebViews is { IsAvailable: false } && !DeveloperPanelOn)
        {
            Detach();
        }
    }

    private void Detach()
    {
        NetLog.Log("WebViewCanvas: the embedded browser is gone; checkout pages open in the system browser");
        if (DepositInfoUI.Instance is { } deposit && deposit.webCheckout == this)
        {
            deposit.webCheckout = null;
        }
        if (CreditCardUI.Instance is { } card && card.webCheckout == this)
        {
            card.webCheckout = null;
        }
    }

    // ------------------------------------------------------------------ end detection

    protected override void Update()
    {
        if (webView is not { } view || Time.RealtimeSinceStartup < nextCheck)
        {
            return;
        }
        nextCheck = Time.RealtimeSinceStartup + intervalTime;
        var address = view.CurrentUrl;
        if (buyStatus == 0 && paramsData is { } p && IsEndAddress(address, p.sub_string))
        {
            ConfirmCommit(p.order_no, 1, address!, "");
        }
    }

    /// <summary>Plain, case-sensitive substring search; an empty address or marker list never matches, nor does an empty marker.</summary>
    public static bool IsEndAddress(string? address, string[]? markers) =>
        !string.IsNullOrEmpty(address) && markers is { Length: > 0 }
        && markers.Any(m => !string.IsNullOrEmpty(m) && address.Contains(m, StringComparison.Ordinal));

    // ------------------------------------------------------------------ confirming

    public void ConfirmCommit(string order_no, int pay_status, string end_url, string url_params)
    {
        if (FunctionDefine.Instance is { isPayCenter: false })
        {
            ConfirmCommit_BS(paramsData?.order_id ?? "", end_url, url_params);
        }
        else
        {
            ConfirmCommit_PayC(order_no, pay_status);
        }
    }

    public void ConfirmCommit_PayC(string order_no, int pay_status)
    {
        if (buyStatus > 0 || paramsData is null)
        {
            return;
        }
        buyStatus = 1;
        NetLog.Log($"WebViewCanvas: asking about order {order_no} (pay_status {pay_status})");
        var opening = paramsData;
        PayCenterOrders.Query(order_no, WaitName, outcome => ConfirmResult_PayC(opening, outcome), pay_status);
        webView?.Hide();
        GameObject.SetActive(false);
    }

    public void ConfirmResult_PayC(WebViewParams opening, OrderOutcome outcome)
    {
        if (opening != paramsData)
        {
            return;
        }
        buyStatus = 2;
        opening.channel = "";
        buyStatus = 3;
        switch (outcome)
        {
            case OrderOutcome.Paid:
                // Credited by the settling of the order; here only the opener closes.
                if (opening.deposite_type == DepositInfoUI.channel_key_credit_card)
                {
                    CreditCardUI.Instance?.CloseUI();
                }
                else
                {
                    DepositInfoUI.Instance?.CloseUI();
                }
                break;
            case OrderOutcome.Failed or OrderOutcome.Settled:
                break;
            default:
                // Not paid yet (or no usable answer): reported as failed, but the order stays pending, so a
                // payment that goes through later is still found and credited.
                HelperFuncs.ShowNotification(PayCenterOrders.Failed);
                if (commodity is not null)
                {
                    FunctionDefine.Instance?.OnChargeFailed(commodity, 0, outcome.ToString(), true);
                }
                break;
        }
        OnClose(true);
    }

    public void ConfirmCommit_BS(string order_id, string end_url, string url_params)
    {
        if (buyStatus > 0 || paramsData is null)
        {
            return;
        }
        buyStatus = 1;
        var opening = paramsData;
        var pack = commodity;
        var request = new ChargeWebviewCommitRequest(order_id, end_url, url_params, response => OnCommitAnswer(opening, pack, order_id, response))
        {
            waitName = WaitName,
        };
        request.Post();
        webView?.Hide();
        GameObject.SetActive(false);
    }

    private void OnCommitAnswer(WebViewParams opening, Commodity? pack, string order_id, Response response)
    {
        if (opening != paramsData)
        {
            return;
        }
        buyStatus = 2;
        if (response.code != HttpRespCode.Succ || response is not ChargeWebviewCommitResponse { data: { } data })
        {
            HelperFuncs.ShowNotification(PayCenterOrders.Failed);
            OnClose(true);
            if (pack is not null)
            {
                FunctionDefine.Instance?.OnChargeFailed(pack, response.code, response.error, true);
            }
            return;
        }
        ConfirmResult_BS(order_id, data, pack);
    }

    public void ConfirmResult_BS(string order_id, ChargeWebviewCommitResponse.CommitData data, Commodity? pack)
    {
        buyStatus = 3;
        if (pack is not null)
        {
            if (data.status == (int)QueryOrderState.PaySuccess)
            {
                if (CommittedOrders.Value.Add(order_id))
                {
                    FunctionDefine.Instance?.OnChargeSucc(pack);
                }
                else
                {
                    NetLog.Warning($"{NetLog.Warn}WebViewCanvas: order {order_id} was credited already; nothing more{NetLog.End}");
                }
            }
            else
            {
                HelperFuncs.ShowNotification(PayCenterOrders.Failed);
                FunctionDefine.Instance?.OnChargeFailed(pack, 0, data.error, true);
            }
        }
        OnClose(true);
    }

    // ------------------------------------------------------------------ developer panel

#if DEBUG
    /// <summary>
    /// Debug builds only, and only when the host turns it on: the page opens in the system browser and the order is
    /// confirmed by hand with "Commit", with the end address and URL parameters typed into the panel.
    /// </summary>
    public bool developerPanel;

    public GameObject? editor;
    public UiInput? editorOrderId;
    public UiInput? editorEndUrl;
    public UiInput? editorUrlParams;
    public UiLabel? editorJs;
    public UiButton? editorCopy;
    public UiButton? editorCommit;
    public UiButton? editorClose;

    private bool DeveloperPanelOn => developerPanel;

    private void FindDeveloperPanel()
    {
        editor = Transform.Find("Editor")?.GameObject;
        if (editor is null)
        {
            return;
        }
        UiInput? Input(string name) => editor.Transform.Find(name)?.GameObject.GetComponentInChildren<UiInput>(true);
        editorOrderId = Input("order_id");
        editorEndUrl = Input("end_url");
        editorUrlParams = Input("url_params");
        editorJs = editor.Transform.Find("js")?.GameObject.GetComponentInChildren<UiLabel>(true);
        editorCopy = editor.Transform.Find("js/Copy")?.GameObject.GetComponent<UiButton>();
        editorCommit = editor.Transform.Find("Commit")?.GameObject.GetComponent<UiButton>();
        editorClose = editor.Transform.Find("Close")?.GameObject.GetComponent<UiButton>();
        Bind(editorCopy, CopyFirstScript);
        Bind(editorCommit, OnCommit);
        Bind(editorClose, () => OnClose(true));
        editor.SetActive(false);
    }

    private static void Bind(UiButton? button, Action action)
    {
        if (button is null)
        {
            return;
        }
        button.OnClick.Clear();
        button.OnClick.Add(_ => action());
    }

    private void ShowDeveloperPanel(Uri page, WebViewParams p)
    {
        toolbar?.SetActive(false);
        editor?.SetActive(true);
        if (editorOrderId is not null)
        {
            editorOrderId.Value = p.order_id;
        }
        if (editorEndUrl is not null)
        {
            editorEndUrl.Value = "";
        }
        if (editorJs is not null)
        {
            editorJs.Text = ScriptListing(p.javascripts);
        }
        NetLog.Log($"WebViewCanvas: developer panel for order {p.order_no}; the page opens in the system browser and is confirmed with Commit");
        World.Platform.Urls.Open(page.AbsoluteUri);
    }

    /// <summary>Each helper's address fragment, marked, then its text (cut short: the panel is for a glance).</summary>
    public static string ScriptListing(JavaScript[]? scripts)
    {
        var sb = new StringBuilder();
        foreach (var js in scripts ?? [])
        {
            var text = js.script ?? "";
            sb.Append(">> ").Append(js.sub_string).Append(" <<\n").Append(text.Length > 400 ? text[..400] + "…" : text).Append('\n');
        }
        return sb.ToString();
    }

    private void CopyFirstScript()
    {
        if (paramsData?.javascripts is { Length: > 0 } scripts && scripts[0].script is { } text)
        {
            World.Platform.Clipboard.SetText(text);
        }
    }

    /// <summary>The panel's manual confirmation: the typed end address and parameters, as if the page had ended there.</summary>
    public void OnCommit()
    {
        if (paramsData is not { } p)
        {
            return;
        }
        ConfirmCommit(p.order_no, 1, editorEndUrl?.Value ?? "", editorUrlParams?.Value ?? "");
        OnClose(true);
    }
#else
    private static bool DeveloperPanelOn => false;
#endif

    // ------------------------------------------------------------------ closing

    public void OnClose(bool destroyView)
    {
        if (paramsData is { } p)
        {
            ConfirmCommit(p.order_no, 0, webView?.CurrentUrl ?? "", "");
        }
        if (webView is { } view)
        {
            // Each opening gets a fresh view: nothing of this page (cookies, cache) is kept for the next.
            webView = null;
            view.PageStarted -= OnPageStarted;
            view.PageFinished -= OnPageFinished;
            view.CloseRequested -= OnViewCloseRequested;
            if (destroyView)
            {
                view.Stop();
                view.ClearCache();
            }
            view.Dispose();
        }
        GameObject.SetActive(false);
    }

    public void OnBack() => webView?.GoBack();

    public void OnGo(string address)
    {
        if (UrlPolicy.Check(address, out _) is { Scheme: "http" or "https" } uri)
        {
            webView?.Load(uri.AbsoluteUri);
        }
    }

    protected override void OnDestroy()
    {
        webView?.Dispose();
        webView = null;
    }

    protected override void OnApplicationQuit()
    {
        webView?.Dispose();
        webView = null;
    }
}
