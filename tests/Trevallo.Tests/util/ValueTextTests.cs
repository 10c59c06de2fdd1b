/*
 * Fixes the exact text ValueText writes for numbers and timestamps, and what it accepts back,
 * whatever the thread's culture. InCulture sets both thread cultures, runs the given action and
 * restores the old ones; ExtensionTests uses it too. de-DE is the usual probe, because it swaps
 * the roles of comma and point and so exposes code that follows the thread's culture.
 */
using System.Globalization;

namespace Trevallo.Tests.Util;

[Collection("Host")]
public class ValueTextTests
{
    /// <summary>
    /// ar-SA matters for the timestamp: its default calendar is not the Gregorian one, so text
    /// written by that culture would show another year.
    /// </summary>
    public static TheoryData<string> Cultures => ["", "de-DE", "fr-FR", "ar-SA"];

    [Theory]
    [MemberData(nameof(Cultures))]
    public void Values_are_written_in_the_invariant_forms_whatever_the_region(string culture)
    {
        InCulture(culture, () =>
        {
            Assert.Equal("1", ValueText.Write(1f));
            Assert.Equal("0.5", ValueText.Write(0.5f));
            Assert.Equal("0.1", ValueText.Write(0.1f));
            Assert.Equal("1234567", ValueText.Write(1234567f));
            // Floats keep seven significant digits: 1234567 fits and is written in full, while
            // 12345678 needs eight, so it is rounded and takes an exponent.
            Assert.Equal("1.234568E+07", ValueText.Write(12345678f));
            // Small values change form between 0.0001, written plainly, and 0.00001, written with
            // an exponent.
            Assert.Equal("1E-05", ValueText.Write(0.00001f));
            Assert.Equal("0.0001", ValueText.Write(0.0001f));
            Assert.Equal("NaN", ValueText.Write(float.NaN));
            Assert.Equal("Infinity", ValueText.Write(float.PositiveInfinity));
            Assert.Equal("-Infinity", ValueText.Write(float.NegativeInfinity));
            Assert.Equal("1234567.891", ValueText.Write(1234567.891));
            // Doubles take an exponent from 1e15 on, while fifteen nines are still written in
            // full.
            Assert.Equal("1E+15", ValueText.Write(1e15));
            Assert.Equal("999999999999999", ValueText.Write(999999999999999d));
            Assert.Equal("0.5", ValueText.Write(0.5));
            Assert.Equal("-42", ValueText.Write(-42));
            Assert.Equal("1234567", ValueText.Write(1234567));
            // The month comes first, so 3 July is written 07/03.
            Assert.Equal("07/03/2021 14:30:00", ValueText.Write(new DateTime(2021, 7, 3, 14, 30, 0)));
        });
    }

    [Theory]
    [InlineData("42", 42)]
    [InlineData("  42  ", 42)]
    [InlineData("-7", -7)]
    [InlineData("+7", 7)]
    [InlineData("2147483647", int.MaxValue)]
    public void Integers_read_with_blanks_and_a_sign(string text, int expected)
    {
        InCulture("de-DE", () => Assert.Equal(expected, ValueText.ReadInt(text)));
    }

    /// <summary>
    /// Null and 2147483648, one above int.MaxValue, fail with the same exception as bad text, where
    /// int.Parse would throw ArgumentNullException and OverflowException. Callers therefore need to
    /// catch only FormatException.
    /// </summary>
    [Theory]
    [InlineData("1.5")]
    [InlineData("2147483648")]
    [InlineData("1,000")]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData(null)]
    public void Other_integer_texts_are_format_errors(string? text)
    {
        Assert.Throws<FormatException>(() => ValueText.ReadInt(text));
        Assert.False(ValueText.TryReadInt(text, out _));
    }

    /// <summary>
    /// Group separators are skipped here, so "1,234.5" gives 1234.5, although ReadInt refuses
    /// "1,000".
    /// </summary>
    [Theory]
    [InlineData("0.5", 0.5)]
    [InlineData(" -2.25 ", -2.25)]
    [InlineData("1e3", 1000)]
    [InlineData("1E-05", 0.00001)]
    [InlineData("1,234.5", 1234.5)]
    [InlineData("1E+15", 1e15)]
    public void Doubles_read_with_sign_point_exponent_and_ignored_group_separators(string text, double expected)
    {
        InCulture("de-DE", () =>
        {
            Assert.Equal(expected, ValueText.ReadDouble(text));
            Assert.Equal((float)expected, ValueText.ReadFloat(text));
        });
    }

    /// <summary>
    /// Empty text throws here, whereas the Double extension method turns it into 0.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1.2.3")]
    [InlineData("zwölf")]
    public void Number_texts_that_do_not_match_are_format_errors(string text)
    {
        Assert.Throws<FormatException>(() => ValueText.ReadDouble(text));
        Assert.Throws<FormatException>(() => ValueText.ReadFloat(text));
    }

    [Theory]
    [InlineData("07/03/2021 14:30:00", true)]
    [InlineData(" 12/31/1999 23:59:59 ", true)]
    [InlineData("13/03/2021 14:30:00", false)]
    [InlineData("yesterday", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Timestamps_read_back_or_fail_without_a_crash(string? text, bool parses)
    {
        Assert.Equal(parses, ValueText.TryReadTimestamp(text, out var value));
        // Writing the parsed value must give back the input without its outer blanks, so reading
        // and writing are inverses. "13/03/2021" fails because 13 stands in the month's place.
        if (parses)
            Assert.Equal(text!.Trim(), ValueText.Write(value));
    }

    [Fact]
    public void Making_the_forms_the_process_default_makes_culture_free_text_invariant()
    {
        InCulture("de-DE", () =>
        {
            // This must change the running thread's culture too, not just the default for new
            // threads, or 0.5 would still be written as 0,5 inside de-DE.
            ValueText.MakeProcessDefault();
            try
            {
                Assert.Equal("0.5", 0.5.ToString(CultureInfo.CurrentCulture));
                Assert.Same(CultureInfo.InvariantCulture, CultureInfo.DefaultThreadCurrentCulture);
            }
            finally
            {
                // InCulture restores the thread's cultures but not these process-wide defaults.
                // They go back to null, meaning none set, even when an assertion fails, or they
                // would leak into later tests.
                CultureInfo.DefaultThreadCurrentCulture = null;
                CultureInfo.DefaultThreadCurrentUICulture = null;
            }
        });
    }

    /// <summary>Runs <paramref name="action"/> with the thread's culture set ("" is the invariant one).</summary>
    internal static void InCulture(string culture, Action action)
    {
        // Both cultures are saved before either is changed and restored in the finally block, so a
        // failing assertion cannot leave a foreign culture on the thread.
        var (before, beforeUi) = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            action();
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
            CultureInfo.CurrentUICulture = beforeUi;
        }
    }
}
