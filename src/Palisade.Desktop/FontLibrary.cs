using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Palisade.Engine;

namespace Palisade.Desktop;

/// <summary>
/// One FontStashSharp font system per font file under assets/Fonts, looked up by the name labels use.
/// An unknown name falls back to "main"; with no font at all, text is measured by estimate and not drawn.
/// </summary>
public sealed class FontLibrary(AssetStore assets, Log log) : ITextMeasurer, IDisposable
{
    public const string DefaultFont = "main";

    private readonly Dictionary<string, FontSystem?> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FontSystem> byFile = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> fileOf = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> fileBytes = new(StringComparer.Ordinal);
    private readonly Dictionary<(string File, uint Fill, uint Outline, int Amount), FontSystem?> outlined = [];
    private readonly ApproximateTextMeasurer estimate = new();
    private readonly SharedFontLoader loader = new();

    /// <summary>The font system for a name, or null when neither it nor the default exists.</summary>
    public FontSystem? Get(string name)
    {
        if (byName.TryGetValue(name, out var cached))
        {
            return cached;
        }
        var file = assets.FontFile(name);
        if (file is null && name != DefaultFont)
        {
            log.Warning($"Font '{name}' not found under Fonts/; using '{DefaultFont}'");
            file = assets.FontFile(DefaultFont);
        }
        FontSystem? system = null;
        if (file is null)
        {
            log.Error($"Font '{DefaultFont}' not found under Fonts/ of '{assets.Root}'; text will not be drawn");
        }
        else if (!byFile.TryGetValue(file, out system))
        {
            try
            {
                system = new FontSystem(new FontSystemSettings
                {
                    PremultiplyAlpha = true,
                    // A 512 page holds the glyphs of a screen's few sizes; 1024 (the default) held 4 MB on the GPU
                    // for a quarter of it in use.
                    TextureWidth = 512,
                    TextureHeight = 512,
                    FontLoader = loader,
                });
                system.AddFont(Bytes(file));
                byFile[file] = system;
            }
            catch (Exception e)
            {
                log.Error($"Font file '{file}' cannot be loaded: {e.Message}; text in '{name}' will not be drawn");
                system = null;
            }
        }
        if (system is not null && file is not null)
        {
            fileOf[name] = file;
        }
        byName[name] = system;
        return system;
    }

    /// <summary>A font at a size in design pixels; sizes are rounded so the glyph atlas stays small.</summary>
    public SpriteFontBase? GetFont(string name, float size)
    {
        var system = Get(name);
        return system?.GetFont(MathF.Max(1, MathF.Round(size)));
    }

    /// <summary>
    /// A font whose glyphs carry their fill and outline colours (opaque; the caller's tint fades them), so an
    /// outlined text is drawn in one pass with <see cref="FontSystemEffect.Stroked"/> and <see cref="Outlined.Amount"/>.
    /// Null when the font is missing or the width is out of the library's range.
    /// </summary>
    public Outlined? GetOutlinedFont(string name, float size, Color fill, Color outline, float width)
    {
        var amount = (int)MathF.Round(width, MidpointRounding.AwayFromZero);
        if (amount is < 1 or > 20 || Get(name) is null)
        {
            return null;
        }
        if (!fileOf.TryGetValue(name, out var file))
        {
            return null;
        }
        var key = (file, Pack(fill), Pack(outline), amount);
        if (!outlined.TryGetValue(key, out var system))
        {
            try
            {
                system = new FontSystem(new FontSystemSettings
                {
                    PremultiplyAlpha = true,
                    // Small pages: one system per colour pair, and labels use a few sizes each.
                    TextureWidth = 256,
                    TextureHeight = 256,
                    GlyphRenderer = OutlinedGlyphs(fill, outline),
                    FontLoader = loader,
                });
                system.AddFont(Bytes(file));
            }
            catch (Exception e)
            {
                log.Error($"Outlined font from '{file}' cannot be made: {e.Message}; outlines in '{name}' are not drawn");
                system = null;
            }
            outlined[key] = system;
        }
        return system is null ? null : new Outlined(system.GetFont(MathF.Max(1, MathF.Round(size))), amount);
    }

    /// <summary>A font file's bytes, read once for all the systems made from it.</summary>
    private byte[] Bytes(string file)
    {
        if (!fileBytes.TryGetValue(file, out var bytes))
        {
            fileBytes[file] = bytes = File.ReadAllBytes(file);
        }
        return bytes;
    }

    /// <summary>An outlined font at a size, and the outline width its glyphs were made with.</summary>
    public sealed record Outlined(SpriteFontBase Font, int Amount);

