/*
 * Adds restoring to a purchase handler; the manager uses it only on iOS.
 */
namespace Trevallo.Services.Purchase;

public interface IPurchaseHandlerAppleExtension
{
    void RestorePurchase(Action<PurchaseProduct[]> onRestoreSuccessful, Action<string> onRestoreFailed);
}
