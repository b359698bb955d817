using System.Globalization;

namespace Palisade.Game.Core;

/// <summary>
/// The texts of the whole numbers a battle's counters show, made once for the process: gold goes up every second
/// or so, and a new string each time would be the only garbage a steady battle makes.
/// </summary>
public static class NumberTexts
{
    // About 400 KB for the process. Battle gold stays under this; a larger number is made when asked for.
    private const int Kept = 10_000;

    private static readonly string[] Texts = Enumerable.Range(0, Kept).Select(Make).ToArray();

    public static string Of(int value) => (uint)value < Kept ? Texts[value] : Make(value);

    private static string Make(int value) => value.ToString(CultureInfo.InvariantCulture);
}
