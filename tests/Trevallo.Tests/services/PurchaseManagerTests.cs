/*
 * Checks the state machine of PurchaseManager: initialising, ready or failed, and busy while a
 * purchase is open. ScriptedPurchaseHandler replaces the platform handler and answers when told
 * to, so a test can inspect the manager between a request and its result. The manager's events are
 * collected as text in one list, which makes their order and number part of the checks. The timing
 * tests also advance the headless host frame by frame to reach the purchase time-out and the
 * automatic retries.
 */
using static Trevallo.Tests.Services.ScriptedPurchaseHandler;
using Type = Trevallo.Services.Purchase.ProductConfiguration.ProductType;

namespace Trevallo.Tests.Services;

[Collection("Host")]
public sealed class PurchaseManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<(LogLevel Level, string Message)> log = [];
    private readonly Action<LogLevel, string> sink;
    private readonly List<string> events = [];

    public PurchaseManagerTests()
    {
        sink = (level, message) => log.Add((level, message));
        Log.AddSink(sink);
        var manager = PurchaseManager.instance;
        manager.OnInitialisedEvent.AddListener(() => events.Add("initialised"));
        manager.OnInitialisedFailedEvent.AddListener(e => events.Add("init failed: " + e.error));
        manager.OnProductPurchasedEvent.AddListener(e => events.Add("purchased: " + e.product.id));
        manager.OnProductPurchasedFailedEvent.AddListener(e => events.Add("purchase failed: " + e.error));
        manager.OnPurchaseRestoredEvent.AddListener(() => events.Add("restored"));
        PurchaseManager.OnReceivedPendingPurchase.AddListener(() => events.Add("pending"));
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        host.Dispose();
    }

    private static PurchaseManager Manager => PurchaseManager.instance;

    /// <summary>
    /// Ready and failed both false means the manager is still initialising, or has not been started
    /// yet.
    /// </summary>
    private (bool Ready, bool Failed, bool Busy) State => (Manager.isReady, Manager.isFailed, Manager.isBusy);

    [Fact]
    public void The_manager_goes_from_initialising_to_failed_to_ready_to_buying_and_back()
    {
        // The factory goes under ANDROID, the platform the desktop resolves to, and must be
        // replaced before Init asks for a handler.
        Manager.handler[CurrentPlatform.ANDROID] = () => new ScriptedPurchaseHandler();
        Assert.Equal((false, false, false), State);

        Manager.Init(new SceneObject("config").AddBehaviour<PurchaseConfiguration>());
        var handler = Last!;
        Assert.Equal((false, false, false), State);
        handler.FailInit("Purchasing Unavailable");
        Assert.Equal((false, true, false), State);

        Manager.RetryInit();
        // A retry initialises the existing handler a second time and does not create a new one, as
        // the next check confirms.
        Assert.Equal(2, handler.InitCalls);
        Assert.Same(handler, Last);
        handler.AnswerInit(Item("pack1"), Item("pack2"));
        Assert.Equal((true, false, false), State);
        Assert.Equal(["pack1", "pack2"], Manager.products.Select(p => p.id));

        Manager.BuyProduct("pack2");
        Assert.Equal((true, false, true), State);
        Assert.Equal("pack2", Manager.currProductID);
        handler.FailPurchase("UserCancelled");
        // A failed purchase clears the busy flag but leaves the manager ready, so the next
        // purchase can start without another Init.
        Assert.Equal((true, false, false), State);
        Manager.BuyProduct("pack1");
        handler.AnswerPurchase();
        Assert.Equal((true, false, false), State);

        Assert.Equal(["init failed: Purchasing Unavailable", "initialised", "purchase failed: UserCancelled", "purchased: pack1"], events);
    }

    [Fact]
    public void A_request_while_busy_is_dropped_with_the_warning()
    {
        var handler = Ready(Item("pack1"), Item("pack2"));
        Manager.BuyProduct("pack1");

        Manager.BuyProduct("pack2");
        // Asking again for the product already being bought is refused too; the busy check makes
        // no exception for the same id.
        Manager.BuyProduct("pack1");

        Assert.Equal(["pack1"], handler.Bought);
        Assert.Equal("pack1", Manager.currProductID);
        Assert.Equal(2, log.Count(l => l.Level == LogLevel.Warning && l.Message == PurchaseManager.BusyWarning));
        Assert.True(Manager.isBusy);
        Assert.Equal(["initialised"], events);
    }

    /// <summary>
    /// The rows cover an unknown id, one that differs just in case, and the empty string.
    /// </summary>
    [Theory]
    [InlineData("pack9")]
    [InlineData("PACK1")]
    [InlineData("")]
    public void An_id_not_among_the_products_is_an_argument_error(string id)
    {
        var handler = Ready(Item("pack1"));

        var buy = Assert.Throws<ArgumentException>(() => Manager.BuyProduct(id));
        var get = Assert.Throws<ArgumentException>(() => Manager.GetPurchaseProduct(id));

        foreach (var error in new[] { buy, get })
        {
            Assert.Equal("productID", error.ParamName);
            Assert.StartsWith("productID " + id + " not found", error.Message, StringComparison.Ordinal);
        }
        Assert.Empty(handler.Bought);
        // The id is rejected before the purchase starts. If the busy flag were set first, the
        // exception would leave the manager refusing all later requests.
        Assert.False(Manager.isBusy);
    }

    [Theory]
    [InlineData(Type.NonConsumable, true, false)]
    [InlineData(Type.NonConsumable, false, true)]
    [InlineData(Type.Consumable, true, true)]
    [InlineData(Type.Subscription, true, true)]
    public void Only_an_owned_non_consumable_completes_without_the_store(Type type, bool owned, bool asksStore)
    {
        var handler = Ready(Item("item", type, owned));

        Manager.BuyProduct("item");
        // For an owned non-consumable there is nothing to answer, because the manager has already
        // reported success during BuyProduct.
        if (asksStore)
            handler.AnswerPurchase();

        Assert.Equal(asksStore ? ["item"] : [], handler.Bought);
        // The warning has to appear exactly when the store was skipped, so a missing one and an
        // unwanted one both fail here.
        Assert.Equal(!asksStore, log.Contains((LogLevel.Warning, "Product already purchased")));
        Assert.Equal(["initialised", "purchased: item"], events);
        Assert.False(Manager.isBusy);
        // A bought non-consumable is owned from then on; the others never are by buying.
        Assert.Equal(type == Type.NonConsumable || owned, Manager.GetPurchaseProduct("item").isPurchased);
    }

    [Fact]
    public void Pending_purchases_come_out_oldest_first_and_each_is_announced()
    {
        Ready(Item("pack1"));
        Assert.False(Manager.IsPurchasePending());

        Manager.AddPendingPurchase("pack3");
        Manager.AddPendingPurchase("starter");
        // The same product may wait more than once, since two deliveries are two purchases; the
        // queue must not merge them.
        Manager.AddPendingPurchase("pack3");

        Assert.True(Manager.IsPurchasePending());
        // Reading also removes the entry, and the fourth read finds the queue empty and returns an
        // empty string instead of throwing.
        Assert.Equal(["pack3", "starter", "pack3", ""], Enumerable.Range(0, 4).Select(_ => Manager.GetPendingPurchase()));
        Assert.False(Manager.IsPurchasePending());
        Assert.Equal(3, events.Count(e => e == "pending"));
    }

    [Fact]
    public void A_purchase_the_store_never_answers_fails_as_unknown_after_the_time_out()
    {
        // The updater is in place and has run a frame before the purchase starts, so the time-out
        // is measured over frames that really run.
        SceneLoader.CreateScene("services").CreateRoot("updater").AddBehaviour<ScriptUpdater>();
        host.Step();
        var handler = Ready(Item("pack3"));
        host.FrameDelta = 0.5;
        Manager.BuyProduct("pack3");

        // One second short of the limit the purchase must still be open; the two seconds after it
        // then cross the limit.
        host.Advance(PurchaseManager.PurchaseTimeoutSeconds - 1);
        Assert.True(Manager.isBusy);
        // With the time scale at zero the game is paused, yet the purchase still times out, so its
        // clock must run on unscaled time.
        Time.TimeScale = 0;
        host.Advance(2);

        Assert.False(Manager.isBusy);
        Assert.Equal(["initialised", "purchase failed: Unknown"], events);
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message.Contains("did not answer the purchase of pack3", StringComparison.Ordinal));

        // The store's answer may still come: the player paid, so it is kept as a pending purchase.
        handler.AnswerPurchase();
        // The time-out has already reported a failure, so the late answer must not raise a
        // purchased event as well; it is stored as pending instead.
        Assert.Equal("pack3", Manager.GetPendingPurchase());
        Assert.DoesNotContain("purchased: pack3", events);

        // And the next purchase runs its own clock.
        Manager.BuyProduct("pack3");
        // Counted from the first purchase, far more than the limit has now passed. The second one
        // still succeeds because its clock began with its own BuyProduct call.
        host.Advance(PurchaseManager.PurchaseTimeoutSeconds - 1);
        handler.AnswerPurchase();
        Assert.Equal("purchased: pack3", events[^1]);
    }

    [Fact]
    public void Restoring_outside_ios_reports_at_once_and_leaves_the_state_alone()
    {
        var handler = Ready(Item("pack1"));
        // A purchase is left open on purpose: outside iOS a restore is answered without checking
        // or clearing the busy flag, so this purchase can still finish normally.
        Manager.BuyProduct("pack1");

        Manager.RestorePurchases();

        Assert.Equal(["initialised", "restored"], events);
        Assert.Contains((LogLevel.Warning, "RestorePurchases is only necessary on iOS. This will be ignored on other platforms."), log);
        Assert.True(Manager.isBusy);
        Assert.False(Manager.isRestoring);
        handler.AnswerPurchase();
        Assert.False(Manager.isBusy);
    }

    [Fact]
    public void Confirming_goes_to_the_handler_and_is_refused_quietly_before_init()
    {
        // No handler exists before Init, so the call ends in a warning and does not throw.
        Manager.ConfirmPurchase("t-1");
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message.StartsWith("ConfirmPurchase", StringComparison.Ordinal));

        var handler = Ready(Item("pack1"));
        Manager.ConfirmPurchase("t-1");

        Assert.Equal(["t-1"], handler.Confirmed);
    }

    /// <summary>
    /// The waits are the seconds from a failure to the next attempt. They double from 2 to 32, and
    /// the next value, 64, is cut to 60 and stays there. An empty array means that the manager does
    /// not try again by itself.
    /// </summary>
    [Theory]
    [InlineData("Purchasing Unavailable", new[] { 2.0, 4, 8, 16, 32, 60, 60 })]
    [InlineData("NoProducts Available", new double[0])]
    [InlineData("App Not Known", new double[0])]
    public void Only_an_unreachable_store_is_tried_again_by_itself_ever_more_slowly(string error, double[] waits)
    {
        SceneLoader.CreateScene("services").CreateRoot("updater").AddBehaviour<ScriptUpdater>();
        host.Step();
        host.FrameDelta = 0.25;
        Manager.handler[CurrentPlatform.ANDROID] = () => new ScriptedPurchaseHandler();
        Manager.Init(new SceneObject("config").AddBehaviour<PurchaseConfiguration>());
        var handler = Last!;

        var seen = new List<double>();
        for (var attempt = 0; attempt < 7; attempt++)
        {
            var calls = handler.InitCalls;
            var failedAt = host.Elapsed;
            // Fails the current attempt, then runs frames until a new one starts or 70 seconds
            // pass. That is longer than the 60-second maximum wait, and at 0.25 seconds a frame it
            // takes about 280 frames, within the limit of 400.
            handler.FailInit(error);
            // The shop's retry while the store is already being asked again changes nothing.
            host.RunUntil(() => handler.InitCalls > calls || host.Elapsed - failedAt > 70, maxFrames: 400);
            // No new attempt within 70 seconds means this error is not retried, so the list stays
            // empty.
            if (handler.InitCalls == calls)
                break;
            Manager.RetryInit();
            // RetryInit must not add a second attempt to the one the timer has just started, so
            // the count rises by one.
            Assert.Equal(calls + 1, handler.InitCalls);
            seen.Add(Math.Round(host.Elapsed - failedAt));
        }

        Assert.Equal(waits, seen);
        // The failed state lasts while a retry is under way and ends when the store answers with
        // products.
        Assert.True(Manager.isFailed);
        handler.AnswerInit(Item("pack1"));
        Assert.True(Manager.isReady);
        // Two minutes exceed the longest wait, so a retry timer still running after success would
        // add a call. The expected total is the first Init plus one call per wait: 8 for the
        // unreachable store and 1 for the other errors.
        host.Advance(120);
        Assert.Equal(waits.Length + 1, handler.InitCalls);
    }
}
