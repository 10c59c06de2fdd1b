/*
 * Handles sign-in by device id, Facebook token and Apple token. Each handler reads the body,
 * checks the title id in it, establishes the identity and hands provider and subject to
 * LoginService.LoginAsync, which finds or creates the account and issues the ticket. The handlers
 * differ only in how the identity is proven and which detail goes with it. The title is checked
 * here because these calls carry it in the body, where SessionFilter does not look.
 */
using Microsoft.Extensions.Options;
using Trevallo.Backend.Identity;
using Trevallo.Backend.Settings;
using Trevallo.Backend.Storage;
using Trevallo.Contracts;

namespace Trevallo.Backend.Api;

/// <summary>The three logins. They carry the title id in their body and need no ticket.</summary>
internal static class LoginEndpoints
{
    /// <summary>
    /// These names must match policies registered with the rate limiter. Device logins have their
    /// own policy, so their limit can be set apart from that of the token logins.
    /// </summary>
    public const string RateLimitPolicy = "logins";
    public const string DeviceRateLimitPolicy = "device-logins";

    public static void Map(RouteGroupBuilder v1)
    {
        var login = v1.MapGroup("/login");
        login.MapPost("/device", DeviceAsync).RequireRateLimiting(DeviceRateLimitPolicy);
        login.MapPost("/facebook", FacebookAsync).RequireRateLimiting(RateLimitPolicy);
        login.MapPost("/apple", AppleAsync).RequireRateLimiting(RateLimitPolicy);
    }

    /// <summary>
    /// The steps go from cheap checks to store work: the id is hashed and the store reached only
    /// after title, device id, platform and model have passed.
    /// </summary>
    private static async Task<IResult> DeviceAsync(HttpContext context, LoginService logins, IOptions<BackendSettings> settings, DeviceIds deviceIds)
    {
        var (request, error) = await JsonBody.ReadAsync<DeviceLoginRequest>(context);
        if (request is null)
            return error!;
        if (TitleCheck.Check(settings.Value, request.TitleId) is { } titleError)
            return titleError;
        if (!Validation.IsPlainText(request.DeviceId, 128))
            return ApiErrors.Result(BackendErrorCode.InvalidParams, "deviceId must be 1 to 128 characters without control characters.");
        var platform = request.Platform ?? IdentityProviders.Android;
        if (!IdentityProviders.IsDevicePlatform(platform))
            return ApiErrors.Result(BackendErrorCode.InvalidParams, "platform must be \"android\" or \"ios\".");
        // The model is optional: the pattern matches only a non-empty string, so null and "" skip
        // the check and are passed on as they are.
        if (request.DeviceModel is { Length: > 0 } model && !Validation.IsPlainText(model, 128))
            return ApiErrors.Result(BackendErrorCode.InvalidParams, "deviceModel must be at most 128 characters without control characters.");
        // The device id goes on only as its hash, made by the same DeviceIds.Hash as in the link
        // calls, so a device linked there can be found here.
        return await logins.LoginAsync(context, platform, deviceIds.Hash(request.DeviceId!), request.DeviceModel, request.CreateAccount, request.GetAccountInfo);
    }

    private static async Task<IResult> FacebookAsync(HttpContext context, LoginService logins, IOptions<BackendSettings> settings, IdentityTokenSigner signer)
    {
        var (request, error) = await JsonBody.ReadAsync<FacebookLoginRequest>(context);
        if (request is null)
            return error!;
        if (TitleCheck.Check(settings.Value, request.TitleId) is { } titleError)
            return titleError;
        // A null result means the token was not accepted, and failure then holds the reason shown
        // to the client.
        var claims = signer.Verify(IdentityProviders.Facebook, request.AccessToken, out var failure);
        if (claims is null)
            return ApiErrors.Result(BackendErrorCode.FacebookAPIError, "Facebook refused the access token: " + failure);
        // Facebook logins have no detail to store, hence the null; device logins pass the model
        // and Apple logins the email.
        return await logins.LoginAsync(context, IdentityProviders.Facebook, claims.Subject, null, request.CreateAccount, request.GetAccountInfo);
    }

    private static async Task<IResult> AppleAsync(HttpContext context, LoginService logins, IOptions<BackendSettings> settings, IdentityTokenSigner signer)
    {
        var (request, error) = await JsonBody.ReadAsync<AppleLoginRequest>(context);
        if (request is null)
            return error!;
        if (TitleCheck.Check(settings.Value, request.TitleId) is { } titleError)
            return titleError;
        var claims = signer.Verify(IdentityProviders.Apple, request.IdentityToken, out var failure);
        if (claims is null)
            return ApiErrors.Result(BackendErrorCode.InvalidAppleToken, "Apple refused the identity token: " + failure);
        return await logins.LoginAsync(context, IdentityProviders.Apple, claims.Subject, claims.Email, request.CreateAccount, request.GetAccountInfo);
    }
}
