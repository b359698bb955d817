using System.Globalization;
using System.Numerics;
using System.Text;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;

namespace Palisade.Game.Tests;

/// <summary>
/// A player that only looks at the screen's objects and uses the pointer: from the title through the first
/// tutorial into the level 1 battle, which it wins (placing archers, reloading them, picking up coins), back
/// to the map, and then into battles until the energy runs out and the energy dialog comes up. It runs the
/// world exactly as the desktop host runs a scripted game (manual clock, seed 1, one step per frame) and
/// writes down every pointer action, so the same actions replay the same game in the real window.
/// </summary>
internal sealed class NewPlayerJourney : IDisposable
{
    /// <summary>The desktop host's chance seed for a scripted run.</summary>
    public const int DesktopSeed = 1;

    public const int MaxFrames = 60 * 60 * 3;

    private readonly string dataDir = Directory.CreateTempSubdirectory("palisade-journey-").FullName;
    private readonly SortedDictionary<int, List<(string Action, int X, int Y)>> pending = [];
    private readonly List<string> script = [];
    private int frame;
    private int busyUntil;
    private int placed;

    /// <summary>Lane and slot of each archer, in the order they are bought; the first zombies come in lanes 3, 2, 1.</summary>
    private static readonly (int Lane, int Slot)[] Places = [(3, 1), (2, 1), (1, 1), (3, 2), (2, 2), (1, 2)];

    public NewPlayerJourney()
    {
        World = new World(new WorldOptions
        {
            Clock = new ManualClock(),
            RandomSeed = DesktopSeed,
            AssetsRoot = GameTestWorld.ShippedAssets,
            DataDir = dataDir,
            LogSinks = [Log],
            ContentAssemblies = [typeof(Master).Assembly],
        });
        Assert.True(GameBootstrap.Start(World, new LaunchOptions()));
    }

