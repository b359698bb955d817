/*
 * Checks the quest controller: how requirements and rewards grow per step, how progress is counted
 * and stored, and how broken quest tables are reported. QuestDataTests runs on a one-quest table
 * written by FixtureAssets, so its numbers do not depend on the shipped data, which
 * ShippedQuestTableTests covers. Step and progress live in the world's settings under keys ending
 * in the quest ID, while the table holds only step-0 values. A change of step therefore shows in a
 * quest's requirement only after LoadQuestData has run again.
 */
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;

namespace Palisade.Game.Tests;

/// <summary>An assets folder holding only the tables a test writes into it.</summary>
internal sealed class FixtureAssets : IDisposable
{
    /// <summary>
    /// Asset paths come without an extension, as the controllers' TablePath gives them, and ".xml"
    /// is added here. Folders inside the path are created as needed.
    /// </summary>
    public FixtureAssets(params (string AssetPath, string Text)[] files)
    {
        Root = Directory.CreateTempSubdirectory("palisade-tables-").FullName;
        foreach (var (assetPath, text) in files)
        {
            var file = Path.Combine(Root, assetPath + ".xml");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
    }

    public string Root { get; }

    /// <summary>
    /// A folder that is still in use or already gone raises an IOException, which is swallowed so
    /// that cleaning up does not fail a test that passed. Other errors, such as denied access,
    /// still come through.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

public sealed class QuestDataTests : IDisposable
{
    /// <summary>
    /// Base values for the numbers in the tests below: 100 needed, growing by 50 percent a step,
    /// for 200 stars and 4 gems, growing by 25 percent.
    /// </summary>
    private const string OneQuest = """
        <?xml version="1.0" encoding="utf-8"?>
        <QuestDataCollection>
          <Quests>
            <Quest>
              <QuestID>01</QuestID>
              <QuestName>Defeat zombies</QuestName>
              <RequireValue><Value>100</Value><PercentIncreasePerStep>50</PercentIncreasePerStep></RequireValue>
              <Reward><Star>200</Star><Gem>4</Gem><PercentIncreasePerStep>25</PercentIncreasePerStep></Reward>
            </Quest>
          </Quests>
        </QuestDataCollection>
        """;

    private readonly FixtureAssets assets = new((QuestDataController.TablePath, OneQuest));
    private readonly GameTestWorld game;

    /// <summary>
    /// Field initialisers run before the constructor body, so the table is already on disk when the
    /// world opens the folder.
    /// </summary>
    public QuestDataTests() => game = new GameTestWorld(assets.Root);

    /// <summary>
    /// The world goes first, because it was opened on the folder that is deleted after it.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        assets.Dispose();
    }

    private SettingsStore Settings => game.World.Settings;

    /// <summary>
    /// Runs one frame after spawning. Tests that need a saved step or progress in the loaded quest
    /// write the settings before calling this.
    /// </summary>
    private QuestDataController SpawnQuests()
    {
        var go = game.World.Spawn(ShopDataTemplates.QuestData());
        game.World.Step();
        return go.GetComponent<QuestDataController>()!;
    }

    [Fact]
    public void Collecting_a_quest_pays_once_even_when_tapped_twice_and_reaches_the_disk_whole()
    {
        Settings.SetInt("CurrentProgressValueQuest_01", 120);
        var quests = SpawnQuests();
        var stats = PlayerFixture.SpawnStats(game.World);

        // 120 meets the step-0 requirement of 100. The first call raises the step, which lifts the
        // requirement to 150, so the second finds the quest incomplete and pays nothing.
        Assert.True(quests.CollectReward("01"));
        Assert.False(quests.CollectReward("01"));

        Assert.Equal((4, 200), (stats.Gem, stats.Star));
        Assert.Equal(1, QuestDataController.GetCurrentStep("01"));
        Assert.True(game.Log.Contains(LogLevel.Warning, "not complete"));
        // A second store on the same folder sees only what has reached the disk. The test never
        // saves by itself, so collecting has to write the gems, the stars and the step.
        var restarted = new SettingsStore(new Log(), game.DataDir);
        Assert.Equal((4, 200, 1), (restarted.GetInt("Gem"), restarted.GetInt("Star"), restarted.GetInt("CurrentStepQuest_01")));
    }

    /// <summary>
    /// Growth compounds and fractions are dropped. At step 3 the requirement is 100 x 1.5 x 1.5 x
    /// 1.5 = 337.5, expected as 337; the stars come to 390.6, expected as 390, and the gems to 7.8,
    /// expected as 7.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 200, 4)]
    [InlineData(1, 150, 250, 5)]
    [InlineData(2, 225, 312, 6)]
    [InlineData(3, 337, 390, 7)]
    public void Requirement_and_reward_grow_per_step_from_the_table_values(int step, int require, int star, int gem)
    {
        Settings.SetInt("CurrentStepQuest_01", step);
        Settings.SetInt("CurrentProgressValueQuest_01", 42);
        var quests = SpawnQuests();

        var quest = quests.GetQuestDataByID("01")!;

        Assert.Equal(require, quest.RequireValue.Value);
        Assert.Equal(star, quest.Reward.Star);
        Assert.Equal(gem, quest.Reward.Gem);
        Assert.Equal(step, quest.CurrentStep);
        Assert.Equal(42, quest.CurrentProgressValue);

        // Reloading grows the table's step-0 values again, never the already grown ones.
        quests.LoadQuestData();
        Assert.Equal(require, quests.GetQuestDataByID("01")!.RequireValue.Value);
    }

    [Fact]
    public void A_quest_at_its_requirement_is_complete_until_collecting_raises_the_requirement()
    {
        var quests = SpawnQuests();
        // Exactly the requirement is enough, and the change is seen without a reload.
        QuestDataController.SetProgressValue("01", 100);

        Assert.True(quests.isHaveQuestComplete());

        QuestDataController.IncreaseStep("01");
        // The reload brings in the step-1 requirement of 150. Progress is not reset by a step: it
        // stays at 100, so 50 more completes the quest again.
        quests.LoadQuestData();
        Assert.Equal(1, QuestDataController.GetCurrentStep("01"));
        Assert.Equal(100, quests.GetQuestDataByID("01")!.CurrentProgressValue);
        Assert.False(quests.isHaveQuestComplete());

        QuestDataController.IncreaseProgressValue("01", 50, true);
        Assert.True(quests.isHaveQuestComplete());
    }

    /// <summary>
    /// Zero and negative reports are raised to 1, so a report can never take progress away.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(1, 1)]
    [InlineData(7, 7)]
    public void Each_report_counts_at_least_one(int value, int added)
    {
        // No controller is spawned and quest 03 is not in the fixture table: progress is kept in
        // the settings alone.
        QuestDataController.SetProgressValue("03", 10);

        QuestDataController.IncreaseProgressValue("03", value, true);

        Assert.Equal(10 + added, QuestDataController.GetCurrentProgressValue("03"));
        Assert.Equal(10 + added, Settings.GetInt("CurrentProgressValueQuest_03"));
    }

    /// <summary>
    /// Quest 01 needs 100, so a report that may not exceed stops there. Quest 77 is not in the
    /// table and has no requirement to count up to; such a report adds nothing to it, while one
    /// that may exceed still counts.
    /// </summary>
    [Theory]
    [InlineData("01", 99, true, 100)]
    [InlineData("01", 100, false, 100)]
    [InlineData("01", 100, true, 101)]
    [InlineData("77", 5, true, 6)]
    [InlineData("77", 5, false, 5)]
    public void Only_a_report_that_may_exceed_the_requirement_counts_past_it(string quest, int progress, bool mayExceed, int after)
    {
        SpawnQuests();
        QuestDataController.SetProgressValue(quest, progress);

        QuestDataController.IncreaseProgressValue(quest, 1, mayExceed);

        Assert.Equal(after, QuestDataController.GetCurrentProgressValue(quest));
    }

    [Fact]
    public void Progress_stops_at_the_largest_count_instead_of_wrapping_negative()
    {
        // Only 3 below the largest int, so a plain addition of 50 would overflow.
        QuestDataController.SetProgressValue("08", int.MaxValue - 3);

        QuestDataController.IncreaseProgressValue("08", 50, true);

        Assert.Equal(int.MaxValue, QuestDataController.GetCurrentProgressValue("08"));
    }

    [Fact]
    public void Steps_and_progress_are_stored_on_disk_and_read_back_after_a_restart()
    {
        SpawnQuests();
        // Two steps take the requirement from 100 to 225, which the progress of 260 still meets
        // after the restart.
        QuestDataController.IncreaseStep("01");
        QuestDataController.IncreaseStep("01");
        QuestDataController.IncreaseProgressValue("01", 260, true);

        var world = game.Restart();
        world.Spawn(ShopDataTemplates.QuestData());
        world.Step();
        var quest = Master.QuestData!.GetQuestDataByID("01")!;

        Assert.Equal(2, quest.CurrentStep);
        Assert.Equal(260, quest.CurrentProgressValue);
        Assert.Equal(225, quest.RequireValue.Value);
        Assert.True(quest.IsComplete);
    }

    [Fact]
    public void The_star_quest_holds_the_stars_of_the_completed_levels_and_is_refreshed_after_each_scene_load()
    {
        // Only levels up to LastLevel count: 3 + 2 + 1 = 6. The 3 stars stored for level 4 are
        // left out until LastLevel reaches 4, which makes 9.
        Settings.SetInt("LastLevel", 3);
        Settings.SetInt("StarAtLevel_1", 3);
        Settings.SetInt("StarAtLevel_2", 2);
        Settings.SetInt("StarAtLevel_3", 1);
        Settings.SetInt("StarAtLevel_4", 3);
        var quests = SpawnQuests();

        Assert.Equal(6, QuestDataController.GetCurrentProgressValue("06"));

        Settings.SetInt("LastLevel", 4);
        // The scene is empty, so nothing in it can refresh the quest; the surviving controller has
        // to do that on the load itself.
        game.World.Assets.RegisterScene("QuestTestScene", () => []);
        game.World.LoadSceneNow("QuestTestScene");

        Assert.True(quests.Alive());
        Assert.Equal(9, QuestDataController.GetCurrentProgressValue("06"));
    }

    [Fact]
    public void Collecting_through_the_stats_counts_the_reward_for_the_gem_and_star_quests()
    {
        var quests = SpawnQuests();
        var stats = PlayerFixture.SpawnStats(game.World);
        QuestDataController.SetProgressValue("01", 120);
        quests.LoadQuestData();
        var quest = quests.GetQuestDataByID("01")!;

        // Raising the stats is what reports progress, gems to quest 08 and stars to quest 09.
        // Neither is in the fixture table, so these reports have to count without a known
        // requirement.
        stats.Gem += quest.Reward.Gem;
        stats.Star += quest.Reward.Star;
        QuestDataController.IncreaseStep("01");

        Assert.Equal(4, QuestDataController.GetCurrentProgressValue("08"));
        Assert.Equal(200, QuestDataController.GetCurrentProgressValue("09"));
        Assert.Equal(4, stats.Gem);
        Assert.Equal(200, stats.Star);
    }

    [Fact]
    public void The_controller_registers_when_its_slot_is_empty_and_leaves_an_occupied_slot_alone()
    {
        // Unlike the product controller, a second quest controller does not destroy itself. It
        // stays alive and loads its own list, but Master keeps pointing to the first.
        var first = SpawnQuests();
        var second = SpawnQuests();

        Assert.Same(first, Master.QuestData);
        Assert.True(second.Alive());
        Assert.Single(second.ListQuestData);
    }

    [Fact]
    public void The_authoring_writer_saves_into_the_folder_it_is_given_and_the_file_reads_back()
    {
        var quests = SpawnQuests();
        var folder = Path.Combine(game.DataDir, "authoring");

        var path = QuestDataController.Save(quests.questDataCollection, folder);

        Assert.Equal(Path.Combine(Path.GetFullPath(folder), "QuestData.xml"), path);
        Assert.True(game.Log.Contains(LogLevel.Info, "Saved XML to " + path));
        Assert.Empty(QuestDataController.ValidateTable(File.ReadAllText(path)));
        // Saving elsewhere must leave the source table untouched. Line endings are normalised on
        // both sides, so the comparison does not depend on how this source was checked out.
        Assert.Equal(OneQuest.ReplaceLineEndings(), File.ReadAllText(Path.Combine(assets.Root, QuestDataController.TableFile)).ReplaceLineEndings());
    }
}

public sealed class ShippedQuestTableTests : IDisposable
{
    private readonly GameTestWorld game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_shipped_quest_table_validates_and_holds_the_ten_quests_in_order()
    {
        Assert.Empty(QuestDataController.Validate());

        var quests = game.World.Spawn(ShopDataTemplates.QuestData()).GetComponent<QuestDataController>()!;

        // Compares in order, so a missing, extra or moved quest fails here.
        Assert.Equal(QuestDataController.KnownQuestIDs, quests.ListQuestData.Select(q => q.QuestID));
        Assert.All(quests.ListQuestData, q => Assert.False(string.IsNullOrWhiteSpace(q.QuestName)));
    }

