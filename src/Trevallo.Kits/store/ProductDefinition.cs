namespace Trevallo.Kits.Store;

/// <param name="id">The game's catalogue id.</param>
/// <param name="storeSpecificId">The id the store sells it under.</param>
public sealed record ProductDefinition(string id, string storeSpecificId, ProductType type);
