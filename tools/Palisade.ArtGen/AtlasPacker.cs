using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using SkiaSharp;

namespace Palisade.ArtGen;

/// <summary>
/// Packs small pictures into atlas pages, one atlas per group ("Textures/UI", one per character look...), so
/// the game loads a handful of textures and draws a crowd from one of them. Each group is written as
/// "GROUP.atlas.json" beside "GROUP.atlas.png" (and "GROUP.atlas-1.png"... when one page is not enough); the
/// index names every picture by its own full asset path, so the game keeps calling them by the same names.
/// </summary>
public sealed class AtlasPacker
{
    /// <summary>Pictures larger than this on either side stay files of their own (backgrounds, full-screen art).</summary>
    public const int MaxPictureSide = 512;

    public const int MaxPageSide = 2048;

    /// <summary>Edge pixels copied outwards around each picture, so filtering at a picture's edge reads its own pixels.</summary>
    public const int Extrude = 1;

    public const string IndexSuffix = ".atlas.json";

    private readonly SortedDictionary<string, SortedDictionary<string, Entry>> groups = new(StringComparer.Ordinal);

    /// <summary>
    /// Straight-alpha RGBA pixels exactly as the picture's own PNG would hold them; for a trimmed picture only its
    /// stored part, with where that part sits in the whole picture (from its top-left) and the whole size.
    /// </summary>
    private sealed record Entry(int Width, int Height, byte[] Rgba, (float X, float Y)? Pivot, (int L, int B, int R, int T)? Border, (int X, int Y, int Width, int Height)? Whole = null);

    /// <summary>Transparent pixels kept around a trimmed picture, so filtering at its edge reads what the whole picture had there.</summary>
    public const int TrimMargin = 1;

    /// <summary>
    /// Groups whose pictures are stored without their transparent margins: the characters', skills' and effects'
    /// frames, drawn in the world, where a frame's cell is often twice the figure in it. Menus' pictures keep
    /// theirs (nine-slices, fills and layouts read the whole picture).
    /// </summary>
    public static bool Trims(string group) =>
        group.StartsWith("Textures/Characters/", StringComparison.Ordinal) || group.StartsWith("Textures/Skills/", StringComparison.Ordinal)
        || group is "Textures/Effects" or "Textures/Bullets";

    /// <summary>The picture without its transparent margins (less <see cref="TrimMargin"/>), or itself when there are none to cut.</summary>
    private static Entry Trimmed(Entry e)
    {
        if (e.Whole is not null || e.Border is not null)
        {
            return e;
        }
        int x0 = e.Width, y0 = e.Height, x1 = -1, y1 = -1;
        for (var y = 0; y < e.Height; y++)
        {
            for (var x = 0; x < e.Width; x++)
            {
                if (e.Rgba[(y * e.Width + x) * 4 + 3] != 0)
                {
                    x0 = Math.Min(x0, x);
                    x1 = Math.Max(x1, x);
                    y0 = Math.Min(y0, y);
                    y1 = Math.Max(y1, y);
                }
            }
        }
        if (x1 < 0)
        {
            (x0, y0, x1, y1) = (0, 0, 0, 0); // wholly transparent: one pixel stands for it
        }
        x0 = Math.Max(0, x0 - TrimMargin);
        y0 = Math.Max(0, y0 - TrimMargin);
        x1 = Math.Min(e.Width - 1, x1 + TrimMargin);
        y1 = Math.Min(e.Height - 1, y1 + TrimMargin);
        int w = x1 - x0 + 1, h = y1 - y0 + 1;
        if (w == e.Width && h == e.Height)
        {
            return e;
        }
        var rgba = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
        {
            Buffer.BlockCopy(e.Rgba, ((y0 + row) * e.Width + x0) * 4, rgba, row * w * 4, w * 4);
        }
        return new Entry(w, h, rgba, e.Pivot, e.Border, (x0, y0, e.Width, e.Height));
    }

