namespace Trevallo.Contracts;

/// <summary>
/// A successful login. <c>LastLoginTime</c> is the login before this one (absent for a new account);
/// <c>AccountInfo</c> is present when it was asked for.
/// </summary>
public sealed record LoginResponse(
    string PlayFabId,
    string EntityId,
    string SessionTicket,
    DateTimeOffset TicketExpires,
    bool NewlyCreated,
    DateTimeOffset? LastLoginTime,
    UserAccountInfo? AccountInfo);
