namespace Trevallo.Contracts;

/// <summary>What a receipt vouches for; <c>PaidAt</c> is in Unix milliseconds.</summary>
public sealed record StoreReceipt(
    string TransactionId,
    string ProductId,
    string PlayerId,
    string TitleId,
    decimal Price,
    string Currency,
    long PaidAt,
    string? DeveloperPayload);
