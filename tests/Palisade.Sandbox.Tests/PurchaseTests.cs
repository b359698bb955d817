/*
 * Plays whole PayPal purchases, from the tap on a shop tile to the credited pack, against a
 * sandbox where the test decides each order's fate. A typical test starts a Host, boots a
 * GameClient on a fresh data folder, buys, marks the order and steps the game until its query is
 * answered. The rule behind the tests is that a pack is credited once, and only for a paid answer
 * whose order number, amount and currency match the pending order. Tests that count queries or
 * need the payment to go unnoticed push the poll interval out of reach.
 */
using Palisade.Net;
using Palisade.Payment;

namespace Palisade.Sandbox.Tests;

public class PurchaseTests
{
    /// <summary>
    /// Makes a new folder at each call, so a test that restarts the game must keep the path and
    /// pass it again.
    /// </summary>
    private static string TempDir() => Directory.CreateTempSubdirectory("palisade-purchase-").FullName;

    // The pack's gems arrive once its order is paid; any other end leaves the player as they were and the dialog open.
    public static TheoryData<string?, int, bool, bool> Outcomes() => new()
    {
        // mark at the sandbox, gems gained, dialog still open, order still pending
        { "paid", 500, false, false },
        { "failed", 0, true, false },
        { "cancelled", 0, true, false },
        { "paying", 0, true, true },
        { null, 0, true, true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_paypal_purchase_from_the_shop_tile_credits_the_pack_only_when_paid(string? mark, int gained, bool dialogOpen, bool stillPending)
    {
        using var host = Host.Start();
        var game = new GameClient(host, TempDir());
        var before = game.Gems;
        var stars = game.Stars;
        var order = game.BuyByPaypal("Gem_01");
        Assert.Contains(game.Urls.Opened, u => u.Contains(SandboxServer.CheckoutPath + order, StringComparison.Ordinal));
        if (mark is not null)
        {
            Assert.NotNull(host.Server.MarkOrder(order, mark));
        }
        // Run has to come before Settle, which returns as soon as nothing is in flight and could
        // do so between two polls. At the default 0.25 seconds, 3 seconds of game time leave room
        // for about 12 polls.
        game.Run(3);
        game.Settle();
        Assert.Equal(before + gained, game.Gems);
        Assert.Equal(stars, game.Stars);
        Assert.Equal(dialogOpen, game.Dialog.IsOpen);
        Assert.Equal(stillPending, PendingOrders.Find(order) is not null);
        Assert.False(game.OverlayShowing);
    }

    // No embedded browser: the page opens in the system browser (a recording launcher here) and the dialog waits
    // behind Done and Cancel; Done, coming back to the game and Cancel each ask about the order once.
    [Theory]
    [InlineData("paid", "done", 500, false, false, 0)]
    [InlineData("paid", "focus", 500, false, false, 0)]
    [InlineData("paid", "cancel", 500, false, false, 0)]
    [InlineData("", "done", 0, true, true, 0)]
    [InlineData("", "cancel", 0, true, false, 1)]
    public void Without_an_embedded_browser_the_dialog_waits_behind_done_and_cancel(string mark, string action, int gained, bool dialogOpen, bool stillWaiting, int failures)
    {
        using var host = Host.Start();
        // With the timed poll this far away, the one query counted below can only come from the
        // button or the return to the game.
        var game = new GameClient(host, TempDir(), pollSeconds: 10_000);
        var failed = 0;
        FunctionDefine.Instance!.AddChargeFail(_ => failed++);
        var before = game.Gems;
        game.OpenShop();
        game.Tap(game.Tile("Gem_01").GameObject);
        var dialog = game.Dialog;
        Assert.Equal(DepositInfoUI.TextBrowserNote, dialog.statusLabel!.Text);
        var order = game.BuyByPaypal("Gem_01");
        Assert.Contains(game.Urls.Opened, u => u.Contains(SandboxServer.CheckoutPath + order, StringComparison.Ordinal));
        Assert.Equal(DepositInfoUI.TextOpenedPage, dialog.statusLabel.Text);
        Assert.True(dialog.browserWait!.ActiveSelf);
        Assert.False(dialog.channels!.ActiveSelf);
        if (mark.Length > 0)
        {
            host.Server.MarkOrder(order, mark);
        }
        // Taken after the launch and just before the action, so that the difference belongs to the
        // action alone.
        var hits = host.Server.Faults.Hits("client/orders/query");
        switch (action)
        {
            case "done":
                Assert.True(dialog.doneBtn!.Click());
                break;
            case "cancel":
                Assert.True(dialog.cancelBtn!.Click());
                break;
            case "focus":
                // Pausing and then resuming stands for the player leaving for the browser and
                // coming back.
                game.World.NotifyApplicationPause(true);
                game.World.NotifyApplicationPause(false);
                break;
        }
        game.Settle();
        Assert.Equal(hits + 1, host.Server.Faults.Hits("client/orders/query"));
        Assert.Equal(before + gained, game.Gems);
        Assert.Equal(dialogOpen, dialog.IsOpen);
        Assert.Equal(failures, failed);
        // The order stays pending exactly when nothing was gained. Cancelling an unpaid order
        // therefore returns the player to the payment channels and reports a failure, but does not
        // forget the order.
        Assert.Equal(gained == 0, PendingOrders.Find(order) is not null);
        if (dialogOpen)
        {
            Assert.Equal(stillWaiting, dialog.browserWait.ActiveSelf);
            Assert.Equal(!stillWaiting, dialog.channels.ActiveSelf);
            Assert.Equal(stillWaiting ? DepositInfoUI.TextNotYet : "", dialog.statusLabel.Text);
        }
        Assert.False(game.OverlayShowing);
    }

    /// <summary>
    /// Compares both balances as a pair, so gems credited by mistake fail the test as surely as
    /// missing stars. The pack is worth 5000 stars for an order of 50.00.
    /// </summary>
    [Fact]
    public void A_star_pack_credits_its_stars_and_no_gems()
    {
        using var host = Host.Start();
        var game = new GameClient(host, TempDir());
        var (gems, stars) = (game.Gems, game.Stars);
        var order = game.BuyByPaypal("Star_02");
        host.Server.MarkOrder(order, "paid");
        Assert.True(game.StepUntil(() => game.Stars != stars));
        game.Settle();
        Assert.Equal((gems, stars + 5000), (game.Gems, game.Stars));
        Assert.Equal("50.00", host.Server.PayCenter.Find(order)!.Amount);
    }

    [Fact]
    public void The_same_paid_answer_heard_twice_credits_once()
    {
        using var host = Host.Start();
        var game = new GameClient(host, TempDir());
        var before = game.Gems;
        var order = game.BuyByPaypal("Gem_02");
        // Fetched while the order is still pending, because settling removes it and the record is
        // needed to put it back.
        var pending = PendingOrders.Find(order)!;
        host.Server.MarkOrder(order, "paid");
        Assert.True(game.StepUntil(() => game.Gems != before));
        game.Settle();
        // The order comes back as pending (an answer raced the removal) and is asked about again.
        PendingOrders.Add(pending);
        PendingOrderWatcher.Instance!.Resume("test");
        game.Settle();
        // The total is 2000 rather than 4000, and the list is empty again: a repeated paid answer
        // still clears the order but adds nothing.
        Assert.Equal(before + 2000, game.Gems);
        Assert.Empty(PendingOrders.All());
    }

    [Fact]
    public void Killed_with_a_paid_order_pending_the_game_credits_it_once_when_started_again()
    {
        using var host = Host.Start();
        var data = TempDir();
        // The long poll interval keeps this first game from noticing the payment, so the credit is
        // left to the next start.
        var first = new GameClient(host, data, pollSeconds: 10_000);
        var before = first.Gems;
        var order = first.BuyByPaypal("Gem_01");
        host.Server.MarkOrder(order, "paid");
        // Killed: no more steps, nothing saved beyond what was written at the time.

        var second = new GameClient(host, data);
        // Nobody buys or resumes anything here; the new game has to find the order in the shared
        // data folder by itself.
        Assert.True(second.StepUntil(() => second.Gems != before));
        second.Settle();
        Assert.Equal(before + 500, second.Gems);

        // A third start shows that both the credit and the removal of the order were saved: the
        // balance is still 500 up, not 1000.
        var third = new GameClient(host, data);
        third.Run(2);
        third.Settle();
        Assert.Equal(before + 500, third.Gems);
        Assert.Empty(PendingOrders.All());
    }

    /// <summary>
    /// Crosses 2 paths with 6 kinds into 12 cases. The kinds are enum names that the test parses
    /// back, so a name missing from FaultKind would throw there.
    /// </summary>
    public static TheoryData<string, string> Faults()
    {
        var data = new TheoryData<string, string>();
        foreach (var path in new[] { "payments/paypal", "client/orders/query" })
        {
            foreach (var kind in new[] { "Delay", "Abort", "Http500", "NotJson", "Compressed", "Code" })
            {
                data.Add(path, kind);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_sandbox_fault_credits_nothing_leaves_the_dialog_open_and_the_overlay_hidden(string path, string kind)
    {
        using var host = Host.Start();
        var game = new GameClient(host, TempDir());
        var before = game.Gems;
        // A delay of 4000 ms outlasts the 2 second limit that GameClient sets on the manager, so
        // the client gives up before the answer comes.
        var fault = new Fault(Enum.Parse<FaultKind>(kind), kind == "Delay" ? 4000 : 0);
        string? order = null;
        if (path == "payments/paypal")
        {
            // The fault must be in place before the click. BuyByPaypal cannot be used here, as it
            // insists on an order being made.
            host.Server.Faults.Set(path, fault);
            game.OpenShop();
            game.Tap(game.Tile("Gem_01").GameObject);
            Assert.True(game.Dialog.OnPaypal!.Click());
        }
        else
        {
            order = game.BuyByPaypal("Gem_01");
            // Set before the order is marked paid; the other way round, a poll in between could
            // fetch a healthy paid answer and credit the pack.
            host.Server.Faults.Set(path, fault);
            host.Server.MarkOrder(order, "paid");
        }
        game.Run(4);
        game.Settle(60);
        Assert.Equal(before, game.Gems);
        Assert.True(game.Dialog.IsOpen);
        Assert.False(game.OverlayShowing);
        // Proves that the fault was really met. The count is a minimum because the poll may ask
        // again.
        Assert.True(host.Server.Faults.Hits(path) >= 1);
        if (order is not null)
        {
            // Nothing is lost: once the payment centre answers again, the paid order arrives.
            Assert.NotNull(PendingOrders.Find(order));
            // No click follows: the game's own repeated query has to bring the 500 gems.
            host.Server.Faults.Clear(path);
            Assert.True(game.StepUntil(() => game.Gems == before + 500));
        }
        else
        {
            Assert.Empty(PendingOrders.All());
        }
    }

    [Fact]
    public void An_answer_about_another_order_or_amount_credits_nothing()
    {
        using var host = Host.Start();
        // The sandbox order is never marked paid and the poll is out of reach, so the handmade
        // answers passed to Settle are what decides the outcome.
        var game = new GameClient(host, TempDir(), pollSeconds: 10_000);
        var before = game.Gems;
        var order = game.BuyByPaypal("Gem_01");
        var pending = PendingOrders.Find(order)!;
        // With three dollar signs only triple braces are filled in, so the JSON's own braces stay
        // literal. The app_order_id is right in each answer, and the inner status 3 is what
        // settles as Paid below.
        string Answer(string orderNo, string amount, string currency) =>
            $$$"""{"info":"ok","status":1,"data":{"order_no":"{{{orderNo}}}","app_order_id":"{{{pending.app_order_id}}}","currency":"{{{currency}}}","amount":"{{{amount}}}","status":3}}""";
        // Each of these three answers has one wrong field: the order number, the amount, then the
        // currency.
        Assert.Equal(OrderOutcome.Unknown, PayCenterOrders.Settle(order, Answer("PCother", "5.00", "USD")));
        Assert.Equal(OrderOutcome.Unknown, PayCenterOrders.Settle(order, Answer(order, "500.00", "USD")));
        Assert.Equal(OrderOutcome.Unknown, PayCenterOrders.Settle(order, Answer(order, "5.00", "EUR")));
        Assert.Equal(before, game.Gems);
        // The refused answers did not use up the order: the first matching one still pays it, and
        // the same answer again gives Settled without a second credit.
        Assert.Equal(OrderOutcome.Paid, PayCenterOrders.Settle(order, Answer(order, "5.00", "USD")));
        Assert.Equal(OrderOutcome.Settled, PayCenterOrders.Settle(order, Answer(order, "5.00", "USD")));
        Assert.Equal(before + 500, game.Gems);
    }
}
