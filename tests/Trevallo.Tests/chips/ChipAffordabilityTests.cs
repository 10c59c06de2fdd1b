/*
 * Checks the limits at which a bet is accepted, mostly with one amount that just suffices and one
 * just below it. The balance is compared with the stakes already on the table plus the new one, so
 * most tests first set the stakes in the static BetHandler. That shared state is why the class
 * sits in the Host collection, whose tests xunit does not run in parallel with each other.
 */
namespace Trevallo.Tests.Chips;

[Collection("Host")]
public class ChipAffordabilityTests : HostState
{
    /// <summary>
    /// Stakes of 100 + 25 + 10 plus the chip of 25 need exactly 160.
    /// </summary>
    [Theory]
    [InlineData(160, true)]
    [InlineData(159, false)]
    public void A_chip_fits_when_the_balance_covers_the_stakes_plus_the_chip(double balance, bool allowed)
    {
        BetHandler.AnteBet = 100;
        BetHandler.PairPlusBet = 25;
        BetHandler.SixCardBonusBet = 10;

        Assert.Equal(allowed, ChipAffordability.CanAddChip(balance, 25));
    }

    [Fact]
    public void In_the_tutorial_two_25s_fit_on_the_ante_of_a_practice_balance_of_100_and_a_third_does_not()
    {
        BetHandler.ActiveBetType = BetHolder.Type.Ante;

        // An Ante chip counts twice in the tutorial: with one chip down the check is 2 × 25 + 2 ×
        // 25 = 100, with two it is 2 × 50 + 2 × 25 = 150.
        Assert.True(ChipAffordability.CanAddChipInTutorial(100, BetHolder.Type.Ante, 25));
        BetHandler.OnChipPressed(25);
        Assert.True(ChipAffordability.CanAddChipInTutorial(100, BetHolder.Type.Ante, 25));
        BetHandler.OnChipPressed(25);
        Assert.False(ChipAffordability.CanAddChipInTutorial(100, BetHolder.Type.Ante, 25));
    }

    [Theory]
    [InlineData(BetHolder.Type.Ante, 70, false)]
    [InlineData(BetHolder.Type.PairPlus, 70, true)]
    [InlineData(BetHolder.Type.PairPlus, 69, false)]
    public void In_the_tutorial_a_side_bet_chip_counts_once(BetHolder.Type spot, double practice, bool allowed)
    {
        BetHandler.AnteBet = 20;

        // 2 × 20 + 0 + 0 + 30 × (2 on the Ante, 1 elsewhere)
        Assert.Equal(allowed, ChipAffordability.CanAddChipInTutorial(practice, spot, 30));
    }

    [Theory]
    [InlineData(135, true)]
    [InlineData(134.99, false)]
    public void Rebet_needs_the_remembered_bets(double balance, bool allowed)
    {
        // The remembered bets are passed in and simply summed: 100 + 25 + 10 = 135.
        Assert.Equal(allowed, ChipAffordability.CanRebet(balance, 100, 25, 10));
    }

    [Theory]
    [InlineData(225, true)]
    [InlineData(224, false)]
    public void Doubling_needs_the_stakes_plus_one_more_ante(double balance, bool allowed)
    {
        BetHandler.AnteBet = 100;
        BetHandler.PairPlusBet = 25;

        // 125 is staked, and another Ante of 100 makes 225.
        Assert.Equal(allowed, ChipAffordability.CanDoubleAnte(balance));
    }

    [Theory]
    [InlineData(false, false, 150, 100, true)]
    [InlineData(false, false, 149, 100, false)]
    [InlineData(true, false, 0, 150, true)]
    [InlineData(true, false, 1_000, 149, false)]
    // The 6 Card Bonus lesson stakes real chips: the real balance decides, never more than it holds.
    [InlineData(true, true, 0, 1_000, false)]
    [InlineData(true, true, 150, 0, true)]
    public void A_rack_tap_is_judged_by_the_balance_the_player_is_playing_on(
        bool tutorial, bool bonusTutorial, double money, double practice, bool allowed)
    {
        new FakeTutorial { TutorialIsActive = tutorial, TutorialBonusIsActive = bonusTutorial, TutorialBalance = practice }.BindWithoutTable();
        // The amount is added to the balance, so the limits of 150 and 149 hold only when it
        // starts at 0.
        GlobalsAccessor.AddMoneyWithEvent(money, ChipsEarnedType.None);
        BetHandler.AnteBet = 25;

        // Outside: 25 staked + 125; scripted tutorial on the Ante: 2 × 25 + 2 × 50.
        Assert.Equal(allowed, ChipAffordability.CanTapRackChip(tutorial ? 50 : 125));
    }
}
