namespace Trevallo.Kits.Store;

/// <summary>The configured products in configuration order, as the store answered for them.</summary>
public sealed class ProductCollection
{
    private readonly Product[] products;

    internal ProductCollection(Product[] products) => this.products = products;

    /// <summary>Every configured product, available or not.</summary>
    public Product[] all => [.. products];

    /// <summary>The product with this catalogue id (exact), or null.</summary>
    public Product? WithID(string id) => Array.Find(products, p => p.definition.id == id);

    /// <summary>The product with this store-specific id (exact), or null.</summary>
    public Product? WithStoreSpecificID(string storeSpecificId) => Array.Find(products, p => p.definition.storeSpecificId == storeSpecificId);
}
