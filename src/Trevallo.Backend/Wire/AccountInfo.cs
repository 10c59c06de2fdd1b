namespace Trevallo.Backend.Wire;

/// <summary>What the service tells about an account: its ids, display name and linked identities.</summary>
public sealed record AccountInfo(
    string PlayFabId,
    string EntityId,
    DateTimeOffset Created,
    string? DisplayName,
    string? FacebookId,
    string? AppleId);
