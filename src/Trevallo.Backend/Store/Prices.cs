using System.Globalization;

namespace Trevallo.Backend.Store;

/// <summary>Prices are kept in cents; the wire and the operator use dollars.</summary>
internal static class Prices
{
    public const string Currency = "USD";

    /// <summary>The largest price the operator may set, in dollars.</summary>
    public const decimal Max = 10_000m;

    public static decimal FromCents(long cents) => cents / 100m;

    /// <summary>"4.99" → 499; null for text that is not a positive price with at most two decimals up to <see cref="Max"/>.</summary>
    public static long? ParseCents(string text)
    {
        if (!decimal.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var price)
            || price <= 0 || price > Max || decimal.Round(price, 2) != price)
            return null;
        return (long)(price * 100);
    }

    /// <summary>The price as the sheet shows it: "$4.99".</summary>
    public static string Text(long cents) => "$" + FromCents(cents).ToString("0.00", CultureInfo.InvariantCulture);
}
