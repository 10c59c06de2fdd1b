namespace Trevallo.Backend.Storage;

/// <summary>The store service's catalogue, transactions and payment modes. Each method is one atomic step, like <see cref="IBackendStore"/>.</summary>
public interface IPurchaseStore
{
    /// <summary>Writes the catalogue once per database, the first time; the operator's later changes (removals too) are kept.</summary>
    Task SeedCatalogueAsync(IReadOnlyList<CatalogueEntry> defaults);

    /// <summary>Every product, available or not, in the operator's order.</summary>
    Task<IReadOnlyList<CatalogueEntry>> GetCatalogueAsync();

    /// <summary>Adds the product at the end, or replaces the one of that id in its place.</summary>
    Task SetProductAsync(CatalogueEntry product);

    /// <summary>False when there is no such product.</summary>
    Task<bool> RemoveProductAsync(string productId);

    Task CreatePurchaseAsync(PurchaseRecord purchase);

    Task<PurchaseRecord?> GetPurchaseAsync(string transactionId);

    /// <summary>
    /// Takes the step when the transaction is in one of its from-states; returns the transaction as it is
    /// afterwards (unchanged when it was not in a from-state), or null when it does not exist or, with a
    /// <paramref name="playerId"/>, belongs to another player.
    /// </summary>
    Task<PurchaseRecord?> StepPurchaseAsync(string transactionId, string? playerId, PurchaseStep step, long now);

    /// <summary>The player's approved and delivered transactions, oldest first; the approved ones become delivered.</summary>
    Task<IReadOnlyList<PurchaseRecord>> TakeOwedPurchasesAsync(string playerId, long now);

    /// <summary>Every transaction in the state, oldest first, at most <paramref name="limit"/>.</summary>
    Task<IReadOnlyList<PurchaseRecord>> ListPurchasesAsync(string state, int limit);

    /// <summary>How the player's payments are answered ("approve", "ask", "decline"); "approve" when never set.</summary>
    Task<string> GetPaymentModeAsync(string playerId);

    Task SetPaymentModeAsync(string playerId, string mode);

    /// <summary>Paid transactions (approved, delivered, consumed) per UTC day and product, paid in [from, to).</summary>
    Task<IReadOnlyList<SalesRow>> GetSalesAsync(long from, long to);
}
