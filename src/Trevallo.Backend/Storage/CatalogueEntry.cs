namespace Trevallo.Backend.Storage;

/// <summary>One product of the store's catalogue as stored; the price is in cents of <c>Currency</c>.</summary>
public sealed record CatalogueEntry(
    string ProductId,
    string Kind,
    string Title,
    string Description,
    long PriceCents,
    string Currency,
    string PriceText,
    bool Available);
