namespace Trevallo.Tests.Table;

/// <summary>
/// The chip ledger's books on a real table: a hand keeps them balanced, other credits during a hand
/// move its starting point, and a chip that moves outside the rules is reported with the hand's state.
/// </summary>
[Collection("Host")]
public sealed class ChipLedgerTests : TableTest
{
    public static TheoryData<string, string?> Interference => new()
    {
        // what happens while the player's cards are shown → the violation reported (none: the books hold)
        { "nothing", null },
        { "level reward", null },
        { "free bonus and a purchase", null },
        { "second payout", "moved as gameplay during a hand" },
        { "stake skimmed", "moved as gameplay during a hand" },
        { "Ante rewritten", "changed during the hand" },
        { "settled twice", "settled twice" },
    };

    [Theory]
    [MemberData(nameof(Interference))]
    public void A_hand_keeps_the_books_and_chips_moved_outside_the_rules_are_reported(string what, string? violation)
    {
        expectLedgerViolations = violation is not null;
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        OpenTable(balance: 1000, ante: 10, pairPlus: 5);
        var rewards = 0d;
        BetHandler.OnWinLose.AddListener(data =>
        {
            if (what == "second payout")
                GlobalsAccessor.AddMoneyWithEvent(data.total, ChipsEarnedType.Gameplay);
            if (what == "settled twice")
                ChipLedger.Settled(data);
        });

        DealAndWaitForChoice();
        Assert.True(ChipLedger.HandOpen);
        Assert.Equal(15, ChipLedger.AtStake);
        switch (what)
        {
            case "level reward":
                SettingsStore.Current.SetString(PlayerPrefKeys.CURRENT_LEVEL, "2");
                SettingsStore.Current.SetString(PlayerPrefKeys.XP, "800");
                LevelData.ReceiveReward();
                host.StepFrames(5);
                host.PressBack();
                rewards = 30;
                break;
            case "free bonus and a purchase":
                GlobalsAccessor.AddMoneyWithEvent(500, ChipsEarnedType.HourlyFreeBonus);
                GlobalsAccessor.AddMoneyWithEvent(10_000, ChipsEarnedType.Purchase);
                rewards = 10_500;
                break;
            case "stake skimmed":
                GlobalsAccessor.RemoveMoneyWithEvent(5, ChipsSpentType.Gameplay);
                break;
            case "Ante rewritten":
                BetHandler.AnteBet = 50;
                break;
        }
        host.Step();
        host.Tap(table.PlayButton.SceneObject);
        WaitForSettlement();
        WaitForNextHand();

        Assert.False(ChipLedger.HandOpen);
        if (violation is null)
        {
            Assert.Empty(ledgerViolations);
            // Dealer Jack high: Ante 20 and Play 10 back, Pair Plus lost.
            Assert.Equal(1000 - 25 + 30 + rewards, GlobalsAccessor.Money);
            return;
        }
        Assert.Contains(ledgerViolations, v => v.Contains(violation, StringComparison.Ordinal));
        // The report carries the hand's state.
        Assert.Contains(ledgerViolations, v => v.Contains("at stake", StringComparison.Ordinal) && v.Contains("accepted 10/5/0", StringComparison.Ordinal));
    }
}
