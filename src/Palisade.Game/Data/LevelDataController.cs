using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Data;

/// <summary>
/// The level table (normal and hard lists), the level being played, the highest completed level and the stars
/// earned per level.
/// </summary>
public class LevelDataController : Behaviour
{
    public const string lastLevelKey = "LastLevel";
    public const string levelQuestProgressKey = "CurrentProgressValueQuest_" + "02";

    /// <summary>Lanes and positions per lane the battle field can lay out.</summary>
    public const int maxLanes = 5;

    public const int maxPositionsInLane = 7;

    /// <summary>Levels on the level map unless the scene says otherwise.</summary>
    public const int defaultTotalLevel = 40;

    public LevelDataCollection levelDataCollection = new();

    /// <summary>Number of levels on the level map (a scene setting).</summary>
    public int totalLevel = defaultTotalLevel;

    /// <summary>Highest completed level.</summary>
    public int lastLevel;

    /// <summary>
    /// The level being played or selected, 1-based. Held world-wide: the table object lives with its scene,
    /// and the level chosen before a scene change is the one the next scene plays.
    /// </summary>
    public int currentLevel { get => Chosen.Value.level; set => Chosen.Value.level = value; }

    private sealed class LevelChoice
    {
        public int level = 1;
    }

    private static readonly WorldLocal<LevelChoice> Chosen = new(() => new LevelChoice());

    protected override void Awake()
    {
        if (Master.LevelData is null)
        {
            Master.LevelData = this;
        }
        LoadLevelData();
    }

    public void LoadLevelData()
    {
        var read = ParsedOnce.Read(World.Current.Assets);
        foreach (var p in read.Problems)
        {
            DebugLog.LogError("Level table: " + p);
        }
        levelDataCollection = read.Table ?? new LevelDataCollection();
        Number(levelDataCollection.ListLevelData);
        Number(levelDataCollection.ListLevelDataHard);
        lastLevel = ReadStoredLastLevel(totalLevel);
    }

    /// <summary>The stored last level, kept inside the map: a hand-edited 2147483647 would make every star sum loop for ever.</summary>
    private static int ReadStoredLastLevel(int levels) => StoredValues.ReadClamped(lastLevelKey, 0, levels);

    private static void Number(List<LevelData> levels)
    {
        for (var i = 0; i < levels.Count; i++)
        {
            levels[i].LevelIndex = i + 1;
        }
    }

    /// <summary>The record of a level (1-based) from the hard list in hard mode, else the normal one; null outside the list.</summary>
    public LevelData? GetLevelDataByIndex(int levelIndex)
    {
        var list = Master.isHardMode ? levelDataCollection.ListLevelDataHard : levelDataCollection.ListLevelData;
        if (levelIndex < 1 || levelIndex > list.Count)
        {
            DebugLog.LogError($"Level {levelIndex} is not in the {(Master.isHardMode ? "hard" : "normal")} level list (1 to {list.Count})");
            return null;
        }
        return list[levelIndex - 1];
    }

    public static string StarKey(int level) => "StarAtLevel_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public int GetStarAtLevel(int level) => World.Current.Settings.GetInt(StarKey(level));

    public void SetStarAtLevel(int level, int star)
    {
        var settings = World.Current.Settings;
        settings.SetInt(StarKey(level), star);
        settings.Save();
    }

    /// <summary>Records a completed level; a level that is not higher than the last one changes nothing.</summary>
    public void SetLastLevel(int level)
    {
        if (level <= lastLevel)
        {
            return;
        }
        lastLevel = level;
        var settings = World.Current.Settings;
        settings.SetInt(lastLevelKey, lastLevel);
        settings.Save();
        settings.SetInt(levelQuestProgressKey, lastLevel);
        settings.Save();
    }

    public int GetTotalStarAtLevelsGot()
    {
        long total = 0;
        for (var level = 1; level <= Math.Min(lastLevel, totalLevel); level++)
        {
            total += StoredValues.Clamp(StarKey(level), GetStarAtLevel(level), 0, 3);
        }
        return (int)total;
    }

    /// <summary>The highest completed level: the level data's when present, else the stored one.</summary>
    public static int LastLevelNow() => Master.LevelData?.lastLevel ?? ReadStoredLastLevel(defaultTotalLevel);

