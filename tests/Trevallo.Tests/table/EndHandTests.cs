namespace Trevallo.Tests.Table;

/// <summary>
/// A hand the table cannot finish (the game ends, the table is left for good) ends at once: with
/// its choice made it is settled and paid, without one its stake comes back. Either way once.
/// </summary>
[Collection("Host")]
public sealed class EndHandTests : TableTest
{
    public static TheoryData<string, double, int> Moments => new()
    {
        // when the hand ends → balance after (from 1000, Ante 10 and 6 Card Bonus 5), settlements
        { "rack folding", 1000, 0 },
        { "before the choice", 1000, 0 },
        // Dealer Jack high does not qualify: Ante 20 and Play 10 back; the 6 Card Bonus is lost.
        { "Play chips moving", 1000 - 25 + 30, 1 },
        { "dealer's cards turning after Play", 1000 - 25 + 30, 1 },
        // A fold returns only a 6 Card Bonus win; there is none here.
        { "dealer's cards turning after Fold", 1000 - 15, 1 },
        { "after the settlement", 1000 - 25 + 30, 1 },
        // The next deal accepted, its rack folding: the last hand's choice does not settle it again.
        { "next deal accepted", 1000 - 25 + 30, 1 },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void A_hand_ended_at_once_is_settled_or_gets_its_stake_back(string when, double balance, int settled)
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        OpenTable(balance: 1000, ante: 10, sixCardBonus: 5);
        if (when == "rack folding")
        {
            host.Tap(table.DealButton.SceneObject);
        }
        else
        {
            DealAndWaitForChoice();
            if (when != "before the choice")
            {
                var fold = when.EndsWith("Fold", StringComparison.Ordinal);
                host.Tap(fold ? table.FoldButton.SceneObject : table.PlayButton.SceneObject);
                if (when.StartsWith("dealer's", StringComparison.Ordinal))
                    host.RunUntil(() => Dealer.DealerHand!.cards.Any(c => c.IsTurning));
                if (when == "after the settlement")
                    WaitForSettlement();
                if (when == "next deal accepted")
                {
                    WaitForNextHand();
                    // A spot tap opens the rack again, so the next Deal waits for it to fold.
                    host.Tap(table.PairPlusSpot.SceneObject);
                    var rack = table.RackArea.GetBehaviourInChildren<ChipNavigation>()!;
                    host.RunUntil(() => ChipNavigation.isExtended && !rack.IsAnimating);
                    host.Tap(table.DealButton.SceneObject);
                    Assert.True(BetHandler.HandInProgress);
                    Assert.False(ChipLedger.HandOpen);
                }
            }
        }

        Dealer.EndHandNow();
        Assert.False(BetHandler.HandInProgress);
        Assert.False(ChipLedger.HandOpen);
        Assert.Equal(balance, GlobalsAccessor.Money);
        Assert.Equal(settled, settlements.Count);

        // Whatever was on its way (the rack, the Play chips, the dealer's turn) changes nothing more.
        host.StepFrames(300);
        Assert.Equal(settled, settlements.Count);
        Assert.Equal(balance, GlobalsAccessor.Money);
    }
}
