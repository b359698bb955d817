/*
 * Turns XML text into typed collections and back, with the record classes' public fields and XML
 * attributes serving as the schema. Parse goes over the text twice: first into a document with
 * line numbers, which CheckStructure and the recursive CheckRecord compare with the type by
 * reflection, then through the serializer if that added no problem. Problems go into the caller's
 * list, so one pass can report several of them. Write shares the per-type serializer with Parse
 * but runs none of these checks.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Xml;
using System.Xml.Linq;
using System.Xml.Serialization;
using Palisade.Game.Core;

namespace Palisade.Game.Data;

/// <summary>
/// Reading and writing of the quest and product tables. Before the serializer sees a table, every record is
/// checked against the record type, so a bad value is reported with its file, record, field and line instead of
/// the serializer's bare "error in XML document"; unknown elements (typos the serializer would skip) count too.
/// </summary>
internal static class QuestAndProductTables
{
    /// <summary>Parses a table; null, with the problems added, when the text is missing or does not fit the schema.</summary>
    public static T? Parse<T>(string? text, string file, string keyField, List<TableProblem> problems) where T : class
    {
        // The caller's list may already hold entries from elsewhere, so success is judged by
        // whether it grew, not by whether it is empty: with 2 problems on entry, a third rejects
        // this table.
        var before = problems.Count;
        if (text is null)
        {
            problems.Add(new TableProblem(file, "(table)", "(file)", "the table asset is missing"));
            return null;
        }
        if (GameTables.NotUtf8(text, file) is { } encoding)
        {
            problems.Add(encoding);
            return null;
        }
        XDocument document;
        try
        {
            // No DTD, like every other table: no entity expansion, nothing fetched from outside.
            using var xml = XmlReader.Create(new StringReader(text), GameTables.ReaderSettings());
            // Without SetLineInfo the nodes carry no positions, and Line would return an empty
            // prefix for every problem.
            document = XDocument.Load(xml, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            problems.Add(GameTables.NotWellFormed(text, file, e));
            return null;
        }
        CheckStructure(document, typeof(T), file, keyField, problems);
        if (problems.Count > before)
        {
            return null;
        }
        try
        {
            // The first reader was consumed while building the document, so the serializer needs a
            // new one over the same text.
            using var reader = XmlReader.Create(new StringReader(text), GameTables.ReaderSettings());
            return (T?)Serializer<T>.Instance.Deserialize(reader);
        }
        catch (InvalidOperationException e)
        {
            // The serializer wraps the real cause in an InvalidOperationException, so the inner
            // message is preferred when there is one.
            problems.Add(new TableProblem(file, "(table)", "(xml)", e.InnerException?.Message ?? e.Message));
            return null;
        }
    }

    /// <summary>
    /// Writes a collection in the table schema as <paramref name="fileName"/> inside <paramref name="folder"/>
    /// (created if needed) and returns the path. The folder is always the caller's choice, so an authoring run
    /// never overwrites the shipped tables unless it is pointed at them.
    /// </summary>
    public static string Write<T>(T collection, string folder, string fileName) where T : class
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Directory.CreateDirectory(folder);
        var path = Path.GetFullPath(Path.Combine(folder, fileName));
        var temp = path + ".tmp";
        var settings = new XmlWriterSettings { Indent = true, Encoding = new UTF8Encoding(false) };
        using (var stream = File.Create(temp))
        using (var writer = XmlWriter.Create(stream, settings))
        {
            var namespaces = new XmlSerializerNamespaces();
            // Registering an empty prefix keeps the serializer from adding its default xsi and xsd
            // declarations to the root element.
            namespaces.Add("", "");
            Serializer<T>.Instance.Serialize(writer, collection, namespaces);
        }
        // The move has to follow the using block, which flushes and closes the temp file. If
        // serialization throws, this line is not reached and an existing table keeps its old
        // content.
        File.Move(temp, path, overwrite: true);
        DebugLog.Log("Saved XML to " + path);
        return path;
    }

    private static void CheckStructure(XDocument document, Type collectionType, string file, string keyField, List<TableProblem> problems)
    {
        var rootName = collectionType.GetCustomAttribute<XmlRootAttribute>()?.ElementName ?? collectionType.Name;
        var root = document.Root!;
        if (root.Name.LocalName != rootName)
        {
            problems.Add(new TableProblem(file, "(root)", root.Name.LocalName, $"{Line(root)}the root element must be <{rootName}>"));
            return;
        }
        // Single throws unless exactly one public field carries XmlArray, so a collection type
        // must keep one such list. That field also needs XmlArrayItem and a generic type whose
        // first argument is the record class.
        var listField = collectionType.GetFields().Single(f => f.GetCustomAttribute<XmlArrayAttribute>() is not null);
        var wrapperName = listField.GetCustomAttribute<XmlArrayAttribute>()!.ElementName;
        var itemName = listField.GetCustomAttribute<XmlArrayItemAttribute>()!.ElementName;
        var recordType = listField.FieldType.GetGenericArguments()[0];
        // A root without the wrapper element adds no problem here and parses to a table without
        // records, so a caller that needs records must check the count itself.
        foreach (var child in root.Elements())
        {
            if (child.Name.LocalName != wrapperName)
            {
                problems.Add(new TableProblem(file, "(root)", child.Name.LocalName, $"{Line(child)}unknown element; the records belong in <{wrapperName}>"));
                continue;
            }
            var index = 0;
            foreach (var item in child.Elements())
            {
                // Counted before the name check, so unknown elements take a number too. If the
                // second element has no key, its record is reported as "Quest #2"; with key 04 it
                // would be "Quest 04".
                index++;
                var key = item.Element(keyField)?.Value.Trim();
                var record = string.IsNullOrEmpty(key) ? $"{itemName} #{index}" : $"{itemName} {key}";
                if (item.Name.LocalName != itemName)
                {
                    problems.Add(new TableProblem(file, record, item.Name.LocalName, $"{Line(item)}unknown element; each record is a <{itemName}>"));
                    continue;
                }
                CheckRecord(item, recordType, file, record, "", problems);
            }
        }
    }

    /// <summary>Fields a record may leave out: kept in the settings store, or read by no game code.</summary>
    private static readonly HashSet<string> Optional = new(StringComparer.Ordinal)
    {
        nameof(QuestData.CurrentProgressValue), nameof(QuestData.CurrentStep), nameof(ProductData.ProductSKU), nameof(ProductData.IsConsumable),
    };

    /// <summary>
    /// Works in two passes: the type's fields find what is missing, then the child elements find
    /// what is unknown, repeated or unreadable. The path grows with each nesting level, so a
    /// missing Value inside RequireValue is reported as "RequireValue/Value". Optional is matched
    /// by bare field name at every depth, so a nested field that shares such a name may be left out
    /// as well.
    /// </summary>
    private static void CheckRecord(XElement element, Type type, string file, string record, string path, List<TableProblem> problems)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.GetCustomAttribute<XmlIgnoreAttribute>() is null && !Optional.Contains(field.Name) && element.Element(field.Name) is null)
            {
                problems.Add(new TableProblem(file, record, path + field.Name, $"{Line(element)}{GameTables.MissingMessage}"));
            }
        }
        foreach (var child in element.Elements())
        {
            var name = child.Name.LocalName;
            var fieldPath = path + name;
            // The lookup is case-sensitive and sees fields only, so an element named after a
            // property such as IsComplete counts as unknown.
            var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance);
            if (field is null || field.GetCustomAttribute<XmlIgnoreAttribute>() is not null)
            {
                problems.Add(new TableProblem(file, record, fieldPath, $"{Line(child)}unknown element"));
                continue;
            }
            if (!seen.Add(name))
            {
                problems.Add(new TableProblem(file, record, fieldPath, $"{Line(child)}appears more than once"));
                continue;
            }
            var fieldType = Nullable.GetUnderlyingType(field.FieldType) ?? field.FieldType;
            if (fieldType == typeof(string))
            {
                if (child.HasElements)
                {
                    problems.Add(new TableProblem(file, record, fieldPath, $"{Line(child)}expected text, found elements"));
                }
            }
            else if (fieldType.IsPrimitive)
            {
                // HasElements is tested separately because Value joins the text of all
                // descendants: a Star element wrapping another element that holds 5 would
                // otherwise pass as 5.
                if (child.HasElements || !Converts(child.Value, fieldType))
                {
                    problems.Add(new TableProblem(file, record, fieldPath, $"{Line(child)}'{child.Value.Trim()}' is not {Describe(fieldType)}"));
                }
            }
            else
            {
                // Any type that is neither string nor primitive is taken for a nested record. A
                // list, enum or decimal field would land here too, so it needs its own branch
                // before being added to a record class.
                CheckRecord(child, fieldType, file, record, fieldPath + "/", problems);
            }
        }
    }

    /// <summary>
    /// XmlConvert applies the XML Schema forms regardless of the machine's culture: a bool may be
    /// true, false, 1 or 0 but not "True". Empty text fails as a format error and 2147483648
    /// overflows an int; both come back as false.
    /// </summary>
    private static bool Converts(string text, Type type)
    {
        try
        {
            if (type == typeof(int))
            {
                XmlConvert.ToInt32(text);
            }
            else if (type == typeof(float))
            {
                XmlConvert.ToSingle(text);
            }
            else if (type == typeof(bool))
            {
                XmlConvert.ToBoolean(text);
            }
            else
            {
                Convert.ChangeType(text.Trim(), type, CultureInfo.InvariantCulture);
            }
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException)
        {
            return false;
        }
    }

    private static string Describe(Type type) =>
        type == typeof(int) ? "a whole number"
        : type == typeof(float) ? "a number"
        : type == typeof(bool) ? "true or false"
        : "a " + type.Name;

    private static string Line(XObject node) =>
        node is IXmlLineInfo info && info.HasLineInfo() ? $"line {info.LineNumber}: " : "";

    private static class Serializer<T>
    {
        /// <summary>
        /// A generic static class holds one field per type argument, so each collection type gets a
        /// single serializer, reused by later reads and writes.
        /// </summary>
        public static readonly XmlSerializer Instance = new(typeof(T));
    }
}
