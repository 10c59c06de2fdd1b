/*
 * Covers the converter from UTC to the player's wall clock and the stored offset it depends on.
 * The offset lives as text in SettingsStore.Current and is read and written through static
 * members, while a converter instance asks the location service only when no usable offset is
 * stored. The cases therefore set the store first, then convert, then count the requests that
 * reached CheckService. Offsets outside the accepted range are refused on writing and ignored on
 * reading.
 */
using System.Globalization;
using System.Net;
using System.Runtime.CompilerServices;
using Trevallo.Tests.Util;

namespace Trevallo.Tests.Engagement;

/// <summary>The stored time-zone offset and UTC times turned into the wall clock at the player's address.</summary>
[Collection("Host")]
public sealed class IpStackUTCConverterTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<(LogLevel Level, string Message)> log = OptionsFixture.CaptureLog();

    public void Dispose() => host.Dispose();

    private void Pump(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string text = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        RealTimePumping.Pump(host, condition, text, file, line);

    /// <summary>
    /// The last row is the lower edge of the range: -64800 seconds is exactly -18:00:00 and is
    /// accepted, while -18:00:01 is refused in the next theory.
    /// </summary>
    [Theory]
    [InlineData(19800, "05:30:00")]
    [InlineData(-12600, "-03:30:00")]
    [InlineData(0, "00:00:00")]
    [InlineData(50400, "14:00:00")]
    [InlineData(-64800, "-18:00:00")]
    public void The_offset_is_stored_as_the_standard_time_span_text_on_the_device_only(int seconds, string text)
    {
        Assert.False(IpStackUTCConverter.DidGetFirstServerTime);
        IpStackUTCConverter.UtcOffset = TimeSpan.FromSeconds(seconds);

        Assert.Equal(text, SettingsStore.Current.GetString(IpStackUTCConverter.UtcOffsetKey));
        Assert.Equal(TimeSpan.FromSeconds(seconds), IpStackUTCConverter.UtcOffset);
        Assert.True(IpStackUTCConverter.DidGetFirstServerTime);
        // The key must stay out of PlayerPrefKeys.All, which is how this case checks that the
        // offset belongs to the device only.
        Assert.DoesNotContain(IpStackUTCConverter.UtcOffsetKey, PlayerPrefKeys.All.Select(k => k.Key));
    }

    [Theory]
    [InlineData("soon")]
    [InlineData("1.00:00:00")]
    [InlineData("-18:00:01")]
    [InlineData("19:00:00")]
    public void A_stored_text_that_is_no_offset_counts_as_none_and_is_logged(string text)
    {
        // Written straight to the store, because the UtcOffset setter throws for a value out of
        // range. "1.00:00:00" is a well-formed time span of one day, so the range has to be
        // checked on reading too.
        SettingsStore.Current.SetString(IpStackUTCConverter.UtcOffsetKey, text);

        Assert.False(IpStackUTCConverter.DidGetFirstServerTime);
        // Zero is also a real offset, so only DidGetFirstServerTime tells "none stored" from UTC
        // itself.
        Assert.Equal(TimeSpan.Zero, IpStackUTCConverter.UtcOffset);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message.Contains(text, StringComparison.Ordinal));
    }

    [Fact]
    public void An_offset_no_zone_has_is_refused_and_the_stored_one_kept()
    {
        IpStackUTCConverter.UtcOffset = TimeSpan.FromHours(1);
        // The setter has to throw before it writes, or the one hour stored above would be lost.
        Assert.Throws<ArgumentOutOfRangeException>(() => IpStackUTCConverter.UtcOffset = TimeSpan.FromHours(19));
        Assert.Equal(TimeSpan.FromHours(1), IpStackUTCConverter.UtcOffset);
    }

    /// <summary>
    /// Only the offset of this answer matters to a conversion, not its current_time: 10:00 UTC plus
    /// 19800 seconds gives 15:30.
    /// </summary>
    private const string Kolkata = """{"time_zone":{"current_time":"2026-07-01T15:30:00+05:30","gmt_offset":19800}}""";

    // The stored offset (null: none); the service's answer (null: it fails); the UTC time; the wall clock
    // answered (null: a failed answer); whether the service is asked.
    [Theory]
    [InlineData("-03:30:00", Kolkata, "2026-01-15T10:00:00", "2026-01-15T06:30:00", false)]
    [InlineData(null, Kolkata, "2026-01-15T10:00:00", "2026-01-15T15:30:00", true)]
    [InlineData("soon", Kolkata, "2026-01-15T10:00:00", "2026-01-15T15:30:00", true)]
    [InlineData(null, null, "2026-01-15T10:00:00", null, true)]
    // An answer without a current time stores its offset but is no time: a failed answer.
    [InlineData(null, """{"time_zone":{"gmt_offset":19800}}""", "2026-01-15T10:00:00", null, true)]
    // Beyond the calendar's end.
    [InlineData("05:30:00", null, "9999-12-31T20:00:00", null, false)]
    public void A_utc_time_is_turned_into_the_wall_clock_at_the_players_address(string? stored, string? body, string utc, string? local, bool asks)
    {
        if (stored is not null)
            SettingsStore.Current.SetString(IpStackUTCConverter.UtcOffsetKey, stored);
        // A null body becomes a 502 answer, which makes the lookup fail.
        var service = body is null ? new CheckService(HttpStatusCode.BadGateway, "") : new CheckService(HttpStatusCode.OK, body);
        var converter = new IpStackUTCConverter(CheckService.Api(service));

        ServerTimeResponse? answer = null;
        // Parsing gives a time of unspecified kind, and SpecifyKind marks it as UTC without moving
        // the clock.
        converter.UtcToLocalAsync(DateTime.SpecifyKind(DateTime.Parse(utc, CultureInfo.InvariantCulture), DateTimeKind.Utc), r => answer = r);
        // A stored offset answers at once, without a frame.
        Assert.Equal(asks, answer is null);
        Pump(() => answer is not null);

        // An unreadable stored text counts as none and costs a request. With a good stored offset
        // no request is made, even when the sum leaves the calendar, as 20:00 plus 5:30 on the
        // last day does.
        Assert.Equal(asks ? 1 : 0, service.Requests);
        Assert.Equal(local is not null, answer!.WasSuccess);
        if (local is not null)
            Assert.Equal(DateTime.Parse(local, CultureInfo.InvariantCulture), answer.DateTime);
    }
}
