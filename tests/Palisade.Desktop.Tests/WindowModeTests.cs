/*
 * Runs the real game twice in one work folder, feeding it a scripted F11 press, and reads the
 * outcome from its log and from settings.json. The first run must leave fullscreen stored beside
 * the untouched windowed width. The second starts from that file, so the same key press must lead
 * back to 1280x720.
 */
using System.Text.RegularExpressions;

namespace Palisade.Desktop.Tests;

/// <summary>Fullscreen in the real window, and the mode and size kept for the next run.</summary>
public class WindowModeTests
{
    private static (int W, int H) Reported(RunResult run, string mode)
    {
        // Regex.Match takes the earliest line that names the mode, so a later line for the same
        // mode goes unseen.
        var m = Regex.Match(run.LogText, $@"Window: {mode} (\d+)x(\d+)");
        Assert.True(m.Success, $"no '{mode}' line\n{run.LogText}");
        return (int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    [DisplayFact]
    public void F11_makes_the_window_fullscreen_and_the_next_run_starts_so_and_goes_back_to_the_stored_size()
    {
        var dir = GameProcess.NewWorkDir();
        var script = Path.Combine(dir, "f11.txt");
        File.WriteAllText(script, "30 key F11\n");

        var first = GameProcess.Run(dir, "--frames", "60", "--input", script);
        Assert.True(first.ExitCode == 0, first.ToString());
        var full = Reported(first, "fullscreen");
        // The virtual screen is larger than the 1280x720 window the game opens with.
        Assert.NotEqual((1280, 720), full);
        var settings = File.ReadAllText(Path.Combine(dir, "data", "settings.json"));
        Assert.Matches(@"""windowFullScreen"":\s*1", settings);
        Assert.Matches(@"""windowWidth"":\s*1280", settings);

        // Nothing is reset here: the settings left by the first run make this one open fullscreen,
        // and F11 toggles it out.
        var second = GameProcess.Run(dir, "--frames", "60", "--input", script);
        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Equal((1280, 720), Reported(second, "window"));
        Assert.Matches(@"""windowFullScreen"":\s*0", File.ReadAllText(Path.Combine(dir, "data", "settings.json")));
        Directory.Delete(dir, true);
    }
}
