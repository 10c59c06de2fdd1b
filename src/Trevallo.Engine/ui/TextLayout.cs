/*
 * Turns parsed runs into positioned glyphs and lines in two passes. Build walks the runs once,
 * adding glyphs at a pen position measured from the line's start and closing a line at a break or
 * when a glyph would pass the wrap width. Place then shifts everything into the rectangle by
 * alignment, sets baselines and decides how many lines show. Lines cover the glyph array in order,
 * without gaps. Each Build replaces the previous result, so Text can try several font sizes on one
 * instance.
 */
using System.Text;

namespace Trevallo.Engine.Ui;

/// <summary>
/// Lines and glyph positions of a parsed text inside a rectangle, from the faces' metrics alone (no
/// graphics device). Buffers are reused between builds.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Inline sprites are drawn this many em high, standing a little below the baseline.</summary>
    public const float SpriteHeightEm = 1.0f;
    public const float SpriteDropEm = 0.15f;

    /// <summary>
    /// Only the first glyphCount and lineCount entries belong to the current layout; anything
    /// beyond is left from earlier builds. The arrays double when full and never shrink.
    /// </summary>
    private PlacedGlyph[] glyphs = new PlacedGlyph[32];
    private TextLine[] lines = new TextLine[4];
    private int glyphCount;
    private int lineCount;
    private int visibleLines;

    /// <summary>The font size the layout was built at (after auto-size).</summary>
    public float FontSize { get; private set; }

    /// <summary>The widest line, without trailing spaces.</summary>
    public float Width { get; private set; }

    /// <summary>The height of all lines together.</summary>
    public float Height { get; private set; }

    public int LineCount => lineCount;

    /// <summary>Lines drawn: all of them, or those that fit when truncating.</summary>
    public int VisibleLineCount => visibleLines;

    /// <summary>
    /// A view into the reused buffer: read it before the next Build, which overwrites the entries
    /// or moves to a larger array.
    /// </summary>
    public ReadOnlySpan<PlacedGlyph> Glyphs => glyphs.AsSpan(0, glyphCount);

    /// <summary>The glyphs of the visible lines.</summary>
    public ReadOnlySpan<PlacedGlyph> VisibleGlyphs =>
        visibleLines == 0 ? [] : glyphs.AsSpan(0, lines[visibleLines - 1].FirstGlyph + lines[visibleLines - 1].GlyphCount);

    public TextLine GetLine(int index) => (uint)index < (uint)lineCount ? lines[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The characters of a line as text (sprites as U+FFFC), for tests and diagnostics.</summary>
    public string GetLineText(int index)
    {
        var line = GetLine(index);
        var sb = new StringBuilder();
        for (var i = line.FirstGlyph; i < line.FirstGlyph + line.GlyphCount; i++)
        {
            if (glyphs[i].IsSprite)
                sb.Append('\uFFFC');
            else
                sb.Append(char.ConvertFromUtf32(glyphs[i].Codepoint));
        }
        return sb.ToString().TrimEnd(' ');
    }

    /// <summary>Lays out at one font size; returns whether the result fits the rectangle.</summary>
    public bool Build(List<TextRun> runs, in TextSettings settings, UiRect rect, float fontSize)
    {
        glyphCount = 0;
        lineCount = 0;
        FontSize = fontSize;
        // An infinite width lets Wrap accept any finite advance, so only line breaks end lines.
        var wrapWidth = settings.Wrapping ? rect.Width : float.PositiveInfinity;
        var lineStart = 0;
        var lastSpace = -1;
        var penX = 0f;
        var emptyLineSize = fontSize;

        for (var r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var style = run.Style;
            var size = style.ResolveSize(fontSize);
            var bold = settings.Bold || style.Bold;
            if (run.Kind == TextRunKind.LineBreak)
            {
                // A line without glyphs, as between two breaks, takes its height from the break's
                // own style; otherwise 0 leaves the height to the glyphs.
                EndLine(glyphCount, lineStart == glyphCount ? size : 0f);
                lineStart = glyphCount;
                lastSpace = -1;
                penX = 0f;
                emptyLineSize = size;
                continue;
            }
            if (run.Kind == TextRunKind.Sprite)
            {
                var width = size * SpriteHeightEm * InlineSprites.Aspect(run.SpriteIndex);
                // A fixed advance wider than the sprite centres it through InsetX: width 20 in an
                // advance of 30 gives an inset of 5. A wider sprite keeps its full width.
                var advance = MathF.Max(width, style.ResolveMonospace(size));
                Wrap(advance, isSpace: false);
                Add(new PlacedGlyph
                {
                    IsSprite = true,
                    SpriteIndex = run.SpriteIndex,
                    SpriteTint = run.SpriteTint,
                    X = penX,
                    Size = size,
                    Advance = advance,
                    InsetX = (advance - width) * 0.5f,
                    HasColor = style.Color.HasValue,
                    Color = style.Color ?? default,
                    Line = lineCount,
                });
                penX += advance;
                continue;
            }

            var face = FontLibrary.Face(bold);
            var mono = style.ResolveMonospace(size);
            foreach (var rune in run.Text.EnumerateRunes())
            {
                var cp = rune.Value;
                var natural = face.Advance(cp) * size;
                var advance = mono > 0f ? mono : natural;
                // A no-break space may hang past the wrap width like a plain one, but is not
                // recorded as a place to break.
                var isSpace = cp is ' ' or 0xA0;
                Wrap(advance, isSpace);
                if (isSpace && cp == ' ')
                    lastSpace = glyphCount;
                Add(new PlacedGlyph
                {
                    Codepoint = cp,
                    Bold = bold,
                    X = penX,
                    Size = size,
                    Advance = advance,
                    InsetX = mono > 0f ? (mono - natural) * 0.5f : 0f,
                    HasColor = style.Color.HasValue,
                    Color = style.Color ?? default,
                    Line = lineCount,
                });
                penX += advance;
            }
        }
        // Closes the last line, so even an empty run list yields one line, sized by fontSize.
        EndLine(glyphCount, lineStart == glyphCount ? emptyLineSize : 0f);
        return Place(settings, rect);

        // Called before a glyph is added, so penX is where it would start. A space does not cause
        // a wrap, and the first glyph of a line is accepted however wide, which avoids an empty
        // line. With width 100 and advances of 20, "aaa bbb" breaks at the second b: the first b,
        // at X 80, moves to 0 and penX goes from 100 to 20.
        void Wrap(float advance, bool isSpace)
        {
            if (isSpace || penX + advance <= wrapWidth + 0.001f || glyphCount == lineStart)
                return;
            if (lastSpace >= lineStart)
            {
                // Break after the last space: the word being written moves down whole.
                var moveFrom = lastSpace + 1;
                EndLine(moveFrom, 0f);
                // When the space was the last glyph added, no word has begun yet, so the shift is
                // the pen itself, which returns to 0.
                var shift = moveFrom < glyphCount ? glyphs[moveFrom].X : penX;
                for (var k = moveFrom; k < glyphCount; k++)
                {
                    glyphs[k].X -= shift;
                    glyphs[k].Line = lineCount;
                }
                penX -= shift;
                lineStart = moveFrom;
            }
            else
            {
                // One word wider than the line: break inside it.
                EndLine(glyphCount, 0f);
                lineStart = glyphCount;
                penX = 0f;
            }
            lastSpace = -1;
        }

        // Reads lineStart, so callers move it only afterwards. Trailing spaces are left out of the
        // width but still count towards the tallest size.
        void EndLine(int end, float sizeIfEmpty)
        {
            var width = 0f;
            var maxSize = sizeIfEmpty;
            for (var k = lineStart; k < end; k++)
            {
                ref var g = ref glyphs[k];
                maxSize = MathF.Max(maxSize, g.Size);
                if (!g.IsSpace)
                    width = g.X + g.Advance;
            }
            if (maxSize <= 0f)
                maxSize = fontSize;
            if (lineCount == lines.Length)
                Array.Resize(ref lines, lines.Length * 2);
            lines[lineCount++] = new TextLine(lineStart, end - lineStart, width, maxSize, 0f);
        }
    }

    private void Add(in PlacedGlyph glyph)
    {
        if (glyphCount == glyphs.Length)
            Array.Resize(ref glyphs, glyphs.Length * 2);
        glyphs[glyphCount++] = glyph;
    }

    /// <summary>
    /// Runs once per Build, because it adds the line's offset to X values that are still relative
    /// to the line start.
    /// </summary>
    private bool Place(in TextSettings settings, UiRect rect)
    {
        var face = FontLibrary.Regular;
        var total = 0f;
        var widest = 0f;
        for (var i = 0; i < lineCount; i++)
        {
            total += lines[i].MaxSize * face.LineHeight * settings.LineSpacing;
            widest = MathF.Max(widest, lines[i].Width);
        }
        Width = widest;
        Height = total;

        var top = rect.Y + rect.Height;
        var y = top - (rect.Height - total) * settings.Alignment.Vertical();
        var horizontal = settings.Alignment.Horizontal();
        visibleLines = lineCount;
        for (var i = 0; i < lineCount; i++)
        {
            var line = lines[i];
            var lineHeight = line.MaxSize * face.LineHeight * settings.LineSpacing;
            var baseline = y - line.MaxSize * face.Ascent;
            // The first line to cross the bottom edge sets the cut, and the equality test keeps
            // later lines from moving it: three lines of 40 from the top of a height of 100 leave
            // two visible.
            if (settings.Overflow == TextOverflow.Truncate && visibleLines == lineCount && y - lineHeight < rect.Y - 0.01f)
                visibleLines = i;
            var x = rect.X + (rect.Width - line.Width) * horizontal;
            for (var k = line.FirstGlyph; k < line.FirstGlyph + line.GlyphCount; k++)
            {
                glyphs[k].X += x;
                glyphs[k].Baseline = glyphs[k].IsSprite ? baseline - glyphs[k].Size * SpriteDropEm : baseline;
            }
            lines[i] = line with { Baseline = baseline };
            y -= lineHeight;
        }
        // Judged on all lines, truncated ones included, so auto-size still learns that the text
        // did not fit; the slack absorbs rounding.
        return widest <= rect.Width + 0.01f && total <= rect.Height + 0.01f;
    }
}
