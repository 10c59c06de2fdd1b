/*
 * Runs BackendClient over HTTP against a server started for each test, with a temporary data
 * directory and a clock the tests move by hand. Calls take a success and a failure callback; the
 * Ok and Fails helpers turn these into a returned result or error, using the headless host because
 * the client normally posts answers to the main thread. InitializeAsync must run before a test
 * body, since it sets the server and the client. The tests cover sessions, stored data, account
 * links and connection failures.
 */
using System.Net;
using System.Net.Sockets;
using Trevallo.Backend.Hosting;
using Trevallo.Backend.Tests.Support;
using static Trevallo.Backend.Tests.Client.ClientHarness;
using Trevallo.Engine.Host;

namespace Trevallo.Backend.Tests.Client;

/// <summary>The game's client against the real service, hosted in-process as the game hosts it.</summary>
[Collection(ClientHarness.Name)]
public sealed class BackendClientTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// Server and client must agree on this id; a client with another one is refused with
    /// InvalidTitleId.
    /// </summary>
    private const string TitleId = "GAME1";

    private readonly TempDirectory directory = new();
    private readonly TestClock clock = new();
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Assigned in InitializeAsync, which xUnit awaits before it runs the test method.
    /// </summary>
    private BackendHandle server = null!;
    private BackendClient client = null!;

    public async Task InitializeAsync()
    {
        // The server comes first because the client needs the address it ends up listening on.
        server = await BackendServer.StartAsync(new BackendOptions { DataDirectory = directory.Path, TitleId = TitleId, Time = clock });
        client = new BackendClient(server.BaseAddress, TitleId);
    }

    /// <summary>
    /// xUnit awaits this before it calls Dispose, so the server has stopped using the data
    /// directory by the time that is removed. It stops whichever server the field holds, including
    /// one a test started as a replacement.
    /// </summary>
    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose()
    {
        client.Dispose();
        host.Dispose();
        directory.Dispose();
    }

    /// <summary>
    /// Logs the shared client in and fails the test if the login is refused. Account info is
    /// requested so that callers can read AccountInfo. With create false the login succeeds only
    /// for a device that is already linked to an account.
    /// </summary>
    private LoginResult LoginDevice(string deviceId, bool create = true) =>
        Ok<LoginResult>(host, (ok, fail) => client.LoginWithAndroidDeviceID(deviceId, "Desktop", create, getAccountInfo: true, ok, fail));

    /// <summary>
    /// Walks one new account through login, user data, title data, time and display name, then logs
    /// the same device in a second time.
    /// </summary>
    [Fact]
    public void Every_operation_answers_once_on_the_main_thread()
    {
        Assert.False(client.IsClientLoggedIn());
        var login = LoginDevice("device-1");
        Assert.True(client.IsClientLoggedIn());
        Assert.True(login.NewlyCreated);
        Assert.Null(login.LastLoginTime);
        Assert.Equal(login.PlayFabId, login.AccountInfo!.PlayFabId);

        // Version 0 means nothing was written yet. The update below stores two keys in one call
        // and raises the version by one, to 1, and reading it back leaves it at 1.
        var empty = Ok<UserDataResult>(host, client.GetUserData);
        Assert.Equal(0u, empty.DataVersion);
        Assert.Empty(empty.Data);
        var data = new Dictionary<string, string> { ["SaveData"] = "save", ["LastSaved"] = "03/02/2026 12:00:00" };
        Assert.Equal(1u, Ok<UpdateUserDataResult>(host, (ok, fail) => client.UpdateUserData(data, ok, fail)).DataVersion);
        var stored = Ok<UserDataResult>(host, client.GetUserData);
        Assert.Equal(1u, stored.DataVersion);
        Assert.Equal("save", stored.Data["SaveData"].Value);

        var title = Ok<IReadOnlyDictionary<string, string>>(host, client.GetTitleData);
        Assert.Equal("4000", title["StartingBalance"]);
        Assert.Equal("1000", title["TwoHourBonus"]);
        var time = Ok<DateTime>(host, client.GetTime);
        // Equality of DateTime compares ticks and ignores the kind, so the kind is checked
        // separately.
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.Equal(clock.GetUtcNow().UtcDateTime, time);
        Assert.Equal("Player #" + login.PlayFabId,
            Ok<string>(host, (ok, fail) => client.UpdateUserTitleDisplayName("Player #" + login.PlayFabId, ok, fail)));
        Assert.Equal("Player #" + login.PlayFabId, Ok<UserAccountInfo>(host, client.GetAccountInfo).DisplayName);

        clock.Advance(TimeSpan.FromMinutes(1));
        var again = LoginDevice("device-1");
        Assert.False(again.NewlyCreated);
        Assert.Equal(login.PlayFabId, again.PlayFabId);
        // The second login reports the time of the one before it, a minute earlier, not its own
        // time.
        Assert.Equal(clock.GetUtcNow().UtcDateTime.AddMinutes(-1), again.LastLoginTime);
    }

    /// <summary>
    /// Covers the mode in which callbacks run on the thread that receives the answer, for callers
    /// that have no frame loop.
    /// </summary>
    [Fact]
    public async Task A_client_answering_on_the_receiving_thread_needs_no_frame()
    {
        using var worker = new BackendClient(server.BaseAddress, TitleId) { AnswersOnReceivingThread = true };
        // No frame runs in this test, so an answer posted to the main thread would never arrive.
        var refused = await Direct<UserDataResult>(worker.GetUserData);
        // The refusal for a missing login must take the direct path as well, not just answers that
        // come from the server.
        Assert.Equal(BackendErrorCode.UserisNotValid, refused.Error!.Error);
        var login = await Direct<LoginResult>((ok, fail) => worker.LoginWithAndroidDeviceID("device-w", "Desktop", true, getAccountInfo: true, ok, fail));
        Assert.True(login.Value!.NewlyCreated);
        var title = await Direct<IReadOnlyDictionary<string, string>>(worker.GetTitleData);
        Assert.Equal("4000", title.Value!["StartingBalance"]);
        Assert.Equal(0u, (await Direct<UserDataResult>(worker.GetUserData)).Value!.DataVersion);
        // The session belongs to the client instance: the worker's login leaves the shared client
        // logged out.
        Assert.False(client.IsClientLoggedIn());
    }

    /// <summary>
    /// Turns a callback call into an awaitable pair in which one side is filled: the value on
    /// success, the error on failure.
    /// </summary>
    private static async Task<(T? Value, BackendError? Error)> Direct<T>(Action<Action<T>, Action<BackendError>> call)
    {
        // Without this option the rest of the test could run inside the client's callback, on its
        // receiving thread.
        var answer = new TaskCompletionSource<(T?, BackendError?)>(TaskCreationOptions.RunContinuationsAsynchronously);
        // SetResult throws when called a second time, so the source accepts a single answer.
        call(value => answer.SetResult((value, null)), error => answer.SetResult((default, error)));
        // A call that never answers ends in a TimeoutException after ten seconds instead of
        // hanging the test run.
        return await answer.Task.WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// Checks both ways of having no session: before the first login and after the credentials were
    /// forgotten.
    /// </summary>
    [Fact]
    public void Without_a_login_session_calls_fail_with_user_not_valid_and_send_nothing()
    {
        Assert.Equal(BackendErrorCode.UserisNotValid, Fails<UserDataResult>(host, client.GetUserData).Error);
        LoginDevice("device-2");
        client.ForgetAllCredentials();
        Assert.False(client.IsClientLoggedIn());
        var error = Fails<UpdateUserDataResult>(host, (ok, fail) => client.UpdateUserData(new Dictionary<string, string> { ["SaveData"] = "x" }, ok, fail));
        Assert.Equal(BackendErrorCode.UserisNotValid, error.Error);
        LoginDevice("device-2");
        // The same device returns to the same account, so version 0 shows that the refused update
        // stored nothing; a stored one would have made it 1.
        Assert.Equal(0u, Ok<UserDataResult>(host, client.GetUserData).DataVersion);
    }

    [Fact]
    public void Back_end_errors_reach_the_caller_with_their_code_message_and_report()
    {
        // With createAccount false an unknown device gives an error instead of a new account, and
        // the client stays logged out.
        var error = Fails<LoginResult>(host, (ok, fail) => client.LoginWithAndroidDeviceID("unknown", null, createAccount: false, getAccountInfo: false, ok, fail));
        Assert.Equal(BackendErrorCode.AccountNotFound, error.Error);
        Assert.Equal(404, error.HttpStatus);
        Assert.False(client.IsClientLoggedIn());
        Assert.StartsWith("/v1/login/device: AccountNotFound (1001) ", error.GenerateErrorReport(), StringComparison.Ordinal);

        // The token stands for a person at the identity provider and is independent of the game
        // session, so it can be used below under two different accounts.
        var token = Ok<IdentityToken>(host, (ok, fail) => client.SignInToIdentityProvider("facebook", "ann", "password1", "Ann", "Lee", null, ok, fail));
        LoginDevice("ann-device");
        Ok(host, NoResult((ok, fail) => client.LinkFacebookAccount(token.Token, ok, fail)));
        Assert.Equal(token.UserId, Ok<UserAccountInfo>(host, client.GetAccountInfo).FacebookId);
        Assert.Equal(new IdentityProfile(token.UserId, "Ann", "Lee"), Ok<IdentityProfile>(host, (ok, fail) => client.GetFacebookProfile(token.Token, ok, fail)));

        // Replaces the session with that of a second account, which then tries to link the
        // identity the first account already holds.
        LoginDevice("bob-device");
        Assert.Equal(BackendErrorCode.LinkedAccountAlreadyClaimed, Fails(host, NoResult((ok, fail) => client.LinkFacebookAccount(token.Token, ok, fail))).Error);
        Assert.Equal(BackendErrorCode.FacebookAPIError, Fails<LoginResult>(host, (ok, fail) => client.LoginWithFacebook("forged", true, true, ok, fail)).Error);
        // The failed login left the session as it was.
        Assert.True(client.IsClientLoggedIn());
        // A separate client is needed because the title id is fixed when a client is constructed.
        var other = new BackendClient(server.BaseAddress, "OTHER");
        Assert.Equal(BackendErrorCode.InvalidTitleId, Fails<LoginResult>(host, (ok, fail) => other.LoginWithAndroidDeviceID("d", null, true, false, ok, fail)).Error);
        other.Dispose();
    }

    /// <summary>
    /// Plays the steps by which a device leaves its own account and joins the one that already
    /// holds the player's Apple identity.
    /// </summary>
    [Fact]
    public void The_account_switch_of_a_link_runs_through_the_client()
    {
        var token = Ok<IdentityToken>(host, (ok, fail) => client.SignInToIdentityProvider("apple", "ann", "password1", null, null, "ann@example.org", ok, fail));
        var ann = LoginDevice("machine-a");
        Ok(host, NoResult((ok, fail) => client.LinkApple(token.Token, ok, fail)));

        // The second machine first gets an account of its own, so linking Apple to it collides
        // with the link held by the first account.
        LoginDevice("machine-b");
        Assert.Equal(BackendErrorCode.LinkedIdentifierAlreadyClaimed, Fails(host, NoResult((ok, fail) => client.LinkApple(token.Token, ok, fail))).Error);
        // The device must be unlinked while the session of its present account is still active,
        // because the next line drops that session.
        Ok(host, NoResult((ok, fail) => client.UnlinkAndroidDeviceID("machine-b", ok, fail)));
        client.ForgetAllCredentials();
        Assert.Equal(ann.PlayFabId, Ok<LoginResult>(host, (ok, fail) => client.LoginWithApple(token.Token, true, true, ok, fail)).PlayFabId);
        Ok(host, NoResult((ok, fail) => client.LinkAndroidDeviceID("machine-b", ok, fail)));
        // With create false this login can succeed only through the new link, and it must lead to
        // the first account.
        Assert.Equal(ann.PlayFabId, LoginDevice("machine-b", create: false).PlayFabId);
        // Android and iOS device ids are kept apart: the same text is linked as an Android id
        // here, yet it is unknown as an iOS id and can then be linked as one.
        Assert.Equal(BackendErrorCode.IdentifierNotLinked, Fails(host, NoResult((ok, fail) => client.UnlinkIOSDeviceID("machine-b", ok, fail))).Error);
        Ok(host, NoResult((ok, fail) => client.LinkIOSDeviceID("machine-b", ok, fail)));
    }

    /// <summary>
    /// The caller sees a plain success: no error for the expired session and no second login of its
    /// own.
    /// </summary>
    [Fact]
    public void A_session_that_ran_out_is_renewed_with_the_last_login_and_the_call_goes_through()
    {
        var login = LoginDevice("long-game");
        Ok<UpdateUserDataResult>(host, (ok, fail) => client.UpdateUserData(new Dictionary<string, string> { ["SaveData"] = "1" }, ok, fail));
        clock.Advance(TimeSpan.FromHours(30));
        var result = Ok<UpdateUserDataResult>(host, (ok, fail) => client.UpdateUserData(new Dictionary<string, string> { ["SaveData"] = "2" }, ok, fail));
        // Version 2 shows that the update reached the same account and was applied once; a fresh
        // account would have answered 1.
        Assert.Equal(2u, result.DataVersion);
        Assert.Equal(login.PlayFabId, Ok<UserAccountInfo>(host, client.GetAccountInfo).PlayFabId);
    }

    /// <summary>
    /// Sends sequence 2 before sequence 1 under the same writer name to imitate uploads that
    /// overtake each other.
    /// </summary>
    [Fact]
    public void Uploads_of_one_writer_that_arrive_out_of_order_never_put_an_older_save_back()
    {
        LoginDevice("uploader");
        static Dictionary<string, string> Save(string text) => new() { ["SaveData"] = text };
        var later = Ok<UpdateUserDataResult>(host, (ok, fail) => client.UpdateUserData(Save("later"), ok, fail, writer: "uploader", writerSequence: 2));
        // The result pairs the data version with whether the update was applied.
        Assert.Equal(new UpdateUserDataResult(1, true), later);
        var earlier = Ok<UpdateUserDataResult>(host, (ok, fail) => client.UpdateUserData(Save("earlier"), ok, fail, writer: "uploader", writerSequence: 1));
        // A late upload is answered as a success with the flag false, and the version stays at 1,
        // so the caller need not treat it as an error.
        Assert.Equal(new UpdateUserDataResult(1, false), earlier);
        Assert.Equal("later", Ok<UserDataResult>(host, client.GetUserData).Data["SaveData"].Value);
    }

    [Fact]
    public void An_unreachable_back_end_gives_a_connection_error()
    {
        // Port 0 lets the system pick a free port. Stopping the listener again leaves an address
        // where nothing is expected to listen, so the connection is refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var offline = new BackendClient(new Uri($"http://127.0.0.1:{port}/"), TitleId);
        var error = Fails<LoginResult>(host, (ok, fail) => offline.LoginWithAndroidDeviceID("d", null, true, true, ok, fail));
        Assert.Equal(BackendErrorCode.ConnectionError, error.Error);
        // Pins the numeric value of the code as well as its name.
        Assert.Equal(2, (int)error.Error);
        Assert.False(offline.IsClientLoggedIn());
    }

    [Fact]
    public void A_back_end_that_does_not_answer_in_time_gives_a_connection_error()
    {
        // Unlike the refused connection in the test above, this one is opened and then left
        // without an answer, so the client's own limit of 300 ms has to end the call.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var accepted = silent.AcceptTcpClientAsync(); // takes the connection and never answers
        using var slow = new BackendClient(new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/"), TitleId, TimeSpan.FromMilliseconds(300));
        var error = Fails<LoginResult>(host, (ok, fail) => slow.LoginWithAndroidDeviceID("d", null, true, true, ok, fail));
        Assert.Equal(BackendErrorCode.ConnectionError, error.Error);
        // The code is the same as for a refused connection; the message tells that the time limit
        // was the cause.
        Assert.Contains("did not answer", error.ErrorMessage, StringComparison.Ordinal);
        silent.Stop();
        // Stopping the listener can fault an accept that is still pending. Reading the exception
        // marks it as observed, so it does not surface later as an unobserved task exception.
        _ = accepted.ContinueWith(t => t.Exception, TaskScheduler.Default);
    }

    /// <summary>
    /// Restarts the server in the middle of a session and expects the same client to carry on
    /// without another login call from the test.
    /// </summary>
    [Fact]
    public async Task A_back_end_that_stops_and_returns_is_reached_again()
    {
        LoginDevice("returning");
        var address = server.BaseAddress;
        // Awaited to the end so that the port and the data directory are released before the
        // restart.
        await server.DisposeAsync();
        Assert.Equal(BackendErrorCode.ConnectionError, Fails<UserDataResult>(host, client.GetUserData).Error);
        Assert.True(client.IsClientLoggedIn(), "a connection failure does not log the client out");
        // The client keeps the address it was built with, so the port must be the same; the same
        // directory brings back the stored account. Assigning the field lets DisposeAsync stop
        // this second server.
        server = await BackendServer.StartAsync(new BackendOptions { DataDirectory = directory.Path, TitleId = TitleId, Time = clock, Port = address.Port });
        // The call that failed was a read, so this is the account's first write and gives version
        // 1.
        Assert.Equal(1u, Ok<UpdateUserDataResult>(host, (ok, fail) => client.UpdateUserData(new Dictionary<string, string> { ["SaveData"] = "x" }, ok, fail)).DataVersion);
    }
}
