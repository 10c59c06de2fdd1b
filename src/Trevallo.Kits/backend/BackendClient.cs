using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Trevallo.Contracts;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;

namespace Trevallo.Kits.Backend;

/// <summary>
/// The game's client of the cloud back-end (HTTP and JSON). Every call ends in exactly one of its two
/// callbacks, always on the main thread (through <see cref="MainThread.Post"/>, never from inside the
/// call itself). A back-end that cannot be reached, does not answer within <see cref="Timeout"/> or
/// answers something unreadable gives <see cref="BackendErrorCode.ConnectionError"/>.
/// When the back-end refuses a session that ran out, the client signs in again with the last login
/// (without creating an account) and repeats the call once, so a long-running game keeps its session.
/// </summary>
public sealed class BackendClient : IBackendClient, IBackendSession, IDisposable
{
    private const int MaxAnswerBytes = 8 * 1024 * 1024;

    private readonly HttpClient http;
    private readonly object gate = new();
    private string? ticket;
    private ReplayableLogin? lastLogin;

    public BackendClient(Uri baseAddress, string titleId, TimeSpan? timeout = null, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        http = handler is null ? new HttpClient() : new HttpClient(handler);
        http.BaseAddress = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        http.Timeout = timeout ?? TimeSpan.FromSeconds(10);
        http.MaxResponseContentBufferSize = MaxAnswerBytes;
        TitleId = titleId;
    }

    /// <summary>
    /// Answers reach the callbacks on the thread that received them instead of the main thread: for a
    /// client used off the main thread (the start-up's warm-up), which must not wait for frames.
    /// </summary>
    public bool AnswersOnReceivingThread { get; init; }

    /// <summary>The title id sent with every call.</summary>
    public string TitleId { get; set; }

    public Uri BaseAddress => http.BaseAddress!;

    public TimeSpan Timeout => http.Timeout;

    /// <summary>The ticket of the current session, or null while not logged in.</summary>
    public string? SessionTicket
    {
        get
        {
            lock (gate)
                return ticket;
        }
    }

    /// <summary>True from a successful login until <see cref="ForgetAllCredentials"/>.</summary>
    public bool IsClientLoggedIn()
    {
        lock (gate)
            return ticket is not null;
    }

    /// <summary>Logs the client out; the next login starts fresh.</summary>
    public void ForgetAllCredentials()
    {
        lock (gate)
        {
            ticket = null;
            lastLogin = null;
        }
    }

    public void LoginWithAndroidDeviceID(string deviceId, string? deviceModel, bool createAccount, bool getAccountInfo,
        Action<LoginResult>? onResult, Action<BackendError>? onError) =>
        Login("v1/login/device", create => new DeviceLoginRequest(TitleId, deviceId, deviceModel, "android", create, getAccountInfo),
            createAccount, onResult, onError);

    public void LoginWithFacebook(string accessToken, bool createAccount, bool getAccountInfo, Action<LoginResult>? onResult, Action<BackendError>? onError) =>
        Login("v1/login/facebook", create => new FacebookLoginRequest(TitleId, accessToken, create, getAccountInfo),
            createAccount, onResult, onError);

    public void LoginWithApple(string identityToken, bool createAccount, bool getAccountInfo, Action<LoginResult>? onResult, Action<BackendError>? onError) =>
        Login("v1/login/apple", create => new AppleLoginRequest(TitleId, identityToken, create, getAccountInfo),
            createAccount, onResult, onError);

    public void LinkFacebookAccount(string accessToken, Action? onResult, Action<BackendError>? onError) =>
        SessionCall(HttpMethod.Post, "v1/link/facebook", new FacebookLinkRequest(accessToken), (EmptyResponse _) => true, _ => onResult?.Invoke(), onError);

    public void LinkApple(string identityToken, Action? onResult, Action<BackendError>? onError) =>
        SessionCall(HttpMethod.Post, "v1/link/apple", new AppleLinkRequest(identityToken), (EmptyResponse _) => true, _ => onResult?.Invoke(), onError);

    public void LinkAndroidDeviceID(string deviceId, Action? onResult, Action<BackendError>? onError) =>
        DeviceCall("v1/link/device", deviceId, "android", onResult, onError);

    public void LinkIOSDeviceID(string deviceId, Action? onResult, Action<BackendError>? onError) =>
        DeviceCall("v1/link/device", deviceId, "ios", onResult, onError);

    public void UnlinkAndroidDeviceID(string deviceId, Action? onResult, Action<BackendError>? onError) =>
        DeviceCall("v1/unlink/device", deviceId, "android", onResult, onError);

    public void UnlinkIOSDeviceID(string deviceId, Action? onResult, Action<BackendError>? onError) =>
        DeviceCall("v1/unlink/device", deviceId, "ios", onResult, onError);

