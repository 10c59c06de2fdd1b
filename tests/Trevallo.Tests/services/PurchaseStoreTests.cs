/*
 * Runs purchases end to end: bought and confirmed, left unconfirmed over a restart, cancelled, and
 * approved late. Each test opens a Run, which binds the purchasing module to a rig's client, hooks
 * listeners that write the manager's events into Told in the order they arrive, and pumps the rig
 * until the manager is ready. Buy then drives the payment sheet by taps and returns the new
 * delivery. Tests compare Told, the manager's flags and the transaction state held by the store.
 * The manager is one static instance, so the restart test disposes one Run before it opens the
 * next.
 */
using Trevallo.Tests.Cloud;
using Trevallo.Tests.Store;

namespace Trevallo.Tests.Services;

/// <summary>PurchaseManager over the desktop store kit and the real store service running in the test process.</summary>
[Collection("Host")]
public sealed class PurchaseStoreTests(CloudService service) : IClassFixture<CloudService>
{
    /// <summary>One game run: a signed-in device with the manager started on the shipped catalogue, and what the manager told.</summary>
    private sealed class Run : IDisposable
    {
        /// <param name="storeBeforeLogin">As at launch: the store is started while the player's login is still on its way.</param>
        public Run(CloudService service, string device, bool storeBeforeLogin = false)
        {
            Rig = new StoreRig(service, device);
            // Normally the login is complete before the module is bound, so the first start can
            // succeed. With storeBeforeLogin it is held back until the failed start has been
            // checked below.
            if (!storeBeforeLogin)
                Rig.LoggedIn();
            StandardPurchasingModule.Instance().Bind(Rig.Client, TimeSpan.FromSeconds(5));
            // The package's tick, which the purchase's time-out runs on.
            SceneLoader.CreateScene("Startscene").CreateRoot("ScriptUpdater").AddBehaviour<ScriptUpdater>();
            // Listeners are attached before Init because a failed start or a redelivered purchase
            // can be reported while the constructor is still pumping, and Told would miss it.
            var manager = PurchaseManager.instance;
            manager.OnPurchaseDelivered.AddListener(d => Told.Add($"delivered {d.productID}"));
            manager.OnPurchaseDelivered.AddListener(d => Deliveries.Add(d));
            manager.OnProductPurchasedEvent.AddListener(e => Told.Add("purchased " + e.product.id));
            manager.OnProductPurchasedFailedEvent.AddListener(e => Told.Add("failed " + e.error));
            manager.OnInitialisedFailedEvent.AddListener(e => Told.Add("init failed " + e.error));
            // This event is static and carries no product. A test that needs the product reads it
            // with GetPendingPurchase.
            PurchaseManager.OnReceivedPendingPurchase.AddListener(() => Told.Add("pending"));
            var configuration = new SceneObject("Zumo").AddBehaviour(new PurchaseConfiguration { productConfigurations = new ZumoSettings().Products });
            manager.Init(configuration);
            // Either outcome ends the wait, so a failed start is reported by the assertions below
            // and not by a wait that runs out.
            Rig.Pump(() => manager.isReady || manager.isFailed);
            if (storeBeforeLogin)
            {
                // The start without a session fails exactly once. Init is not called again after
                // the login, so becoming ready proves that the start is retried without the test's
                // help.
                Assert.Equal(["init failed Purchasing Unavailable"], Told);
                Rig.LoggedIn();
                Rig.Pump(() => manager.isReady);
            }
            Assert.True(manager.isReady, "the store did not start");
        }

        public StoreRig Rig { get; }

        public List<string> Told { get; } = [];

        public List<PurchaseDelivery> Deliveries { get; } = [];

