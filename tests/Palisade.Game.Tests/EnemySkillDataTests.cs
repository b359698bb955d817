/*
 * Checks the enemy and skill tables: how they load, how values grow with level, what is unlocked
 * and stored, and what upgrades cost. Each test gets a fresh GameTestWorld over small XML tables
 * written by FixtureAssets, puts any saved settings in place first, and then spawns a data
 * controller through SpawnEnemies or SpawnSkills. Settings outlive game.Restart, which is how the
 * tests prove that progress is stored, while controllers must be spawned again after it. The last
 * two tests leave the fixture tables aside and check the shipped ones.
 */
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;

namespace Palisade.Game.Tests;

public sealed class EnemySkillDataTests : IDisposable
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so the XML declaration stands at
    /// the very start of the text, where XML requires it. The tests below rely on these numbers,
    /// for instance on 250 as the largest Health.
    /// </summary>
    private const string Enemies = """
        <?xml version="1.0" encoding="utf-8"?>
        <EnemyDataCollection>
          <Enemies>
            <Enemy>
              <EnemyID>01</EnemyID><EnemyName>Walker</EnemyName>
              <Health>100</Health><Damage>10</Damage><MoveSpeed>100</MoveSpeed><AttackSpeed>30</AttackSpeed><Range>55</Range>
              <Ability>Walks.</Ability><CoinDrop>1,2</CoinDrop>
            </Enemy>
            <Enemy>
              <EnemyID>04</EnemyID><EnemyName>Brute</EnemyName>
              <Health>250</Health><Damage>40</Damage><MoveSpeed>60</MoveSpeed><AttackSpeed>20</AttackSpeed><Range>60</Range>
              <Ability>Hits hard.</Ability><CoinDrop>3</CoinDrop>
            </Enemy>
          </Enemies>
        </EnemyDataCollection>
        """;

    /// <summary>
    /// The unlock levels 1, 2 and 5 leave a gap at 3 and 4, which the tests use for a level that
    /// unlocks nothing.
    /// </summary>
    private const string Skills = """
        <?xml version="1.0" encoding="utf-8"?>
        <SkillDataCollection>
          <Skills>
            <Skill><SkillID>01</SkillID><SkillName>Mine</SkillName><TimeCountdown>20</TimeCountdown><UnlockAtLevel>1</UnlockAtLevel></Skill>
            <Skill><SkillID>02</SkillID><SkillName>Freeze</SkillName><TimeCountdown>30.5</TimeCountdown><UnlockAtLevel>2</UnlockAtLevel></Skill>
            <Skill><SkillID>03</SkillID><SkillName>Air Strike</SkillName><TimeCountdown>45</TimeCountdown><UnlockAtLevel>5</UnlockAtLevel></Skill>
          </Skills>
        </SkillDataCollection>
        """;

    private readonly FixtureAssets assets = new((GameTables.EnemyTable, Enemies), (GameTables.SkillTable, Skills));
    private readonly GameTestWorld game;

    /// <summary>
    /// The field initializer has already written the asset folder by the time this body runs, so
    /// assets.Root can be handed to the world.
    /// </summary>
    public EnemySkillDataTests() => game = new GameTestWorld(assets.Root);

    public void Dispose()
    {
        // The world goes first because it was opened on the folder that assets owns.
        game.Dispose();
        assets.Dispose();
    }

    private SettingsStore Settings => game.World.Settings;

    private EnemyDataController SpawnEnemies()
    {
        var go = game.World.Spawn(DataTemplates.EnemyData());
        // The step lets the controller start before a test queries it.
        game.World.Step();
        return go.GetComponent<EnemyDataController>()!;
    }

    private SkillDataController SpawnSkills()
    {
        var go = game.World.Spawn(DataTemplates.SkillData());
        game.World.Step();
        return go.GetComponent<SkillDataController>()!;
    }

    // ------------------------------------------------------------------ enemies

    [Theory]
    [InlineData(1, 100f, 10f, 100f, 30f)]
    [InlineData(2, 105f, 10.2f, 100.1f, 30f)]
    [InlineData(11, 162.9f, 11.6f, 101f, 30.3f)]
    [InlineData(40, 670.5f, 17.9f, 104f, 31.2f)]
    public void An_enemy_spawns_grown_by_the_levels_before_the_current_one(int level, float health, float damage, float moveSpeed, float attackSpeed)
    {
        var enemies = SpawnEnemies();
        // The level is set after the enemy table has loaded, so growth has to be worked out when
        // the enemy is asked for.
        game.World.Spawn(DataTemplates.LevelData()).GetComponent<LevelDataController>()!.currentLevel = level;

        var e = enemies.GetEnemyDataWithUpgradeByID("01")!;

        Assert.Equal((health, damage, moveSpeed, attackSpeed), (e.Health, e.Damage, e.MoveSpeed, e.AttackSpeed));
        Assert.Equal(("01", "Walker", 55f, "1,2"), (e.EnemyID, e.EnemyName, e.Range, e.CoinDrop));
        Assert.Equal("", e.Ability);
        // Growth goes into a separate record; the table entry keeps its base Health, or repeated
        // spawns would grow on top of each other.
        Assert.Equal(100f, enemies.GetEnemyDataByID("01")!.Health);
    }

    [Fact]
    public void Without_level_data_an_enemy_spawns_at_level_one()
    {
        var enemies = SpawnEnemies();

        // Level one means no growth, so the table's 250 comes back unchanged. An unknown ID gives
        // null, not an exception.
        Assert.Equal(250f, enemies.GetEnemyDataWithUpgradeByID("04")!.Health);
        Assert.Null(enemies.GetEnemyDataWithUpgradeByID("08"));
    }

    [Fact]
    public void Meeting_an_enemy_is_news_exactly_once_also_across_restarts()
    {
        var enemies = SpawnEnemies();

        Assert.False(enemies.IsEnemyUnlock("04"));
        // The check and the unlock are one call: it returns true only when it has just made the
        // change, so a caller can use the result to announce an enemy once.
        Assert.True(enemies.CheckAndUnlockEnemy("04"));
        Assert.False(enemies.CheckAndUnlockEnemy("04"));
        Assert.Equal(1, Settings.GetInt("EnemyUnlock_04"));

        // The second controller knows about 04 only from the stored EnemyUnlock_04 value. 01 was
        // never met, so it is still news.
        game.Restart();
        var again = SpawnEnemies();

        Assert.True(again.IsEnemyUnlock("04"));
        Assert.False(again.CheckAndUnlockEnemy("04"));
        Assert.True(again.CheckAndUnlockEnemy("01"));
    }

    /// <summary>
    /// Each percentage is value / biggest * 100, such as 100 / 250 = 40 for Health. Range is the
    /// exception: its biggest is reported as 0 although the table holds 55 and 60, and the
    /// percentage is then 0 instead of the result of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(StatsType.Health, 250f, 100f, 40f)]
    [InlineData(StatsType.Damage, 40f, 40f, 100f)]
    [InlineData(StatsType.MoveSpeed, 100f, 60f, 60f)]
    [InlineData(StatsType.AttackSpeed, 30f, 15f, 50f)]
    [InlineData(StatsType.Range, 0f, 55f, 0f)]
    public void Library_bars_measure_against_the_largest_value_of_the_table(StatsType type, float biggest, float value, float percent)
    {
        var enemies = SpawnEnemies();

        Assert.Equal(biggest, enemies.GetBiggestValueStats(type));
        Assert.Equal(percent, enemies.CalcPercentStatsValue(type, value), 3);
    }

    [Fact]
    public void A_second_enemy_table_removes_itself_and_the_first_keeps_the_slot()
    {
        var first = SpawnEnemies();
        var second = game.World.Spawn(DataTemplates.EnemyData());
        // The duplicate is gone only after a step; until then both objects exist.
        game.World.Step();

        Assert.Same(first, Master.EnemyData);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void The_bootstrap_makes_the_enemy_and_skill_tables_before_the_first_scene()
    {
        GameBootstrap.SpawnPersistentObjects(game.World);
        game.World.Step();

        // The counts match the two enemies and three skills of the fixture tables, so the
        // bootstrap has loaded them and not just created the objects.
        Assert.Equal(2, Master.EnemyData!.listEnemyData.Count);
        Assert.Equal(3, Master.SkillData!.listSkillsData.Count);
    }

    // ------------------------------------------------------------------ skills

    [Fact]
    public void Skills_take_their_table_values_by_position()
    {
        var skills = SpawnSkills();

        Assert.Same(skills, Master.SkillData);
        Assert.Equal(3, skills.totalSkill);
        Assert.Equal(("02", "Freeze", 30.5f, 2), (skills.skill_02_data.SkillID, skills.skill_02_data.SkillName, skills.skill_02_data.TimeCountdown, skills.skill_02_data.UnlockAtLevel));
        Assert.Equal(("03", "Air Strike", 45f), (skills.skill_03_data.SkillID, skills.skill_03_data.SkillName, skills.skill_03_data.TimeCountdown));
        Assert.Equal("Mine", skills.GetSkillDataByID("01")!.SkillName);
        // The lookup by ID returns the plain table record, not the typed skill object. Damage,
        // FreezeTime and the like have to be read from the skill_01_data to skill_03_data members.
        Assert.IsNotType<Skill_01_Data>(skills.GetSkillDataByID("01"));
        Assert.Null(skills.GetSkillDataByID("04"));
    }

    /// <summary>
    /// Values are base * 1.2^level, rounded to one decimal. For skill 02 at level 2 that is 2 *
    /// 1.44 = 2.88, shown as 2.9, and 25 * 1.44 = 36. For skill 03 at level 14, 40 * 1.2^14 gives
    /// 513.6.
    /// </summary>
    [Theory]
    [InlineData("01", 0, 30f, 0f)]
    [InlineData("01", 1, 36f, 0f)]
    [InlineData("01", 2, 43.2f, 0f)]
    [InlineData("01", 3, 51.8f, 0f)]
    [InlineData("02", 2, 2.9f, 36f)]
    [InlineData("02", 5, 5f, 62.2f)]
    [InlineData("03", 1, 48f, 48f)]
    [InlineData("03", 14, 513.6f, 513.6f)]
    public void Every_skill_level_adds_twenty_percent_to_all_its_values(string id, int level, float first, float second)
    {
        Settings.SetInt("UpgradeSkill_" + id, level);
        var skills = SpawnSkills();

        var values = id switch
        {
            "01" => (skills.skill_01_data.Damage, 0f),
            "02" => (skills.skill_02_data.FreezeTime, skills.skill_02_data.Raridus),
            _ => (skills.skill_03_data.Damage, skills.skill_03_data.Range),
        };

        Assert.Equal((first, second), values);
        Assert.Equal(level, skills.GetUpgradeSkillByID(id));
    }

    /// <summary>
    /// The price is 20 * 1.9^level with the fraction cut off: level 4 gives 260.64, hence 260 and
    /// not 261. It is computed from the base each time, since taking 90% more on the truncated 72
    /// would make 136 at level 3 instead of 137.
    /// </summary>
    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 38)]
    [InlineData(2, 72)]
    [InlineData(3, 137)]
    [InlineData(4, 260)]
    [InlineData(14, 159801)]
    public void Gem_price_grows_ninety_percent_per_level_truncated(int level, int gems)
    {
        Settings.SetInt("UpgradeSkill_02", level);
        var skills = SpawnSkills();

        Assert.Equal(gems, skills.GetGemRequireUpgrade("02"));
        // Skill 01 has no stored level, so it stays at the base price whatever skill 02 has
        // reached.
        Assert.Equal(20, skills.GetGemRequireUpgrade("01"));
    }

    [Fact]
    public void Buying_a_skill_level_stores_it_charges_the_old_price_and_recomputes_the_values()
    {
        Settings.SetInt("Gem", 100);
        Settings.SetInt("UpgradeSkill_02", 1);
        // The purchase is charged to Master.Stats, so the stats object has to exist before
        // doUpgradeSkill runs.
        game.World.Spawn(ShopDataTemplates.Stats());
        var skills = SpawnSkills();

        skills.doUpgradeSkill("02");

        Assert.Equal(2, Settings.GetInt("UpgradeSkill_02"));
        // The price is that of the level being left: 100 - 38 = 62. Charging after the level had
        // risen would take 72 and leave 28.
        Assert.Equal(62, Master.Stats!.Gem);
        Assert.Equal((2.9f, 36f), (skills.skill_02_data.FreezeTime, skills.skill_02_data.Raridus));
        Assert.Equal(72, skills.GetGemRequireUpgrade("02"));

        game.Restart();
        Assert.Equal(2, SpawnSkills().GetUpgradeSkillByID("02"));
    }

    /// <summary>
    /// The level in play is LastLevel + 1, and a skill is available once its UnlockAtLevel is no
    /// higher. With LastLevel 1 that is level 2, which admits 01 and 02 but not 03, due at 5.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "01" })]
    [InlineData(1, new[] { "01", "02" })]
    [InlineData(4, new[] { "01", "02", "03" })]
    public void Skills_are_available_up_to_the_level_after_the_last_completed_one(int lastLevel, string[] ids)
    {
        Settings.SetInt("LastLevel", lastLevel);
        var skills = SpawnSkills();

        Assert.Equal(ids, skills.listSkillsAvaiable.Select(s => s.SkillID));
    }

    [Fact]
    public void Skills_unlocking_at_a_level_and_the_continuation_when_none_does()
    {
        Settings.SetInt("LastLevel", 2);
        var skills = SpawnSkills();
        var continued = 0;

        Assert.Equal(["03"], skills.GetUnlockSkillAtLevel(5)!.Select(s => s.SkillID));
        // A level that unlocks nothing gives null, not an empty list, so callers must test for it
        // before enumerating.
        Assert.Null(skills.GetUnlockSkillAtLevel(3));
        // LastLevel 2 puts the player on level 3, where nothing unlocks, so the continuation runs
        // at once and the flow isn't held up.
        skills.CheckSkillUnlock(() => continued++);
        Assert.Equal(1, continued);
    }

    [Fact]
    public void New_skills_are_announced_on_the_battle_hud()
    {
        var opened = new List<string[]>();
        // The recording dialog keeps the arguments it is opened with. The dialog root and
        // Master.UIGameplay must also be in place before CheckSkillUnlock, which opens the dialog
        // through the battle HUD.
        game.World.Assets.RegisterTemplate("Prefabs/UI/Dialogs/NewSkillUnlockDialog", () =>
            new GameObject("NewSkillUnlockDialog").With(new RecordingDialog((args, _) => opened.Add(args))));
        game.World.Spawn(new GameObject(UIController.DialogRootName));
        Master.UIGameplay = game.World.Spawn(new GameObject("UI").With(new UIControllerGameplay())).GetComponent<UIControllerGameplay>();
        Settings.SetInt("LastLevel", 4);
        var skills = SpawnSkills();
        var continued = 0;

        skills.CheckSkillUnlock(() => continued++);

        // LastLevel 4 leads to level 5, where skill 03 unlocks. Its ID arrives with a dash after
        // it, and the continuation hasn't run, since the announcement comes first.
        Assert.Equal(["03-"], Assert.Single(opened));
        Assert.Equal(0, continued);
    }

    [Fact]
    public void A_skill_id_outside_the_table_is_reported_by_name()
    {
        var skills = SpawnSkills();

        // Asking for the upgrade level of an unknown skill throws, whereas GetSkillDataByID
        // returns null for one. The message names the ID so that a bad table or caller can be
        // traced.
        var e = Assert.Throws<KeyNotFoundException>(() => skills.GetUpgradeSkillByID("07"));
        Assert.Contains("'07'", e.Message);
    }

    [Fact]
    public void A_second_skill_table_removes_itself_and_the_first_keeps_the_slot()
    {
        var first = SpawnSkills();
        var second = game.World.Spawn(DataTemplates.SkillData());
        game.World.Step();

        Assert.Same(first, Master.SkillData);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void A_short_skill_table_keeps_the_missing_skills_at_their_built_values_and_says_so()
    {
        // Replace needs this text to match the fixture character for character; if the row in
        // Skills changes, nothing is removed and the count of 2 below fails.
        using var shortTable = new FixtureAssets((GameTables.SkillTable, Skills.Replace(
            "<Skill><SkillID>03</SkillID><SkillName>Air Strike</SkillName><TimeCountdown>45</TimeCountdown><UnlockAtLevel>5</UnlockAtLevel></Skill>", "")));
        using var world = new GameTestWorld(shortTable.Root);
        var go = world.World.Spawn(DataTemplates.SkillData());
        world.World.Step();
        var skills = go.GetComponent<SkillDataController>()!;

        Assert.Equal(2, skills.totalSkill);
        // Without a table row, skill 03 keeps its own ID and base Damage of 40, but its countdown
        // stays 0. The error log is what makes the gap visible.
        Assert.Equal(("03", 0f, 40f), (skills.skill_03_data.SkillID, skills.skill_03_data.TimeCountdown, skills.skill_03_data.Damage));
        Assert.True(world.Log.Contains(LogLevel.Error, "the battle needs three"));
    }

    // ------------------------------------------------------------------ the shipped tables

    [Fact]
    public void The_shipped_enemies_are_every_kind_with_its_own_feel()
    {
        var enemies = ShippedTables.Enemies.ListEnemiesData;

        // The order matters in this comparison, and there is no 08: adding or moving an enemy in
        // the shipped table means changing this list.
        Assert.Equal(["01", "02", "03", "04", "05", "06", "07", "09"], enemies.Select(e => e.EnemyID));
        Assert.Equal(enemies.Count, enemies.Select(e => e.EnemyName).Distinct().Count());
        // Two enemies may share Health or MoveSpeed, but not both.
        Assert.Equal(enemies.Count, enemies.Select(e => (e.Health, e.MoveSpeed)).Distinct().Count());
        Assert.All(enemies, e => Assert.True(e.Ability.Length > 20, $"enemy {e.EnemyID} has no library text"));
        Assert.All(enemies, e => Assert.NotNull(EnemyData.ParseCoinDrop(e.CoinDrop)));
        // The rock thrower stands off; everything else that attacks comes close.
        Assert.Equal("05", enemies.MaxBy(e => e.Range)!.EnemyID);
        Assert.Contains("freeze", enemies.Single(e => e.EnemyID == "03").Ability, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_shipped_skills_are_mine_freeze_and_air_strike_unlocked_in_that_order()
    {
        var skills = ShippedTables.Skills.ListSkillsData;

        Assert.Equal([("01", "Mine"), ("02", "Freeze"), ("03", "Air Strike")], skills.Select(s => (s.SkillID, s.SkillName)));
        // Comparing with the sorted sequence allows equal unlock levels but no step back.
        Assert.Equal(skills.Select(s => s.UnlockAtLevel).Order(), skills.Select(s => s.UnlockAtLevel));
        // The lower bound of 2 keeps the first level free of skills.
        Assert.All(skills, s => Assert.InRange(s.UnlockAtLevel, 2, 40));
        Assert.All(skills, s => Assert.True(s.TimeCountdown > 0));
    }
}
