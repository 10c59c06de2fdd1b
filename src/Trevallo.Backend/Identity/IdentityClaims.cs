namespace Trevallo.Backend.Identity;

/// <summary>What a verified identity token says: who (within which provider) and until when.</summary>
internal sealed record IdentityClaims(string Provider, string Subject, string? Email, DateTimeOffset Expires);
