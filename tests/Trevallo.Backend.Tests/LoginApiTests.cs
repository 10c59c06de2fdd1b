/*
 * Drives the sign-in endpoints of a test backend: device logins, logins with a provider's identity
 * token, and the identity sign-in whose token proves who a user is. xUnit makes a new instance of
 * the class for each test, so a test starts with its own factory and Dispose takes it down
 * afterwards. A test gets a caller from the factory, posts a body, then reads a typed reply with
 * As or checks a refusal with AssertError. Time stands still unless a test advances the factory's
 * clock, which is why times can be compared exactly.
 */
using Trevallo.Backend.Tests.Support;

namespace Trevallo.Backend.Tests;

public sealed class LoginApiTests : IDisposable
{
    private readonly BackendFactory factory = new();

    public void Dispose() => factory.Dispose();

    [Fact]
    public async Task Device_login_creates_the_account_then_finds_it_with_the_previous_login_time()
    {
        var api = factory.Caller();
        // createAccount lets the first login make the account, and getAccountInfo is what makes
        // AccountInfo present in the reply below.
        var body = new { titleId = BackendFactory.TitleId, deviceId = "device-1", deviceModel = "Desktop Linux", createAccount = true, getAccountInfo = true };
        var first = (await api.PostAsync("/v1/login/device", body)).As<LoginResponse>();
        Assert.True(first.NewlyCreated);
        // There is no earlier login to report yet, so the time is null rather than the time of
        // this login.
        Assert.Null(first.LastLoginTime);
        Assert.Equal(first.PlayFabId, first.AccountInfo!.PlayFabId);
        Assert.Null(first.AccountInfo.FacebookId);
        Assert.True(first.SessionTicket.Length >= 22, "a ticket carries at least 128 random bits");
        Assert.Equal(factory.Clock.GetUtcNow().AddHours(24), first.TicketExpires);

        factory.Clock.Advance(TimeSpan.FromMinutes(5));
        // The empty with expression copies the body unchanged, so the same device logs in again
        // and createAccount = true must now find the account instead of making another.
        var second = (await api.PostAsync("/v1/login/device", body with { })).As<LoginResponse>();
        Assert.False(second.NewlyCreated);
        Assert.Equal(first.PlayFabId, second.PlayFabId);
        Assert.Equal(first.EntityId, second.EntityId);
        // The reply gives the login before this one: the first came at T, this one comes at T + 5
        // min, and the clock less five minutes is T again.
        Assert.Equal(factory.Clock.GetUtcNow().AddMinutes(-5), second.LastLoginTime);
        Assert.NotEqual(first.SessionTicket, second.SessionTicket);
    }

    [Fact]
    public async Task Account_info_is_left_out_unless_asked_for()
    {
        var reply = await factory.Caller().PostAsync("/v1/login/device", new { titleId = BackendFactory.TitleId, deviceId = "d", createAccount = true });
        Assert.Null(reply.As<LoginResponse>().AccountInfo);
    }

    /// <summary>
    /// A row holds the path, the raw body, the expected error code and the HTTP status. The bodies
    /// are raw text because some are not valid JSON at all (an unclosed object, an empty string)
    /// and others have the wrong shape or type, which a serialized object could not express. A row
    /// that names device "d" must be refused, because the test ends by checking that "d" is still
    /// unknown.
    /// </summary>
    public static TheoryData<string, string, BackendErrorCode, int> RefusedLogins => new()
    {
        { "/v1/login/device", """{"titleId":"TST01","deviceId":"unknown","createAccount":false}""", BackendErrorCode.AccountNotFound, 404 },
        { "/v1/login/device", """{"titleId":"OTHER","deviceId":"d","createAccount":true}""", BackendErrorCode.InvalidTitleId, 403 },
        { "/v1/login/device", """{"deviceId":"d","createAccount":true}""", BackendErrorCode.InvalidTitleId, 403 },
        { "/v1/login/device", """{"titleId":"TST01","createAccount":true}""", BackendErrorCode.InvalidParams, 400 },
        { "/v1/login/device", """{"titleId":"TST01","deviceId":"d","platform":"windows","createAccount":true}""", BackendErrorCode.InvalidParams, 400 },
        { "/v1/login/device", """{"titleId":"TST01","deviceId":"d\u0000","createAccount":true}""", BackendErrorCode.InvalidParams, 400 },
        { "/v1/login/device", """{"titleId":"TST01","deviceId":"d","createAccount":"yes"}""", BackendErrorCode.InvalidParams, 400 },
        { "/v1/login/device", """{"titleId":"TST01","deviceId":"d" """, BackendErrorCode.InvalidParams, 400 },
        { "/v1/login/device", "", BackendErrorCode.InvalidParams, 400 },
        { "/v1/login/device", "[1,2]", BackendErrorCode.InvalidParams, 400 },
        { "/v1/login/facebook", """{"titleId":"TST01","accessToken":"tv1.forged.token","createAccount":true}""", BackendErrorCode.FacebookAPIError, 401 },
        { "/v1/login/facebook", """{"titleId":"TST01","createAccount":true}""", BackendErrorCode.FacebookAPIError, 401 },
        { "/v1/login/apple", """{"titleId":"TST01","identityToken":"nonsense","createAccount":true}""", BackendErrorCode.InvalidAppleToken, 401 },
    };

