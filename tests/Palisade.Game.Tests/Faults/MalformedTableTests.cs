using System.Text;
using Palisade.Game.Data;

namespace Palisade.Game.Tests;

/// <summary>Tables broken the ways a hand edit breaks them: each is refused with its file, record and field.</summary>
public sealed class MalformedTableTests : IDisposable
{
    private readonly ValidTables tables = new();

    public void Dispose() => tables.Dispose();

    private IReadOnlyList<TableProblem> Validate()
    {
        using var game = new GameTestWorld(tables.Root);
        return GameTables.ValidateAll(game.World);
    }

    /// <summary>table, text found, its replacement → record, field and a fragment of the message.</summary>
    public static TheoryData<string, string, string, string, string, string> Breaks => new()
    {
        // The "> 0" checks admitted infinity: an enemy no battle could kill.
        { GameTables.EnemyTable, "<Health>101</Health>", "<Health>INF</Health>", "Enemy 1 (EnemyID 01)", "Health", "is Infinity" },
        { GameTables.EnemyTable, "<Health>101</Health>", "<Health>1e39</Health>", "Enemy 1 (EnemyID 01)", "Health", "Infinity" },
        { GameTables.EnemyTable, "<Health>101</Health>", "<Health>NaN</Health>", "Enemy 1 (EnemyID 01)", "Health", "is NaN" },
        { GameTables.EnemyTable, "<Health>101</Health>", "<Health>3e6</Health>", "Enemy 1 (EnemyID 01)", "Health", "to 100000" },
        // A count of coins per kill that freezes the world at the first kill.
        { GameTables.EnemyTable, "<CoinDrop>1,2</CoinDrop>", "<CoinDrop>2147483647</CoinDrop>", "Enemy 1 (EnemyID 01)", "CoinDrop", "0 to 20" },
        // Starting gold that wraps round within the battle.
        { GameTables.LevelTable, "<InitialGold>200</InitialGold>", "<InitialGold>2147483647</InitialGold>", "Level 1", "InitialGold", "to 100000" },
        { GameTables.UnitTable, "<AttackSpeed>40</AttackSpeed>", "<AttackSpeed>700</AttackSpeed>", "Unit 1 (UnitID 01)", "AttackSpeed", "0 to 70" },
        { GameTables.UnitTable, "<Damage>11</Damage>", "<Damage>-INF</Damage>", "Unit 1 (UnitID 01)", "Damage", "is -Infinity" },
        { GameTables.SkillTable, "<TimeCountdown>20</TimeCountdown>", "<TimeCountdown>INF</TimeCountdown>", "Skill 1 (SkillID 01)", "TimeCountdown", "is Infinity" },
        // A missing element says so, instead of "must be above 0, is 0".
        { GameTables.UnitTable, "<Health>111</Health>", "", "Unit 1 (UnitID 01)", "Health", "is missing" },
        { GameTables.LevelTable, "<NumberOfUnitsAllowedDead>4</NumberOfUnitsAllowedDead>", "", "Level 1", "NumberOfUnitsAllowedDead", "is missing" },
        // Syntax errors give line, column and the element open there.
        { GameTables.EnemyTable, "</EnemyName>", "</EnemyNam>", "line ", "EnemyName", "column" },
        // A DTD is refused in every table.
        { GameTables.UnitTable, "<UnitDataCollection", "<!DOCTYPE x [<!ENTITY a \"aaaa\">]><UnitDataCollection", "line ", "(document)", "DTD" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_table_is_refused_naming_file_record_and_field(string table, string find, string replace, string record, string field, string fragment)
    {
        tables.Write();
        tables.Edit(table, find, replace);

        var problems = Validate();

        var p = Assert.Single(problems, p => p.Field == field);
        Assert.Equal(GameTables.FileOf(table), p.File);
        Assert.StartsWith(record, p.Record);
        Assert.Contains(fragment, p.Message);
        if (fragment == GameTables.MissingMessage)
        {
            // Said once, as missing, and not again as a value out of range.
            Assert.DoesNotContain(problems, q => q.Record == p.Record && q.Field == field && q != p);
        }
    }

    [Fact]
    public void Latin1_bytes_in_a_table_are_refused_with_their_line()
    {
        tables.Write();
        var path = Path.Combine(tables.Root, GameTables.EnemyTable + ".xml");
        var text = File.ReadAllText(path);
        var line = 1 + text[..text.IndexOf("Walker", StringComparison.Ordinal)].Count(c => c == '\n');
        var bytes = Encoding.UTF8.GetBytes(text.Replace("Walker", "Walk\u0001er", StringComparison.Ordinal)).ToList();
        var at = bytes.IndexOf(0x01);
        bytes[at] = 0xE9; // "é" as Latin-1, not UTF-8
        File.WriteAllBytes(path, [.. bytes]);

        var p = Assert.Single(Validate());

        Assert.Equal(GameTables.FileOf(GameTables.EnemyTable), p.File);
        Assert.Contains($"line {line}", p.Message);
        Assert.Contains("UTF-8", p.Message);
    }

    [Theory]
    [InlineData(QuestDataController.TablePath)]
    [InlineData(ProductDataController.TablePath)]
    public void The_quest_and_product_tables_refuse_a_dtd_too(string table)
    {
        tables.Write();
        var path = Path.Combine(tables.Root, table + ".xml");
        var text = File.ReadAllText(path);
        var root = text.IndexOf('<', text.StartsWith("<?", StringComparison.Ordinal) ? text.IndexOf("?>", StringComparison.Ordinal) : 0);
        File.WriteAllText(path, text[..root] + "<!DOCTYPE r [<!ENTITY big \"x\">]>" + text[root..]);

        var problems = Validate();

        var p = Assert.Single(problems);
        Assert.Equal(table + ".xml", p.File);
        Assert.Contains("DTD", p.Message);
    }
}
