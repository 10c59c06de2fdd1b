using System.Globalization;

namespace Trevallo.Backend.Api;

internal static class Validation
{
    /// <summary>Non-empty, at most <paramref name="maxLength"/> characters, no control characters, well-formed UTF-16.</summary>
    public static bool IsPlainText(string? text, int maxLength) =>
        !string.IsNullOrEmpty(text) && text.Length <= maxLength && !text.Any(char.IsControl) && IsWellFormed(text);

    /// <summary>
    /// A stored value: no NUL nor other control characters but tab and line breaks, and no lone
    /// surrogates. PostgreSQL can not store a NUL; SQLite would, and hand it to clients that choke on it.
    /// </summary>
    public static bool IsStorableText(string text) =>
        !text.Any(c => char.IsControl(c) && c is not ('\t' or '\n' or '\r')) && IsWellFormed(text);

    /// <summary>
    /// A display name: 1 to <paramref name="maxElements"/> text elements, none of them a control, a format
    /// character (bidirectional overrides, zero-width characters) or a line or paragraph separator.
    /// </summary>
    public static bool IsDisplayName(string? name, int maxElements)
    {
        // Four UTF-16 units an element at most (a flag), so piled-up combining marks can not make one huge element.
        if (string.IsNullOrEmpty(name) || name.Length > maxElements * 4 || !IsWellFormed(name))
            return false;
        foreach (var c in name)
        {
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse)
                return false;
        }
        return new StringInfo(name).LengthInTextElements <= maxElements;
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return false;
        }
        return true;
    }
}
