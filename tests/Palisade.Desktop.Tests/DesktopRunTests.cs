namespace Palisade.Desktop.Tests;

/// <summary>
/// Runs of the title scene shared by the window tests: one untouched (30 frames) and one with a click on
/// "Play" that runs on until the home scene is on screen, made once on first use (each opens a real window).
/// </summary>
public sealed class TitleRuns : IDisposable
{
    public const int Frames = 30;

    /// <summary>Click at frame 12, doors shut after 0.6 s, 0.2 s closed, 0.6 s to open again: 2 s is ample.</summary>
    public const int ClickedFrames = 150;

    private readonly Lazy<(RunResult Run, Picture Shot)> plain;
    private readonly Lazy<(RunResult Run, Picture Shot)> clicked;

    public TitleRuns()
    {
        WorkDir = GameProcess.NewWorkDir();
        plain = new(() => Shoot("plain", Frames, null));
        clicked = new(() => Shoot("clicked", ClickedFrames, $"""
            # press and release on the middle of the Play button
            5 move {Layout.PlayX} {Layout.PlayY}
            10 down {Layout.PlayX} {Layout.PlayY}
            12 up {Layout.PlayX} {Layout.PlayY}
            """));
    }

    public string WorkDir { get; }

    internal (RunResult Run, Picture Shot) Plain => plain.Value;

    internal (RunResult Run, Picture Shot) Clicked => clicked.Value;

