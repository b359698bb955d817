using System.Reflection;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using System.Xml.Serialization;
using Palisade.Engine;
using Palisade.Game.Core;

namespace Palisade.Game.Data;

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
                problems.AddRange(Besides(units.Problems, UnitDataController.Validate(units.Table)));
            }

            var enemies = Read<EnemyDataCollection>(world.Assets, EnemyTable);
            problems.AddRange(enemies.Problems);
            if (enemies.Table is not null)
            {
                problems.AddRange(Besides(enemies.Problems, EnemyDataController.Validate(enemies.Table)));
            }

            var skills = Read<SkillDataCollection>(world.Assets, SkillTable);
            problems.AddRange(skills.Problems);
            if (skills.Table is not null)
            {
                problems.AddRange(Besides(skills.Problems, SkillDataController.Validate(skills.Table)));
            }

            // The parse the level scenes share, so checking the tables at start does not read the biggest one twice.
            var levels = ParsedOnce.Read(world.Assets);
            problems.AddRange(levels.Problems);
            if (levels.Table is not null)
            {
                // Without a readable enemy table the ids in waves cannot be judged; that table's own problem says why.
                var knownEnemies = enemies.Table?.ListEnemiesData.Select(e => e.EnemyID).ToHashSet(StringComparer.Ordinal);
                problems.AddRange(Besides(levels.Problems, LevelDataController.Validate(levels.Table, knownEnemies)));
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

    /// <summary>The checks of a table's values, less those about a field already reported missing.</summary>
    private static IEnumerable<TableProblem> Besides(IReadOnlyList<TableProblem> read, IEnumerable<TableProblem> checks)
    {
        var missing = read.Where(p => p.Message == MissingMessage).Select(p => (p.Record, p.Field)).ToHashSet();
        return checks.Where(p => !missing.Contains((p.Record, p.Field)));
    }

    public const string MissingMessage = "is missing";

    /// <summary>Fields a record may leave out: numbered on load, or free text.</summary>
    private static readonly HashSet<string> Optional = new(StringComparer.Ordinal) { nameof(LevelData.LevelIndex), nameof(EnemyData.Ability) };

    /// <summary>The reader settings of every table: no DTD (no entity expansion, no outside files), line numbers kept.</summary>
    public static XmlReaderSettings ReaderSettings() => new() { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };

    /// <summary>
    /// Text that came from bytes that were not UTF-8: the reader put U+FFFD in their place. A table has no use for
    /// that character, so its first line is reported.
    /// </summary>
    public static TableProblem? NotUtf8(string text, string file)
    {
        var at = text.IndexOf('\uFFFD', StringComparison.Ordinal);
        if (at < 0)
        {
            return null;
        }
        var line = 1 + text.AsSpan(0, at).Count('\n');
        return new TableProblem(file, $"line {line}", "(text)", $"line {line} is not valid UTF-8 text; save the file as UTF-8");
    }

    /// <summary>
    /// A syntax error with its line and column and the element that was open there ("(document)" before the root).
    /// </summary>
    public static TableProblem NotWellFormed(string text, string file, XmlException e)
    {
        var element = OpenElementAt(text);
        return new TableProblem(file, $"line {e.LineNumber}, column {e.LinePosition}", element,
            $"not well-formed XML (line {e.LineNumber}, column {e.LinePosition}, in <{element}>): {e.Message}");
    }

    // Reads until the error and names the innermost element still open.
    private static string OpenElementAt(string text)
    {
        var open = new Stack<string>();
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings());
            while (reader.Read())
            {
                if (reader.NodeType == XmlNodeType.Element && !reader.IsEmptyElement)
                {
                    open.Push(reader.LocalName);
                }
                else if (reader.NodeType == XmlNodeType.EndElement && open.Count > 0)
                {
                    open.Pop();
                }
            }
        }
        catch (XmlException)
        {
        }
        return open.Count > 0 ? open.Peek() : "(document)";
    }

    /// <summary>Every record element that lacks one of its record type's fields, named by record and field.</summary>
    private static void FindMissing(XElement element, Type type, string file, List<TableProblem> problems)
    {
        foreach (var field in RecordField.For(type))
        {
            if (field.ItemType is { } itemType)
            {
                foreach (var list in element.Elements(field.Name))
                {
                    foreach (var record in list.Elements(field.ItemName!))
                    {
                        FindMissing(record, itemType, file, problems);
                    }
                }
                continue;
            }
            if (element.Parent is not null && element.Element(field.Name) is null)
            {
                problems.Add(new TableProblem(file, RecordPath(element), field.Name, MissingMessage));
            }
        }
    }

    /// <summary>
    /// What the missing-field check needs of a record type, looked up once per type: the level table alone has
    /// thousands of records, and reflecting on each one cost more than parsing the file.
    /// </summary>
    private sealed record RecordField(string Name, Type? ItemType, string? ItemName)
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, RecordField[]> Known = new();

        public static RecordField[] For(Type type) => Known.GetOrAdd(type, Build);

        private static RecordField[] Build(Type type)
        {
            var fields = new List<RecordField>();
            foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.GetCustomAttribute<XmlIgnoreAttribute>() is not null)
                {
                    continue;
                }
                var fieldType = field.FieldType;
                if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
                {
                    var itemType = fieldType.GetGenericArguments()[0];
                    var wrapper = field.GetCustomAttribute<XmlArrayAttribute>()?.ElementName is { Length: > 0 } w ? w : field.Name;
                    var item = field.GetCustomAttribute<XmlArrayItemAttribute>()?.ElementName is { Length: > 0 } i ? i : itemType.Name;
                    fields.Add(new RecordField(wrapper, itemType, item));
                }
                else if ((fieldType.IsPrimitive || fieldType == typeof(string)) && !Optional.Contains(field.Name))
                {
                    fields.Add(new RecordField(field.Name, null, null));
                }
            }
            return [.. fields];
        }
    }

    /// <summary>
    /// "must be MIN to MAX, is V" when a number is not finite or outside its playable range, else null.
    /// <paramref name="aboveMin"/> makes the lower bound exclusive.
    /// </summary>
    public static string? OutOfRange(double value, double min, double max, bool aboveMin = false)
    {
        var ok = double.IsFinite(value) && (aboveMin ? value > min : value >= min) && value <= max;
        if (ok)
        {
            return null;
        }
        var low = aboveMin ? $"above {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} and up" : min.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return $"must be {low} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}, is {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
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
        if (NotUtf8(text, file) is { } encoding)
        {
            return new(null, [encoding]);
        }
        var serializer = new XmlSerializer(typeof(T));
        var unknown = new List<(int Line, int Column, string Name)>();
        serializer.UnknownElement += (_, e) => unknown.Add((e.LineNumber, e.LinePosition, e.Element.Name));
        serializer.UnknownAttribute += (_, e) => unknown.Add((e.LineNumber, e.LinePosition, "@" + e.Attr.Name));
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings());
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
            if (Document(text) is { Root: { } root })
            {
                FindMissing(root, typeof(T), file, problems);
            }
            return new(table, problems);
        }
        catch (InvalidOperationException e) when (e.InnerException is XmlException xml)
        {
            problems.Add(NotWellFormed(text, file, xml));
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
            problems.Add(NotWellFormed(text, file, e));
            return new(null, problems);
        }
    }

    /// <summary>The text as a document with line numbers, read with the tables' reader settings; null when it does not parse.</summary>
    public static XDocument? Document(string text)
    {
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), ReaderSettings());
            return XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException)
        {
            return null;
        }
    }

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
        if (Document(text) is not { } doc)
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
