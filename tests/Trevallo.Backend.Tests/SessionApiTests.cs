/*
 * Checks what stands between a request and a player's data: the session ticket, the title id, the
 * connections a request costs, and the form in which a ticket is stored. A test logs a device in
 * through an ApiCaller, which sends its Ticket and TitleId with later calls, and then changes
 * those properties to provoke a refusal. After refusals the tests read the user data and expect
 * version 0, the version of data that no accepted write has touched.
 */
using Trevallo.Backend.Tests.Support;

namespace Trevallo.Backend.Tests;

/// <summary>Every call but the logins needs a live ticket and this title's id.</summary>
public sealed class SessionApiTests : IDisposable
{
    private readonly BackendFactory factory = new();

    public void Dispose() => factory.Dispose();

    public static TheoryData<string, string> SessionCalls => new()
    {
        { "GET", "/v1/user-data" },
        { "POST", "/v1/user-data" },
        { "GET", "/v1/title-data" },
        { "GET", "/v1/time" },
        { "GET", "/v1/account" },
        { "POST", "/v1/account/display-name" },
        { "POST", "/v1/link/facebook" },
        { "POST", "/v1/link/apple" },
        { "POST", "/v1/link/device" },
        { "POST", "/v1/unlink/facebook" },
        { "POST", "/v1/unlink/apple" },
        { "POST", "/v1/unlink/device" },
    };

    /// <summary>
    /// One body serves the different POST endpoints. It has no provider token, so the link calls
    /// would fail anyway; that they answer with the ticket error shows the ticket is checked first.
    /// </summary>
    private static Task<Reply> Call(ApiCaller api, string method, string path) =>
        method == "GET" ? api.GetAsync(path) : api.PostAsync(path, new { data = new { SaveData = "x" }, displayName = "n", deviceId = "d" });

    [Theory]
    [MemberData(nameof(SessionCalls))]
    public async Task A_missing_wrong_or_expired_ticket_is_refused(string method, string path)
    {
        var api = factory.Caller();
        var login = await api.LoginDeviceAsync();

        api.Ticket = null;
        (await Call(api, method, path)).AssertError(BackendErrorCode.UserisNotValid, 401);
        // Swaps the last two characters for "AA", or for "BB" if they are "AA" already, so the
        // ticket keeps its length but is certain to differ.
        api.Ticket = login.SessionTicket[..^2] + (login.SessionTicket[^2..] == "AA" ? "BB" : "AA");
        (await Call(api, method, path)).AssertError(BackendErrorCode.UserisNotValid, 401);
        // An absurdly long ticket must get the same 401 as any other wrong one, not a server
        // error.
        api.Ticket = new string('x', 5000);
        (await Call(api, method, path)).AssertError(BackendErrorCode.UserisNotValid, 401);

        api.Ticket = login.SessionTicket;
        // A ticket expires 24 hours after login, so the clock now stands exactly on the expiry
        // time: the ticket is already dead at that instant, not just after it.
        factory.Clock.Advance(TimeSpan.FromHours(24));
        var expired = await Call(api, method, path);
        expired.AssertError(BackendErrorCode.UserisNotValid, 401);
        Assert.Contains("expired", expired.Error.Message, StringComparison.Ordinal);
        // Nothing reached the data.
        var fresh = factory.Caller();
        // The old ticket has expired, so reading the data takes a new login.
        await fresh.LoginDeviceAsync();
        Assert.Equal(0, (await fresh.GetAsync("/v1/user-data")).As<UserDataResponse>().DataVersion);
    }

    /// <summary>
    /// The rows are a missing id, an empty one, another title, and this title in lower case, which
    /// shows that the comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("TST02")]
    [InlineData("tst01")]
    public async Task A_call_for_another_title_is_refused_even_with_a_good_ticket(string? titleId)
    {
        var api = factory.Caller();
        await api.LoginDeviceAsync();
        api.TitleId = titleId;
        (await api.GetAsync("/v1/time")).AssertError(BackendErrorCode.InvalidTitleId, 403);
        (await api.PostAsync("/v1/user-data", new { data = new { SaveData = "x" } })).AssertError(BackendErrorCode.InvalidTitleId, 403);
        // With the right id the same ticket works again, so the refusals did not end the session,
        // and version 0 shows that the refused write stored nothing.
        api.TitleId = BackendFactory.TitleId;
        Assert.Equal(0, (await api.GetAsync("/v1/user-data")).As<UserDataResponse>().DataVersion);
    }

    [Theory]
    [InlineData("GET", "/v1/user-data")]
    [InlineData("POST", "/v1/user-data")]
    [InlineData("GET", "/v1/account")]
    [InlineData("POST", "/v1/account/display-name")]
    [InlineData("POST", "/v1/login/device")]
    public async Task A_call_and_its_session_check_take_one_connection_between_them(string method, string path)
    {
        var api = factory.Caller();
        // Creates the account up front, so the login row finds an existing device and needs no
        // createAccount in its body.
        await api.LoginDeviceAsync("device");
        var store = (Storage.SqlBackendStore)factory.Services.GetService(typeof(Storage.IBackendStore))!;
        // Read after the login, so that its connections are not counted. The difference must be
        // exactly 1 for a GET and 0 or 1 for a POST; a separate connection for the session check
        // would make it 2 and fail.
        var before = store.ConnectionsOpened;
        var reply = method == "GET"
            ? await api.GetAsync(path)
            : await api.PostAsync(path, new { data = new { SaveData = "x" }, displayName = "Ann", titleId = BackendFactory.TitleId, deviceId = "device" });
        Assert.Equal(200, reply.Status);
        // Reads take the request's connection; SQLite writes go to the store's one writer connection.
        Assert.InRange(store.ConnectionsOpened - before, method == "GET" ? 1 : 0, 1);
    }

    [Fact]
    public async Task A_ticket_is_stored_only_as_its_hash()
    {
        var api = factory.Caller();
        var login = await api.LoginDeviceAsync();
        var bytes = await File.ReadAllBytesAsync(factory.DatabasePath);
        // In write-ahead mode SQLite keeps recent commits in the -wal file until a checkpoint, so
        // both files are searched. The main file alone might hold no trace of the session yet.
        var wal = factory.DatabasePath + "-wal";
        var all = bytes.Concat(File.Exists(wal) ? await File.ReadAllBytesAsync(wal) : []).ToArray();
        Assert.DoesNotContain(login.SessionTicket, System.Text.Encoding.UTF8.GetString(all), StringComparison.Ordinal);
        // The stored form is the lower-case hex SHA-256 of the ticket's UTF-8 bytes. Finding it
        // also proves that the search covers the place where the session is kept, without which
        // the check above would mean little.
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(login.SessionTicket)));
        Assert.Contains(hash, System.Text.Encoding.UTF8.GetString(all), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Unknown_calls_get_the_error_body_too()
    {
        var api = factory.Caller();
        (await api.GetAsync("/v1/nothing-here")).AssertError(BackendErrorCode.NotFound, 404);
        var wrongMethod = await api.GetAsync("/v1/login/device");
        Assert.Equal((int)BackendErrorCode.NotFound, wrongMethod.Error.Code);
        // A known path called with the wrong method may answer 404 or 405, but the error body
        // carries the NotFound code either way.
        Assert.InRange(wrongMethod.Status, 404, 405);
        Assert.Equal("""{"status":"ok"}""", (await api.GetAsync("/health")).Body);
    }
}
