/*
 * Checks the location lookup from the HTTP answer up to the callback, with CheckService supplying
 * the answer and a headless host supplying the frames. A lookup is started with a callback, and
 * the host is then pumped until that callback has run, because answers come back on the main
 * thread during a frame. The lookups share one piece of state, the offset in
 * SettingsStore.Current: a usable answer writes it and a broken one must leave it as it was. The
 * time lookups are checked on the same answers, once for UTC and once for the wall clock at the
 * address.
 */
using System.Globalization;
using System.Net;
using System.Runtime.CompilerServices;
using Trevallo.Tests.Util;

namespace Trevallo.Tests.Engagement;

/// <summary>The location check as a time lookup: the time it gives, the offset it stores, and every broken answer an error.</summary>
[Collection("Host")]
public sealed class IpStackAPITests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<(LogLevel Level, string Message)> log = OptionsFixture.CaptureLog();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Passes the caller's expression, file and line on explicitly. Without that, the pumping
    /// helper would be given this wrapper's own position instead of the place that waits.
    /// </summary>
    private void Pump(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string text = "", [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        RealTimePumping.Pump(host, condition, text, file, line);

    // The body; its country and EU flag; the UTC time and the wall clock it gives (null: none); the offset
    // stored (null: the lookup is an error and stores nothing).
    public static TheoryData<string, string?, bool, string?, string?, string?> Answers => new()
    {
        // India: the wall clock as written, less gmt_offset, is UTC.
        { """{"country_code":"IN","location":{"is_eu":false},"time_zone":{"current_time":"2026-07-01T15:30:00+05:30","gmt_offset":19800}}""", "IN", false, "2026-07-01T10:00:00", "2026-07-01T15:30:00", "05:30:00" },
        { """{"country_code":"FR","location":{"is_eu":true},"time_zone":{"current_time":"2026-01-15T11:00:00+01:00","gmt_offset":3600}}""", "FR", true, "2026-01-15T10:00:00", "2026-01-15T11:00:00", "01:00:00" },
        { """{"country_code":"CA","time_zone":{"current_time":"2026-01-15T06:30:00-03:30","gmt_offset":-12600}}""", "CA", false, "2026-01-15T10:00:00", "2026-01-15T06:30:00", "-03:30:00" },
        // The offset named in the text is not used: gmt_offset is.
        { """{"time_zone":{"current_time":"2026-01-15T11:00:00Z","gmt_offset":3600}}""", null, false, "2026-01-15T10:00:00", "2026-01-15T11:00:00", "01:00:00" },
        // No usable time: the offset is still stored, the time lookup fails.
        { """{"country_code":"US","time_zone":{"gmt_offset":0}}""", "US", false, null, null, "00:00:00" },
        { """{"country_code":"US","time_zone":{"current_time":"soon","gmt_offset":0}}""", "US", false, null, null, "00:00:00" },
        // A wall clock at the edge of the calendar whose UTC time leaves it: a broken answer, not a time.
        { """{"time_zone":{"current_time":"0001-01-01T00:30:00Z","gmt_offset":3600}}""", null, false, null, "0001-01-01T00:30:00", "01:00:00" },
        { """{"time_zone":{"current_time":"9999-12-31T23:30:00Z","gmt_offset":-3600}}""", null, false, null, "9999-12-31T23:30:00", "-01:00:00" },
        // An offset no zone has is an error.
        { """{"country_code":"DE","time_zone":{"current_time":"2026-07-01T10:00:00Z","gmt_offset":100000000}}""", "DE", false, null, null, null },
        { """{"time_zone":{"current_time":"2026-07-01T10:00:00Z","gmt_offset":-2147483648}}""", null, false, null, null, null },
        { """{"time_zone":{"current_time":"2026-07-01T10:00:00Z","gmt_offset":64801}}""", null, false, null, null, null },
    };

    /// <summary>
    /// Runs one body through three separate lookups: the full answer, the UTC time and the wall
    /// clock at the address. They can end differently, because the offset alone decides the first,
    /// while the other two also need a usable time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_gives_the_time_in_utc_or_at_the_callers_address_and_stores_its_offset(string body, string? country, bool isEu, string? utc, string? local, string? stored)
    {
        // The location side reads the country whatever the time side makes of the answer.
        var location = LocationData.Parse(body)!;
        // Parsed directly from the body, so the country is expected even in the DE row, whose
        // offset makes the lookup an error.
        Assert.Equal(country, location.CountryCode);
        Assert.Equal(isEu, location.Location.IsEu);

        var api = CheckService.Api(new CheckService(HttpStatusCode.OK, body));
        var info = Ask<IpStackResponse>(api.GetIpStackInfoAsync);
        // Only a bad offset makes the answer an error. The row whose current_time is "soon" passes
        // here with offset 0 and fails only in the time lookups below.
        Assert.Equal(stored is null, info.IsError);
        // An error answer carries no country, even when the body names one, as the DE row does.
        Assert.Equal(stored is null ? null : country, info.CountryCode);
        // HasKey tells "nothing stored" apart from a stored zero offset, which is the text
        // 00:00:00. The offset 64801 is one second over 18 hours and must leave the key absent.
        Assert.Equal(stored, SettingsStore.Current.HasKey(IpStackUTCConverter.UtcOffsetKey) ? SettingsStore.Current.GetString(IpStackUTCConverter.UtcOffsetKey) : null);

        // The trusted time's seam asks for UTC.
        var inUtc = Ask<ServerTimeResponse>(((IGeolocationTime)api).GetServerTimeAsync);
        // UTC is the wall clock less the offset. In the CA row 06:30 less -12600 seconds, which is
        // -3 h 30 min, gives 10:00. At 0001-01-01 00:30 less one hour there is no valid DateTime,
        // so this lookup fails although the offset was stored.
        Assert.Equal(utc is not null, inUtc.WasSuccess);
        if (utc is not null)
        {
            Assert.Equal(DateTime.Parse(utc, CultureInfo.InvariantCulture), inUtc.DateTime);
            // DateTime equality compares ticks and ignores the kind, so the comparison above would
            // also pass for a time not marked as UTC.
            Assert.Equal(DateTimeKind.Utc, inUtc.DateTime.Kind);
        }

        // The first argument selects the wall clock at the address instead of UTC.
        var atAddress = Ask<ServerTimeResponse>(done => api.GetServerTimeAsync(true, done));
        // No subtraction is needed here, so the two rows at the edge of the calendar succeed
        // although their UTC lookup failed.
        Assert.Equal(stored is not null && local is not null, atAddress.WasSuccess);
        if (atAddress.WasSuccess)
        {
            Assert.Equal(DateTime.Parse(local!, CultureInfo.InvariantCulture), atAddress.DateTime);
            // The wall clock belongs to the address, not to this machine. Marked Utc or Local, it
            // would be shifted wrongly by a later conversion.
            Assert.Equal(DateTimeKind.Unspecified, atAddress.DateTime.Kind);
        }
    }

    // The service's own shape: every field read under its name, a null or a field of a surprising kind leaves
    // only that field unset.
    [Fact]
    public void Every_field_of_the_services_answer_is_read_and_a_surprise_loses_only_its_own_field()
    {
        // The surprises are mixed in among good fields: zip is a number, longitude is null, one
        // language is a bare string, another has a null name, and is_eu is text.
        const string body = """
            {"ip":"134.201.250.155","type":"ipv4","continent_code":"NA","continent_name":"North America",
             "country_code":"US","country_name":"United States","region_code":"CA","region_name":"California",
             "city":"Los Angeles","zip":90013,"latitude":34.0453,"longitude":null,
             "location":{"geoname_id":5368361,"capital":"Washington D.C.",
               "languages":[{"code":"en","name":"English","native":"English"},"fr",{"code":"es","name":null,"native":"Español"}],
               "country_flag":"https://assets.ipstack.com/flags/us.svg","country_flag_emoji":"🇺🇸",
               "country_flag_emoji_unicode":"U+1F1FA U+1F1F8","calling_code":"1","is_eu":"false"},
             "time_zone":{"id":"America/Los_Angeles","current_time":"2026-07-01T03:00:00-07:00","gmt_offset":-25200,
               "code":"PDT","is_daylight_saving":true}}
            """;
        var answer = IpStackResponse.Parse(body)!;

        Assert.False(answer.IsError);
        Assert.Equal(("134.201.250.155", "ipv4", "NA", "North America"), (answer.Ip, answer.Type, answer.ContinentCode, answer.ContinentName));
        Assert.Equal(("US", "United States", "CA", "California", "Los Angeles"), (answer.CountryCode, answer.CountryName, answer.RegionCode, answer.RegionName, answer.City));
        // The numeric zip is not turned into the text "90013" but stays unset, and the latitude
        // next to it is still read.
        Assert.Equal(((string?)null, (double?)34.0453, (double?)null), (answer.Zip, answer.Latitude, answer.Longitude));
        var location = answer.Location;
        // The text "false" leaves IsEu false, the same value an answer without any location gives.
        Assert.Equal((5368361, "Washington D.C.", "1", false), (location.GeonameId, location.Capital, location.CallingCode, location.IsEu));
        Assert.Equal(("https://assets.ipstack.com/flags/us.svg", "🇺🇸", "U+1F1FA U+1F1F8"), (location.CountryFlag, location.CountryFlagEmoji, location.CountryFlagEmojiUnicode));
        // The bare "fr" is dropped, while the entry with a null name is kept with only that name
        // missing. The order of the rest is unchanged.
        Assert.Equal([new IpStackLanguage("en", "English", "English"), new IpStackLanguage("es", null, "Español")], location.Languages);
        var zone = answer.TimeZone;
        Assert.Equal(("America/Los_Angeles", "PDT", true, (int?)-25200), (zone.Id, zone.Code, zone.IsDaylightSaving, zone.GmtOffset));
        // CurrentTime is the wall clock as written: 03:00 with -07:00 stays 03:00 and is not moved
        // to 10:00 UTC.
        Assert.Equal(new DateTime(2026, 7, 1, 3, 0, 0), zone.CurrentTime);
    }

    /// <summary>
    /// Each row holds the status, the body, the exception thrown instead of an answer, and a piece
    /// of the expected log message. The first row has a usable body, which shows that the status is
    /// judged first. The offset rows show that a text, a fraction or a field outside time_zone does
    /// not count as an offset.
    /// </summary>
    public static TheoryData<HttpStatusCode, string, Exception?, string> Broken => new()
    {
        { HttpStatusCode.InternalServerError, """{"time_zone":{"gmt_offset":0}}""", null, "answered 500" },
        { HttpStatusCode.NotFound, "", null, "answered 404" },
        { HttpStatusCode.OK, "", null, "empty body" },
        { HttpStatusCode.OK, "<html>", null, "not readable" },
        { HttpStatusCode.OK, "[1,2]", null, "not readable" },
        { HttpStatusCode.OK, """{"time_zone":{"current_time":"2026-01-15T11:00:00+01:00"}}""", null, "no time-zone offset" },
        { HttpStatusCode.OK, """{"time_zone":{"gmt_offset":"3600"}}""", null, "no time-zone offset" },
        { HttpStatusCode.OK, """{"time_zone":{"gmt_offset":3600.5}}""", null, "no time-zone offset" },
        { HttpStatusCode.OK, """{"gmt_offset":3600}""", null, "no time-zone offset" },
        { HttpStatusCode.OK, "", new HttpRequestException("connection refused"), "could not be reached (connection refused)" },
        { HttpStatusCode.OK, "", new TaskCanceledException("timed out"), "could not be reached (timed out)" },
        { HttpStatusCode.OK, "", new InvalidOperationException("odd"), "failed (InvalidOperationException: odd)" },
    };

    /// <summary>
    /// Every failure, whether in the transport, the status or the body, must come back as one error
    /// answer through the callback and not as an exception.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_answer_is_one_error_on_the_main_thread_and_keeps_the_stored_offset(HttpStatusCode status, string body, Exception? failure, string reason)
    {
        // Stored beforehand so that the check further down can tell a kept offset from one that
        // was cleared or overwritten.
        IpStackUTCConverter.UtcOffset = TimeSpan.FromHours(2);
        var service = new CheckService(status, body, failure);
        var api = CheckService.Api(service);
        var answers = new List<(IpStackResponse Answer, bool OnMainThread)>();
        // The thread is noted inside the callback, because asking after the pump would only
        // describe the thread the test runs on.
        api.GetIpStackInfoAsync(a => answers.Add((a, MainThread.IsCurrent)));
        Pump(() => answers.Count > 0);
        // Keeps the host going after the first answer, so that a second callback would have time
        // to arrive and fail the Single check.
        RealTimePumping.Settle(host, 30);

        var (answer, onMainThread) = Assert.Single(answers);
        Assert.True(answer.IsError);
        Assert.True(onMainThread);
        Assert.Null(answer.CountryCode);
        Assert.Contains(log, l => l.Message.StartsWith("Location check failed: ", StringComparison.Ordinal) && l.Message.Contains(reason, StringComparison.Ordinal));
        Assert.Equal("02:00:00", SettingsStore.Current.GetString(IpStackUTCConverter.UtcOffsetKey));

        // The two hours stored above do not rescue a time lookup: without a usable answer there is
        // no current time to apply them to.
        Assert.False(Ask<ServerTimeResponse>(done => api.GetServerTimeAsync(false, done)).WasSuccess);
        Assert.False(Ask<ServerTimeResponse>(done => api.GetServerTimeAsync(true, done)).WasSuccess);
        // One request for the full answer and one for each time lookup. A failure is neither
        // retried nor remembered.
        Assert.Equal(3, service.Requests);
    }

    [Fact]
    public void Without_an_address_every_lookup_is_an_error_answered_on_a_later_frame()
    {
        // A null client is the case of no configured address, so there is no service to ask.
        var api = new IpStackAPI(null);
        IpStackResponse? answer = null;
        api.GetIpStackInfoAsync(a => answer = a);
        // The callback must not run inside the call, so that callers meet the same order of events
        // as with a real request. One frame later the error is there.
        Assert.Null(answer);
        host.Step();
        Assert.True(answer!.IsError);
        Assert.False(Ask<ServerTimeResponse>(((IGeolocationTime)api).GetServerTimeAsync).WasSuccess);
        // The failed lookups stored no offset, so the converter still counts as never having had
        // an answer.
        Assert.False(IpStackUTCConverter.DidGetFirstServerTime);
    }

    /// <summary>
    /// Turns a callback lookup into a plain return value by starting it and pumping the host until
    /// the callback has set the answer. T is a class so that null can mean "not answered yet".
    /// </summary>
    private T Ask<T>(Action<Action<T>> call)
        where T : class
    {
        T? answer = null;
        call(a => answer = a);
        Pump(() => answer is not null);
        return answer!;
    }
}
