/*
 * Runs a client against canned HTTP answers, with no network, and checks which callback fires and
 * whether the client counts as logged in. A nested message handler returns one fixed status and
 * body; the harness steps the headless host until the callback arrives. One test goes through a
 * table of broken login answers, the other lets a login pass and breaks the data read after it.
 */
using System.Net;
using System.Text;
using Trevallo.Contracts;
using Trevallo.Engine;
using Trevallo.Kits;
using static Trevallo.Backend.Tests.Client.ClientHarness;

namespace Trevallo.Backend.Tests.Client;

/// <summary>Answers that no well-behaved back-end gives: each ends the call with a connection error, logged, not a crash.</summary>
[Collection(ClientHarness.Name)]
public sealed class MalformedAnswerTests
{
    private sealed class CannedHandler(HttpStatusCode status, string body) : HttpMessageHandler
    {
        /// <summary>
        /// The request is ignored, so a login and a later data read receive the same body.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") });
    }

    /// <summary>
    /// The 200 rows fail at different depths: no JSON, a JSON null, missing fields, and a string
    /// where newlyCreated takes a boolean.
    /// </summary>
    public static TheoryData<HttpStatusCode, string> Answers => new()
    {
        { HttpStatusCode.OK, "not json" },
        { HttpStatusCode.OK, "null" },
        { HttpStatusCode.OK, """{"playFabId":"A"}""" },
        { HttpStatusCode.OK, """{"playFabId":"A","entityId":"B","sessionTicket":"T","newlyCreated":"yes"}""" },
        { HttpStatusCode.BadGateway, "<html>proxy error</html>" },
        { HttpStatusCode.InternalServerError, "" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_malformed_answer_is_a_connection_error_and_leaves_the_client_logged_out(HttpStatusCode status, string body)
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        Log.AddSink((level, line) =>
        {
            if (level == Engine.LogLevel.Error)
                errors.Add(line);
        });
        using var client = new BackendClient(new Uri("http://backend.invalid/"), "GAME1", handler: new CannedHandler(status, body));
        var error = Fails<LoginResult>(host, (ok, fail) => client.LoginWithAndroidDeviceID("d", null, true, true, ok, fail));
        Assert.Equal(BackendErrorCode.ConnectionError, error.Error);
        Assert.False(client.IsClientLoggedIn());
        // An unreadable 200 must leave an error line in the log; for the 502 and 500 rows the test
        // requires none.
        if (status == HttpStatusCode.OK)
            Assert.NotEmpty(errors);
    }

    [Fact]
    public void A_data_version_out_of_range_is_refused()
    {
        using var host = new HeadlessHost();
        using var client = new BackendClient(new Uri("http://backend.invalid/"), "GAME1",
            handler: new CannedHandler(HttpStatusCode.OK, """{"playFabId":"A","entityId":"B","sessionTicket":"T","data":{},"dataVersion":-1}"""));
        // The login passes because its own fields are sound; the -1 matters when GetUserData reads
        // the same body.
        Ok<LoginResult>(host, (ok, fail) => client.LoginWithAndroidDeviceID("d", null, true, false, ok, fail));
        Assert.Equal(BackendErrorCode.ConnectionError, Fails<UserDataResult>(host, client.GetUserData).Error);
    }
}