    /// <summary>The level being played; 1 when no level data is present.</summary>
    public static int CurrentLevelNow() => Master.LevelData?.currentLevel ?? 1;

    // ------------------------------------------------------------------ validation and authoring

    /// <summary>
    /// Everything wrong with a level table: empty lists, waves or spawn steps, fields a battle cannot lay out,
    /// lanes outside the level, and (when <paramref name="knownEnemies"/> is given) enemy ids with no kind.
    /// </summary>
    public static IEnumerable<TableProblem> Validate(LevelDataCollection table, IReadOnlySet<string>? knownEnemies, int totalLevel = defaultTotalLevel)
    {
        var file = GameTables.FileOf(GameTables.LevelTable);
        foreach (var (list, label, wrapper) in new[] { (table.ListLevelData, "Level", "Levels"), (table.ListLevelDataHard, "Hard level", "ListLevelDataHard") })
        {
            if (list.Count < totalLevel)
            {
                yield return new TableProblem(file, "(table)", wrapper, $"holds {list.Count} levels; the level map shows {totalLevel}");
            }
            for (var i = 0; i < list.Count; i++)
            {
                foreach (var p in ValidateLevel(list[i], GameTables.RecordName(label, i + 1), file, knownEnemies))
                {
                    yield return p;
                }
            }
        }
    }

    private static IEnumerable<TableProblem> ValidateLevel(LevelData level, string record, string file, IReadOnlySet<string>? knownEnemies)
    {
        TableProblem P(string where, string field, string message) => new(file, where, field, message);
        if (level.NumberOfLanes < 1 || level.NumberOfLanes > maxLanes)
        {
            yield return P(record, "NumberOfLanes", $"must be 1 to {maxLanes}, is {level.NumberOfLanes}");
        }
        if (level.NumberOfPositionsCanBuildUnitInLane < 1 || level.NumberOfPositionsCanBuildUnitInLane > maxPositionsInLane)
        {
            yield return P(record, "NumberOfPositionsCanBuildUnitInLane", $"must be 1 to {maxPositionsInLane}, is {level.NumberOfPositionsCanBuildUnitInLane}");
        }
        if (GameTables.OutOfRange(level.NumberOfUnitsAllowedDead, 1, 1000) is { } allowed)
        {
            // An allowance of 0 loses the battle at its first check.
            yield return P(record, "NumberOfUnitsAllowedDead", allowed);
        }
        if (GameTables.OutOfRange(level.InitialGold, 0, 100_000) is { } gold)
        {
            // The battle's gold only grows from here: a start near the int limit wraps within minutes.
            yield return P(record, "InitialGold", gold);
        }
        if (level.ListWaves.Count == 0)
        {
            yield return P(record, "Waves", "the level has no wave");
        }
        for (var w = 0; w < level.ListWaves.Count; w++)
        {
            var wave = level.ListWaves[w];
            var waveRecord = record + " / " + GameTables.RecordName("Wave", w + 1);
            if (wave.ListSequences.Count == 0)
            {
                // The wave chain stops at an empty wave and the battle can never be won.
                yield return P(waveRecord, "Sequences", "the wave has no sequence");
            }
            for (var s = 0; s < wave.ListSequences.Count; s++)
            {
                var sequence = wave.ListSequences[s];
                var sequenceRecord = waveRecord + " / " + GameTables.RecordName("Sequence", s + 1);
                if (GameTables.OutOfRange(sequence.Time, 0, 3600) is { } wait)
                {
                    yield return P(sequenceRecord, "Time", wait);
                }
                if (sequence.ListEnemyAtSequence.Count == 0)
                {
                    yield return P(sequenceRecord, "Enemies", "the sequence spawns no enemy");
                }
                for (var e = 0; e < sequence.ListEnemyAtSequence.Count; e++)
                {
                    var enemy = sequence.ListEnemyAtSequence[e];
                    var enemyRecord = sequenceRecord + " / " + GameTables.RecordName("Enemy", e + 1) + $" (EnemyID {enemy.EnemyID})";
                    if (knownEnemies is not null && !knownEnemies.Contains(enemy.EnemyID))
                    {
                        yield return P(enemyRecord, "EnemyID", $"unknown enemy id '{enemy.EnemyID}'");
                    }
                    if (enemy.Lane < 1 || enemy.Lane > level.NumberOfLanes)
                    {
                        yield return P(enemyRecord, "Lane", $"lane {enemy.Lane} is outside the level's lanes 1 to {level.NumberOfLanes}");
                    }
                }
            }
        }
    }

