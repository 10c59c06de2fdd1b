/*
 * Drives whole scripted hands through the real buttons of the headless table and checks two
 * promises: frames stepped while nothing moves allocate no managed memory, and a button under
 * NotInteractableOnDeal stays locked until the hand is over.
 */
namespace Trevallo.Tests.Table;

[Collection("Host")]
public sealed class TableFrameTests : TableTest
{
    [Fact]
    public void Frames_at_a_still_table_allocate_nothing()
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        FreeBonusFixture.Ready();
        OpenTable(ante: 10);
        FreeBonusFixture.DismissOffer(host, table);
        DealAndWaitForChoice();
        host.Tap(table.FoldButton.SceneObject);
        WaitForNextHand();
        // These 120 frames go unmeasured, so that motion left from the folded hand has ended
        // before the count starts. The counter covers the current thread alone, which is enough
        // because StepFrames runs here.
        host.StepFrames(120);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_control_that_is_not_interactable_on_deal_is_locked_from_the_deal_until_the_payout_is_handled()
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        OpenTable(ante: 10);
        var control = new SceneObject("options", table.UiLayer);
        var button = control.AddBehaviour<Button>();
        control.AddBehaviour(new NotInteractableOnDeal { control = button, Table = table.Events, Buttons = table.Buttons });

        TapDeal();
        Assert.False(button.Interactable);
        host.RunUntil(() => table.PlayButton.IsShown);
        host.Tap(table.PlayButton.SceneObject);
        host.RunUntil(() => Dealer.PlayPressed);
        Assert.False(button.Interactable);
        WaitForSettlement();
        Assert.False(button.Interactable);
        WaitForNextHand();
        Assert.True(button.Interactable);
    }
}
