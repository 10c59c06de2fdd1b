namespace Trevallo.Contracts;

/// <summary>All of the player's entries and the data version (0 while the player never stored data).</summary>
public sealed record UserDataResponse(IReadOnlyDictionary<string, UserDataRecord> Data, long DataVersion);
