using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Data;

namespace Palisade.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        if (parsed.Options is not { } options)
        {
            Console.Error.WriteLine($"Palisade: {parsed.Error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        return Run(options);
    }

    private static int Run(LaunchOptions options)
    {
        if (NoDisplay(options) is { } noDisplay)
        {
            Console.Error.WriteLine($"Palisade: {noDisplay}");
            return ExitFailure;
        }
        // Progress that cannot be saved would be lost without a word: refuse the folder before anything runs.
        if (DataDirProblem(options.DataDir) is { } problem)
        {
            Console.Error.WriteLine($"Palisade: {problem}");
            return ExitUsage;
        }
        var console = new ConsoleFilterSink(new ConsoleLogSink(), options.Verbose);
        FileLogSink? file = null;
        var logFile = Path.Combine(options.DataDir, "logs", "palisade.log");
        try
        {
            file = new FileLogSink(logFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"[Warning] Log file '{logFile}' cannot be opened ({e.Message}); logging to the console only");
        }
        ILogSink[] sinks = file is null ? [console] : [console, file];
        var log = new Log(sinks);
        try
        {
            return RunLogged(options, sinks, log, file?.FilePath);
        }
        catch (Exception e)
        {
            log.Error($"Palisade stopped on an unexpected error: {e}");
            return ExitFailure;
        }
        finally
        {
            file?.Dispose();
        }
    }

    /// <summary>
    /// Why no window can open, or null. Without a display the window would never show and the game would run
    /// unseen for ever; a run with --frames ends by itself and may go on off screen.
    /// </summary>
    internal static string? NoDisplay(LaunchOptions options)
    {
        if (options.Frames is not null || !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        return string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland)
            ? "no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); start it from a desktop session, or under xvfb-run -a"
            : null;
    }

    /// <summary>Why settings could not be kept in <paramref name="dir"/>, or null once the folder exists and takes a file.</summary>
    internal static string? DataDirProblem(string dir)
    {
        if (File.Exists(dir))
        {
            return $"--data-dir '{dir}' is a file, not a folder; settings and logs need a folder";
        }
        var probe = Path.Combine(dir, $".palisade-write-test-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"--data-dir '{dir}' cannot be written ({e.Message}); progress would be lost";
        }
    }

    /// <summary>The usage error for a level the level table does not hold, or null.</summary>
    internal static string? LevelProblem(World world, LaunchOptions options)
    {
        if (options.Level is not { } level)
        {
            return null;
        }
        var count = LevelDataController.LevelCount(world.Assets, options.Hard);
        if (count == 0)
        {
            // The table's own check reports what is wrong with it.
            return null;
        }
        return level <= count
            ? null
            : $"--level {level} is not a{(options.Hard ? " hard" : "")} level; the {(options.Hard ? "hard" : "normal")} levels are 1 to {count}";
    }

    private static int RunLogged(LaunchOptions options, ILogSink[] sinks, Log log, string? logFile)
    {
        log.Info($"Palisade {typeof(Program).Assembly.GetName().Version} starting");
        log.Info($"Data folder: {options.DataDir}");
        log.Info($"Log file: {logFile ?? "(none)"}");

        HostConfig config;
        try
        {
            config = options.ConfigFile is { } cf ? HostConfig.Load(cf) : HostConfig.Empty();
        }
        catch (HostConfigException e)
        {
            log.Error(e.Message);
            return ExitUsage;
        }
        if (config.FilePath is { } configPath)
        {
            log.Info($"Config: {configPath}");
        }
        Palisade.Game.Core.LaunchOptions launch;
        try
        {
            launch = options.ToGame(config);
        }
        catch (HostConfigException e)
        {
            log.Error(e.Message);
            return ExitUsage;
        }

        InputScript? script = null;
        if (options.InputFile is { } inputFile)
        {
            try
            {
                script = InputScript.Load(inputFile);
            }
            catch (InputScriptException e)
            {
                log.Error(e.Message);
                return ExitUsage;
            }
            log.Info($"Input script: {Path.GetFullPath(inputFile)} ({script.Events.Count} actions)");
        }

        using var audio = new MonoGameAudioBackend(log);
        if (audio.IsAvailable)
        {
            // Opening the device now puts a missing sound card in the log at start, not at the first click.
            log.Info("Audio: sound device open");
        }
        var world = new World(new WorldOptions
        {
            Clock = options.Frames is null ? new SystemClock() : new ManualClock(),
            // A --frames run is a script: same clock, same chance, same pictures every time.
            RandomSeed = options.Frames is null ? null : 1,
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
            DataDir = options.DataDir,
            LogSinks = sinks,
            Audio = audio,
            ContentAssemblies = [typeof(FirstMenuScene).Assembly],
            // Saves leave the frame: a kill of a zombie writes quests and stats, and the disk may take milliseconds.
            BackgroundSaves = true,
        });
        if (LevelProblem(world, options) is { } levelProblem)
        {
            log.Error(levelProblem);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        var paymentProblems = launch.Payment.Validate();
        if (paymentProblems.Count > 0)
        {
            foreach (var problem in paymentProblems)
            {
                log.Error("Config: " + problem);
            }
            return ExitUsage;
        }
        Palisade.Sandbox.OnDemandSandbox? sandbox = null;
        if (launch.Payment.PayCenterUrl.Length == 0)
        {
            (sandbox, launch) = StartSandbox(options, launch, log);
        }
        try
        {
            return RunWorld(options, config, script, world, launch, log);
        }
        finally
        {
            // However the run ended, what it saved reaches the disk before the process does.
            world.Settings.Flush();
            if (world.Platform.WebViews is Palisade.Chromium.ChromiumWebViews browsers && !browsers.CloseAll(TimeSpan.FromSeconds(10)))
            {
                log.Warning("Web checkout: a Chromium window did not close in time");
            }
            sandbox?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// No payment service configured: the local sandbox stands in for both, on a free loopback port, with keys
    /// made for this run and its orders in the game's data folder. A configured deployment never gets here.
    /// The port is held from the start and the server starts on its first connection (the shop, a checkout page,
    /// a script): a run that never buys keeps the web stack and its database out of memory.
    /// </summary>
    private static (Palisade.Sandbox.OnDemandSandbox, Palisade.Game.Core.LaunchOptions) StartSandbox(LaunchOptions options, Palisade.Game.Core.LaunchOptions launch, Log log)
    {
        static string Key() => Convert.ToHexStringLower(SecureRandom.Bytes(8));
        var appKey = Key();
        var secret = Key(); // 16 characters: also a usable AES key for the card helpers
        var authKey = Key();
        var dataDir = Path.Combine(options.DataDir, "sandbox");
        var server = Palisade.Sandbox.OnDemandSandbox.Reserve(new Palisade.Sandbox.SandboxOptions
            {
                DataDir = dataDir,
                AuthKey = authKey,
                PayCenterAppKey = appKey,
                PayCenterAppSecret = secret,
            },
            started: took => log.Info(string.Create(CultureInfo.InvariantCulture, $"Payment: the local sandbox started for its first request ({took.TotalMilliseconds:0} ms)")),
            failed: e => log.Error($"Payment: the local sandbox could not start ({e.GetType().Name}: {e.Message}); shop requests will fail"));
        log.Info($"Payment: no payment configuration, so the local sandbox stands in at {server.BaseUrl} (data: {dataDir}; it starts on its first request); no real money moves");
        var payment = launch.Payment with
        {
            PayCenterUrl = server.BaseUrl,
            PayCenterAppKey = appKey,
            PayCenterAppSecret = secret,
            AuthKey = authKey,
            IsPayCenter = true,
            IsOpenMessageEncrypt = false,
            MessageEncryptKey = "",
        };
        log.Info("Config: " + payment);
        return (server, launch with { Payment = payment, PaymentSandbox = true });
    }

    private static int RunWorld(LaunchOptions options, HostConfig config, InputScript? script, World world, Palisade.Game.Core.LaunchOptions launch, Log log)
    {
        // Checkout pages in a Chromium window over the game when one is installed; else in the system browser.
        var webViews = Palisade.Chromium.ChromiumWebViews.Find(config.GetString("browser.chromiumPath") ?? Environment.GetEnvironmentVariable("PALISADE_CHROMIUM"), headless: false);
        if (webViews.IsAvailable)
        {
            world.Platform.WebViews = webViews;
            log.Info("Web checkout: Chromium at " + webViews.ExecutablePath);
        }
        else
        {
            log.Info("Web checkout: no Chromium found (Debian: apt-get install chromium); checkout pages open in the system browser");
        }

        // The game makes its persistent objects, keeps the launch choices in the world and loads the scene.
        if (!GameBootstrap.Start(world, launch))
        {
            return ExitUsage;
        }
        // The start-up check's parsed tables (about 15 MB) are garbage now: give them back before the window and
        // its renderer add their own, or they would stand in the peak until the first paced collection.
        MemoryTrim.AfterSceneChange();
        if (config.GetBool("browser.developerPanel") == true)
        {
#if DEBUG
            // A developer's checkout: the system browser and a manual Commit, never in a release build.
            if (Palisade.Payment.WebViewCanvas.Instance is { } checkout)
            {
                checkout.developerPanel = true;
                checkout.Attach();
                log.Info("Web checkout: developer panel on (debug build)");
            }
#else
            log.Warning("Web checkout: browser.developerPanel is for debug builds and is ignored here");
#endif
        }

        using var fonts = new FontLibrary(world.Assets, world.Log);
        PalisadeGame game;
        try
        {
            game = new PalisadeGame(world, options, config, script, fonts);
        }
        catch (Exception e)
        {
            log.Error($"Cannot open the game window ({e.GetType().Name}: {e.Message}). Is there a display? Try xvfb-run -a.");
            return ExitFailure;
        }
        // Over the game window: the window's place on the screen when a checkout opens.
        // Below the checkout strip at the window's top, so its note and close button stay in sight.
        webViews.Window = () => game.Window.ClientBounds is { Width: > 0 } b
            ? (b.X + b.Width / 20, b.Y + b.Height * 23 / 100, b.Width * 9 / 10, b.Height * 3 / 4)
            : null;
        using (game)
        {
            // Ctrl+C or a polite kill ends the run like closing the window: quit hooks run, settings are saved.
            using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Graceful);
            using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Graceful);
            void Graceful(PosixSignalContext ctx)
            {
                ctx.Cancel = true;
                game.RequestExit();
            }
            try
            {
                game.Run();
            }
            catch (Microsoft.Xna.Framework.Graphics.NoSuitableGraphicsDeviceException e)
            {
                log.Error($"No suitable graphics device: {e.Message}. Palisade needs OpenGL 3 (Mesa's llvmpipe will do).");
                return ExitFailure;
            }
            game.Shutdown();
            ReportFrames(log, game);
            return game.ExitCode;
        }
    }

    private static void ReportFrames(Log log, PalisadeGame game)
    {
        var fps = game.RunSeconds > 0 ? game.FramesRendered / game.RunSeconds : 0;
        var peakMb = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        log.Info(string.Create(CultureInfo.InvariantCulture, $"Steps: {game.StepsTaken} fixed steps"));
        var gc = GC.GetGCMemoryInfo();
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Memory: managed heap {GC.GetTotalMemory(false) / (1024.0 * 1024.0):0} MB, committed {gc.TotalCommittedBytes / (1024.0 * 1024.0):0} MB, {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} collections (gen 0/1/2), {MemoryTrim.PacedCollections} of them paced by allocation in {MemoryTrim.PacedTime.TotalMilliseconds:0} ms"));
        var (textures, textureMb, textureMbAtMost) = game.ResidentTextures;
        log.Info(string.Create(CultureInfo.InvariantCulture, $"Textures: {textures} on the GPU, {textureMb:0.0} MB (at most {textureMbAtMost:0.0} MB at once)"));
        var calls = game.FramesRendered > 0 ? (double)game.DrawCallsTotal / game.FramesRendered : 0;
        // Fill in whole 1280x720 frames: what Mesa's software renderer pays for.
        const double screen = 1280.0 * 720.0;
        var fill = game.FramesRendered > 0 ? game.FilledPixelsTotal / game.FramesRendered / screen : 0;
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Frames: {game.FramesRendered} rendered, avg {fps:0.0} fps, peak memory {peakMb:0} MB, draw calls avg {calls:0.0} max {game.DrawCallsMax}, fill avg {fill:0.00} max {game.FilledPixelsMax / screen:0.00} frames"));
    }
}
