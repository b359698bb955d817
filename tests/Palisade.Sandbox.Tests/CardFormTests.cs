/*
 * Covers the card payment form from single keystrokes to a credited order. The first tests type
 * into one NoticeInputField or call the check functions directly, where a null result means the
 * text passes. The later ones start a sandbox host and a GameClient, fill the form through Fill,
 * confirm, and compare gems, open dialogs, pending orders and the server's request counts. The
 * client is created before CreditCardUI.Instance is read, and the world is stepped after filling
 * so that the form can react before its button is used.
 */
using Palisade.Engine;
using Palisade.Net;
using Palisade.Payment;

namespace Palisade.Sandbox.Tests;

public class CardFormTests
{
    private static string TempDir() => Directory.CreateTempSubdirectory("palisade-card-").FullName;

    // Typed character by character into the real field, through its filter and its live formatting.
    [Theory]
    [InlineData(NIFType.CardNumber, "4111111111111111", "4111 1111 1111 1111 ")]
    [InlineData(NIFType.CardNumber, "41111", "4111 1")]
    [InlineData(NIFType.CardNumber, "4111 1111-ab", "4111 1111 ")]
    [InlineData(NIFType.CreditDate, "13", "1")]
    [InlineData(NIFType.CreditDate, "7", "07/")]
    [InlineData(NIFType.CreditDate, "729", "07/29")]
    [InlineData(NIFType.CreditDate, "1229", "12/29")]
    [InlineData(NIFType.CreditDate, "1/", "01/")]
    [InlineData(NIFType.CreditDate, "00", "0")]
    [InlineData(NIFType.CreditDate, "/", "")]
    [InlineData(NIFType.CreditDate, "11/2030", "11/2030")]
    [InlineData(NIFType.CreditDate, "0/", "0")]
    [InlineData(NIFType.EnName, "Mary Ann-O'Neil", "MaryAnnONeil")]
    [InlineData(NIFType.Email, "Jo.Doe+x@Mail.COM", "jo.doex@mail.com")]
    [InlineData(NIFType.Email, "a_b-c@d.io", "a_b-c@d.io")]
    [InlineData(NIFType.CVC, "12a3", "123")]
    public void Typing_is_filtered_and_formatted(NIFType mode, string typed, string shown)
    {
        var world = new World(new WorldOptions());
        world.MakeCurrent();
        var node = new GameObject("F").Child(new GameObject("Input").With(new UiInput()));
        world.Spawn(node);
        var field = new NoticeInputField(node, "T", mode);
        // The date field completes and refuses digits as they arrive. "7" cannot start a two-digit
        // month, so it becomes "07/" and "729" ends as "07/29"; in "13" the 3 is refused because
        // there is no month 13, leaving "1". A typed slash pads a single digit, so "1/" gives
        // "01/", but is dropped after nothing or after a lone 0. Card numbers get a space after
        // each full group of four, the last one included.
        field.inputField!.Insert(typed);
        Assert.Equal(shown, field.Text);
    }

    [Fact]
    public void Deleting_from_the_card_number_does_not_regroup()
    {
        var world = new World(new WorldOptions());
        world.MakeCurrent();
        var node = new GameObject("F").Child(new GameObject("Input").With(new UiInput()));
        world.Spawn(node);
        var field = new NoticeInputField(node, null, NIFType.CardNumber);
        field.inputField!.Insert("12345");
        // The two assignments imitate two backspaces on "1234 5". If shortening the text also
        // regrouped it, the space would return after "1234" and the user could never delete past
        // it. Typing 5 afterwards groups again.
        field.inputField.Value = "1234 ";
        field.inputField.Value = "1234";
        Assert.Equal("1234", field.Text);
        field.inputField.Insert("5");
        Assert.Equal("1234 5", field.Text);
    }

    [Theory]
    [InlineData("4111111111111111", true)]
    [InlineData("4111 1111 1111 1111 ", true)]
    [InlineData("4111111111111112", false)]
    [InlineData("4222222222222", false)] // Luhn-valid, 13 digits: too short
    [InlineData("5555555555554444", true)]
    [InlineData("", false)]
    public void Card_number_check(string text, bool passes)
    {
        // A null result means the number passes. Spaces are ignored, so the grouped text shown by
        // the field can be checked as it stands.
        Assert.Equal(passes, CardFormRules.CheckCardNumber(text) is null);
        if (!passes)
        {
            Assert.Equal(CardFormRules.MsgCardNumber, CardFormRules.CheckCardNumber(text));
        }
    }

