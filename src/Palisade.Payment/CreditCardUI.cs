/*
 * Takes a card payment from typed fields to a settled order. Show stores the pack and activates
 * the form, Update validates it each frame, and OnConfirm validates once more before
 * LaunchCharge_PayC posts the card data. OnLaunchAnswer reads the reply and hands a good one to
 * OnSelectChargeStep_PayC, which opens a page or queries the order. Query results meet in
 * OnOrderOutcome, which compares order numbers because an answer can arrive after the form has
 * moved on. The pack and the browser flag are kept per world, while the awaited order number and
 * the last launch answer live on the instance.
 */
using System.Globalization;
using Palisade.Engine;
using Palisade.Net;

namespace Palisade.Payment;

/// <summary>
/// The card payment form: six checked fields, a confirm button usable only while all pass, the card launch at
/// the payment centre and the step it answers (the web checkout, the system browser, a direct query). Card
/// number and CVC go only into the launch request; they are never logged or stored, and the CVC is cleared
/// after every launch.
/// </summary>
public sealed class CreditCardUI : NetSingleton<CreditCardUI>, ICardCheckout
{
    public const string WaitName = "CreditCardUI";
    public const string DepositName = "DepositInfoUI";

    // Kept per world like the form itself: several worlds run side by side in the tests.
    private sealed class Shared
    {
        /// <summary>
        /// Set while a page is open in the system browser; OnApplicationPause reads it to query the
        /// order when the player comes back.
        /// </summary>
        public bool BrowserMode;
        /// <summary>
        /// The pack being charged. Closing leaves it set, since ClosePanel needs it to reopen the
        /// deposit dialog.
        /// </summary>
        public Commodity? Commodity;
    }

    private static readonly WorldLocal<Shared> State = new(() => new Shared());

    /// <summary>
    /// Usable without a current world: it then reads false and a write is dropped, so callers need
    /// no check of their own.
    /// </summary>
    public static bool IsBrowserMode
    {
        get => World.HasCurrent && State.Value.BrowserMode;
        set
        {
            if (World.HasCurrent)
            {
                State.Value.BrowserMode = value;
            }
        }
    }

    /// <summary>
    /// Follows the same rule as IsBrowserMode: null without a current world, and a write is then
    /// ignored.
    /// </summary>
    public static Commodity? commodity
    {
        get => World.HasCurrent ? State.Value.Commodity : null;
        set
        {
            if (World.HasCurrent)
            {
                State.Value.Commodity = value;
            }
        }
    }

    public NoticeInputField? if_cardnumber;
    public NoticeInputField? if_carddate;
    public NoticeInputField? if_cardcvc;
    public NoticeInputField? if_firstname;
    public NoticeInputField? if_lastname;
    public NoticeInputField? if_email;
    public UiButton? btn_confirm;
    public UiButton? closeBtn;
    public UiLabel? statusLabel;
    public GameObject? browserWait;
    public UiButton? doneBtn;
    public UiButton? cancelBtn;
    /// <summary>
    /// Fields that passed in the latest Validate run, from 0 to 6; it is rebuilt on each call.
    /// </summary>
    public int checkCount;
    /// <summary>
    /// Names the dialog to return to on closing. Show sets DepositName, and CloseUI empties it so
    /// that nothing reopens.
    /// </summary>
    public string backShowUI = "";
    /// <summary>
    /// The latest launch answer, replaced by each new one, even a failed one or null.
    /// OnApplicationPause and OnOrderOutcome take the order number from it, so read it as "last
    /// launched", not as "succeeded".
    /// </summary>
    public LaunchCreditCardResponse? launchCreditCardPayResponse;

    /// <summary>The web checkout for the "webview" step; without one the page opens in the system browser.</summary>
    public IWebCheckout? webCheckout;

    /// <summary>Seconds between order queries while the page is paid in the system browser.</summary>
    public float pollSeconds = 4f;

