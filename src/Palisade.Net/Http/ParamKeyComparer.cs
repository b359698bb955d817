namespace Palisade.Net;

/// <summary>
/// The order in which parameters are signed: "_" and other marks first, then digits, then letters, letters
/// compared without case first and lower case ahead of upper case on a tie. This is how the usual
/// culture-aware comparison orders such keys, written out so the result never depends on the machine's
/// globalisation mode or locale.
/// </summary>
public sealed class ParamKeyComparer : IComparer<string?>
{
    public static readonly ParamKeyComparer Instance = new();

    public int Compare(string? x, string? y)
    {
        if (ReferenceEquals(x, y))
        {
            return 0;
        }
        if (x is null)
        {
            return -1;
        }
        if (y is null)
        {
            return 1;
        }
        var n = Math.Min(x.Length, y.Length);
        for (var i = 0; i < n; i++)
        {
            var c = Primary(x[i]).CompareTo(Primary(y[i]));
            if (c != 0)
            {
                return c;
            }
        }
        if (x.Length != y.Length)
        {
            return x.Length.CompareTo(y.Length);
        }
        for (var i = 0; i < n; i++)
        {
            // Same letters: the lower-case one first.
            var c = char.IsUpper(x[i]).CompareTo(char.IsUpper(y[i]));
            if (c != 0)
            {
                return c;
            }
        }
        return string.CompareOrdinal(x, y);
    }

    private static int Primary(char ch)
    {
        if (ch is >= '0' and <= '9')
        {
            return 0x10000 + ch;
        }
        if (ch is >= 'a' and <= 'z')
        {
            return 0x20000 + ch;
        }
        if (ch is >= 'A' and <= 'Z')
        {
            return 0x20000 + char.ToLowerInvariant(ch);
        }
        if (ch < 0x80)
        {
            return ch; // "_" and the other ASCII marks
        }
        return 0x30000 + ch;
    }
}
