using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using System.Xml.Serialization;
using Palisade.Engine;

namespace Palisade.Game;

/// <summary>A parsed table, or null when it could not be read, with everything found wrong on the way.</summary>
public sealed record TableRead<T>(T? Table, IReadOnlyList<TableProblem> Problems) where T : class;

/// <summary>
/// Reading of the XML tables and the check of every table before the game starts: a table that does not
/// parse, a field that does not hold a number, an unknown element, and every broken cross-reference are
/// reported with the file, the record and the field they concern.
/// </summary>
public static partial class GameTables
{
    public const string UnitTable = "Data/Characters/UnitData";
    public const string EnemyTable = "Data/Characters/EnemyData";
    public const string SkillTable = "Data/Skills/SkillData";
    public const string LevelTable = "Data/Levels/LevelData";

    /// <summary>The file name a problem report uses for a table's asset path.</summary>
    public static string FileOf(string assetPath) => assetPath + ".xml";

    /// <summary>
    /// Loads all six tables of the world's assets and returns every problem in them; an empty list means the
    /// game may start.
    /// </summary>
    public static IReadOnlyList<TableProblem> ValidateAll(World world)
    {
        var previous = World.HasCurrent ? World.Current : null;
        world.MakeCurrent();
        try
        {
            var problems = new List<TableProblem>();

            var units = Read<UnitDataCollection>(world.Assets, UnitTable);
            problems.AddRange(units.Problems);
            if (units.Table is not null)
            {
                problems.AddRange(UnitDataController.Validate(units.Table));
            }

            var enemies = Read<EnemyDataCollection>(world.Assets, EnemyTable);
            problems.AddRange(enemies.Problems);
            if (enemies.Table is not null)
            {
                problems.AddRange(EnemyDataController.Validate(enemies.Table));
            }

            var skills = Read<SkillDataCollection>(world.Assets, SkillTable);
            problems.AddRange(skills.Problems);
            if (skills.Table is not null)
            {
                problems.AddRange(SkillDataController.Validate(skills.Table));
            }

            var levels = Read<LevelDataCollection>(world.Assets, LevelTable);
            problems.AddRange(levels.Problems);
            if (levels.Table is not null)
            {
                // Without a readable enemy table the ids in waves cannot be judged; that table's own problem says why.
                var knownEnemies = enemies.Table?.ListEnemiesData.Select(e => e.EnemyID).ToHashSet(StringComparer.Ordinal);
                problems.AddRange(LevelDataController.Validate(levels.Table, knownEnemies));
            }

            problems.AddRange(QuestDataController.Validate());
            problems.AddRange(ProductDataController.Validate());
            return problems;
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    /// <summary>
    /// Reads a table through the asset store. A missing asset, text that is not well-formed XML or a value that
    /// does not fit its field gives no table; unknown elements are reported but the table is kept.
    /// </summary>
    public static TableRead<T> Read<T>(AssetStore assets, string assetPath) where T : class
    {
        var file = FileOf(assetPath);
        var text = assets.LoadText(assetPath);
        if (text is null)
        {
            return new(null, [new TableProblem(file, "(table)", "(file)", "the table asset is missing")]);
        }
        return Parse<T>(text, file);
    }

    /// <summary>Parses table text; <paramref name="file"/> only names it in problems.</summary>
    public static TableRead<T> Parse<T>(string text, string file) where T : class
    {
        var problems = new List<TableProblem>();
        var serializer = new XmlSerializer(typeof(T));
        var unknown = new List<(int Line, int Column, string Name)>();
        serializer.UnknownElement += (_, e) => unknown.Add((e.LineNumber, e.LinePosition, e.Element.Name));
        serializer.UnknownAttribute += (_, e) => unknown.Add((e.LineNumber, e.LinePosition, "@" + e.Attr.Name));
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit });
            var table = (T?)serializer.Deserialize(reader);
            if (table is null)
            {
                return new(null, [new TableProblem(file, "(table)", "(xml)", "the document is empty")]);
            }
            foreach (var (line, column, name) in unknown)
            {
                // The event points at the unknown element itself; its record is the element around it.
                var (record, _) = Locate(text, line, column + 1);
                problems.Add(new TableProblem(file, record, name, $"unknown element (line {line}); it is ignored"));
            }
            return new(table, problems);
        }
        catch (InvalidOperationException e) when (e.InnerException is XmlException xml)
        {
            problems.Add(NotWellFormed(file, xml));
            return new(null, problems);
        }
        catch (InvalidOperationException e)
        {
            var (line, column) = PositionOf(e);
            var (record, field) = line > 0 ? Locate(text, line, column) : ("(table)", "(xml)");
            var reason = e.InnerException?.Message ?? e.Message;
            problems.Add(new TableProblem(file, record, field, $"cannot be read (line {line}, column {column}): {reason}"));
            return new(null, problems);
        }
        catch (XmlException e)
        {
            problems.Add(NotWellFormed(file, e));
            return new(null, problems);
        }
    }

    private static TableProblem NotWellFormed(string file, XmlException e) =>
        new(file, $"line {e.LineNumber}", "(xml)", $"not well-formed XML: {e.Message}");

    /// <summary>Serialises a table with the reader's schema into <paramref name="folder"/>/<paramref name="fileName"/>.</summary>
    public static string Save<T>(T table, string folder, string fileName) where T : class
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(Path.GetFullPath(folder), fileName);
        var namespaces = new XmlSerializerNamespaces();
        namespaces.Add("", "");
        var settings = new XmlWriterSettings { Indent = true, IndentChars = "  ", Encoding = new System.Text.UTF8Encoding(false) };
        var temp = path + ".tmp";
        using (var writer = XmlWriter.Create(temp, settings))
        {
            new XmlSerializer(typeof(T)).Serialize(writer, table, namespaces);
        }
        File.Move(temp, path, overwrite: true);
        DebugLog.Log("Saved XML to " + path);
        return path;
    }

    private static (int Line, int Column) PositionOf(Exception e)
    {
        for (var x = e; x is not null; x = x.InnerException)
        {
            if (x is XmlException xml && xml.LineNumber > 0)
            {
                return (xml.LineNumber, xml.LinePosition);
            }
        }
        var m = PositionPattern().Match(e.Message);
        return m.Success ? (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)) : (0, 0);
    }

    /// <summary>
    /// The record and field at a reader position: the last element that starts before it is the field (the
    /// serializer reports a bad value at the node after its element), its ancestors below the root the record.
    /// </summary>
    private static (string Record, string Field) Locate(string text, int line, int column)
    {
        XDocument doc;
        try
        {
            doc = XDocument.Parse(text, LoadOptions.SetLineInfo);
        }
        catch (XmlException)
        {
            return ("(table)", "(xml)");
        }
        XElement? hit = null;
        foreach (var el in doc.Descendants())
        {
            var info = (IXmlLineInfo)el;
            if (info.LineNumber < line || (info.LineNumber == line && info.LinePosition < column))
            {
                hit = el;
            }
            else
            {
                break;
            }
        }
        if (hit is null || hit.Parent is null)
        {
            return ("(table)", hit?.Name.LocalName ?? "(xml)");
        }
        return (RecordPath(hit.Parent), hit.Name.LocalName);
    }

    /// <summary>"Unit 2 (UnitID 02)", "Level 3 / Wave 1 / Sequence 2 / Enemy 1 (EnemyID 99)": the list items down to a record.</summary>
    private static string RecordPath(XElement element)
    {
        var parts = new List<string>();
        for (var e = element; e.Parent is not null; e = e.Parent)
        {
            if (ItemLabel(e.Name.LocalName) is not { } label)
            {
                continue;
            }
            var part = RecordName(label, e.Parent.Elements(e.Name).ToList().IndexOf(e) + 1);
            var id = e.Elements().FirstOrDefault(c => c.Name.LocalName.EndsWith("ID", StringComparison.Ordinal) && !c.HasElements);
            parts.Add(id is null ? part : part + $" ({id.Name.LocalName} {id.Value})");
        }
        parts.Reverse();
        return parts.Count == 0 ? element.Name.LocalName : string.Join(" / ", parts);
    }

    /// <summary>How problems name the n-th item of a list ("Unit 2", "Hard level 3").</summary>
    public static string RecordName(string label, int position) => label + " " + position;

    // Items of the tables' lists; hard levels are items named after their record type.
    private static string? ItemLabel(string element) => element switch
    {
        "Unit" or "Enemy" or "Skill" or "Level" or "Wave" or "Sequence" => element,
        "LevelData" => "Hard level",
        _ => null,
    };

    [GeneratedRegex(@"\((\d+), (\d+)\)")]
    private static partial Regex PositionPattern();
}
