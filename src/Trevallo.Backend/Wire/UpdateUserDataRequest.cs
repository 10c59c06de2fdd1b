namespace Trevallo.Backend.Wire;

/// <summary>Entries to write and keys to remove, applied together as one update.</summary>
public sealed record UpdateUserDataRequest(IReadOnlyDictionary<string, string?>? Data, IReadOnlyList<string>? KeysToRemove);
