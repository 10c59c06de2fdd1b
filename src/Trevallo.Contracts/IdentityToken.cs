namespace Trevallo.Contracts;

/// <summary>A signed token for a desktop identity: the Facebook access token or the Apple identity token.</summary>
public sealed record IdentityToken(string Token, string UserId, string? Email, DateTimeOffset Expires);