    /// <summary>
    /// The order awaited from the system browser, or null when none is. Change it through
    /// SetBrowserOrder, or the Pay, Done and Cancel buttons no longer match it.
    /// </summary>
    private string? browserOrderNo;
    /// <summary>
    /// The Time.RealtimeSinceStartup value from which Update may query again; it matters only while
    /// browserOrderNo is set.
    /// </summary>
    private float nextPoll;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>The card number without its group spaces.</summary>
    public string ToCardNumber => (if_cardnumber?.Text ?? "").Replace(" ", "", StringComparison.Ordinal);

    private IEnumerable<NoticeInputField?> Fields => [if_cardnumber, if_carddate, if_cardcvc, if_firstname, if_lastname, if_email];

    /// <summary>
    /// Looks up each node by path and leaves null where one is missing; later code tolerates that.
    /// Handlers are cleared before one is added, so a click runs a single handler. A missing input
    /// field keeps the form from passing, because Validate still expects six.
    /// </summary>
    protected override void OnInstanceCreated()
    {
        const string content = "No_Main/ScrollView/Content/";
        if_cardnumber = Field(content + "InputField_Number", "Card Number", NIFType.CardNumber);
        if_carddate = Field(content + "InputField_Date", "Vaild Thru", NIFType.CreditDate);
        if_cardcvc = Field(content + "InputField_CVC", "CVC", NIFType.CVC);
        if_firstname = Field(content + "InputField_First", "First Name", NIFType.EnName);
        if_lastname = Field(content + "InputField_Last", "Last Name", NIFType.EnName);
        if_email = Field(content + "InputField_Email", "Email", NIFType.Email);
        btn_confirm = Transform.Find("No_Main/OnConfirm")?.GameObject.GetComponent<UiButton>();
        closeBtn = Transform.Find("No_Main/_OnClose_")?.GameObject.GetComponent<UiButton>();
        statusLabel = Transform.Find("No_Main/Status")?.GameObject.GetComponent<UiLabel>();
        browserWait = Transform.Find("No_Main/BrowserWait")?.GameObject;
        doneBtn = Transform.Find("No_Main/BrowserWait/Done")?.GameObject.GetComponent<UiButton>();
        cancelBtn = Transform.Find("No_Main/BrowserWait/Cancel")?.GameObject.GetComponent<UiButton>();
        if (doneBtn is not null)
        {
            doneBtn.OnClick.Clear();
            doneBtn.OnClick.Add(_ => OnBrowserDone());
        }
        if (cancelBtn is not null)
        {
            cancelBtn.OnClick.Clear();
            cancelBtn.OnClick.Add(_ => OnBrowserCancel());
        }
        if (btn_confirm is not null)
        {
            btn_confirm.OnClick.Clear();
            btn_confirm.OnClick.Add(_ => OnConfirm());
            // Starts disabled; Validate enables it once all the fields pass.
            btn_confirm.IsEnabled = false;
        }
        if (closeBtn is not null)
        {
            closeBtn.OnClick.Clear();
            closeBtn.OnClick.Add(_ => OnCloseBtn());
        }
        if (DepositInfoUI.Instance is { } deposit)
        {
            // Takes the card channel only if no other checkout has claimed it, so one set earlier
            // stays in place.
            deposit.cardCheckout ??= this;
        }
        GameObject.SetActive(false);
    }

    private NoticeInputField? Field(string path, string title, NIFType mode)
    {
        if (Transform.Find(path)?.GameObject is not { } node)
        {
            NetLog.Warning($"CreditCardUI: no node '{path}'");
            return null;
        }
        // Validate redraws the notices each frame, so clearing them on every keystroke would be
        // undone by the next Update.
        return new NoticeInputField(node, title, mode) { InputClearNotice = false };
    }

    // ------------------------------------------------------------------ showing and closing

    public void Show(Commodity commodity)
    {
        // The old browser state goes before activation, because OnEnable reads browserOrderNo to
        // decide whether the Pay button is shown.
        IsBrowserMode = false;
        SetBrowserOrder(null);
        // The class name is needed here: the parameter hides the static property, and a plain
        // assignment would only set the parameter to itself.
        CreditCardUI.commodity = commodity;
        backShowUI = DepositName;
        GameObject.SetActive(true);
    }

