/*
 * Checks how the unit table is read, upgraded, priced, unlocked and announced. Most tests use a
 * small table of four units: they write stored levels or progress to the settings, call
 * SpawnUnits, and then read the controller, since it takes its data in when it starts. Upgraded
 * records are computed from the table record plus the stored level of each stat, while the
 * in-battle upgrade changes the record it is given. The last group runs the same formulas over the
 * shipped table to guard its balance.
 */
using Palisade.Engine;
using Palisade.Game.Content;
using Palisade.Game.Core;
using Palisade.Game.Data;
using Palisade.Game.Ui;

namespace Palisade.Game.Tests;

/// <summary>
/// The test framework builds a new instance for every test, so each one has its own assets, world
/// and settings and no stored level leaks into the next.
/// </summary>
public sealed class UnitDataTests : IDisposable
{
    /// <summary>
    /// The rows are out of ID order to tell file order from sorting. Units 07 and 05 share unlock
    /// level 3, 09 unlocks at 0, and 05 carries -1 as its ammo count. Unit 01 has round numbers, so
    /// growth can be checked by hand: health 100 becomes 120, then 144.
    /// </summary>
    private const string Units = """
        <?xml version="1.0" encoding="utf-8"?>
        <UnitDataCollection>
          <Units>
            <Unit>
              <UnitID>01</UnitID><UnitName>Fixture Rifle</UnitName>
              <Health>100</Health><Damage>10</Damage><AttackSpeed>30</AttackSpeed><Range>100</Range><Critical>10</Critical>
              <NumberOfAmmoToReload>5</NumberOfAmmoToReload><NumberOfShootToUpgrade>4</NumberOfShootToUpgrade>
              <Price>50</Price><TimeCountdownSelect>2.5</TimeCountdownSelect><UnlockAtLevel>1</UnlockAtLevel>
            </Unit>
            <Unit>
              <UnitID>07</UnitID><UnitName>Daxos</UnitName>
              <Health>300</Health><Damage>100</Damage><AttackSpeed>20</AttackSpeed><Range>200</Range><Critical>12</Critical>
              <NumberOfAmmoToReload>3</NumberOfAmmoToReload><NumberOfShootToUpgrade>5</NumberOfShootToUpgrade>
              <Price>300</Price><TimeCountdownSelect>10</TimeCountdownSelect><UnlockAtLevel>3</UnlockAtLevel>
            </Unit>
            <Unit>
              <UnitID>05</UnitID><UnitName>Captain Artemis</UnitName>
              <Health>200</Health><Damage>50</Damage><AttackSpeed>50</AttackSpeed><Range>150</Range><Critical>8</Critical>
              <NumberOfAmmoToReload>-1</NumberOfAmmoToReload><NumberOfShootToUpgrade>10</NumberOfShootToUpgrade>
              <Price>200</Price><TimeCountdownSelect>8</TimeCountdownSelect><UnlockAtLevel>3</UnlockAtLevel>
            </Unit>
            <Unit>
              <UnitID>09</UnitID><UnitName>Spare</UnitName>
              <Health>80</Health><Damage>8</Damage><AttackSpeed>10</AttackSpeed><Range>90</Range><Critical>0</Critical>
              <NumberOfAmmoToReload>4</NumberOfAmmoToReload><NumberOfShootToUpgrade>3</NumberOfShootToUpgrade>
              <Price>40</Price><TimeCountdownSelect>1</TimeCountdownSelect><UnlockAtLevel>0</UnlockAtLevel>
            </Unit>
          </Units>
        </UnitDataCollection>
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture's root exists by the time
    /// the world is built on it.
    /// </summary>
    private readonly FixtureAssets assets = new((GameTables.UnitTable, Units));
    private readonly GameTestWorld game;

    public UnitDataTests() => game = new GameTestWorld(assets.Root);

    /// <summary>
    /// Taken down in reverse order of creation: the world first, then the assets it was built on.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        assets.Dispose();
    }

    /// <summary>
    /// Goes through the world on each use rather than keeping a reference, so it does not tie a
    /// test to the world from before a restart.
    /// </summary>
    private SettingsStore Settings => game.World.Settings;

    /// <summary>
    /// The step after the spawn lets the controller load its table and work out the available
    /// units. Values a test wants taken into account are therefore stored before this call.
    /// </summary>
    private UnitDataController SpawnUnits()
    {
        var go = game.World.Spawn(DataTemplates.UnitData());
        game.World.Step();
        return go.GetComponent<UnitDataController>()!;
    }

    /// <summary>
    /// Reads a stat by its name so that one theory can cover several stats. An unknown name throws,
    /// so a typing error in a row cannot pass as a zero.
    /// </summary>
    private static float Stat(UnitData r, string stat) => stat switch
    {
        UnitUpgradeType.Health => r.Health,
        UnitUpgradeType.Damage => r.Damage,
        UnitUpgradeType.AttackSpeed => r.AttackSpeed,
        UnitUpgradeType.Range => r.Range,
        UnitUpgradeType.Critical => r.Critical,
        _ => throw new ArgumentOutOfRangeException(nameof(stat)),
    };

    [Fact]
    public void Table_loads_in_file_order_and_registers_the_controller()
    {
        var units = SpawnUnits();

        Assert.Same(units, Master.UnitData);
        // The order 01, 07, 05, 09 is that of the file; sorting by ID would give another.
        Assert.Equal(["01", "07", "05", "09"], units.listUnitData.Select(u => u.UnitID));
        Assert.Equal(4, units.totalUnit);
        var rifle = units.GetUnitDataByID("01")!;
        Assert.Equal(2.5f, rifle.TimeCountdownSelect);
        Assert.Equal(5, rifle.NumberOfAmmoToReload);
        Assert.Equal(-1, units.GetUnitDataByID("05")!.NumberOfAmmoToReload);
        // IDs are compared as text, so 1 does not find 01. Both lookups answer null for an ID they
        // do not know.
        Assert.Null(units.GetUnitDataByID("1"));
        Assert.Null(units.GetUnitDataWithUpgradeByID("42"));
        Assert.Equal(["Damage", "Health", "AttackSpeed", "Range", "Critical"], units.listStatsItem);
    }

    [Theory]
    [InlineData(0, 150)]
    [InlineData(1, 300)]
    [InlineData(2, 600)]
    [InlineData(3, 1200)]
    [InlineData(5, 4800)]
    [InlineData(9, 76800)]
    [InlineData(10, 153600)]
    public void Star_price_doubles_per_level(int level, int price)
    {
        // The key is written out by hand here, which pins the stored format: changing it would
        // lose the upgrades players already have.
        Settings.SetInt("Unit_01_Upgrade_Range", level);
        var units = SpawnUnits();

        Assert.Equal(level, units.GetCurrentUpgradedStats("01", UnitUpgradeType.Range));
        // The price is 150 times two to the power of the level already reached: level 3 gives 150
        // x 8 = 1200. Level 10 still has a price by this formula.
        Assert.Equal(price, units.GetStarRequireUpgrade("01", UnitUpgradeType.Range));
        // Other stats of the unit keep their own level and price.
        Assert.Equal(150, units.GetStarRequireUpgrade("01", UnitUpgradeType.Damage));
    }

    [Fact]
    public void An_unknown_stat_name_reads_level_zero_and_the_base_price()
    {
        // A value is planted under the key this name would form, yet level 0 comes back. The
        // controller matches the name against the stats it knows and does not build a key from
        // whatever it is given.
        Settings.SetInt("Unit_01_Upgrade_Speed", 4);
        var units = SpawnUnits();

        Assert.Equal(0, units.GetCurrentUpgradedStats("01", "Speed"));
        Assert.Equal(150, units.GetStarRequireUpgrade("01", "Speed"));
    }

    [Theory]
    [InlineData(UnitUpgradeType.Health, 0, 100f)]
    [InlineData(UnitUpgradeType.Health, 2, 144f)]
    [InlineData(UnitUpgradeType.Health, 3, 172.8f)]
    [InlineData(UnitUpgradeType.Damage, 1, 12f)]
    [InlineData(UnitUpgradeType.Damage, 4, 20.7f)]
    [InlineData(UnitUpgradeType.Range, 1, 108f)]
    [InlineData(UnitUpgradeType.Range, 3, 126f)]
    [InlineData(UnitUpgradeType.Critical, 1, 11f)]
    [InlineData(UnitUpgradeType.Critical, 2, 12.1f)]
    [InlineData(UnitUpgradeType.AttackSpeed, 1, 34f)]
    [InlineData(UnitUpgradeType.AttackSpeed, 5, 50f)]
    [InlineData(UnitUpgradeType.AttackSpeed, 10, 70f)]
    public void Effective_stats_grow_by_their_own_rate_from_the_stored_level(string stat, int level, float expected)
    {
        Settings.SetInt(UnitDataController.UpgradeKey("01", stat), level);
        var units = SpawnUnits();

        var r = units.GetUnitDataWithUpgradeByID("01")!;

        // Health and damage compound at 20 percent, range at 8 and critical at 10, while attack
        // speed adds a flat 4 per level. Rounding to one decimal happens once, at the end: range
        // at level 3 is 125.97 and gives 126, whereas rounding at every level would give 125.9.
        Assert.Equal(expected, Stat(r, stat), 3);
        Assert.Equal(level, units.GetCurrentUpgradedStats("01", stat));
        // The table record is never changed by handing out upgraded copies.
        Assert.NotSame(units.GetUnitDataByID("01"), r);
        Assert.Equal(100f, units.GetUnitDataByID("01")!.Health);
        // Price, countdown, ammo, shots to upgrade and unlock level are copied from the table
        // unchanged, whichever stat was raised.
        Assert.Equal((50, 2.5f, 5, 4, 1), (r.Price, r.TimeCountdownSelect, r.NumberOfAmmoToReload, r.NumberOfShootToUpgrade, r.UnlockAtLevel));
    }

    /// <summary>
    /// These are fixed values and not results of the growth formula, which would give 619.2 for
    /// damage and 431.8 for range at level ten.
    /// </summary>
    public static TheoryData<string, float> DaxosTopStats => new()
    {
        { UnitUpgradeType.Damage, 1050f },
        { UnitUpgradeType.Health, 2450f },
        { UnitUpgradeType.AttackSpeed, 70f },
        { UnitUpgradeType.Range, 611f },
        { UnitUpgradeType.Critical, 49f },
    };

    [Theory]
    [MemberData(nameof(DaxosTopStats))]
    public void A_named_unit_at_level_ten_takes_the_fixed_value_of_that_stat_only(string stat, float top)
    {
        Settings.SetInt(UnitDataController.UpgradeKey("07", stat), 10);
        var units = SpawnUnits();

        var r = units.GetUnitDataWithUpgradeByID("07")!;

        // Compared without tolerance, because the value is set outright and nothing is computed.
        Assert.Equal(top, Stat(r, stat));
        var untouched = units.listStatsItem.Where(s => s != stat).ToList();
        var atZero = UnitDataController.WithUpgrade(units.GetUnitDataByID("07")!, new UnitUpgradeData { UnitID = "07" });
        // The other four stats must equal those of a record with no upgrades at all, so reaching
        // ten in one stat gives nothing to the rest.
        Assert.All(untouched, s => Assert.Equal(Stat(atZero, s), Stat(r, s)));
    }

    [Fact]
    public void Daxos_with_range_ten_and_damage_nine_keeps_the_formula_damage()
    {
        Settings.SetInt("Unit_07_Upgrade_Range", 10);
        Settings.SetInt("Unit_07_Upgrade_Damage", 9);
        var units = SpawnUnits();

        var r = units.GetUnitDataWithUpgradeByID("07")!;

        Assert.Equal(611f, r.Range);
        // The fixed values are chosen stat by stat. Range is at ten and takes 611, while damage at
        // nine stays on the curve: 100 x 1.2 to the ninth power is 515.98, rounded to 516.
        Assert.Equal(Master.IncreaseValues(100, 9, 20), r.Damage);
        Assert.Equal(516f, r.Damage);
    }

    [Fact]
    public void A_name_outside_the_level_ten_table_keeps_formula_values_at_level_ten()
    {
        foreach (var stat in new[] { "Health", "Damage", "Range", "Critical" })
        {
            Settings.SetInt(UnitDataController.UpgradeKey("01", stat), 10);
        }
        var units = SpawnUnits();

        var r = units.GetUnitDataWithUpgradeByID("01")!;

        // Ten compounded steps of 20 percent multiply by about 6.19, so 100 health gives 619.2. No
        // fixed value replaces it for this unit.
        Assert.Equal(619.2f, r.Health);
        Assert.Equal(61.9f, r.Damage);
        Assert.Equal(215.9f, r.Range);
        Assert.Equal(25.9f, r.Critical);
    }

    [Fact]
    public void In_battle_upgrade_grows_the_record_in_place_at_sixty_percent_of_health_and_damage()
    {
        var units = SpawnUnits();
        var r = new UnitData { UnitID = "01", Health = 200, Damage = 50, AttackSpeed = 30, Range = 100, Critical = 10, Price = 70 };

        var same = units.GetUnitDataAfterUpgradeInGameplay(r, 1);

        // The caller's own record is changed and handed back, unlike the stored upgrade, which
        // returns a copy. Passing a table record here would alter the table for everyone.
        Assert.Same(r, same);
        // Health and damage grow by 12 percent, which is 60 percent of their usual 20: 200 becomes
        // 224 and 50 becomes 56. Attack speed, range and critical take their full step.
        Assert.Equal((224f, 56f, 34f, 108f, 11f), (r.Health, r.Damage, r.AttackSpeed, r.Range, r.Critical));
        Assert.Equal(70, r.Price);
    }

    [Fact]
    public void In_battle_upgrade_climbs_attack_speed_one_step_whatever_the_count()
    {
        var units = SpawnUnits();
        var r = new UnitData { Health = 200, Damage = 50, AttackSpeed = 30, Range = 100, Critical = 10 };

        units.GetUnitDataAfterUpgradeInGameplay(r, 2);

        // Two steps compound for health, 200 x 1.12 x 1.12 = 250.88, rounded to 250.9. Attack
        // speed still gains a single 4 and ends at 34, not 38.
        Assert.Equal(250.9f, r.Health);
        Assert.Equal(62.7f, r.Damage);
        Assert.Equal(34f, r.AttackSpeed);
        Assert.Equal(116.6f, r.Range);
    }

    [Fact]
    public void In_battle_upgrade_does_not_apply_the_level_ten_table()
    {
        var units = SpawnUnits();
        var r = new UnitData { UnitName = "Daxos", Health = 300, Damage = 100, AttackSpeed = 20, Range = 200, Critical = 12 };

        units.GetUnitDataAfterUpgradeInGameplay(r, 10);

        // The record bears the name Daxos and takes ten steps, yet its range follows the 8 percent
        // curve to 431.8 instead of the fixed 611.
        Assert.Equal(Master.IncreaseValues(200, 10, 8), r.Range);
        Assert.NotEqual(611f, r.Range);
    }

    [Theory]
    [InlineData(0f, 7f)]
    [InlineData(30f, 4f)]
    [InlineData(45f, 2.5f)]
    [InlineData(69f, 0.1f)]
    [InlineData(70f, 0.2f)]
    [InlineData(95f, 0.2f)]
    public void Fire_interval_is_seven_minus_a_tenth_of_attack_speed_with_a_floor(float attackSpeed, float seconds)
    {
        var units = SpawnUnits();

        // Attack speed 45 gives 7 - 4.5 = 2.5 seconds. At 70 the formula reaches zero, and there
        // and at 95 the result is 0.2; at 69 the computed 0.1 is returned as it is.
        Assert.Equal(seconds, units.GetTimeToShoot(attackSpeed), 4);
    }

    [Fact]
    public void Buying_an_upgrade_stores_the_level_charges_the_shown_price_and_returns_the_new_record()
    {
        Settings.SetInt("Star", 1000);
        Settings.SetInt("Unit_01_Upgrade_Damage", 2);
        // The stats object holds the stars, so it is spawned before the purchase, and after the
        // balance of 1000 has been stored for it to find.
        game.World.Spawn(ShopDataTemplates.Stats());
        var units = SpawnUnits();

        var r = units.doUpgradeUnitData("01", UnitUpgradeType.Damage)!;

        Assert.Equal(3, Settings.GetInt("Unit_01_Upgrade_Damage"));
        // The charge is the price at the old level, 150 x 4 = 600 at level 2, which leaves 400.
        // The price must be read before the level is raised, or 1200 would be due.
        Assert.Equal(400, Master.Stats!.Star);
        Assert.Equal(17.3f, r.Damage);
        Assert.Equal(3, units.GetCurrentUpgradedStats("01", UnitUpgradeType.Damage));
        Assert.Equal(1200, units.GetStarRequireUpgrade("01", UnitUpgradeType.Damage));
    }

    [Fact]
    public void Upgrade_levels_survive_a_restart()
    {
        SpawnUnits().doUpgradeUnitData("07", UnitUpgradeType.Health);

        // Only stored settings carry over. The controller is spawned again afterwards and must
        // find level 1 there, which makes health 300 x 1.2 = 360.
        game.Restart();
        var units = SpawnUnits();

        Assert.Equal(1, units.GetCurrentUpgradedStats("07", UnitUpgradeType.Health));
        Assert.Equal(360f, units.GetUnitDataWithUpgradeByID("07")!.Health);
    }

    [Theory]
    [InlineData(0, new[] { "01", "09" })]
    [InlineData(1, new[] { "01", "09" })]
    [InlineData(2, new[] { "01", "07", "05", "09" })]
    public void Units_are_available_up_to_the_level_after_the_last_completed_one(int lastLevel, string[] ids)
    {
        Settings.SetInt("LastLevel", lastLevel);
        var units = SpawnUnits();

        // A unit is available when its unlock level is at most the last completed level plus one.
        // With level 2 completed the limit is 3, which lets in 07 and 05; with 1 completed it is 2
        // and they stay out.
        Assert.Equal(ids, units.listUnitAvailable.Select(u => u.UnitID));
    }

    [Fact]
    public void Availability_follows_the_level_data_in_the_scene()
    {
        game.World.Spawn(DataTemplates.LevelData());
        var units = SpawnUnits();
        // Nothing is stored under LastLevel in this test, so all four units can come only from the
        // level controller's value. It is changed after the units were spawned, which is why the
        // list has to be rebuilt by the call below.
        Master.LevelData!.lastLevel = 2;

        units.LoadUnitAvaiable();

        Assert.Equal(4, units.listUnitAvailable.Count);
    }

    [Fact]
    public void Units_unlocking_at_a_level_come_in_file_order_and_none_is_null()
    {
        var units = SpawnUnits();

        Assert.Equal(["07", "05"], units.GetUnlockUnitAtLevel(3)!.Select(u => u.UnitID));
        // A level that unlocks nothing gives null and not an empty list, so callers have to check
        // before going through the result.
        Assert.Null(units.GetUnlockUnitAtLevel(2));
    }

    [Fact]
    public void Unlock_check_with_nothing_new_continues_at_once()
    {
        // With level 3 completed the check looks at units unlocking at level 4, and the fixture
        // has none. The callback must still run, because the caller's flow waits for it.
        Settings.SetInt("LastLevel", 3);
        var units = SpawnUnits();
        var continued = 0;

        units.CheckUnitUnlock(() => continued++);

        Assert.Equal(1, continued);
    }

    [Fact]
    public void New_units_are_announced_on_the_battle_hud_and_the_dialog_continues()
    {
        var opened = new List<string[]>();
        Action? stored = null;
        game.World.Assets.RegisterTemplate("Prefabs/UI/Dialogs/NewUnitUnlockDialog", () =>
            new GameObject("NewUnitUnlockDialog").With(new RecordingDialog((args, close) => { opened.Add(args); stored = close; })));
        // The dialog template, the dialog root and the battle HUD are all in place before the
        // check, since the announcement needs somewhere to open.
        game.World.Spawn(new GameObject(UIController.DialogRootName));
        Master.UIGameplay = game.World.Spawn(new GameObject("UI").With(new UIControllerGameplay())).GetComponent<UIControllerGameplay>();
        Settings.SetInt("LastLevel", 2);
        var units = SpawnUnits();
        var continued = 0;

        units.CheckUnitUnlock(() => continued++);

        // Both units unlocking at level 3 go into one dialog, as a single argument in file order
        // with a dash after each ID, the last one included.
        Assert.Equal(["07-05-"], Assert.Single(opened));
        // While the dialog is open the callback is held back; it runs when the dialog's close
        // continuation is invoked, and then once.
        Assert.Equal(0, continued);
        stored!.Invoke();
        Assert.Equal(1, continued);
    }

    [Fact]
    public void New_units_without_a_dialog_to_show_continue_at_once()
    {
        // The same two units are new here, but there is no HUD or dialog root to announce them on.
        // Waiting for a dialog that cannot open would leave the caller stuck, so it goes on at
        // once.
        Settings.SetInt("LastLevel", 2);
        var units = SpawnUnits();
        var continued = 0;

        units.CheckUnitUnlock(() => continued++);

        Assert.Equal(1, continued);
    }

    [Fact]
    public void A_broken_table_leaves_no_units_and_says_why()
    {
        // The damaged value has two letters O in place of zeros, so it looks like a number but
        // does not parse.
        using var broken = new FixtureAssets((GameTables.UnitTable, Units.Replace("<Health>300</Health>", "<Health>3OO</Health>")));
        using var world = new GameTestWorld(broken.Root);
        var go = world.World.Spawn(DataTemplates.UnitData());
        world.World.Step();
        var units = go.GetComponent<UnitDataController>()!;

        // One bad field rejects the whole table: unit 01 is sound and comes first, yet it is
        // missing too. The log entry counts units from one and names the file, the ID and the
        // field.
        Assert.Empty(units.listUnitData);
        Assert.Equal(0, units.totalUnit);
        Assert.Null(units.GetUnitDataWithUpgradeByID("01"));
        Assert.True(world.Log.Contains(LogLevel.Error, "Data/Characters/UnitData.xml: Unit 2 (UnitID 07), field Health"), string.Join("\n", world.Log.Lines));
    }

    // ------------------------------------------------------------------ the shipped table

    [Fact]
    public void The_shipped_units_are_the_eight_named_ones_in_order()
    {
        Assert.Equal(["01", "02", "03", "04", "05", "06", "07", "08"], ShippedTables.Units.ListUnitsData.Select(u => u.UnitID));
        Assert.Equal(["Eurotas", "Astinos", "Stelios", "Dilios", "Captain Artemis", "Plesitarchose", "Daxos", "Leonidas"],
            ShippedTables.Units.ListUnitsData.Select(u => u.UnitName));
    }

    /// <summary>
    /// Yields 29 cases: eight units by four stats, less range for the three units that have no
    /// range upgrade. Attack speed is left out, as it grows by a flat step and not by a percentage.
    /// </summary>
    public static TheoryData<string, string> ShippedGrowth()
    {
        var data = new TheoryData<string, string>();
        foreach (var u in new[] { "01", "02", "03", "04", "05", "06", "07", "08" })
        {
            foreach (var stat in new[] { UnitUpgradeType.Health, UnitUpgradeType.Damage, UnitUpgradeType.Range, UnitUpgradeType.Critical })
            {
                if (stat != UnitUpgradeType.Range || !UnitDataController.unitsWithoutRangeUpgrade.Contains(u))
                {
                    data.Add(u, stat);
                }
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedGrowth))]
    public void A_shipped_unit_grows_into_its_fully_upgraded_form(string unitID, string stat)
    {
        var unit = ShippedTables.Units.ListUnitsData.Single(u => u.UnitID == unitID);
        // Builds the unit with one stat at the given level and the others at zero, without a world
        // or settings. Critical is the one stat that reaches the default arm, so a stat added to
        // ShippedGrowth needs its own case here.
        UnitData At(int level)
        {
            var levels = new UnitUpgradeData { UnitID = unitID };
            switch (stat)
            {
                case UnitUpgradeType.Health: levels.Health = level; break;
                case UnitUpgradeType.Damage: levels.Damage = level; break;
                case UnitUpgradeType.Range: levels.Range = level; break;
                default: levels.Critical = level; break;
            }
            return UnitDataController.WithUpgrade(unit, levels);
        }

        var top = Stat(At(10), stat);
        // What level ten would be if the curve went on: the level nine value raised once more by
        // the stat's own percentage.
        var formula = Stat(At(9), stat) * (1f + UnitIncrease(stat) / 100f);

        // Level ten is a step up from level nine, and a reward rather than a cliff: at most a quarter above the curve.
        Assert.True(top > Stat(At(9), stat), $"{stat} drops at level ten");
        Assert.InRange(top / formula, 1f, 1.25f);
    }

    /// <summary>
    /// Gives growth per level in percent and has to agree with the rates the controller uses. The
    /// default covers health and damage.
    /// </summary>
    private static float UnitIncrease(string stat) => stat switch
    {
        UnitUpgradeType.Range => 8f,
        UnitUpgradeType.Critical => 10f,
        _ => 20f,
    };

    [Fact]
    public void Close_combat_units_have_the_shortest_reach()
    {
        var units = ShippedTables.Units.ListUnitsData;
        var melee = units.Where(u => UnitDataController.unitsWithoutRangeUpgrade.Contains(u.UnitID)).ToList();
        var ranged = units.Except(melee).ToList();

        Assert.Equal(3, melee.Count);
        // The longest melee range must be below the shortest ranged one, so the two groups cannot
        // overlap in the table.
        Assert.True(melee.Max(u => u.Range) < ranged.Min(u => u.Range));
        Assert.All(melee, u => Assert.Equal(-1, u.NumberOfAmmoToReload));
    }

    [Fact]
    public void Shipped_units_unlock_one_at_a_time_across_the_campaign()
    {
        var levels = ShippedTables.Units.ListUnitsData.Select(u => u.UnlockAtLevel).ToList();

        Assert.True(levels[0] <= 1, "a fresh game has no unit");
        // Sorted and without duplicates together mean strictly rising unlock levels, so no two
        // units arrive at the same level.
        Assert.Equal(levels.Order(), levels);
        Assert.Equal(levels.Count, levels.Distinct().Count());
        Assert.InRange(levels[^1], 25, 40);
        var firstLevel = ShippedTables.Levels.ListLevelData[0];
        // The starting gold of the first level must pay for the first unit, or a new player could
        // not build anything at the start of the battle.
        Assert.True(firstLevel.InitialGold >= ShippedTables.Units.ListUnitsData[0].Price, "the first battle cannot afford its first unit");
    }
}

/// <summary>A dialog that hands its arguments and close continuation to the test.</summary>
internal sealed class RecordingDialog(Action<string[], Action?> onOpen) : DialogController
{
    /// <summary>
    /// Runs the normal opening first, then passes on the arguments and the continuation without
    /// calling it, so the test decides when the dialog counts as closed.
    /// </summary>
    public override void OnOpen(string[] agruments, Action? onCloseComplete)
    {
        base.OnOpen(agruments, onCloseComplete);
        onOpen(agruments, onCloseComplete);
    }
}
