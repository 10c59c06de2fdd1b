/*
 * Splits marked-up text into a flat list of text, line-break and sprite runs, each stored with the
 * style in force where it stands. Parse walks the string once and gathers plain characters in a
 * buffer. At a '<' it has FindTagEnd look for the closing bracket and TryApplyTag update the style
 * state, which lives in Parse's locals and is passed by reference, so separate calls share
 * nothing. Gathered text has to be flushed under the old style before a run in the new style is
 * added.
 */
using System.Globalization;
using System.Text;

namespace Trevallo.Engine.Ui;

/// <summary>
/// Turns the text markup into runs. Tags: color (#RRGGBB, #RRGGBBAA, names), b, size (N%, Nem, N),
/// mspace (Nem, N), br, sprite=N with an optional tint; "\n" breaks a line. A tag it does not know,
/// or one it cannot read, stays in the text as written; closing a tag that is not open does nothing.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Counts both brackets, so at most 62 characters fit between them.
    /// </summary>
    private const int MaxTagLength = 64;

    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    public static void Parse(string? text, List<TextRun> runs)
    {
        // Cleared before the empty check, so a reused list holds no old runs when the text is null
        // or empty.
        runs.Clear();
        if (string.IsNullOrEmpty(text))
            return;

        var colors = new Stack<Color>();
        // Each entry is the size that was in force before a size tag, for the closing tag to
        // restore; colors instead holds the open colours themselves, with the current one on top.
        var sizes = new Stack<(float Scale, float Absolute)>();
        var bold = 0;
        float scale = 1f, absolute = 0f, monoEm = 0f, monoUnits = 0f;
        var pending = new StringBuilder();

        TextStyle Current() => new(colors.Count > 0 ? colors.Peek() : null, bold > 0, scale, absolute, monoEm, monoUnits);

        void Flush(TextStyle style)
        {
            // Tags that follow one another directly leave nothing gathered, so no empty run is
            // added.
            if (pending.Length == 0)
                return;
            runs.Add(new TextRun(TextRunKind.Text, pending.ToString(), style));
            pending.Clear();
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '\n')
            {
                Flush(Current());
                runs.Add(new TextRun(TextRunKind.LineBreak, "\n", Current()));
                i++;
                continue;
            }
            // Dropped, so "\r\n" gives one break.
            if (c == '\r')
            {
                i++;
                continue;
            }
            if (c == '<')
            {
                var close = FindTagEnd(text, i);
                if (close > i)
                {
                    // Characters read so far keep the style they were written in.
                    var before = Current();
                    // "a < b > c" is text, not a tag: a tag starts and ends without spaces.
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.Length > 0 && !char.IsWhiteSpace(tag[0]) && !char.IsWhiteSpace(tag[^1]) && TryApplyTag(tag, colors, sizes, ref bold, ref scale, ref absolute, ref monoEm, ref monoUnits,
                            out var special, out var spriteIndex, out var spriteTint))
                    {
                        // A tag that leaves the style as it was, such as a stray /b or a b inside
                        // another b, does not split the text around it into two runs.
                        if (special != TextRunKind.Text || Current() != before)
                            Flush(before);
                        if (special == TextRunKind.LineBreak)
                            runs.Add(new TextRun(TextRunKind.LineBreak, "\n", Current()));
                        else if (special == TextRunKind.Sprite)
                            runs.Add(new TextRun(TextRunKind.Sprite, "", Current(), spriteIndex, spriteTint));
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Also reached by a '<' that opens no valid tag: only that one character becomes text
            // and scanning resumes right after it, so a real tag further on is still found.
            pending.Append(c == '\t' ? ' ' : c);
            i++;
        }
        // Text after a tag that is never closed keeps that tag's style to the end.
        Flush(Current());
    }

    private static int FindTagEnd(string text, int open)
    {
        var limit = Math.Min(text.Length, open + MaxTagLength);
        for (var j = open + 1; j < limit; j++)
        {
            if (text[j] == '>')
                return j;
            // Stopping at a second '<' lets a stray one stay text while the tag after it is still
            // read.
            if (text[j] == '<' || text[j] == '\n')
                return -1;
        }
        return -1;
    }

    /// <summary>
    /// Changes the style state only when it returns true; on false the caller keeps the tag as
    /// text, so checks must come before any push or assignment. Line breaks and sprites are
    /// reported through special, and the caller adds their runs.
    /// </summary>
    private static bool TryApplyTag(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<(float, float)> sizes,
        ref int bold, ref float scale, ref float absolute, ref float monoEm, ref float monoUnits,
        out TextRunKind special, out int spriteIndex, out bool spriteTint)
    {
        special = TextRunKind.Text;
        spriteIndex = 0;
        spriteTint = false;

        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            // Held at zero: otherwise a stray /b would take the count to -1, and the next b would
            // only bring it back to 0, which is not bold.
            bold = Math.Max(0, bold - 1);
            return true;
        }
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
        {
            special = TextRunKind.LineBreak;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count > 0)
                colors.Pop();
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count > 0)
                (scale, absolute) = sizes.Pop();
            return true;
        }
        if (tag.Equals("/mspace", StringComparison.OrdinalIgnoreCase))
        {
            // Fixed spacing has no stack, so one closing tag ends it however many were opened.
            monoEm = 0f;
            monoUnits = 0f;
            return true;
        }

        var eq = tag.IndexOf('=');
        // Rejects a tag with no '=' (-1) or with no name before it (0).
        if (eq <= 0)
            return false;
        var name = tag[..eq].Trim();
        var value = tag[(eq + 1)..].Trim();

        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            value = Unquote(value);
            // A value that starts with '#' but is not valid hex is not tried as a name.
            if (!Color.TryParseHex(value, out var color) && (value.StartsWith('#') || !Color.TryParseName(value, out color)))
                return false;
            colors.Push(color);
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            value = Unquote(value);
            if (value.EndsWith('%') && TryNumber(value[..^1], out var percent) && percent > 0f)
            {
                // The new pair replaces the old one instead of multiplying it: 50% inside 50%
                // gives 0.5, not 0.25.
                sizes.Push((scale, absolute));
                (scale, absolute) = (percent / 100f, 0f);
                return true;
            }
            if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase) && TryNumber(value[..^2], out var em) && em > 0f)
            {
                sizes.Push((scale, absolute));
                (scale, absolute) = (em, 0f);
                return true;
            }
            // Both "24" and "24px" give scale 1 and absolute 24. A refused "0%" fails here too,
            // because '%' is not part of a number.
            if (TryNumber(value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value, out var units) && units > 0f)
            {
                sizes.Push((scale, absolute));
                (scale, absolute) = (1f, units);
                return true;
            }
            return false;
        }
        if (name.Equals("mspace", StringComparison.OrdinalIgnoreCase))
        {
            value = Unquote(value);
            if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase) && TryNumber(value[..^2], out var em) && em > 0f)
            {
                (monoEm, monoUnits) = (em, 0f);
                return true;
            }
            if (TryNumber(value.EndsWith("px", StringComparison.OrdinalIgnoreCase) ? value[..^2] : value, out var units) && units > 0f)
            {
                (monoEm, monoUnits) = (0f, units);
                return true;
            }
            return false;
        }
        if (name.Equals("sprite", StringComparison.OrdinalIgnoreCase))
        {
            // "0", "0 tint", "0 tint=1"
            var space = value.IndexOf(' ');
            var number = space < 0 ? value : value[..space];
            var rest = space < 0 ? [] : value[(space + 1)..].Trim();
            // NumberStyles.None takes digits only, so "-1" is refused. Quotes may wrap the index
            // alone, since the value was split at the space first.
            if (!int.TryParse(Unquote(number), NumberStyles.None, CultureInfo.InvariantCulture, out spriteIndex))
                return false;
            if (rest.Length > 0)
            {
                if (rest.Equals("tint", StringComparison.OrdinalIgnoreCase) || rest.Equals("tint=1", StringComparison.OrdinalIgnoreCase))
                    spriteTint = true;
                else if (!rest.Equals("tint=0", StringComparison.OrdinalIgnoreCase))
                    return false;
            }
            special = TextRunKind.Sprite;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Strips one matching pair; the length test keeps a lone quote from counting as both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>
    /// The invariant culture keeps '.' as the decimal point whatever the system's language. The
    /// finite check is needed because infinity would pass the callers' "greater than zero" tests.
    /// </summary>
    private static bool TryNumber(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
