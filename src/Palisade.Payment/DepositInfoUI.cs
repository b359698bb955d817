using Palisade.Engine;
using Palisade.Net;

namespace Palisade.Payment;

/// <summary>
/// The deposit dialog: the price of the pack being bought, the PayPal and card choices and the contact button.
/// It runs the PayPal charge (launch, the checkout page, the order query) and reports through the charge lists
/// of the payment configuration. A full-screen "BlockTouch" keeps touches from the shop beneath it.
/// </summary>
public sealed class DepositInfoUI : NetSingleton<DepositInfoUI>
{
    public const string channel_key_paypal = "paypal";
    public const string channel_key_credit_card = "credit_card";
    public const string SupportEmailBody = ContactUsUI.SupportEmailBody;
    public const string WaitName = "DepositInfoUI";

    /// <summary>The payment centre never calls it; it only has to be a valid address.</summary>
    public const string CallbackPlaceholder = "https://localhost/palisade/charge-callback";

    public const string TextOpenedPage = "Finish paying in your web browser, then press Done.\nThe game also checks when you come back to it.";
    public const string TextBrowserNote = "The payment page opens in your web browser.";
    public const string TextNotYet = "Your payment has not arrived yet.\nPress Done again once you have paid.";
    public const string TextWaiting = "Waiting for the payment to go through...";
    public const string TextFailed = "The payment did not go through. You can try again.";
    public const string TextNotStarted = "The payment could not be started. Please try again.";

    public static ChargeCreateResponse? chargeCreateResponse;

    public UiLabel? text_amount;
    public UiButton? OnPaypal;
    public UiButton? OnCredit;
    public UiButton? closeBtn;
    public UiButton? contactUsBtn;
    public UiLabel? statusLabel;
    public GameObject? sandboxNote;
    public GameObject? channels;
    public GameObject? browserWait;
    public UiButton? doneBtn;
    public UiButton? cancelBtn;
    public Commodity? commodity;

    /// <summary>Set by the host when the payment centre is the local sandbox: the dialog says that no money moves.</summary>
    public bool isSandbox;

    /// <summary>The embedded web checkout, when the platform has one.</summary>
    public IWebCheckout? webCheckout;

    /// <summary>The card form, when there is one.</summary>
    public ICardCheckout? cardCheckout;

    /// <summary>Seconds between order queries while a page opened elsewhere is being paid.</summary>
    public float pollSeconds = 4f;

    /// <summary>The order this dialog launched and is waiting for, if any.</summary>
    public string? awaitingOrderNo;

    private float nextPoll;

    public bool IsOpen => GameObject.ActiveSelf;

    protected override void OnInstanceCreated()
    {
        text_amount = Node("No_Main/Info/Amount/Value")?.GetComponent<UiLabel>();
        OnPaypal = Node("No_Main/Info/Channels/OnPaypal")?.GetComponent<UiButton>();
        OnCredit = Node("No_Main/Info/Channels/OnCredit")?.GetComponent<UiButton>();
        closeBtn = Node("No_Main/OnClose")?.GetComponent<UiButton>();
        contactUsBtn = Node("No_Main/Contact/Button")?.GetComponent<UiButton>();
        statusLabel = Node("No_Main/Status")?.GetComponent<UiLabel>();
        sandboxNote = Node("No_Main/Sandbox");
        channels = Node("No_Main/Info/Channels");
        browserWait = Node("No_Main/Info/BrowserWait");
        doneBtn = Node("No_Main/Info/BrowserWait/Done")?.GetComponent<UiButton>();
        cancelBtn = Node("No_Main/Info/BrowserWait/Cancel")?.GetComponent<UiButton>();
        Bind(OnPaypal, channel_key_paypal, () => OnCharge(channel_key_paypal));
        Bind(OnCredit, channel_key_credit_card, () => OnCharge(channel_key_credit_card));
        Bind(closeBtn, null, OnCloseBtn);
        Bind(contactUsBtn, null, OnContactUsBtn);
        Bind(doneBtn, null, OnBrowserDone);
        Bind(cancelBtn, null, OnBrowserCancel);
        browserWait?.SetActive(false);
        GameObject.SetActive(false);
    }

    private GameObject? Node(string path)
    {
        var node = Transform.Find(path)?.GameObject;
        if (node is null)
        {
            NetLog.Warning($"DepositInfoUI: no node '{path}'");
        }
        return node;
    }

    private static void Bind(UiButton? button, string? objectName, Action action)
    {
        if (button is null)
        {
            return;
        }
        if (objectName is not null)
        {
            button.GameObject.Name = objectName;
        }
        button.OnClick.Clear();
        button.OnClick.Add(_ => action());
    }

    // ------------------------------------------------------------------ showing

    public void Show(Commodity commodity)
    {
        this.commodity = commodity;
        SetAwaiting(null);
        NetLog.Log($"DepositInfoUI: {commodity.productId} for ${HelperFuncs.AutoDoubleCash(commodity.amount)}");
        GameObject.SetActive(true);
        SetStatus(webCheckout is null ? TextBrowserNote : "");
        OnRefreshUI();
    }