    public World World { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>Frames at which the journey reached its sights, for screenshots and checks.</summary>
    public Dictionary<string, int> Milestones { get; } = [];

    public int Frame => frame;

    public string Scene => World.ActiveScene;

    // ------------------------------------------------------------------ the run

    /// <summary>Steps frames until <paramref name="until"/> holds, letting the player act each frame through <paramref name="think"/>.</summary>
    public bool Play(Func<bool> until, Action? think = null, int maxFrames = 60 * 120)
    {
        for (var i = 0; i < maxFrames && frame < MaxFrames; i++)
        {
            if (until())
            {
                return true;
            }
            if (frame >= busyUntil)
            {
                think?.Invoke();
            }
            Tick();
        }
        return until();
    }

    /// <summary>Waits a number of frames without acting.</summary>
    public void Idle(int frames) => Play(() => false, null, frames);

    private void Tick()
    {
        if (pending.Remove(frame, out var due))
        {
            foreach (var (action, x, y) in due)
            {
                // The desktop script's y runs down from the top; the engine's up from the bottom.
                var at = new Vector2(x, Camera.DesignHeight - y);
                switch (action)
                {
                    case "down":
                        World.Input.PointerPressed(at);
                        break;
                    case "up":
                        World.Input.PointerReleased(at);
                        break;
                    default:
                        World.Input.PointerMoved(at);
                        break;
                }
                script.Add(string.Create(CultureInfo.InvariantCulture, $"{frame} {action} {x} {y}"));
            }
        }
        World.Step();
        frame++;
    }

    private void At(int when, string action, Vector2 scriptPoint)
    {
        if (!pending.TryGetValue(when, out var list))
        {
            pending[when] = list = [];
        }
        list.Add((action, (int)MathF.Round(scriptPoint.X), (int)MathF.Round(scriptPoint.Y)));
        busyUntil = Math.Max(busyUntil, when + 2);
    }

    public void Tap(string name)
    {
        var target = Live(name);
        Assert.True(target is not null, $"no '{name}' to tap at frame {frame} in '{Scene}'; dialogs: {string.Join(", ", UIController.Dialog.listDialogShowing.Select(d => d.Name))}; time scale {Time.TimeScale}; start {Master.isGameStart}; log: {string.Join(" | ", Log.Lines.TakeLast(8).Select(l => l.Message))}");
        Tap(target!);
    }

    public void Tap(GameObject target)
    {
        var p = ScriptPoint(target);
        At(frame, "down", p);
        At(frame + 1, "up", p);
    }

    public void Drag(GameObject from, GameObject to, int hold)
    {
        var a = ScriptPoint(from);
        var b = ScriptPoint(to);
        At(frame, "down", a);
        const int moves = 12;
        for (var i = 1; i <= moves; i++)
        {
            At(frame + hold - moves - 2 + i, "move", Vector2.Lerp(a, b, i / (float)moves));
        }
        At(frame + hold, "up", b);
    }

    /// <summary>Where a touch lands on an object's contact box, as the top-most camera that draws it shows it, in script pixels.</summary>
    private Vector2 ScriptPoint(GameObject target)
    {
        var shape = target.GetComponent<Collider2D>() ?? target.GetComponentInChildren<Collider2D>();
        Assert.True(shape is not null, $"'{target.Name}' has no contact box to touch");
        var camera = World.FindComponents<Camera>()
            .Where(c => c.IsActiveAndEnabled && c.Sees(target.Layer))
            .OrderByDescending(c => c.Depth)
            .First();
        var screen = camera.WorldToScreenPoint(new Vector3(shape!.Bounds.Center, 0));
        return new Vector2(screen.X, Camera.DesignHeight - screen.Y);
    }

    private GameObject? Live(string name) => World.Objects.FirstOrDefault(g => g.Name == name && g.ActiveInHierarchy);

    private bool DoorsOpen => World.FindComponents<Transition>(includeInactive: true).Count == 0;

    // ------------------------------------------------------------------ the journey

    public void PassTheTitle()
    {
        Idle(40);
        Tap("Button_Play");
        Assert.True(Play(() => Scene == SceneFlow.Menu && DoorsOpen), "the title did not lead to the home scene");
        Milestones["map"] = frame;
    }

    public void ChooseLevel(int level)
    {
        Idle(20);
        Tap("LevelSelect_" + level.ToString(CultureInfo.InvariantCulture));
        Assert.True(Play(() => Live(Config.levelSelectedDialog) is not null), "the level select did not open");
        // Let it slide in before pressing.
        Idle(45);
        Milestones.TryAdd("levelSelect", frame);
        Tap("EasyButton");
    }

    public void FollowTheBuildTutorialAndWin()
    {
        Assert.True(Play(() => Scene == SceneFlow.Play && Master.Tutorial?.IsRunning(TutorialController.TutorialsIndex.BuildUnitInGameplay) == true
            && Master.Tutorial.currentStepIndex == 2), "the battle did not take up the build tutorial");
        Idle(20);
        Milestones["tutorialInBattle"] = frame;
        PlaceNext(hold: 60);
        Assert.True(Play(() => Master.Tutorial?.IsTutorialDone(TutorialController.TutorialsIndex.BuildUnitInGameplay) == true, maxFrames: 120),
            "building the first unit did not finish the tutorial");
        Assert.True(Play(() => Live(ListDialogs.LevelCompleteDialog) is not null, Fight, 60 * 240), "the battle did not end");
        var g = Master.Gameplay!;
        Assert.False(g.IsDefeat(), $"the battle was lost at frame {frame}: {placed} archers bought, {g.unitsDead} dead, {g.zombiesEscaped} through, {g.gold} gold; units " + string.Join(", ", World.FindComponents<UnitController>().Select(u => $"lane {u.status.CurrentLane} ammo {u.status.CurrentAmmo} reload {u.action.Reload}")) + "; purchases: " + string.Join(" | ", purchases) + "; log: " + string.Join(" | ", Log.Lines.TakeLast(15).Select(l => l.Message)));
        // The stars fill in and the buttons arrive.
        Idle(60 * 5);
        Milestones["result"] = frame;
        Tap("MenuButton");
        Assert.True(Play(() => Scene == SceneFlow.Menu && DoorsOpen), "the result did not lead back to the map");
        Idle(30);
        Milestones["mapWithStars"] = frame;
    }

    /// <summary>The battle loop: reload empty archers, pick up landed coins, buy the next archer when the gold allows.</summary>
    private void Fight()
    {
        if (World.FindComponents<UnitController>().FirstOrDefault(u => u.reloadAlert is { } a && a.ActiveInHierarchy && !u.action.Reload) is { } empty)
        {
            Tap(empty.GameObject);
            return;
        }
        if (World.FindComponents<GoldDrop>().FirstOrDefault(c => c.rgBody2d is null && !c.isCollected) is { } coin)
        {
            Tap(coin.GameObject);
            return;
        }
        if (placed < Places.Length && World.FindComponents<UnitSelect>().Single(b => b.unitData?.UnitID == "01") is { isCanSelect: true, isCountingdown: false } button
            && Master.Gameplay!.gold >= button.unitData!.Price)
        {
            PlaceNext(hold: 16);
        }
    }

    /// <summary>What each purchase found, for the message of a lost battle.</summary>
    private readonly List<string> purchases = [];

    private void PlaceNext(int hold)
    {
        var (lane, slot) = Places[placed++];
        purchases.Add($"lane {lane} slot {slot} at frame {frame} with {Master.Gameplay!.gold} gold");
        var button = World.FindComponents<UnitSelect>().Single(b => b.unitData?.UnitID == "01");
        Drag(button.GameObject, Master.Lane!.positionOfLane[lane].GetChild(slot).GameObject, hold);
    }

    /// <summary>Starts battles and leaves them through the pause until a start finds no energy.</summary>
    public void SpendTheEnergy()
    {
        for (var round = 0; round < 10 && Master.Stats!.Energy > 0; round++)
        {
            ChooseLevel(2);
            Assert.True(Play(() => Scene == SceneFlow.Play && DoorsOpen), "the level select did not lead to a battle");
            Assert.True(Play(() => Master.isGameStart), "the battle did not start");
            Idle(30);
            Tap("Button_Pause");
            Idle(40);
            Tap("MenuButton");
            Assert.True(Play(() => Scene == SceneFlow.Menu && DoorsOpen), "the pause did not lead back to the map");
        }
        Assert.Equal(0, Master.Stats!.Energy);
        ChooseLevel(2);
        Assert.True(Play(() => Live(ListDialogs.FillEnergyDialog) is not null, maxFrames: 120), "no energy dialog");
        Idle(45);
        Milestones["energyDialog"] = frame;
    }

    /// <summary>The actions as an input script for the desktop host.</summary>
    public string Script(IEnumerable<string> header)
    {
        var text = new StringBuilder();
        foreach (var line in header)
        {
            text.Append("# ").Append(line).Append('\n');
        }
        foreach (var line in script)
        {
            text.Append(line).Append('\n');
        }
        return text.ToString();
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public class NewPlayerJourneyTests
{
    /// <summary>Where the replayable script of this journey is kept.</summary>
    public const string DemoFile = "demos/new-player-journey.txt";

    [Fact]
    public void A_new_player_follows_the_tutorial_wins_level_one_and_spends_the_energy_down_to_the_energy_dialog()
    {
        using var j = new NewPlayerJourney();
        Assert.Equal(SceneFlow.FirstMenu, j.Scene);
        j.PassTheTitle();
        // A new player is shown level 1 on the map by the build tutorial.
        Assert.True(Master.Tutorial!.IsRunning(TutorialController.TutorialsIndex.BuildUnitInGameplay));
        Assert.Equal(5, Master.Stats!.Energy);
        j.ChooseLevel(1);
        j.FollowTheBuildTutorialAndWin();

        var data = Master.LevelData!;
        Assert.Equal(1, data.lastLevel);
        var stars = data.GetStarAtLevel(1);
        Assert.InRange(stars, 1, 3);
        var button = j.World.FindComponents<LevelButton>().Single(b => b.levelIndex == 1);
        Assert.Equal("Textures/UI/Menu/Stars/" + stars.ToString(CultureInfo.InvariantCulture), button.starTexture!.TexturePath);
        Assert.True(j.World.FindComponents<LevelButton>().Single(b => b.levelIndex == 2).isActive);
        Assert.Equal(4, Master.Stats!.Energy);

        j.SpendTheEnergy();
        var dialog = j.World.FindComponents<FillEnergyDialog>().Single();
        Assert.Equal(["GoToLevel", "2"], dialog.agruments!);
        Assert.Equal(0, Master.Stats!.Energy);

        if (Environment.GetEnvironmentVariable("PALISADE_WRITE_DEMO") is { Length: > 0 })
        {
            var m = j.Milestones;
            var path = Path.Combine(GameTestWorld.ShippedAssets, "..", DemoFile);
            File.WriteAllText(path, j.Script(
            [
                "A new player: title, the build tutorial into level 1, a win, back to the map with the stars, then battles",
                "started and left through the pause until the energy is spent and the energy dialog opens.",
                $"Sights: map {m["map"]}, level select {m["levelSelect"]}, tutorial in battle {m["tutorialInBattle"]}, result {m["result"]},",
                $"map with stars {m["mapWithStars"]}, energy dialog {m["energyDialog"]} (frame numbers; use one as --frames for its screenshot).",
                "Made by NewPlayerJourneyTests (PALISADE_WRITE_DEMO=1 dotnet test --filter NewPlayerJourney); replay on a fresh data folder:",
                $"ALSOFT_DRIVERS=null xvfb-run -a dotnet run --project src/Palisade.Desktop -- --data-dir DIR --frames {m["energyDialog"]} --input {DemoFile} --screenshot out.png",
            ]));
        }
    }
}
