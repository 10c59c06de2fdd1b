using Trevallo.Engine.Core;
using Trevallo.Engine.Events;

namespace Trevallo.Services.Purchase;

/// <summary>
/// The game's purchases (<c>Zumo.purchase</c>): loads the catalogue from the platform's store, buys one
/// product at a time, records purchases delivered while none was asked for, and restores on iOS. It
/// knows nothing about chips: whoever listens to <see cref="OnPurchaseDelivered"/> credits them and then
/// calls <see cref="ConfirmPurchase"/>. A purchase the store leaves unanswered fails as "Unknown" after
/// <see cref="PurchaseTimeoutSeconds"/>, and a store that cannot be reached is tried again by itself;
/// both run on the <see cref="ScriptUpdater"/> tick.
/// </summary>
public sealed class PurchaseManager
{
    public const string BusyWarning = "PurchaseManager is busy! Call will be ignored. Deactivate users UI while PurchaseManager is busy to prevent this warning.";

    /// <summary>The failure text of a store that cannot be reached.</summary>
    public const string UnreachableStoreText = "Purchasing Unavailable";

    /// <summary>Unscaled seconds a purchase may wait for the store's answer before it counts as failed.</summary>
    public const double PurchaseTimeoutSeconds = 120;

    /// <summary>The longest wait, in unscaled seconds, before an unreachable store is tried again.</summary>
    public const double LongestRetrySeconds = 60;

    private static PurchaseManager current = new();

    private readonly Action watchPurchase;
    private readonly Action watchRetry;
    private int purchaseAttempt;
    private double purchaseDeadline;
    private bool initialising;
    private int unreachableStarts;
    private double retryAt;

    static PurchaseManager() => StaticState.Register(() =>
    {
        current.StopWatching();
        ScriptUpdater.OnUpdate.RemoveListener(current.watchRetry);
        current = new PurchaseManager();
        OnReceivedPendingPurchase.RemoveAllListeners();
    });

    private PurchaseManager()
    {
        watchPurchase = WatchPurchase;
        watchRetry = WatchRetry;
        handler = new Dictionary<string, Func<IPurchaseHandler>>(StringComparer.Ordinal)
        {
            [CurrentPlatform.IOS] = HandlerCreator<PurchaseHandlerAppleAppStore>.Create,
            [CurrentPlatform.ANDROID] = HandlerCreator<PurchaseHandlerGooglePlay>.Create,
            [CurrentPlatform.FIREOS] = HandlerCreator<PurchaseHandlerAmazonStore>.Create,
            [CurrentPlatform.EDITOR] = HandlerCreator<PurchaseHandlerGooglePlay>.Create,
        };
    }

    public static PurchaseManager instance => current;

    /// <summary>Raised when a pending purchase is recorded.</summary>
    public static GameEvent OnReceivedPendingPurchase { get; } = new();

    /// <summary>The handler's creator per platform string; only the current platform's is called, once, by <see cref="Init"/>.</summary>
    public Dictionary<string, Func<IPurchaseHandler>> handler { get; }

    public bool isReady { get; private set; }

    public bool isFailed { get; private set; }

    public bool isRestoring { get; private set; }

    public bool isBusy { get; private set; }

    /// <summary>The products loaded last, by initialisation or by a restore.</summary>
    public PurchaseProduct[] products { get; private set; } = [];

    public IPurchaseHandler? purchaseHandler { get; private set; }

    /// <summary>The same handler, on iOS only.</summary>
    public IPurchaseHandlerAppleExtension? purchaseHandlerAppleExtension { get; private set; }

    /// <summary>The product of the purchase in progress, or of the last one.</summary>
    public string currProductID { get; private set; } = "";

    public PurchaseConfiguration? purchasingConfiguration { get; private set; }

    /// <summary>Ids of pending purchases, oldest first; made by <see cref="Init"/>.</summary>
    public List<string>? pendingPurchases { get; private set; }

    public GameEvent OnInitialisedEvent { get; } = new();

    public GameEvent<PurchaseFailedEvent> OnInitialisedFailedEvent { get; } = new();

    public GameEvent<PurchaseEvent> OnProductPurchasedEvent { get; } = new();

    public GameEvent<PurchaseFailedEvent> OnProductPurchasedFailedEvent { get; } = new();