    public void OnRefreshUI()
    {
        if (text_amount is not null && commodity is not null)
        {
            text_amount.Text = "$" + HelperFuncs.AutoDoubleCash(commodity.amount);
        }
        sandboxNote?.SetActive(isSandbox);
        if (OnCredit is not null)
        {
            OnCredit.IsEnabled = cardCheckout is not null;
        }
    }

    public void CloseUI() => GameObject.SetActive(false);

    public void ClosePanel() => CloseUI();

    public void OnCloseBtn()
    {
        if (awaitingOrderNo is { } no)
        {
            // Still asked about when the game starts or comes back to the front: a payment made later is not lost.
            NetLog.Log($"DepositInfoUI closed while order {no} is open; it stays pending");
        }
        SetAwaiting(null);
        CloseUI();
    }

    /// <summary>While a page paid in the system browser is awaited, Done and Cancel stand where the channels were.</summary>
    private void SetAwaiting(string? orderNo)
    {
        awaitingOrderNo = orderNo;
        browserWait?.SetActive(orderNo is not null);
        channels?.SetActive(orderNo is null);
    }

    /// <summary>The player says the page is paid: ask now, with the waiting overlay.</summary>
    public void OnBrowserDone()
    {
        if (awaitingOrderNo is not { } no)
        {
            return;
        }
        nextPoll = Time.RealtimeSinceStartup + pollSeconds;
        PayCenterOrders.Query(no, WaitName, outcome =>
        {
            if (outcome == OrderOutcome.Waiting && awaitingOrderNo == no)
            {
                SetStatus(TextNotYet);
            }
        }, 1);
    }

    /// <summary>
    /// The player gives up waiting. Still asked once (a payment made just now is credited), and the order stays
    /// pending, so one finished later is found when the game starts or comes back to the front.
    /// </summary>
    public void OnBrowserCancel()
    {
        if (awaitingOrderNo is not { } no)
        {
            return;
        }
        SetAwaiting(null);
        SetStatus("");
        PayCenterOrders.QueryAfterCancel(no, WaitName, commodity, CloseUI);
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Back from the browser: ask at once rather than at the next quiet check.
        if (!paused && awaitingOrderNo is { } no && IsOpen)
        {
            nextPoll = Time.RealtimeSinceStartup + pollSeconds;
            PayCenterOrders.Query(no, WaitName, null, 1);
        }
    }

    public void OnContactUsBtn() => SendServiceEmail();

    public static void SendServiceEmail() => ContactUsUI.SendServiceEmail();

    private void SetStatus(string text)
    {
        if (statusLabel is not null)
        {
            statusLabel.Text = text;
        }
    }

    // ------------------------------------------------------------------ charging

    public void OnCharge(string channel_key)
    {
        if (commodity is null)
        {
            NetLog.Warning("DepositInfoUI: no pack to charge");
            return;
        }
        switch (channel_key)
        {
            case channel_key_paypal:
                var chargeData = new DepositChargeData
                {
                    name = channel_key_paypal,
                    method = "",
                    merchant_id = "",
                    app_order_id = HelperFuncs.GenerateOrderId(HelperFuncs.GetUserId()),
                    amount = commodity.amount,
                    call_back_url = CallbackPlaceholder,
                    currency = "USD",
                    charge_id = commodity.id,
                };
                if (FunctionDefine.Instance is not { } config)
                {
                    NetLog.Error("DepositInfoUI: no payment configuration; no charge is possible");
                    return;
                }
                if (config.isPayCenter)
                {
                    LaunchPaypalCharge_PayC(chargeData);
                }
                else
                {
                    OnPaypalCharge_BS(chargeData);
                }
                break;
            case channel_key_credit_card:
                if (cardCheckout is null)
                {
                    NetLog.Log("DepositInfoUI: no card form on this platform");
                    return;
                }
                cardCheckout.Show(commodity);
                CloseUI();
                break;
        }
    }

    public void OnPaypalCharge_PayC(DepositChargeData chargeData) => LaunchPaypalCharge_PayC(chargeData);

    public void LaunchPaypalCharge_PayC(DepositChargeData chargeData)
    {
        // The pack travels with its order: a later Show of another pack changes nothing about this one.
        var pack = Copy(commodity!);
        var request = new LaunchPaypalRequest(text => OnLaunchAnswer(chargeData, pack, text)) { waitName = WaitName };
        request.AddParam("app_order_id", chargeData.app_order_id);
        request.AddParam("amount", chargeData.amount);
        request.AddParam("callback_url", chargeData.call_back_url);
        request.AddParam("currency", chargeData.currency);
        SetStatus("");
        request.Post();
    }

