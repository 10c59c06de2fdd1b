using System.Collections;

namespace Trevallo.Kits.Store;

/// <summary>A product's id in each store: store name ("GooglePlay", "AppleAppStore", "AmazonApps") to that store's id.</summary>
public sealed class IDs : IEnumerable<KeyValuePair<string, string>>
{
    private readonly Dictionary<string, string> ids = new(StringComparer.Ordinal);

    /// <summary>Gives the product the id <paramref name="id"/> in each of <paramref name="stores"/>.</summary>
    public void Add(string id, params string[] stores)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(stores);
        foreach (var store in stores)
            ids[store] = id;
    }

    /// <summary>The product's id in <paramref name="store"/>, or null when none was added for it.</summary>
    public string? this[string store] => ids.TryGetValue(store, out var id) ? id : null;

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => ids.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
