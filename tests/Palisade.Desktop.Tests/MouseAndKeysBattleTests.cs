/*
 * Rewrites a demo script so that its drags from buttons become clicks and key presses, then runs
 * the game on the result and expects a win. WithoutDrags works on plain text, with Line holding
 * the parsed fields and KeyOf naming the button under a point. The test checks the rewritten
 * script for leftover drags before it starts the game on the demo's settings, and reads the log
 * and settings afterwards.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Palisade.Desktop.Tests;

/// <summary>
/// The level 13 demo battle played without a single drag: every unit and skill the demo drags from its button is
/// taken by a click on the button or by the button's key, then set down by a click where the drag let go.
/// </summary>
public class MouseAndKeysBattleTests
{
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Palisade.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        return dir!.FullName;
    }

    private sealed record Line(int Frame, string Verb, string Rest)
    {
        /// <summary>
        /// Parses Rest on each access, so ask for it only on lines that carry coordinates, such as
        /// down and up.
        /// </summary>
        public (float X, float Y) At
        {
            get
            {
                var p = Rest.Split(' ');
                return (float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>The unit buttons' row and the skill buttons' row, in script pixels (origin top-left).</summary>
    private static string? KeyOf((float X, float Y) at) => at.Y > 140 ? null
        : at.X < 930 ? "D" + (int)MathF.Round((at.X - 70) / 114f + 1)
        : new[] { "Q", "W", "E" }[Math.Clamp((int)MathF.Round((at.X - 970) / 108f), 0, 2)];

    /// <summary>Each drag from a button becomes a click (or, every other time, a key) and a click where it ended, on the same frames.</summary>
    internal static (string Script, int Drags, int Keys) WithoutDrags(string demo)
    {
        // The limit of 3 keeps both coordinates together in Rest, as in "640 500".
        var lines = demo.Split('\n').Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split(' ', 3)).Select(p => new Line(int.Parse(p[0], CultureInfo.InvariantCulture), p[1], p[2])).ToList();
        var output = new StringBuilder();
        var drags = 0;
        var keys = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var up = line.Verb == "down" ? lines.FindIndex(i, l => l.Verb == "up") : -1;
            // The rewrite uses frames f, f+1, f+2, end-1 and end, which stay apart and in order
            // only from a gap of 4. Shorter drags, clicks in place and presses away from the
            // buttons are copied as they are. KeyOf comes after the test of up, so only down lines
            // have their coordinates parsed; x = 184 gives 114 / 114 + 1, so D2, and x = 1078
            // gives W.
            if (up < 0 || lines[up].Rest == line.Rest || KeyOf(line.At) is not { } key || lines[up].Frame - line.Frame < 4)
            {
                output.Append(CultureInfo.InvariantCulture, $"{line.Frame} {line.Verb} {line.Rest}\n");
                continue;
            }
            var end = lines[up];
            // The count before the increment picks the form: drags 0, 2 and 4 become clicks, 1, 3
            // and 5 keys, so 10 drags give 5 keys.
            if (drags++ % 2 == 0)
            {
                output.Append(CultureInfo.InvariantCulture, $"{line.Frame} down {line.Rest}\n{line.Frame + 1} up {line.Rest}\n");
            }
            else
            {
                keys++;
                output.Append(CultureInfo.InvariantCulture, $"{line.Frame} key {key}\n");
            }
            // A drag from frame 100 to 130 gets its move at 102, press at 129 and release at 130,
            // the frame on which the demo let go.
            output.Append(CultureInfo.InvariantCulture, $"{line.Frame + 2} move {end.Rest}\n{end.Frame - 1} down {end.Rest}\n{end.Frame} up {end.Rest}\n");
            // Jumps to the release, so that the drag's own moves and its up are not copied as
            // well.
            i = up;
        }
        return (output.ToString(), drags, keys);
    }

    [DisplayFact]
    public void The_level_13_battle_is_won_with_clicks_and_keys_alone()
    {
        var demo = File.ReadAllText(Path.Combine(RepoRoot(), "demos", "level13-full-battle.txt"));
        var shot = Regex.Match(demo, @"victory dialog is in place by frame (\d+)");
        Assert.True(shot.Success, "the demo's header does not name the victory frame");
        var (script, drags, keys) = WithoutDrags(demo);
        Assert.True(drags >= 10 && keys >= 5, $"{drags} drags, {keys} by key");
        // Every press is released where it was made: nothing is dragged.
        var gestures = script.Split('\n').Where(l => l.Contains(" down ", StringComparison.Ordinal) || l.Contains(" up ", StringComparison.Ordinal)).ToList();
        // Presses and releases are expected to alternate; a drag that WithoutDrags left as it was
        // fails here, before the long run.
        for (var i = 0; i + 1 < gestures.Count; i += 2)
        {
            Assert.Equal(gestures[i].Split(' ', 3)[2], gestures[i + 1].Split(' ', 3)[2]);
        }

        var work = GameProcess.NewWorkDir();
        try
        {
            // The settings must be in place before the launch; the same file is read back after
            // the run.
            var data = Path.Combine(work, "data");
            Directory.CreateDirectory(data);
            File.Copy(Path.Combine(RepoRoot(), "demos", "level13-settings.json"), Path.Combine(data, "settings.json"));
            var input = Path.Combine(work, "clicks.txt");
            File.WriteAllText(input, script);
            var run = GameProcess.RunLong(work, TimeSpan.FromMinutes(10), "--scene", "Play", "--level", "13", "--frames", shot.Groups[1].Value,
                "--input", input, "--screenshot", "shot.png");
            Assert.True(run.ExitCode == 0, run.ToString());
            Assert.Contains("Dialog \"LevelCompleteDialog\" opens", run.LogText, StringComparison.Ordinal);
            Assert.DoesNotContain("[Error]", run.LogText, StringComparison.Ordinal);
            using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
            Assert.Equal(13, settings.RootElement.GetProperty("ints").GetProperty("LastLevel").GetInt32());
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
