/*
 * Checks that GameTables.ValidateAll names a faulty data table by file, record, field and message,
 * and reports nothing for sound tables. ValidTables holds the unit, enemy, skill and level tables
 * as objects and owns a temp folder. A test changes those objects, calls Write to save them, and
 * may then damage the written text with Edit or delete a file. Validate opens a new GameTestWorld
 * on that folder and returns the problems for the test to compare. Object changes must come before
 * Write and text changes after it, because Write saves the objects as they stand at that moment.
 */
using Palisade.Engine;
using Palisade.Game.Data;

namespace Palisade.Game.Tests;

/// <summary>
/// A complete, valid set of the six tables in a temp assets folder: small unit, enemy, skill and level tables made
/// here (40 levels per mode, as the level map expects), quests and products copied from the shipped assets.
/// A test breaks one thing before <see cref="Write"/>.
/// </summary>
internal sealed class ValidTables : IDisposable
{
    /// <summary>
    /// The text tests search the written file for some of these values. Health 222 and
    /// UnlockAtLevel 3 each belong to the second unit alone, so an edit of the first match lands on
    /// "Unit 2 (UnitID 02)". Giving the first unit the same values would move the fault to another
    /// record.
    /// </summary>
    public UnitDataCollection Units { get; } = new()
    {
        ListUnitsData =
        [
            new UnitData
            {
                UnitID = "01", UnitName = "Eurotas", Health = 111, Damage = 11, AttackSpeed = 40, Range = 170, Critical = 5,
                NumberOfAmmoToReload = 8, NumberOfShootToUpgrade = 10, Price = 100, TimeCountdownSelect = 3, UnlockAtLevel = 1,
            },
            new UnitData
            {
                UnitID = "02", UnitName = "Astinos", Health = 222, Damage = 22, AttackSpeed = 50, Range = 70, Critical = 3,
                NumberOfAmmoToReload = -1, NumberOfShootToUpgrade = 8, Price = 75, TimeCountdownSelect = 3, UnlockAtLevel = 3,
            },
        ],
    };

    /// <summary>
    /// The waves built by MakeLevels refer to ids 01 and 02, so both must stay here or every level
    /// would gain an unknown enemy. Health 101 and MoveSpeed 170 are searched for as text and must
    /// stay unique to their records.
    /// </summary>
    public EnemyDataCollection Enemies { get; } = new()
    {
        ListEnemiesData =
        [
            new EnemyData { EnemyID = "01", EnemyName = "Walker", Health = 101, Damage = 20, MoveSpeed = 100, AttackSpeed = 30, Range = 55, Ability = "Walks.", CoinDrop = "1,2" },
            new EnemyData { EnemyID = "02", EnemyName = "Runner", Health = 72, Damage = 14, MoveSpeed = 170, AttackSpeed = 40, Range = 50, Ability = "Runs.", CoinDrop = "1" },
        ],
    };

    /// <summary>
    /// Order matters as well as content: position 1 must hold skill 01, position 2 skill 02, and so
    /// on.
    /// </summary>
    public SkillDataCollection Skills { get; } = new()
    {
        ListSkillsData =
        [
            new SkillData { SkillID = "01", SkillName = "Mine", TimeCountdown = 20, UnlockAtLevel = 4 },
            new SkillData { SkillID = "02", SkillName = "Freeze", TimeCountdown = 30, UnlockAtLevel = 8 },
            new SkillData { SkillID = "03", SkillName = "Air Strike", TimeCountdown = 45, UnlockAtLevel = 13 },
        ],
    };

    public LevelDataCollection Levels { get; } = MakeLevels();

    /// <summary>
    /// Created when the object is constructed, under a unique name, so tests running side by side
    /// do not share files. Write fills it and Dispose deletes it.
    /// </summary>
    public string Root { get; } = Directory.CreateTempSubdirectory("palisade-valid-").FullName;

