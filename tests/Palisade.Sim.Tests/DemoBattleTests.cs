using System.Globalization;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;

namespace Palisade.Sim.Tests;

/// <summary>
/// The shipped whole-battle demos: the bot plays a level through the pointer in a world run exactly as the desktop
/// host runs a scripted game (manual clock, seed 1, one step per frame, the demo's settings file), and every
/// pointer event it makes is the demo script. The committed script must be what the bot plays today, so a content
/// change that would break a demo's replay fails here first.
/// </summary>
public class DemoBattleTests
{
    /// <summary>
    /// One demo. A demo with a progress has its settings file written from that progress (a returning player who
    /// holds it); one without plays from the committed settings file.
    /// </summary>
    public sealed record Demo(string Name, int Level, bool Hard, string Script, string SettingsFile, ProgressKind? Progress, string About)
    {
        public override string ToString() => Name;
    }

    public static readonly Demo Level13 = new("level 13", 13, false, "demos/level13-full-battle.txt", "demos/level13-settings.json", null,
        "a whole battle by the pointer: the simulator's bot places units, taps coins, reloads and upgrades");

    /// <summary>
    /// The heavy battle the frame rate is measured on: the last level on hard with the typical progress at that point.
    /// Every position filled and more enemies alive at once than with every upgrade bought (they die on arrival then).
    /// </summary>
    public static readonly Demo Hard40 = new("hard 40", 40, true, "demos/hard40-heavy-battle.txt", "demos/hard40-settings.json", ProgressKind.Typical,
        "a heavy battle: the last level on hard, every lane filled, by the simulator's bot with a typical player's upgrades");

    public static TheoryData<string> Demos => new(Level13.Name, Hard40.Name);

