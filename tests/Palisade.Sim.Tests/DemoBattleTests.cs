using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;

namespace Palisade.Sim.Tests;

/// <summary>
/// The shipped whole-battle demo: the bot plays level 13 through the pointer in a world run exactly as the desktop
/// host runs a scripted game (manual clock, seed 1, one step per frame, the demo's settings file), and every
/// pointer event it makes is the demo script. The committed script must be what the bot plays today, so a content
/// change that would break the demo's replay fails here first.
/// </summary>
public class DemoBattleTests
{
    private const string DemoFile = "demos/level13-full-battle.txt";
    private const string SettingsFile = "demos/level13-settings.json";
    private const int Level = 13;

    [Fact]
    public void The_level_13_demo_is_a_battle_the_bot_wins_through_the_pointer()
    {
        var repo = Path.GetFullPath(Path.Combine(SimOptions.FindShippedAssets(), ".."));
        var data = Directory.CreateTempSubdirectory("palisade-demo-").FullName;
        try
        {
            File.Copy(Path.Combine(repo, SettingsFile), Path.Combine(data, "settings.json"));
            var log = new MemoryLogSink();
            var world = new World(new WorldOptions
            {
                Clock = new ManualClock(),
                RandomSeed = 1, // the desktop host's seed for a scripted run
                AssetsRoot = Path.Combine(repo, "assets"),
                DataDir = data,
                LogSinks = [log],
                ContentAssemblies = [typeof(Master).Assembly],
            });
            Assert.True(GameBootstrap.Start(world, new LaunchOptions(SceneFlow.Play, Level, false)));
            var bot = new Bot(world, new BotSettings(), Level);
            var frame = 0;
            var lines = new List<string>();
            // The script's y runs down from the top; the engine's up from the bottom.
            bot.Finger.Record = (action, at) => lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{frame} {action} {at.X:0.###} {Camera.DesignHeight - at.Y:0.###}"));
            while (!Master.isLevelComplete && frame < 60 * 60 * 10)
            {
                bot.BeforeStep();
                world.Step();
                frame++;
            }
            Assert.True(Master.isLevelComplete, "the battle did not end in ten minutes");
            Assert.False(Master.Gameplay!.IsDefeat(), $"the bot lost the demo battle at frame {frame}: {Master.Gameplay!.unitsDead} units lost, {Master.Gameplay!.zombiesEscaped} through");
            var end = frame;
            for (var i = 0; i < 60 * 4 && world.Find(ListDialogs.LevelCompleteDialog) is null; i++)
            {
                world.Step();
                frame++;
            }
            Assert.NotNull(world.Find(ListDialogs.LevelCompleteDialog));
            var shot = frame + 90; // the dialog has slid in and counted its stars

            var script = string.Join("\n",
            [
                $"# Level {Level}, a whole battle by the pointer: the simulator's bot places units, taps coins, reloads and upgrades",
                $"# ({lines.Count(l => l.Contains(" down ", StringComparison.Ordinal))} gestures). The battle is won at frame {end}; the victory dialog is in place by frame {shot}.",
                "# Written by DemoBattleTests (PALISADE_WRITE_DEMO=1 dotnet test tests/Palisade.Sim.Tests --filter DemoBattle).",
                $"# mkdir -p DIR && cp {SettingsFile} DIR/settings.json && ALSOFT_DRIVERS=null xvfb-run -a dotnet run --project src/Palisade.Desktop -- \\",
                $"#     --data-dir DIR --scene Play --level {Level} --frames {shot} --input {DemoFile} --screenshot out.png",
                .. lines,
            ]) + "\n";
            var path = Path.Combine(repo, DemoFile);
            if (Environment.GetEnvironmentVariable("PALISADE_WRITE_DEMO") is { Length: > 0 })
            {
                File.WriteAllText(path, script);
            }
            Assert.True(File.Exists(path) && File.ReadAllText(path) == script,
                $"{DemoFile} is not what the bot plays on today's content; write it again with PALISADE_WRITE_DEMO=1 dotnet test tests/Palisade.Sim.Tests --filter DemoBattle");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
