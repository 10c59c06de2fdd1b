/*
 * Checks text layout by comparing measured lines, widths and baselines with sums of glyph advances
 * read from the same font faces, so the expected widths follow the fonts. Each test builds a text
 * box through MakeText on the canvas and reads its Layout. That layout is cached: changing the
 * text or its rectangle makes the next read build it again. The host and canvas belong to one test
 * only, because xUnit makes a new instance of the class for each case.
 */
using System.Numerics;

namespace Trevallo.Engine.Tests.Ui;

[Collection("Host")]
public sealed class TextLayoutTests : IDisposable
{
    private const float Size = 40f;
    /// <summary>
    /// Field initialisers run from top to bottom, so the host exists before the canvas below is
    /// built; keep this order.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly SceneObject canvas = UiBuilder.Canvas();

    public void Dispose() => host.Dispose();

    private static float Width(string plain, bool bold = false)
    {
        // Advances are fractions of the font size, so each is multiplied by 40. Walking runes
        // instead of chars counts a surrogate pair once. Tags would be measured as letters, so
        // only plain text may be passed.
        var face = FontLibrary.Face(bold);
        var w = 0f;
        foreach (var rune in plain.EnumerateRunes())
            w += face.Advance(rune.Value) * Size;
        return w;
    }

    private Text MakeText(string value, float width, float height = 1000f, Alignment alignment = Alignment.UpperLeft)
    {
        // The default height of 1000 leaves room for many lines, so a test about widths is not
        // affected by the height.
        var o = UiBuilder.Box(canvas, "text", Vector2.Zero, new Vector2(width, height), image: false);
        var text = o.AddBehaviour<Text>();
        text.FontSize = Size;
        text.Alignment = alignment;
        text.Value = value;
        return text;
    }

    private static string[] Lines(Text text)
    {
        var layout = text.Layout;
        var lines = new string[layout.LineCount];
        for (var i = 0; i < lines.Length; i++)
            lines[i] = layout.GetLineText(i);
        return lines;
    }

    [Fact]
    public void The_faces_are_read_from_the_font_files()
    {
        Assert.NotNull(FontLibrary.Regular.Path);
        Assert.True(FontLibrary.Regular.HasGlyph('A'));
        Assert.True(FontLibrary.Regular.HasGlyph('€'));
        Assert.InRange(FontLibrary.Regular.Advance('W'), FontLibrary.Regular.Advance('i') * 2, 1.5f);
        Assert.True(FontLibrary.Bold.Advance('a') > FontLibrary.Regular.Advance('a'));
    }

    [Fact]
    public void Lines_break_at_the_last_space_that_fits()
    {
        // The extra unit absorbs float rounding, and is far too little to let "four" onto the
        // first line.
        var text = MakeText("one two three four", Width("one two three") + 1f);
        Assert.Equal(["one two three", "four"], Lines(text));
        // The space at which the line broke is not part of its width.
        Assert.Equal(Width("one two three"), text.Layout.GetLine(0).Width, 0.01f);
    }

    [Fact]
    public void A_word_wider_than_the_line_breaks_inside_itself()
    {
        var text = MakeText("abcdefgh", Width("abcd") + 0.5f);
        Assert.Equal(["abcd", "efgh"], Lines(text));
    }

    [Fact]
    public void Without_wrapping_only_breaks_end_lines()
    {
        // A box 10 units wide is narrower than these words at size 40, so wrapping would show at
        // once. Two newlines in a row leave an empty line.
        var text = MakeText("one two three<br>four\n\nfive", 10f);
        text.Wrapping = false;
        Assert.Equal(["one two three", "four", "", "five"], Lines(text));
        Assert.Equal(Width("one two three"), text.Layout.Width, 0.01f);
    }

    [Fact]
    public void Fixed_advance_makes_every_digit_the_same_width()
    {
        var ones = MakeText("<mspace=0.7em>1111</mspace>", 1000f);
        var eights = MakeText("<mspace=0.7em>8888</mspace>", 1000f);
        // 0.7em at size 40 is 28 units, so four digits take 112 whatever their own advances are.
        Assert.Equal(4 * 0.7f * Size, ones.Layout.Width, 0.01f);
        Assert.Equal(ones.Layout.Width, eights.Layout.Width, 0.01f);
    }

    [Fact]
    public void Bold_size_and_sprites_change_the_measured_width()
    {
        Assert.Equal(Width("Chips", bold: true), MakeText("<b>Chips</b>", 1000f).Layout.Width, 0.01f);
        Assert.Equal(Width("abc") / 2, MakeText("<size=50%>abc</size>", 1000f).Layout.Width, 0.01f);

        // The sprite's 30 × 20 shape has an aspect of 1.5, so at font size 40 it takes up 60 units
        // of the line.
        InlineSprites.Set(0, new Sprite("chip", "icons", 30, 20, (_, _, _) => { }));
        var withIcon = MakeText("10<sprite=0>", 1000f);
        Assert.Equal(Width("10") + Size * 1.5f, withIcon.Layout.Width, 0.01f);
        // The digits are glyphs 0 and 1; the whole sprite tag becomes the single glyph 2.
        Assert.True(withIcon.Layout.Glyphs[2].IsSprite);
    }

