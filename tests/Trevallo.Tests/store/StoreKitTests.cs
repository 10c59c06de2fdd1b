/*
 * Exercises the desktop store kit end to end: start-up failures, the catalogue, buying,
 * cancelling, approval, replay and session renewal. The usual path builds a StoreRig, calls
 * LoggedIn, which binds the module to the session, then Initialized, and goes on through the
 * controller and the sheet. Answers arrive in real time, so Pump waits for an expected event,
 * while Settle lets frames pass to show that nothing more comes. The CloudService is shared by the
 * class, so rigs sign in with fresh device IDs unless a test passes its own, and a test that
 * changes the catalogue puts it back.
 */
using Trevallo.Tests.Cloud;

namespace Trevallo.Tests.Store;

/// <summary>The desktop store kit against the real store service running in the test process.</summary>
[Collection("Host")]
public sealed class StoreKitTests(CloudService service) : IClassFixture<CloudService>
{
    [Fact]
    public void An_unbound_module_answers_purchasing_unavailable_once_on_a_later_frame()
    {
        using var host = new HeadlessHost();
        var listener = new RecordingStoreListener();
        var builder = ConfigurationBuilder.Instance(StandardPurchasingModule.Instance()).AddProduct("pack1", ProductType.Consumable);
        StorePurchasing.Initialize(listener, builder);
        // Nothing may come from inside Initialize itself; the 30 frames then let the answer arrive
        // and leave time for a second one to show.
        Assert.Empty(listener.Calls);
        host.StepFrames(30);
        Assert.Equal(["init failed PurchasingUnavailable"], listener.Calls);
    }

    [Theory]
    [InlineData("unreachable", InitializationFailureReason.PurchasingUnavailable)]
    [InlineData("logged out", InitializationFailureReason.PurchasingUnavailable)]
    [InlineData("other title", InitializationFailureReason.AppNotKnown)]
    [InlineData("products it does not sell", InitializationFailureReason.NoProductsAvailable)]
    public void A_store_that_cannot_serve_the_game_answers_one_initialisation_failure_with_its_reason(string situation, InitializationFailureReason reason)
    {
        using var rig = new StoreRig(service).LoggedIn();
        // Binding again replaces the session LoggedIn bound. The ticket is a real one, so the
        // closed port is the only thing wrong.
        if (situation == "unreachable")
            StandardPurchasingModule.Instance().Bind(new ClosedPortSession(rig.Client.SessionTicket!), TimeSpan.FromSeconds(2));
        // This and the title change act on the client that is already bound, so no new Bind is
        // needed: the kit reads the ticket and title when it asks the service.
        if (situation == "logged out")
            rig.Client.ForgetAllCredentials();
        if (situation == "other title")
            rig.Client.TitleId = "ZZZZ9";
        rig.Initialized(situation == "products it does not sell" ? ["gold_bar", "pack9"] : StoreRig.ShopProducts);
        rig.Settle();
        Assert.Equal([reason], rig.Listener.InitFailures);
        Assert.Null(rig.Listener.Controller);
        Assert.Equal(0, rig.Listener.OffMainThread);
    }

    [Fact]
    public void A_store_started_while_the_login_is_on_its_way_initialises_once_the_login_arrives()
    {
        using var rig = new StoreRig(service);
        StandardPurchasingModule.Instance().Bind(rig.Client, TimeSpan.FromSeconds(5));
        var builder = ConfigurationBuilder.Instance(StandardPurchasingModule.Instance()).AddProduct("pack1", ProductType.Consumable);
        StorePurchasing.Initialize(rig.Listener, builder);
        rig.Settle(5);
        // LoggedIn pumps the same host, so the store's frames go on during the login. It also
        // binds the same client again, which must not upset the start under way.
        rig.LoggedIn();
        rig.Pump(() => rig.Listener.Answers > 0);
        Assert.Empty(rig.Listener.InitFailures);
        Assert.True(rig.Controller.products.WithID("pack1")!.availableToPurchase);
    }

