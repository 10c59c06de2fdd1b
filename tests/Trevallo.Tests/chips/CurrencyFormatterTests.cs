/*
 * Pins the text CurrencyFormatter.Format gives for money, in the short form with a suffix and in
 * the full form with separators. Calls are direct and need no host.
 */
namespace Trevallo.Tests;

public sealed class CurrencyFormatterTests
{
    /// <summary>
    /// Values are rounded to whole dollars first, so 999.6 becomes 1,000 and "$1k". The scaled
    /// number is then cut, not rounded, to two decimals and loses trailing zeros: 1,999 gives
    /// 1.99k, 1,005 gives 1k.
    /// </summary>
    [Theory]
    [InlineData(0, "$0")]
    [InlineData(999, "$999")]
    [InlineData(1_000, "$1k")]
    [InlineData(1_005, "$1k")]
    [InlineData(1_050, "$1.05k")]
    [InlineData(1_500, "$1.5k")]
    [InlineData(1_999, "$1.99k")]
    [InlineData(12_345, "$12.34k")]
    [InlineData(250_000, "$250k")]
    [InlineData(1_000_000, "$1M")]
    [InlineData(1_001_000, "$1M")]
    [InlineData(1_010_000, "$1.01M")]
    [InlineData(1_234_567, "$1.23M")]
    [InlineData(20_000_000, "$20M")]
    [InlineData(45_521_076, "$45.52M")]
    [InlineData(3_100_000_000, "$3.1B")]
    [InlineData(-2_500, "-$2.5k")]
    [InlineData(-999, "-$999")]
    [InlineData(999.6, "$1k")]
    public void Short_form(double value, string expected) => Assert.Equal(expected, CurrencyFormatter.Format(value, true));

    /// <summary>
    /// A half rounds away from zero: 10.5 gives 11, where rounding to even would give 10.
    /// </summary>
    [Theory]
    [InlineData(0, "$0")]
    [InlineData(1_000, "$1,000")]
    [InlineData(1_234_567, "$1,234,567")]
    [InlineData(-2_500, "-$2,500")]
    [InlineData(10.5, "$11")]
    [InlineData(99.4, "$99")]
    public void Full_form_has_thousands_separators_and_no_decimals(double value, string expected) =>
        Assert.Equal(expected, CurrencyFormatter.Format(value, false));

    [Fact]
    public void Every_suffix_in_turn_and_no_further_than_the_last()
    {
        var value = 1.0;
        for (var n = 0; n < CurrencyFormatter.numberSymbol.Count; n++)
        {
            value *= 1000;
            Assert.Equal("$1" + CurrencyFormatter.numberSymbol[n], CurrencyFormatter.Format(value, true));
        }
        // The last suffix carries its own leading space.
        Assert.Equal(" Oc", CurrencyFormatter.numberSymbol[^1]);
        // Past the last suffix the leading group keeps the extra digits.
        Assert.Equal("$1,000 Oc", CurrencyFormatter.Format(value * 1000, true));
    }
}
