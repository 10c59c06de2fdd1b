namespace Trevallo.Services.Purchase;

/// <summary>A platform's purchasing, as the manager drives it.</summary>
public interface IPurchaseHandler
{
    void Init(PurchaseConfiguration configuration, Action<PurchaseProduct[]> onInitSuccessful, Action<string> onInitFailed);

    void BuyProduct(string productID, Action onPurchaseSuccessful, Action<string> onPurchaseFailed);

    /// <summary>
    /// Tells the store the delivered transaction is credited, so it is finished there. Until then the
    /// store keeps it and delivers it again at the next start.
    /// </summary>
    void ConfirmPurchase(string transactionID);
}
