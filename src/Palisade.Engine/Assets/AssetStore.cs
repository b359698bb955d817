using System.Buffers.Binary;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Palisade.Engine;

/// <summary>
/// Assets by path, the way game code names them: without extension, relative to the assets folder
/// ("Textures/UI/unit_position", "Data/Levels/LevelData", "Audios/Sounds/snd_click"). Templates and scenes are
/// builders registered by path. A missing asset yields null and one warning per path.
/// </summary>
public sealed class AssetStore
{
    /// <summary>
    /// Tried in this order. The empty entry comes last so that a path which already carries its
    /// extension still resolves: "Data/a.csv" is tried as a.csv.xml, a.csv.json and a.csv.txt, then
    /// as a.csv itself.
    /// </summary>
    private static readonly string[] TextExtensions = [".xml", ".json", ".txt", ""];
    /// <summary>
    /// A .wav beats an .ogg of the same name.
    /// </summary>
    private static readonly string[] AudioExtensions = [".wav", ".ogg"];

    private readonly World world;
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<IEnumerable<GameObject>>> scenes = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value records a lookup that failed, so a missing or unreadable sprite costs one
    /// search of the disk and not one per call. A file added later under that path is not noticed.
    /// The clip cache works the same way.
    /// </summary>
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IReadOnlyList<Sprite>> folders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds "kind:path" keys, so one path can warn once as a sprite and once more as an audio
    /// clip.
    /// </summary>
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Null until the first atlas lookup; LoadAtlases then fills this and the folder index
    /// together.
    /// </summary>
    private Dictionary<string, Sprite>? atlasSprites;
    private Dictionary<string, List<Sprite>>? atlasFolders;

    /// <summary>Index files of atlases, beside their pages ("Textures/UI.atlas.json"), naming each sprite by its asset path.</summary>
    public const string AtlasIndexSuffix = ".atlas.json";

    internal AssetStore(World world, string? root)
    {
        this.world = world;
        // Made absolute here, so a later change of the working directory does not move the assets
        // folder.
        Root = root is null ? null : Path.GetFullPath(root);
    }

    /// <summary>The assets folder on disk; null for a world without files (pure tests).</summary>
    public string? Root { get; }

    // ---------------------------------------------------------------- builders

    public void RegisterTemplate(string path, Func<GameObject> builder, bool recycle = false) =>
        templates[path] = new Template(path, builder, recycle);

    /// <summary>Forgets a template, so that loading it yields nothing (a world without that piece of content).</summary>
    public bool RemoveTemplate(string path) => templates.Remove(path);

    public void RegisterScene(string name, Func<IEnumerable<GameObject>> builder) => scenes[name] = builder;

    /// <summary>Registers every [Template] and [Scene] static method of an assembly.</summary>
    public void RegisterBuilders(Assembly assembly)
    {
        foreach (var b in ContentBuilders.Of(assembly))
        {
            if (b.Template is { } template)
            {
                RegisterTemplate(b.Path, template, b.Recycle);
            }
            else
            {
                RegisterScene(b.Path, b.Scene!);
            }
        }
    }

    /// <summary>The template at a full asset path ("Prefabs/UI/Transition"), or null.</summary>
    public Template? GetTemplate(string path)
    {
        if (templates.TryGetValue(path, out var t))
        {
            return t;
        }
        WarnMissing("template", path);
        return null;
    }

    public bool HasTemplate(string path) => templates.ContainsKey(path);

    public IEnumerable<string> TemplatePaths => templates.Keys;

    public IEnumerable<string> SceneNames => scenes.Keys;

    /// <summary>
    /// Gives null for an unknown name without a warning, unlike GetTemplate, so reporting it is up
    /// to the caller.
    /// </summary>
    internal Func<IEnumerable<GameObject>>? GetScene(string name) => scenes.GetValueOrDefault(name);

    // ---------------------------------------------------------------- files

