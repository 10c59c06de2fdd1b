namespace Trevallo.Tests.Services;

/// <summary>The store kit's products and an initialised store whose answers the test gives.</summary>
internal static class StoreFixtures
{
    /// <summary>
    /// The store id defaults to a text different from the product id ("pack1" becomes
    /// "store.pack1"), so code that mixes up the two ids is caught.
    /// </summary>
    public static Product Product(string id, Trevallo.Kits.Store.ProductType type = Trevallo.Kits.Store.ProductType.Consumable, bool available = true, string? storeId = null) =>
        new(new ProductDefinition(id, storeId ?? "store." + id, type),
            new ProductMetadata(id + " title", id + " text", "USD", "$1.99", 1.99m), available);

    /// <summary>
    /// The receipt is derived from the transaction, "t1" giving "receipt-of-t1", so a test can
    /// predict it.
    /// </summary>
    public static Product Delivered(string id, string transaction) =>
        Product(id).WithTransaction(transaction, "receipt-of-" + transaction);

    public static PurchaseEventArgs Delivery(string id, string transaction) => new(Delivered(id, transaction));
}

/// <summary>Records what the handler asks of the store; the test plays the store's answers to the listener.</summary>
internal sealed class RecordingStoreController(params Product[] catalogue) : IStoreController
{
    /// <summary>
    /// A null payload marks a call to the overload without one, which lets tests tell the two
    /// overloads apart.
    /// </summary>
    public List<(string Id, string? Payload)> Purchases { get; } = [];

    public List<Product> Confirmed { get; } = [];

    public ProductCollection products { get; } = new(catalogue);

    public void InitiatePurchase(string productId) => Purchases.Add((productId, null));

    public void InitiatePurchase(string productId, string developerPayload) => Purchases.Add((productId, developerPayload));

    public void ConfirmPendingPurchase(Product product) => Confirmed.Add(product);
}

internal sealed class NoExtensions : IExtensionProvider
{
    /// <summary>
    /// Throws so that a test whose code reaches for a store extension fails at that call.
    /// </summary>
    public T GetExtension<T>()
        where T : IStoreExtension => throw new NotSupportedException();
}

/// <summary>
/// A platform handler whose store answers come from the test: it keeps the callbacks the manager
/// gives and counts the calls that reach it.
/// </summary>
internal sealed class ScriptedPurchaseHandler : IPurchaseHandler
{
    /// <summary>
    /// The manager creates the handler through a factory, so the test gets hold of it here. Each
    /// construction overwrites the value, and it outlives a test.
    /// </summary>
    public static ScriptedPurchaseHandler? Last { get; private set; }

    public ScriptedPurchaseHandler() => Last = this;

    public int InitCalls { get; private set; }

    public List<string> Bought { get; } = [];

    public List<string> Confirmed { get; } = [];

    /// <summary>
    /// These callbacks are null until Init or BuyProduct supplies them, so answering too early
    /// throws.
    /// </summary>
    private Action<PurchaseProduct[]>? initialised;
    private Action<string>? initFailed;
    private Action? purchased;
    private Action<string>? purchaseFailed;

    public void Init(PurchaseConfiguration configuration, Action<PurchaseProduct[]> onInitSuccessful, Action<string> onInitFailed)
    {
        InitCalls++;
        initialised = onInitSuccessful;
        initFailed = onInitFailed;
    }

    /// <summary>
    /// A later purchase replaces the stored callbacks, so an answer goes to the latest one.
    /// Answering does not clear them.
    /// </summary>
    public void BuyProduct(string productID, Action onPurchaseSuccessful, Action<string> onPurchaseFailed)
    {
        Bought.Add(productID);
        purchased = onPurchaseSuccessful;
        purchaseFailed = onPurchaseFailed;
    }

    public void ConfirmPurchase(string transactionID) => Confirmed.Add(transactionID);

    public void AnswerInit(params PurchaseProduct[] products) => initialised!(products);

    public void FailInit(string error) => initFailed!(error);

    public void AnswerPurchase() => purchased!();

    public void FailPurchase(string reason) => purchaseFailed!(reason);

    /// <summary>The manager on the current platform, initialised with this handler and ready with the products.</summary>
    public static ScriptedPurchaseHandler Ready(params PurchaseProduct[] products)
    {
        // The factory must be registered before Init, which is expected to build the handler that
        // Last then returns. Without a new handler, Last would be null or left from an earlier
        // test.
        PurchaseManager.instance.handler[CurrentPlatform.instance.platform] = () => new ScriptedPurchaseHandler();
        PurchaseManager.instance.Init(new SceneObject("config").AddBehaviour<PurchaseConfiguration>());
        var handler = Last!;
        handler.AnswerInit(products);
        return handler;
    }

    public static PurchaseProduct Item(string id, ProductConfiguration.ProductType type = ProductConfiguration.ProductType.Consumable, bool owned = false) =>
        new() { id = id, title = id, price = "$1.99", priceDecimal = 1.99m, currency = "USD", productType = type, isPurchased = owned };
}
