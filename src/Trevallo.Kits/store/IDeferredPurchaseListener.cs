namespace Trevallo.Kits.Store;

/// <summary>
/// A store listener that also wants to hear that a purchase waits for someone's approval (ask to buy).
/// Such a purchase gets no other answer now; once approved it is delivered later to
/// <see cref="IStoreListener.ProcessPurchase"/> as a purchase nobody is waiting for.
/// </summary>
public interface IDeferredPurchaseListener
{
    void OnPurchaseDeferred(Product product);
}
