/*
 * Collects one still and one action frame per character and paints them side by side against the
 * lane strips. Add must run first for each character, because Table and Write only read the static
 * lists that it fills. Write sorts the entries into rows by the start and end of their names,
 * draws the sheet, then saves it with two enlarged halves. Table turns the same entries into text
 * lines.
 */
using System.Globalization;
using SkiaSharp;

namespace Palisade.ArtGen.Characters;

/// <summary>
/// Every kind at battle size on 92 px lane strips, feet on the lane line, next to the size limits, and a table
/// of the measured heights and reaches: the check that each character fits its lane.
/// </summary>
public static class Lineup
{
    /// <summary>
    /// The lane line lies 92 / 2 + 30 = 76 px below the top of its strip, which leaves 16 px under
    /// it for the label. The other three are heights above that line, so a limit of 84 reaches 8 px
    /// into the strip above.
    /// </summary>
    private const int StripHeight = 92, LineBelowCentre = 30, UnitLimit = 84, ZombieLow = 74, ZombieHigh = 96;

    /// <summary>
    /// The order of the Add calls is the order of the columns. The bitmaps are copies made by Add,
    /// so they do not depend on the caller's frames staying alive.
    /// </summary>
    private static readonly List<(string Name, SKBitmap Still, SKBitmap Action, SKPoint Feet, int Height, int Front, int Back)> Entries = [];
    /// <summary>
    /// Keyed by name, unlike Entries: adding a name twice gives two entries that both show the
    /// state heights of the last call.
    /// </summary>
    private static readonly Dictionary<string, string> States = [];

    /// <summary>
    /// Both states need at least one frame in the list, because indexing an empty list throws.
    /// </summary>
    public static void Add(string name, FittedFrames frames, string stillState, string actionState)
    {
        // The middle frame stands for the whole state: index 4 of 8 frames, index 2 of 5, index 0
        // of a single one.
        var stills = frames.Items.Where(i => i.State == stillState).ToList();
        var still = stills[stills.Count / 2].Bitmap.Copy();
        var actions = frames.Items.Where(i => i.State == actionState).ToList();
        var action = actions[actions.Count / 2].Bitmap.Copy();
        Entries.Add((name, still, action, frames.Feet, frames.Height, frames.Front, frames.Back));
        States[name] = string.Join(" ", frames.StateHeights.Select(kv => $"{kv.Key} {kv.Value}"));
    }

    /// <summary>The measurements, one line per kind and look.</summary>
    public static IEnumerable<string> Table() => Entries.Select(e =>
        string.Create(CultureInfo.InvariantCulture, $"{e.Name,-10} height {e.Height,3}  front {e.Front,3}  back {e.Back,3}   ({States[e.Name]})"));

    /// <summary>
    /// The sheet is 8 * 150 + 40 = 1240 px wide and 500 px high. It holds eight columns: a ninth
    /// would be centred at x = 1315, beyond the right edge.
    /// </summary>
    public static void Write(string file)
    {
        // Names that start with neither "Unit" nor "Enemy" still appear in Table but are not drawn
        // here.
        var units = Entries.Where(e => e.Name.StartsWith("Unit", StringComparison.Ordinal)).ToList();
        var zombies = Entries.Where(e => e.Name.StartsWith("Enemy", StringComparison.Ordinal)).ToList();
        // Units in strips 1-2 (normal, upgraded), zombies in 3-4 (still, action), one column each.
        const int column = 150, width = 8 * column + 40;
        var height = 5 * StripHeight + 40;
        using var bmp = new SKBitmap(width, height);
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(120, 160, 90));
        using var dark = new SKPaint { Color = new SKColor(100, 140, 74) };
        using var line = new SKPaint { Color = new SKColor(255, 255, 255, 90), StrokeWidth = 1 };
        using var limit = new SKPaint { Color = new SKColor(220, 40, 40, 150), StrokeWidth = 1, PathEffect = SKPathEffect.CreateDash([4, 4], 0) };
        using var font = new SKFont(SKTypeface.Default, 11);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        // Strip 1 gives 20 + 92 + 46 + 30 = 188. Strip 0 gets a line but no characters, so it
        // leaves headroom for tall figures in strip 1.
        float LineY(int strip) => 20 + strip * StripHeight + StripHeight / 2f + LineBelowCentre;
        for (var s = 0; s < 5; s++)
        {
            if (s % 2 == 1)
            {
                c.DrawRect(0, 20 + s * StripHeight, width, StripHeight, dark);
            }
            c.DrawLine(0, LineY(s), width, LineY(s), line);
        }
        void Row(List<(string Name, SKBitmap Still, SKBitmap Action, SKPoint Feet, int Height, int Front, int Back)> list, int strip, bool action, params int[] limits)
        {
            var y = LineY(strip);
            foreach (var l in limits)
            {
                c.DrawLine(0, y - l, width, y - l, limit);
            }
            for (var i = 0; i < list.Count; i++)
            {
                var e = list[i];
                var pic = action ? e.Action : e.Still;
                var x = 40 + i * column + column / 2f;
                using var image = SKImage.FromBitmap(pic);
                // Subtracting the feet point puts the feet on the lane line at the column centre.
                // Whole-pixel positions with nearest sampling keep the frame's pixels unblurred.
                c.DrawImage(image, MathF.Round(x - e.Feet.X), MathF.Round(y - e.Feet.Y), new SKSamplingOptions(SKFilterMode.Nearest));
                c.DrawText(e.Name + " " + e.Height, x - 40, y + 13, SKTextAlign.Left, font, text);
            }
        }
        // A trailing '+' marks the upgraded look. Normal units show their still frame and upgraded
        // ones their action frame, so each look is seen in one state only.
        Row(units.Where(u => !u.Name.EndsWith('+')).ToList(), 1, false, UnitLimit);
        Row(units.Where(u => u.Name.EndsWith('+')).ToList(), 2, true, UnitLimit);
        Row(zombies, 3, false, ZombieLow, ZombieHigh);
        Row(zombies, 4, true, ZombieLow, ZombieHigh);
        // GetFullPath comes first so that a bare file name also yields a directory to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        Save(bmp, file);
        // A 2x copy in two halves, to judge the details a player sees at battle size.
        for (var half = 0; half < 2; half++)
        {
            using var zoom = new SKBitmap(width, height * 2);
            using (var zc = new SKCanvas(zoom))
            using (var img = SKImage.FromBitmap(bmp))
            {
                zc.Scale(2);
                // The shift is in unscaled units because Scale is already set: half 1 moves the
                // sheet left by 620, which shows its columns from 620 to 1240 at double size.
                zc.DrawImage(img, -half * width / 2f, 0, new SKSamplingOptions(SKFilterMode.Nearest));
            }
            // "lineup.png" becomes "lineup-2x-1.png" and "lineup-2x-2.png".
            Save(zoom, Path.ChangeExtension(file, null) + $"-2x-{half + 1}.png");
        }
    }

    private static void Save(SKBitmap bmp, string file)
    {
        using var img = SKImage.FromBitmap(bmp);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(file, data.ToArray());
    }
}