    /// <summary>The atlas a picture belongs in, or null when it stays a file of its own.</summary>
    public static string? GroupOf(string assetPath, int width, int height)
    {
        if (width > MaxPictureSide || height > MaxPictureSide || !assetPath.StartsWith("Textures/", StringComparison.Ordinal))
        {
            return null;
        }
        var parts = assetPath.Split('/');
        if (parts.Length < 3)
        {
            return null;
        }
        var leaf = parts[^1];
        if ((parts[1] == "Characters" && leaf.StartsWith("Icon", StringComparison.Ordinal)) || leaf == "UnitIconLock"
            || (parts[1] == "Skills" && (leaf.EndsWith("_Icon", StringComparison.Ordinal) || leaf == "skill_locked")))
        {
            return "Textures/UI"; // the battle's buttons: drawn between the HUD's frames, so on the same page
        }
        if (leaf.Contains("Card", StringComparison.Ordinal) || leaf == "unit_lock")
        {
            return "Textures/Cards"; // the menus' panels only; a battle never loads them
        }
        if (parts[1] == "Skills" && parts.Length >= 4)
        {
            return string.Join('/', parts[..3]); // one page per skill: a battle loads the ones it casts
        }
        if (parts[1] == "UI" && parts[2] == "Menu")
        {
            return "Textures/UI/Menu";
        }
        if (parts[1] == "Characters" && parts.Length >= 6)
        {
            // A unit's looks apart (most battles never upgrade every kind); an enemy's states together.
            return string.Join('/', parts[..(parts[2] == "Units" ? 5 : 4)]);
        }
        if (parts[1] == "Characters" && parts.Length >= 4)
        {
            return string.Join('/', parts[..3]); // icons and cards of every kind, shown side by side in menus
        }
        return string.Join('/', parts[..2]);
    }

    public void Add(string group, string assetPath, SKBitmap bitmap, (float X, float Y)? pivot, (int L, int B, int R, int T)? border)
    {
        if (!groups.TryGetValue(group, out var entries))
        {
            groups[group] = entries = new SortedDictionary<string, Entry>(StringComparer.Ordinal);
        }
        entries[assetPath] = new Entry(bitmap.Width, bitmap.Height, StraightRgba(bitmap), pivot, border);
    }

    public int Groups => groups.Count;

    /// <summary>Writes every group's pages and index; returns the number of files written.</summary>
    public int Write(string outDir)
    {
        var files = 0;
        foreach (var (group, entries) in groups)
        {
            // A partial run (--only) keeps the pictures other generators put in the same atlas.
            foreach (var (path, entry) in ReadExisting(outDir, group))
            {
                entries.TryAdd(path, entry);
            }
            files += WriteGroup(outDir, group, entries);
        }
        return files;
    }

    private static int WriteGroup(string outDir, string group, SortedDictionary<string, Entry> entries)
    {
        if (Trims(group))
        {
            foreach (var key in entries.Keys.ToList())
            {
                entries[key] = Trimmed(entries[key]);
            }
        }
        // Tallest first, then by name: a stable order, so a re-run writes the same bytes.
        var order = entries.OrderByDescending(e => e.Value.Height).ThenBy(e => e.Key, StringComparer.Ordinal).ToList();
        var area = order.Sum(e => (long)(e.Value.Width + 2 * Extrude) * (e.Value.Height + 2 * Extrude));
        var widest = order.Max(e => e.Value.Width + 2 * Extrude);
        var pageWidth = Math.Clamp(RoundUp((int)Math.Ceiling(Math.Sqrt(area * 1.1)), 4), widest, MaxPageSide);

        var pages = new List<List<(string Path, Entry Entry, int X, int Y)>> { new() };
        var heights = new List<int> { 0 };
        int x = 0, y = 0, shelf = 0;
        foreach (var (path, e) in order)
        {
            int w = e.Width + 2 * Extrude, h = e.Height + 2 * Extrude;
            if (x + w > pageWidth)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (y + h > MaxPageSide)
            {
                pages.Add([]);
                heights.Add(0);
                x = y = shelf = 0;
            }
            pages[^1].Add((path, e, x + Extrude, y + Extrude));
            shelf = Math.Max(shelf, h);
            heights[^1] = Math.Max(heights[^1], y + h);
            x += w;
        }

        var baseName = Path.Combine(outDir, group);
        Directory.CreateDirectory(Path.GetDirectoryName(baseName)!);
        var leaf = Path.GetFileName(group);
        var json = new StringBuilder();
        json.Append("{\n  \"pages\": [");
        var files = 0;
        for (var p = 0; p < pages.Count; p++)
        {
            var pageFile = leaf + (p == 0 ? ".atlas.png" : $".atlas-{p}.png");
            var height = RoundUp(heights[p], 4);
            WritePage(Path.Combine(Path.GetDirectoryName(baseName)!, pageFile), pageWidth, height, pages[p]);
            files++;
            json.Append(CultureInfo.InvariantCulture, $"{(p > 0 ? ", " : "")}\"{pageFile}\"");
        }
        json.Append("],\n  \"sprites\": {\n");
        var rows = new List<string>();
        for (var p = 0; p < pages.Count; p++)
        {
            foreach (var (path, e, px, py) in pages[p])
            {
                var row = new StringBuilder();
                row.Append(CultureInfo.InvariantCulture, $"    \"{path}\": {{\"page\":{p},\"rect\":[{px},{py},{e.Width},{e.Height}]");
                if (e.Pivot is { } pv)
                {
                    row.Append(string.Create(CultureInfo.InvariantCulture, $",\"pivot\":[{pv.X:0.####},{pv.Y:0.####}]"));
                }
                if (e.Border is { } b)
                {
                    row.Append(CultureInfo.InvariantCulture, $",\"border\":[{b.L},{b.B},{b.R},{b.T}]");
                }
                if (e.Whole is { } t)
                {
                    row.Append(CultureInfo.InvariantCulture, $",\"trim\":[{t.X},{t.Y},{t.Width},{t.Height}]");
                }
                row.Append('}');
                rows.Add(row.ToString());
            }
        }
        rows.Sort(StringComparer.Ordinal);
        json.Append(string.Join(",\n", rows));
        json.Append("\n  }\n}\n");
        File.WriteAllText(baseName + IndexSuffix, json.ToString());
        // Pages an earlier, bigger version of this atlas had.
        for (var p = pages.Count; File.Exists($"{baseName}.atlas-{p}.png"); p++)
        {
            File.Delete($"{baseName}.atlas-{p}.png");
        }
        return files + 1;
    }