    [Fact]
    public void Every_shipped_quest_asks_more_and_gives_more_at_each_of_its_first_steps()
    {
        var table = game.World.Spawn(ShopDataTemplates.QuestData()).GetComponent<QuestDataController>()!;
        foreach (var id in QuestDataController.KnownQuestIDs)
        {
            // The settings hold no step yet, so this is the step-0 quest. Keeping it across
            // reloads works only because LoadQuestData makes new quest objects; one updated in
            // place would be compared with itself and fail.
            var previous = table.GetQuestDataByID(id)!;
            for (var step = 1; step <= 5; step++)
            {
                game.World.Settings.SetInt("CurrentStepQuest_" + id, step);
                table.LoadQuestData();
                var quest = table.GetQuestDataByID(id)!;
                Assert.True(quest.RequireValue.Value > previous.RequireValue.Value, $"quest {id} step {step}: requirement does not grow");
                // Stars and gems are added together because a small reward can stand still when
                // fractions are dropped: 2 gems grown by 35 percent are 2.7, still 2.
                Assert.True(quest.Reward.Star + quest.Reward.Gem > previous.Reward.Star + previous.Reward.Gem, $"quest {id} step {step}: reward does not grow");
                previous = quest;
            }
        }
    }

    [Fact]
    public void The_level_quest_and_the_star_quest_can_be_finished_several_times_within_forty_levels()
    {
        var table = game.World.Spawn(ShopDataTemplates.QuestData()).GetComponent<QuestDataController>()!;
        // Forty levels can be completed, with at most 3 stars each, which gives 120 stars.
        foreach (var (id, reachable) in new[] { ("02", 40), ("06", 40 * 3) })
        {
            var steps = 0;
            // Counts the steps whose requirement is still within reach. A requirement of 5 growing
            // by 50 percent is about 38 at step 5 and about 57 at step 6, so for 40 levels the
            // count would be 6. The loop ends only because the requirement keeps growing.
            while (true)
            {
                game.World.Settings.SetInt("CurrentStepQuest_" + id, steps);
                table.LoadQuestData();
                if (table.GetQuestDataByID(id)!.RequireValue.Value > reachable)
                {
                    break;
                }
                steps++;
            }
            Assert.InRange(steps, 4, 10);
        }
    }
}

public sealed class QuestTableValidationTests
{
    /// <summary>
    /// The field placeholder stands in both the opening and the closing tag, so a misspelt name
    /// still gives well-formed XML. Quest 02 is fixed, which lets a test make a duplicate by
    /// passing that ID for the second quest.
    /// </summary>
    private const string Template = """
        <?xml version="1.0" encoding="utf-8"?>
        <QuestDataCollection>
          <Quests>
            <Quest>
              <QuestID>02</QuestID>
              <QuestName>Complete levels</QuestName>
              <RequireValue><Value>5</Value><PercentIncreasePerStep>50</PercentIncreasePerStep></RequireValue>
              <Reward><Star>150</Star><Gem>3</Gem><PercentIncreasePerStep>30</PercentIncreasePerStep></Reward>
            </Quest>
            <Quest>
              <QuestID>{ID}</QuestID>
              <QuestName>Use the Mine skill</QuestName>
              <RequireValue><{FIELD}>{VALUE}</{FIELD}><PercentIncreasePerStep>{GROWTH}</PercentIncreasePerStep></RequireValue>
              <Reward><Star>80</Star><Gem>{GEM}</Gem><PercentIncreasePerStep>35</PercentIncreasePerStep></Reward>
            </Quest>
          </Quests>
        </QuestDataCollection>
        """;

