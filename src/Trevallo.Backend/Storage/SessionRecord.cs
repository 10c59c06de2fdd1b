/*
 * Carries a stored session's player and expiry in Unix milliseconds.
 */
namespace Trevallo.Backend.Storage;

public sealed record SessionRecord(string PlayerId, long ExpiresAt);
