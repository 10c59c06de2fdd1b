/*
 * Checks the location client at two levels. The readable bodies go straight to the static Read,
 * with no request made; the broken ones go through Check, with a handler that answers in place of
 * the network. Callbacks are awaited by stepping the headless host, so a test has to run frames
 * before it looks at a result. The shared "Host" collection keeps these tests from running in
 * parallel with others in it.
 */
using System.Net;

namespace Trevallo.Tests.Cloud;

/// <summary>The location check's client reads the fields the game needs and turns every broken answer into an error.</summary>
[Collection("Host")]
public sealed class GeolocationClientTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each row holds the body, then the expected country, EU flag, UTC time and offset. In the
    /// first, 15:30:00 less 19800 s (5 h 30 min) gives 10:00:00. A null country or time means the
    /// field is expected to be missing while the read still succeeds.
    /// </summary>
    public static TheoryData<string, string?, bool, string?, int> Readable => new()
    {
        // India: the wall clock as written, less gmt_offset, is UTC.
        { """{"country_code":"IN","location":{"is_eu":false},"time_zone":{"current_time":"2026-07-01T15:30:00+05:30","gmt_offset":19800}}""", "IN", false, "2026-07-01T10:00:00", 19800 },
        { """{"country_code":"FR","location":{"is_eu":true},"time_zone":{"current_time":"2026-01-15T11:00:00+01:00","gmt_offset":3600}}""", "FR", true, "2026-01-15T10:00:00", 3600 },
        // The offset named in the text is not used: gmt_offset is.
        { """{"time_zone":{"current_time":"2026-01-15T11:00:00Z","gmt_offset":3600}}""", null, false, "2026-01-15T10:00:00", 3600 },
        // No usable time: a location answer still, with no time.
        { """{"country_code":"US","time_zone":{"gmt_offset":0}}""", "US", false, null, 0 },
        { """{"country_code":"US","time_zone":{"current_time":"soon","gmt_offset":0}}""", "US", false, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void An_answer_gives_the_country_and_the_services_utc_time(string body, string? country, bool isEu, string? utc, int offset)
    {
        // The problem text doubles as the assertion message, so a refused body shows its reason.
        Assert.True(GeolocationClient.Read(body, out var answer, out var problem), problem);
        Assert.Equal(country, answer!.CountryCode);
        Assert.Equal(isEu, answer.IsEu);
        Assert.Equal(offset, answer.GmtOffsetSeconds);
        // Parse leaves the kind unspecified; SpecifyKind marks the value as UTC without shifting
        // the hour.
        Assert.Equal(utc is null ? null : DateTime.SpecifyKind(DateTime.Parse(utc, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc), answer.UtcTime);
    }

    /// <summary>
    /// The first row carries a body with a numeric offset, so only its status can cause the error.
    /// The last one has the offset as a string, which does not count as a number.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, """{"time_zone":{"gmt_offset":0}}""", "answered 500")]
    [InlineData(HttpStatusCode.OK, "", "empty body")]
    [InlineData(HttpStatusCode.OK, "<html>", "not readable")]
    [InlineData(HttpStatusCode.OK, "[1,2]", "no time-zone offset")]
    [InlineData(HttpStatusCode.OK, """{"time_zone":{"current_time":"2026-01-15T11:00:00+01:00"}}""", "no time-zone offset")]
    [InlineData(HttpStatusCode.OK, """{"time_zone":{"gmt_offset":"3600"}}""", "no time-zone offset")]
    public void A_broken_answer_ends_in_the_error_callback_on_the_main_thread(HttpStatusCode status, string body, string reason)
    {
        using var client = new GeolocationClient(new Uri("http://geo.test/"), "key", handler: new Answering(status, body));
        GeolocationAnswer? answer = null;
        string? error = null;
        client.Check(a => answer = a, e => error = e);
        // Waiting for either callback lets a wrongly accepted answer end the wait and fail on the
        // next line.
        host.RunUntil(() => answer is not null || error is not null);
        Assert.Null(answer);
        Assert.Contains(reason, error);

        // The time source built on it answers a failed lookup.
        ServerTimeResponse? response = null;
        // Failure arrives here through the one callback, as a response with WasSuccess false.
        new GeolocationTime(client).GetServerTimeAsync(r => response = r);
        host.RunUntil(() => response is not null);
        Assert.False(response!.WasSuccess);
    }

    private sealed class Answering(HttpStatusCode status, string body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Assert.Equal("/check?access_key=key&output=json", request.RequestUri!.PathAndQuery);
            // A new response for each request, because the test makes two lookups through the same
            // client.
            return Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body) });
        }
    }
}
