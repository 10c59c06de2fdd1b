/*
 * Pairs one stored text value with the time of its last update.
 */
namespace Trevallo.Kits.Backend;

public sealed record UserDataRecord(string Value, DateTimeOffset LastUpdated);