    private void OnLaunchAnswer(DepositChargeData chargeData, Commodity pack, string text)
    {
        var response = PayCenterResponse.ToObject<LaunchPaypalResponse>(text);
        var data = response?.data;
        if (response is null || response.IsFailed || data is null || string.IsNullOrEmpty(data.order_no)
            || (!string.IsNullOrEmpty(data.app_order_id) && data.app_order_id != chargeData.app_order_id))
        {
            HelperFuncs.ShowNotification(PayCenterOrders.Failed);
            NetLog.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}LaunchPaypalCharge_PayC: status={1} {2}</color>",
                NetLog.Fail, response?.Status ?? -1, response?.ErrorString()));
            if (IsOpen)
            {
                SetStatus(TextNotStarted);
            }
            return;
        }
        NetLog.Log("<color=purple>LaunchPaypalCharge_PayC.order_no => " + data.order_no + "</color>");
        PendingOrders.Add(new PendingOrder
        {
            order_no = data.order_no,
            app_order_id = chargeData.app_order_id,
            amount = chargeData.amount,
            currency = chargeData.currency,
            channel = channel_key_paypal,
            commodity = pack,
        });
        switch (data.step)
        {
            case "webview":
                OpenCheckoutPage(pack, new WebViewParams
                {
                    order_no = data.order_no,
                    order_id = chargeData.app_order_id,
                    url = data.url ?? "",
                    charge_id = chargeData.charge_id,
                    sub_string = data.monitor?.sub_string ?? [],
                    deposite_type = channel_key_paypal,
                    currency = chargeData.currency,
                });
                break;
            case "complete":
                ConfirmCommitPaypalCharge_PayC(data.order_no);
                break;
            default:
                NetLog.Error("paypal 充值不应该出现的步骤 payc_response.data.step = " + data.step);
                break;
        }
    }

    private void OpenCheckoutPage(Commodity pack, WebViewParams p)
    {
        if (webCheckout is not null)
        {
            webCheckout.Show(pack, p);
            return;
        }
        var uri = UrlPolicy.Check(p.url, out var reason);
        if (uri is null || uri.Scheme is not ("http" or "https"))
        {
            NetLog.Error($"DepositInfoUI: the checkout page address is refused ({(uri is null ? reason : "not a web page")}); order {p.order_no} stays pending");
            SetStatus(TextNotStarted);
            return;
        }
        NetLog.Log($"DepositInfoUI: checkout page of order {p.order_no} opens in the browser: {uri.GetLeftPart(UriPartial.Path)}");
        World.Platform.Urls.Open(uri.AbsoluteUri);
        SetAwaiting(p.order_no);
        nextPoll = Time.RealtimeSinceStartup + pollSeconds;
        SetStatus(TextOpenedPage);
    }

    public void ConfirmCommitPaypalCharge_PayC(string order_no)
    {
        awaitingOrderNo = order_no;
        nextPoll = Time.RealtimeSinceStartup + pollSeconds;
        PayCenterOrders.Query(order_no, WaitName, null);
    }

    /// <summary>Every settled or checked order passes here; the dialog reacts to its own.</summary>
    internal void OnOrderChecked(string orderNo, OrderOutcome outcome)
    {
        if (orderNo != awaitingOrderNo)
        {
            return;
        }
        switch (outcome)
        {
            case OrderOutcome.Paid:
                SetAwaiting(null);
                CloseUI();
                break;
            case OrderOutcome.Failed or OrderOutcome.Settled:
                SetAwaiting(null);
                SetStatus(TextFailed);
                break;
            case OrderOutcome.Waiting:
                SetStatus(TextWaiting);
                break;
        }
    }

    protected override void Update()
    {
        if (awaitingOrderNo is not { } no || Time.RealtimeSinceStartup < nextPoll)
        {
            return;
        }
        nextPoll = Time.RealtimeSinceStartup + pollSeconds;
        if (PendingOrders.Find(no) is null)
        {
            SetAwaiting(null);
            return;
        }
        // Quietly: the player may want to close the dialog while the page is being paid.
        PayCenterOrders.Query(no, null, null);
    }

    // ------------------------------------------------------------------ game-server road

    public void OnPaypalCharge_BS(DepositChargeData chargeData)
    {
        if (webCheckout is null)
        {
            // That road is confirmed by the web checkout's commit; without it a paid charge could not be confirmed.
            NetLog.Error("DepositInfoUI: the game-server checkout needs the web checkout, which this platform lacks; nothing launched");
            HelperFuncs.ShowNotification(PayCenterOrders.Failed);
            SetStatus(TextNotStarted);
            return;
        }
        var pack = Copy(commodity!);
        var request = new ChargeCreateRequest(chargeData.method, chargeData.name, pack.id, response =>
        {
            if (response.code != HttpRespCode.Succ || response is not ChargeCreateResponse { data: { } data } created)
            {
                HelperFuncs.ShowNotification(PayCenterOrders.Failed);
                return;
            }
            chargeCreateResponse = created;
            if (data.IsInRisk)
            {
                HelperFuncs.ShowNotification(PayCenterOrders.Failed);
                return;
            }
            pack.order_no = data.order_id;
            webCheckout.Show(pack, new WebViewParams
            {
                order_no = "",
                order_id = data.order_id ?? "",
                url = data.url ?? "",
                charge_id = data.charge_id,
                sub_string = data.monitor?.sub_string ?? [],
                deposite_type = channel_key_paypal,
            });
        })
        { waitName = WaitName };
        request.Post();
    }

    private static Commodity Copy(Commodity c) => JsonHelper.ToObject<Commodity>(JsonHelper.ToJson(c));
}