    /// <summary>
    /// Empties all the fields on enabling, so card data typed earlier does not reappear. Assigning
    /// Text also resets the field's lastLength, which the live formatting compares against.
    /// </summary>
    protected override void OnEnable()
    {
        foreach (var f in Fields)
        {
            if (f is not null)
            {
                f.Text = "";
                f.noticePanel?.Clear();
            }
        }
        btn_confirm?.GameObject.SetActive(browserOrderNo is null);
        SetStatus("");
    }

    private void SetStatus(string text)
    {
        if (statusLabel is not null)
        {
            statusLabel.Text = text;
        }
    }

    /// <summary>While a page paid in the system browser is awaited, Done and Cancel stand where Pay was.</summary>
    private void SetBrowserOrder(string? orderNo)
    {
        browserOrderNo = orderNo;
        browserWait?.SetActive(orderNo is not null);
        btn_confirm?.GameObject.SetActive(orderNo is null);
    }

    /// <summary>The player says the page is paid: ask now, with the waiting overlay.</summary>
    public void OnBrowserDone()
    {
        if (browserOrderNo is not { } no)
        {
            return;
        }
        // Moves the automatic poll back a full interval, so Update does not ask again right after
        // the click. With pollSeconds at 4, a click at second 10 puts the next poll at second 14.
        nextPoll = Time.RealtimeSinceStartup + pollSeconds;
        PayCenterOrders.Query(no, WaitName, outcome =>
        {
            OnOrderOutcome(no, outcome);
            // The answer comes later, so the "not yet" text is set only if this same order is
            // still awaited; otherwise it would overwrite the status of a newer one.
            if (outcome == OrderOutcome.Waiting && browserOrderNo == no)
            {
                SetStatus(DepositInfoUI.TextNotYet);
            }
        }, 1);
    }

    /// <summary>The player gives up waiting: asked once more, and the order stays pending for a payment finished later.</summary>
    public void OnBrowserCancel()
    {
        if (browserOrderNo is not { } no)
        {
            return;
        }
        // Both are cleared before the query: without an order number Update stops polling, and
        // without the flag a return to the app does not ask a second time.
        IsBrowserMode = false;
        SetBrowserOrder(null);
        SetStatus("");
        PayCenterOrders.QueryAfterCancel(no, WaitName, commodity, CloseUI);
    }

    public void OnCloseBtn() => ClosePanel();

    /// <summary>Closes the form and, when it came from the deposit dialog, opens that again for the same pack.</summary>
    public void ClosePanel()
    {
        GameObject.SetActive(false);
        // Reopening needs the return name, a pack and a live deposit dialog; if one is missing,
        // the form just hides.
        if (backShowUI == DepositName && commodity is not null && DepositInfoUI.Instance is { } deposit)
        {
            deposit.Show(commodity);
        }
    }

    /// <summary>Closes without reopening anything (a paid order).</summary>
    public void CloseUI()
    {
        // Must come before ClosePanel, which would otherwise show the deposit dialog again for the
        // pack just paid.
        backShowUI = "";
        SetBrowserOrder(null);
        ClosePanel();
    }

    // ------------------------------------------------------------------ checks

    public bool CheckCardNumber(bool showR) => if_cardnumber?.Check(CardFormRules.CheckCardNumber, showR) ?? false;

    /// <summary>
    /// Accepts five characters as well as the seven in its name: "09/27" is read as 2027, like
    /// "09/2027". A missing field counts as failed, as in the other checks.
    /// </summary>
    public bool CheckDateLen7(bool showR) => if_carddate?.Check(t => CardFormRules.CheckDate(t, CurrentYear), showR) ?? false;

    public bool CheckCVC(bool showR) => if_cardcvc?.Check(CardFormRules.CheckCvc, showR) ?? false;

    public bool CheckFirstName(bool showR) => if_firstname?.Check(t => CardFormRules.CheckName(t, CardFormRules.MsgFirstName), showR) ?? false;

    public bool CheckLastName(bool showR) => if_lastname?.Check(t => CardFormRules.CheckName(t, CardFormRules.MsgLastName), showR) ?? false;

    public bool CheckEmail(bool showR) => if_email?.Check(CardFormRules.CheckEmail, showR) ?? false;

