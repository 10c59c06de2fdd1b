namespace Trevallo.Backend.Storage;

/// <summary>The most a player may keep: entries, and bytes of their keys and values (UTF-8).</summary>
public sealed record DataQuota(long MaxKeys, long MaxBytes);
