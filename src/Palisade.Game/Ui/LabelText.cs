using System.Globalization;
using Palisade.Engine;

namespace Palisade.Game.Ui;

/// <summary>Writing into labels that the screen's content may lack or may already have destroyed.</summary>
internal static class LabelText
{
    public static void SetText(UiLabel? label, string text)
    {
        if (label.Alive())
        {
            label!.Text = text;
        }
    }

    /// <summary>Amounts up to this are written out in full; a top-bar box holds six digits.</summary>
    public const int FullAmountLimit = 999_999;

    /// <summary>
    /// An amount that fits a small box: in full up to 999,999, then three figures and K, M or B, cut rather
    /// than rounded, so the box never shows more than the player has (1,234,567 → "1.23M", 2,147,483,000 → "2.14B").
    /// </summary>
    public static string ShortAmount(long amount)
    {
        if (amount < 0)
        {
            return "-" + ShortAmount(-amount);
        }
        if (amount <= FullAmountLimit)
        {
            return amount.ToString(CultureInfo.InvariantCulture);
        }
        var (scale, suffix) = amount switch
        {
            >= 1_000_000_000_000 => (1_000_000_000_000L, "T"),
            >= 1_000_000_000 => (1_000_000_000L, "B"),
            >= 1_000_000 => (1_000_000L, "M"),
            _ => (1_000L, "K"),
        };
        var whole = amount / scale;
        var decimals = whole >= 100 ? 0 : whole >= 10 ? 1 : 2;
        var step = scale / (long)Math.Pow(10, decimals);
        var cut = amount / step * step;
        var value = (decimal)cut / scale;
        return value.ToString(decimals == 0 ? "0" : decimals == 1 ? "0.#" : "0.##", CultureInfo.InvariantCulture) + suffix;
    }
}
