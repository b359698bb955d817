namespace Palisade.Desktop.Tests;

/// <summary>
/// The real executable refuses a start it cannot keep: a level the table does not hold, a battle option
/// outside a battle, a data folder it cannot write to, a config value of the wrong type, no display.
/// Every refusal names the problem and exits 2 (1 for a missing display) before any window opens.
/// </summary>
public class StartupRefusalTests
{
    [Theory]
    [InlineData("--level 0 ", 2, "--level must be a whole number of at least 1, not '0'", "--scene", "Play", "--level", "0")]
    [InlineData("--level -3", 2, "--level must be a whole number of at least 1, not '-3'", "--scene", "Play", "--level", "-3")]
    [InlineData("--level abc", 2, "--level must be a whole number of at least 1, not 'abc'", "--scene", "Play", "--level", "abc")]
    [InlineData("--level 999", 2, "--level 999 is not a level; the normal levels are 1 to 40", "--scene", "Play", "--level", "999")]
    [InlineData("--level 41 --hard", 2, "--level 41 is not a hard level; the hard levels are 1 to 40", "--scene", "play", "--level", "41", "--hard")]
    [InlineData("--level outside a battle", 2, "--level chooses a battle and needs --scene Play, not 'Menu'", "--scene", "menu", "--level", "3")]
    [InlineData("--hard outside a battle", 2, "--hard chooses a battle and needs --scene Play, not 'FirstMenu'", "--hard")]
    [InlineData("data folder is a file", 2, "is a file, not a folder", "--data-dir", "afile")]
    [InlineData("data folder under a file", 2, "cannot be written", "--data-dir", "afile/sub")]
    [InlineData("data folder nobody can write", 2, "cannot be written", "--data-dir", "/proc/palisade-data")]
    [InlineData("config value of the wrong type", 2, "\"links.supportEmail\" must be a string, not a number (42)", "--config", "typed.json")]
    public void A_start_that_cannot_be_kept_is_refused_with_the_reason(string what, int exit, string expected, params string[] args)
    {
        var dir = GameProcess.NewWorkDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, "afile"), "not a folder");
            File.WriteAllText(Path.Combine(dir, "typed.json"), """{ "links": { "supportEmail": 42 } }""");
            var run = GameProcess.Run(dir, ["--frames", "3", .. args]);
            Assert.True(run.ExitCode == exit, $"{what}: {run}");
            Assert.Contains(expected, run.StdErr, StringComparison.Ordinal);
            Assert.DoesNotContain("Running: first frame drawn", run.StdOut, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Scene names in any case start that scene.</summary>
    [DisplayTheory]
    [InlineData("play", "Play", "--level", "2")]
    [InlineData("MENU", "Menu")]
    [InlineData("firstmenu", "FirstMenu")]
    public void Scene_names_are_matched_ignoring_case(string given, string scene, params string[] extra)
    {
        var dir = GameProcess.NewWorkDir();
        try
        {
            var run = GameProcess.Run(dir, ["--scene", given, "--frames", "3", .. extra]);
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Contains($"Scene '{scene}' started", run.LogText, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_display_a_plain_start_says_so_and_exits()
    {
        var dir = GameProcess.NewWorkDir();
        try
        {
            var run = GameProcess.Run(dir, new Dictionary<string, string> { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" });
            Assert.True(run.ExitCode == 1, run.ToString());
            Assert.Contains("no display found", run.StdErr, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The console keeps to warnings, errors and the run's own lines; the log file keeps everything.</summary>
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_the_games_information_lines_only_when_verbose(bool verbose)
    {
        var dir = GameProcess.NewWorkDir();
        try
        {
            string[] args = ["--scene", "Menu", "--frames", "30"];
            var run = GameProcess.Run(dir, verbose ? [.. args, "--verbose"] : args);
            Assert.True(run.ExitCode == 0, run.ToString());
            // A line of the game's own, not of the host.
            const string gameLine = "Scene 'Menu': home screen on panel 0";
            Assert.Contains(gameLine, run.LogText, StringComparison.Ordinal);
            Assert.Equal(verbose, run.StdOut.Contains(gameLine, StringComparison.Ordinal));
            Assert.Contains("Frames: 30 rendered", run.StdOut, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