    /// <summary>The file behind an asset path, trying the given extensions in order.</summary>
    public string? Resolve(string path, IEnumerable<string> extensions)
    {
        // A world without a root and a path that is empty, rooted or contains ".." end the same
        // way as a missing file: null, with the warning left to the caller.
        if (Root is null || !IsSafeRelative(path))
        {
            return null;
        }
        foreach (var ext in extensions)
        {
            var full = Path.Combine(Root, path + ext);
            if (File.Exists(full))
            {
                return full;
            }
        }
        return null;
    }

    /// <summary>Asset paths are relative and stay inside the assets folder.</summary>
    private static bool IsSafeRelative(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Split('/', '\\').Contains("..");

    /// <summary>A text asset's contents, or null (warned once) when it is missing.</summary>
    /// <param name="path">The asset path, without extension.</param>
    /// <param name="keep">
    /// False for a text its reader keeps in another form (a large table parsed once): it is read from the file and not
    /// held in the process's text cache.
    /// </param>
    public string? LoadText(string path, bool keep = true)
    {
        var file = Resolve(path, TextExtensions);
        if (file is null)
        {
            WarnMissing("text asset", path);
            return null;
        }
        return keep ? TextFiles.Read(file) : File.ReadAllText(file);
    }

    /// <summary>
    /// A token equal for two calls only while the text asset's file stays as it was (same file, size and time); null
    /// when it is missing or was written in the last moments, so cannot be taken as unchanged.
    /// </summary>
    public object? TextVersion(string path)
    {
        if (Resolve(path, TextExtensions) is not { } file)
        {
            return null;
        }
        var stamp = FileStamp.Of(file);
        return stamp.Settled ? (file, stamp) : null;
    }

    /// <summary>
    /// Text files read once per process while they stay as they were: every world of a simulator or a test run
    /// reads the same tables, and a string is shared safely.
    /// </summary>
    private static class TextFiles
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, (FileStamp Stamp, string Text)> Cache = new();

        public static string Read(string file)
        {
            var stamp = FileStamp.Of(file);
            if (Cache.TryGetValue(file, out var known) && known.Stamp == stamp && stamp.Settled)
            {
                return known.Text;
            }
            var text = File.ReadAllText(file);
            if (stamp.Settled)
            {
                Cache[file] = (stamp, text);
            }
            return text;
        }
    }

    /// <summary>
    /// A file's size and time as last seen. File times come from a coarse clock, so two writes of the same size a
    /// moment apart can carry the same time: a file written in the last two seconds is never taken as unchanged.
    /// </summary>
    private readonly record struct FileStamp(long Length, DateTime Written)
    {
        public static FileStamp Of(string file)
        {
            var info = new FileInfo(file);
            return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc) : new FileStamp(-1, default);
        }

