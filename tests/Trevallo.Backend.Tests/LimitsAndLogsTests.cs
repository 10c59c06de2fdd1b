/*
 * Checks the request limits, the sign-in lockout and what reaches the log. Each test builds its
 * own factory with small limits, so that a few calls use them up, and no count carries over from
 * another test. Callers share the factory's service, which is how calls can compete for one limit.
 * The lockout test moves the factory's clock instead of waiting, and the log test makes a range of
 * calls first and searches the collected lines afterwards.
 */
using Trevallo.Backend.Tests.Support;

namespace Trevallo.Backend.Tests;

public sealed class LimitsAndLogsTests
{
    [Fact]
    public async Task Device_logins_token_logins_and_sign_ins_have_separate_buckets_per_address_and_other_calls_none()
    {
        // Three different limits make it plain which one refuses a call: 1 token login, 2
        // sign-ins, 4 device logins. The window of ten minutes keeps a bucket from refilling
        // during the test.
        using var factory = new BackendFactory(new Dictionary<string, string?>
        {
            ["Backend:Limits:LoginPermitLimit"] = "1",
            ["Backend:Limits:SignInPermitLimit"] = "2",
            ["Backend:Limits:DeviceLoginPermitLimit"] = "4",
            ["Backend:Limits:LoginWindow"] = "00:10:00",
        });
        var api = factory.Caller();
        var token = await api.IdentityTokenAsync("facebook", "ann");
        // The token is dropped; the call is here to spend the second sign-in permit.
        await api.IdentityTokenAsync("facebook", "ann");
        // Another provider and another login, yet refused: sign-ins from one address share a
        // bucket. The answer is 429 and not 401, so the limit comes before the password.
        var refusedSignIn = await api.PostAsync("/v1/identity/apple/sign-in", new { login = "bob", password = "secret" });
        refusedSignIn.AssertError(BackendErrorCode.TooManyRequests, 429);
        (await api.PostAsync("/v1/login/facebook", new { titleId = BackendFactory.TitleId, accessToken = token, createAccount = true })).As<LoginResponse>();
        (await api.PostAsync("/v1/login/facebook", new { titleId = BackendFactory.TitleId, accessToken = token, createAccount = true }))
            .AssertError(BackendErrorCode.TooManyRequests, 429);
        // Neither spent bucket touches device logins.
        for (var i = 0; i < 4; i++)
            await api.LoginDeviceAsync("d");
        // The fifth device login, one over the limit of 4.
        var refused = await api.PostAsync("/v1/login/device", new { titleId = BackendFactory.TitleId, deviceId = "d", createAccount = true });
        refused.AssertError(BackendErrorCode.TooManyRequests, 429);
        // Ten calls are more than the largest limit set above, so a shared bucket would have
        // refused some.
        for (var i = 0; i < 10; i++)
            (await api.GetAsync("/v1/time")).As<TimeResponse>();
    }

    [Fact]
    public async Task Wrong_passwords_lock_that_login_for_a_while_with_retry_after_not_the_address()
    {
        // Three failures lock the login for five minutes.
        using var factory = new BackendFactory(new Dictionary<string, string?>
        {
            ["Backend:Limits:SignInFailureLimit"] = "3",
            ["Backend:Limits:SignInLockout"] = "00:05:00",
        });
        var api = factory.Caller();
        await api.IdentityTokenAsync("facebook", "ann");
        for (var i = 0; i < 3; i++)
            (await api.PostAsync("/v1/identity/facebook/sign-in", new { login = "ann", password = "wrong-guess" })).AssertError(BackendErrorCode.InvalidCredentials, 401);
        // The right password is refused too while the lock holds, so a guesser learns nothing from
        // the answer. The raw response is needed here to read the Retry-After header.
        var locked = await RawSignInAsync(api.Http, "ann", "secret-ann");
        Assert.Equal(429, (int)locked.StatusCode);
        Assert.Equal(TimeSpan.FromMinutes(5), locked.Headers.RetryAfter?.Delta);
        // Other logins from the same address, and device logins, go on.
        await api.IdentityTokenAsync("facebook", "bob");
        // A lock on the address would refuse this call and the one before it.
        await api.LoginDeviceAsync("device-at-same-address");
        // Exactly the lockout time is enough: the lock is over once the five minutes are reached.
        factory.Clock.Advance(TimeSpan.FromMinutes(5));
        await api.IdentityTokenAsync("facebook", "ann");
    }

