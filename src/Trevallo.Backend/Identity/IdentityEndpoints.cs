/*
 * Signs desktop players in by login name and password, and tells whom a token belongs to.
 * SignInAsync validates the request, checks the login's lock, finds or creates the identity,
 * verifies the password and has IdentityTokenSigner issue a token. MeAsync verifies such a token
 * and looks its subject up in the store. Failure counts and locks are kept in the store per
 * provider and login.
 */
using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Trevallo.Backend.Api;
using Trevallo.Backend.Settings;
using Trevallo.Backend.Storage;
using Trevallo.Contracts;

namespace Trevallo.Backend.Identity;

/// <summary>
/// The desktop stand-ins for Facebook and Apple sign-in: the game's sign-in dialogs send a login
/// name and password here and get the signed token that the login and link calls verify.
/// </summary>
internal static class IdentityEndpoints
{
    /// <summary>
    /// Names a rate limiter policy the host must register; only the sign-in route uses it, not
    /// "/me".
    /// </summary>
    public const string RateLimitPolicy = "sign-ins";

    public static void Map(RouteGroupBuilder v1)
    {
        var identity = v1.MapGroup("/identity/{provider}");
        identity.MapPost("/sign-in", SignInAsync).RequireRateLimiting(RateLimitPolicy);
        identity.MapGet("/me", MeAsync);
    }

    private static async Task<IResult> SignInAsync(HttpContext context, string provider, IBackendStore store,
        IdentityTokenSigner signer, IOptions<BackendSettings> settings, TimeProvider time)
    {
        // Must come first: the token lifetime and NewSubject below treat every provider but
        // Facebook as Apple.
        if (provider is not (IdentityProviders.Facebook or IdentityProviders.Apple))
            return ApiErrors.Result(BackendErrorCode.NotFound, "There is no identity provider \"" + provider + "\" here; use facebook or apple.");
        var (request, error) = await JsonBody.ReadAsync<IdentitySignInRequest>(context);
        if (request is null)
            return error!;
        // " Anna " and "anna" become one login, sharing one identity and one failure count.
        var login = request.Login?.Trim().ToLowerInvariant();
        if (!Validation.IsPlainText(login, 64))
            return ApiErrors.Result(BackendErrorCode.InvalidParams, "login must be 1 to 64 characters without control characters.");
        // The password is not trimmed, so spaces count towards its length and must be repeated at
        // each sign-in.
        if (request.Password is null || request.Password.Length is < 6 or > 128)
            return ApiErrors.Result(BackendErrorCode.InvalidParams, "password must be 6 to 128 characters.");
        foreach (var text in new[] { request.FirstName, request.LastName, request.Email })
        {
            if (text is not null && text.Length > 0 && !Validation.IsPlainText(text, 64))
                return ApiErrors.Result(BackendErrorCode.InvalidParams, "Names and e-mail must be at most 64 characters without control characters.");
        }

        var now = time.GetUtcNow();
        var limits = settings.Value.Limits;
        // Read before any password hashing, so a locked login is refused even with the right
        // password until the lock time has passed.
        var failures = await store.GetSignInFailuresAsync(provider, login!);
        if (failures?.LockedUntil is { } lockedUntil && lockedUntil > now.ToUnixTimeMilliseconds())
            return Locked(context, lockedUntil - now.ToUnixTimeMilliseconds());
        var identity = await store.FindDesktopIdentityAsync(provider, login!);
        // An unknown login is registered with the password just sent. Names and e-mail are used
        // only here; later sign-ins do not update them. The identity the store returns replaces
        // the local one, as it may come from another request.
        if (identity is null)
        {
            identity = await store.AddDesktopIdentityAsync(new DesktopIdentity(
                provider, login!, PasswordHasher.Hash(request.Password), NewSubject(provider),
                NonEmpty(request.FirstName?.Trim(), login!), request.LastName?.Trim() ?? "",
                string.IsNullOrWhiteSpace(request.Email) ? null : request.Email.Trim(), now.ToUnixTimeMilliseconds()));
        }
        // Also checked right after creating: a concurrent first sign-in with another password may have won.
        if (!PasswordHasher.Verify(request.Password, identity.PasswordHash))
        {
            // Counted per login in the store, so guessing on several instances adds up, and the address stays free for other logins.
            var counted = await store.RecordSignInFailureAsync(provider, login!, now.ToUnixTimeMilliseconds(), limits.SignInFailureLimit,
                (long)limits.SignInFailureWindow.TotalMilliseconds, (long)limits.SignInLockout.TotalMilliseconds);
            // The failure that sets the lock still answers with InvalidCredentials but already
            // carries Retry-After; later tries get TooManyRequests from the check above.
            if (counted.LockedUntil is { } until && until > now.ToUnixTimeMilliseconds())
                context.Response.Headers.RetryAfter = RetryAfterSeconds(until - now.ToUnixTimeMilliseconds());
            return ApiErrors.Result(BackendErrorCode.InvalidCredentials, "The login name or the password is wrong.");
        }
        // A success wipes earlier slips, so they do not count towards a later lock. Skipped when
        // no record was read, which spares a store call.
        if (failures is not null)
            await store.ClearSignInFailuresAsync(provider, login!);

        var identitySettings = settings.Value.Identity;
        var expires = now + (provider == IdentityProviders.Facebook ? identitySettings.FacebookTokenLifetime : identitySettings.AppleTokenLifetime);
        var token = signer.Issue(provider, identity.Subject, identity.Email, expires);
        return Results.Json(new IdentityToken(token, identity.Subject, identity.Email, expires), WireFormat.Json);
    }