    private (RunResult, Picture) Shoot(string name, int frames, string? script)
    {
        var dir = Path.Combine(WorkDir, name);
        Directory.CreateDirectory(dir);
        var args = new List<string> { "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", "shot.png" };
        if (script is not null)
        {
            File.WriteAllText(Path.Combine(dir, "input.txt"), script);
            args.AddRange(["--input", "input.txt"]);
        }
        var run = GameProcess.Run(dir, [.. args]);
        Assert.True(run.ExitCode == 0, run.ToString());
        var file = Path.Combine(dir, "shot.png");
        Assert.True(File.Exists(file), $"no screenshot written\n{run}");
        return (run, Picture.Load(file));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(WorkDir, true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}

/// <summary>Where the title puts things, in screenshot pixels (origin top-left).</summary>
internal static class Layout
{
    public const int PlayX = 640;
    public const int PlayY = 390;

    /// <summary>The logo's upper half with the sky around it.</summary>
    public static readonly Region Title = new(200, 60, 880, 120);

    /// <summary>The Play button.</summary>
    public static readonly Region Button = new(500, 350, 280, 80);

    /// <summary>Evening sky, top-left: a smooth gradient with nothing drawn over it.</summary>
    public static readonly Region Sky = new(20, 20, 300, 60);
}

public class DesktopRunTests(TitleRuns runs) : IClassFixture<TitleRuns>
{
    [DisplayFact]
    public void The_title_renders_a_full_frame_with_a_readable_title()
    {
        var (run, shot) = runs.Plain;
        Assert.Equal((1280, 720), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 500, $"only {shot.DistinctColours()} colours: blank or flat frame");

        var title = shot.ContrastShare(Layout.Title);
        var button = shot.ContrastShare(Layout.Button);
        var sky = shot.ContrastShare(Layout.Sky);
        Assert.True(title is > 0.04 and < 0.7, $"title region: {title:P1} of pixels stand out");
        Assert.True(button is > 0.02 and < 0.7, $"button region: {button:P1} of pixels stand out");
        Assert.True(sky < 0.005, $"plain sky: {sky:P1} of pixels stand out");
        Assert.Contains("Screenshot: ", run.StdOut, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_scripted_click_on_play_opens_the_home_scene()
    {
        var (plainRun, plain) = runs.Plain;
        var (run, clicked) = runs.Clicked;
        Assert.DoesNotContain("Scene 'Menu'", plainRun.LogText, StringComparison.Ordinal);
        Assert.Contains("Scene 'Menu': home screen on panel 0", run.LogText, StringComparison.Ordinal);
        // The doors have opened again on the map: the title's logo and sky are gone from the frame.
        var title = clicked.DifferenceShare(plain, Layout.Title);
        var sky = clicked.DifferenceShare(plain, Layout.Sky);
        Assert.True(title > 0.5, $"title region: only {title:P1} of pixels changed");
        Assert.True(sky > 0.5, $"sky region: only {sky:P1} of pixels changed");
        Assert.DoesNotContain("[Error]", run.LogText, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void The_log_file_holds_the_start_lines_and_the_frame_report()
    {
        var (run, _) = runs.Plain;
        Assert.True(File.Exists(run.LogFile), $"no log at {run.LogFile}\n{run}");
        var log = run.LogText;
        Assert.Contains($"Data folder: {run.DataDir}", log, StringComparison.Ordinal);
        Assert.Contains($"Log file: {run.LogFile}", log, StringComparison.Ordinal);
        Assert.Matches(@$"\[Info\] Frames: {TitleRuns.Frames} rendered, avg \d+(\.\d)? fps, peak memory \d+ MB", log);
        // Exactly one fixed step per rendered frame in a --frames run.
        Assert.Contains($"Steps: {TitleRuns.Frames} fixed steps", log, StringComparison.Ordinal);
        Assert.Contains($"Frames: {TitleRuns.Frames} rendered", run.StdOut, StringComparison.Ordinal);
        // Nothing the host draws failed: fonts, textures and the frame build all worked.
        foreach (var failure in new[] { "not drawn", "Building the frame failed", "could not be saved", "Font '" })
        {
            Assert.DoesNotContain(failure, log, StringComparison.Ordinal);
        }
    }
}

/// <summary>Window runs with their own set-up: no sound card, and a real-time run ended by a signal.</summary>
public class DesktopLifeTests
{
    [DisplayFact]
    public void Without_a_sound_device_the_game_says_so_once_and_runs_on()
    {
        var dir = GameProcess.NewWorkDir();
        // No OpenAL backend by that name: the device cannot open.
        var run = GameProcess.Run(dir, new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver" }, "--frames", "3");
        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = run.LogText.Split('\n').Where(l => l.Contains("Audio: no sound device, playing silence (", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains("Frames: 3 rendered", run.LogText, StringComparison.Ordinal);
        Directory.Delete(dir, true);
    }

    [DisplayFact]
    public void A_real_time_run_ends_on_sigterm_with_the_quit_hooks_run_once()
    {
        var dir = GameProcess.NewWorkDir();
        using var game = GameProcess.Start(dir, null);
        Assert.True(game.WaitForOutput("Running: first frame drawn (real time)"), game.StdOut);
        using (var kill = System.Diagnostics.Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }
        var run = game.WaitForExit();
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Single(run.LogText.Split('\n'), l => l.Contains("Quitting: running the quit hooks", StringComparison.Ordinal));
        Assert.Matches(@"Frames: [1-9]\d* rendered, avg", run.LogText);
        Directory.Delete(dir, true);
    }
}

/// <summary>Runs that end before a window opens: they need no display.</summary>
public class DesktopArgumentTests
{
    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        var dir = GameProcess.NewWorkDir();
        var run = GameProcess.Run(dir, "--help");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains(CommandLine.Usage, run.StdOut.ReplaceLineEndings("\n"), StringComparison.Ordinal);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("unknown option '--fullscreen'", "--fullscreen")]
    [InlineData("--frames must be a whole number", "--frames", "many")]
    public void A_bad_command_line_prints_the_error_and_usage_and_exits_2(string expected, params string[] args)
    {
        var dir = GameProcess.NewWorkDir();
        var run = GameProcess.Run(dir, args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.StdErr, StringComparison.Ordinal);
        Assert.Contains("Usage: Palisade", run.StdErr, StringComparison.Ordinal);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("is not valid JSON", "--config", "bad.json")]
    [InlineData("cannot be read", "--config", "missing.json")]
    [InlineData("input.txt:2: unknown action 'tap'", "--input", "input.txt")]
    [InlineData("Scene 'Nowhere' does not exist", "--scene", "Nowhere")]
    public void A_bad_file_or_scene_is_logged_and_exits_2(string expected, params string[] args)
    {
        var dir = GameProcess.NewWorkDir();
        File.WriteAllText(Path.Combine(dir, "bad.json"), "{ \"payCenter\": ");
        File.WriteAllText(Path.Combine(dir, "input.txt"), "1 down 10 10\n2 tap 10 10\n");
        var run = GameProcess.Run(dir, args);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains(expected, run.StdErr, StringComparison.Ordinal);
        Assert.Contains(expected, run.LogText, StringComparison.Ordinal);
        Directory.Delete(dir, true);
    }
}

/// <summary>The game can be started in any of its scenes from the command line.</summary>
public class DesktopSceneTests
{
    [DisplayTheory]
    [InlineData("FirstMenu")]
    [InlineData("Menu")]
    [InlineData("Play", "--level", "3")]
    public void Each_scene_starts_with_the_persistent_objects_made_first(string scene, params string[] extra)
    {
        var dir = GameProcess.NewWorkDir();
        try
        {
            var run = GameProcess.Run(dir, ["--scene", scene, "--frames", "5", .. extra]);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Matches($@"Scene '{scene}' started; persistent objects: Master, AudioController, EffectController", run.LogText);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
