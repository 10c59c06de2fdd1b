namespace Trevallo.Kits;

public sealed record UserDataRecord(string Value, DateTimeOffset LastUpdated);
