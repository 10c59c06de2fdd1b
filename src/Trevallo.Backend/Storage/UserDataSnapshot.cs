/*
 * Carries user data entries by key together with one data version.
 */
namespace Trevallo.Backend.Storage;

public sealed record UserDataSnapshot(IReadOnlyDictionary<string, StoredEntry> Entries, long DataVersion);