    public GameEvent OnPurchaseRestoredEvent { get; } = new();

    public GameEvent<PurchaseFailedEvent> OnPurchaseRestoredFailedEvent { get; } = new();

    /// <summary>For listeners; nothing in this service raises it.</summary>
    public GameEvent<PurchaseEvent> OnPurchaseDeferredEvent { get; } = new();

    /// <summary>
    /// Every purchase the store delivers, asked for or not, before its success or pending path. The
    /// store keeps the transaction open until <see cref="ConfirmPurchase"/>, so a listener that stores
    /// the credit first loses nothing when the game ends in between.
    /// </summary>
    public GameEvent<PurchaseDelivery> OnPurchaseDelivered { get; } = new();

    public void Init(PurchaseConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        pendingPurchases = [];
        purchasingConfiguration = configuration;
        var platform = CurrentPlatform.instance.platform;
        purchaseHandler = handler[platform]();
        if (platform == CurrentPlatform.IOS)
            purchaseHandlerAppleExtension = purchaseHandler as IPurchaseHandlerAppleExtension;
        StartHandler();
    }

    /// <summary>Initialises the handler again with the kept configuration (the shop, opened while not ready and online).</summary>
    public void RetryInit()
    {
        if (purchaseHandler is null || purchasingConfiguration is null)
        {
            Log.Warning("RetryInit: purchases were never initialised in this process.");
            return;
        }
        // A second start while one is running would give two answers and replay every owed purchase twice.
        if (initialising)
            return;
        StartHandler();
    }

    /// <summary>Starts a purchase; only while <see cref="isReady"/>.</summary>
    /// <exception cref="ArgumentException">The id is not among <see cref="products"/>.</exception>
    public void BuyProduct(string productID)
    {
        if (isBusy)
        {
            Log.Warning(BusyWarning);
            return;
        }
        var product = GetPurchaseProduct(productID);
        currProductID = productID;
        if (product.isPurchased && product.productType == ProductConfiguration.ProductType.NonConsumable)
        {
            Log.Warning("Product already purchased");
            OnBuyProductSuccessful();
            return;
        }
        isBusy = true;
        var attempt = ++purchaseAttempt;
        purchaseDeadline = Time.UnscaledElapsedTime + PurchaseTimeoutSeconds;
        ScriptUpdater.OnUpdate.AddListener(watchPurchase);
        purchaseHandler!.BuyProduct(productID, () => PurchaseAnswered(attempt, productID, null), reason => PurchaseAnswered(attempt, productID, reason));
    }

    /// <summary>Tells the store that a delivered transaction is credited, so it is finished there.</summary>
    public void ConfirmPurchase(string transactionID)
    {
        ArgumentException.ThrowIfNullOrEmpty(transactionID);
        if (purchaseHandler is null)
        {
            Log.Warning("ConfirmPurchase: purchases were never initialised in this process.");
            return;
        }
        purchaseHandler.ConfirmPurchase(transactionID);
    }

    /// <summary>Restores earlier purchases on iOS; elsewhere says there is nothing to restore.</summary>
    public void RestorePurchases()
    {
        if (CurrentPlatform.instance.platform != CurrentPlatform.IOS)
        {
            Log.Warning("RestorePurchases is only necessary on iOS. This will be ignored on other platforms.");
            OnPurchaseRestoredEvent.Invoke();
            return;
        }
        if (isBusy)
        {
            Log.Warning(BusyWarning);
            return;
        }
        if (purchaseHandlerAppleExtension is null)
        {
            Log.Warning("RestorePurchases: purchases were never initialised in this process.");
            return;
        }
        isBusy = true;
        isRestoring = true;
        purchaseHandlerAppleExtension.RestorePurchase(OnRestoreSuccessful, OnRestoreFailed);
    }

    /// <exception cref="ArgumentException">The id is not among <see cref="products"/>.</exception>
    public PurchaseProduct GetPurchaseProduct(string productID) =>
        Array.Find(products, p => string.Equals(p.id, productID, StringComparison.Ordinal))
        ?? throw new ArgumentException("productID " + productID + " not found", nameof(productID));

    public void AddPendingPurchase(string productID)
    {
        (pendingPurchases ??= []).Add(productID);
        OnReceivedPendingPurchase.Invoke();
    }

