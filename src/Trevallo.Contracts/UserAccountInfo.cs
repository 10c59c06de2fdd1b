namespace Trevallo.Contracts;

/// <summary>What the service tells about an account: its ids, display name and linked identities.</summary>
public sealed record UserAccountInfo(
    string PlayFabId,
    string EntityId,
    DateTimeOffset Created,
    string? DisplayName,
    string? FacebookId,
    string? AppleId);
