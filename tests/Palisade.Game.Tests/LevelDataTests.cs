/*
 * Checks the level table from both ends: how the level controller loads, numbers, copies, saves
 * and records progress on it, and whether the shipped campaign obeys its design rules. The
 * controller tests run against a small fixture table with two normal and two hard levels; each
 * spawns a controller in the test's own world and then looks at the controller, the settings store
 * or the log. Progress preset in the settings has to be stored before the controller is spawned,
 * because it is picked up at creation. The campaign tests spawn nothing and only compare records
 * of the shipped tables with each other.
 */
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so each one starts with its own fixture folder,
/// an empty data folder and a fresh log, and may rewrite files or settings without disturbing the
/// next.
/// </summary>
public sealed class LevelDataTests : IDisposable
{
    // Level indices in the file are deliberately wrong: the position in its list decides.
    private const string Levels = """
        <?xml version="1.0" encoding="utf-8"?>
        <LevelDataCollection>
          <Levels>
            <Level>
              <LevelIndex>7</LevelIndex><NumberOfLanes>3</NumberOfLanes><NumberOfPositionsCanBuildUnitInLane>5</NumberOfPositionsCanBuildUnitInLane>
              <NumberOfUnitsAllowedDead>6</NumberOfUnitsAllowedDead><InitialGold>200</InitialGold>
              <Waves>
                <Wave><Sequences>
                  <Sequence><Time>3</Time><Enemies><Enemy><EnemyID>01</EnemyID><Lane>1</Lane></Enemy><Enemy><EnemyID>01</EnemyID><Lane>3</Lane></Enemy></Enemies></Sequence>
                  <Sequence><Time>5.5</Time><Enemies><Enemy><EnemyID>02</EnemyID><Lane>2</Lane></Enemy></Enemies></Sequence>
                </Sequences></Wave>
              </Waves>
            </Level>
            <Level>
              <LevelIndex>7</LevelIndex><NumberOfLanes>4</NumberOfLanes><NumberOfPositionsCanBuildUnitInLane>6</NumberOfPositionsCanBuildUnitInLane>
              <NumberOfUnitsAllowedDead>5</NumberOfUnitsAllowedDead><InitialGold>250</InitialGold>
              <Waves><Wave><Sequences><Sequence><Time>0</Time><Enemies><Enemy><EnemyID>01</EnemyID><Lane>4</Lane></Enemy></Enemies></Sequence></Sequences></Wave></Waves>
            </Level>
          </Levels>
          <ListLevelDataHard>
            <LevelData>
              <LevelIndex>9</LevelIndex><NumberOfLanes>3</NumberOfLanes><NumberOfPositionsCanBuildUnitInLane>5</NumberOfPositionsCanBuildUnitInLane>
              <NumberOfUnitsAllowedDead>3</NumberOfUnitsAllowedDead><InitialGold>150</InitialGold>
              <Waves><Wave><Sequences><Sequence><Time>2</Time><Enemies><Enemy><EnemyID>04</EnemyID><Lane>2</Lane></Enemy></Enemies></Sequence></Sequences></Wave></Waves>
            </LevelData>
            <LevelData>
              <LevelIndex>0</LevelIndex><NumberOfLanes>4</NumberOfLanes><NumberOfPositionsCanBuildUnitInLane>6</NumberOfPositionsCanBuildUnitInLane>
              <NumberOfUnitsAllowedDead>2</NumberOfUnitsAllowedDead><InitialGold>180</InitialGold>
              <Waves><Wave><Sequences><Sequence><Time>1</Time><Enemies><Enemy><EnemyID>02</EnemyID><Lane>1</Lane></Enemy></Enemies></Sequence></Sequences></Wave></Waves>
            </LevelData>
          </ListLevelDataHard>
        </LevelDataCollection>
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture folder already exists
    /// when the world is built on its Root.
    /// </summary>
    private readonly FixtureAssets assets = new((GameTables.LevelTable, Levels));
    private readonly GameTestWorld game;

    public LevelDataTests() => game = new GameTestWorld(assets.Root);

    /// <summary>
    /// Releases in reverse order of creation. The world was given no data folder, so it made a
    /// temporary one, and disposing it deletes that folder with the settings the test wrote.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        assets.Dispose();
    }

    /// <summary>
    /// Looked up through the world on each use, so after a restart it answers with the new world's
    /// store instead of the old one.
    /// </summary>
    private SettingsStore Settings => game.World.Settings;

    /// <summary>
    /// Rewrites one file several times and asks for the count after each change. A count that lags
    /// behind means a stale table was served from an earlier read.
    /// </summary>
    [Fact]
    public void The_shared_level_table_follows_its_file_whether_just_written_or_long_settled()
    {
        var file = Path.Combine(assets.Root, GameTables.LevelTable + ".xml");
        // The search starts at the first closing tag, so it finds the second normal level.
        // "<Levels>" and "<LevelIndex>" do not match, because the closing bracket is part of the
        // text sought.
        var second = Levels.IndexOf("<Level>", Levels.IndexOf("</Level>", StringComparison.Ordinal), StringComparison.Ordinal);
        // Cuts from the second opening tag through the end of its closing tag, leaving one normal
        // level and both hard ones, still well-formed XML.
        var oneLevel = Levels.Remove(second, Levels.IndexOf("</Level>", second, StringComparison.Ordinal) + "</Level>".Length - second);
        int Normal() => LevelDataController.LevelCount(game.World.Assets, hard: false);

        Assert.Equal(2, Normal());
        File.WriteAllText(file, oneLevel);
        Assert.Equal(1, Normal()); // written a moment ago: taken by its text
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddHours(-1));
        Assert.Equal(1, Normal()); // settled: taken by its file's size and time
        File.WriteAllText(file, Levels);
        // Half an hour ago is newer than the hour-old stamp set above but still in the past, so
        // the change has to be noticed without the file looking recently written.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(-30));
        Assert.Equal(2, Normal()); // changed, even with a time in the past
        Assert.Equal(2, LevelDataController.LevelCount(game.World.Assets, hard: true));

        var a = LevelDataController.ReadTable(game.World.Assets).Table!;
        var b = LevelDataController.ReadTable(game.World.Assets).Table!;
        Assert.NotSame(a.ListLevelData[0], b.ListLevelData[0]); // each reader changes its own copy
        Assert.Equal(a.ListLevelData[0].InitialGold, b.ListLevelData[0].InitialGold);
    }

    /// <summary>
    /// Spawns into whichever world the helper currently holds, so a call after a restart gives a
    /// controller that has to load its progress from disk.
    /// </summary>
    private LevelDataController SpawnLevels() =>
        game.World.Spawn(DataTemplates.LevelData()).GetComponent<LevelDataController>()!;

    /// <summary>
    /// The file numbers its levels 7 and 7, then 9 and 0, yet both lists must come out as 1 and 2.
    /// </summary>
    [Fact]
    public void The_table_is_read_at_creation_with_levels_numbered_by_position()
    {
        var levels = SpawnLevels();

        Assert.Same(levels, Master.LevelData);
        Assert.Equal([1, 2], levels.levelDataCollection.ListLevelData.Select(l => l.LevelIndex));
        Assert.Equal([1, 2], levels.levelDataCollection.ListLevelDataHard.Select(l => l.LevelIndex));
        var first = levels.GetLevelDataByIndex(1)!;
        Assert.Equal((3, 5, 6, 200), (first.NumberOfLanes, first.NumberOfPositionsCanBuildUnitInLane, first.NumberOfUnitsAllowedDead, first.InitialGold));
        var sequences = first.ListWaves[0].ListSequences;
        Assert.Equal([3f, 5.5f], sequences.Select(s => s.Time));
        Assert.Equal([("01", 1), ("01", 3)], sequences[0].ListEnemyAtSequence.Select(e => (e.EnemyID, e.Lane)));
        // The total is 40 although the fixture holds two levels per mode, so it does not come from
        // the length of the list. With nothing stored, the last level is 0 and the current one is
        // 1.
        Assert.Equal((40, 0, 1), (levels.totalLevel, levels.lastLevel, levels.currentLevel));
    }

    /// <summary>
    /// Takes the table in two worlds over the same assets folder, then checks that the second copy
    /// is complete and that changes to the first do not reach it.
    /// </summary>
    [Fact]
    public void The_table_parsed_once_is_handed_out_whole_and_as_each_readers_own_copy()
    {
        var first = SpawnLevels().levelDataCollection;
        using var other = new GameTestWorld(assets.Root);
        var second = other.World.Spawn(DataTemplates.LevelData()).GetComponent<LevelDataController>()!.levelDataCollection;

        // Everything the file holds survives the copy: the copy writes back as a fresh parse does.
        var fresh = GameTables.Parse<LevelDataCollection>(Levels, "LevelData.xml").Table!;
        // Puts the fresh parse on the numbering by position that the controllers use; with the
        // file's own 7, 7, 9 and 0 the two texts could not match.
        fresh.ListLevelData.ForEach(l => l.LevelIndex = fresh.ListLevelData.IndexOf(l) + 1);
        fresh.ListLevelDataHard.ForEach(l => l.LevelIndex = fresh.ListLevelDataHard.IndexOf(l) + 1);
        Assert.Equal(Xml(fresh), Xml(second));

        // A battle changing its records changes nobody else's.
        first.ListLevelData[0].InitialGold = 9999;
        // Reaches down to a single enemy: a copy that duplicated the levels but shared their waves
        // would pass the gold check and fail on this lane.
        first.ListLevelData[0].ListWaves[0].ListSequences[0].ListEnemyAtSequence[0].Lane = 9;
        Assert.Equal(200, second.ListLevelData[0].InitialGold);
        Assert.Equal(1, second.ListLevelData[0].ListWaves[0].ListSequences[0].ListEnemyAtSequence[0].Lane);
    }

    /// <summary>
    /// Turns the whole table into text, so one comparison covers every serialised field at every
    /// depth. A StringWriter makes the XML declaration say utf-16, so the result compares only with
    /// other output of this method, not with the fixture text.
    /// </summary>
    private static string Xml(LevelDataCollection table)
    {
        using var writer = new StringWriter();
        new System.Xml.Serialization.XmlSerializer(typeof(LevelDataCollection)).Serialize(writer, table);
        return writer.ToString();
    }

    /// <summary>
    /// The four gold values all differ, so the gold shows which list answered, while the index
    /// alone is the same in both.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 200)]
    [InlineData(false, 2, 250)]
    [InlineData(true, 1, 150)]
    [InlineData(true, 2, 180)]
    public void Hard_mode_serves_the_hard_list(bool hard, int index, int gold)
    {
        var levels = SpawnLevels();
        // Set after the controller has read its table, so the mode has to be looked at on each
        // request rather than fixed at creation.
        Master.isHardMode = hard;

        var level = levels.GetLevelDataByIndex(index)!;

        Assert.Equal(gold, level.InitialGold);
        Assert.Equal(index, level.LevelIndex);
    }

    /// <summary>
    /// 0 and 3 lie just outside the valid range of 1 to 2 on either side. The caller gets null and
    /// has to check for it; the log names the mode and the range.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_level_outside_the_list_is_reported_not_thrown(int index)
    {
        var levels = SpawnLevels();

        Assert.Null(levels.GetLevelDataByIndex(index));
        Assert.True(game.Log.Contains(LogLevel.Error, $"Level {index} is not in the normal level list (1 to 2)"));
    }

    /// <summary>
    /// Covers a lower, an equal and a higher level, and the first one ever. With 5 stored, setting
    /// 5 again counts as no rise and leaves the quest key unwritten, while setting 6 stores 6 under
    /// both keys.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5, false)]
    [InlineData(5, 5, 5, false)]
    [InlineData(5, 6, 6, true)]
    [InlineData(0, 1, 1, true)]
    public void Last_level_only_rises_and_then_also_feeds_the_level_quest(int stored, int set, int expected, bool written)
    {
        // Stored before the spawn, so that the controller starts from this value.
        Settings.SetInt("LastLevel", stored);
        var levels = SpawnLevels();

        levels.SetLastLevel(set);

        Assert.Equal(expected, levels.lastLevel);
        Assert.Equal(expected, Settings.GetInt("LastLevel"));
        // The data folder starts empty, so the key exists only if the call wrote it.
        Assert.Equal(written, Settings.HasKey("CurrentProgressValueQuest_02"));
        if (written)
        {
            Assert.Equal(expected, Settings.GetInt("CurrentProgressValueQuest_02"));
        }
    }

    /// <summary>
    /// The test never saves by itself, so the setters must have put their values on disk before the
    /// restart, which builds its world from the data folder alone.
    /// </summary>
    [Fact]
    public void Last_level_and_stars_survive_a_restart()
    {
        var levels = SpawnLevels();
        levels.SetLastLevel(3);
        levels.SetStarAtLevel(1, 3);
        levels.SetStarAtLevel(2, 1);
        levels.SetStarAtLevel(3, 2);
        // Level 4 lies beyond the last completed level 3: its 3 stars are kept and read back, but
        // the total stays 3 + 1 + 2 = 6. Level 5 was never given any and reads as 0.
        levels.SetStarAtLevel(4, 3);

        game.Restart();
        var again = SpawnLevels();

        Assert.Equal(3, again.lastLevel);
        Assert.Equal([3, 1, 2, 3, 0], Enumerable.Range(1, 5).Select(again.GetStarAtLevel));
        // Only completed levels count toward the total.
        Assert.Equal(6, again.GetTotalStarAtLevelsGot());
    }

    /// <summary>
    /// The latest result replaces the stored one, so nothing here keeps a best score; a caller that
    /// wants one must compare first.
    /// </summary>
    [Fact]
    public void Stars_are_overwritten_also_by_fewer()
    {
        var levels = SpawnLevels();
        levels.SetLastLevel(1);
        levels.SetStarAtLevel(1, 3);

        levels.SetStarAtLevel(1, 1);

        Assert.Equal(1, levels.GetStarAtLevel(1));
        Assert.Equal(1, Settings.GetInt("StarAtLevel_1"));
    }

    /// <summary>
    /// Stars are on record for level 1, but no last level is stored, so that level does not count
    /// as completed and its stars stay out of the sum.
    /// </summary>
    [Fact]
    public void No_completed_level_means_no_stars_in_total()
    {
        Settings.SetInt("StarAtLevel_1", 3);

        Assert.Equal(0, SpawnLevels().GetTotalStarAtLevelsGot());
    }

    /// <summary>
    /// The cheat is called on the master object without being handed the controller, so it has to
    /// find it through the shared slot. The controller must therefore be spawned before the call.
    /// </summary>
    [Fact]
    public void Cheat_code_raises_the_last_level_through_the_registry()
    {
        game.World.Spawn(CoreTemplates.MasterObject());
        var levels = SpawnLevels();

        Master.instance!.CheatCode();

        Assert.Equal(10, levels.lastLevel);
        Assert.Equal(10, Settings.GetInt("LastLevel"));
    }

    /// <summary>
    /// The second controller is still created and usable, but code going through the shared slot
    /// keeps reaching the first.
    /// </summary>
    [Fact]
    public void A_second_level_controller_leaves_the_slot_to_the_first()
    {
        var first = SpawnLevels();
        var second = SpawnLevels();

        Assert.Same(first, Master.LevelData);
        Assert.NotSame(first, second);
    }

    /// <summary>
    /// Saves into a folder the test has not created, parses the result back, and finally compares
    /// the asset table with its starting text to show that saving left it alone.
    /// </summary>
    [Fact]
    public void A_saved_table_reads_back_the_same_and_lands_only_in_the_given_folder()
    {
        var levels = SpawnLevels();
        var folder = Path.Combine(game.DataDir, "authoring");

        var path = LevelDataController.SaveLevelData(levels.levelDataCollection, folder);

        Assert.Equal(Path.Combine(folder, "LevelData.xml"), path);
        Assert.True(game.Log.Contains(LogLevel.Info, "Saved XML to " + path));
        var back = GameTables.Parse<LevelDataCollection>(File.ReadAllText(path), "LevelData.xml");
        Assert.Empty(back.Problems);
        Assert.Equal(2, back.Table!.ListLevelDataHard.Count);
        // The second sequence of the first wave has the only fractional time in the fixture, so it
        // shows that decimals survive the round trip.
        Assert.Equal(5.5f, back.Table.ListLevelData[0].ListWaves[0].ListSequences[1].Time);
        // The hard list uses other element names than the normal one, "ListLevelDataHard" and
        // "LevelData" against "Levels" and "Level", and a saved file has to keep them to stay
        // readable.
        Assert.Contains("<ListLevelDataHard>", File.ReadAllText(path));
        Assert.Contains("<LevelData>", File.ReadAllText(path));
        Assert.Equal(Levels, File.ReadAllText(Path.Combine(assets.Root, GameTables.LevelTable + ".xml")));
    }

    // ------------------------------------------------------------------ the shipped levels

    private static IEnumerable<(LevelData Level, int Number, bool Hard)> ShippedLevels() =>
        ShippedTables.Levels.ListLevelData.Select((l, i) => (l, i + 1, false))
            .Concat(ShippedTables.Levels.ListLevelDataHard.Select((l, i) => (l, i + 1, true)));

    /// <summary>
    /// Adds up the table health of every enemy in the wave, counting repeats each time. Single
    /// throws on an ID that is missing from the enemy table or listed twice, so such a wave fails
    /// the test instead of weighing too little.
    /// </summary>
    private static float BaseHealth(Waves wave) =>
        wave.ListSequences.SelectMany(s => s.ListEnemyAtSequence).Sum(e => ShippedTables.Enemies.ListEnemiesData.Single(d => d.EnemyID == e.EnemyID).Health);

    /// <summary>
    /// The comparison of hard and normal levels below runs over exactly 40 pairs and relies on
    /// these counts.
    /// </summary>
    [Fact]
    public void The_campaign_has_forty_levels_in_each_mode()
    {
        Assert.Equal(40, ShippedTables.Levels.ListLevelData.Count);
        Assert.Equal(40, ShippedTables.Levels.ListLevelDataHard.Count);
    }

    /// <summary>
    /// Walks the normal levels in order, collecting the kinds met so far. A level may add at most
    /// one kind, and from the second level on its first sequence must hold that one enemy and
    /// nothing else.
    /// </summary>
    [Fact]
    public void Enemy_kinds_enter_one_at_a_time_and_alone()
    {
        var met = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in ShippedTables.Levels.ListLevelData)
        {
            var before = met.Count;
            foreach (var sequence in level.ListWaves.SelectMany(w => w.ListSequences))
            {
                // Distinct folds two newcomers of one kind into one entry, but the check below
                // compares with the full sequence, so a pair such as 04 and 04 still fails.
                var fresh = sequence.ListEnemyAtSequence.Select(e => e.EnemyID).Where(id => !met.Contains(id)).Distinct().ToList();
                // Nothing has been met before the first level, so its opening sequence may hold
                // several enemies.
                if (fresh.Count > 0 && before > 0)
                {
                    // A newcomer walks in on its own before it comes in a crowd.
                    Assert.Equal([fresh[0]], sequence.ListEnemyAtSequence.Select(e => e.EnemyID));
                }
                // Added after each sequence, so the kind is new only once and may come in crowds
                // later in the same level.
                met.UnionWith(fresh);
            }
            Assert.True(met.Count - before <= 1, $"level {level.LevelIndex} introduces {met.Count - before} kinds");
        }
        Assert.Equal(["01", "02", "03", "04", "05", "06", "07", "09"], met.Order());
        Assert.Equal(["01"], ShippedTables.Levels.ListLevelData[0].ListWaves.SelectMany(w => w.ListSequences).SelectMany(s => s.ListEnemyAtSequence).Select(e => e.EnemyID).Distinct());
    }

    /// <summary>
    /// A tie with an earlier wave passes. A level without waves fails, as there is no last element
    /// to take.
    /// </summary>
    [Fact]
    public void Every_level_ends_with_its_heaviest_wave()
    {
        Assert.All(ShippedLevels(), l =>
        {
            var health = l.Level.ListWaves.Select(BaseHealth).ToList();
            Assert.True(health[^1] >= health.Max(), $"{(l.Hard ? "hard" : "normal")} level {l.Number}: the climax is not the heaviest wave");
        });
    }

    /// <summary>
    /// Pairs the levels by position. The field must be equal, while the allowance, the wave count
    /// and the total enemy health must each differ strictly, so a hard level that merely copies its
    /// normal twin fails.
    /// </summary>
    [Fact]
    public void Hard_levels_share_their_field_and_bring_more_for_less()
    {
        for (var i = 0; i < 40; i++)
        {
            var normal = ShippedTables.Levels.ListLevelData[i];
            var hard = ShippedTables.Levels.ListLevelDataHard[i];
            Assert.Equal((normal.NumberOfLanes, normal.NumberOfPositionsCanBuildUnitInLane), (hard.NumberOfLanes, hard.NumberOfPositionsCanBuildUnitInLane));
            Assert.True(hard.NumberOfUnitsAllowedDead < normal.NumberOfUnitsAllowedDead, $"level {i + 1}");
            Assert.True(hard.ListWaves.Count > normal.ListWaves.Count, $"level {i + 1}");
            Assert.True(hard.ListWaves.Sum(BaseHealth) > normal.ListWaves.Sum(BaseHealth), $"level {i + 1}");
        }
    }

    /// <summary>
    /// Comparing each series with its sorted self allows equal neighbours but no step the wrong
    /// way: lanes 3, 3, 4 pass and 3, 4, 3 fail.
    /// </summary>
    [Fact]
    public void The_field_grows_and_the_allowance_shrinks_along_the_campaign()
    {
        var normal = ShippedTables.Levels.ListLevelData;

        Assert.Equal(normal.Select(l => l.NumberOfLanes).Order(), normal.Select(l => l.NumberOfLanes));
        Assert.Equal(normal.Select(l => l.ListWaves.Count).Order(), normal.Select(l => l.ListWaves.Count));
        Assert.Equal(normal.Select(l => l.NumberOfUnitsAllowedDead).OrderDescending(), normal.Select(l => l.NumberOfUnitsAllowedDead));
        // A constant series would pass the sorting checks, so the lanes must also really grow from
        // the first level to the last.
        Assert.True(normal[0].NumberOfLanes < normal[^1].NumberOfLanes);
        Assert.All(ShippedTables.Levels.ListLevelDataHard, l => Assert.True(l.NumberOfUnitsAllowedDead >= 2));
    }

    /// <summary>
    /// Counts the different lanes against the enemies: lanes 1 and 3 give 2 for 2, while 2 and 2
    /// give 1 for 2 and fail.
    /// </summary>
    [Fact]
    public void No_two_enemies_of_one_sequence_share_a_spawn_point()
    {
        Assert.All(ShippedLevels(), l => Assert.All(l.Level.ListWaves.SelectMany(w => w.ListSequences), s =>
            Assert.Equal(s.ListEnemyAtSequence.Count, s.ListEnemyAtSequence.Select(e => e.Lane).Distinct().Count())));
    }
}
