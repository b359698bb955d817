/*
 * Checks the payment settings, the FunctionDefine object that holds the user id and the charge
 * listeners, and the contact mail. The settings tests work on plain objects and lookup functions,
 * while the others start a TestWorld with settings of their own and act through its Config, log
 * and recorded URLs. FunctionDefine is reached through a static Instance, so a second copy must
 * give way to the first or the listeners would be lost.
 */
using Palisade.Engine;

namespace Palisade.Net.Tests;

public class PaymentTests
{
    /// <summary>
    /// Plain http passes for the local machine only, and an address with a query is refused. A key
    /// of 16 or 32 bytes passes and one of 13 or 17 does not, even with encryption off; an empty
    /// key is a problem only when encryption is on.
    /// </summary>
    [Theory]
    [InlineData("https://pay.example.com", false, "", "", 0)]
    [InlineData("http://127.0.0.1:5123", false, "", "", 0)]
    [InlineData("http://localhost:5123", false, "", "", 0)]
    [InlineData("http://pay.example.com", false, "", "", 1)]
    [InlineData("ftp://pay.example.com", false, "", "", 1)]
    [InlineData("https://pay.example.com?x=1", false, "", "", 1)]
    [InlineData("", true, "", "", 1)]
    [InlineData("", true, "0123456789abcdef", "", 0)]
    [InlineData("", false, "too-short-key", "", 1)]
    [InlineData("", false, "", "0123456789abcdef0123456789abcdef", 0)]
    [InlineData("", false, "", "seventeen-bytes!!", 1)]
    public void Settings_are_checked_at_start(string url, bool encrypt, string messageKey, string secret, int problems)
    {
        var s = new PaymentSettings { PayCenterUrl = url, IsOpenMessageEncrypt = encrypt, MessageEncryptKey = messageKey, PayCenterAppSecret = secret };
        var found = s.Validate();
        Assert.Equal(problems, found.Count);
        // Reported problems must not quote a key. Empty values are skipped because any text
        // contains the empty string.
        Assert.All(found, p => Assert.True(messageKey.Length == 0 || !p.Contains(messageKey, StringComparison.Ordinal)));
        Assert.All(found, p => Assert.True(secret.Length == 0 || !p.Contains(secret, StringComparison.Ordinal)));
    }

