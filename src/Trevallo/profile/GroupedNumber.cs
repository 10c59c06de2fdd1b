using System.Globalization;

namespace Trevallo.Profile;

/// <summary>Whole amounts with thousands separators and no decimals (3,835,020), the same in every culture.</summary>
public static class GroupedNumber
{
    public static string Format(double amount) => amount.ToString("#,0", CultureInfo.InvariantCulture);
}
