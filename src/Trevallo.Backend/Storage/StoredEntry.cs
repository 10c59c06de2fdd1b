/*
 * Pairs one stored value with the time of its last update.
 */
namespace Trevallo.Backend.Storage;

public sealed record StoredEntry(string Value, long UpdatedAt);