    private static string Table(string id = "03", string field = "Value", string value = "5", string growth = "70", string gem = "2") =>
        Template.Replace("{ID}", id).Replace("{FIELD}", field).Replace("{VALUE}", value).Replace("{GROWTH}", growth).Replace("{GEM}", gem);

    /// <summary>
    /// 99999999999 is a number but too large for an int, and NaN is one that floating-point parsing
    /// accepts, so parsing alone would not catch every case. IDs must match exactly: "3" is not
    /// "03". A quest without an ID is named by its position, here the second. A negative gem count
    /// is reported on Reward as a whole.
    /// </summary>
    public static TheoryData<string, string, string> BrokenTables => new()
    {
        { Table(value: "abc"), "Quest 03", "RequireValue/Value" },
        { Table(value: "99999999999"), "Quest 03", "RequireValue/Value" },
        { Table(growth: "fifty"), "Quest 03", "RequireValue/PercentIncreasePerStep" },
        { Table(field: "Valeu"), "Quest 03", "RequireValue/Valeu" },
        { Table(id: "02"), "Quest 02", "QuestID" },
        { Table(id: "11"), "Quest 11", "QuestID" },
        { Table(id: "3"), "Quest 3", "QuestID" },
        { Table(id: ""), "Quest #2", "QuestID" },
        { Table(value: "0"), "Quest 03", "RequireValue/Value" },
        { Table(growth: "-10"), "Quest 03", "RequireValue/PercentIncreasePerStep" },
        { Table(growth: "NaN"), "Quest 03", "RequireValue/PercentIncreasePerStep" },
        { Table(gem: "-4"), "Quest 03", "Reward" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_broken_quest_table_is_refused_naming_its_file_record_and_field(string text, string record, string field)
    {
        var problems = QuestDataController.ValidateTable(text);

        // A misspelt element also leaves the real one missing; that is said separately.
        var problem = Assert.Single(problems, p => p.Message != GameTables.MissingMessage && !p.Message.EndsWith(GameTables.MissingMessage, StringComparison.Ordinal));
        Assert.Equal("Data/Quests/QuestData.xml", problem.File);
        Assert.Equal(record, problem.Record);
        Assert.Equal(field, problem.Field);
        // Built from the full list, so the message must name this problem even when a missing
        // element is reported beside it.
        var refusal = new InvalidTableException(problems).Message;
        Assert.Contains($"Data/Quests/QuestData.xml: {record}, field {field}", refusal);
    }

    [Fact]
    public void The_template_itself_is_a_valid_table() => Assert.Empty(QuestDataController.ValidateTable(Table()));

    /// <summary>
    /// In the first text QuestID is closed by the wrong tag, and column 50 is where that closing
    /// tag's name begins. The second is well-formed but has the wrong root element, and the third
    /// has no text at all.
    /// </summary>
    [Theory]
    [InlineData("<QuestDataCollection><Quests><Quest><QuestID>01</Quest></Quests></QuestDataCollection>", "line 1, column 50")]
    [InlineData("<QuestTable><Quests/></QuestTable>", "(root)")]
    [InlineData(null, "(table)")]
    public void Unreadable_quest_text_is_reported_with_where_it_fails(string? text, string record)
    {
        var problem = Assert.Single(QuestDataController.ValidateTable(text));

        Assert.Equal("Data/Quests/QuestData.xml", problem.File);
        Assert.Equal(record, problem.Record);
    }

    [Fact]
    public void A_controller_on_a_broken_table_logs_the_problem_and_offers_no_quests()
    {
        using var assets = new FixtureAssets((QuestDataController.TablePath, Table(value: "abc")));
        using var game = new GameTestWorld(assets.Root);

        var quests = game.World.Spawn(ShopDataTemplates.QuestData()).GetComponent<QuestDataController>()!;

        // Quest 02 in the same table is valid, but the whole table is refused. Asking an empty
        // list for a complete quest answers false instead of failing.
        Assert.Empty(quests.ListQuestData);
        Assert.False(quests.isHaveQuestComplete());
        Assert.True(game.Log.Contains(LogLevel.Error, "Data/Quests/QuestData.xml: Quest 03, field RequireValue/Value"));
    }
}
