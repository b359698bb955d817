/*
 * Drives the whole game from test code against a running sandbox host. The constructor builds a
 * world, points its payment settings at the host and boots to the menu scene; from then on the
 * game moves when a method steps the world. A test opens the shop, taps a tile and buys, then lets
 * game time and real HTTP transfers advance together through StepUntil, Run or Settle. Balances
 * and dialogs are read from static instances, so the methods that step the game first make their
 * own world current.
 */
using System.Diagnostics;
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;
using Palisade.Net;
using Palisade.Payment;

namespace Palisade.Sandbox.Tests;

/// <summary>The whole game in the home scene, its payment clients pointed at a sandbox, on a data folder that survives a restart.</summary>
internal sealed class GameClient
{
    public GameClient(Host host, string dataDir, float pollSeconds = 0.25f)
    {
        Host = host;
        DataDir = dataDir;
        World = new World(new WorldOptions
        {
            Clock = new ManualClock(),
            AssetsRoot = Assets,
            DataDir = dataDir,
            LogSinks = [Log],
            ContentAssemblies = [typeof(Master).Assembly],
            RandomSeed = 7,
        });
        World.Platform.Urls = Urls = new RecordingUrlOpener(World.Log);
        // Written before the boot, so the game already finds the done keys 0 to 7 set when it
        // starts.
        foreach (var i in Enumerable.Range(0, 8))
        {
            World.Settings.SetInt(TutorialController.DoneKeyPrefix + i, 1);
        }
        var payment = new PaymentSettings
        {
            PayCenterUrl = host.Server.BaseUrl,
            PayCenterAppKey = Host.PayCenterAppKey,
            PayCenterAppSecret = Host.PayCenterAppSecret,
            AuthKey = host.AuthKey,
        };
        Assert.True(GameBootstrap.Start(World, new LaunchOptions(SceneFlow.Menu) { Payment = payment, PaymentSandbox = true }));
        // The dialog and the manager are reached through static instances, so these overrides have
        // to follow Start. A pollSeconds of 10 000 keeps the timed poll out of a test, leaving the
        // queries that the test itself triggers.
        Dialog.pollSeconds = pollSeconds;
        PayCenterManager.Instance!.maxTimeoutSeconds = 2;
        World.Steps(3);
    }

    public static string Assets { get; } = FindAssets();

    public Host Host { get; }

    public string DataDir { get; }

    public World World { get; }

    public MemoryLogSink Log { get; } = new();

    public RecordingUrlOpener Urls { get; }

    public DepositInfoUI Dialog => DepositInfoUI.Instance!;

    public int Gems => Master.Stats!.Gem;

    public int Stars => Master.Stats!.Star;

    public bool OverlayShowing => WaittingUI.Instance!.HasOpenedUI();

    public void OpenShop()
    {
        World.MakeCurrent();
        Master.UIMenu!.OpenPanel(UIControllerMenu.ShopPanel, "", false);
        World.Steps(3);
    }

    /// <summary>
    /// Needs the shop panel to be loaded, so call OpenShop first; Single throws when no tile, or
    /// more than one, carries the product.
    /// </summary>
    public ProductController Tile(string productId) =>
        Master.UIMenu!.panels[UIControllerMenu.ShopPanel]!.GetComponentsInChildren<ProductController>().Single(t => t.productData!.ProductID == productId);

    /// <summary>A finger down and up on the object, through the pointer.</summary>
    public void Tap(GameObject target)
    {
        World.MakeCurrent();
        var at = Master.UIMenu!.camera!.WorldToScreenPoint(target.Transform.Position);
        // Press and release each get their own step, so the game sees them in separate frames.
        World.Input.PointerPressed(at);
        World.Step();
        World.Input.PointerReleased(at);
        World.Step();
    }

    /// <summary>Taps the pack's tile, then PayPal; returns the order the sandbox made once the launch has been answered.</summary>
    public string BuyByPaypal(string productId)
    {
        OpenShop();
        Tap(Tile(productId).GameObject);
        Assert.True(Dialog.IsOpen, "the tile opened no deposit dialog");
        Assert.True(Dialog.OnPaypal!.Click());
        // Also ends when the client goes idle without an order, which Assert.Single then reports.
        // An order pending from before would end the wait at once.
        Assert.True(StepUntil(() => PendingOrders.All().Count > 0 || !Busy), "the launch was never answered");
        return Assert.Single(PendingOrders.All()).order_no;
    }

    public bool Busy => PayCenterManager.uniqueAPIs.Count > 0 || World.Platform.Http.InFlight > 0;

    /// <summary>
    /// The condition is tested before the first step, so one that already holds costs no step. The
    /// ceiling is real time, not game time, and the short sleep gives background transfers a chance
    /// to finish.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double ceilingSeconds = 40)
    {
        World.MakeCurrent();
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > ceilingSeconds)
            {
                return false;
            }
            World.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps for <paramref name="gameSeconds"/> of game time, with the transfers running alongside.</summary>
    public void Run(double gameSeconds)
    {
        World.MakeCurrent();
        var until = Time.GameTime + gameSeconds;
        while (Time.GameTime < until)
        {
            World.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps until no call is in flight or waiting for a retry (or the ceiling), then a few more.</summary>
    public void Settle(double ceilingSeconds = 40)
    {
        // The result is dropped: reaching the ceiling does not fail here, and the caller's
        // assertions decide.
        StepUntil(() => !Busy, ceilingSeconds);
        World.Steps(5);
    }

    private static string FindAssets()
    {
        // Climbs from the test binaries towards the drive root; the nearest folder holding the
        // solution file wins.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Palisade.slnx")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }
        throw new InvalidOperationException("Palisade.slnx not found");
    }
}