    /// <summary>The oldest pending purchase, taken off the list, or the empty string.</summary>
    public string GetPendingPurchase()
    {
        if (pendingPurchases is not { Count: > 0 })
            return "";
        var first = pendingPurchases[0];
        pendingPurchases.RemoveAt(0);
        return first;
    }

    public bool IsPurchasePending() => pendingPurchases is { Count: > 0 };

    private void StartHandler()
    {
        ScriptUpdater.OnUpdate.RemoveListener(watchRetry);
        initialising = true;
        purchaseHandler!.Init(purchasingConfiguration!, OnInitSuccessful, OnInitFailed);
    }

    private void OnInitSuccessful(PurchaseProduct[] loaded)
    {
        initialising = false;
        unreachableStarts = 0;
        isBusy = false;
        products = loaded;
        isReady = true;
        isFailed = false;
        OnInitialisedEvent.Invoke();
    }

    private void OnInitFailed(string error)
    {
        initialising = false;
        isReady = false;
        isFailed = true;
        isBusy = false;
        // The store cannot be reached yet (at launch the player's login is still on its way): try
        // again later, so purchases owed from an earlier run arrive without the shop being opened.
        if (error == UnreachableStoreText)
        {
            var wait = Math.Min(LongestRetrySeconds, 2 << Math.Min(unreachableStarts, 5));
            unreachableStarts++;
            retryAt = Time.UnscaledElapsedTime + wait;
            ScriptUpdater.OnUpdate.AddListener(watchRetry);
        }
        OnInitialisedFailedEvent.Invoke(new PurchaseFailedEvent(error));
    }

    private void WatchRetry()
    {
        if (isReady || initialising)
        {
            ScriptUpdater.OnUpdate.RemoveListener(watchRetry);
            return;
        }
        if (Time.UnscaledElapsedTime >= retryAt)
            StartHandler();
    }

    private void PurchaseAnswered(int attempt, string productID, string? failure)
    {
        if (attempt != purchaseAttempt || !isBusy)
        {
            // The purchase already ended on its time-out; a late delivery is still the player's.
            if (failure is null)
            {
                Log.Warning("The store delivered " + productID + " after its purchase timed out; it is recorded as pending.");
                AddPendingPurchase(productID);
            }
            else
            {
                Log.Info("The store answered " + failure + " for " + productID + " after its purchase timed out.");
            }
            return;
        }
        StopWatching();
        if (failure is null)
            OnBuyProductSuccessful();
        else
            OnBuyProductFailed(failure);
    }

    private void OnBuyProductSuccessful()
    {
        isBusy = false;
        var product = GetPurchaseProduct(currProductID);
        if (product.productType == ProductConfiguration.ProductType.NonConsumable)
            product.isPurchased = true;
        if (OnProductPurchasedEvent.ListenerCount > 0)
            OnProductPurchasedEvent.Invoke(new PurchaseEvent(product));
    }

    private void OnBuyProductFailed(string error)
    {
        isBusy = false;
        OnProductPurchasedFailedEvent.Invoke(new PurchaseFailedEvent(error));
    }

    private void OnRestoreSuccessful(PurchaseProduct[] restored)
    {
        isBusy = false;
        isRestoring = false;
        products = restored;
        foreach (var product in restored)
            Log.Info("Restore: " + product.id + ": " + (product.isPurchased ? "True" : "False"));
        OnPurchaseRestoredEvent.Invoke();
    }

    private void OnRestoreFailed(string error)
    {
        isBusy = false;
        isRestoring = false;
        OnPurchaseRestoredFailedEvent.Invoke(new PurchaseFailedEvent(error));
    }

    private void WatchPurchase()
    {
        if (!isBusy || isRestoring)
        {
            StopWatching();
            return;
        }
        if (Time.UnscaledElapsedTime < purchaseDeadline)
            return;
        StopWatching();
        purchaseAttempt++;
        Log.Warning("The store did not answer the purchase of " + currProductID + " within " + PurchaseTimeoutSeconds + " s; it counts as failed.");
        OnBuyProductFailed("Unknown");
    }

    private void StopWatching() => ScriptUpdater.OnUpdate.RemoveListener(watchPurchase);
}