    private static uint Pack(Color c) =>
        (uint)(Math.Clamp(c.R, 0f, 1f) * 255 + 0.5f) << 16 | (uint)(Math.Clamp(c.G, 0f, 1f) * 255 + 0.5f) << 8 | (uint)(Math.Clamp(c.B, 0f, 1f) * 255 + 0.5f);

    /// <summary>
    /// Glyph pixels: the glyph's coverage in the fill colour over its coverage spread by the outline width in
    /// the outline colour (a disc, so corners stay round), premultiplied.
    /// </summary>
    internal static GlyphRenderer OutlinedGlyphs(Color fill, Color outline)
    {
        var fr = Math.Clamp(fill.R, 0f, 1f);
        var fg = Math.Clamp(fill.G, 0f, 1f);
        var fb = Math.Clamp(fill.B, 0f, 1f);
        var or = Math.Clamp(outline.R, 0f, 1f);
        var og = Math.Clamp(outline.G, 0f, 1f);
        var ob = Math.Clamp(outline.B, 0f, 1f);
        return (input, output, options) =>
        {
            int w = options.Size.X, h = options.Size.Y, r = Math.Max(0, options.EffectAmount);
            var reach = new List<(int X, int Y)>();
            for (var dy = -r; dy <= r; dy++)
            {
                for (var dx = -r; dx <= r; dx++)
                {
                    if (dx * dx + dy * dy <= r * r + r)
                    {
                        reach.Add((dx, dy));
                    }
                }
            }
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var i = y * w + x;
                    var spread = 0;
                    foreach (var (dx, dy) in reach)
                    {
                        int sx = x + dx, sy = y + dy;
                        if (sx >= 0 && sy >= 0 && sx < w && sy < h && input[sy * w + sx] > spread)
                        {
                            spread = input[sy * w + sx];
                        }
                    }
                    var c = input[i] / 255f;
                    var s = spread / 255f * (1 - c);
                    var o = i * 4;
                    output[o] = ToByte(fr * c + or * s);
                    output[o + 1] = ToByte(fg * c + og * s);
                    output[o + 2] = ToByte(fb * c + ob * s);
                    output[o + 3] = ToByte(c + s);
                }
            }
        };
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);

    public System.Numerics.Vector2 Measure(string text, string font, float size)
    {
        var f = GetFont(font, size);
        if (f is null)
        {
            return estimate.Measure(text, font, size);
        }
        var m = f.MeasureString(text);
        return new System.Numerics.Vector2(m.X, m.Y);
    }

    public void Dispose()
    {
        foreach (var s in byFile.Values)
        {
            s.Dispose();
        }
        foreach (var s in outlined.Values)
        {
            s?.Dispose();
        }
        outlined.Clear();
        byFile.Clear();
        byName.Clear();
        loader.Dispose();
    }

    /// <summary>
    /// One parsed font per file for every system made from it. Each outline colour pair is a system of its own,
    /// and each used to parse the whole file again into native memory (about 0.7 MB a time, six or more of them
    /// in a battle). The systems get a borrowed view that leaves the shared font alive when they are disposed.
    /// </summary>
    private sealed class SharedFontLoader : IFontLoader, IDisposable
    {
        // The parser a font system makes for itself when given none, with the same (default) settings.
        private readonly IFontLoader parser = FontSystemDefaults.FontLoader ?? new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings
        {
            KernelWidth = FontSystemDefaults.KernelWidth,
            KernelHeight = FontSystemDefaults.KernelHeight,
            UseOldRasterizer = FontSystemDefaults.StbTrueTypeUseOldRasterizer,
        });
        private readonly Dictionary<byte[], IFontSource> parsed = new(ReferenceEqualityComparer.Instance);

        public IFontSource Load(byte[] data)
        {
            if (!parsed.TryGetValue(data, out var source))
            {
                parsed[data] = source = parser.Load(data);
            }
            return new Borrowed(source);
        }

        public void Dispose()
        {
            foreach (var source in parsed.Values)
            {
                source.Dispose();
            }
            parsed.Clear();
        }
    }

    private sealed class Borrowed(IFontSource font) : IFontSource
    {
        public int? GetGlyphId(int codepoint) => font.GetGlyphId(codepoint);

        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
            font.GetMetricsForSize(fontSize, out ascent, out descent, out lineHeight);

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
            font.GetGlyphMetrics(glyphId, fontSize, out advance, out x0, out y0, out x1, out y1);

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
            font.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize);

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
            font.RasterizeGlyphBitmap(glyphId, fontSize, buffer, startIndex, outWidth, outHeight, outStride);

        public void Dispose()
        {
            // The library disposes the shared font once, at its own end.
        }
    }
}