    private static async Task<HttpResponseMessage> RawSignInAsync(HttpClient http, string login, string password) =>
        await http.PostAsync("/v1/identity/facebook/sign-in",
            new StringContent(System.Text.Json.JsonSerializer.Serialize(new { login, password }), System.Text.Encoding.UTF8, "application/json"));

    [Fact]
    public async Task Behind_a_trusted_load_balancer_each_forwarded_client_has_its_own_limit_and_location()
    {
        // The address is taken from X-Forwarded-For when this setting is on. With a limit of 1,
        // two callers can both log in only if they are counted apart.
        using var factory = new BackendFactory(new Dictionary<string, string?>
        {
            ["Backend:TrustForwardedHeaders"] = "true",
            ["Backend:Limits:DeviceLoginPermitLimit"] = "1",
            ["Backend:Limits:LoginWindow"] = "00:10:00",
            ["Backend:Geolocation:Networks:0:Cidr"] = "10.1.0.0/16",
            ["Backend:Geolocation:Networks:0:Country"] = "DE",
        });
        var first = factory.Caller();
        first.Http.DefaultRequestHeaders.Add("X-Forwarded-For", "10.1.2.3");
        var second = factory.Caller();
        second.Http.DefaultRequestHeaders.Add("X-Forwarded-For", "192.0.2.7");
        await first.LoginDeviceAsync("a");
        // Would get 429 if both callers were counted under the balancer's address.
        await second.LoginDeviceAsync("b");
        (await first.PostAsync("/v1/login/device", new { titleId = BackendFactory.TitleId, deviceId = "a", createAccount = true }))
            .AssertError(BackendErrorCode.TooManyRequests, 429);
        // The first forwarded address lies in the configured network and gives DE; the second
        // matches none and falls back to US.
        Assert.Contains("\"country_code\":\"DE\"", (await first.GetAsync("/check?access_key=k&output=json")).Body, StringComparison.Ordinal);
        Assert.Contains("\"country_code\":\"US\"", (await second.GetAsync("/check?access_key=k&output=json")).Body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Logs_never_hold_tickets_tokens_or_passwords()
    {
        using var factory = new BackendFactory();
        var api = factory.Caller();
        var token = await api.IdentityTokenAsync("facebook", "ann");
        var login = (await api.PostAsync("/v1/login/facebook", new { titleId = BackendFactory.TitleId, accessToken = token, createAccount = true })).As<LoginResponse>();
        api.Ticket = login.SessionTicket;
        // The results of this call and the ones after it are not checked; they are made for the
        // log lines they cause.
        await api.PostAsync("/v1/user-data", new { data = new { SaveData = "x" } });
        await api.GetAsync("/v1/user-data");
        await api.PostAsync("/v1/link/facebook", new { accessToken = token });
        await api.GetAsync("/check?access_key=0123456789abcdef0123456789abcdef&output=json");
        // A spoiled ticket adds a refused request, whose log line must not quote the ticket
        // either.
        api.Ticket = login.SessionTicket + "x";
        await api.GetAsync("/v1/account");

        // The search for expected lines comes first in the checks, since an empty log would pass
        // the search for secrets.
        var lines = factory.Logs.Lines;
        // The request lines are there, with the account they served.
        Assert.Contains(lines, l => l.Contains("/v1/user-data answered 200", StringComparison.Ordinal) && l.Contains(login.PlayFabId, StringComparison.Ordinal));
        // The third dot-separated part of the token is searched for by itself, which catches a log
        // line that holds just a piece of it. The spoiled ticket is covered as well, because it
        // contains the real one.
        foreach (var secret in new[] { login.SessionTicket, token, token.Split('.')[2], "secret-ann", "0123456789abcdef0123456789abcdef" })
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
    }
}