    [Fact]
    public void The_products_come_in_configuration_order_with_the_catalogues_titles_and_prices_and_only_those_on_sale_available()
    {
        using var rig = new StoreRig(service).LoggedIn();
        // The catalogue belongs to the service all tests here share, so the finally block puts
        // pack5 back on sale even when an assert fails.
        rig.Operator("product", "available", "pack5", "no");
        try
        {
            rig.Initialized("expert", "pack3", "pack5", "gold_bar");
            var all = rig.Controller.products.all;
            Assert.Equal(["expert", "pack3", "pack5", "gold_bar"], all.Select(p => p.definition.id));
            // pack5 is off sale and gold_bar is not sold by the service; both keep their place in
            // the list and are only marked unavailable.
            Assert.Equal([true, true, false, false], all.Select(p => p.availableToPurchase));
            var pack3 = rig.Controller.products.WithID("pack3")!;
            Assert.Equal(("250,000 Chips", "$9.99", 9.99m, "USD", false), (pack3.metadata.localizedTitle, pack3.metadata.localizedPriceString,
                pack3.metadata.localizedPrice, pack3.metadata.isoCurrencyCode, pack3.hasReceipt));
            // pack1 is sold by the service but was not configured here, so it is unknown to the
            // controller.
            Assert.Null(rig.Controller.products.WithID("pack1"));
        }
        finally
        {
            rig.Operator("product", "available", "pack5", "yes");
        }
    }

    [Fact]
    public void Buying_through_the_sheet_delivers_the_product_with_a_verified_receipt_and_confirming_consumes_it()
    {
        using var rig = new StoreRig(service).LoggedIn().Initialized();
        rig.Controller.InitiatePurchase("pack3", "0123456789abcdef");
        var sheet = rig.Sheet!;
        // The sheet shows at once; Buy waits for the store's transaction.
        Assert.Equal(("250,000 Chips", "$9.99", false), (sheet.TitleText.Value, sheet.PriceText.Value, sheet.BuyButton.Interactable));
        Assert.True(BackKeyCapture.Active);
        rig.Pump(() => sheet.BuyButton.Interactable);
        Assert.Equal(rig.PlayerId, sheet.AccountText.Value);

        rig.Host.Tap(sheet.BuyButton.SceneObject);
        rig.Pump(() => rig.Listener.Purchases.Count > 0);
        Assert.False(sheet.IsOpen);
        // The frame that closed the sheet still keeps the back key from the screens; the next one gives it back.
        rig.Host.Step();
        Assert.False(BackKeyCapture.Active);
        var bought = Assert.Single(rig.Listener.Purchases);
        Assert.Equal(("pack3", true), (bought.definition.id, bought.hasReceipt));
        Assert.Empty(rig.Listener.Failures);

        // Answered pending: still owed by the service until the game confirms it.
        Assert.Equal(StoreTransactionStates.Delivered, rig.Transaction(bought.transactionID!).State);
        rig.Controller.ConfirmPendingPurchase(bought);
        // Confirming returns before the service has acted, so the transaction is read from the
        // service until it says consumed.
        rig.Pump(() => rig.Transaction(bought.transactionID!).State == StoreTransactionStates.Consumed);
        // A second confirmation of the same purchase must change nothing, and the settled frames
        // give any effect time to show.
        rig.Controller.ConfirmPendingPurchase(bought);
        rig.Settle();
        Assert.Equal(StoreTransactionStates.Consumed, rig.Transaction(bought.transactionID!).State);
        Assert.Equal(0, rig.Listener.OffMainThread);
    }

    [Theory]
    [InlineData("Cancel")]
    [InlineData("Escape")]
    public void Cancel_and_the_back_key_close_the_sheet_as_user_cancelled_and_cancel_the_transaction(string how)
    {
        using var rig = new StoreRig(service).LoggedIn().Initialized();
        // A screen under the sheet that the back key would close: the press belongs to the sheet alone.
        var screenClosed = 0;
        var screen = SceneLoader.ActiveScene.CreateRoot("ShopUnderneath");
        screen.AddBehaviour<Canvas>();
        BackKeyCloser.Attach(screen, () => screenClosed++);
        var underneath = new SceneObject("BuyPack", screen);
        underneath.Transform.SizeDelta = new System.Numerics.Vector2(400f, 200f);
        underneath.AddBehaviour<Image>();
        underneath.AddBehaviour<Button>();
        // Tappable now and not once the sheet is open, which pins the blocking on the sheet and
        // not on the button's own set-up.
        Assert.True(WindowDriver.CanTap(underneath));
        var sheet = rig.OpenSheet("pack1");
        Assert.False(WindowDriver.CanTap(underneath));
        if (how == "Escape")
            rig.Host.PressBack();
        else
            rig.Host.Tap(sheet.CancelButton.SceneObject);
        rig.Pump(() => rig.Listener.Failures.Count > 0);
        Assert.Equal([("pack1", PurchaseFailureReason.UserCancelled)], rig.Listener.Failures);
        Assert.False(sheet.IsOpen);
        Assert.Empty(rig.Listener.Purchases);
        Assert.Equal(0, screenClosed);
        // The sheet holds the back key through the frame that closed it, so two frames pass before
        // the next press. That press closes the screen, which proves its handler worked and that
        // the zero above came from the sheet.
        rig.Host.StepFrames(2);
        rig.Host.PressBack();
        Assert.Equal(1, screenClosed);

        // The next purchase is free to start and goes through.
        rig.Host.Tap(rig.OpenSheet("pack2").BuyButton.SceneObject);
        rig.Pump(() => rig.Listener.Purchases.Count > 0);
        Assert.Equal("pack2", rig.Listener.Purchases[0].definition.id);
    }

