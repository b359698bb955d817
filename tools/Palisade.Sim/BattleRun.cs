/*
 * Plays single battles without a screen and reports how each one went. Tables.Read loads and
 * validates the shipped tables once; the caller then hands them to BattleRun.Play with a RunSetup
 * for each battle. Play builds a fresh World, writes the player's progress into its settings,
 * loads the battle scene, then alternates Bot.BeforeStep and World.Step until the level completes
 * or time runs out. Much of the battle's state is reached through the static Master, so the order
 * of set-up matters. A battle that cannot start comes back as a RunResult with Failure set, not as
 * an exception.
 */
using System.Globalization;
using System.Text;
using Palisade.Engine;
using Palisade.Game.Battle;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;

namespace Palisade.Sim;

/// <summary>What one simulated battle is: a level of one mode, a progress, a seed.</summary>
public sealed record RunSetup(int Level, bool Hard, ProgressKind Progress, int Seed)
{
    public BotSettings Bot { get; init; } = new();

    public int StarRate { get; init; } = 2;

    /// <summary>A battle still running after this many game seconds counts as lost.</summary>
    public double TimeLimitSeconds { get; init; } = 1500;

    /// <summary>
    /// When set, RunResult.Trace holds CSV text with about one row per game second; otherwise it is
    /// null.
    /// </summary>
    public bool Trace { get; init; }
}

/// <summary>How one battle went.</summary>
public sealed record RunResult(
    RunSetup Setup,
    bool Won,
    int Stars,
    double Seconds,
    int GoldEnd,
    float LowestMargin,
    int UnitsLost,
    int Allowance,
    bool TimedOut,
    double SimulatedSeconds,
    double WallSeconds,
    int Actions,
    string Progress,
    string? Trace,
    string? Failure);

/// <summary>
/// Plays one level headless: the real "Play" scene built from the shipped content with the engine's silent
/// audio and in-memory settings, one fixed step after another, the bot at the pointer.
/// </summary>
public static class BattleRun
{
    public static RunResult Play(RunSetup setup, string assetsRoot, Tables tables)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var world = new World(new WorldOptions
        {
            AssetsRoot = assetsRoot,
            LogSinks = [new MemoryLogSink()],
            ContentAssemblies = [typeof(Master).Assembly],
            RandomSeed = setup.Seed,
        });
        // Comes before any early return, because Failed reads the clock of World.Current.
        world.MakeCurrent();
        var progress = Progression.For(setup.Progress, setup.Level, setup.Hard, tables.Units, tables.Skills, setup.StarRate);
        // The settings are written before the persistent objects and the scene exist, so whatever
        // those read while starting already shows the returning player.
        PrepareReturningPlayer(world, progress, tables);
        // The tables were validated once for the whole run (Tables.Read); each battle goes straight to its scene,
        // the level chosen the way the level select does it.
        GameBootstrap.SpawnPersistentObjects(world);
        Master.isHardMode = setup.Hard;
        world.LoadSceneNow(SceneFlow.Play);
        if (Master.LevelData is not { } levels || Master.Gameplay is null)
        {
            return Failed(setup, clock, "the battle scene did not start");
        }
        // Chosen after the load, once Master.LevelData is known to be there, and before RunUntil
        // moves the world on.
        levels.currentLevel = setup.Level;
        // The bot draws from its own random stream, apart from the world's. Seed 2 on level 5
        // gives 2 * 7919 + 5 = 15843, so the same seed still varies from level to level.
        var bot = new Bot(world, setup.Bot, setup.Seed * 7919 + setup.Level);
        var trace = setup.Trace ? new StringBuilder("t,gold,enemies,units,threats,action,field\n") : null;
        string? lastAction = null;
        // Actions between two trace rows are joined, for example "coin+reload", so a row loses
        // none of them.
        bot.OnAction = a => lastAction = lastAction is null ? a : lastAction + "+" + a;

