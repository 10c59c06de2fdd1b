namespace Trevallo.Tests.Table;

[Collection("Host")]
public sealed class RebetAndDoubleTests : TableTest
{
    /// <summary>
    /// Counts the Deal button's no-bet event. Open attaches the listener, so tests that call
    /// OpenTable themselves leave it at 0.
    /// </summary>
    private int noBetSet;

    private void Open(double balance = 1000, double ante = 10, double pairPlus = 0, bool autoRebet = true)
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d").Then("Jc 8d 3s", "Kh 9c 2d");
        // Short of chips, these players had the starter deal offered long ago: no deal pop-up covers the rebet.
        GlobalsAccessor.HasSeenStarterDeal = true;
        OpenTable(balance: balance, ante: ante, pairPlus: pairPlus, autoRebet: autoRebet);
        // Attached after OpenTable, because the Deal button exists only once the table is built.
        table.DealButton.OnNoBetSet.AddListener(() => noBetSet++);
    }

    /// <summary>
    /// Folds, so the main bet is lost, and with K 9 2 in hand Pair Plus loses as well: the balance
    /// drops by exactly the stakes.
    /// </summary>
    private void PlayOneHand()
    {
        DealAndWaitForChoice();
        host.Tap(table.FoldButton.SceneObject);
        // Waits for one settlement more than there are now, so the helper also works after earlier
        // hands.
        WaitForSettlement(settlements.Count + 1);
        WaitForNextHand();
    }

    [Fact]
    public void With_auto_rebet_the_bets_stay_and_the_next_deal_is_accepted_at_once()
    {
        Open(ante: 10, pairPlus: 5);
        PlayOneHand();

        Assert.False(table.RebetButton.IsShown);
        Assert.True(table.X2Button.IsShown);
        Assert.Equal((10d, 5d), (BetHandler.AnteBet, BetHandler.PairPlusBet));
        TapDeal();
        Assert.Equal(2, dealsStarted);
        Assert.False(table.DealButton.IsShown);
        Assert.False(table.X2Button.IsShown);
    }

    [Fact]
    public void Without_auto_rebet_a_deal_waits_for_Rebet_or_a_chip()
    {
        Open(autoRebet: false);
        PlayOneHand();
        Assert.True(table.RebetButton.IsShown);

        host.Tap(table.DealButton.SceneObject);
        Assert.Equal(1, noBetSet);
        // The count is still the first hand's; the refused tap adds none.
        Assert.Equal(1, dealsStarted);
        Assert.True(table.DealButton.IsShown);

        host.Tap(table.RebetButton.SceneObject);
        Assert.False(table.RebetButton.IsShown);
        // This static flag records that the player has confirmed a bet by hand; the deal refused a
        // moment ago goes through once it is set.
        Assert.True(DealButton.manualRebetIsBetSet);
        Assert.Equal(10, BetHandler.AnteBet);
        TapDeal();
        Assert.Equal(2, dealsStarted);
    }

    [Fact]
    public void Without_auto_rebet_the_first_chip_starts_a_fresh_bet_and_hides_Rebet()
    {
        Open(ante: 10, pairPlus: 5, autoRebet: false);
        PlayOneHand();
        // An earlier Rebet press does not change this.
        host.Tap(table.RebetButton.SceneObject);
        TapDeal();
        host.RunUntil(() => table.FoldButton.IsShown);
        host.Tap(table.FoldButton.SceneObject);
        WaitForNextHand();

        // A chip press reaches the table as two events, raised here in this order. The result is
        // an Ante of 25, not 35, and an empty Pair Plus, so the old bets are gone before the chip
        // is counted.
        table.Events.OnChipPressedRebet.Invoke();
        table.Events.OnChipPressed.Invoke(25);

        Assert.Equal((25d, 0d, 0d), (BetHandler.AnteBet, BetHandler.PairPlusBet, BetHandler.SixCardBonusBet));
        Assert.False(table.RebetButton.IsShown);
        Assert.True(DealButton.manualRebetIsBetSet);
        Assert.Equal("$25", table.AnteSpot.value.Value);
        Assert.Equal("$0", table.PairPlusSpot.value.Value);
    }

    [Fact]
    public void A_rebet_the_balance_cannot_cover_clears_the_bets_and_shows_the_pop_up()
    {
        Open(balance: 100, ante: 40, autoRebet: false);
        PlayOneHand();
        Assert.Equal(60, GlobalsAccessor.Money);
        // Leaves 30 chips, less than the Ante of 40 that Rebet would put back.
        GlobalsAccessor.RemoveMoneyWithEvent(30, ChipsSpentType.None);

        host.Tap(table.RebetButton.SceneObject);

        Assert.Equal(1, notEnoughCreditsShown);
        Assert.Equal(0, BetHandler.AnteBet);
        Assert.False(table.X2Button.IsShown);
    }

    [Fact]
    public void Auto_rebet_the_balance_cannot_cover_clears_the_bets_and_shows_the_pop_up()
    {
        // The fold costs 10 + 20, which leaves 10 chips against bets of 30, so the automatic rebet
        // fails without any tap.
        Open(balance: 40, ante: 10, pairPlus: 20);
        PlayOneHand();
        Assert.Equal(10, GlobalsAccessor.Money);
        Assert.Equal(1, notEnoughCreditsShown);
        Assert.Equal((0d, 0d), (BetHandler.AnteBet, BetHandler.PairPlusBet));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Double_doubles_the_Ante_and_refuses_what_the_balance_cannot_cover(bool autoRebet)
    {
        Open(balance: 1000, ante: 10, pairPlus: 5, autoRebet: autoRebet);
        PlayOneHand();
        // The flag is static and may be set already; clearing it lets the check below prove that
        // doubling sets it.
        DealButton.manualRebetIsBetSet = false;

        host.Tap(table.X2Button.SceneObject);
        Assert.Equal(20, BetHandler.AnteBet);
        Assert.Equal(5, BetHandler.PairPlusBet);
        Assert.True(DealButton.manualRebetIsBetSet);
        Assert.Equal("$20", table.AnteSpot.value.Value);
        Assert.False(table.RebetButton.IsShown);

        // Brings the balance to 44, one chip short of the 45 that an Ante of 40 and the Pair Plus
        // of 5 would stake, so the second double is refused and the Ante stays at 20.
        GlobalsAccessor.RemoveMoneyWithEvent(GlobalsAccessor.Money - 44, ChipsSpentType.None);
        host.Tap(table.X2Button.SceneObject);
        Assert.Equal(1, notEnoughCreditsShown);
        Assert.Equal(20, BetHandler.AnteBet);
    }

    [Fact]
    public void Deal_without_an_Ante_raises_the_no_bet_event_and_stays()
    {
        Open(ante: 0);
        Assert.False(table.X2Button.IsShown);
        host.Tap(table.DealButton.SceneObject);
        host.Advance(1);
        Assert.Equal(1, noBetSet);
        Assert.Equal(0, dealsStarted);
        Assert.True(table.DealButton.IsShown);
    }

    /// <summary>
    /// The deal reserves the later Play bet too: 2 × 100 + 20 = 220 is just enough, and 219 brings
    /// up the pop-up and leaves the Deal button in place.
    /// </summary>
    [Theory]
    [InlineData(219, 1, 0)]
    [InlineData(220, 0, 1)]
    public void Deal_needs_a_balance_covering_twice_the_Ante_and_the_side_bets(double balance, int popups, int deals)
    {
        Open(balance: balance, ante: 100, pairPlus: 20);
        host.Tap(table.DealButton.SceneObject);
        host.Advance(1);
        Assert.Equal(popups, notEnoughCreditsShown);
        Assert.Equal(deals, dealsStarted);
        Assert.Equal(popups == 1, table.DealButton.IsShown);
    }

    [Theory]
    [InlineData(219, 1, 0)]
    [InlineData(220, 0, 1)]
    public void The_6_Card_Bonus_lesson_stakes_real_chips_so_its_deal_needs_the_balance_too(double balance, int popups, int deals)
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        OpenTable(balance: balance, ante: 100, sixCardBonus: 20);
        (tutorialStandIn.TutorialIsActive, tutorialStandIn.TutorialBonusIsActive) = (true, true);
        // The flags are set after the table has opened, so a frame passes for it to take them up
        // before Deal is tapped.
        host.Step();

        host.Tap(table.DealButton.SceneObject);
        host.Advance(1);

        Assert.Equal(popups, notEnoughCreditsShown);
        Assert.Equal(deals, dealsStarted);
    }

    [Fact]
    public void Saved_bets_larger_than_the_balance_are_cleared_when_the_table_opens()
    {
        // Ante and Pair Plus come to 25 against a balance of 20, and both are cleared rather than
        // trimmed to fit.
        Open(balance: 20, ante: 15, pairPlus: 10);
        Assert.Equal((0d, 0d), (BetHandler.AnteBet, BetHandler.PairPlusBet));
        Assert.Equal("$0", table.AnteSpot.value.Value);
    }

    [Fact]
    public void A_6_Card_Bonus_bet_placed_unprompted_marks_that_tutorial_done()
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        OpenTable(ante: 10, sixCardBonus: 5);
        host.Tap(table.DealButton.SceneObject);
        // Read straight after the tap: the mark is set when Deal is pressed, without waiting for
        // the cards.
        Assert.Equal(1, SettingsStore.Current.GetInt(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED, 0));
    }

    [Fact]
    public void The_tutorial_refuses_a_deal_at_step_10_without_Pair_Plus_and_locks_double()
    {
        OpenTable(ante: 10);
        (tutorialStandIn.TutorialIsActive, tutorialStandIn.TutorialBalance, tutorialStandIn.CurrentStep) = (true, 100, 10);
        BetHandler.AnteBet = 10;
        host.Step();

        Assert.False(table.X2Button.button.Interactable);
        host.Tap(table.DealButton.SceneObject);
        // The refused deal asks the tutorial for its Pair Plus hint instead of raising a pop-up,
        // and the Deal button stays.
        Assert.Equal(["pairPlus"], tutorialStandIn.Requests);
        Assert.True(table.DealButton.IsShown);
    }
}
