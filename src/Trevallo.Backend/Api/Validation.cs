using System.Buffers;
using System.Globalization;

namespace Trevallo.Backend.Api;

internal static class Validation
{
    // C0 controls but tab, line feed and carriage return; DEL and the C1 controls.
    private static readonly SearchValues<char> refusedInValues = SearchValues.Create(
        "\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u000B\u000C\u000E\u000F" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F" +
        "\u007F\u0080\u0081\u0082\u0083\u0084\u0085\u0086\u0087\u0088\u0089\u008A\u008B\u008C\u008D\u008E\u008F" +
        "\u0090\u0091\u0092\u0093\u0094\u0095\u0096\u0097\u0098\u0099\u009A\u009B\u009C\u009D\u009E\u009F");

    /// <summary>Non-empty, at most <paramref name="maxLength"/> characters, no control characters, well-formed UTF-16.</summary>
    public static bool IsPlainText(string? text, int maxLength) =>
        !string.IsNullOrEmpty(text) && text.Length <= maxLength && !text.Any(char.IsControl) && IsWellFormed(text);

    /// <summary>
    /// A stored value: no NUL nor other control characters but tab and line breaks, and no lone
    /// surrogates. PostgreSQL can not store a NUL; SQLite would, and hand it to clients that choke on it.
    /// </summary>
    public static bool IsStorableText(string text) =>
        !text.AsSpan().ContainsAny(refusedInValues) && IsWellFormed(text);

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
        if (!text.AsSpan().ContainsAnyInRange('\uD800', '\uDFFF'))
            return true;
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
