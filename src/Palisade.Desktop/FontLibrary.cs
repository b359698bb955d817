using FontStashSharp;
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
                system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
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
    }
}
