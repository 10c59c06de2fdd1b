using System.Security.Cryptography;
using Trevallo.Engine.Core;
using Trevallo.Kits.Store;
using KitProductType = Trevallo.Kits.Store.ProductType;

namespace Trevallo.Services.Purchase;

/// <summary>
/// The base of the platform handlers and the store's listener. Every delivered purchase is announced
/// on <see cref="PurchaseManager.OnPurchaseDelivered"/> and answered pending: the store finishes the
/// transaction only when <see cref="ConfirmPurchase"/> says it is credited.
/// </summary>
public abstract class PurchaseHandlerStore : IPurchaseHandler, IStoreListener
{
    public const string PayloadAlphabet = "1234567890abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";
    public const int PayloadLength = 16;

    // Delivered, not yet confirmed, by transaction id.
    private readonly Dictionary<string, Product> unconfirmed = new(StringComparer.Ordinal);

    protected IStoreController? storeController;
    protected Action<PurchaseProduct[]>? OnInitSuccessfulCallback;
    protected Action<string>? OnInitFailedCallback;
    protected Action? OnPurchaseSuccessfulCallback;
    protected Action<string>? OnPurchaseFailedCallback;
    protected string currProductID = "";

    public abstract void Init(PurchaseConfiguration configuration, Action<PurchaseProduct[]> onInitSuccessful, Action<string> onInitFailed);

    public virtual void BuyProduct(string productID, Action onPurchaseSuccessful, Action<string> onPurchaseFailed)
    {
        OnPurchaseSuccessfulCallback = onPurchaseSuccessful;
        OnPurchaseFailedCallback = onPurchaseFailed;
        currProductID = productID;
        if (storeController is null)
        {
            // The manager buys only once the store is ready; this is that promise broken.
            Log.Error("BuyProduct before the store was initialised: " + productID);
            FailPurchase(nameof(PurchaseFailureReason.PurchasingUnavailable));
            return;
        }
        if (CurrentPlatform.instance.platform == CurrentPlatform.ANDROID)
            storeController.InitiatePurchase(productID, NewDeveloperPayload());
        else
            storeController.InitiatePurchase(productID);
    }

    public virtual void OnInitialized(IStoreController controller, IExtensionProvider extensions)
    {
        storeController = controller;
        OnInitSuccessfulCallback?.Invoke(CreatePurchaseProductsFromLoadedProducts());
    }

    public virtual void OnInitializeFailed(InitializationFailureReason reason) =>
        OnInitFailedCallback?.Invoke(reason switch
        {
            InitializationFailureReason.PurchasingUnavailable => PurchaseManager.UnreachableStoreText,
            InitializationFailureReason.NoProductsAvailable => "NoProducts Available",
            InitializationFailureReason.AppNotKnown => "App Not Known",
            _ => reason.ToString(),
        });

    public virtual PurchaseProcessingResult ProcessPurchase(PurchaseEventArgs e)
    {
        var product = e.purchasedProduct;
        Log.Info("ProcessPurchase: " + product.definition.storeSpecificId);
        // A delivery is the purchase in flight only when it carries that product; a replay that
        // arrives meanwhile is its own product's pending purchase and leaves the one in flight waiting.
        var carried = product.definition.id;
        var asked = OnPurchaseSuccessfulCallback is not null && carried == currProductID;
        var transaction = product.transactionID ?? "";
        if (transaction.Length > 0)
            unconfirmed[transaction] = product;
        else
            Log.Error("ProcessPurchase: the delivery of " + carried + " carries no transaction id; it cannot be confirmed.");

        PurchaseManager.instance.OnPurchaseDelivered.Invoke(new PurchaseDelivery(carried, transaction));
        if (asked)
        {
            Log.Info("OnPurchaseSuccessfulCallback");
            var success = OnPurchaseSuccessfulCallback!;
            ClearPurchaseCallbacks();
            success();
        }
        else
        {
            Log.Info("Pending Purchase");
            PurchaseManager.instance.AddPendingPurchase(carried);
        }
        return PurchaseProcessingResult.Pending;
    }

