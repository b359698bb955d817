using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Palisade.Desktop.Tests;

/// <summary>
/// The new player's journey, replayed from its script in the real window on a fresh data folder: the title,
/// the build tutorial into level 1, a win, the map, and battles until the energy dialog.
/// </summary>
public class JourneyReplayTests
{
    private static string RepoRoot()
    {
        // Climbs from the folder the tests run in to the one holding Palisade.slnx. Above the root
        // Parent is null, which ends the loop and fails the assert.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Palisade.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        return dir!.FullName;
    }

    [DisplayFact]
    public void The_scripted_new_player_wins_level_one_and_ends_at_the_energy_dialog()
    {
        var script = Path.Combine(RepoRoot(), "demos", "new-player-journey.txt");
        var text = File.ReadAllText(script);
        // The script names the frame at which the energy dialog is up.
        var last = Regex.Match(text, @"energy dialog (\d+)");
        Assert.True(last.Success, "the script's header does not name the energy dialog's frame");
        var frames = last.Groups[1].Value;

        var work = GameProcess.NewWorkDir();
        try
        {
            var run = GameProcess.RunLong(work, TimeSpan.FromMinutes(10), "--frames", frames, "--input", script, "--screenshot", "shot.png");
            Assert.True(run.ExitCode == 0, run.ToString());
            var log = run.LogText;
            string[] inOrder =
            [
                "Tutorial 0 started",
                "Scene 'Menu': home screen on panel 0",
                "Dialog \"LevelSelected\" opens",
                "Tutorial 0 goes on at step 1 in 'Play'",
                "Tutorial 0 done",
                "Dialog \"LevelCompleteDialog\" opens",
                "Dialog \"FillEnergyDialog\" opens",
            ];
            var at = 0;
            foreach (var line in inOrder)
            {
                var found = log.IndexOf(line, at, StringComparison.Ordinal);
                Assert.True(found >= 0, $"the log lacks \"{line}\" after position {at}:\n{log}");
                at = found;
            }
            Assert.DoesNotContain("[Error]", log, StringComparison.Ordinal);

            // A new scene's textures load only once the old scene's are gone: the most held at once is one scene's
            // set (what it held when it ended, released plus kept; the last scene's is what is left at exit).
            var ends = Regex.Matches(log, @"released (\d+\.\d) MB of textures it does not draw; \d+ textures \((\d+\.\d) MB\) kept")
                .Select(m => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))
                .ToList();
            var report = Regex.Match(log, @"Textures: \d+ on the GPU, (\d+\.\d) MB \(at most (\d+\.\d) MB at once\)");
            Assert.True(report.Success && ends.Count >= 4, log);
            ends.Add(double.Parse(report.Groups[1].Value, CultureInfo.InvariantCulture));
            Assert.InRange(double.Parse(report.Groups[2].Value, CultureInfo.InvariantCulture), 1.0, ends.Max() + 0.15);

            using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "settings.json")));
            var ints = settings.RootElement.GetProperty("ints");
            int Int(string key) => ints.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
            Assert.Equal(1, Int("LastLevel"));
            Assert.InRange(Int("StarAtLevel_1"), 1, 3);
            Assert.Equal(1, Int("isTutorialDone_0"));
            Assert.Equal(0, Int("Energy"));
            Assert.True(Int("Star") > 0, "the win paid no stars");
            Assert.True(File.Exists(Path.Combine(work, "shot.png")), run.ToString());
        }
        finally
        {
            try
            {
                Directory.Delete(work, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