        /// <summary>
        /// Buys through the sheet as a player would. The delivery count is taken first so that the
        /// last wait needs a new delivery: with one already listed, it ends only when the list
        /// holds two.
        /// </summary>
        public PurchaseDelivery Buy(string product)
        {
            var count = Deliveries.Count;
            PurchaseManager.instance.BuyProduct(product);
            // An open sheet may not accept a tap yet, so the wait also needs an interactable
            // button. The pattern is false while no sheet is open.
            Rig.Pump(() => OpenSheet() is { BuyButton.Interactable: true });
            Rig.Host.Tap(OpenSheet()!.BuyButton.SceneObject);
            Rig.Pump(() => Deliveries.Count > count);
            return Deliveries[^1];
        }

        /// <summary>
        /// Asks the store's side and not the manager, so a test can tell a delivered transaction
        /// from a consumed one.
        /// </summary>
        public string State(PurchaseDelivery delivery) => Rig.Transaction(delivery.transactionID).State;

        public void Dispose() => Rig.Dispose();

        /// <summary>
        /// Searches the loaded scenes and the persistent one, inactive objects included, and only
        /// then filters on IsOpen. The result is null while no sheet is open.
        /// </summary>
        public static PaymentSheet? OpenSheet() =>
            SceneLoader.LoadedScenes.Append(SceneLoader.PersistentScene).SelectMany(s => s.RootObjects)
                .Select(r => r.GetBehaviourInChildren<PaymentSheet>(includeInactive: true)).FirstOrDefault(s => s is { IsOpen: true });
    }

    /// <summary>
    /// The store service is shared by the tests of this class, so a new id for each test keeps one
    /// test's unfinished purchases out of another's start.
    /// </summary>
    private static string NewDevice() => "services-device-" + Guid.NewGuid().ToString("N");

    [Fact]
    public void A_bought_pack_is_delivered_and_the_store_finishes_it_only_once_it_is_confirmed()
    {
        using var run = new Run(service, NewDevice());
        var pack3 = Zumo.purchase.GetPurchaseProduct("pack3");
        Assert.Equal(("250,000 Chips", "$9.99", 9.99m, "USD"), (pack3.title, pack3.price, pack3.priceDecimal, pack3.currency));
        Assert.Equal(ZumoSettings.DefaultProductIds, Zumo.purchase.products.Select(p => p.id));

        var delivery = run.Buy("pack3");

        Assert.Equal("pack3", delivery.productID);
        Assert.Equal(["delivered pack3", "purchased pack3"], run.Told);
        Assert.False(Zumo.purchase.isBusy);
        // Settling first shows that delivery alone leaves the transaction at Delivered. Only the
        // confirmation below moves it to Consumed.
        run.Rig.Settle();
        Assert.Equal(StoreTransactionStates.Delivered, run.State(delivery));

        Zumo.purchase.ConfirmPurchase(delivery.transactionID);
        run.Rig.Pump(() => run.State(delivery) == StoreTransactionStates.Consumed);
        Assert.False(Zumo.purchase.IsPurchasePending());
    }

    [Fact]
    public void A_purchase_left_unconfirmed_comes_back_at_the_next_start_as_a_pending_purchase_until_it_is_confirmed()
    {
        var device = NewDevice();
        PurchaseDelivery first;
        // The first run is disposed without a confirmation, which leaves the transaction open for
        // the next start on the same device.
        using (var closed = new Run(service, device))
            first = closed.Buy("pack1");

        // Started as the game starts it, before the login has a session: tried again once it has.
        using (var next = new Run(service, device, storeBeforeLogin: true))
        {
            next.Rig.Pump(() => next.Deliveries.Count > 0);
            next.Rig.Settle();

            // The redelivery equals the first delivery, so the transaction id kept from the closed
            // run still confirms it.
            Assert.Equal([first], next.Deliveries);
            Assert.Equal(["init failed Purchasing Unavailable", "delivered pack1", "pending"], next.Told);
            // Reading takes the pending product out of the manager, so the second call no longer
            // gives pack1. The store's transaction stays open until ConfirmPurchase.
            Assert.Equal("pack1", Zumo.purchase.GetPendingPurchase());
            Assert.Equal("", Zumo.purchase.GetPendingPurchase());
            Zumo.purchase.ConfirmPurchase(first.transactionID);
            next.Rig.Pump(() => next.State(first) == StoreTransactionStates.Consumed);
        }

        // A third start on the same device shows that a consumed purchase is not delivered again.
        // Settling gives a wrong delivery time to appear.
        using var last = new Run(service, device);
        last.Rig.Settle();
        Assert.Empty(last.Deliveries);
        Assert.False(Zumo.purchase.IsPurchasePending());
    }