    /// <summary>The level table as the level scenes read it (parsed once per process), with its problems.</summary>
    public static TableRead<LevelDataCollection> ReadTable(AssetStore assets) => ParsedOnce.Read(assets);

    /// <summary>How many levels the normal or the hard list holds (0 when the table cannot be read), from the shared parse.</summary>
    public static int LevelCount(AssetStore assets, bool hard) => ParsedOnce.Count(assets, hard);

    /// <summary>Authoring only: writes the table as "LevelData.xml" into <paramref name="dataFolder"/>.</summary>
    public static string SaveLevelData(LevelDataCollection table, string dataFolder) => GameTables.Save(table, dataFolder, "LevelData.xml");
}

/// <summary>
/// The level table is large and every Menu and Play scene reads it: it is parsed once per process while its file
/// stays as it was (or, for a file just written, while its text is the same), and each reader gets its own copy
/// of the records (battles and tests change them). The 1 MB of text is not kept once its file has settled.
/// </summary>
internal static class ParsedOnce
{
    private static readonly object Gate = new();
    private static object? version;
    private static string? text;
    private static TableRead<LevelDataCollection>? parsed;

    public static TableRead<LevelDataCollection> Read(AssetStore assets)
    {
        var read = Shared(assets);
        return read.Table is { } table ? read with { Table = Copy(table) } : read;
    }

    /// <summary>The levels in the normal or the hard list, without copying the table; 0 when it cannot be read.</summary>
    public static int Count(AssetStore assets, bool hard) =>
        Shared(assets).Table is { } table ? (hard ? table.ListLevelDataHard : table.ListLevelData).Count : 0;

    /// <summary>The shared parse: never to be changed by its reader.</summary>
    private static TableRead<LevelDataCollection> Shared(AssetStore assets)
    {
        var now = assets.TextVersion(GameTables.LevelTable);
        lock (Gate)
        {
            if (parsed is not null && now is not null && now.Equals(version))
            {
                return parsed;
            }
        }
        var current = assets.LoadText(GameTables.LevelTable, keep: false);
        if (current is null)
        {
            return GameTables.Read<LevelDataCollection>(assets, GameTables.LevelTable);
        }
        lock (Gate)
        {
            var same = parsed is not null && ((now is not null && now.Equals(version)) || string.Equals(text, current, StringComparison.Ordinal));
            if (!same)
            {
                parsed = GameTables.Parse<LevelDataCollection>(current, GameTables.FileOf(GameTables.LevelTable));
            }
            version = now;
            // A file written moments ago has no version to trust yet: its text stands in until it settles.
            text = now is null ? current : null;
            return parsed!;
        }
    }

    private static LevelDataCollection Copy(LevelDataCollection table) => new()
    {
        ListLevelData = table.ListLevelData.ConvertAll(Copy),
        ListLevelDataHard = table.ListLevelDataHard.ConvertAll(Copy),
    };

    private static LevelData Copy(LevelData level) => new()
    {
        LevelIndex = level.LevelIndex,
        NumberOfLanes = level.NumberOfLanes,
        NumberOfPositionsCanBuildUnitInLane = level.NumberOfPositionsCanBuildUnitInLane,
        NumberOfUnitsAllowedDead = level.NumberOfUnitsAllowedDead,
        InitialGold = level.InitialGold,
        ListWaves = level.ListWaves.ConvertAll(wave => new Waves
        {
            ListSequences = wave.ListSequences.ConvertAll(sequence => new Sequences
            {
                Time = sequence.Time,
                ListEnemyAtSequence = sequence.ListEnemyAtSequence.ConvertAll(e => new EnemyAtSequence { EnemyID = e.EnemyID, Lane = e.Lane }),
            }),
        }),
    };
}
