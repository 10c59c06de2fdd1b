using System.Globalization;

namespace Trevallo.Cloud;

/// <summary>
/// The full money form of the save boxes: "$" and the amount to the nearest whole chip with
/// thousands grouped by commas, "-" in front of a negative amount.
/// </summary>
internal static class MoneyText
{
    public static string Full(double value)
    {
        var grouped = Math.Round(Math.Abs(value), MidpointRounding.AwayFromZero).ToString("#,0", CultureInfo.InvariantCulture);
        return (value < 0 && grouped != "0" ? "-$" : "$") + grouped;
    }
}
