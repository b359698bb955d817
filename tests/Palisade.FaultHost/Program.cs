using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;

namespace Palisade.FaultHost;

/// <summary>
/// Plays wins, one after the other, through the game's real battle scene and result dialog on a data folder, as a
/// player replaying levels would: each win starts a fresh world on the same folder, as a restart of the game does.
/// A test kills this process at random moments and checks what the settings file holds.
/// </summary>
public static class WinLoop
{
    /// <summary>The levels won in turn: first wins of 1 to 3, then replays.</summary>
    public static int LevelOfWin(int index) => index % 3 + 1;

    /// <summary>The keys a win writes; a file must hold them as after a whole number of wins.</summary>
    public static readonly IReadOnlyList<string> WinKeys =
    [
        "TimesLevelComplete", "Gem", "Star", "LastLevel", "StarAtLevel_1", "StarAtLevel_2", "StarAtLevel_3",
        "CurrentProgressValueQuest_02", "CurrentProgressValueQuest_08", "CurrentProgressValueQuest_09",
    ];

    /// <summary>
    /// Plays <paramref name="wins"/> wins (0: until killed). <paramref name="onEvent"/> hears "ready" once the
    /// first battle is set up, "result N" just before win N is decided and "won N" once it is.
    /// </summary>
    public static void Run(string dataDir, string assetsRoot, int wins, Action<string> onEvent, ILogSink? log = null)
    {
        for (var i = 0; wins == 0 || i < wins; i++)
        {
            var world = new World(new WorldOptions
            {
                AssetsRoot = assetsRoot,
                DataDir = dataDir,
                LogSinks = [log ?? new QuietSink()],
                ContentAssemblies = [typeof(Master).Assembly],
                RandomSeed = 1,
                BackgroundSaves = true,
            });
            if (!GameBootstrap.Start(world, new LaunchOptions(SceneFlow.Play, LevelOfWin(i))))
            {
                throw new InvalidOperationException("the battle did not start");
            }
            world.Step();
            world.Step();
            if (i == 0)
            {
                onEvent("ready");
            }
            var gameplay = Master.Gameplay ?? throw new InvalidOperationException("no battle");
            gameplay.unitsDead = 0;
            gameplay.zombiesEscaped = 0;
            onEvent("result " + i);
            GameplayController.ShowLevelCompleteDialog();
            // The win is on its way to the disk: the writer thread may be in the middle of it when a kill comes.
            world.Step();
            onEvent("won " + i);
            // The next start reads the folder, as a restart of the game does after quitting.
            world.NotifyApplicationQuit();
        }
    }

    private sealed class QuietSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }

    /// <summary>The win keys of a settings store, as they stand.</summary>
    public static int[] WinState(SettingsStore store) => WinKeys.Select(k => store.GetInt(k)).ToArray();

    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: Palisade.FaultHost DATA_DIR ASSETS_DIR [WINS]");
            return 2;
        }
        var wins = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0;
        var stdout = Console.Out;
        Run(args[0], args[1], wins, e =>
        {
            stdout.WriteLine(e);
            stdout.Flush();
        });
        return 0;
    }
}
