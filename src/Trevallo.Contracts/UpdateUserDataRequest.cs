namespace Trevallo.Contracts;

/// <summary>
/// Entries to write and keys to remove, applied together as one update. <c>Writer</c> and
/// <c>WriterSequence</c> (optional, together) order one writer's updates: an update that arrives after
/// a higher sequence of the same writer is not applied.
/// </summary>
public sealed record UpdateUserDataRequest(
    IReadOnlyDictionary<string, string?>? Data,
    IReadOnlyList<string>? KeysToRemove,
    string? Writer = null,
    long? WriterSequence = null);
