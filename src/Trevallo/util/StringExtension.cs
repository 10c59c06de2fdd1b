namespace Trevallo.Util;

/// <summary>Number parsing of stored text, in the culture-independent read forms.</summary>
public static class StringExtension
{
    public static bool IsInt(this string? text) => ValueText.TryReadInt(text, out _);

    /// <exception cref="FormatException">The text is not a 32-bit integer.</exception>
    public static int Int(this string? text) => ValueText.ReadInt(text);

    public static bool IsFloat(this string? text) => ValueText.TryReadFloat(text, out _);

    /// <exception cref="FormatException">The text is not a number.</exception>
    public static float Float(this string? text) => ValueText.ReadFloat(text);

    public static bool IsDouble(this string? text) => ValueText.TryReadDouble(text, out _);

    /// <summary>Absent or empty text is 0 (a key never written); anything else must parse.</summary>
    /// <exception cref="FormatException">The text is not empty and not a number.</exception>
    public static double Double(this string? text) => string.IsNullOrEmpty(text) ? 0 : ValueText.ReadDouble(text);
}