    /// <summary>
    /// The year comes from the device's local clock, so the expiry check follows the player's date
    /// setting.
    /// </summary>
    private static int CurrentYear => World.Current.Platform.Device.LocalNow.Year;

    /// <summary>Every frame: each filled field is checked, and confirm is usable exactly when all six pass.</summary>
    public bool Validate()
    {
        checkCount = 0;
        (NoticeInputField? Field, Func<bool, bool> Check)[] checks =
        [
            (if_cardnumber, CheckCardNumber), (if_carddate, CheckDateLen7), (if_cardcvc, CheckCVC),
            (if_firstname, CheckFirstName), (if_lastname, CheckLastName), (if_email, CheckEmail),
        ];
        foreach (var (field, check) in checks)
        {
            // A missing field is skipped here but still counts in checks.Length, so the form
            // cannot pass without it.
            if (field is null)
            {
                continue;
            }
            // An empty field shows no mark instead of an error, so a fresh form is not full of
            // warnings. It adds nothing to the count either.
            if (field.Text.Length == 0)
            {
                field.noticePanel?.Clear();
            }
            else if (check(true))
            {
                checkCount++;
            }
        }
        // Five good fields and an empty email give 5 of 6, and the button stays disabled.
        var ok = checkCount == checks.Length;
        if (btn_confirm is not null)
        {
            btn_confirm.IsEnabled = ok;
        }
        return ok;
    }

