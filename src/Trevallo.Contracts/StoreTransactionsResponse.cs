namespace Trevallo.Contracts;

/// <summary>The player's transactions that were paid and are not yet consumed, oldest first.</summary>
public sealed record StoreTransactionsResponse(IReadOnlyList<StoreTransaction> Transactions);
