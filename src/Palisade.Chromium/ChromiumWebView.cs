using System.Text.Json;
using Palisade.Engine;
using PuppeteerSharp;

namespace Palisade.Chromium;

/// <summary>
/// Finds the system's Chromium (named in the configuration or on PATH) and starts one browser per web view.
/// Never downloads a browser.
/// </summary>
public sealed class ChromiumWebViews : IWebViewFactory
{
    public static readonly string[] Names = ["chromium", "chromium-browser"];

    public ChromiumWebViews(string? executablePath, bool headless)
    {
        ExecutablePath = executablePath;
        Headless = headless;
    }

    /// <summary>The browser to run, or null when none was found.</summary>
    public string? ExecutablePath { get; }

    public bool Headless { get; }

    /// <summary>Where a new window goes (screen pixels: left, top, width, height); the host places it over the game window.</summary>
    public Func<(int X, int Y, int Width, int Height)?>? Window { get; set; }

    /// <summary>False when none was found, or once one failed to start: the next checkout goes to the system browser.</summary>
    public bool IsAvailable => ExecutablePath is not null && !startFailed;

    private volatile bool startFailed;

    /// <summary>The configured path when it names a file, else the first Chromium on PATH.</summary>
    public static ChromiumWebViews Find(string? configuredPath, bool headless, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(configuredPath))
        {
            return new ChromiumWebViews(File.Exists(configuredPath) ? Path.GetFullPath(configuredPath) : null, headless);
        }
        foreach (var dir in (env("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in Names)
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate))
                {
                    return new ChromiumWebViews(candidate, headless);
                }
            }
        }
        return new ChromiumWebViews(null, headless);
    }

    public IWebView? Create(World world)
    {
        if (ExecutablePath is null)
        {
            world.Log.Warning("Web view: no Chromium found");
            return null;
        }
        var view = new ChromiumWebView(world, ExecutablePath, Headless, Window?.Invoke(), () => startFailed = true);
        lock (made)
        {
            made.RemoveAll(v => v.Closed.Task.IsCompleted);
            made.Add(view);
        }
        return view;
    }

    private readonly List<ChromiumWebView> made = [];

    /// <summary>At quit: closes every browser still open and waits (up to <paramref name="timeout"/>) until their profiles are gone.</summary>
    public bool CloseAll(TimeSpan timeout)
    {
        ChromiumWebView[] open;
        lock (made)
        {
            open = [.. made];
            made.Clear();
        }
        foreach (var v in open)
        {
            v.Dispose();
        }
        return Task.WaitAll([.. open.Select(v => v.Closed.Task)], timeout);
    }
}

/// <summary>
/// One Chromium window driven over the DevTools protocol on a pipe (no debugging port anyone else could reach),
/// with a fresh profile in a temporary folder that is removed when the view is disposed. Calls are queued and run
/// in order on a background task; events and results come back through the world's main-thread queue.
/// </summary>
public sealed class ChromiumWebView : IWebView
{
    private readonly World world;
    private readonly Action? startFailed;
    private readonly string profileDir;
    private readonly Task<(IBrowser Browser, IPage Page)?> started;
    private readonly object gate = new();
    private Task chain;
    private volatile string? currentUrl;
    private volatile bool disposed;

