using Palisade.Chromium;
using Palisade.Engine;
using Palisade.Payment;

namespace Palisade.Sandbox.Tests;

/// <summary>A table of cases that drive the system's Chromium: skipped where none is installed (the CI script installs it).</summary>
public sealed class ChromiumTheoryAttribute : TheoryAttribute
{
    public ChromiumTheoryAttribute()
    {
        if (!ChromiumWebViews.Find(null, headless: true).IsAvailable)
        {
            Skip = "no Chromium on PATH (apt-get install chromium)";
        }
    }
}

internal sealed class KeptWebViews(IWebViewFactory inner) : IWebViewFactory
{
    public List<IWebView> Made { get; } = [];

    public bool IsAvailable => inner.IsAvailable;

    public IWebView? Create(World world)
    {
        var v = inner.Create(world);
        if (v is not null)
        {
            Made.Add(v);
        }
        return v;
    }
}

public class ChromiumCheckoutTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData("/no/such/chromium", false)]
    public void Chromium_is_found_on_path_or_where_configured(string? configured, bool found)
    {
        var dir = Directory.CreateTempSubdirectory("palisade-path-").FullName;
        var fake = Path.Combine(dir, "chromium");
        File.WriteAllText(fake, "");
        var views = ChromiumWebViews.Find(configured, true, name => name == "PATH" ? "/nowhere" + Path.PathSeparator + dir : null);
        Assert.Equal(found, views.IsAvailable);
        Assert.Equal(found ? fake : null, views.ExecutablePath);
    }

    // Headless Chromium on the sandbox's checkout page, after a PayPal or a card launch: the player pays there, the page goes on to the end
    // address, the order is asked about once and credited once, and the browser's profile is gone afterwards.
    [ChromiumTheory]
    [InlineData("paypal")]
    [InlineData("card")]
    public void A_checkout_in_chromium_reaches_the_end_address_and_credits_once(string channel)
    {
        using var host = Host.Start();
        var game = new GameClient(host, Directory.CreateTempSubdirectory("palisade-chromium-").FullName);
        var views = new KeptWebViews(ChromiumWebViews.Find(null, headless: true));
        game.World.Platform.WebViews = views;
        WebViewCanvas.Instance!.Attach();
        var before = game.Gems;
        game.OpenShop();
        game.Tap(game.Tile("Gem_01").GameObject);
        if (channel == "paypal")
        {
            Assert.True(game.Dialog.OnPaypal!.Click());
        }
        else
        {
            Assert.True(game.Dialog.OnCredit!.Click());
            var form = CreditCardUI.Instance!;
            game.World.Steps(2);
            form.if_cardnumber!.inputField!.Insert("4111111111111111");
            form.if_carddate!.inputField!.Insert("1130");
            form.if_cardcvc!.inputField!.Insert("123");
            form.if_firstname!.inputField!.Insert("Jo");
            form.if_lastname!.inputField!.Insert("Doe");
            form.if_email!.inputField!.Insert("jo@mail.com");
            game.World.Steps(2);
            Assert.True(form.btn_confirm!.Click());
        }
        Assert.True(game.StepUntil(() => views.Made.Count > 0, 20));
        var view = Assert.IsType<ChromiumWebView>(Assert.Single(views.Made));
        var finished = new List<string>();
        view.PageFinished += (_, url) => finished.Add(url);
        Assert.True(game.StepUntil(() => finished.Any(u => u.Contains(SandboxServer.CheckoutPath, StringComparison.Ordinal)), 40), "the checkout page never loaded");
        Assert.True(Directory.Exists(view.ProfileDir));
        var queries = host.Server.Faults.Hits("client/orders/query");
        // The click's own answer can be lost: the page it submits is the end address, and the view is closed there,
        // after which a view drops what it still had to say. The credit below is the proof that the click happened.
        view.Evaluate("document.querySelector('button[value=paid]').click(); 'clicked'", _ => { });
        Assert.True(game.StepUntil(() => game.Gems != before, 40), "the payment was never credited");
        game.Run(1.5);
        game.Settle();
        Assert.Equal(before + 500, game.Gems);
        Assert.Equal(queries + 1, host.Server.Faults.Hits("client/orders/query"));
        Assert.Contains(game.Log.Lines, l => l.Message.Contains("(pay_status 1)", StringComparison.Ordinal));
        Assert.False(WebViewCanvas.Instance.IsOpen);
        Assert.False(game.Dialog.IsOpen);
        Assert.False(CreditCardUI.Instance!.IsOpen);
        Assert.Equal(channel == "card" ? "credit_card" : "paypal", host.Server.PayCenter.Recent(1).Single().Channel);
        Assert.True(view.Closed.Task.Wait(TimeSpan.FromSeconds(20)), "the browser did not close");
        Assert.False(Directory.Exists(view.ProfileDir));
    }
}