    public virtual void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        Log.Info("PURCHASE FAILED: " + reason);
        FailPurchase(reason.ToString());
    }

    public void ConfirmPurchase(string transactionID)
    {
        if (!unconfirmed.Remove(transactionID, out var product))
        {
            Log.Warning("ConfirmPurchase: no delivered transaction " + transactionID + " is waiting.");
            return;
        }
        // Called while the delivery is still being answered (the credit is stored synchronously), so
        // the store hears "complete" after it has heard "pending".
        MainThread.Post(() => storeController?.ConfirmPendingPurchase(product));
    }

    /// <summary>The available products in the store's order.</summary>
    protected PurchaseProduct[] CreatePurchaseProductsFromLoadedProducts()
    {
        if (storeController is null)
            return [];
        return [.. storeController.products.all.Where(p => p.availableToPurchase).Select(p => new PurchaseProduct
        {
            id = p.definition.id,
            title = p.metadata.localizedTitle,
            description = p.metadata.localizedDescription,
            currency = p.metadata.isoCurrencyCode,
            price = p.metadata.localizedPriceString,
            priceDecimal = p.metadata.localizedPrice,
            productType = p.definition.type switch
            {
                KitProductType.NonConsumable => ProductConfiguration.ProductType.NonConsumable,
                KitProductType.Subscription => ProductConfiguration.ProductType.Subscription,
                _ => ProductConfiguration.ProductType.Consumable,
            },
            isPurchased = p.hasReceipt,
        })];
    }

    /// <summary>The module in its standard-user mode and a builder with every product under this store's id and kind.</summary>
    internal abstract ConfigurationBuilder CreateConfigurationBuilder(PurchaseConfiguration configuration);

    /// <summary>Every platform's initialisation: keep the callbacks, then start the store with the builder.</summary>
    protected void InitStore(ConfigurationBuilder builder, Action<PurchaseProduct[]> onInitSuccessful, Action<string> onInitFailed)
    {
        OnInitSuccessfulCallback = onInitSuccessful;
        OnInitFailedCallback = onInitFailed;
        StorePurchasing.Initialize(this, builder);
    }

    protected static ConfigurationBuilder CreateConfigurationBuilder(PurchaseConfiguration configuration, string storeName,
        Func<ProductConfiguration, string> storeID, Func<ProductConfiguration.ProductType, KitProductType> kind)
    {
        var module = StandardPurchasingModule.Instance();
        module.useFakeStoreUIMode = FakeStoreUIMode.StandardUser;
        var builder = ConfigurationBuilder.Instance(module);
        foreach (var product in configuration.productConfigurations)
        {
            var ids = new IDs();
            ids.Add(storeID(product) ?? "", storeName);
            builder.AddProduct(product.id, kind(product.productType), ids);
        }
        return builder;
    }

    /// <summary>Google Play's and the App Store's kinds: the same names; anything else is consumable.</summary>
    protected static KitProductType SameKind(ProductConfiguration.ProductType type) => type switch
    {
        ProductConfiguration.ProductType.NonConsumable => KitProductType.NonConsumable,
        ProductConfiguration.ProductType.Subscription => KitProductType.Subscription,
        _ => KitProductType.Consumable,
    };

    /// <summary>Drawn from the system's cryptographic source, uniformly over the 62 characters.</summary>
    internal static string NewDeveloperPayload() => RandomNumberGenerator.GetString(PayloadAlphabet, PayloadLength);

    private void FailPurchase(string reason)
    {
        var failed = OnPurchaseFailedCallback;
        ClearPurchaseCallbacks();
        failed?.Invoke(reason);
    }

    private void ClearPurchaseCallbacks()
    {
        OnPurchaseSuccessfulCallback = null;
        OnPurchaseFailedCallback = null;
    }
}
