using System.Diagnostics;
using System.Security.Cryptography;
using Palisade.Engine;
using Palisade.Net;

namespace Palisade.Sandbox.Tests;

/// <summary>A sandbox on a free loopback port with its own data folder and keys made for this run.</summary>
internal sealed class Host : IDisposable
{
    private Host(string dataDir, string authKey, string messageKey, SandboxServer server)
    {
        DataDir = dataDir;
        AuthKey = authKey;
        MessageKey = messageKey;
        Server = server;
    }

    public string DataDir { get; }

    public string AuthKey { get; }

    public string MessageKey { get; }

    public SandboxServer Server { get; private set; }

    public static Host Start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "palisade-sandbox-tests", Guid.NewGuid().ToString("N"));
        var auth = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12));
        var message = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)); // 16 characters
        return new Host(dir, auth, message, Launch(dir, auth, message));
    }

    /// <summary>Stops the sandbox and starts a new one on the same data folder (and a new port).</summary>
    public void Restart()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Server = Launch(DataDir, AuthKey, MessageKey);
    }

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A temporary folder left behind is harmless.
        }
    }

    /// <summary>The payment centre's app key and secret of this run (the secret is 16 characters, a usable AES key).</summary>
    public const string PayCenterAppKey = "sandbox-tests-app";

    public static readonly string PayCenterAppSecret = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    private static SandboxServer Launch(string dir, string auth, string message) =>
        SandboxServer.StartAsync(new SandboxOptions
        {
            DataDir = dir,
            AuthKey = auth,
            MessageEncryptKey = message,
            PayCenterAppKey = PayCenterAppKey,
            PayCenterAppSecret = PayCenterAppSecret,
        }).GetAwaiter().GetResult();
}

/// <summary>The real client in a world of its own: configuration, dispatcher and waiting overlay, stepped by hand.</summary>
internal sealed class Client
{
    public const string WaitKey = "DepositInfoUI";

    public Client(string baseUrl, string authKey, string messageKey = "", bool encrypt = false)
    {
        World = new World(new WorldOptions { Clock = Clock, LogSinks = [Log] });
        World.Assets.RegisterTemplate(WaittingUI.CellTemplatePath, () =>
            new GameObject("Cell").With(new UiSprite()).Child(new GameObject("Content").Child(new GameObject("Text").With(new UiLabel()))));
        var settings = new PaymentSettings { PayCenterUrl = baseUrl, AuthKey = authKey, MessageEncryptKey = messageKey, IsOpenMessageEncrypt = encrypt };
        Config = World.Spawn(new GameObject("FunctionDefine").With(FunctionDefine.From(settings))).GetComponent<FunctionDefine>()!;
        World.Spawn(new GameObject("HttpManager").With(new HttpManager()));
        Overlay = World.Spawn(new GameObject("WaittingUI").With(new WaittingUI())).GetComponent<WaittingUI>()!;
    }

    public ManualClock Clock { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public World World { get; }

    public FunctionDefine Config { get; }

    public WaittingUI Overlay { get; }

    public List<Response> Heard { get; } = [];

    /// <summary>A request that records what it hears and shows the overlay under <see cref="WaitKey"/>.</summary>
    public T Make<T>(Func<Action<Response>, T> build) where T : HttpRequest
    {
        World.MakeCurrent();
        var r = build(Heard.Add);
        r.waitName = WaitKey;
        return r;
    }

    /// <summary>Steps until the dispatcher has nothing in flight (or a generous real-time ceiling passes), then a few steps more.</summary>
    public void Settle(double ceilingSeconds = 30)
    {
        World.MakeCurrent();
        var watch = Stopwatch.StartNew();
        do
        {
            World.Step();
            Thread.Sleep(1);
        }
        while ((HttpManager.uniqueAPIs.Count > 0 || World.Platform.Http.InFlight > 0) && watch.Elapsed.TotalSeconds < ceilingSeconds);
        World.Steps(10);
        Assert.Empty(HttpManager.uniqueAPIs);
        Assert.False(Overlay.HasOpenedUI(), "the waiting overlay is still showing");
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false after the ceiling.</summary>
    public bool StepUntil(Func<bool> condition, double ceilingSeconds = 30)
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

    public Response Single()
    {
        Assert.Single(Heard);
        return Heard[0];
    }
}
