namespace Trevallo.Kits.Store;

/// <summary>
/// Receives the store's answers, always on the main thread: exactly one of <see cref="OnInitialized"/> or
/// <see cref="OnInitializeFailed"/> per initialisation, then a <see cref="ProcessPurchase"/> or an
/// <see cref="OnPurchaseFailed"/> per purchase asked for, and a <see cref="ProcessPurchase"/> for every
/// purchase delivered without being asked for (an approved deferred one, one not yet completed).
/// </summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);

    void OnInitializeFailed(InitializationFailureReason reason);

    /// <summary>
    /// <see cref="PurchaseProcessingResult.Complete"/> consumes the transaction at once;
    /// <see cref="PurchaseProcessingResult.Pending"/> keeps it until <see cref="IStoreController.ConfirmPendingPurchase"/>.
    /// </summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e);

    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}
