/*
 * Adds Facebook, Apple and device identities to the player of the current session and takes them
 * away. Each handler reads its body if it has one, establishes the subject (from verified token
 * claims or from a hashed device id), calls LinkAsync or UnlinkAsync on the store and turns the
 * outcome into an empty success or an error. The player comes from SessionFilter.PlayerId, not
 * from the request body, so a caller can only change the account its ticket belongs to.
 */
using Trevallo.Backend.Identity;
using Trevallo.Backend.Storage;
using Trevallo.Contracts;

namespace Trevallo.Backend.Api;

/// <summary>Linking identities to the signed-in account and removing them again.</summary>
internal static class LinkEndpoints
{
    /// <summary>
    /// The group passed in must carry SessionFilter, since the handlers call
    /// SessionFilter.PlayerId, which throws when the filter has not run.
    /// </summary>
    public static void Map(RouteGroupBuilder session)
    {
        session.MapPost("/link/facebook", LinkFacebookAsync);
        session.MapPost("/link/apple", LinkAppleAsync);
        session.MapPost("/link/device", LinkDeviceAsync);
        // The two social unlinks take no body: the provider is fixed by the route and the subject
        // is looked up in the player's record.
        session.MapPost("/unlink/facebook", (HttpContext c, IBackendStore s) => UnlinkSocialAsync(c, s, IdentityProviders.Facebook));
        session.MapPost("/unlink/apple", (HttpContext c, IBackendStore s) => UnlinkSocialAsync(c, s, IdentityProviders.Apple));
        session.MapPost("/unlink/device", UnlinkDeviceAsync);
    }

    /// <summary>
    /// The body is read first, then the token is verified, and the store is reached only with
    /// claims in hand. The subject stored comes from those claims, so the client can not name a
    /// Facebook id directly.
    /// </summary>
    private static async Task<IResult> LinkFacebookAsync(HttpContext context, IBackendStore store, IdentityTokenSigner signer, TimeProvider time)
    {
        var (request, error) = await JsonBody.ReadAsync<FacebookLinkRequest>(context);
        if (request is null)
            return error!;
        var claims = signer.Verify(IdentityProviders.Facebook, request.AccessToken, out var failure);
        if (claims is null)
            return ApiErrors.Result(BackendErrorCode.FacebookAPIError, "Facebook refused the access token: " + failure);
        var result = await store.LinkAsync(SessionFilter.PlayerId(context), IdentityProviders.Facebook, claims.Subject, null, time.GetUtcNow().ToUnixTimeMilliseconds());
        // Only the two conflicts are errors, both answered with 409 but with different codes, so a
        // client can tell an identity taken by another player from a player who already has
        // another one.
        return result switch
        {
            LinkResult.ClaimedByOther => ApiErrors.Result(BackendErrorCode.LinkedAccountAlreadyClaimed, "This Facebook account is linked to another player."),
            LinkResult.AccountHasOther => ApiErrors.Result(BackendErrorCode.AccountAlreadyLinked, "This player is linked to another Facebook account."),
            _ => Empty(),
        };
    }

    /// <summary>
    /// Works as the Facebook link does, but also passes the email of the claims to the store as the
    /// detail, and reports a taken identity as LinkedIdentifierAlreadyClaimed.
    /// </summary>
    private static async Task<IResult> LinkAppleAsync(HttpContext context, IBackendStore store, IdentityTokenSigner signer, TimeProvider time)
    {
        var (request, error) = await JsonBody.ReadAsync<AppleLinkRequest>(context);
        if (request is null)
            return error!;
        var claims = signer.Verify(IdentityProviders.Apple, request.IdentityToken, out var failure);
        if (claims is null)
            return ApiErrors.Result(BackendErrorCode.InvalidAppleToken, "Apple refused the identity token: " + failure);
        var result = await store.LinkAsync(SessionFilter.PlayerId(context), IdentityProviders.Apple, claims.Subject, claims.Email, time.GetUtcNow().ToUnixTimeMilliseconds());
        return result switch
        {
            LinkResult.ClaimedByOther => ApiErrors.Result(BackendErrorCode.LinkedIdentifierAlreadyClaimed, "This Apple account is linked to another player."),
            LinkResult.AccountHasOther => ApiErrors.Result(BackendErrorCode.AccountAlreadyLinked, "This player is linked to another Apple account."),
            _ => Empty(),
        };
    }

