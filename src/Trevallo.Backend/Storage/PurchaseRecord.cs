namespace Trevallo.Backend.Storage;

/// <summary>One store transaction as stored. Times are Unix milliseconds; <c>PaidAt</c> is set on approval.</summary>
public sealed record PurchaseRecord(
    string Id,
    string PlayerId,
    string ProductId,
    long PriceCents,
    string Currency,
    string PriceText,
    string State,
    string? DeveloperPayload,
    long CreatedAt,
    long UpdatedAt,
    long? PaidAt = null,
    string? Receipt = null);