        public bool Settled => Length >= 0 && DateTime.UtcNow - Written > TimeSpan.FromSeconds(2);
    }

    public Sprite? LoadSprite(string path)
    {
        if (sprites.TryGetValue(path, out var cached))
        {
            return cached;
        }
        // An atlas entry wins over a loose PNG with the same path; the loose file is then not
        // opened. The result goes into the sprite cache like any other.
        if (AtlasSprites.TryGetValue(path, out var packed))
        {
            sprites[path] = packed;
            return packed;
        }
        var file = Resolve(path, [".png"]);
        Sprite? sprite = null;
        if (file is null)
        {
            WarnMissing("sprite", path);
        }
        else
        {
            sprite = ReadSprite(path, file);
        }
        sprites[path] = sprite;
        return sprite;
    }

    /// <summary>
    /// For a sprite packed in an atlas this is the whole page's texture, not the sprite's own part
    /// of it; use LoadSprite where the rectangle matters.
    /// </summary>
    public Texture? LoadTexture(string path) => LoadSprite(path)?.Texture;

    /// <summary>Every sprite directly inside a folder, ordered by file name read as an integer ("0", "1", ... "10").</summary>
    public IReadOnlyList<Sprite> LoadSpriteFolder(string path)
    {
        if (folders.TryGetValue(path, out var cached))
        {
            return cached;
        }
        var folder = path.TrimEnd('/');
        // A set, because the same sprite may be both in an atlas and on disk and must appear once
        // in the list.
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (AtlasFolders.TryGetValue(folder, out var packed))
        {
            names.UnionWith(packed.Select(s => s.Name));
        }
        var onDisk = Root is not null && IsSafeRelative(path) && Directory.Exists(Path.Combine(Root, path));
        if (onDisk)
        {
            // Atlas pages can lie in the same folder as loose sprites, so they are left out by
            // name; otherwise a whole page would turn up as one sprite of the folder.
            names.UnionWith(Directory.GetFiles(Path.Combine(Root!, path), "*.png")
                .Select(Path.GetFileNameWithoutExtension)
                .Where(n => n is not null && !IsAtlasPage(n))!);
        }
        var list = new List<Sprite>();
        if (packed is null && !onDisk)
        {
            WarnMissing("sprite folder", path);
        }
        // Numeric order puts "2" before "10", which plain text order would not. Names that are not
        // integers get int.MaxValue and so go last, sorted among themselves by ordinal comparison,
        // which also settles ties such as "01" and "1".
        var ordered = names
            .OrderBy(n => int.TryParse(n, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : int.MaxValue)
            .ThenBy(n => n, StringComparer.Ordinal);
        foreach (var name in ordered)
        {
            // Going through LoadSprite keeps its precedence and cache, so the list holds the same
            // Sprite objects that single lookups return. Names that fail to load are left out.
            if (LoadSprite(folder + "/" + name) is { } s)
            {
                list.Add(s);
            }
        }
        folders[path] = list;
        return list;
    }

    private Dictionary<string, List<Sprite>> AtlasFolders
    {
        get
        {
            // Read only for its side effect: the getter runs LoadAtlases if needed, which also
            // fills atlasFolders.
            _ = AtlasSprites;
            return atlasFolders!;
        }
    }

    /// <summary>
    /// Takes a name without extension: "UI.atlas" and "UI.atlas-1" are pages, "UI" is not.
    /// </summary>
    private static bool IsAtlasPage(string fileName) =>
        fileName.EndsWith(".atlas", StringComparison.Ordinal) || fileName.Contains(".atlas-", StringComparison.Ordinal);

    /// <summary>Every sprite held by an atlas under the assets folder, by its own asset path; read once.</summary>
    public IReadOnlyDictionary<string, Sprite> AtlasSprites
    {
        get
        {
            if (atlasSprites is null)
            {
                LoadAtlases();
            }
            return atlasSprites!;
        }
    }

    private void LoadAtlases()
    {
        // Both maps are set before the early return and before any file is read, so a world
        // without an assets folder gets empty maps and the search is not repeated.
        atlasSprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        atlasFolders = new Dictionary<string, List<Sprite>>(StringComparer.Ordinal);
        if (Root is null || !Directory.Exists(Root))
        {
            return;
        }
        // Sorted so that the outcome does not depend on the file system's order: when two indexes
        // name the same sprite, the later one in ordinal order wins.
        foreach (var index in Directory.EnumerateFiles(Root, "*" + AtlasIndexSuffix, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The index path without its suffix, used in log messages: "Textures/UI.atlas.json"
            // becomes "Textures/UI".
            var group = Path.GetRelativePath(Root, index).Replace('\\', '/')[..^AtlasIndexSuffix.Length];
            try
            {
                // One broken index is logged and skipped, and the others still load. The exception
                // types in the filter are those that bad JSON, missing properties, wrong value
                // kinds and short arrays raise in ReadAtlas.
                ReadAtlas(index, group);
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or KeyNotFoundException or FormatException or IndexOutOfRangeException)
            {
                world.Log.Error($"Atlas index '{index}' cannot be read ({e.Message}); its sprites are missing");
            }
        }
    }

    private void ReadAtlas(string index, string group)
    {
        var problems = new List<string>();
        ParsedAtlas parsed;
        try
        {
            parsed = ParsedAtlas.Read(index, group, Root!, problems);
        }
        finally
        {
            foreach (var problem in problems)
            {
                world.Log.Error(problem);
            }
        }
        // Textures and sprites are this world's own: a host hangs its GPU copy on them.
        var pages = new Texture?[parsed.Pages.Length];
        for (var i = 0; i < pages.Length; i++)
        {
            if (parsed.Pages[i] is { } p)
            {
                pages[i] = new Texture(p.TexturePath, p.Width, p.Height) { FilePath = p.File };
            }
        }
        foreach (var e in parsed.Sprites)
        {
            var sprite = e.Whole is { } whole
                ? new Sprite(e.Name, pages[e.Page]!) { Rect = e.Rect, Pivot = e.Pivot, Border = e.Border, Size = new(whole.Width, whole.Height), Offset = new(whole.X, whole.Y) }
                : new Sprite(e.Name, pages[e.Page]!) { Rect = e.Rect, Pivot = e.Pivot, Border = e.Border };
            atlasSprites![sprite.Path] = sprite;
            var slash = sprite.Path.LastIndexOf('/');
            var folder = sprite.Path[..slash];
            if (!atlasFolders!.TryGetValue(folder, out var list))
            {
                atlasFolders[folder] = list = [];
            }
            list.Add(sprite);
        }
    }

    /// <summary>
    /// What an atlas index says, checked against its pages: read once per process while the files stay as they were
    /// (same sizes and times), since every world of a simulator or a test run reads the same atlases.
    /// </summary>
    private sealed class ParsedAtlas
    {
        public readonly record struct Page(string TexturePath, string File, int Width, int Height);

        // Whole: for a trimmed picture, where its stored part sits (X, Y from its top-left) and the whole picture's size.
        public readonly record struct Entry(string Name, int Page, RectF Rect, Vector2 Pivot, Vector4 Border, RectF? Whole);

        private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Index, string Root), ParsedAtlas> Cache = new();

        public Page?[] Pages = [];
        public Entry[] Sprites = [];
        public string[] Problems = [];
        private (string File, FileStamp Stamp)[] stamps = [];

        public static ParsedAtlas Read(string index, string group, string root, List<string> problems)
        {
            if (Cache.TryGetValue((index, root), out var known) && known.Unchanged())
            {
                problems.AddRange(known.Problems);
                return known;
            }
            var parsed = Parse(index, group, root, problems);
            if (Array.TrueForAll(parsed.stamps, static s => s.Stamp.Settled))
            {
                Cache[(index, root)] = parsed;
            }
            return parsed;
        }

        private bool Unchanged() => Array.TrueForAll(stamps, static s => FileStamp.Of(s.File) == s.Stamp);

        private static (string, FileStamp) Stamp(string file) => (file, FileStamp.Of(file));

        private static ParsedAtlas Parse(string index, string group, string root, List<string> problems)
        {
            var stamps = new List<(string, FileStamp)> { Stamp(index) };
            using var doc = JsonDocument.Parse(File.ReadAllText(index));
            var dir = Path.GetDirectoryName(index)!;
            var pages = new List<Page?>();
            foreach (var p in doc.RootElement.GetProperty("pages").EnumerateArray())
            {
                var name = p.GetString() ?? "";
                var file = Path.Combine(dir, name);
                stamps.Add(Stamp(file));
                if (name.Contains('/') || name.Contains('\\') || !File.Exists(file) || !TryReadPngSize(file, out var w, out var h))
                {
                    problems.Add($"Atlas '{group}': page '{name}' is not a readable PNG beside its index; its sprites are missing");
                    pages.Add(null);
                    continue;
                }
                var texturePath = Path.GetRelativePath(root, Path.Combine(dir, Path.GetFileNameWithoutExtension(name))).Replace('\\', '/');
                pages.Add(new Page(texturePath, file, w, h));
            }
            var added = new List<Entry>();
            foreach (var entry in doc.RootElement.GetProperty("sprites").EnumerateObject())
            {
                var v = entry.Value;
                var page = v.GetProperty("page").GetInt32();
                var r = v.GetProperty("rect");
                var rect = new RectF(r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle());
                if (page < 0 || page >= pages.Count || pages[page] is not { } texture)
                {
                    continue;
                }
                if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
                {
                    problems.Add($"Atlas '{group}': sprite '{entry.Name}' lies outside its page ({texture.Width}x{texture.Height}); not loaded");
                    continue;
                }
                var pivot = v.TryGetProperty("pivot", out var pv) ? new Vector2(pv[0].GetSingle(), pv[1].GetSingle()) : new Vector2(0.5f, 0.5f);
                var border = v.TryGetProperty("border", out var b)
                    ? new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle())
                    : Vector4.Zero;
                if (!IsSafeRelative(entry.Name))
                {
                    problems.Add($"Atlas '{group}': sprite name '{entry.Name}' is not an asset path; not loaded");
                    continue;
                }
                RectF? whole = null;
                if (v.TryGetProperty("trim", out var t))
                {
                    // [x, y, width, height]: the stored part's place in the whole picture, and the whole picture's size.
                    var w = new RectF(t[0].GetSingle(), t[1].GetSingle(), t[2].GetSingle(), t[3].GetSingle());
                    if (w.X < 0 || w.Y < 0 || w.X + rect.Width > w.Width || w.Y + rect.Height > w.Height)
                    {
                        problems.Add($"Atlas '{group}': sprite '{entry.Name}' has a trim that does not hold its rect; not loaded");
                        continue;
                    }
                    whole = w;
                }
                added.Add(new Entry(entry.Name, page, rect, pivot, border, whole));
            }
            return new ParsedAtlas { Pages = [.. pages], Sprites = [.. added], Problems = [.. problems], stamps = [.. stamps] };
        }
    }

    public AudioClip? LoadClip(string path)
    {
        if (clips.TryGetValue(path, out var cached))
        {
            return cached;
        }
        var file = Resolve(path, AudioExtensions);
        AudioClip? clip = null;
        if (file is null)
        {
            WarnMissing("audio clip", path);
        }
        else
        {
            // The length is 0 for an .ogg, since ReadWavLength understands only RIFF files.
            clip = new AudioClip(path, file, ReadWavLength(file));
        }
        clips[path] = clip;
        return clip;
    }

    /// <summary>The font file under Fonts/, by file name without extension.</summary>
    public string? FontFile(string name) => Resolve("Fonts/" + name, [".ttf", ".otf"]);

    private void WarnMissing(string kind, string path)
    {
        if (warned.Add(kind + ":" + path))
        {
            world.Log.Warning($"Missing {kind} '{path}'");
        }
    }

    private Sprite? ReadSprite(string path, string file)
    {
        if (!TryReadPngSize(file, out var w, out var h))
        {
            world.Log.Error($"Sprite '{path}' is not a readable PNG ({file})");
            return null;
        }
        var texture = new Texture(path, w, h) { FilePath = file };
        var pivot = new Vector2(0.5f, 0.5f);
        var border = Vector4.Zero;
        // The sidecar's name keeps the image extension: "icon.png" has "icon.png.meta". Without it
        // the pivot is the centre and the border is zero.
        var meta = file + ".meta";
        if (File.Exists(meta))
        {
            try
            {
                var m = JsonSerializer.Deserialize<SpriteMeta>(File.ReadAllText(meta), MetaJson);
                // An array of the wrong length is ignored and the default stays. Malformed JSON is
                // logged below, and the sprite is still returned with its defaults.
                if (m?.Pivot is { Length: 2 } p)
                {
                    pivot = new Vector2(p[0], p[1]);
                }
                if (m?.Border is { Length: 4 } b)
                {
                    border = new Vector4(b[0], b[1], b[2], b[3]);
                }
            }
            catch (JsonException e)
            {
                world.Log.Error($"Sprite meta '{meta}' is malformed: {e.Message}");
            }
        }
        return new Sprite(path, texture) { Pivot = pivot, Border = border };
    }

    private static readonly JsonSerializerOptions MetaJson = new() { PropertyNameCaseInsensitive = true };

    private sealed record SpriteMeta(float[]? Pivot, float[]? Border);

    /// <summary>Reads width and height from a PNG's header without decoding it.</summary>
    public static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        // 24 bytes reach just past the size fields: 8 of signature, 4 of chunk length, 4 of chunk
        // type, 4 of width and 4 of height. IHDR is the first chunk of a PNG, so the offsets are
        // fixed.
        Span<byte> head = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(head) != 24)
        {
            return false;
        }
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(signature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }
        width = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
        return width > 0 && height > 0;
    }

    /// <summary>Length in seconds of a PCM WAV file; 0 when the header cannot be read.</summary>
    public static double ReadWavLength(string file) => WavFormat.Read(file)?.Seconds ?? 0;
}