    /// <summary>
    /// No token is involved: the device id is only checked for its form and then hashed. The
    /// platform acts as the provider, so the same id under "android" and "ios" is passed to the
    /// store as two different identities.
    /// </summary>
    private static async Task<IResult> LinkDeviceAsync(HttpContext context, IBackendStore store, TimeProvider time, DeviceIds deviceIds)
    {
        var (request, error) = await ReadDeviceAsync(context);
        if (request is null)
            return error!;
        var result = await store.LinkAsync(SessionFilter.PlayerId(context), request.Platform!, deviceIds.Hash(request.DeviceId!), null, time.GetUtcNow().ToUnixTimeMilliseconds());
        // ClaimedByOther is the one outcome refused here; unlike the social links, AccountHasOther
        // is answered as success.
        return result == LinkResult.ClaimedByOther
            ? ApiErrors.Result(BackendErrorCode.LinkedIdentifierAlreadyClaimed, "This device id is linked to another player.")
            : Empty();
    }

    private static async Task<IResult> UnlinkDeviceAsync(HttpContext context, IBackendStore store, DeviceIds deviceIds)
    {
        var (request, error) = await ReadDeviceAsync(context);
        if (request is null)
            return error!;
        // The hash and platform must be formed as they were when linking, or the store finds no
        // match and the answer is IdentifierNotLinked.
        return await store.UnlinkAsync(SessionFilter.PlayerId(context), request.Platform!, deviceIds.Hash(request.DeviceId!))
            ? Empty()
            : ApiErrors.Result(BackendErrorCode.IdentifierNotLinked, "This device id is not linked to this player.");
    }

    /// <summary>
    /// The provider must be Facebook or Apple, because whatever is not Facebook is treated as Apple
    /// when the subject is picked.
    /// </summary>
    private static async Task<IResult> UnlinkSocialAsync(HttpContext context, IBackendStore store, string provider)
    {
        var playerId = SessionFilter.PlayerId(context);
        var player = await store.GetPlayerAsync(playerId);
        var subject = provider == IdentityProviders.Facebook ? player?.FacebookId : player?.AppleId;
        // A missing player, a player without this identity, and an unlink that the store reports
        // as false (for instance when the link went away after the player was read) end in the
        // same error.
        return subject is not null && await store.UnlinkAsync(playerId, provider, subject)
            ? Empty()
            : ApiErrors.Result(BackendErrorCode.IdentifierNotLinked, "This player has no linked " + provider + " account.");
    }

    /// <summary>
    /// Shared by the device link and unlink so that both accept the same input. When Request is not
    /// null, its DeviceId has passed the check and its Platform is filled in; the callers'
    /// null-forgiving operators rely on this.
    /// </summary>
    private static async Task<(DeviceLinkRequest? Request, IResult? Error)> ReadDeviceAsync(HttpContext context)
    {
        var (request, error) = await JsonBody.ReadAsync<DeviceLinkRequest>(context);
        if (request is null)
            return (null, error);
        if (!Validation.IsPlainText(request.DeviceId, 128))
            return (null, ApiErrors.Result(BackendErrorCode.InvalidParams, "deviceId must be 1 to 128 characters without control characters."));
        // An absent platform counts as Android, the same default as in the device login, so a
        // device linked without a platform is looked up under the same provider at login.
        var platform = request.Platform ?? IdentityProviders.Android;
        if (!IdentityProviders.IsDevicePlatform(platform))
            return (null, ApiErrors.Result(BackendErrorCode.InvalidParams, "platform must be \"android\" or \"ios\"."));
        return (request with { Platform = platform }, null);
    }

    private static IResult Empty() => Results.Json(new EmptyResponse(), WireFormat.Json);
}
