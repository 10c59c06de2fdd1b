namespace Trevallo.Kits.Store;

/// <summary>The game's answer to a delivered purchase.</summary>
public enum PurchaseProcessingResult
{
    /// <summary>The purchase is credited: the store consumes the transaction now.</summary>
    Complete,

    /// <summary>Not yet credited: the transaction stays unconsumed until <see cref="IStoreController.ConfirmPendingPurchase"/>.</summary>
    Pending,
}