    private static LevelDataCollection MakeLevels()
    {
        // Each call builds a new object graph, waves and enemies included. Breaking a lane in hard
        // level 3 therefore leaves normal level 3 intact, and the tests can expect a single
        // problem.
        static LevelData Level(int n) => new()
        {
            LevelIndex = n,
            NumberOfLanes = 3,
            NumberOfPositionsCanBuildUnitInLane = 5,
            NumberOfUnitsAllowedDead = 4,
            InitialGold = 200,
            ListWaves =
            [
                new Waves
                {
                    ListSequences =
                    [
                        new Sequences { Time = 4, ListEnemyAtSequence = [new() { EnemyID = "01", Lane = 1 }, new() { EnemyID = "02", Lane = 3 }] },
                        new Sequences { Time = 3, ListEnemyAtSequence = [new() { EnemyID = "01", Lane = 2 }] },
                    ],
                },
            ],
        };
        var table = new LevelDataCollection();
        // Level n sits at list index n - 1, so a test that reports "Level 2" breaks element 1.
        for (var n = 1; n <= 40; n++)
        {
            table.ListLevelData.Add(Level(n));
            table.ListLevelDataHard.Add(Level(n));
        }
        return table;
    }

    /// <summary>Writes the six tables; returns the assets folder.</summary>
    public string Write()
    {
        var data = Path.Combine(Root, "Data");
        UnitDataController.SaveUnitData(Units, Path.Combine(data, "Characters"));
        EnemyDataController.SaveEnemyData(Enemies, Path.Combine(data, "Characters"));
        SkillDataController.SaveSkillData(Skills, Path.Combine(data, "Skills"));
        LevelDataController.SaveLevelData(Levels, Path.Combine(data, "Levels"));
        foreach (var table in new[] { QuestDataController.TablePath, ProductDataController.TablePath })
        {
            // The table paths carry no extension, so it is added for both source and target.
            // Overwriting lets Write run again on the same folder.
            var target = Path.Combine(Root, table + ".xml");
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(Path.Combine(GameTestWorld.ShippedAssets, table + ".xml"), target, overwrite: true);
        }
        return Root;
    }

    /// <summary>Replaces the first occurrence of <paramref name="find"/> in a written table.</summary>
    public void Edit(string assetPath, string find, string replace)
    {
        var file = Path.Combine(Root, assetPath + ".xml");
        var text = File.ReadAllText(file);
        // The search is ordinal, so case, spacing and tags must match the saved XML exactly.
        var at = text.IndexOf(find, StringComparison.Ordinal);
        if (at < 0)
        {
            // Without this, a search text that no longer matches would leave the table unbroken,
            // and the test would fail later with a less telling message.
            throw new InvalidOperationException($"'{find}' is not in {assetPath}");
        }
        // Only the first match is replaced. "<Time>4</Time>" occurs in all the generated levels,
        // yet only Level 1 is damaged.
        File.WriteAllText(file, text[..at] + replace + text[(at + find.Length)..]);
    }

