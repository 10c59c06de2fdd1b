using System.Globalization;

namespace Trevallo.Util;

/// <summary>
/// Chip amounts as text: the full form with thousands separators (the balance) and a short form
/// with a magnitude suffix (the spots and the bet and win labels). The short form cuts digits,
/// it never rounds, so a player never sees more than is there.
/// </summary>
public static class CurrencyFormatter
{
    /// <summary>The suffixes of thousands, millions … in order; the last one begins with a space.</summary>
    public static readonly IReadOnlyList<string> numberSymbol = ["k", "M", "B", "T", "Qa", "Qi", "Sx", "Sp", " Oc"];

    public static string Format(double value, bool displayShortened)
    {
        var grouped = Math.Round(Math.Abs(value), MidpointRounding.AwayFromZero).ToString("#,0", CultureInfo.InvariantCulture);
        if (displayShortened && grouped.Length > 4)
            grouped = ConvertToShortNumber(grouped);
        return value < 0 ? "-$" + grouped : "$" + grouped;
    }

    /// <summary>
    /// The short form of a grouped number of at least five characters: the leading group, up to two
    /// digits of the next one (unless they are both 0), and the suffix of the groups taken off.
    /// </summary>
    public static string ConvertToShortNumber(string grouped)
    {
        ArgumentNullException.ThrowIfNull(grouped);
        var rest = grouped.AsSpan();
        var group = ReadOnlySpan<char>.Empty;
        var n = 0;
        while (rest.Length >= 5 && n < numberSymbol.Count)
        {
            group = rest[^4..];
            rest = rest[..^4];
            n++;
        }
        if (n == 0)
            return grouped;
        Span<char> digits = stackalloc char[3];
        var length = 0;
        if (!group.StartsWith(",00", StringComparison.Ordinal))
        {
            digits[length++] = '.';
            digits[length++] = group[1];
            if (group[2] != '0')
                digits[length++] = group[2];
        }
        return string.Concat(rest, digits[..length], numberSymbol[n - 1]);
    }
}
