/*
 * Finishes a login whose identity the caller has already established; it proves nothing itself.
 * LoginAsync makes a new ticket, lets the store find or create the account and save the session in
 * one call, then logs the login and answers with the ticket. The store gets only the ticket's
 * hash, which SessionFilter later recomputes from the header to find the session.
 */
using Microsoft.Extensions.Options;
using Trevallo.Backend.Sessions;
using Trevallo.Backend.Settings;
using Trevallo.Backend.Storage;
using Trevallo.Contracts;

namespace Trevallo.Backend.Api;

/// <summary>What every login does once the identity is known: find or create the account and issue a ticket.</summary>
internal sealed partial class LoginService(IBackendStore store, IOptions<BackendSettings> settings, TimeProvider time, ILogger<LoginService> logger)
{
    public async Task<IResult> LoginAsync(HttpContext context, string provider, string subject, string? detail, bool createAccount, bool getAccountInfo)
    {
        // One clock reading serves both the login time and the expiry, so they lie exactly
        // SessionLifetime apart.
        var now = time.GetUtcNow();
        var ticket = SessionTickets.NewTicket();
        var expires = now + settings.Value.SessionLifetime;
        var outcome = await store.LoginAsync(provider, subject, detail, createAccount, now.ToUnixTimeMilliseconds(),
            new NewSession(SessionTickets.Hash(ticket), expires.ToUnixTimeMilliseconds()));
        // Null means no account was found and none was created; the new ticket is dropped unsent.
        if (outcome is null)
            return ApiErrors.Result(BackendErrorCode.AccountNotFound, "No account is linked to this " + provider + " identity.");
        RequestLog.SetPlayer(context, outcome.Player.Id);
        LoggedIn(logger, outcome.Player.Id, provider, outcome.Created);
        var player = outcome.Player;
        // This answer is the one place the clear ticket leaves the service; it can not be read
        // back from the stored hash.
        return Results.Json(new LoginResponse(
            player.Id,
            player.EntityId,
            ticket,
            expires,
            outcome.Created,
            outcome.PreviousLoginAt is { } previous ? DateTimeOffset.FromUnixTimeMilliseconds(previous) : null,
            getAccountInfo ? ToAccountInfo(player) : null), WireFormat.Json);
    }

    /// <summary>
    /// Also used by the account call in PlayerEndpoints, so a change here shows in both answers.
    /// </summary>
    public static UserAccountInfo ToAccountInfo(PlayerRecord player) => new(
        player.Id,
        player.EntityId,
        DateTimeOffset.FromUnixTimeMilliseconds(player.CreatedAt),
        player.DisplayName,
        player.FacebookId,
        player.AppleId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Login of {PlayFabId} by {Provider} (new account: {Created})")]
    private static partial void LoggedIn(ILogger logger, string playFabId, string provider, bool created);
}
