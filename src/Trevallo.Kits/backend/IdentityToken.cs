namespace Trevallo.Kits.Backend;

/// <summary>A token of the back-end's desktop Facebook or Apple identity provider.</summary>
public sealed record IdentityToken(string Token, string UserId, string? Email, DateTimeOffset Expires);
