namespace Trevallo.Kits.Store;

/// <summary>The products to ask the store for, in the order they are added.</summary>
public sealed class ConfigurationBuilder
{
    private readonly List<ProductDefinition> products = [];

    private ConfigurationBuilder(StandardPurchasingModule module) => Module = module;

    public static ConfigurationBuilder Instance(StandardPurchasingModule module)
    {
        ArgumentNullException.ThrowIfNull(module);
        return new ConfigurationBuilder(module);
    }

    internal StandardPurchasingModule Module { get; }

    internal IReadOnlyList<ProductDefinition> Products => products;

    /// <summary>
    /// Adds a product. Its store-specific id is the first of <paramref name="storeIds"/> (the caller adds
    /// the one store it runs on), or the catalogue id without any. A second product with the same id is ignored.
    /// </summary>
    public ConfigurationBuilder AddProduct(string id, ProductType type, IDs? storeIds = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (products.Exists(p => p.id == id))
            return this;
        var storeId = storeIds?.Select(e => e.Value).FirstOrDefault(v => !string.IsNullOrEmpty(v)) ?? id;
        products.Add(new ProductDefinition(id, storeId, type));
        return this;
    }
}
