namespace Trevallo.Tests;

[Collection("Host")]
public sealed class ChipTutorialTests
{
    [Fact]
    public void Practice_chips_are_refused_once_the_practice_balance_cannot_cover_twice_the_Ante()
    {
        var tutorial = new PracticeTutorial();
        // The saved Ante of 40 is there to be cleared. The table's own balance is still 10,000, so
        // a refusal below can only come from the practice balance.
        using var table = new ChipTable(ante: 40, tutorial: tutorial);
        // The tutorial starts on empty bets and the rack opens without the return layer.
        Assert.Equal(0, BetHandler.AnteBet);
        Assert.False(table.Navigation.returnLayer.ActiveSelf);
        var refused = 0;
        var popups = 0;
        table.Events.OnTutorialNotEnoughChips.AddListener(() => refused++);
        table.Events.OnNotEnoughCredits.AddListener(() => popups++);
        table.TapChip(25);
        table.TapChip(25);
        table.TapChip(25);
        table.Settle();
        // 100 covers 2 × 25 + 2 × 25, not 2 × 50 + 2 × 25.
        Assert.Equal(50, BetHandler.AnteBet);
        Assert.Equal(2, table.Logic.antePile.Count);
        // The refused third chip is reported through the tutorial's own event, and the ordinary
        // not enough credits event stays silent.
        Assert.Equal(1, refused);
        Assert.Equal(0, popups);
    }

    [Fact]
    public void The_swipe_is_off_while_the_tutorial_runs_and_back_when_it_finishes()
    {
        var tutorial = new PracticeTutorial();
        using var table = new ChipTable(tutorial: tutorial);
        Assert.False(table.Navigation.scrollView.Enabled);
        // The flag is cleared before the event, so a listener that reads it when the event arrives
        // finds the tutorial over.
        tutorial.TutorialIsActive = false;
        tutorial.OnTutorialFinished.Invoke();
        Assert.True(table.Navigation.scrollView.Enabled);
        // The event switches the swipe off again without the test setting TutorialIsActive back.
        tutorial.OnTutorialStart.Invoke();
        Assert.False(table.Navigation.scrollView.Enabled);
        Assert.Equal(0, ChipNavigation.index);
    }

    [Fact]
    public void The_payout_waits_for_the_tutorial_steps_before_stacking_and_before_going_home()
    {
        // A dealer who does not qualify pays the Ante even money and returns the Play bet, so a
        // single win pile of 25 is expected.
        var tutorial = new PracticeTutorial();
        using var table = new ChipTable(tutorial: tutorial, deck: ScriptedDeck.DealerNotQualified());
        table.TapChip(25);
        table.Settle();
        var stacked = 0;
        var handled = 0;
        table.Logic.OnWinsStacked.AddListener(() => stacked++);
        table.Events.OnPayoutHandled.AddListener(() => handled++);
        var settled = false;
        BetHandler.OnWinLose.AddListener(_ => settled = true);
        table.DealAndChoose();
        table.Host.RunUntil(() => settled);
        // Time runs on after the result is known, to show that the payout is held back and not
        // just slow.
        table.Host.Advance(5);
        Assert.Equal(0, stacked);
        Assert.Single(table.Logic.antePile);

        // Step 5 releases the stacking of the wins only: the pile then stays on the table, with
        // the payout unhandled, until step 6 sends it home.
        tutorial.OnTutorialStepCompleted.Invoke(5);
        table.Host.RunUntil(() => stacked == 1);
        Assert.Equal([25d], table.Logic.anteWinPile.Select(c => c.moneyValue));
        table.Host.Advance(5);
        Assert.Equal(0, handled);
        Assert.Single(table.Logic.anteWinPile);

        tutorial.OnTutorialStepCompleted.Invoke(6);
        table.Host.RunUntil(() => handled == 1);
        Assert.Empty(table.Logic.anteWinPile);
        // The practice balance paid for the hand: 100 − 25 − 25 + 50 + 25.
        Assert.Equal(125, tutorial.TutorialBalance);
    }

    [Fact]
    public void Another_step_than_the_one_awaited_leaves_the_piles_where_they_are()
    {
        var tutorial = new PracticeTutorial();
        using var table = new ChipTable(tutorial: tutorial, deck: ScriptedDeck.DealerNotQualified());
        table.TapChip(25);
        table.Settle();
        var stacked = 0;
        table.Logic.OnWinsStacked.AddListener(() => stacked++);
        var settled = false;
        BetHandler.OnWinLose.AddListener(_ => settled = true);
        table.DealAndChoose();
        table.Host.RunUntil(() => settled);
        // Step 4 in place of the awaited 5. The hand is otherwise the same as in the test above,
        // so only the step number keeps the wins from being stacked.
        tutorial.OnTutorialStepCompleted.Invoke(4);
        table.Host.Advance(5);
        Assert.Equal(0, stacked);
    }

    [Fact]
    public void A_chip_tap_at_step_18_with_the_rack_closed_opens_it_instead()
    {
        // The bonus flag and step are set before the table is built, so they already hold when the
        // rack opens.
        var tutorial = new PracticeTutorial { TutorialBonusIsActive = true, CurrentStep = 18 };
        using var table = new ChipTable(tutorial: tutorial);
        table.Navigation.HideChips(true);
        table.Host.RunUntil(() => !table.Navigation.IsAnimating);
        Assert.False(ChipNavigation.isExtended);
        // Pressed directly, since a folded rack's chip takes no pointer click. The press is spent
        // on opening the rack, so the bet stays 0.
        table.Stack(25).rackChip!.Pressed();
        Assert.True(ChipNavigation.isExtended);
        Assert.Equal(0, BetHandler.AnteBet);
    }

    /// <summary>
    /// The first row meets all three conditions: six-card hand, tutorial not completed, eleventh
    /// hand. Each other row breaks one of them and must not ask. No row expects the finish
    /// callback.
    /// </summary>
    [Theory]
    [InlineData(true, false, 11, true, false)]
    [InlineData(true, false, 10, false, false)]
    [InlineData(false, false, 11, false, false)]
    [InlineData(true, true, 11, false, false)]
    public void The_6_Card_Bonus_tutorial_is_asked_for_after_a_six_card_hand(bool sixCardHand, bool completed, int hands, bool asked, bool finished)
    {
        using var table = new ChipTable(ante: 25, deck: sixCardHand ? SixCardDeck() : ScriptedDeck.DealerWins());
        table.Settle();
        if (completed)
            Trevallo.Engine.Settings.SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED, 1);
        // One less than the row's number, because the hand played below counts as well: 11 is set
        // up as 10.
        GlobalsAccessor.PlayedHands = hands - 1;
        var askedFor = false;
        var finishedIt = false;
        table.Tutorial.OnShowSixCard = () => askedFor = true;
        table.Tutorial.OnFinishSixCard = () => finishedIt = true;
        var handled = false;
        table.Events.OnPayoutHandled.AddListener(() => handled = true);
        // The hand is folded, so the request depends on the six cards and not on playing on.
        table.DealAndChoose(fold: true);
        table.Host.RunUntil(() => handled);
        table.Host.Step();
        Assert.Equal(asked, askedFor);
        Assert.Equal(finished, finishedIt);
    }

    /// <summary>Three Kings among the six cards.</summary>
    private static ScriptedDeck SixCardDeck() => ScriptedDeck.Always("Kc Kd 4h", "Ks 9h 7c");
}