    [Fact]
    public void Environment_wins_over_the_file_and_secrets_never_reach_the_text_form()
    {
        var file = new Dictionary<string, string>
        {
            ["payment.payCenterUrl"] = "https://pay.example.com/",
            ["payment.authKey"] = "from-file-auth",
            ["payment.messageEncryptKey"] = "from-file-message-key-16",
        };
        var env = new Dictionary<string, string> { [PaymentSettings.EnvAuthKey] = "from-env-auth-key" };
        // Three lookups are passed: the file, a second source that has nothing here, and the
        // environment. GetValueOrDefault returns null for a missing name, so the message key falls
        // back to the file.
        var s = PaymentSettings.From(file.GetValueOrDefault, _ => null, env.GetValueOrDefault);
        // The trailing slash of the file's address is cut off.
        Assert.Equal("https://pay.example.com", s.PayCenterUrl);
        Assert.Equal("from-env-auth-key", s.AuthKey);
        Assert.Equal("from-file-message-key-16", s.MessageEncryptKey);
        Assert.True(s.IsPayCenter);
        var text = s.ToString();
        // Both the file's and the environment's secrets begin with "from-", so this one check
        // covers them all.
        Assert.DoesNotContain("from-", text, StringComparison.Ordinal);
        Assert.Contains("https://pay.example.com", text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_installation_draws_a_user_id_and_keeps_it()
    {
        var w = new TestWorld(new PaymentSettings());
        var id = w.Config!.userId;
        Assert.InRange(id, 10000, 49999);
        // The drawn id is stored at once, which is how a later start finds the same one.
        Assert.Equal(id, w.World.Settings.GetInt(FunctionDefine.UserIdKey));
        Assert.Equal(id, HelperFuncs.GetUserId());
        // A second copy (a later scene's) goes away; the first keeps its id and its listeners.
        var heard = 0;
        w.Config.AddChargeFail(_ => heard++);
        var copy = w.World.Spawn(new GameObject("FunctionDefine").With(new FunctionDefine()));
        w.World.Step();
        Assert.True(copy.IsDestroyed);
        Assert.Same(w.Config, FunctionDefine.Instance);
        // Called through Instance after the copy has gone: a count of 1 shows that the listener is
        // still registered, and registered once.
        FunctionDefine.Instance!.OnChargeFailed(new Commodity { id = 42 }, 500, "x", true);
        Assert.Equal(1, heard);
        Assert.True(w.Log.Contains(LogLevel.Info, "OnChargeFailed commondity id = 42"));
    }

    [Fact]
    public void Charge_lists_call_in_order_and_a_failing_listener_does_not_stop_the_others()
    {
        var w = new TestWorld(new PaymentSettings());
        var calls = new List<string>();
        void A(Commodity c) => calls.Add("a" + c.id);
        w.Config!.AddChargeSuccess(A);
        w.Config.AddChargeSuccess(_ => throw new InvalidOperationException("broken"));
        w.Config.AddChargeSuccess(c => calls.Add("c" + c.id));
        w.Config.AddChargeSuccess(A);
        // A was added first and last, and the removal takes the last entry: the result is a3, c3,
        // where removing the first would give c3, a3. It is found because delegates made from the
        // same local function compare equal.
        w.Config.RemoveChargeSuccess(A);
        w.Config.RemoveChargeSuccess(_ => { }); // not in the list: nothing happens
        w.Config.OnChargeSucc(new Commodity { id = 3 });
        Assert.Equal(["a3", "c3"], calls);
        // The exception of the second listener ends up in the log, and the calls after it still
        // run.
        Assert.True(w.Log.Contains(LogLevel.Error, "broken"));
    }

    [Theory]
    [InlineData("support@example.com", "Model & Co\n2", true)]
    [InlineData("", "m", false)]
    [InlineData("support@example.com?cc=evil@example.com", "m", false)]
    public void Contact_mail_keeps_ampersands_and_line_breaks_of_the_body(string mailbox, string model, bool opens)
    {
        var w = new TestWorld(new PaymentSettings { ServerEmail = mailbox });
        // The link is null for an empty mailbox and for one that holds a question mark, since that
        // would begin the query too early.
        var link = ContactUsUI.MailLink(mailbox, 23456, "1.2.3", model, "Test OS 1.0");
        Assert.Equal(opens, link is not null);
        if (link is null)
        {
            return;
        }
        var uri = new Uri(link);
        Assert.Equal("mailto", uri.Scheme);
        // Split at the ampersands first and unescaped afterwards. An ampersand from the model name
        // left unescaped in the link would cut the body short and add a piece without a value.
        var query = uri.Query.TrimStart('?').Split('&').Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => Uri.UnescapeDataString(p[1]));
        Assert.Equal(["subject", "body"], query.Keys);
        Assert.Equal("Contact us", query["subject"]);
        Assert.Equal($"ID:23456\nVersion:1.2.3\nModel:{model}\nTest OS 1.0\n------------------------------\nPlease tell us how can we help you:\n", query["body"]);
    }

    [Fact]
    public void Contact_button_opens_the_mail_and_closes_its_panel()
    {
        var w = new TestWorld(new PaymentSettings { ServerEmail = "support@example.com" });
        var panel = w.World.Spawn(new GameObject("Panel").Child(new GameObject("Contact").With(new UiButton(), new ContactUsUI())));
        var button = panel.FindByName("Contact")!.GetComponent<UiButton>()!;
        w.World.Step();
        Assert.True(button.Click());
        // The click switches off the button's parent, so the whole panel closes and not just the
        // button.
        Assert.False(panel.ActiveSelf);
        Assert.Single(w.Urls.Opened);
        // Spaces must be written as %20, because mail programs may show a plus sign as it stands.
        Assert.StartsWith("mailto:support@example.com?subject=Contact%20us&body=ID%3A", w.Urls.Opened[0], StringComparison.Ordinal);
    }
}
