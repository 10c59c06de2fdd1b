/*
 * Answers country questions from tables fixed in the code, with no lookup elsewhere. Describe
 * gives the facts and falls back on IsEu for codes outside its table, while the two flag methods
 * compute their result from the letters alone. Codes must be upper-case, because the sets compare
 * exactly and the flag arithmetic counts from 'A'.
 */
namespace Trevallo.Backend.Geo;

/// <summary>Country facts the location answer needs: names and continents of common ones, and EU membership of all.</summary>
internal static class Countries
{
    private static readonly HashSet<string> eu =
    [
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE",
        "IT", "LV", "LT", "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE",
    ];

    /// <summary>
    /// The "EU" in the second place is the continent Europe, not membership: GB, CH and NO carry
    /// it, yet IsEu is false for them.
    /// </summary>
    private static readonly Dictionary<string, (string Name, string Continent, string Capital, string CallingCode)> known = new()
    {
        ["US"] = ("United States", "NA", "Washington D.C.", "1"),
        ["CA"] = ("Canada", "NA", "Ottawa", "1"),
        ["MX"] = ("Mexico", "NA", "Mexico City", "52"),
        ["BR"] = ("Brazil", "SA", "Brasília", "55"),
        ["GB"] = ("United Kingdom", "EU", "London", "44"),
        ["CH"] = ("Switzerland", "EU", "Bern", "41"),
        ["NO"] = ("Norway", "EU", "Oslo", "47"),
        ["DE"] = ("Germany", "EU", "Berlin", "49"),
        ["FR"] = ("France", "EU", "Paris", "33"),
        ["IT"] = ("Italy", "EU", "Rome", "39"),
        ["ES"] = ("Spain", "EU", "Madrid", "34"),
        ["NL"] = ("Netherlands", "EU", "Amsterdam", "31"),
        ["AT"] = ("Austria", "EU", "Vienna", "43"),
        ["PL"] = ("Poland", "EU", "Warsaw", "48"),
        ["SE"] = ("Sweden", "EU", "Stockholm", "46"),
        ["IE"] = ("Ireland", "EU", "Dublin", "353"),
        ["JP"] = ("Japan", "AS", "Tokyo", "81"),
        ["IN"] = ("India", "AS", "New Delhi", "91"),
        ["AU"] = ("Australia", "OC", "Canberra", "61"),
    };

    /// <summary>
    /// Describe indexes this without a check, so a continent code used in the table above needs an
    /// entry here or the lookup throws.
    /// </summary>
    private static readonly Dictionary<string, string> continentNames = new()
    {
        ["NA"] = "North America", ["SA"] = "South America", ["EU"] = "Europe", ["AS"] = "Asia", ["OC"] = "Oceania", ["AF"] = "Africa",
    };

    public static bool IsEu(string code) => eu.Contains(code);

    public static (string? Name, string? Continent, string? ContinentName, string? Capital, string? CallingCode) Describe(string code)
    {
        // A member state without a row still gets its continent: "BE" gives (null, "EU", "Europe",
        // null, null), while "ZA" gives five nulls.
        if (!known.TryGetValue(code, out var c))
            return (null, IsEu(code) ? "EU" : null, IsEu(code) ? "Europe" : null, null, null);
        return (c.Name, c.Continent, continentNames[c.Continent], c.Capital, c.CallingCode);
    }

    /// <summary>The flag emoji: the two regional-indicator letters of the code.</summary>
    public static string FlagEmoji(string code) =>
        char.ConvertFromUtf32(0x1F1E6 + (code[0] - 'A')) + char.ConvertFromUtf32(0x1F1E6 + (code[1] - 'A'));

    /// <summary>
    /// The same two code points as hexadecimal text: "DE" has offsets 3 and 4, giving "U+1F1E9
    /// U+1F1EA".
    /// </summary>
    public static string FlagUnicode(string code) =>
        $"U+{0x1F1E6 + (code[0] - 'A'):X} U+{0x1F1E6 + (code[1] - 'A'):X}";
}
