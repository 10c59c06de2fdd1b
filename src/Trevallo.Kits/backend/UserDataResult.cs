using Trevallo.Contracts;

namespace Trevallo.Kits.Backend;

/// <summary>All of the player's entries and the data version (0 while the player never stored data).</summary>
public sealed record UserDataResult(IReadOnlyDictionary<string, UserDataRecord> Data, uint DataVersion);