    [Fact]
    public void A_second_purchase_while_the_sheet_is_up_and_an_unknown_product_fail_without_touching_the_sheet()
    {
        using var rig = new StoreRig(service).LoggedIn().Initialized();
        var sheet = rig.OpenSheet("pack1");
        rig.Controller.InitiatePurchase("pack2");
        // An unknown product is ProductUnavailable even while another purchase is open, so that
        // check goes ahead of the pending one.
        rig.Controller.InitiatePurchase("gold_bar");
        rig.Pump(() => rig.Listener.Failures.Count == 2);
        Assert.Equal([("pack2", PurchaseFailureReason.ExistingPurchasePending), ("gold_bar", PurchaseFailureReason.ProductUnavailable)], rig.Listener.Failures);
        Assert.True(sheet.IsOpen);
        Assert.Equal("25,000 Chips", sheet.TitleText.Value);
    }

    [Fact]
    public void A_player_whose_payments_the_operator_declines_gets_payment_declined()
    {
        using var rig = new StoreRig(service).LoggedIn().Initialized();
        // Applies to this player alone, and the rig's fresh device ID gives the test a new player,
        // so other tests are not declined. The sheet still opens as usual; the refusal comes after
        // Buy is tapped.
        rig.Operator("payments", rig.PlayerId, "decline");
        rig.Host.Tap(rig.OpenSheet("pack4").BuyButton.SceneObject);
        rig.Pump(() => rig.Listener.Failures.Count > 0);
        Assert.Equal([("pack4", PurchaseFailureReason.PaymentDeclined)], rig.Listener.Failures);
        Assert.Empty(rig.Listener.Purchases);
        // OpenSheet made sure a sheet was up, so null here means the failure took it away.
        Assert.Null(rig.Sheet);
    }

    [Theory]
    [InlineData("focus")]
    [InlineData("waiting")]
    public void Ask_to_buy_shows_the_wait_for_approval_and_the_approval_arrives_as_an_unasked_purchase_on_focus_or_while_the_game_waits(string how)
    {
        using var rig = new StoreRig(service).LoggedIn().Initialized();
        rig.Listener.Answer = PurchaseProcessingResult.Complete;
        rig.Operator("payments", rig.PlayerId, "ask");
        var sheet = rig.OpenSheet("pack2");
        rig.Host.Tap(sheet.BuyButton.SceneObject);
        rig.Pump(() => sheet.ShowsDeferred);
        Assert.Contains("100,000 Chips for $4.99 was sent for approval", sheet.NoticeText.Value, StringComparison.Ordinal);
        rig.Host.PressBack();
        rig.Settle();
        Assert.False(sheet.IsOpen);
        // Closing the notice reports neither a purchase nor a failure: the game hears nothing
        // until the operator approves.
        Assert.Equal(["initialized"], rig.Listener.Calls);

        var waiting = rig.Operator("deferred");
        // The listing starts with the transaction ID, up to the first space. Taking the first
        // entry works because both rows approve their own purchase, which leaves none waiting on
        // the shared service.
        var transactionId = waiting.Split(' ')[0];
        Assert.Contains(rig.PlayerId, waiting, StringComparison.Ordinal);
        rig.Operator("approve", transactionId);
        if (how == "focus")
        {
            rig.Host.SetFocus(false);
            rig.Host.SetFocus(true);
        }
        else
        {
            // No focus change: the store asks again by itself while a purchase of this run waits.
            rig.Host.Advance(DesktopStore.DeferredPollSeconds + 0.5);
        }
        rig.Pump(() => rig.Listener.Purchases.Count > 0);
        var approved = Assert.Single(rig.Listener.Purchases);
        Assert.Equal(("pack2", transactionId), (approved.definition.id, approved.transactionID));
        // Answered complete: consumed at once, and not handed over again at the next focus.
        rig.Pump(() => rig.Transaction(transactionId).State == StoreTransactionStates.Consumed);
        rig.Host.SetFocus(false);
        rig.Host.SetFocus(true);
        rig.Settle();
        Assert.Single(rig.Listener.Purchases);
    }