    private static async Task<IResult> MeAsync(HttpContext context, string provider, IBackendStore store, IdentityTokenSigner signer)
    {
        var header = context.Request.Headers.Authorization.ToString();
        // A missing or differently formed header gives null, which Verify refuses like any
        // malformed token.
        var token = header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : null;
        var claims = signer.Verify(provider, token, out var failure);
        var code = provider == IdentityProviders.Apple ? BackendErrorCode.InvalidAppleToken : BackendErrorCode.FacebookAPIError;
        if (claims is null)
            return ApiErrors.Result(code, "The token was refused: " + failure);
        // A genuine token proves only what was signed, so the store is asked whether the identity
        // still exists.
        var identity = await store.FindDesktopIdentityBySubjectAsync(provider, claims.Subject);
        return identity is null
            ? ApiErrors.Result(code, "The identity of this token no longer exists.")
            : Results.Json(new IdentityProfile(identity.Subject, identity.FirstName, identity.LastName), WireFormat.Json);
    }

    private static IResult Locked(HttpContext context, long remainingMs)
    {
        context.Response.Headers.RetryAfter = RetryAfterSeconds(remainingMs);
        return ApiErrors.Result(BackendErrorCode.TooManyRequests, "Too many wrong passwords for this login; try again later.");
    }

    /// <summary>
    /// Rounds up so a client does not return too early: 1200 ms gives "2", and zero or less gives
    /// "1".
    /// </summary>
    private static string RetryAfterSeconds(long milliseconds) =>
        Math.Max(1, (long)Math.Ceiling(milliseconds / 1000.0)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Also covers null; the first name is trimmed before the call, so a blank one falls back to
    /// the login name.
    /// </summary>
    private static string NonEmpty(string? text, string fallback) => string.IsNullOrEmpty(text) ? fallback : text;

    // Shaped like the real providers' ids: Facebook a long number, Apple "digits.hex.digits".
    private static string NewSubject(string provider)
    {
        // Sixteen digits: the fixed leading 1 keeps the number from starting with zero.
        if (provider == IdentityProviders.Facebook)
            return "1" + string.Concat(Enumerable.Range(0, 15).Select(_ => (char)('0' + RandomNumberGenerator.GetInt32(10))));
        // GetInt32 excludes its upper bound, so this gives six digits, 32 hex digits and four
        // digits. Uniqueness rests on the random middle part.
        return RandomNumberGenerator.GetInt32(100_000, 1_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16))
            + "." + RandomNumberGenerator.GetInt32(1000, 10_000).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