    [Theory]
    [MemberData(nameof(Demos))]
    public void A_shipped_demo_is_a_battle_the_bot_wins_through_the_pointer(string name)
    {
        var demo = name == Level13.Name ? Level13 : Hard40;
        var write = Environment.GetEnvironmentVariable("PALISADE_WRITE_DEMO") is { Length: > 0 };
        var repo = Path.GetFullPath(Path.Combine(SimOptions.FindShippedAssets(), ".."));
        var data = Directory.CreateTempSubdirectory("palisade-demo-").FullName;
        try
        {
            var settingsPath = Path.Combine(repo, demo.SettingsFile);
            if (demo.Progress is { } progress)
            {
                var settings = SettingsFor(Path.Combine(repo, "assets"), demo, progress, data);
                if (write)
                {
                    File.WriteAllText(settingsPath, settings);
                }
                Assert.True(File.Exists(settingsPath) && File.ReadAllText(settingsPath) == settings,
                    $"{demo.SettingsFile} is not the demo's progress; write it again with PALISADE_WRITE_DEMO=1 dotnet test tests/Palisade.Sim.Tests --filter DemoBattle");
            }
            else
            {
                File.Copy(settingsPath, Path.Combine(data, SettingsStore.FileName));
            }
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
            Assert.True(GameBootstrap.Start(world, new LaunchOptions(SceneFlow.Play, demo.Level, demo.Hard)));
            var bot = new Bot(world, new BotSettings(), demo.Level);
            var frame = 0;
            var lines = new List<string>();
            var busiest = new FieldCount(0, 0, 0, 0);
            // The script's y runs down from the top; the engine's up from the bottom.
            bot.Finger.Record = (action, at) => lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{frame} {action} {at.X:0.###} {Camera.DesignHeight - at.Y:0.###}"));
            while (!Master.isLevelComplete && frame < 60 * 60 * 10)
            {
                bot.BeforeStep();
                world.Step();
                frame++;
                if (FieldCount.Of(world, frame) is { Total: var total } now && total > busiest.Total)
                {
                    busiest = now;
                }
            }
            Assert.True(Master.isLevelComplete, "the battle did not end in ten minutes");
            Assert.False(Master.Gameplay!.IsDefeat(), $"the bot lost the demo battle at frame {frame}: {Master.Gameplay!.unitsDead} units lost, {Master.Gameplay!.zombiesEscaped} through");
            var end = frame;
            // The last level ends in the ending, every other in the victory dialog.
            bool ResultShown() => world.Find(ListDialogs.LevelCompleteDialog) is not null || world.FindComponents<EndingController>().Any();
            for (var i = 0; i < 60 * 4 && !ResultShown(); i++)
            {
                world.Step();
                frame++;
            }
            Assert.True(ResultShown(), "neither the victory dialog nor the ending came");
            var ending = world.FindComponents<EndingController>().Any();
            var shot = frame + 90; // the dialog has slid in and counted its stars; the ending's fade is under way

            var script = string.Join("\n",
            [
                $"# {(demo.Hard ? "Hard level" : "Level")} {demo.Level}, {demo.About}",
                $"# ({lines.Count(l => l.Contains(" down ", StringComparison.Ordinal))} gestures). The battle is won at frame {end}; {(ending ? "the ending is under way" : "the victory dialog is in place")} by frame {shot}.",
                $"# Busiest at frame {busiest.Frame}: {busiest.Units} units, {busiest.Enemies} enemies and {busiest.Projectiles} projectiles on the field.",
                "# Written by DemoBattleTests (PALISADE_WRITE_DEMO=1 dotnet test tests/Palisade.Sim.Tests --filter DemoBattle).",
                $"# mkdir -p DIR && cp {demo.SettingsFile} DIR/settings.json && ALSOFT_DRIVERS=null xvfb-run -a dotnet run --project src/Palisade.Desktop -- \\",
                $"#     --data-dir DIR --scene Play --level {demo.Level}{(demo.Hard ? " --hard" : "")} --frames {shot} --input {demo.Script} --screenshot out.png",
                .. lines,
            ]) + "\n";
            var path = Path.Combine(repo, demo.Script);
            if (write)
            {
                File.WriteAllText(path, script);
            }
            Assert.True(File.Exists(path) && File.ReadAllText(path) == script,
                $"{demo.Script} is not what the bot plays on today's content; write it again with PALISADE_WRITE_DEMO=1 dotnet test tests/Palisade.Sim.Tests --filter DemoBattle");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// A returning player's settings file holding <paramref name="progress"/>: tutorials done, every enemy met, energy
    /// in hand, the upgrades bought. Written through the settings store into <paramref name="dataDir"/>, so the demo
    /// world reads exactly what the desktop will read.
    /// </summary>
    private static string SettingsFor(string assets, Demo demo, ProgressKind progress, string dataDir)
    {
        var tables = Tables.Read(assets);
        var store = new SettingsStore(new Log(new MemoryLogSink()), dataDir);
        store.SetInt("Energy", 5);
        for (var i = 0; i < 7; i++)
        {
            store.SetInt(TutorialController.DoneKeyPrefix + i.ToString(CultureInfo.InvariantCulture), 1);
        }
        foreach (var e in tables.Enemies.ListEnemiesData)
        {
            store.SetInt("EnemyUnlock_" + e.EnemyID, 1);
        }
        Progression.For(progress, demo.Level, demo.Hard, tables.Units, tables.Skills).Apply(store);
        Assert.True(store.Save());
        return File.ReadAllText(store.FilePath!);
    }

    /// <summary>Live units, enemies and flying projectiles on the battle field after a frame.</summary>
    private sealed record FieldCount(int Frame, int Units, int Enemies, int Projectiles)
    {
        public int Total => Units + Enemies + Projectiles;

        public static FieldCount Of(World world, int frame)
        {
            int units = 0, enemies = 0, projectiles = 0;
            foreach (var list in Master.Lane?.listLanes.Values ?? Enumerable.Empty<List<GameObject>>())
            {
                foreach (var go in list)
                {
                    if (go.GetComponent<EnemyController>() is { } e && e.Alive() && !e.action.Dead)
                    {
                        enemies++;
                    }
                    else if (go.GetComponent<UnitController>() is { } u && u.Alive() && !u.action.Dead)
                    {
                        units++;
                    }
                }
            }
            foreach (var go in world.Objects)
            {
                if (go.ActiveInHierarchy && go.GetComponent<BulletController>() is not null)
                {
                    projectiles++;
                }
            }
            return new FieldCount(frame, units, enemies, projectiles);
        }
    }
}
