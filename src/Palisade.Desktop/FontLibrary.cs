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
                system.AddFont(File.ReadAllBytes(file));
                byFile[file] = system;
            }
            catch (Exception e)
            {
                log.Error($"Font file '{file}' cannot be loaded: {e.Message}; text in '{name}' will not be drawn");
                system = null;
            }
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
        byFile.Clear();
        byName.Clear();
    }
}
