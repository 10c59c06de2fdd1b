/*
 * Checks the two readers of stored dates, DateParser and VelTime, against the same texts: all 23
 * stored forms, ambiguous day and month order, repeated reads and unreadable input. Both must
 * agree on readable text, but they part on unreadable text, where one gives year one and the other
 * midnight today. The device clock is fixed in Berlin so that zone conversion and "today" have
 * known answers. Log lines gathered by a sink show whether a failure was reported, and a readable
 * text must leave none.
 */
using System.Globalization;

namespace Trevallo.Tests.Profile;

[Collection("Host")]
public sealed class DateParserTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time the sink,
    /// zone and clock source are set on top of it.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly List<string> lines = [];

    public DateParserTests()
    {
        Log.AddSink((_, message) => lines.Add(message));
        // Berlin is an hour ahead of UTC in December, so texts with the UTC designator show the conversion.
        DeviceClock.UseZone(TimeZoneInfo.FindSystemTimeZoneById("Europe/Berlin"));
        DeviceClock.UseSource(() => new DateTime(2026, 12, 24, 15, 0, 0, DateTimeKind.Utc));
    }

    public void Dispose() => host.Dispose();

    // One text in each stored form, by its place in the list; the expected wall-clock date as "yyyy-MM-dd HH:mm:ss.FFFFFFF".
    public static TheoryData<int, string, string> Forms => new()
    {
        { 1, "12/25/2020 18:30:00", "2020-12-25 18:30:00" },
        { 2, "12/25/2020 6:30:00 PM", "2020-12-25 18:30:00" },
        { 3, "12/25/2020 06:30:00 PM", "2020-12-25 18:30:00" },
        { 4, "12/25/2020", "2020-12-25 00:00:00" },
        { 5, "25/12/2020 18:30:00", "2020-12-25 18:30:00" },
        { 6, "25/12/2020 6:30:00 PM", "2020-12-25 18:30:00" },
        { 7, "25/12/2020 06:30:00 AM", "2020-12-25 06:30:00" },
        { 8, "25/12/2020", "2020-12-25 00:00:00" },
        { 9, "2020-12-25T18:30:00.123456Z", "2020-12-25 19:30:00.123456" },
        { 10, "2020-12-25T18:30:00.1234Z", "2020-12-25 19:30:00.1234" },
        { 11, "2020-12-25T18:30:00.123Z", "2020-12-25 19:30:00.123" },
        { 12, "2020-12-25T18:30:00.12Z", "2020-12-25 19:30:00.12" },
        { 13, "2020-12-25T18:30:00Z", "2020-12-25 19:30:00" },
        { 14, "2020-12-25 18:30:00Z", "2020-12-25 19:30:00" },
        { 15, "2020-12-25 18:30:00.123456", "2020-12-25 18:30:00.123456" },
        { 16, "2020-12-25 18:30:00.1234", "2020-12-25 18:30:00.1234" },
        { 17, "2020-12-25 18:30:00.123", "2020-12-25 18:30:00.123" },
        { 18, "2020-12-25 18:30:00.12", "2020-12-25 18:30:00.12" },
        { 19, "2020-12-25 18:30:00", "2020-12-25 18:30:00" },
        { 20, "2020-12-25 18:30.07.1234", "2020-12-25 18:30:07.1234" },
        { 21, "2020-12-25 18:30.07.123", "2020-12-25 18:30:07.123" },
        { 22, "2020-12-25 18:30.07.12", "2020-12-25 18:30:07.12" },
        { 23, "2020-12-25 18:30.07", "2020-12-25 18:30:07" },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void Every_stored_form_is_read_by_both_parsers(int place, string text, string expected)
    {
        // The text really is in the form at that place of both lists.
        foreach (var list in new[] { DateParser.defaultDateTimeFormats, VelTime.defaultDateTimeFormats })
        {
            // Pins the length of both lists, so a form added or removed has to be matched by a row
            // in Forms. Places count from one, hence the index place - 1.
            Assert.Equal(23, list.Length);
            Assert.True(DateTime.TryParseExact(text, list[place - 1], CultureInfo.InvariantCulture, DateTimeStyles.None, out _), $"form {place} is {list[place - 1]}");
        }
        // The F digits are optional when parsing, so one format reads expected values with no
        // fraction, with .12 and with .123456 alike.
        var want = DateTime.ParseExact(expected, "yyyy-MM-dd HH:mm:ss.FFFFFFF", CultureInfo.InvariantCulture);

        Assert.Equal(want, DateParser.Parse(text));
        Assert.Equal(want, VelTime.Parse(text, out var readable));
        Assert.True(readable);
        Assert.Empty(lines);
    }

    [Fact]
    public void A_day_first_text_falls_to_form_five_and_a_month_first_one_is_taken_by_the_general_parse()
    {
        // Shows why the two texts take different ways: the invariant culture reads the month
        // first, and there is no month 25, so the day-first text fails the general parse and needs
        // the list of forms.
        Assert.False(DateTime.TryParse("25/12/2020 18:30:00", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        Assert.True(DateTime.TryParse("12/25/2020 18:30:00", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));

        Assert.Equal(new DateTime(2020, 12, 25, 18, 30, 0), DateParser.Parse("25/12/2020 18:30:00"));
        Assert.Equal(new DateTime(2020, 12, 25, 18, 30, 0), DateParser.Parse("12/25/2020 18:30:00"));
        // Ambiguous texts are month first, as the game writes them.
        Assert.Equal(new DateTime(2020, 3, 4, 5, 6, 7), DateParser.Parse("03/04/2020 05:06:07"));
    }

    // A stamp is read every frame: in any form, or unreadable and already reported, reading it allocates nothing.
    [Theory]
    [InlineData("12/25/2020 18:30:00")]
    [InlineData("2020-12-25 18:30.07")]
    [InlineData("no date")]
    public void Reading_a_stamp_again_allocates_nothing(string text)
    {
        // The first read may allocate and, for "no date", writes its report, so it is kept out of
        // the measurement.
        VelTime.Parse(text);
        // The other parser reads a different text in between, and the reads of the first text must
        // still allocate nothing.
        DateParser.Parse("2020-12-25 18:30:00.12");
        var before = GC.GetAllocatedBytesForCurrentThread();
        // A hundred reads add up, so even one small allocation in any of them makes the difference
        // non-zero. The counter covers only this thread.
        for (var frame = 0; frame < 100; frame++)
            VelTime.Parse(text);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The second value lists the lines VelTime logs, in order. Null gives two, its own notice and
    /// then the usual one, in which null prints as nothing.
    /// </summary>
    public static TheoryData<string?, string[]> Unreadable => new()
    {
        { "no date", ["Could not parse: no date"] },
        { "", ["Could not parse: "] },
        { "31/31/2020 10:00:00", ["Could not parse: 31/31/2020 10:00:00"] },
        { null, ["DATE TIME STRING IS NULL!!!", "Could not parse: "] },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Unreadable_text_is_year_one_for_the_date_parser_and_midnight_today_for_the_corrected_clock(string? text, string[] velTimeLines)
    {
        Assert.Equal(DateTime.MinValue, DateParser.Parse(text));
        Assert.Equal(["Could not parse: " + text], lines);
        // Drops the line DateParser logged, so that what follows counts only the lines of VelTime.
        lines.Clear();

        // 15:00 UTC is 16:00 in Berlin: today on the device is the 24th.
        Assert.Equal(new DateTime(2026, 12, 24), VelTime.Parse(text, out var readable));
        Assert.False(readable);
        // Crash reports reach the same log, so they are told apart by their prefix: the plain
        // lines must match exactly, and there must be exactly one report.
        Assert.Equal(velTimeLines, lines.Where(l => !l.StartsWith(LogCrashReporter.Prefix, StringComparison.Ordinal)));
        var report = Assert.Single(lines, l => l.StartsWith(LogCrashReporter.Prefix, StringComparison.Ordinal));
        Assert.Contains(nameof(FormatException), report);
    }
}