        // The level title first: the waves begin when it has gone.
        var started = world.RunUntil(() => Master.isGameStart, 60 * 20);
        if (!started)
        {
            return Failed(setup, clock, "the waves did not begin");
        }
        // Title time is left out: the time limit, the trace times and RunResult.Seconds all count
        // from here, while SimulatedSeconds is the world's whole game time.
        var start = world.Time.GameTime;
        var allowance = GameplayController.CurrentLevelData()?.NumberOfUnitsAllowedDead ?? 0;
        var lowest = float.PositiveInfinity;
        var nextTrace = start;
        var limit = start + setup.TimeLimitSeconds;
        var timedOut = false;
        while (!Master.isLevelComplete)
        {
            if (world.Time.GameTime > limit)
            {
                // Leaving here skips the win test below, whatever the field looks like.
                timedOut = true;
                break;
            }
            // The bot goes first, so the pointer input it feeds is in place for the step that
            // follows.
            bot.BeforeStep();
            world.Step();
            if (world.Time.StepCount % 3 == 0)
            {
                // Sampled every third step only, so an enemy's closest point can fall between two
                // samples.
                lowest = MathF.Min(lowest, ClosestEnemy());
            }
            if (trace is not null && world.Time.GameTime >= nextTrace)
            {
                // Moves on from the planned time rather than the current one, so rows do not drift
                // by the length of a step.
                nextTrace += 1;
                Trace(trace, world.Time.GameTime - start, bot, lastAction);
                lastAction = null;
            }
        }
        var end = world.Time.GameTime;
        var gameplay = Master.Gameplay!;
        // An escape counts as margin 0, even if sampling missed the crossing or caught an enemy
        // already past the line, which would give a negative value.
        if (gameplay.zombiesEscaped > 0)
        {
            lowest = 0;
        }
        // The loop ends on level completion, which alone does not tell a win from a loss, so the
        // win is worked out from the field: no defeat, all enemies spawned and none left.
        var won = !timedOut && !gameplay.IsDefeat() && GameplayController.IsAllSpawned() && !GameplayController.IsAnyEnemyLeft();
        var stars = won ? LevelCompleteDialog.StarsFor(gameplay.unitsDead, allowance) : 0;
        // If no enemy was ever sampled the margin is still infinite; the design width stands in as
        // a finite number.
        var result = new RunResult(setup, won, stars, end - start, gameplay.gold, float.IsPositiveInfinity(lowest) ? Camera.DesignWidth : lowest,
            gameplay.unitsDead, allowance, timedOut, world.Time.GameTime, clock.Elapsed.TotalSeconds, bot.Actions, progress.Summary, trace?.ToString(), null);
        return result;
    }

    /// <summary>Tutorials done, every enemy already met, energy in hand, and the progress's upgrades bought.</summary>
    private static void PrepareReturningPlayer(World world, Progression progress, Tables tables)
    {
        var s = world.Settings;
        s.SetInt("Energy", 5);
        s.SetString("lastTimeInGame", world.Platform.Device.LocalNow.ToString(StatsController.TimeFormat, CultureInfo.InvariantCulture));
        s.SetInt("lastTimeRemainingEnergy", 600);
        for (var i = 0; i < 7; i++)
        {
            s.SetInt(TutorialController.DoneKeyPrefix + i.ToString(CultureInfo.InvariantCulture), 1);
        }
        foreach (var e in tables.Enemies.ListEnemiesData)
        {
            s.SetInt("EnemyUnlock_" + e.EnemyID, 1);
        }
        // Applied last, so the progress wins if it writes a key already set above.
        progress.Apply(s);
    }

    /// <summary>Battle pixels between the escape line and the enemy nearest to it.</summary>
    private static float ClosestEnemy()
    {
        var lanes = Master.Lane;
        if (lanes is null)
        {
            // Infinity leaves the caller's running minimum unchanged, as it does when no enemy is
            // alive.
            return float.PositiveInfinity;
        }
        var min = float.PositiveInfinity;
        foreach (var list in lanes.listLanes.Values)
        {
            foreach (var go in list)
            {
                if (go.Alive() && go.CompareTag(GameplayController.enemyTag))
                {
                    // An enemy 40 pixels short of the line gives 40; one past it gives a negative
                    // number.
                    min = MathF.Min(min, go.Transform.LocalPosition.X - PlayScene.EscapeLineX);
                }
            }
        }
        return min;
    }

    private static void Trace(StringBuilder sb, double t, Bot bot, string? action)
    {
        var c = CultureInfo.InvariantCulture;
        var lanes = Master.Lane!;
        var enemies = 0;
        var units = 0;
        foreach (var list in lanes.listLanes.Values)
        {
            foreach (var go in list)
            {
                if (!go.Alive())
                {
                    continue;
                }
                if (go.CompareTag(GameplayController.enemyTag))
                {
                    enemies++;
                }
                else
                {
                    // The lane lists hold both sides, so anything alive without the enemy tag
                    // counts as a unit.
                    units++;
                }
            }
        }
        // Ordered by lane and joined with spaces, because a comma would split the CSV column.
        var threats = string.Join(" ", bot.Threats.OrderBy(p => p.Key).Select(p => p.Value.ToString("0.00", c)));
        sb.Append(c, $"{t:0},{Master.Gameplay!.gold},{enemies},{units},{threats},{action},{Field(lanes)}\n");
    }

    /// <summary>Who stands where: per lane, enemies as E(id)@x:health and units as U(id)@x:health, x from the escape line.</summary>
    private static string Field(LaneController lanes)
    {
        var c = CultureInfo.InvariantCulture;
        var parts = new List<string>();
        foreach (var (lane, list) in lanes.listLanes.OrderBy(p => p.Key))
        {
            var items = new List<string>();
            foreach (var go in list)
            {
                if (!go.Alive())
                {
                    continue;
                }
                // Positions are converted into the enemies' root space, so units and enemies share
                // one axis whatever their parents are.
                var x = Master.Gameplay!.enemiesRoot!.Transform.InverseTransformPoint(go.Transform.Position).X - PlayScene.EscapeLineX;
                // Objects already dying are left out here but still counted by Trace while alive,
                // so the two columns can differ.
                if (go.GetComponent<EnemyController>() is { data: not null } e && !e.action.Dead)
                {
                    // An enemy of kind 01 at 120 pixels with 85 health reads E01@120:85, with "!"
                    // added while it attacks; units get "*" while frozen.
                    items.Add(string.Format(c, "E{0}@{1:0}:{2:0}{3}", e.data.EnemyID, x, e.status.CurrentHealth, e.status.IsAttacking ? "!" : ""));
                }
                else if (go.GetComponent<UnitController>() is { data: not null } u && !u.action.Dead)
                {
                    items.Add(string.Format(c, "U{0}@{1:0}:{2:0}{3}", u.unitID, x, u.status.CurrentHealth, u.status.IsFreezing ? "*" : ""));
                }
            }
            parts.Add(lane.ToString(c) + "[" + string.Join(" ", items) + "]");
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Failure is what marks such a result; its zeros are fillers, not measurements.
    /// </summary>
    private static RunResult Failed(RunSetup setup, System.Diagnostics.Stopwatch clock, string why) =>
        new(setup, false, 0, 0, 0, 0, 0, 0, false, World.Current.Time.GameTime, clock.Elapsed.TotalSeconds, 0, "", null, why);
}

/// <summary>The shipped tables the progress model needs, read once.</summary>
public sealed record Tables(UnitDataCollection Units, EnemyDataCollection Enemies, SkillDataCollection Skills, LevelDataCollection Levels)
{
    public static Tables Read(string assetsRoot)
    {
        var world = new World(new WorldOptions { AssetsRoot = assetsRoot, LogSinks = [new MemoryLogSink()] });
        // All problems are reported in one exception, so a broken table stops the run before any
        // battle is played.
        if (GameTables.ValidateAll(world) is { Count: > 0 } problems)
        {
            throw new InvalidDataException("invalid tables:\n" + string.Join("\n", problems));
        }
        return new Tables(
            GameTables.Read<UnitDataCollection>(world.Assets, GameTables.UnitTable).Table ?? throw new InvalidDataException("unit table"),
            GameTables.Read<EnemyDataCollection>(world.Assets, GameTables.EnemyTable).Table ?? throw new InvalidDataException("enemy table"),
            GameTables.Read<SkillDataCollection>(world.Assets, GameTables.SkillTable).Table ?? throw new InvalidDataException("skill table"),
            LevelDataController.ReadTable(world.Assets).Table ?? throw new InvalidDataException("level table"));
    }
}
