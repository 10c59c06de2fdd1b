/*
 * Pairs one stored string value with the time it last changed.
 */
namespace Trevallo.Backend.Wire;

public sealed record UserDataRecord(string Value, DateTimeOffset LastUpdated);
