/*
 * Raises store deliveries by hand and checks what the purchase crediting makes of them: chips,
 * revenue, the deal mark, the confirmations and the credits still to be shown. The constructor
 * puts a scripted handler that knows every shop item behind the purchase manager, takes the
 * current crediting and books 1,000 chips as the opening balance. Deliver then invokes the
 * manager's delivery event, and the results are read right after it without stepping the host.
 */
using Trevallo.Tests.Services;

namespace Trevallo.Tests.Shop;

/// <summary>The crediting over the purchase manager, with the deliveries the store would announce.</summary>
[Collection("Host")]
public sealed class PurchaseCreditingTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists before the handler
    /// and the crediting are set up.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly ScriptedPurchaseHandler handler;
    private readonly PurchaseCrediting credits;

    public PurchaseCreditingTests()
    {
        handler = ScriptedPurchaseHandler.Ready([.. ShopItems.All.Select(i => ScriptedPurchaseHandler.Item(i.shopID))]);
        credits = PurchaseCrediting.Current;
        GlobalsAccessor.AddMoneyWithEvent(1_000, ChipsEarnedType.Install);
    }

    public void Dispose() => host.Dispose();

    private static void Deliver(string product, string transaction) =>
        Zumo.purchase.OnPurchaseDelivered.Invoke(new PurchaseDelivery(product, transaction));

    [Fact]
    public void Each_transaction_is_credited_once_and_every_delivery_of_it_is_confirmed()
    {
        Deliver("pack3", "T1");
        Deliver("pack3", "T1");
        Deliver("pack1", "T2");

        // 276,000 in all: the repeated T1 adds neither chips nor revenue.
        Assert.Equal(1_000 + 250_000 + 25_000, GlobalsAccessor.Money);
        Assert.Equal(9.99 + 1.99, GlobalsAccessor.LifeTimeRevenue, 6);
        Assert.True(GlobalsAccessor.FirstPurchaseDone);
        Assert.False(GlobalsAccessor.HasPurchasedLastDeal);
        // Confirmation is not limited to the first delivery: T1 is confirmed twice although it is
        // credited once.
        Assert.Equal(["T1", "T1", "T2"], handler.Confirmed);
        Assert.True(PurchaseCrediting.IsCredited("T1") && PurchaseCrediting.IsCredited("T2"));
        // Shown once each: the credits are there to take once.
        Assert.Same(ShopItems.GetItemforID("pack3"), credits.TakeCredit("pack3"));
        Assert.Null(credits.TakeCredit("pack3"));
        // The pack3 credit has already been taken, so the oldest one left is pack1.
        Assert.Same(ShopItems.GetItemforID("pack1"), credits.TakeOldestCredit());
        Assert.False(credits.HasUnseenCredit);
    }

    [Theory]
    // running deal, delivered deal → the running deal marked bought
    [InlineData("starter", "starter", true)]
    [InlineData("expert", "expert", true)]
    // A starter approved late, while the expert runs: its chips come, the expert is still for sale.
    [InlineData("expert", "starter", false)]
    [InlineData("starter", "expert", false)]
    [InlineData("", "starter", false)]
    public void Only_the_running_deal_is_marked_bought_and_any_deal_delivered_is_credited_once(string running, string deal, bool marked)
    {
        GlobalsAccessor.LastActiveDeal = running;

        Deliver(deal, "D-" + deal);
        Deliver(deal, "D-" + deal);

        Assert.Equal(marked, GlobalsAccessor.HasPurchasedLastDeal);
        Assert.Equal(running, GlobalsAccessor.LastActiveDeal);
        // The chips do not depend on the running deal: a starter gives 1,000 + 20,000 = 21,000
        // whether or not it gets marked.
        Assert.Equal(1_000 + ShopItems.GetItemforID(deal)!.chips, GlobalsAccessor.Money);
        Assert.Equal(["D-" + deal, "D-" + deal], handler.Confirmed);
    }

    /// <summary>
    /// The first case has a transaction but no matching item, the second an item but no transaction
    /// to recognise a repeat by.
    /// </summary>
    [Theory]
    [InlineData("pack9", "T3")]
    [InlineData("pack1", "")]
    public void A_product_not_sold_here_or_a_delivery_without_a_transaction_credits_nothing_and_stays_open_at_the_store(string product, string transaction)
    {
        Deliver(product, transaction);

        Assert.Equal(1_000, GlobalsAccessor.Money);
        Assert.Equal(0, GlobalsAccessor.LifeTimeRevenue);
        Assert.False(GlobalsAccessor.FirstPurchaseDone);
        Assert.Empty(handler.Confirmed);
        Assert.False(credits.HasUnseenCredit);
    }
}
