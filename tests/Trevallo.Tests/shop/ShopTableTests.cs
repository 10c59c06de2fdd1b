using Trevallo.Tests.Presentation;
using Trevallo.Tests.Services;

namespace Trevallo.Tests.Shop;

[Collection("Host")]
public sealed class ShopTableTests
{
    [Fact]
    public void A_purchase_credited_in_the_middle_of_a_hand_leaves_the_chip_ledger_balanced()
    {
        using var table = new PresentationTable(balance: 1_000,
            beforeLoad: () => ScriptedPurchaseHandler.Ready([.. ShopItems.All.Select(i => ScriptedPurchaseHandler.Item(i.shopID))]));
        table.Deal("Kc Qd 4s", "Ah Kh Qh");

        Zumo.purchase.OnPurchaseDelivered.Invoke(new PurchaseDelivery("pack1", "T-hand"));
        Assert.Equal(0, ChipLedger.Check());
        // No screen asked for it: the pending check shows it over the table, and the hand goes on once it is closed.
        table.Host.RunUntil(() => GotCoinsPopup.IsActive);
        GotCoinsPopup.instance!.ClosePressed();
        table.Host.StepFrames(2);
        var result = table.Finish(play: true);
        table.Host.RunUntil(() => table.Context.DealButton.IsShown);
        table.Host.StepFrames(30);

        Assert.Equal(0, ChipLedger.Violations);
        Assert.Equal(1_000 - result.totalWager + result.total + 25_000, GlobalsAccessor.Money);
    }
}
