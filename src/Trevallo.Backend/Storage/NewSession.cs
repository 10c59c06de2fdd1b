namespace Trevallo.Backend.Storage;

/// <summary>The session a login issues, stored in the login's own transaction.</summary>
public sealed record NewSession(string TicketHash, long ExpiresAt);
