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
        if (string.IsNullOrEmpty(name) || !IsWellFormed(name))
            return false;
        foreach (var c in name)
        {
            var category = char.GetUnicodeCategory(c);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.PrivateUse)
                return false;
        }
        var elements = 0;
        var enumerator = StringInfo.GetTextElementEnumerator(name);
        while (enumerator.MoveNext())
        {
            // A flag or an emoji with its skin tone is four UTF-16 units, a syllable a few more; more is marks piled on one letter.
            if (++elements > maxElements || enumerator.GetTextElement().Length > 8)
                return false;
        }
        return true;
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