    [Fact]
    public void Cancelling_the_sheet_fails_the_purchase_as_user_cancelled_and_frees_the_manager()
    {
        using var run = new Run(service, NewDevice());
        Zumo.purchase.BuyProduct("pack2");
        Assert.True(Zumo.purchase.isBusy);
        run.Rig.Pump(() => Run.OpenSheet() is not null);
        run.Rig.Host.Tap(Run.OpenSheet()!.CancelButton.SceneObject);

        run.Rig.Pump(() => !Zumo.purchase.isBusy);

        Assert.Equal(["failed UserCancelled"], run.Told);
        // A second purchase in the same run succeeds only if the cancelled one left nothing
        // blocking the manager.
        Assert.Equal("pack4", run.Buy("pack4").productID);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_ask_to_buy_approved_later_completes_the_purchase_or_after_the_time_out_becomes_a_pending_one(bool afterTimeOut)
    {
        using var run = new Run(service, NewDevice());
        run.Rig.Operator("payments", run.Rig.PlayerId, "ask");
        Zumo.purchase.BuyProduct("pack2");
        run.Rig.Pump(() => Run.OpenSheet() is { BuyButton.Interactable: true });
        var sheet = Run.OpenSheet()!;
        run.Rig.Host.Tap(sheet.BuyButton.SceneObject);
        run.Rig.Pump(() => sheet.ShowsDeferred);
        // Leaving the deferred sheet must not count as cancelling: the manager stays busy and
        // reports nothing.
        run.Rig.Host.PressBack();
        run.Rig.Settle();
        // The store gives no answer while the purchase waits for approval.
        Assert.True(Zumo.purchase.isBusy);
        Assert.Empty(run.Told);
        if (afterTimeOut)
        {
            // Frames of five seconds carry the clock past the time-out in few steps. The normal
            // frame length is restored before the approval is played.
            run.Rig.Host.FrameDelta = 5;
            run.Rig.Host.Advance(PurchaseManager.PurchaseTimeoutSeconds + 5);
            run.Rig.Host.FrameDelta = 1.0 / 60;
            Assert.Equal(["failed Unknown"], run.Told);
        }

        // The listing can hold other players' purchases, so the line is picked by player id. Its
        // first word is the key that approve takes.
        var waiting = run.Rig.Operator("deferred").Split('\n').Single(l => l.Contains(run.Rig.PlayerId, StringComparison.Ordinal));
        run.Rig.Operator("approve", waiting.Split(' ')[0]);
        run.Rig.Host.SetFocus(false);
        run.Rig.Host.SetFocus(true);
        run.Rig.Pump(() => run.Deliveries.Count > 0);

        Assert.Equal("pack2", run.Deliveries[0].productID);
        // Before the time-out the purchase call is still waiting, so the delivery ends in
        // "purchased". Afterwards that call has already failed, so the same delivery is announced
        // as "pending" and its id is kept for GetPendingPurchase.
        Assert.Equal(afterTimeOut ? ["failed Unknown", "delivered pack2", "pending"] : ["delivered pack2", "purchased pack2"], run.Told);
        Assert.Equal(afterTimeOut ? "pack2" : "", Zumo.purchase.GetPendingPurchase());
        Assert.False(Zumo.purchase.isBusy);
    }
}
