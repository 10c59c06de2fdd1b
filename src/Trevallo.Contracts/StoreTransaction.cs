namespace Trevallo.Contracts;

/// <summary>
/// One purchase. <c>State</c> is one of <see cref="StoreTransactionStates"/>. <c>Account</c> is how the
/// buyer is named on the payment sheet (display name, or player id without one). <c>Receipt</c> is
/// present from approval on.
/// </summary>
public sealed record StoreTransaction(
    string TransactionId,
    string ProductId,
    string State,
    decimal Price,
    string Currency,
    string PriceText,
    string Account,
    string? Receipt = null);