    [Fact]
    public void Purchases_left_unconsumed_are_replayed_after_initialisation_until_a_run_completes_them()
    {
        // One device ID for all three runs means one account, so what a run leaves unconfirmed is
        // owed to the next; the GUID keeps the account apart from other tests.
        var device = "replay-device-" + Guid.NewGuid().ToString("N");
        string first, second;
        using (var closed = new StoreRig(service, device).LoggedIn().Initialized())
        {
            // Bought twice, and the game closed before it confirmed either.
            foreach (var product in new[] { "pack1", "expert" })
            {
                closed.Host.Tap(closed.OpenSheet(product).BuyButton.SceneObject);
                closed.Pump(() => closed.Listener.Purchases.Any(p => p.definition.id == product));
            }
            (first, second) = (closed.Listener.Purchases[0].transactionID!, closed.Listener.Purchases[1].transactionID!);
        }

        using (var next = new StoreRig(service, device).LoggedIn().Initialized())
        {
            next.Pump(() => next.Listener.Purchases.Count == 2);
            // Replays come after initialisation and in the order bought, so a game has its
            // controller before a purchase reaches it.
            Assert.Equal(["initialized", "purchase pack1", "purchase expert"], next.Listener.Calls);
            Assert.Equal([first, second], next.Listener.Purchases.Select(p => p.transactionID));
            // Only the first is confirmed; the second stays owed for the last run.
            next.Controller.ConfirmPendingPurchase(next.Listener.Purchases[0]);
            next.Pump(() => next.Transaction(first).State == StoreTransactionStates.Consumed);
            // A restore hands over nothing this run has handed over already.
            bool? restored = null;
            next.Listener.Extensions!.GetExtension<IAppleExtensions>().RestoreTransactions(ok => restored = ok);
            next.Pump(() => restored is not null);
            Assert.True(restored);
            // The expert purchase is still owed at this point, so a restore that ignored what this
            // run was given would make the count 3.
            Assert.Equal(2, next.Listener.Purchases.Count);
        }

        using var last = new StoreRig(service, device).LoggedIn();
        // Set before Initialized, because the replay may arrive as soon as the store has started
        // and would be answered Pending.
        last.Listener.Answer = PurchaseProcessingResult.Complete;
        last.Initialized();
        last.Pump(() => last.Listener.Purchases.Count == 1);
        Assert.Equal(second, last.Listener.Purchases[0].transactionID);
        last.Pump(() => last.Transaction(second).State == StoreTransactionStates.Consumed);
    }

    [Fact]
    public void A_session_the_service_no_longer_knows_is_renewed_through_the_cloud_login_and_the_purchase_goes_on()
    {
        using var rig = new StoreRig(service).LoggedIn().Initialized();
        var before = rig.Client.SessionTicket;
        // Removes the sessions straight from the service's database, so the ticket the client
        // holds is suddenly unknown to it.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(service.Directory, Trevallo.Backend.Hosting.BackendServer.DatabaseFileName)))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "DELETE FROM sessions";
            command.ExecuteNonQuery();
        }
        var sheet = rig.OpenSheet("pack6");
        // The sheet's Buy button waits for the service's transaction, so by now the refused
        // request has led to a new ticket.
        Assert.NotEqual(before, rig.Client.SessionTicket);
        rig.Host.Tap(sheet.BuyButton.SceneObject);
        rig.Pump(() => rig.Listener.Purchases.Count > 0);
        Assert.Equal("pack6", rig.Listener.Purchases[0].definition.id);
        Assert.Empty(rig.Listener.Failures);
    }

    /// <summary>A session whose back-end address is a loopback port nothing listens on.</summary>
    private sealed class ClosedPortSession(string ticket) : IBackendSession
    {
        public Uri BaseAddress { get; } = ClosedPort();

        public string TitleId => CloudOptions.DefaultTitleId;

        public string? SessionTicket => ticket;

        public Task<bool> RenewSessionAsync(string? expiredTicket) => Task.FromResult(false);

        private static Uri ClosedPort()
        {
            // Port 0 has the system pick a free port; stopping the listener leaves nothing there,
            // so connections are refused.
            using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
            listener.Start();
            var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
            listener.Stop();
            return new Uri($"http://127.0.0.1:{port}/");
        }
    }
}
