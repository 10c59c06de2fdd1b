/*
 * Checks how RichTextParser.Parse splits markup into styled runs. Each case is parsed, and
 * Describe turns the resulting list into one line of text, with Hex writing the colours, so a
 * single string comparison covers the order, kind, text and style of the runs. A separate test
 * asks Color.TryParseName about the colour names. No host is needed, as nothing here touches a
 * scene.
 */
using System.Globalization;
using System.Text;

namespace Trevallo.Engine.Tests.Ui;

/// <summary>
/// The cases fix several rules. A closing tag restores the style outside it, so red returns after a
/// nested blue. An opening tag that cannot be read stays as text, while its closing tag still
/// vanishes. A tag with no text after it yields no run.
/// </summary>
public sealed class RichTextParserTests
{
    // Each run is written as [text|attributes]; attributes: colour hex, b, size, mspace, sprite.
    [Theory]
    [InlineData("plain text", "[plain text]")]
    [InlineData("<color=#FF0000>red</color> rest", "[red|#FF0000FF][ rest]")]
    [InlineData("<color=#1CFD3780>half</color>", "[half|#1CFD3780]")]
    [InlineData("<color=yellow>1,000</color><sprite=0>", "[1,000|#FFFF00FF][sprite 0]")]
    [InlineData("<color=#26C2F6> <sprite=0 tint> 50</color>", "[ |#26C2F6FF][sprite 0 tint|#26C2F6FF][ 50|#26C2F6FF]")]
    [InlineData("<color=\"orange\">o</color>", "[o|#FF8000FF]")]
    [InlineData("<color=red>r<color=blue>b</color>r</color>", "[r|#FF0000FF][b|#0000FFFF][r|#FF0000FF]")]
    [InlineData("Get <b>500<sprite=0> FREE</b> Chips!", "[Get ][500|b][sprite 0|b][ FREE|b][ Chips!]")]
    [InlineData("<b>Please put a Bet on <color=yellow>Pair+</color> to continue.<b>", "[Please put a Bet on |b][Pair+|#FFFF00FF b][ to continue.|b]")]
    [InlineData("<size=50%>small</size>big", "[small|size 0.5][big]")]
    [InlineData("<size=40>abs</size>", "[abs|size 40u]")]
    [InlineData("<mspace=0.7em>12</mspace>:<mspace=0.7em>05</mspace>", "[12|mspace 0.7em][:][05|mspace 0.7em]")]
    [InlineData("a<br>b\nc", "[a][br][b][br][c]")]
    [InlineData("WATCH AD\n100<sprite=0>", "[WATCH AD][br][100][sprite 0]")]
    [InlineData("<color=#GG0000>x</color>", "[<color=#GG0000>x]")]
    [InlineData("<unknown>tag", "[<unknown>tag]")]
    [InlineData("a < b > c", "[a < b > c]")]
    [InlineData("<sprite=x>", "[<sprite=x>]")]
    [InlineData("<sprite=0 sparkle>", "[<sprite=0 sparkle>]")]
    [InlineData("<size=abc>q</size>", "[<size=abc>q]")]
    [InlineData("<mspace=-1em>q", "[<mspace=-1em>q]")]
    [InlineData("text<", "[text<]")]
    [InlineData("</b></color></size>closing nothing", "[closing nothing]")]
    [InlineData("<b", "[<b]")]
    [InlineData("", "")]
    public void Markup_becomes_runs_and_anything_unreadable_stays_literal(string markup, string expected)
    {
        Assert.Equal(expected, Describe(RichTextParser.Parse(markup)));
    }

    [Fact]
    public void The_named_colours_are_all_known()
    {
        foreach (var name in new[] { "white", "black", "red", "green", "blue", "yellow", "orange", "purple", "grey", "gray", "lightblue" })
            Assert.True(Color.TryParseName(name, out _), name);
        // An unknown name must give false, which is the answer a caller needs to tell it from a
        // colour.
        Assert.False(Color.TryParseName("chartreuse-ish", out _));
    }

    /// <summary>
    /// Writes each run as its content, then a bar and its attributes in the fixed order colour, b,
    /// size, mspace. Expected strings must keep that order. An empty list gives an empty string.
    /// </summary>
    private static string Describe(List<TextRun> runs)
    {
        var sb = new StringBuilder();
        foreach (var run in runs)
        {
            sb.Append('[');
            sb.Append(run.Kind switch
            {
                TextRunKind.LineBreak => "br",
                TextRunKind.Sprite => run.SpriteTint ? $"sprite {run.SpriteIndex} tint" : $"sprite {run.SpriteIndex}",
                _ => run.Text,
            });
            var parts = new List<string>();
            if (run.Style.Color is { } color)
                parts.Add("#" + Hex(color));
            if (run.Style.Bold)
                parts.Add("b");
            // An absolute size takes precedence over a scale and is marked with u: 40 gives "size
            // 40u" and 50% gives "size 0.5". A scale of 1 is the default and is left out. The
            // invariant culture keeps the decimal point a point on any machine.
            if (run.Style.SizeAbsolute > 0)
                parts.Add($"size {run.Style.SizeAbsolute.ToString(CultureInfo.InvariantCulture)}u");
            else if (run.Style.SizeScale != 1f)
                parts.Add($"size {run.Style.SizeScale.ToString(CultureInfo.InvariantCulture)}");
            if (run.Style.MonospaceEm > 0)
                parts.Add($"mspace {run.Style.MonospaceEm.ToString(CultureInfo.InvariantCulture)}em");
            // A line break is written as plain [br] even when it carries a style.
            if (run.Kind != TextRunKind.LineBreak && parts.Count > 0)
                sb.Append('|').Append(string.Join(' ', parts));
            sb.Append(']');
        }
        return sb.ToString();
    }

    private static string Hex(Color c)
    {
        // Maps a channel from 0..1 to 0..255. Rounding matters because a byte such as 55, stored
        // as 55/255, may come back slightly below 55 and would be cut to 54.
        static int B(float v) => (int)MathF.Round(v * 255f);
        // Two digits per channel, alpha included, so markup of #FF0000 is described as #FF0000FF.
        return $"{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}{B(c.A):X2}";
    }
}