    public ChromiumWebView(World world, string executablePath, bool headless, (int X, int Y, int Width, int Height)? window, Action? startFailed = null)
    {
        this.world = world;
        this.startFailed = startFailed;
        profileDir = Directory.CreateTempSubdirectory("palisade-web-").FullName;
        started = Task.Run(() => StartAsync(executablePath, headless, window));
        chain = started;
        Closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    /// <summary>The temporary profile folder; gone once <see cref="Closed"/> has completed.</summary>
    public string ProfileDir => profileDir;

    /// <summary>Completes when the browser has exited and its profile is removed.</summary>
    public TaskCompletionSource Closed { get; }

    public string? CurrentUrl => currentUrl;

    public event Action<string>? PageStarted;

    public event Action<int, string>? PageFinished;

    public event Action<string>? PageError;

    public event Action? CloseRequested;

    private async Task<(IBrowser, IPage)?> StartAsync(string executablePath, bool headless, (int X, int Y, int Width, int Height)? window)
    {
        var args = new List<string> { "--no-first-run", "--no-default-browser-check", "--disable-extensions", "--disable-sync" };
        if (Environment.IsPrivilegedProcess)
        {
            // Chromium refuses to start as root with its sandbox on (containers, CI).
            args.Add("--no-sandbox");
        }
        if (window is { } w)
        {
            args.Add($"--window-position={w.X},{w.Y}");
            args.Add($"--window-size={w.Width},{w.Height}");
        }
        try
        {
            var browser = await Puppeteer.LaunchAsync(new LaunchOptions
            {
                ExecutablePath = executablePath,
                Headless = headless,
                UserDataDir = profileDir,
                Pipe = true,
                Args = [.. args],
                // No "controlled by automated test software" bar over a player's checkout page.
                IgnoredDefaultArgs = ["--enable-automation"],
                DefaultViewport = null,
                Timeout = 30000,
            }).ConfigureAwait(false);
            var pages = await browser.PagesAsync().ConfigureAwait(false);
            var page = pages.FirstOrDefault() ?? await browser.NewPageAsync().ConfigureAwait(false);
            page.Request += (_, e) =>
            {
                if (e.Request.IsNavigationRequest && e.Request.Frame == page.MainFrame)
                {
                    var url = e.Request.Url;
                    Post(() => PageStarted?.Invoke(url));
                }
            };
            page.FrameNavigated += (_, e) =>
            {
                if (e.Frame == page.MainFrame)
                {
                    currentUrl = e.Frame.Url;
                }
            };
            page.Load += (_, _) =>
            {
                var url = page.Url;
                currentUrl = url;
                Post(() => PageFinished?.Invoke(lastStatus, url));
            };
            page.Response += (_, e) =>
            {
                if (e.Response.Request.IsNavigationRequest && e.Response.Frame == page.MainFrame)
                {
                    lastStatus = (int)e.Response.Status;
                }
            };
            page.Close += (_, _) => Post(() => CloseRequested?.Invoke());
            browser.Disconnected += (_, _) => Post(() => CloseRequested?.Invoke());
            Post(() => world.Log.Info("Web view: Chromium started"));
            return (browser, page);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever stopped the launch (a binary that is not a browser fails in ways of its own), the checkout
            // must hear of it: a launch that faults in silence would leave the player waiting on a window that never comes.
            // Set before the close is posted, so the checkout that hears it already sees no browser.
            startFailed?.Invoke();
            Post(() =>
            {
                world.Log.Error("Web view: Chromium did not start: " + e.Message + "; checkout pages open in the system browser from now on");
                CloseRequested?.Invoke();
            });
            return null;
        }
    }

    private volatile int lastStatus;

    private void Post(Action action)
    {
        if (!disposed)
        {
            world.Post(() =>
            {
                if (!disposed)
                {
                    action();
                }
            });
        }
    }

    /// <summary>Runs <paramref name="step"/> after every earlier call, once the browser is up.</summary>
    private void Enqueue(string what, Func<IPage, Task> step)
    {
        lock (gate)
        {
            chain = chain.ContinueWith(async _ =>
            {
                if (disposed || await started.ConfigureAwait(false) is not { } s)
                {
                    return;
                }
                try
                {
                    await step(s.Page).ConfigureAwait(false);
                }
                catch (Exception e) when (e is PuppeteerException or TimeoutException or InvalidOperationException or JsonException)
                {
                    var message = what + ": " + e.Message;
                    Post(() => PageError?.Invoke(message));
                }
            }, TaskScheduler.Default).Unwrap();
        }
    }

    public void Load(string url) => Enqueue("load", async page =>
    {
        currentUrl = url;
        await page.GoToAsync(url, new NavigationOptions { Timeout = 60000, WaitUntil = [WaitUntilNavigation.Load] }).ConfigureAwait(false);
    });

    public void GoBack() => Enqueue("back", page => page.GoBackAsync());

    public void Stop() => Enqueue("stop", page => page.Client.SendAsync("Page.stopLoading"));

    public void ClearCache() => Enqueue("clear cache", page => page.Client.SendAsync("Network.clearBrowserCache"));

    public void AddScript(string js, Action<WebScriptResult> done) => Run(js, done);

    public void Evaluate(string js, Action<WebScriptResult> done) => Run(js, done);

    private void Run(string js, Action<WebScriptResult> done) => Enqueue("script", async page =>
    {
        WebScriptResult result;
        try
        {
            var value = await page.EvaluateExpressionAsync<JsonElement?>(js).ConfigureAwait(false);
            result = new WebScriptResult(WebScriptResult.Success, value?.ToString());
        }
        catch (Exception e) when (e is EvaluationFailedException or PuppeteerException or JsonException)
        {
            result = new WebScriptResult("1", e.Message);
        }
        Post(() => done(result));
    });

    public void Show() => SetWindowState("normal");

    public void Hide() => SetWindowState("minimized");

    private void SetWindowState(string state) => Enqueue("window", async page =>
    {
        var target = await page.Client.SendAsync<JsonElement>("Browser.getWindowForTarget").ConfigureAwait(false);
        if (target.TryGetProperty("windowId", out var id))
        {
            await page.Client.SendAsync("Browser.setWindowBounds", new Dictionary<string, object>
            {
                ["windowId"] = id.GetInt32(),
                ["bounds"] = new Dictionary<string, object> { ["windowState"] = state },
            }).ConfigureAwait(false);
        }
    });

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Task before;
        lock (gate)
        {
            before = chain;
        }
        _ = Task.Run(async () =>
        {
            try
            {
                await before.WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is TimeoutException or PuppeteerException or OperationCanceledException)
            {
                // Closing goes ahead even when a load is still hanging.
            }
            try
            {
                if (await started.ConfigureAwait(false) is { } s)
                {
                    await s.Browser.CloseAsync().ConfigureAwait(false);
                    s.Browser.Dispose();
                }
            }
            catch (Exception e) when (e is PuppeteerException or IOException or InvalidOperationException or TimeoutException)
            {
                // The process may be gone already.
            }
            RemoveProfile();
            Closed.TrySetResult();
        });
    }

    private void RemoveProfile()
    {
        for (var attempt = 0; attempt < 10; attempt++)
        {
            try
            {
                if (Directory.Exists(profileDir))
                {
                    Directory.Delete(profileDir, recursive: true);
                }
                return;
            }
            catch (IOException)
            {
                Thread.Sleep(100);
            }
            catch (UnauthorizedAccessException)
            {
                Thread.Sleep(100);
            }
        }
    }
}