    [Theory]
    [MemberData(nameof(RefusedLogins))]
    public async Task Refused_logins_answer_with_their_code_and_create_nothing(string path, string body, BackendErrorCode code, int status)
    {
        // The closing probe sends createAccount false, so it cannot itself create the account it
        // looks for; a 404 then means that the refused call left no such device behind.
        var api = factory.Caller();
        (await api.PostRawAsync(path, body)).AssertError(code, status);
        // Nothing was created: the device is still unknown.
        (await api.PostRawAsync("/v1/login/device", """{"titleId":"TST01","deviceId":"d","createAccount":false}"""))
            .AssertError(BackendErrorCode.AccountNotFound, 404);
    }

    [Theory]
    [InlineData("facebook", "/v1/login/facebook", "accessToken")]
    [InlineData("apple", "/v1/login/apple", "identityToken")]
    public async Task Identity_tokens_sign_in_to_one_account_per_identity(string provider, string path, string tokenField)
    {
        var api = factory.Caller();
        // The token comes from the identity sign-in and is valid before any game account exists,
        // so the first login below, with create false, gets 404 and not a token error.
        var token = await api.IdentityTokenAsync(provider, "ann@example.org");
        // A dictionary is used because the token's field name is known only at run time:
        // accessToken for one provider, identityToken for the other.
        object Body(string t, bool create) => new Dictionary<string, object> { ["titleId"] = BackendFactory.TitleId, [tokenField] = t, ["createAccount"] = create, ["getAccountInfo"] = true };

        (await api.PostAsync(path, Body(token, create: false))).AssertError(BackendErrorCode.AccountNotFound, 404);
        var first = (await api.PostAsync(path, Body(token, create: true))).As<LoginResponse>();
        Assert.True(first.NewlyCreated);
        // A second sign-in under the same login yields a token for the same identity. Landing on
        // the first account shows that accounts are keyed by the identity and do not depend on
        // which sign-in issued the token.
        var again = await api.IdentityTokenAsync(provider, "ann@example.org");
        var second = (await api.PostAsync(path, Body(again, create: true))).As<LoginResponse>();
        Assert.Equal(first.PlayFabId, second.PlayFabId);
        var linked = provider == "facebook" ? second.AccountInfo!.FacebookId : second.AccountInfo!.AppleId;
        Assert.NotNull(linked);
    }

    [Fact]
    public async Task A_token_of_one_provider_does_not_pass_for_the_other_nor_after_it_expires()
    {
        var api = factory.Caller();
        var facebook = await api.IdentityTokenAsync("facebook", "bob");
        (await api.PostAsync("/v1/login/apple", new { titleId = BackendFactory.TitleId, identityToken = facebook, createAccount = true }))
            .AssertError(BackendErrorCode.InvalidAppleToken, 401);
        // A changed character in the signed part breaks the signature.
        var tampered = facebook[..10] + (facebook[10] == 'A' ? 'B' : 'A') + facebook[11..];
        (await api.PostAsync("/v1/login/facebook", new { titleId = BackendFactory.TitleId, accessToken = tampered, createAccount = true }))
            .AssertError(BackendErrorCode.FacebookAPIError, 401);

        // 61 days takes the token past its lifetime. The untampered token is sent, so age is the
        // one thing wrong with it.
        factory.Clock.Advance(TimeSpan.FromDays(61));
        var expired = await api.PostAsync("/v1/login/facebook", new { titleId = BackendFactory.TitleId, accessToken = facebook, createAccount = true });
        expired.AssertError(BackendErrorCode.FacebookAPIError, 401);
        // A tampered and an expired token share one error code, so the message is what tells the
        // two refusals apart.
        Assert.Contains("expired", expired.Error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Identity_sign_in_keeps_the_password_and_names_of_the_first_sign_in()
    {
        var api = factory.Caller();
        // The first sign-in under an unknown login registers it with this password and these
        // names; later ones are checked against them.
        var first = (await api.PostAsync("/v1/identity/facebook/sign-in", new { login = "Ann", password = "hunter22", firstName = "Ann", lastName = "Lee" })).As<IdentityToken>();
        (await api.PostAsync("/v1/identity/facebook/sign-in", new { login = "ann", password = "wrong-one" })).AssertError(BackendErrorCode.InvalidCredentials, 401);
        // "Ann", "ann" and "ANN" are one login, since this call reaches the same user id. The
        // first name sent here is ignored, as the profile read below still says Ann Lee.
        var again = (await api.PostAsync("/v1/identity/facebook/sign-in", new { login = "ANN", password = "hunter22", firstName = "Other" })).As<IdentityToken>();
        Assert.Equal(first.UserId, again.UserId);
        Assert.Matches("^[0-9]{16}$", first.UserId);

        // The profile call takes the identity token as a bearer header, not a session ticket. The
        // header stays on the client until it is replaced, as happens below with the bad token.
        api.Http.DefaultRequestHeaders.Authorization = new("Bearer", again.Token);
        var me = (await api.GetAsync("/v1/identity/facebook/me")).As<IdentityProfile>();
        Assert.Equal(new IdentityProfile(first.UserId, "Ann", "Lee"), me);
        api.Http.DefaultRequestHeaders.Authorization = new("Bearer", "tv1.bad.token");
        (await api.GetAsync("/v1/identity/facebook/me")).AssertError(BackendErrorCode.FacebookAPIError, 401);
        (await api.PostAsync("/v1/identity/myspace/sign-in", new { login = "a", password = "123456" })).AssertError(BackendErrorCode.NotFound, 404);
    }
}
