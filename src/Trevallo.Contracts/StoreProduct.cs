namespace Trevallo.Contracts;

/// <summary>
/// One product of the store's catalogue. <c>Kind</c> is "consumable", "nonconsumable" or "subscription";
/// <c>Price</c> is in <c>Currency</c> (US dollars) and <c>PriceText</c> is how it is shown ("$4.99").
/// </summary>
public sealed record StoreProduct(
    string ProductId,
    string Kind,
    string Title,
    string Description,
    decimal Price,
    string Currency,
    string PriceText,
    bool Available);
