namespace Trevallo.Kits.Backend;

/// <summary>The account as the back-end describes it: ids, display name, linked Facebook and Apple ids.</summary>
public sealed record UserAccountInfo(
    string PlayFabId,
    string EntityId,
    DateTimeOffset Created,
    string? DisplayName,
    string? FacebookId,
    string? AppleId);