    protected override void Update()
    {
        Validate();
        if (browserOrderNo is { } no && Time.RealtimeSinceStartup >= nextPoll)
        {
            // Set before the query is sent; otherwise Update would send another one every frame
            // until the answer came. The null stands where the queries started by the player pass
            // WaitName.
            nextPoll = Time.RealtimeSinceStartup + pollSeconds;
            PayCenterOrders.Query(no, null, outcome => OnOrderOutcome(no, outcome));
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Runs on the return to the app. The flag is cleared first, so one browser opening gives
        // one such query however often the app is paused later; the polling in Update goes on
        // while the order is awaited.
        if (!paused && IsBrowserMode && launchCreditCardPayResponse?.data?.order_no is { Length: > 0 } no)
        {
            IsBrowserMode = false;
            ConfirmCommit_PayC(no);
        }
    }

    // ------------------------------------------------------------------ launching

    public void OnConfirm()
    {
        // Checked again here: a click that slipped past a stale button state must not send bad data.
        if (!Validate())
        {
            NetLog.Log("CreditCardUI: the form does not pass its checks; nothing sent");
            return;
        }
        OnConfirm_PayC();
    }

    public void OnConfirm_PayC()
    {
        // The method is public and can be reached before Show has set a pack. LaunchCharge_PayC
        // relies on this check, as it uses the pack without one.
        if (commodity is null)
        {
            NetLog.Warning("CreditCardUI: no pack to charge");
            return;
        }
        // The order id is generated anew for each confirm, and OnLaunchAnswer later compares the
        // reply against it.
        LaunchCharge_PayC(new DepositChargeData
        {
            name = DepositInfoUI.channel_key_credit_card,
            method = "",
            merchant_id = "",
            app_order_id = HelperFuncs.GenerateOrderId(HelperFuncs.GetUserId()),
            amount = commodity.amount,
            call_back_url = DepositInfoUI.CallbackPlaceholder,
            currency = "USD",
            charge_id = commodity.id,
        });
    }

    public void LaunchCharge_PayC(DepositChargeData chargeData)
    {
        // Copies the pack through JSON, because the answer arrives later and another Show may have
        // replaced the current pack by then. The order is recorded with the pack that was charged.
        var pack = JsonHelper.ToObject<Commodity>(JsonHelper.ToJson(commodity!));
        // "09/27" gives month "09" and year "2027"; a four-digit year passes unchanged.
        var (month, year) = CardFormRules.SplitDate(if_carddate?.Text ?? "");
        LaunchCreditCardRequest? request = null;
        request = new LaunchCreditCardRequest(text =>
        {
            OnLaunchAnswer(chargeData, pack, text);
        })
        { waitName = WaitName, clearParamsAfterLastSend = true };
        request.AddParam("app_order_id", chargeData.app_order_id);
        request.AddParam("amount", chargeData.amount);
        request.AddParam("callback_url", chargeData.call_back_url);
        request.AddParam("currency", chargeData.currency);
        request.AddParam("country", "US");
        // The live formatting puts a space after each group of four, so "1234 5678 " is sent as
        // "12345678".
        request.AddParam("card_number", ToCardNumber);
        request.AddParam("cvc", if_cardcvc?.Text ?? "");
        request.AddParam("year", year);
        request.AddParam("month", month);
        request.AddParam("first_name", if_firstname?.Text ?? "");
        request.AddParam("last_name", if_lastname?.Text ?? "");
        request.AddParam("email", if_email?.Text ?? "");
        request.AddParam("white_list", "");
        // Once per confirm: the CVC is typed again for another try.
        if (if_cardcvc is not null)
        {
            // Must stay below the line that adds the "cvc" parameter, or an empty code would be
            // sent. The empty field also makes the next Validate fail, which disables the button
            // until the code is typed again.
            if_cardcvc.Text = "";
        }
        request.Post();
    }

    private void OnLaunchAnswer(DepositChargeData chargeData, Commodity pack, string text)
    {
        var response = PayCenterResponse.ToObject<LaunchCreditCardResponse>(text);
        launchCreditCardPayResponse = response;
        var data = response?.data;
        // Covers an unreadable reply, a failed status, missing data and a missing order number;
        // the steps below can therefore count on an order number.
        if (response is null || response.IsFailed || data is null || string.IsNullOrEmpty(data.order_no))
        {
            NetLog.Warning(string.Format(CultureInfo.InvariantCulture, "{0}OnConfirm_PayC: status={1} {2}</color>", NetLog.Fail, response?.Status ?? -1, response?.ErrorString()));
            // A failed launch may still name an order. It is recorded as pending, so that a
            // payment which did go through can be found later.
            if (response is { IsFailed: true } && !string.IsNullOrEmpty(data?.order_no))
            {
                Remember(data.order_no, chargeData, pack);
            }
            // With an order number, the query decides the outcome rather than the failed launch;
            // without one this only shows the failure notice.
            ConfirmCommit_PayC(data?.order_no);
            return;
        }
        // A reply without an app order id is accepted, but one naming a different id ends here,
        // before anything is recorded or opened.
        if (!string.IsNullOrEmpty(data.app_order_id) && data.app_order_id != chargeData.app_order_id)
        {
            NetLog.Error($"CreditCardUI: the launch answer names another order ({data.app_order_id}); nothing follows from it");
            HelperFuncs.ShowNotification(PayCenterOrders.Failed);
            return;
        }
        NetLog.Log("<color=purple>OnConfirm_PayC.order_no => " + data.order_no + "</color>");
        OnSelectChargeStep_PayC(chargeData, pack, data);
    }

    /// <summary>
    /// Amount and currency are the ones sent with the launch, not values from the reply.
    /// </summary>
    private static void Remember(string orderNo, DepositChargeData chargeData, Commodity pack) =>
        PendingOrders.Add(new PendingOrder
        {
            order_no = orderNo,
            app_order_id = chargeData.app_order_id,
            amount = chargeData.amount,
            currency = chargeData.currency,
            channel = DepositInfoUI.channel_key_credit_card,
            commodity = pack,
        });

    public void OnSelectChargeStep_PayC(DepositChargeData chargeData, Commodity pack, LaunchCreditCardResponse.CardData data)
    {
        // Relies on OnLaunchAnswer having checked the order number; another caller must do the
        // same.
        var orderNo = data.order_no!;
        switch (data.step)
        {
            case "wait_form":
                // More form data is asked for, which this client does not collect.
                HelperFuncs.ShowNotification(PayCenterOrders.Failed);
                FunctionDefine.Instance?.OnChargeFailed(pack, 0, "wait_form", true);
                break;
            case "webview":
                // Recorded before anything else can stop the step, so the order stays known even
                // if no page can be shown.
                Remember(orderNo, chargeData, pack);
                if (data.monitor?.sub_string is not { Length: > 0 } markers || string.IsNullOrEmpty(data.url))
                {
                    NetLog.Warning($"{NetLog.Warn}CreditCardUI: the launch of order {orderNo} names no page or end address; the form stays open and the order is asked about later{NetLog.End}");
                    return;
                }
                var p = new WebViewParams
                {
                    order_no = orderNo,
                    order_id = chargeData.app_order_id,
                    url = data.url,
                    charge_id = chargeData.charge_id,
                    sub_string = markers,
                    javascripts = data.HelperToJavaScript(),
                    deposite_type = DepositInfoUI.channel_key_credit_card,
                    currency = chargeData.currency,
                };
                // The end markers and scripts in p serve the embedded page; the system browser
                // gets just the address and depends on order queries instead.
                if (webCheckout is not null)
                {
                    webCheckout.Show(pack, p);
                }
                else
                {
                    OpenInBrowser(orderNo, data.url);
                }
                break;
            case "complete":
                Remember(orderNo, chargeData, pack);
                // "complete" is not taken as paid: the query must confirm it before the form
                // closes.
                ConfirmCommit_PayC(orderNo);
                break;
            case "browser":
                Remember(orderNo, chargeData, pack);
                OpenInBrowser(orderNo, data.url);
                break;
            default:
                NetLog.Warning($"{NetLog.Warn}CreditCardUI: unknown step '{data.step}' for order {orderNo}{NetLog.End}");
                break;
        }
    }

    private void OpenInBrowser(string orderNo, string? url)
    {
        var uri = UrlPolicy.Check(url ?? "", out var reason);
        // An address that passes the policy must also be a web page. Uri gives the scheme in lower
        // case, so "HTTPS" matches too.
        if (uri is null || uri.Scheme is not ("http" or "https"))
        {
            NetLog.Error($"CreditCardUI: the card page address is refused ({(uri is null ? reason : "not a web page")}); order {orderNo} stays pending");
            return;
        }
        // State is set before the browser opens, because the app may be paused at once and
        // OnApplicationPause needs the flag on return. The first poll waits one full interval.
        IsBrowserMode = true;
        SetBrowserOrder(orderNo);
        SetStatus(DepositInfoUI.TextOpenedPage);
        nextPoll = Time.RealtimeSinceStartup + pollSeconds;
        // Logs the address up to its path, which keeps the query string out of the log.
        NetLog.Log($"CreditCardUI: card page of order {orderNo} opens in the browser: {uri.GetLeftPart(UriPartial.Path)}");
        World.Platform.Urls.Open(uri.AbsoluteUri);
    }

    public void ConfirmCommit_PayC(string? order_no)
    {
        if (string.IsNullOrEmpty(order_no))
        {
            NetLog.Log("ConfirmCommit_PayC order_no = null");
            HelperFuncs.ShowNotification(PayCenterOrders.Failed);
            return;
        }
        PayCenterOrders.Query(order_no, WaitName, outcome => OnOrderOutcome(order_no, outcome));
    }

    /// <summary>The settled outcome of an order this form launched (crediting and the failure list are done by the settling).</summary>
    public void ConfirmResult_PayC(string order_no, OrderOutcome outcome) => OnOrderOutcome(order_no, outcome);

    /// <summary>
    /// A Waiting outcome matches no case and changes nothing, so an order awaited in the browser
    /// keeps being polled.
    /// </summary>
    private void OnOrderOutcome(string orderNo, OrderOutcome outcome)
    {
        switch (outcome)
        {
            case OrderOutcome.Paid:
                // The second comparison covers orders paid without the system browser, where
                // browserOrderNo is null. A paid order that matches neither leaves the form as it
                // is.
                if (browserOrderNo == orderNo || launchCreditCardPayResponse?.data?.order_no == orderNo)
                {
                    IsBrowserMode = false;
                    CloseUI();
                }
                break;
            case OrderOutcome.Failed or OrderOutcome.Settled:
                // Only the order awaited in the browser changes the form. Clearing it stops the
                // polling and brings the Pay button back, and the form stays open for another try.
                if (browserOrderNo == orderNo)
                {
                    SetBrowserOrder(null);
                    IsBrowserMode = false;
                    SetStatus(DepositInfoUI.TextFailed);
                }
                break;
        }
    }
}
