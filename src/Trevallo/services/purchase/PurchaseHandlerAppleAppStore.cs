/*
 * Adds restoring to the shared store handler. Initialisation fetches the kit's Apple extension,
 * RestorePurchase keeps the caller's callbacks and asks that extension, and RestoreAnswered passes
 * the result to one of them.
 */
using Trevallo.Engine.Core;
using Trevallo.Kits.Store;

namespace Trevallo.Services.Purchase;

/// <summary>The App Store's handler, the only one that restores.</summary>
public class PurchaseHandlerAppleAppStore : PurchaseHandlerStore, IPurchaseHandlerAppleExtension
{
    private IAppleExtensions? appleExtensions;
    private Action<PurchaseProduct[]>? restoreSucceeded;
    private Action<string>? restoreFailed;

    public override void Init(PurchaseConfiguration configuration, Action<PurchaseProduct[]> onInitSuccessful, Action<string> onInitFailed) =>
        InitStore(CreateConfigurationBuilder(configuration), onInitSuccessful, onInitFailed);

    internal override ConfigurationBuilder CreateConfigurationBuilder(PurchaseConfiguration configuration) =>
        CreateConfigurationBuilder(configuration, "AppleAppStore", p => p.AppleAppStoreID, SameKind);

    public override void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        // Must come before the base call, which reports success at once: a listener that restores
        // from there already needs the extension.
        appleExtensions = extensions.GetExtension<IAppleExtensions>();
        base.OnInitialized(controller, extensions);
    }

    public void RestorePurchase(Action<PurchaseProduct[]> onRestoreSuccessful, Action<string> onRestoreFailed)
    {
        Log.Info("RESTORE PURCHASE");
        restoreSucceeded = onRestoreSuccessful;
        restoreFailed = onRestoreFailed;
        // Before the store has initialised there is no extension; failing at once lets the manager
        // clear isBusy and isRestoring.
        if (appleExtensions is null)
        {
            RestoreAnswered(false);
            return;
        }
        appleExtensions.RestoreTransactions(RestoreAnswered);
    }

    private void RestoreAnswered(bool success)
    {
        // Success carries the whole available catalogue, not just restored items; isPurchased is
        // read afresh from each receipt.
        if (success)
            restoreSucceeded?.Invoke(CreatePurchaseProductsFromLoadedProducts());
        else
            restoreFailed?.Invoke("Restore Failed");
    }
}
