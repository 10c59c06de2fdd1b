namespace Trevallo.Backend.Storage;

/// <summary>One account as stored. Times are Unix milliseconds.</summary>
public sealed record PlayerRecord(
    string Id,
    string EntityId,
    string? DisplayName,
    long CreatedAt,
    long? LastLoginAt,
    long DataVersion,
    string? FacebookId,
    string? AppleId);