    public void Dispose()
    {
        // A folder that cannot be removed because of an I/O error, such as a file still open, must
        // not turn a finished test into a failure. Exceptions of other types still surface.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// xUnit constructs this class anew for each test and each theory row, so every case starts from
/// fresh valid tables in its own folder, and a fault never carries over to the next case.
/// </summary>
public sealed class TableValidationTests : IDisposable
{
    /// <summary>
    /// Paths in the form a problem reports them: relative to the assets folder and with the
    /// extension. Edit takes the path without the extension.
    /// </summary>
    private const string UnitFile = "Data/Characters/UnitData.xml";
    private const string EnemyFile = "Data/Characters/EnemyData.xml";
    private const string SkillFile = "Data/Skills/SkillData.xml";
    private const string LevelFile = "Data/Levels/LevelData.xml";

    private readonly ValidTables tables = new();

    public void Dispose() => tables.Dispose();

    /// <summary>
    /// Opens a new world on each call, so it reads the files as they are now. The world is disposed
    /// before the caller looks at the returned problems.
    /// </summary>
    private IReadOnlyList<TableProblem> Validate()
    {
        using var game = new GameTestWorld(tables.Root);
        return GameTables.ValidateAll(game.World);
    }

    /// <summary>
    /// Demands exactly one problem, so a fault that sets off follow-up reports fails here too.
    /// File, record and field must match in full, while the message need only contain the fragment.
    /// </summary>
    private static void AssertOnlyProblem(IReadOnlyList<TableProblem> problems, string file, string record, string field, string fragment)
    {
        var p = Assert.Single(problems);
        Assert.Equal((file, record, field), (p.File, p.Record, p.Field));
        Assert.Contains(fragment, p.Message);
    }

    [Fact]
    public void The_shipped_tables_load_and_validate()
    {
        using var game = new GameTestWorld();

        var problems = GameTables.ValidateAll(game.World);

        // Joins the problems into the failure message, so a broken shipped table shows its whole
        // list at once.
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Guards the other tests: if the fixture itself had a problem, the cases that expect a single
    /// one would fail for the wrong reason.
    /// </summary>
    [Fact]
    public void The_fixture_tables_are_valid_before_they_are_broken()
    {
        tables.Write();

        Assert.Empty(Validate());
    }

    /// <summary>
    /// Each row holds the key of a fault in the switch below, then the expected file, record, field
    /// and message fragment. Records count from 1 where the switch indexes from 0: "Hard level 3 /
    /// Wave 1 / Sequence 2" is hard[2], wave 0, sequence 1. The id in brackets is the one after the
    /// break, such as 08 for the unknown enemy.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Breaks => new()
    {
        { "unknown enemy", LevelFile, "Level 2 / Wave 1 / Sequence 1 / Enemy 2 (EnemyID 08)", "EnemyID", "unknown enemy id '08'" },
        { "lane past the level", LevelFile, "Hard level 3 / Wave 1 / Sequence 2 / Enemy 1 (EnemyID 01)", "Lane", "lane 4 is outside the level's lanes 1 to 3" },
        { "lane zero", LevelFile, "Level 40 / Wave 1 / Sequence 1 / Enemy 1 (EnemyID 01)", "Lane", "lane 0 is outside" },
        { "wave without sequences", LevelFile, "Level 1 / Wave 2", "Sequences", "the wave has no sequence" },
        { "sequence without enemies", LevelFile, "Hard level 7 / Wave 1 / Sequence 2", "Enemies", "spawns no enemy" },
        { "level without waves", LevelFile, "Level 5", "Waves", "the level has no wave" },
        { "missing hard level", LevelFile, "(table)", "ListLevelDataHard", "holds 39 levels; the level map shows 40" },
        { "no loss allowed", LevelFile, "Level 4", "NumberOfUnitsAllowedDead", "must be 1 to 1000, is 0" },
        { "too many lanes", LevelFile, "Level 6", "NumberOfLanes", "must be 1 to 5, is 9" },
        { "negative delay", LevelFile, "Level 9 / Wave 1 / Sequence 1", "Time", "must be 0 to 3600, is -1" },
        { "two skills", SkillFile, "(table)", "Skills", "holds 2 skills" },
        { "duplicate unit", UnitFile, "Unit 2 (UnitID 01)", "UnitID", "duplicate id '01'" },
        { "empty magazine", UnitFile, "Unit 1 (UnitID 01)", "NumberOfAmmoToReload", "is 0" },
        { "duplicate enemy", EnemyFile, "Enemy 3 (EnemyID 01)", "EnemyID", "duplicate id '01'" },
        { "coin drop with a word", EnemyFile, "Enemy 1 (EnemyID 01)", "CoinDrop", "is '2,x'" },
        { "coin drop empty", EnemyFile, "Enemy 2 (EnemyID 02)", "CoinDrop", "is ''" },
        { "coin drop negative", EnemyFile, "Enemy 2 (EnemyID 02)", "CoinDrop", "is '-1'" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_record_is_named_by_file_record_and_field(string fault, string file, string record, string field, string fragment)
    {
        var level = tables.Levels.ListLevelData;
        var hard = tables.Levels.ListLevelDataHard;
        switch (fault)
        {
            case "unknown enemy": level[1].ListWaves[0].ListSequences[0].ListEnemyAtSequence[1].EnemyID = "08"; break;
            // The level has 3 lanes, so 4 is the first value past the end.
            case "lane past the level": hard[2].ListWaves[0].ListSequences[1].ListEnemyAtSequence[0].Lane = 4; break;
            case "lane zero": level[39].ListWaves[0].ListSequences[0].ListEnemyAtSequence[0].Lane = 0; break;
            // The empty wave is appended, so it is reported as wave 2 while wave 1 stays valid.
            case "wave without sequences": level[0].ListWaves.Add(new Waves()); break;
            case "sequence without enemies": hard[6].ListWaves[0].ListSequences[1].ListEnemyAtSequence.Clear(); break;
            case "level without waves": level[4].ListWaves.Clear(); break;
            // Removing the last entry keeps the other 39 in their places, so only the count is
            // wrong.
            case "missing hard level": hard.RemoveAt(39); break;
            case "no loss allowed": level[3].NumberOfUnitsAllowedDead = 0; break;
            // Raising the count keeps the waves' lanes 1 to 3 inside the level, so no enemy is
            // reported along with it.
            case "too many lanes": level[5].NumberOfLanes = 9; break;
            case "negative delay": level[8].ListWaves[0].ListSequences[0].Time = -1; break;
            case "two skills": tables.Skills.ListSkillsData.RemoveAt(2); break;
            case "duplicate unit": tables.Units.ListUnitsData[1].UnitID = "01"; break;
            case "empty magazine": tables.Units.ListUnitsData[0].NumberOfAmmoToReload = 0; break;
            // Adds a third record instead of renaming enemy 02. A rename would leave the waves
            // pointing at an id that no longer exists and bring in further problems.
            case "duplicate enemy":
                tables.Enemies.ListEnemiesData.Add(new EnemyData { EnemyID = "01", EnemyName = "Walker again", Health = 90, MoveSpeed = 90, CoinDrop = "1" });
                break;
            case "coin drop with a word": tables.Enemies.ListEnemiesData[0].CoinDrop = "2,x"; break;
            case "coin drop empty": tables.Enemies.ListEnemiesData[1].CoinDrop = ""; break;
            case "coin drop negative": tables.Enemies.ListEnemiesData[1].CoinDrop = "-1"; break;
            // A row whose key has no case here stops at once instead of validating unbroken
            // tables.
            default: throw new ArgumentOutOfRangeException(nameof(fault));
        }
        tables.Write();

        AssertOnlyProblem(Validate(), file, record, field, fragment);
    }

    [Fact]
    public void Skills_out_of_order_name_each_misplaced_position()
    {
        (tables.Skills.ListSkillsData[0], tables.Skills.ListSkillsData[1]) = (tables.Skills.ListSkillsData[1], tables.Skills.ListSkillsData[0]);
        tables.Write();

        var problems = Validate();

        // Skill 03 is still in third place, so just the two swapped positions are reported, each
        // with the id actually found there.
        Assert.Equal(
            [("Skill 1 (SkillID 02)", "SkillID"), ("Skill 2 (SkillID 01)", "SkillID")],
            problems.Select(p => (p.Record, p.Field)));
        Assert.All(problems, p => Assert.Equal(SkillFile, p.File));
        Assert.Contains("position 1 must hold skill '01', holds '02'", problems[0].Message);
    }

    /// <summary>
    /// These faults are made in the text because the typed objects cannot hold them: a number field
    /// takes no "2x2", and an element the class lacks cannot be set. Each row gives the table path
    /// without extension, the text to find, its replacement, then the expected record, field and
    /// fragment.
    /// </summary>
    public static TheoryData<string, string, string, string, string, string> TextBreaks => new()
    {
        { GameTables.UnitTable, "<Health>222</Health>", "<Health>2x2</Health>", "Unit 2 (UnitID 02)", "Health", "cannot be read" },
        { GameTables.UnitTable, "<UnlockAtLevel>3</UnlockAtLevel>", "<UnlockAtLevel>third</UnlockAtLevel>", "Unit 2 (UnitID 02)", "UnlockAtLevel", "cannot be read" },
        { GameTables.EnemyTable, "<MoveSpeed>170</MoveSpeed>", "<MoveSpeed>fast</MoveSpeed>", "Enemy 2 (EnemyID 02)", "MoveSpeed", "cannot be read" },
        { GameTables.LevelTable, "<Time>4</Time>", "<Time>soon</Time>", "Level 1 / Wave 1 / Sequence 1", "Time", "cannot be read" },
        { GameTables.LevelTable, "<Lane>3</Lane>", "<Lane>three</Lane>", "Level 1 / Wave 1 / Sequence 1 / Enemy 2 (EnemyID 02)", "Lane", "cannot be read" },
        { GameTables.SkillTable, "<SkillName>Freeze</SkillName>", "<SkillName>Freeze</SkillName><Cooldown>3</Cooldown>", "Skill 2 (SkillID 02)", "Cooldown", "unknown element" },
        { GameTables.EnemyTable, "<Health>101</Health>", "<Helth>101</Helth>", "Enemy 1 (EnemyID 01)", "Helth", "unknown element" },
    };

    [Theory]
    [MemberData(nameof(TextBreaks))]
    public void A_value_that_does_not_fit_its_field_is_named_by_file_record_and_field(string table, string find, string replace, string record, string field, string fragment)
    {
        tables.Write();
        tables.Edit(table, find, replace);

        var problems = Validate();

        // A misspelt health also leaves the enemy with none, which the record check reports too.
        var p = problems.First();
        // Only the first problem is compared, so the unreadable or unknown element must be
        // reported ahead of anything that follows from it.
        Assert.Equal((GameTables.FileOf(table), record, field), (p.File, p.Record, p.Field));
        Assert.Contains(fragment, p.Message);
    }

    [Fact]
    public void A_table_that_is_not_xml_is_refused_with_its_line()
    {
        tables.Write();
        // Breaks the first closing tag only, so the parser stops inside the first enemy's name.
        tables.Edit(GameTables.EnemyTable, "</EnemyName>", "</EnemyNam>");

        var problems = Validate();

        var p = Assert.Single(problems);
        Assert.Equal(EnemyFile, p.File);
        // No record can be named when the XML does not parse, so the record holds the position
        // instead. The pattern leaves the numbers open, since they depend on how the file was laid
        // out when saved.
        Assert.Matches(@"^line \d+, column \d+$", p.Record);
        // The element open where the text breaks.
        Assert.Equal("EnemyName", p.Field);
        Assert.Contains("not well-formed", p.Message);
    }

    [Fact]
    public void A_missing_table_is_refused_and_the_wave_check_waits_for_its_enemies()
    {
        tables.Write();
        File.Delete(Path.Combine(tables.Root, GameTables.EnemyTable + ".xml"));

        var problems = Validate();

        // Without the enemy table the enemy ids of the waves cannot be judged, so they are not blamed.
        AssertOnlyProblem(problems, EnemyFile, "(table)", "(file)", "the table asset is missing");
    }

    [Fact]
    public void The_quest_and_product_checks_run_with_the_others()
    {
        // Breaks three tables in three ways: quests missing, products cut off in the middle of a
        // tag, and a wrong id in third place among the skills. All three must be reported, so one
        // failing check may not stop the rest.
        tables.Write();
        File.Delete(Path.Combine(tables.Root, QuestDataController.TablePath + ".xml"));
        File.WriteAllText(Path.Combine(tables.Root, ProductDataController.TablePath + ".xml"), "<ProductsData");
        tables.Edit(GameTables.SkillTable, "<SkillID>03</SkillID>", "<SkillID>04</SkillID>");

        var problems = Validate();

        Assert.Contains(problems, p => p.File == QuestDataController.TableFile);
        Assert.Contains(problems, p => p.File == ProductDataController.TableFile);
        Assert.Contains(problems, p => p.File == SkillFile && p.Record == "Skill 3 (SkillID 04)");
    }

    [Fact]
    public void The_refusal_names_every_problem_with_file_record_and_field()
    {
        // Two unrelated faults in different files, made before the save. The enemy id 66 matches
        // no record, and the second unit takes the first one's id.
        tables.Levels.ListLevelData[1].ListWaves[0].ListSequences[0].ListEnemyAtSequence[0].EnemyID = "66";
        tables.Units.ListUnitsData[1].UnitID = "01";
        tables.Write();

        var e = new InvalidTableException(Validate());

        Assert.Contains("Data/Levels/LevelData.xml: Level 2 / Wave 1 / Sequence 1 / Enemy 1 (EnemyID 66), field EnemyID: unknown enemy id '66'", e.Message);
        Assert.Contains("Data/Characters/UnitData.xml: Unit 2 (UnitID 01), field UnitID: duplicate id '01'", e.Message);
        // Exactly two shows that neither fault caused a follow-up report.
        Assert.Equal(2, e.Problems.Count);
    }

    [Fact]
    public void Validation_leaves_the_calling_thread_on_its_own_world()
    {
        tables.Write();
        using var mine = new GameTestWorld(tables.Root);
        using var other = new GameTestWorld(tables.Root);
        // Set after both worlds exist, so the starting point does not depend on what constructing
        // them did to the current world.
        mine.World.MakeCurrent();

        GameTables.ValidateAll(other.World);

        Assert.Same(mine.World, World.Current);
    }
}
