namespace Trevallo.Kits.Backend;

/// <summary>
/// The data version after the update. <see cref="Applied"/> is false when the back-end had already
/// applied a later update of the same writer; the version is then the one that update left.
/// </summary>
public sealed record UpdateUserDataResult(uint DataVersion, bool Applied = true);