    /// <summary>All of the player's entries and the data version.</summary>
    public void GetUserData(Action<UserDataResult>? onResult, Action<BackendError>? onError) =>
        SessionCall(HttpMethod.Get, "v1/user-data", null,
            (UserDataResponse wire) => new UserDataResult(wire.Data ?? new Dictionary<string, UserDataRecord>(), checked((uint)wire.DataVersion)), onResult, onError);

    /// <summary>
    /// Writes the entries (and removes <paramref name="keysToRemove"/>) as one update; the result holds the
    /// new data version. With a <paramref name="writer"/> (this device, say) and a sequence that grows with
    /// each update it starts, an update that reaches the back-end after a later one of the same writer is
    /// not applied, so answers arriving out of order never put an older save over a newer one.
    /// </summary>
    public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action<UpdateUserDataResult>? onResult, Action<BackendError>? onError,
        IReadOnlyCollection<string>? keysToRemove = null, string? writer = null, long writerSequence = 0) =>
        SessionCall(HttpMethod.Post, "v1/user-data",
            UpdateRequest(data, keysToRemove, writer, writerSequence),
            (UpdateUserDataResponse wire) => new UpdateUserDataResult(checked((uint)wire.DataVersion), wire.Applied), onResult, onError);

    /// <summary>
    /// <see cref="UpdateUserData"/> for a caller that cannot wait for the next frame (the game closing):
    /// the outcome completes the task on whatever thread it arrives. Faults with the <see cref="BackendError"/>
    /// inside a <see cref="BackendCallException"/>.
    /// </summary>
    public Task<UpdateUserDataResult> UpdateUserDataNowAsync(IReadOnlyDictionary<string, string> data, string? writer, long writerSequence)
    {
        var outcome = new TaskCompletionSource<UpdateUserDataResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        var delivery = new Delivery<UpdateUserDataResponse, UpdateUserDataResult>(
            wire => new UpdateUserDataResult(checked((uint)wire.DataVersion), wire.Applied),
            r => outcome.TrySetResult(r), e => outcome.TrySetException(new BackendCallException(e)), null)
        { Direct = true };
        if (!IsClientLoggedIn())
        {
            delivery.Fail(new BackendError(BackendErrorCode.UserisNotValid, "The client is not logged in.", "/v1/user-data"));
            return outcome.Task;
        }
        Start(new Request(HttpMethod.Post, "v1/user-data",
            UpdateRequest(data, null, writer, writerSequence),
            Session: true, Bearer: null), delivery);
        return outcome.Task;
    }

    public void GetTitleData(Action<IReadOnlyDictionary<string, string>>? onResult, Action<BackendError>? onError) =>
        SessionCall(HttpMethod.Get, "v1/title-data", null,
            (TitleDataResponse wire) => wire.Data ?? new Dictionary<string, string>(), onResult, onError);

    /// <summary>The server's current time, in UTC.</summary>
    public void GetTime(Action<DateTime>? onResult, Action<BackendError>? onError) =>
        SessionCall(HttpMethod.Get, "v1/time", null, (TimeResponse wire) => wire.Time.UtcDateTime, onResult, onError);

    public void GetAccountInfo(Action<UserAccountInfo>? onResult, Action<BackendError>? onError) =>
        SessionCall(HttpMethod.Get, "v1/account", null, (AccountInfoResponse wire) => wire.AccountInfo, onResult, onError);

    /// <summary>Sets the display name; the result is the name as stored.</summary>
    public void UpdateUserTitleDisplayName(string displayName, Action<string>? onResult, Action<BackendError>? onError) =>
        SessionCall(HttpMethod.Post, "v1/account/display-name", new DisplayNameRequest(displayName),
            (DisplayNameResponse wire) => wire.DisplayName, onResult, onError);

    /// <summary>Signs in to the back-end's desktop identity provider ("facebook" or "apple") and gets its token.</summary>
    public void SignInToIdentityProvider(string provider, string login, string password, string? firstName, string? lastName, string? email,
        Action<IdentityToken>? onResult, Action<BackendError>? onError) =>
        Start(new Request(HttpMethod.Post, "v1/identity/" + Uri.EscapeDataString(provider) + "/sign-in",
            new IdentitySignInRequest(login, password, firstName, lastName, email), Session: false, Bearer: null),
            new Delivery<IdentityToken, IdentityToken>(t => t, onResult, onError, null));

    /// <summary>The first and last name behind a Facebook access token.</summary>
    public void GetFacebookProfile(string accessToken, Action<IdentityProfile>? onResult, Action<BackendError>? onError) =>
        Start(new Request(HttpMethod.Get, "v1/identity/facebook/me", null, Session: false, Bearer: accessToken),
            new Delivery<IdentityProfile, IdentityProfile>(p => p, onResult, onError, null));

    public void Dispose() => http.Dispose();

    private void Login(string path, Func<bool, object> body, bool createAccount, Action<LoginResult>? onResult, Action<BackendError>? onError)
    {
        var replay = new ReplayableLogin(path, body(false));
        Start(new Request(HttpMethod.Post, path, body(createAccount), Session: false, Bearer: null), new Delivery<LoginResponse, LoginResult>(
            wire => wire.PlayFabId is { Length: > 0 } && wire.EntityId is { Length: > 0 } && wire.SessionTicket is { Length: > 0 }
                ? new LoginResult(wire.PlayFabId, wire.EntityId, wire.NewlyCreated, wire.LastLoginTime?.UtcDateTime, wire.AccountInfo)
                : throw new FormatException("the login answer lacks its ids or ticket"),
            onResult, onError, wire =>
            {
                lock (gate)
                {
                    ticket = wire.SessionTicket;
                    lastLogin = replay;
                }
            }));
    }

    private static UpdateUserDataRequest UpdateRequest(IReadOnlyDictionary<string, string> data, IReadOnlyCollection<string>? keysToRemove,
        string? writer, long writerSequence) =>
        new(data.ToDictionary(e => e.Key, string? (e) => e.Value), keysToRemove?.ToList(), writer, writer is null ? null : writerSequence);

    private void DeviceCall(string path, string deviceId, string platform, Action? onResult, Action<BackendError>? onError) =>
        SessionCall(HttpMethod.Post, path, new DeviceLinkRequest(deviceId, platform), (EmptyResponse _) => true, _ => onResult?.Invoke(), onError);

    private void SessionCall<TWire, TResult>(HttpMethod method, string path, object? body, Func<TWire, TResult> map,
        Action<TResult>? onResult, Action<BackendError>? onError)
    {
        var delivery = new Delivery<TWire, TResult>(map, onResult, onError, null) { Direct = AnswersOnReceivingThread };
        if (!IsClientLoggedIn())
        {
            delivery.Fail(new BackendError(BackendErrorCode.UserisNotValid, "The client is not logged in.", "/" + path));
            return;
        }
        Start(new Request(method, path, body, Session: true, Bearer: null), delivery);
    }

    private void Start<TWire, TResult>(Request request, Delivery<TWire, TResult> delivery)
    {
        if (AnswersOnReceivingThread)
            delivery.Direct = true;
        _ = RunAsync(request, delivery);
    }

    private async Task RunAsync<TWire, TResult>(Request request, Delivery<TWire, TResult> delivery)
    {
        var call = "/" + request.Path;
        try
        {
            var answer = await SendAsync(request);
            if (request.Session && answer.IsExpiredSession && await RenewSessionAsync(answer.Ticket))
                answer = await SendAsync(request);
            if (answer.Status is < 200 or > 299)
            {
                delivery.Fail(ReadError(answer, call));
                return;
            }
            TWire wire;
            try
            {
                wire = JsonSerializer.Deserialize<TWire>(answer.Body, WireFormat.Json) ?? throw new JsonException("empty answer");
            }
            catch (JsonException e)
            {
                Log.Error($"The back-end's answer to {call} is not readable: {e.Message}");
                delivery.Fail(new BackendError(BackendErrorCode.ConnectionError, "The back-end's answer is not readable.", call, answer.Status));
                return;
            }
            delivery.Succeed(wire);
        }
        catch (OperationCanceledException)
        {
            delivery.Fail(new BackendError(BackendErrorCode.ConnectionError,
                $"The back-end did not answer within {Timeout.TotalSeconds:0.#} s.", call)
            { TimedOut = true });
        }
        catch (HttpRequestException e)
        {
            delivery.Fail(new BackendError(BackendErrorCode.ConnectionError, "The back-end can not be reached: " + e.Message, call));
        }
#pragma warning disable CA1031 // whatever went wrong, the caller still gets its one callback
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error($"The back-end call {call} failed: {e.GetType().Name}: {e.Message}");
            delivery.Fail(new BackendError(BackendErrorCode.ConnectionError, "The back-end call failed: " + e.Message, call));
        }
    }

    private async Task<Answer> SendAsync(Request request)
    {
        string? usedTicket;
        lock (gate)
            usedTicket = ticket;
        using var message = new HttpRequestMessage(request.Method, request.Path);
        message.Headers.Add(WireFormat.TitleIdHeader, TitleId);
        if (request.Session && usedTicket is not null)
            message.Headers.Add(WireFormat.TicketHeader, usedTicket);
        if (request.Bearer is not null)
            message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", request.Bearer);
        if (request.Body is not null)
        {
            message.Content = new StringContent(JsonSerializer.Serialize(request.Body, WireFormat.Json), Encoding.UTF8,
                new MediaTypeHeaderValue("application/json"));
        }
        using var response = await http.SendAsync(message);
        var body = await response.Content.ReadAsStringAsync();
        var status = (int)response.StatusCode;
        return new Answer(status, body, usedTicket) { RetryAfter = status is 429 or >= 500 ? RetryAfterOf(response) : null };
    }

    /// <summary>Signs in again with the last login; true when the session was renewed (also by another call meanwhile).</summary>
    public async Task<bool> RenewSessionAsync(string? expiredTicket)
    {
        ReplayableLogin? replay;
        lock (gate)
        {
            if (ticket is not null && ticket != expiredTicket)
                return true;
            replay = lastLogin;
        }
        if (replay is null)
            return false;
        var answer = await SendAsync(new Request(HttpMethod.Post, replay.Path, replay.Body, Session: false, Bearer: null));
        if (answer.Status != 200)
            return false;
        try
        {
            var login = JsonSerializer.Deserialize<LoginResponse>(answer.Body, WireFormat.Json);
            if (login?.SessionTicket is not { Length: > 0 })
                return false;
            lock (gate)
            {
                // A ForgetAllCredentials meanwhile wins: the renewed session is dropped.
                if (!ReferenceEquals(lastLogin, replay))
                    return false;
                ticket = login.SessionTicket;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>The wait a Retry-After header asks for, in seconds or as a date; null without one.</summary>
    internal static TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is { } delta)
            return delta < TimeSpan.Zero ? TimeSpan.Zero : delta;
        if (header?.Date is { } date)
        {
            // Measured against the answer's own date where it has one: the two clocks may differ.
            var wait = date - (response.Headers.Date ?? new DateTimeOffset(DeviceClock.UtcNow, TimeSpan.Zero));
            return wait < TimeSpan.Zero ? TimeSpan.Zero : wait;
        }
        return null;
    }

    private static BackendError ReadError(Answer answer, string call)
    {
        try
        {
            var error = JsonSerializer.Deserialize<ErrorBody>(answer.Body, WireFormat.Json);
            if (error is not null && error.Code != 0)
            {
                var code = Enum.IsDefined(typeof(BackendErrorCode), error.Code) ? (BackendErrorCode)error.Code : BackendErrorCode.InternalError;
                return new BackendError(code, error.Message ?? "", call, answer.Status) { Code = error.Code, RetryAfter = answer.RetryAfter };
            }
        }
        catch (JsonException)
        {
            // Not the back-end's error body (a proxy's page, say): reported below as a connection problem.
        }
        return new BackendError(BackendErrorCode.ConnectionError, $"The back-end answered HTTP {answer.Status} without an error body.", call, answer.Status)
        {
            RetryAfter = answer.RetryAfter,
        };
    }

    private sealed record Request(HttpMethod Method, string Path, object? Body, bool Session, string? Bearer);

    private sealed record ReplayableLogin(string Path, object Body);

    private sealed record Answer(int Status, string Body, string? Ticket)
    {
        public TimeSpan? RetryAfter { get; init; }

        public bool IsExpiredSession => Status == 401 && ErrorCodeOf(Body) == (int)BackendErrorCode.UserisNotValid;

        private static int ErrorCodeOf(string body)
        {
            try
            {
                return JsonSerializer.Deserialize<ErrorBody>(body, WireFormat.Json)?.Code ?? 0;
            }
            catch (JsonException)
            {
                return 0;
            }
        }
    }

    /// <summary>Turns the answer into the caller's result off the main thread, then hands the one outcome to the main thread.</summary>
    private sealed class Delivery<TWire, TResult>(Func<TWire, TResult> map, Action<TResult>? onResult, Action<BackendError>? onError, Action<TWire>? onAnswer)
    {
        public void Succeed(TWire wire)
        {
            TResult result;
            try
            {
                result = map(wire);
            }
            catch (Exception e) when (e is OverflowException or FormatException)
            {
                Log.Error("The back-end's answer holds a missing or out-of-range value: " + e.Message);
                Fail(new BackendError(BackendErrorCode.ConnectionError, "The back-end's answer is not readable."));
                return;
            }
            onAnswer?.Invoke(wire);
            if (Direct)
                onResult?.Invoke(result);
            else
                MainThread.Post(() => onResult?.Invoke(result));
        }

        /// <summary>Hand the outcome over on the answering thread instead of the main thread.</summary>
        public bool Direct { get; set; }

        public void Fail(BackendError error)
        {
            if (Direct)
                onError?.Invoke(error);
            else
                MainThread.Post(() => onError?.Invoke(error));
        }
    }
}