    [Theory]
    [InlineData(Alignment.UpperLeft, 0f)]
    [InlineData(Alignment.UpperCenter, 0.5f)]
    [InlineData(Alignment.UpperRight, 1f)]
    public void Lines_are_placed_by_the_horizontal_alignment(Alignment alignment, float share)
    {
        var text = MakeText("Deal", 500f, alignment: alignment);
        var first = text.Layout.Glyphs[0];
        var rect = text.Transform.Rect;
        // The share is the part of the spare width that lies left of the line: none, half or all
        // of it.
        Assert.Equal(rect.X + (500f - Width("Deal")) * share, first.X, 0.01f);
    }

    [Theory]
    [InlineData(Alignment.UpperCenter, 0f)]
    [InlineData(Alignment.MiddleCenter, 0.5f)]
    [InlineData(Alignment.LowerCenter, 1f)]
    public void The_block_of_lines_is_placed_by_the_vertical_alignment(Alignment alignment, float share)
    {
        var text = MakeText("a\nb", 500f, 300f, alignment);
        var layout = text.Layout;
        var rect = text.Transform.Rect;
        var face = FontLibrary.Regular;
        // Y grows upwards, so the top edge is Y + Height. The share is the part of the spare
        // height left above the block, and the first baseline lies one ascent below the block's
        // top.
        var top = rect.Y + rect.Height - (300f - layout.Height) * share;
        Assert.Equal(top - face.Ascent * Size, layout.GetLine(0).Baseline, 0.01f);
        Assert.Equal(2 * face.LineHeight * Size, layout.Height, 0.01f);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits()
    {
        var text = MakeText("Now that you know how to play, let's get your balance up", 400f, 120f);
        text.AutoSize = true;
        text.MinFontSize = 10f;
        text.MaxFontSize = 80f;
        var layout = text.Layout;
        // The limit is 79.9, not 80, so the test fails if the text simply keeps the maximum size.
        Assert.InRange(text.ResolvedFontSize, 10f, 79.9f);
        Assert.True(layout.Height <= 120.01f && layout.Width <= 400.01f);
        // A little larger no longer fits.
        var bigger = new TextLayout();
        // Build returns whether the text fits at the given size. Failing at half a unit more shows
        // that the chosen size is close to the largest possible one.
        Assert.False(bigger.Build([.. text.Runs], new TextSettings(40, false, Alignment.UpperLeft, true, TextOverflow.Overflow, 1f), text.Transform.Rect, text.ResolvedFontSize + 0.5f));
    }

    [Fact]
    public void Truncating_leaves_out_the_lines_below_the_rectangle()
    {
        // The box is 2.5 lines high, so the third line would be cut. LineCount still counts all
        // four lines, while VisibleLineCount stops at two.
        var text = MakeText("a\nb\nc\nd", 200f, FontLibrary.Regular.LineHeight * Size * 2.5f);
        text.Overflow = TextOverflow.Truncate;
        Assert.Equal(4, text.Layout.LineCount);
        Assert.Equal(2, text.Layout.VisibleLineCount);
    }

    [Fact]
    public void The_layout_is_rebuilt_only_after_a_change_and_reading_it_allocates_nothing()
    {
        var text = MakeText("Balance <color=yellow>1,000</color><sprite=0>", 600f);
        // This read builds the layout before the allocation count is taken, so the loop measures
        // cached reads only.
        var firstWidth = text.Layout.Width;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            _ = text.Layout;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        text.Value = "Balance <color=yellow>1,000,000</color><sprite=0>";
        Assert.True(text.Layout.Width > firstWidth);
        text.Transform.SizeDelta = new Vector2(100f, 1000f);
        Assert.True(text.Layout.LineCount > 1);
    }

    [Fact]
    public void Every_character_shown_is_added_to_the_glyph_set()
    {
        // A private-use character no other text shows, so the set has to grow.
        var rare = 0xE000 + Random.Shared.Next(0x1800);
        // The highest value above is 0xF7FF, still inside the private use area. The version must
        // be read before the text is made, or the growth would go unseen.
        var version = GlyphSet.Version;
        var text = MakeText("Ω≈" + char.ConvertFromUtf32(rare), 500f);
        _ = text.Layout;
        Assert.True(GlyphSet.Contains('Ω') && GlyphSet.Contains('≈') && GlyphSet.Contains(rare));
        Assert.NotEqual(version, GlyphSet.Version);
    }
}