    private static void WritePage(string file, int width, int height, List<(string Path, Entry Entry, int X, int Y)> items)
    {
        var page = new byte[width * height * 4];
        foreach (var (_, e, px, py) in items)
        {
            // The picture, then its edge rows and columns copied outwards.
            for (var row = -Extrude; row < e.Height + Extrude; row++)
            {
                var sy = Math.Clamp(row, 0, e.Height - 1);
                for (var col = -Extrude; col < e.Width + Extrude; col++)
                {
                    var sx = Math.Clamp(col, 0, e.Width - 1);
                    Buffer.BlockCopy(e.Rgba, (sy * e.Width + sx) * 4, page, ((py + row) * width + px + col) * 4, 4);
                }
            }
        }
        using var bmp = new SKBitmap();
        var handle = GCHandle.Alloc(page, GCHandleType.Pinned);
        try
        {
            bmp.InstallPixels(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul), handle.AddrOfPinnedObject(), width * 4);
            using var image = SKImage.FromBitmap(bmp);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(file, data.ToArray());
        }
        finally
        {
            handle.Free();
        }
    }

    /// <summary>The pixels a PNG of the bitmap holds: encoded and decoded again, so an atlas region equals the lone file.</summary>
    private static byte[] StraightRgba(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return DecodeStraight(data.ToArray(), out _, out _);
    }

    private static byte[] DecodeStraight(byte[] png, out int width, out int height)
    {
        using var codec = SKCodec.Create(new MemoryStream(png)) ?? throw new InvalidOperationException("unreadable PNG");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var result = codec.GetPixels(info, handle.AddrOfPinnedObject());
            if (result != SKCodecResult.Success)
            {
                throw new InvalidOperationException($"PNG decode: {result}");
            }
        }
        finally
        {
            handle.Free();
        }
        width = info.Width;
        height = info.Height;
        return pixels;
    }

    private static IEnumerable<(string Path, Entry Entry)> ReadExisting(string outDir, string group)
    {
        var index = Path.Combine(outDir, group) + IndexSuffix;
        if (!File.Exists(index))
        {
            yield break;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(index));
        var pages = doc.RootElement.GetProperty("pages").EnumerateArray()
            .Select(p =>
            {
                var bytes = File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(index)!, p.GetString()!));
                var rgba = DecodeStraight(bytes, out var w, out _);
                return (Rgba: rgba, Width: w);
            })
            .ToList();
        foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateObject())
        {
            var r = s.Value.GetProperty("rect").EnumerateArray().Select(v => v.GetInt32()).ToArray();
            var (src, pw) = pages[s.Value.GetProperty("page").GetInt32()];
            var rgba = new byte[r[2] * r[3] * 4];
            for (var row = 0; row < r[3]; row++)
            {
                Buffer.BlockCopy(src, ((r[1] + row) * pw + r[0]) * 4, rgba, row * r[2] * 4, r[2] * 4);
            }
            (float, float)? pivot = s.Value.TryGetProperty("pivot", out var pv) ? (pv[0].GetSingle(), pv[1].GetSingle()) : null;
            (int, int, int, int)? border = s.Value.TryGetProperty("border", out var b) ? (b[0].GetInt32(), b[1].GetInt32(), b[2].GetInt32(), b[3].GetInt32()) : null;
            (int, int, int, int)? whole = s.Value.TryGetProperty("trim", out var t) ? (t[0].GetInt32(), t[1].GetInt32(), t[2].GetInt32(), t[3].GetInt32()) : null;
            yield return (s.Name, new Entry(r[2], r[3], rgba, pivot, border, whole));
        }
    }

    private static int RoundUp(int v, int step) => (v + step - 1) / step * step;
}
