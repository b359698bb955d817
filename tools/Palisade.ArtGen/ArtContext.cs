using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Palisade.ArtGen;

/// <summary>Where generators write: PNGs (with optional pivot/border meta), 16-bit PCM WAVs, and the contact sheet.</summary>
public sealed class ArtContext(string outDir, string fontsDir)
{
    private readonly List<(string Group, string Label, SKBitmap Thumb)> sheet = [];

    public string OutDir { get; } = outDir;

    /// <summary>The repository's assets/Fonts: pictures with text use the game's own faces.</summary>
    public string FontsDir { get; } = fontsDir;

    public int FilesWritten { get; private set; }

    private readonly AtlasPacker atlases = new();

    /// <summary>
    /// Writes assets/&lt;assetPath&gt;.png, or puts the picture in its atlas (see <see cref="AtlasPacker.GroupOf"/>),
    /// written by <see cref="WriteAtlases"/>. A pivot (0..1 from bottom-left) or nine-slice border goes to a
    /// ".png.meta" file or the atlas index.
    /// </summary>
    public void SavePng(string assetPath, SKBitmap bitmap, (float X, float Y)? pivot = null, (int L, int B, int R, int T)? border = null, string? sheetGroup = null)
    {
        var file = Path.Combine(OutDir, assetPath + ".png");
        if (sheetGroup is not null)
        {
            AddToSheet(sheetGroup, assetPath, bitmap);
        }
        if (AtlasPacker.GroupOf(assetPath, bitmap.Width, bitmap.Height) is { } group)
        {
            atlases.Add(group, assetPath, bitmap, pivot, border);
            // The lone file of an earlier run would shadow nothing but still ship.
            foreach (var stale in new[] { file, file + ".meta" }.Where(File.Exists))
            {
                File.Delete(stale);
            }
            return;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using (var image = SKImage.FromBitmap(bitmap))
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        {
            File.WriteAllBytes(file, data.ToArray());
        }
        FilesWritten++;
        var meta = file + ".meta";
        if (pivot is not null || border is not null)
        {
            var parts = new List<string>();
            if (pivot is { } p)
            {
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"\"pivot\":[{p.X:0.####},{p.Y:0.####}]"));
            }
            if (border is { } b)
            {
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"\"border\":[{b.L},{b.B},{b.R},{b.T}]"));
            }
            File.WriteAllText(meta, "{" + string.Join(",", parts) + "}\n");
            FilesWritten++;
        }
        else if (File.Exists(meta))
        {
            File.Delete(meta);
        }
    }

    /// <summary>Writes the atlases of every picture <see cref="SavePng"/> put in one.</summary>
    public void WriteAtlases() => FilesWritten += atlases.Write(OutDir);

    /// <summary>Writes assets/&lt;assetPath&gt;.wav as mono 16-bit PCM; samples are clamped to -1..1.</summary>
    public void SaveWav(string assetPath, ReadOnlySpan<float> samples, int sampleRate = 22050)
    {
        var file = Path.Combine(OutDir, assetPath + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var fs = File.Create(file);
        using var w = new BinaryWriter(fs, Encoding.ASCII);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
        }
        FilesWritten++;
    }

    /// <summary>Adds a thumbnail of a bitmap to the review sheet (copied; the caller keeps ownership).</summary>
    public void AddToSheet(string group, string label, SKBitmap bitmap)
    {
        const int cell = 128;
        var scale = Math.Min(1f, Math.Min((float)cell / bitmap.Width, (float)cell / bitmap.Height));
        var thumb = new SKBitmap(Math.Max(1, (int)(bitmap.Width * scale)), Math.Max(1, (int)(bitmap.Height * scale)));
        using (var c = new SKCanvas(thumb))
        using (var paint = new SKPaint { IsAntialias = true })
        using (var image = SKImage.FromBitmap(bitmap))
        {
            c.Clear(SKColors.Transparent);
            c.DrawImage(image, new SKRect(0, 0, thumb.Width, thumb.Height), new SKSamplingOptions(SKFilterMode.Linear), paint);
        }
        sheet.Add((group, label, thumb));
    }

    /// <summary>One row per group, every thumbnail side by side, on a checkerboard so transparency shows.</summary>
    public void WriteContactSheet(string file)
    {
        const int cell = 136, labelH = 14, perRow = 16;
        var groups = sheet.GroupBy(s => s.Group).ToList();
        var rows = groups.Sum(g => (g.Count() + perRow - 1) / perRow);
        var width = cell * perRow;
        var height = Math.Max(1, rows * (cell + labelH) + groups.Count * 20);
        using var bmp = new SKBitmap(width, height);
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(40, 40, 48));
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var font = new SKFont(SKTypeface.Default, 11);
        using var check = new SKPaint { Color = new SKColor(70, 70, 80) };
        float y = 0;
        foreach (var g in groups)
        {
            c.DrawText(g.Key, 4, y + 15, SKTextAlign.Left, font, text);
            y += 20;
            var i = 0;
            foreach (var (_, label, thumb) in g)
            {
                var x = i % perRow * cell;
                if (i > 0 && i % perRow == 0)
                {
                    y += cell + labelH;
                }
                for (var cy = 0; cy < cell - 8; cy += 8)
                {
                    for (var cx = (cy / 8) % 2 * 8; cx < cell - 8; cx += 16)
                    {
                        c.DrawRect(x + 4 + cx, y + cy, 8, 8, check);
                    }
                }
                using var image = SKImage.FromBitmap(thumb);
                c.DrawImage(image, x + 4 + (cell - 8 - thumb.Width) / 2f, y + (cell - 8 - thumb.Height) / 2f, new SKSamplingOptions(SKFilterMode.Linear));
                var shortLabel = label.Length > 22 ? "…" + label[^21..] : label;
                c.DrawText(shortLabel, x + 4, y + cell + 6, SKTextAlign.Left, font, text);
                i++;
            }
            y += cell + labelH;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }
}
