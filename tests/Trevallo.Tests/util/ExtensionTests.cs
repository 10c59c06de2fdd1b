/*
 * Checks the text, number, boolean, enumeration and list helpers through their results alone. The
 * integer, float and double rows run inside ValueTextTests.InCulture with de-DE, where comma and
 * point swap roles, so a helper that followed the thread's culture would give different answers.
 * None of these tests starts a host, yet the class joins the "Host" collection and so does not run
 * in parallel with the others.
 */
namespace Trevallo.Tests.Util;

[Collection("Host")]
public class ExtensionTests
{
    [Theory]
    [InlineData("42", true, 42)]
    [InlineData(" -3 ", true, -3)]
    [InlineData("1.5", false, 0)]
    [InlineData("", false, 0)]
    [InlineData("99999999999", false, 0)]
    public void Text_as_an_integer(string text, bool isInt, int value)
    {
        ValueTextTests.InCulture("de-DE", () =>
        {
            Assert.Equal(isInt, text.IsInt());
            // The 0 in the unreadable rows is a filler and is not compared. 99999999999 exceeds
            // int.MaxValue (2147483647) and has to throw, not wrap.
            if (isInt)
                Assert.Equal(value, text.Int());
            else
                Assert.Throws<FormatException>(() => text.Int());
        });
    }

    /// <summary>
    /// The comma is a skipped group separator, so "1,5" reads as 15 even under de-DE, whose own
    /// rules would give 1.5.
    /// </summary>
    [Theory]
    [InlineData("0.5", true, 0.5)]
    [InlineData("1E-05", true, 0.00001)]
    [InlineData("1,5", true, 15)]
    [InlineData("abc", false, 0)]
    public void Text_as_a_float_and_a_double(string text, bool isNumber, double value)
    {
        ValueTextTests.InCulture("de-DE", () =>
        {
            Assert.Equal(isNumber, text.IsFloat());
            Assert.Equal(isNumber, text.IsDouble());
            if (isNumber)
            {
                Assert.Equal((float)value, text.Float());
                Assert.Equal(value, text.Double());
            }
            else
            {
                Assert.Throws<FormatException>(() => text.Float());
                Assert.Throws<FormatException>(() => text.Double());
            }
        });
    }

    /// <summary>
    /// Double returns 0 here while IsDouble says false, so only IsDouble can tell missing text from
    /// a real zero.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Absent_or_empty_text_is_the_double_zero(string? text)
    {
        Assert.Equal(0, text.Double());
        Assert.False(text.IsDouble());
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void Only_one_is_true(int value, bool expected)
    {
        Assert.Equal(expected, value.Bool());
    }

    [Fact]
    public void Booleans_are_one_and_zero()
    {
        Assert.Equal((1, 0), (true.Int(), false.Int()));
    }

    /// <summary>
    /// Declared out of order and with a negative member, because Enum.GetValues sorts by unsigned
    /// value and would put -2 last.
    /// </summary>
    private enum Signed
    {
        Minus = -2,
        Zero = 0,
        Three = 3,
        One = 1,
    }

    [Fact]
    public void Enumeration_values_come_in_ascending_order_of_value()
    {
        Assert.Equal([Signed.Minus, Signed.Zero, Signed.One, Signed.Three], EnumUtil.GetValues<Signed>());
        Assert.Equal(CardSuit.Club, EnumUtil.GetValues<CardSuit>()[0]);
    }

    [Fact]
    public void Shuffling_gives_a_new_list_and_leaves_the_input_alone()
    {
        var one = new List<string> { "only" };
        var shuffledOne = one.Shuffle();
        Assert.NotSame(one, shuffledOne);
        Assert.Equal(one, shuffledOne);

        var input = Enumerable.Range(0, 100).ToList();
        var shuffled = input.Shuffle();
        Assert.Equal(Enumerable.Range(0, 100), input);
        Assert.Equal(input, shuffled.Order());
        // With 100 items, a shuffle that happens to return the starting order is practically
        // impossible.
        Assert.NotEqual(input, shuffled);
        Assert.Empty(new List<int>().Shuffle());
    }
}

