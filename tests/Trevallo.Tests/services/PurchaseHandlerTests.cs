/*
 * Drives the platform purchase handlers the way a store would, by calling OnInitialized,
 * ProcessPurchase and OnPurchaseFailed with test products and a recording controller. A handler
 * reports in two directions: to the callbacks given to Init and BuyProduct, and to the shared
 * PurchaseManager, which announces deliveries and keeps pending purchases. A delivery is answered
 * as Pending, and the store hears that it is complete after ConfirmPurchase and a further frame.
 * Registration, payloads and the iOS restore are checked as well.
 */
using static Trevallo.Tests.Services.StoreFixtures;
using KitType = Trevallo.Kits.Store.ProductType;
using Type = Trevallo.Services.Purchase.ProductConfiguration.ProductType;

namespace Trevallo.Tests.Services;

/// <summary>The platform handlers as the store's listener, over an initialised store the test answers for.</summary>
[Collection("Host")]
public sealed class PurchaseHandlerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> log = [];
    private readonly Action<LogLevel, string> sink;
    /// <summary>
    /// Manager events and purchase callbacks write to this one list, so comparing it with an
    /// expected array also checks their order relative to each other.
    /// </summary>
    private readonly List<string> seen = [];

    public PurchaseHandlerTests()
    {
        sink = (_, message) => log.Add(message);
        Log.AddSink(sink);
        PurchaseManager.instance.OnPurchaseDelivered.AddListener(d => seen.Add($"delivered {d.productID} {d.transactionID}"));
        // Reads the newest pending entry inside the event, which requires the manager to add the
        // purchase before it raises the event.
        PurchaseManager.OnReceivedPendingPurchase.AddListener(() => seen.Add("pending " + PurchaseManager.instance.pendingPurchases![^1]));
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        host.Dispose();
    }

    /// <summary>
    /// Starts a handler by calling OnInitialized directly, without Init, so no product or failure
    /// callbacks are registered. An empty catalogue means pack1 and pack3.
    /// </summary>
    private (PurchaseHandlerGooglePlay Handler, RecordingStoreController Store) InitialisedHandler(params Product[] catalogue)
    {
        var handler = new PurchaseHandlerGooglePlay();
        var store = new RecordingStoreController(catalogue.Length > 0 ? catalogue : [Product("pack1"), Product("pack3")]);
        handler.OnInitialized(store, new NoExtensions());
        return (handler, store);
    }

    private void Buy(IPurchaseHandler handler, string id) =>
        handler.BuyProduct(id, () => seen.Add("success " + id), reason => seen.Add("failed " + reason));

    [Fact]
    public void The_product_list_holds_the_available_products_in_the_stores_order()
    {
        var products = new List<PurchaseProduct[]>();
        var handler = new PurchaseHandlerGooglePlay();
        // Init just registers the callbacks here; the product list arrives once the store reports
        // through OnInitialized.
        handler.Init(new SceneObject("config").AddBehaviour<PurchaseConfiguration>(), products.Add, _ => { });
        // A non-consumable that carries a transaction is what makes isPurchased true in the list
        // below.
        var owned = Product("vip", KitType.NonConsumable).WithTransaction("t-0", "signed");

        handler.OnInitialized(new RecordingStoreController(
            Product("pack2"), Product("gone", available: false), owned, Product("monthly", KitType.Subscription)), new NoExtensions());

        var list = Assert.Single(products);
        // The unavailable product "gone" is dropped, and the others keep the store's order without
        // being sorted.
        Assert.Equal(["pack2", "vip", "monthly"], list.Select(p => p.id));
        Assert.Equal([Type.Consumable, Type.NonConsumable, Type.Subscription], list.Select(p => p.productType));
        Assert.Equal([false, true, false], list.Select(p => p.isPurchased));
        Assert.Equal(("pack2 title", "pack2 text", "USD", "$1.99", 1.99m), (list[0].title, list[0].description, list[0].currency, list[0].price, list[0].priceDecimal));
    }

    [Theory]
    [InlineData(InitializationFailureReason.PurchasingUnavailable, "Purchasing Unavailable")]
    [InlineData(InitializationFailureReason.NoProductsAvailable, "NoProducts Available")]
    [InlineData(InitializationFailureReason.AppNotKnown, "App Not Known")]
    public void A_failed_store_start_is_reported_in_the_packages_words(InitializationFailureReason reason, string text)
    {
        var failures = new List<string>();
        var handler = new PurchaseHandlerGooglePlay();
        handler.Init(new SceneObject("config").AddBehaviour<PurchaseConfiguration>(), _ => { }, failures.Add);

        handler.OnInitializeFailed(reason);

        // The exact spelling matters, including the missing space in "NoProducts Available":
        // PurchaseManager receives the failure as text, and its automatic retry depends on which
        // text it gets.
        Assert.Equal([text], failures);
    }

    [Theory]
    [InlineData(CurrentPlatform.DeviceKind.Other, true)]
    [InlineData(CurrentPlatform.DeviceKind.Android, true)]
    [InlineData(CurrentPlatform.DeviceKind.Editor, false)]
    [InlineData(CurrentPlatform.DeviceKind.IPhone, false)]
    public void Only_android_and_so_the_desktop_sends_a_fresh_cryptographic_payload(CurrentPlatform.DeviceKind device, bool payload)
    {
        // Has to come before the handler is created and used, because the platform decides whether
        // a payload is sent. Other resolves to ANDROID, which is why the desktop row expects one.
        CurrentPlatform.Use(new CurrentPlatform(device, "test device"));
        var (handler, store) = InitialisedHandler();

        // None of these purchases is answered, yet the handler passes them all on; refusing a
        // request while another is open is the manager's task.
        for (var i = 0; i < 1000; i++)
            Buy(handler, "pack1");

        Assert.All(store.Purchases, p => Assert.Equal("pack1", p.Id));
        if (!payload)
        {
            // On the other platforms the payload has to be null, not an empty string.
            Assert.All(store.Purchases, p => Assert.Null(p.Payload));
            return;
        }
        var payloads = store.Purchases.Select(p => p.Payload!).ToList();
        Assert.All(payloads, p => Assert.Matches("^[0-9a-zA-Z]{16}$", p));
        // With 62 possible characters in 16 places, a chance repeat among 1,000 payloads is
        // practically impossible, so a duplicate points to a generator that is not fresh for each
        // purchase.
        Assert.Equal(1000, payloads.Distinct().Count());
        // 16,000 draws leave none of the 62 characters out unless the draw is skewed.
        Assert.Equal(PurchaseHandlerStore.PayloadAlphabet.Order(), string.Concat(payloads).Distinct().Order());
    }

    /// <summary>
    /// A row holds the product being bought (empty for none), the deliveries as "product
    /// transaction", and the expected events in order. In the third row pack3 arrives while pack1
    /// is in flight: it is announced and becomes pending without using up the waiting callback, so
    /// the later pack1 delivery still ends in success.
    /// </summary>
    public static TheoryData<string, string[], string[]> Deliveries => new()
    {
        // Asked for: announced first, then the purchase's success.
        { "pack3", ["pack3 t-1"], ["delivered pack3 t-1", "success pack3"] },
        // Nothing in flight: the pending path, under the product it carries.
        { "", ["pack3 t-1"], ["delivered pack3 t-1", "pending pack3"] },
        // A replay of another product while pack1 is in flight stays its own; pack1 still completes.
        { "pack1", ["pack3 t-0", "pack1 t-1"], ["delivered pack3 t-0", "pending pack3", "delivered pack1 t-1", "success pack1"] },
        // The same product delivered twice: the second has no purchase waiting for it.
        { "pack1", ["pack1 t-1", "pack1 t-2"], ["delivered pack1 t-1", "success pack1", "delivered pack1 t-2", "pending pack1"] },
    };

    [Theory]
    [MemberData(nameof(Deliveries))]
    public void Every_delivery_is_announced_then_takes_the_success_or_the_pending_path(string bought, string[] deliveries, string[] expected)
    {
        PurchaseManager.instance.Init(new SceneObject("config").AddBehaviour<PurchaseConfiguration>());
        // Deliveries are fed straight to this handler, which reaches the manager through its
        // shared instance; that is how the manager's events end up in the list.
        var (handler, store) = InitialisedHandler();
        if (bought.Length > 0)
            Buy(handler, bought);

        var answers = deliveries.Select(d => d.Split(' ')).Select(d => handler.ProcessPurchase(Delivery(d[0], d[1]))).ToList();

        Assert.Equal(expected, seen);
        // Even a delivery that matches a waiting purchase is answered as Pending, because the
        // success callback does not complete the transaction. That takes ConfirmPurchase, which is
        // not called here, so the store has no confirmations.
        Assert.All(answers, a => Assert.Equal(PurchaseProcessingResult.Pending, a));
        Assert.Contains(log, l => l == "ProcessPurchase: store." + deliveries[0].Split(' ')[0]);
        Assert.Empty(store.Confirmed);
    }

    [Fact]
    public void The_store_hears_complete_only_for_a_confirmed_transaction_and_after_its_pending_answer()
    {
        var (handler, store) = InitialisedHandler();
        // The crediting listener confirms while the delivery is being answered.
        PurchaseManager.instance.OnPurchaseDelivered.AddListener(d =>
        {
            if (d.transactionID == "t-1")
                handler.ConfirmPurchase(d.transactionID);
        });

        handler.ProcessPurchase(Delivery("pack1", "t-1"));
        handler.ProcessPurchase(Delivery("pack3", "t-2"));
        // Still empty although t-1 was confirmed during its delivery: the confirmation waits for
        // the next frame.
        Assert.Empty(store.Confirmed);
        host.Step();

        Assert.Equal(["t-1"], store.Confirmed.Select(p => p.transactionID));
        handler.ConfirmPurchase("t-2");
        // The first confirmation used up t-2, so this repeat is logged and ignored just like the
        // unknown id after it. Those two calls make up the two log lines counted below, and the
        // store hears of t-2 once.
        handler.ConfirmPurchase("t-2");
        handler.ConfirmPurchase("never-delivered");
        host.Step();
        Assert.Equal(["t-1", "t-2"], store.Confirmed.Select(p => p.transactionID));
        Assert.Equal(2, log.Count(l => l.StartsWith("ConfirmPurchase: no delivered transaction", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_failed_purchase_reports_the_reason_name_once()
    {
        var (handler, _) = InitialisedHandler();
        Buy(handler, "pack1");

        handler.OnPurchaseFailed(Product("pack1"), PurchaseFailureReason.UserCancelled);
        // The first failure ended the purchase, so this second one has no callback left to call.
        // For the same reason the delivery that follows takes the pending path instead of
        // reporting success.
        handler.OnPurchaseFailed(Product("pack1"), PurchaseFailureReason.Unknown);
        handler.ProcessPurchase(Delivery("pack1", "t-9"));

        Assert.Equal(["failed UserCancelled", "delivered pack1 t-9", "pending pack1"], seen);
        Assert.Contains("PURCHASE FAILED: UserCancelled", log);
    }

    /// <summary>
    /// A row gives the handler, the product id and configured type, then the store id and kind
    /// expected at registration. The value (Type)7 is outside the named types and is registered as
    /// Consumable.
    /// </summary>
    public static TheoryData<PurchaseHandlerStore, string, Type, string, KitType> Registrations => new()
    {
        { new PurchaseHandlerGooglePlay(), "pack1", Type.Consumable, "google.pack1", KitType.Consumable },
        { new PurchaseHandlerGooglePlay(), "vip", Type.NonConsumable, "google.vip", KitType.NonConsumable },
        { new PurchaseHandlerGooglePlay(), "monthly", Type.Subscription, "google.monthly", KitType.Subscription },
        { new PurchaseHandlerAppleAppStore(), "vip", Type.NonConsumable, "apple.vip", KitType.NonConsumable },
        { new PurchaseHandlerAppleAppStore(), "monthly", Type.Subscription, "apple.monthly", KitType.Subscription },
        { new PurchaseHandlerAppleAppStore(), "odd", (Type)7, "apple.odd", KitType.Consumable },
        // Amazon sells under the Google Play id and knows no subscriptions.
        { new PurchaseHandlerAmazonStore(), "vip", Type.NonConsumable, "google.vip", KitType.NonConsumable },
        { new PurchaseHandlerAmazonStore(), "monthly", Type.Subscription, "google.monthly", KitType.Consumable },
    };

    [Theory]
    [MemberData(nameof(Registrations))]
    public void Each_handler_registers_the_products_under_its_stores_id_and_kind(PurchaseHandlerStore handler, string id, Type type, string storeId, KitType kind)
    {
        // The product has a different id for each store, so registering it under the wrong one
        // shows in the definition compared below.
        var configuration = new SceneObject("config").AddBehaviour(new PurchaseConfiguration
        {
            productConfigurations = [new ProductConfiguration { id = id, productType = type, GooglePlayID = "google." + id, AppleAppStoreID = "apple." + id, AmazonStoreID = "amazon." + id }],
        });

        var builder = handler.CreateConfigurationBuilder(configuration);

        Assert.Equal([new ProductDefinition(id, storeId, kind)], builder.Products);
        Assert.Equal(FakeStoreUIMode.StandardUser, StandardPurchasingModule.Instance().useFakeStoreUIMode);
    }

    [Theory]
    [InlineData(true, "restored", "Restore: vip: True")]
    [InlineData(false, "restore failed: Restore Failed", null)]
    public void On_ios_a_restore_goes_to_the_app_store_and_reloads_the_products(bool storeAnswers, string outcome, string? logged)
    {
        // The platform must be iOS before Init, since Init chooses the handler; the type check
        // below confirms that the Apple one was taken.
        CurrentPlatform.Use(new CurrentPlatform(CurrentPlatform.DeviceKind.IPhone, "iPhone14,2"));
        var manager = PurchaseManager.instance;
        manager.OnPurchaseRestoredEvent.AddListener(() => seen.Add("restored"));
        manager.OnPurchaseRestoredFailedEvent.AddListener(e => seen.Add("restore failed: " + e.error));
        manager.Init(new SceneObject("config").AddBehaviour<PurchaseConfiguration>());
        var handler = Assert.IsType<PurchaseHandlerAppleAppStore>(manager.purchaseHandlerAppleExtension);
        var apple = new AppleStore();
        var vip = Product("vip", KitType.NonConsumable);
        // The same fake object serves as extension provider and Apple extension, so the handler's
        // restore request ends up in it and waits there.
        handler.OnInitialized(new RecordingStoreController(vip), apple);
        Assert.False(manager.GetPurchaseProduct("vip").isPurchased);

        manager.RestorePurchases();
        Assert.True(manager.isBusy && manager.isRestoring);
        // A second request while the first is open is refused with BusyWarning. The single outcome
        // in the list below shows that it started nothing.
        manager.RestorePurchases();
        // The store knows the receipt once it has restored it.
        vip.Remember(Delivered("vip", "t-old"));
        // The receipt is added before this answer because the products are reloaded when the
        // answer arrives. The failing row has the receipt too but still expects isPurchased to be
        // false, so a failed restore must not reload the list.
        apple.Answer(storeAnswers);

        Assert.Equal([outcome], seen);
        Assert.False(manager.isBusy || manager.isRestoring);
        Assert.Equal(storeAnswers, manager.GetPurchaseProduct("vip").isPurchased);
        Assert.Contains("RESTORE PURCHASE", log);
        Assert.Contains(PurchaseManager.BusyWarning, log);
        // The failing row passes null, as it has no restored product to look for in the log.
        if (logged is not null)
            Assert.Contains(logged, log);
    }

    /// <summary>
    /// Stands in for the Apple extension and holds the restore callback until the test answers,
    /// which leaves time to inspect the busy state in between.
    /// </summary>
    private sealed class AppleStore : IExtensionProvider, IAppleExtensions
    {
        private Action<bool>? callback;

        /// <summary>
        /// The cast goes through object because the compiler allows no direct conversion from this
        /// class to T. It throws for an extension type that the class does not implement.
        /// </summary>
        public T GetExtension<T>()
            where T : IStoreExtension => (T)(object)this;

        public void RestoreTransactions(Action<bool> restored) => callback = restored;

        /// <summary>
        /// Requires an earlier RestoreTransactions call, since there is no callback before it.
        /// </summary>
        public void Answer(bool success) => callback!(success);
    }
}