/// <summary>Static view of the current world's assets.</summary>
public static class Assets
{
    /// <summary>
    /// Looked up on each call, so these methods follow a change of the current world. Each store
    /// has its own caches, so a sprite loaded in one world is a different object in the next.
    /// </summary>
    private static AssetStore Store => World.Current.Assets;

    public static Template? LoadTemplate(string path) => Store.GetTemplate(path);

    public static Sprite? LoadSprite(string path) => Store.LoadSprite(path);

    public static Texture? LoadTexture(string path) => Store.LoadTexture(path);

    public static IReadOnlyList<Sprite> LoadSpriteFolder(string path) => Store.LoadSpriteFolder(path);

    public static AudioClip? LoadClip(string path) => Store.LoadClip(path);

    public static string? LoadText(string path) => Store.LoadText(path);
}

/// <summary>
/// The [Template] and [Scene] methods of a content assembly, found once per process: every world registers them, and
/// the simulator makes a world per battle.
/// </summary>
internal sealed record ContentBuilders(string Path, Func<GameObject>? Template, Func<IEnumerable<GameObject>>? Scene, bool Recycle)
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, ContentBuilders[]> Found = new();

    public static ContentBuilders[] Of(Assembly assembly) => Found.GetOrAdd(assembly, Find);

    private static ContentBuilders[] Find(Assembly assembly)
    {
        const BindingFlags flags = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var found = new List<ContentBuilders>();
        foreach (var type in assembly.GetTypes())
        {
            foreach (var m in type.GetMethods(flags))
            {
                foreach (var t in m.GetCustomAttributes<TemplateAttribute>())
                {
                    if (m.ReturnType != typeof(GameObject) || m.GetParameters().Length != 0)
                    {
                        throw new InvalidOperationException($"[Template] {type.Name}.{m.Name} must be 'static GameObject {m.Name}()'");
                    }
                    found.Add(new(TemplateAttribute.Root + t.Path, m.CreateDelegate<Func<GameObject>>(), null, t.Recycle));
                }
                if (m.GetCustomAttribute<SceneAttribute>() is { } s)
                {
                    if (!typeof(IEnumerable<GameObject>).IsAssignableFrom(m.ReturnType) || m.GetParameters().Length != 0)
                    {
                        throw new InvalidOperationException($"[Scene] {type.Name}.{m.Name} must be 'static IEnumerable<GameObject> {m.Name}()'");
                    }
                    var method = m;
                    found.Add(new(s.Name, null, () => (IEnumerable<GameObject>)method.Invoke(null, null)!, false));
                }
            }
        }
        return [.. found];
    }
}