    /// <summary>
    /// From the right, every second digit is doubled, 9 is taken off if the result exceeds 9, and
    /// the sum must divide by ten: "18" gives 8 + 2 = 10. "79927398713" sums to 70, and with a
    /// final 0 to 67. Empty text sums to 0 and passes, so the caller has to check the length
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("0", true)]
    [InlineData("18", true)]
    [InlineData("4222222222222", true)]
    [InlineData("79927398713", true)]
    [InlineData("79927398710", false)]
    [InlineData("12a4", false)]
    public void Luhn(string digits, bool valid) => Assert.Equal(valid, CreditCard.IsLuhnValid(digits));

    /// <summary>
    /// The second argument of CheckDate is the current year, fixed at 2026 so that the table does
    /// not age. Two digits are read as 20xx, so "01/99" means 2099 and passes, while 2025 and 2100
    /// fall outside the range. A year of one or three digits has its own message; a missing slash,
    /// a missing year or a bad month gives the date message.
    /// </summary>
    [Theory]
    [InlineData("12/26", null)]
    [InlineData("12/2026", null)]
    [InlineData("01/99", null)]
    [InlineData("12/25", CardFormRules.MsgYear)]
    [InlineData("12/2100", CardFormRules.MsgYear)]
    [InlineData("12/2", CardFormRules.MsgYearDigits)]
    [InlineData("12/202", CardFormRules.MsgYearDigits)]
    [InlineData("1226", CardFormRules.MsgDate)]
    [InlineData("12/", CardFormRules.MsgDate)]
    [InlineData("00/27", CardFormRules.MsgDate)]
    [InlineData("13/27", CardFormRules.MsgDate)]
    public void Expiry_check(string text, string? message) => Assert.Equal(message, CardFormRules.CheckDate(text, 2026));

    /// <summary>
    /// Letter case is ignored and a two-part ending such as co.uk is accepted, but an address
    /// ending in .info is refused, as is one with no dot after the @ or nothing before it.
    /// </summary>
    [Theory]
    [InlineData("jo@mail.com", null)]
    [InlineData("JO@MAIL.COM", null)]
    [InlineData("jo.doe@mail.co.uk", null)]
    [InlineData("jo@mail.info", CardFormRules.MsgEmail)]
    [InlineData("jo@mail", CardFormRules.MsgEmail)]
    [InlineData("@mail.com", CardFormRules.MsgEmail)]
    public void Email_check(string text, string? message) => Assert.Equal(message, CardFormRules.CheckEmail(text));

    /// <summary>
    /// A two-digit year gets 20 in front, and a four-digit year goes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("11/29", "11", "2029")]
    [InlineData("11/2031", "11", "2031")]
    public void The_year_is_sent_with_four_digits(string text, string month, string year) =>
        Assert.Equal((month, year), CardFormRules.SplitDate(text));

    /// <summary>
    /// Insert adds to what a field already holds and runs its filter, so the fields should be empty
    /// beforehand and dates are given without a slash: "1230" becomes "12/30".
    /// </summary>
    private static void Fill(CreditCardUI form, string number, string date, string cvc, string first, string last, string email)
    {
        form.if_cardnumber!.inputField!.Insert(number);
        form.if_carddate!.inputField!.Insert(date);
        form.if_cardcvc!.inputField!.Insert(cvc);
        form.if_firstname!.inputField!.Insert(first);
        form.if_lastname!.inputField!.Insert(last);
        form.if_email!.inputField!.Insert(email);
    }

    // Confirm is usable only while every field passes; each field's own fault shows under it.
    [Theory]
    [InlineData("4111111111111111", "1230", "123", "Jo", "Doe", "jo@mail.com", true, null)]
    [InlineData("4111111111111112", "1230", "123", "Jo", "Doe", "jo@mail.com", false, "number")]
    [InlineData("4111111111111111", "1220", "123", "Jo", "Doe", "jo@mail.com", false, "date")]
    [InlineData("4111111111111111", "1230", "12", "Jo", "Doe", "jo@mail.com", false, "cvc")]
    [InlineData("4111111111111111", "1230", "123", "", "Doe", "jo@mail.com", false, null)]
    [InlineData("4111111111111111", "1230", "123", "Jo", "Doe", "jo@mail.info", false, "email")]
    public void Confirm_is_enabled_only_when_all_six_pass(string number, string date, string cvc, string first, string last, string email, bool enabled, string? wrong)
    {
        using var host = Host.Start();
        var game = new GameClient(host, TempDir());
        var form = CreditCardUI.Instance!;
        form.Show(new Commodity { id = 1, amount = 4.99, productId = "Gem_01" });
        game.World.Steps(2);
        Fill(form, number, date, cvc, first, last, email);
        game.World.Steps(2);
        Assert.Equal(enabled, form.btn_confirm!.IsEnabled);
        var fields = new Dictionary<string, NoticeInputField>
        {
            ["number"] = form.if_cardnumber!, ["date"] = form.if_carddate!, ["cvc"] = form.if_cardcvc!, ["email"] = form.if_email!,
        };
        foreach (var (name, field) in fields)
        {
            // At most one field may be marked wrong. With a null name none may be, which is the
            // case of the empty first name: Confirm stays disabled although no field shows a
            // fault.
            Assert.Equal(name == wrong, field.noticePanel!.IsWrong);
        }
        // An empty field shows no notice at all.
        Assert.Equal(first.Length > 0, form.if_firstname!.noticePanel!.IsShown);
        Assert.False(form.btn_confirm.IsEnabled && !enabled);
        // Called directly rather than through the button, so the handler itself must turn an
        // invalid form away. The server's list of credit_card orders shows whether anything was
        // sent.
        form.OnConfirm();
        game.Settle();
        Assert.Equal(enabled ? 1 : 0, host.Server.PayCenter.Recent(10).Count(o => o.Channel == "credit_card"));
    }

    // The card launch answers "webview"; without an embedded view the page opens in the browser, and the order is
    // credited once when paid there. Card data never reaches the log; the CVC is gone after the launch.
    [Theory]
    [InlineData("paid", 500, false, false)]
    [InlineData("failed", 0, true, false)]
    public void A_card_purchase_through_the_browser_is_credited_once_when_paid(string mark, int gained, bool formOpen, bool depositOpen)
    {
        using var host = Host.Start();
        var game = new GameClient(host, TempDir());
        var form = CreditCardUI.Instance!;
        // With no embedded checkout the launch has to fall back to the browser. The short poll
        // interval lets the form notice the payment without Done or a return to the game.
        form.webCheckout = null;
        form.pollSeconds = 0.25f;
        var before = game.Gems;
        game.OpenShop();
        game.Tap(game.Tile("Gem_01").GameObject);
        Assert.True(game.Dialog.OnCredit!.IsEnabled);
        Assert.True(game.Dialog.OnCredit.Click());
        Assert.True(form.IsOpen);
        Assert.False(game.Dialog.IsOpen);
        game.World.Steps(2);
        Fill(form, "4111111111111111", "1130", "737", "Jo", "Doe", "jo@mail.com");
        game.World.Steps(2);
        Assert.True(form.btn_confirm!.Click());
        // The wait also ends when the game is no longer busy, so a launch that creates no order
        // fails at the next assertion instead of using up the whole wait.
        Assert.True(game.StepUntil(() => PendingOrders.All().Count > 0 || !game.Busy));
        var order = Assert.Single(PendingOrders.All()).order_no;
        Assert.Equal("", form.if_cardcvc!.Text);
        Assert.Contains(game.Urls.Opened, u => u.Contains(SandboxServer.CheckoutPath + order, StringComparison.Ordinal));
        Assert.True(CreditCardUI.IsBrowserMode);
        host.Server.MarkOrder(order, mark);
        // The order leaves the pending list whether it was paid or failed; only the gem count and
        // the open form tell the two apart.
        Assert.True(game.StepUntil(() => PendingOrders.Find(order) is null));
        // The game runs on after the order is settled so that a second credit would show up in the
        // exact gem count.
        game.Run(1);
        game.Settle();
        Assert.Equal(before + gained, game.Gems);
        Assert.Equal(formOpen, form.IsOpen);
        Assert.Equal(depositOpen, game.Dialog.IsOpen);
        // The number is looked for both as typed and in the grouped form the field displays.
        Assert.DoesNotContain(game.Log.Lines, l => l.Message.Contains("4111111111111111", StringComparison.Ordinal)
            || l.Message.Contains("4111 1111", StringComparison.Ordinal)
            // Not inside a longer hex id such as an order number, where the digits may turn up by chance.
            || System.Text.RegularExpressions.Regex.IsMatch(l.Message, "(?<![0-9A-Za-z])737(?![0-9A-Za-z])"));
    }

    // The steps a card launch can answer besides the verification page: charged at once, more form data wanted (which
    // this form does not collect), or the page in the system browser, where the form waits behind Done and Cancel and
    // asks when the game comes back to the front.
    [Theory]
    [InlineData("complete", "", "", 500, false, 0, 1)]
    [InlineData("wait_form", "", "", 0, true, 1, 0)]
    [InlineData("browser", "focus", "paid", 500, false, 0, 1)]
    [InlineData("browser", "done", "paid", 500, false, 0, 1)]
    [InlineData("browser", "done", "", 0, true, 0, 1)]
    [InlineData("browser", "cancel", "", 0, true, 1, 1)]
    public void Card_launch_steps(string step, string then, string mark, int gained, bool formOpen, int failures, int queries)
    {
        using var host = Host.Start();
        host.Server.CardStep = step;
        var game = new GameClient(host, TempDir());
        var views = new FakeWebViews();
        // An embedded view is made available on purpose. None of these steps may use it, which the
        // empty Made list confirms further down.
        game.World.Platform.WebViews = views;
        WebViewCanvas.Instance!.Attach();
        var form = CreditCardUI.Instance!;
        // An interval this long keeps automatic polling out of the test, so the queries counted
        // below come from the launch, the return to the game or a button.
        form.pollSeconds = 10_000;
        var failed = 0;
        FunctionDefine.Instance!.AddChargeFail(_ => failed++);
        var before = game.Gems;
        game.OpenShop();
        game.Tap(game.Tile("Gem_01").GameObject);
        Assert.True(game.Dialog.OnCredit!.Click());
        game.World.Steps(2);
        Fill(form, "4111111111111111", "1130", "737", "Jo", "Doe", "jo@mail.com");
        game.World.Steps(2);
        // Taken just before confirming, so that earlier queries do not count. A charge completed
        // at once costs one query, and a request for more form data costs none.
        var hits = host.Server.Faults.Hits("client/orders/query");
        Assert.True(form.btn_confirm!.Click());
        game.Settle();
        var order = host.Server.PayCenter.Recent(1).Single();
        if (step == "browser")
        {
            Assert.True(CreditCardUI.IsBrowserMode);
            Assert.Contains(game.Urls.Opened, u => u.Contains(SandboxServer.CheckoutPath + order.OrderNo, StringComparison.Ordinal));
            Assert.True(form.browserWait!.ActiveSelf);
            Assert.False(form.btn_confirm.GameObject.ActiveSelf);
            Assert.Equal(DepositInfoUI.TextOpenedPage, form.statusLabel!.Text);
            Assert.Equal(before, game.Gems);
            // An empty mark leaves the order unpaid, so Done and Cancel are also tried against a
            // payment that has not happened.
            if (mark.Length > 0)
            {
                host.Server.MarkOrder(order.OrderNo, mark);
            }
            switch (then)
            {
                case "focus":
                    // Pausing and then resuming stands for the player leaving for the browser and
                    // coming back, which makes the form ask about the order.
                    game.World.NotifyApplicationPause(true);
                    game.World.NotifyApplicationPause(false);
                    break;
                case "done":
                    Assert.True(form.doneBtn!.Click());
                    break;
                case "cancel":
                    Assert.True(form.cancelBtn!.Click());
                    break;
            }
            game.Settle();
        }
        Assert.Empty(views.Made);
        Assert.Equal(before + gained, game.Gems);
        Assert.Equal(formOpen, form.IsOpen);
        Assert.False(game.Dialog.IsOpen);
        Assert.Equal(failures, failed);
        Assert.Equal(hits + queries, host.Server.Faults.Hits("client/orders/query"));
        // An unpaid browser order stays on the pending list even after Cancel. The other outcomes
        // leave nothing pending.
        Assert.Equal(step == "browser" && gained == 0, PendingOrders.Find(order.OrderNo) is not null);
        if (step == "browser" && formOpen)
        {
            // After Done on an unpaid order the form goes on waiting and says that the payment is
            // not there yet. Cancel brings the Confirm button back and clears the status text.
            var waiting = then == "done";
            Assert.Equal(waiting, form.browserWait!.ActiveSelf);
            Assert.Equal(!waiting, form.btn_confirm.GameObject.ActiveSelf);
            Assert.Equal(waiting ? DepositInfoUI.TextNotYet : "", form.statusLabel!.Text);
        }
        Assert.False(game.OverlayShowing);
    }

    [Fact]
    public void Closing_the_form_reopens_the_deposit_dialog_for_the_same_pack()
    {
        using var host = Host.Start();
        var game = new GameClient(host, TempDir());
        game.OpenShop();
        game.Tap(game.Tile("Gem_02").GameObject);
        // Read before the card form opens, because opening it closes the deposit dialog.
        var pack = game.Dialog.commodity!.productId;
        Assert.True(game.Dialog.OnCredit!.Click());
        Assert.True(CreditCardUI.Instance!.closeBtn!.Click());
        Assert.False(CreditCardUI.Instance.IsOpen);
        Assert.True(game.Dialog.IsOpen);
        Assert.Equal(pack, game.Dialog.commodity!.productId);
    }
}
