/*
 * Plays hands on a simulated table and checks what the chips do from the result to the next bet. A
 * hand usually runs through Settle and DealAndChoose, and RunUntil then steps the host until a
 * condition holds. Lost piles slide to the dealer and won ones gain win piles, OnWinsStacked
 * fires, and OnPayoutHandled follows once the piles are cleared. Scripted decks fix the winner.
 * The rest covers win pile sizes, saved bets, doubling and rebetting. Bets, money and speed are
 * static, so the Host collection keeps these tests from running beside each other.
 */
using System.Numerics;

namespace Trevallo.Tests;

[Collection("Host")]
public sealed class ChipPayoutTests
{
    [Fact]
    public void A_lost_hand_slides_its_piles_to_the_dealer_and_then_the_payout_is_handled()
    {
        using var table = new ChipTable(ante: 25, pairPlus: 10, deck: ScriptedDeck.DealerWins());
        table.Settle();
        // The listeners write into one list so that their order can be compared across the table's
        // events and the static LevelBar.
        var events = new List<string>();
        table.Events.OnPayoutHandled.AddListener(() => events.Add("payout"));
        table.Events.OnCheckForSpecialDeal.AddListener(() => events.Add("special"));
        LevelBar.OnRefreshBar.AddListener(() => events.Add("level"));
        table.Events.OnTriggerRebetControl.AddListener(() => events.Add("rebet"));
        var wins = 0;
        table.Logic.OnWinsStacked.AddListener(() => wins++);

        table.DealAndChoose();
        // The Play bet is a copy of the Ante pile, drawn before the play proper.
        table.Host.RunUntil(() => table.Logic.playPile.Count == 1);
        Assert.Equal(25, table.Logic.playPile[0].moneyValue);

        // Chips lying under the dealer spot show that the slide has begun; by then the logic must
        // already have dropped them from the bet piles.
        table.Host.RunUntil(() => table.Context.DealerSpot.Children.Count > 0);
        Assert.Empty(table.Logic.antePile);
        Assert.Empty(table.Logic.playPile);
        Assert.Empty(table.Logic.pairPlusPile);
        Assert.Contains(AudioNames.SND_GAME_UI_LOSE, table.Host.PlayedSounds);
        Assert.Contains(AudioNames.SND_CHIP_TAKE_MULTI, table.Host.PlayedSounds);
        table.Host.RunUntil(() => events.Count > 0);
        // RunUntil returns on the first event, so all four have to arrive in the same step and in
        // this order.
        Assert.Equal(["payout", "special", "level", "rebet"], events);
        // OnWinsStacked fires once for a lost hand too, although there is nothing to stack.
        Assert.Equal(1, wins);
        Assert.Empty(table.Logic.dealerPile);
        Assert.Empty(table.Context.DealerSpot.Children);

        // Auto-rebet puts the same bets back on the table.
        table.Settle();
        Assert.Equal([25d], table.Logic.antePile.Select(c => c.moneyValue));
        Assert.Equal([10d], table.Logic.pairPlusPile.Select(c => c.moneyValue));
        // One 25 and one 10: a chip left at the dealer or on the Play spot would raise the count.
        Assert.Equal(2, table.ChipsOutOfTheRack());
        Assert.False(ChipGameModule.betSet);
        Assert.False(table.Navigation.isBlocked);
    }

    [Fact]
    public void A_won_hand_deals_win_piles_beside_the_bets_and_sends_everything_home()
    {
        using var table = new ChipTable(ante: 25, pairPlus: 10, deck: ScriptedDeck.PlayerPairWins());
        table.Settle();
        var stackedSeen = false;
        // The piles are checked inside the listener, at the moment they are complete. A pair pays
        // Pair Plus even money here, so the bet of 10 wins 10.
        table.Logic.OnWinsStacked.AddListener(() =>
        {
            stackedSeen = true;
            Assert.Equal([25d], table.Logic.anteWinPile.Select(c => c.moneyValue));
            Assert.Equal([25d], table.Logic.playWinPile.Select(c => c.moneyValue));
            Assert.Equal([10d], table.Logic.pairPlusWinPile.Select(c => c.moneyValue));
            Assert.Empty(table.Logic.sixCardBonusWinPile);
        });
        var handled = false;
        table.Events.OnPayoutHandled.AddListener(() =>
        {
            handled = true;
            Assert.Empty(table.Logic.anteWinPile);
            Assert.Empty(table.Logic.antePile);
        });
        table.DealAndChoose();
        table.Host.RunUntil(() => stackedSeen);
        // Lets the chips reach their places. This has to end before the payout is handled, because
        // both piles are emptied by then.
        table.Settle();
        // The win pile lies on the right, the bet pile moved to the left.
        Assert.Equal(new Vector2(30f, -30f), table.Logic.anteWinPile[0].Transform.LocalPosition);
        Assert.Equal(new Vector2(-30f, -30f), table.Logic.antePile[0].Transform.LocalPosition);
        Assert.Same(table.Logic.anteSpot, table.Logic.anteWinPile[0].SceneObject.Parent);
        Assert.True(table.Logic.anteWinPile[0].shadow!.ActiveSelf);
        Assert.Contains(AudioNames.SND_GAME_UI_WIN, table.Host.PlayedSounds);

        table.Host.RunUntil(() => handled);
        table.Settle();
        // Only the rebet of 25 and 10 is out; the win piles and the old Play chip are back in the
        // rack.
        Assert.Equal(2, table.ChipsOutOfTheRack());
        // With no win pile beside it, the new Ante chip lies in the middle again, at x = 0 instead
        // of -30.
        Assert.Equal(new Vector2(0f, -30f), table.Logic.antePile[0].Transform.LocalPosition);
    }

    [Fact]
    public void A_fold_loses_the_piles_and_waits_the_short_time_before_the_payout_is_handled()
    {
        using var table = new ChipTable(ante: 25, deck: ScriptedDeck.DealerWins());
        table.Settle();
        var settledAt = -1.0;
        var handledAt = -1.0;
        BetHandler.OnWinLose.AddListener(_ => settledAt = table.Host.Elapsed);
        table.Events.OnPayoutHandled.AddListener(() => handledAt = table.Host.Elapsed);
        table.DealAndChoose(fold: true);
        table.Host.RunUntil(() => handledAt >= 0);
        // 1.0 s before the piles move, 1.5 s with the wins stacked, 0.3 s after a fold (Normal speed).
        Assert.InRange(handledAt - settledAt, 2.8, 2.9);
        Assert.Empty(table.Logic.playPile);
    }

    [Fact]
    public void The_waits_scale_with_the_game_speed()
    {
        using var table = new ChipTable(ante: 25, speed: 0.3f, deck: ScriptedDeck.DealerWins());
        table.Settle();
        Assert.Equal(0.12f, table.Logic.moveDuration, 4);
        var settledAt = -1.0;
        var handledAt = -1.0;
        BetHandler.OnWinLose.AddListener(_ => settledAt = table.Host.Elapsed);
        table.Events.OnPayoutHandled.AddListener(() => handledAt = table.Host.Elapsed);
        table.DealAndChoose(fold: true);
        table.Host.RunUntil(() => handledAt >= 0);
        // The 2.8 s of waits at Normal speed become 0.3 × 2.8 = 0.84; the rest up to 0.9 leaves
        // room for whole frames.
        Assert.InRange(handledAt - settledAt, 0.84, 0.9);
        GameSpeed.CurrentSpeedType = GameSpeed.SpeedType.Normal;
        // A running table follows a change of the static speed at once, as moveDuration is not
        // fixed when the table is built.
        Assert.Equal(0.4f, table.Logic.moveDuration, 4);
    }

    /// <summary>
    /// Each row holds the Ante, Pair Plus and 6 Card Bonus stakes, the result, the spot and the
    /// expected pile. The first five numbers of WinLoseData are the payouts for Ante, Ante Bonus,
    /// Play, Pair Plus and 6 Card Bonus. Apart from the Ante Bonus they include the stake, so 105
    /// on a bet of 5 leaves 100 in chips, and 20 on the Ante with a bonus of 30 gives 10 + 30 = 40,
    /// dealt as 25, 10 and 5. Null means that no pile is built.
    /// </summary>
    public static TheoryData<double, double, double, WinLoseData, BetHolder.Type, double[]?> RewardCases => new()
    {
        // A Pair Plus win of 40 on a bet of 10 deals the breakdown of 30.
        { 10, 10, 0, new WinLoseData(20, 0, 20, 40, 0, 30, WinLoseType.PlayerWin, CardCombination.Type.Pair, CardCombination.Type.TwoHigh), BetHolder.Type.PairPlus, [25, 5] },
        // Even money on Pair Plus copies the pile.
        { 10, 10, 0, new WinLoseData(20, 0, 20, 20, 0, 30, WinLoseType.PlayerWin, CardCombination.Type.Pair, CardCombination.Type.TwoHigh), BetHolder.Type.PairPlus, [10] },
        { 10, 10, 0, new WinLoseData(0, 0, 0, 0, 0, 30, WinLoseType.DealerWin, CardCombination.Type.TwoHigh, CardCombination.Type.TwoHigh), BetHolder.Type.PairPlus, null },
        // A push on Play builds no pile; a Play win copies the Play pile.
        { 10, 0, 0, new WinLoseData(20, 0, 10, 0, 0, 20, WinLoseType.DealerNotQualified, CardCombination.Type.KingHigh, CardCombination.Type.TwoHigh), BetHolder.Type.Play, null },
        { 10, 0, 0, new WinLoseData(20, 0, 20, 0, 0, 20, WinLoseType.PlayerWin, CardCombination.Type.KingHigh, CardCombination.Type.TwoHigh), BetHolder.Type.Play, [10] },
        // Even money on the Ante copies it; with the Ante Bonus the pile is half the Ante payout plus the bonus.
        { 10, 0, 0, new WinLoseData(20, 0, 20, 0, 0, 20, WinLoseType.PlayerWin, CardCombination.Type.KingHigh, CardCombination.Type.TwoHigh), BetHolder.Type.Ante, [10] },
        { 10, 0, 0, new WinLoseData(20, 30, 20, 0, 0, 20, WinLoseType.PlayerWin, CardCombination.Type.ThreeOfAKind, CardCombination.Type.TwoHigh), BetHolder.Type.Ante, [25, 10, 5] },
        // A lost Ante with a straight's bonus (equal to the Ante) still gets its copy; without a bonus nothing.
        { 10, 0, 0, new WinLoseData(0, 10, 0, 0, 0, 20, WinLoseType.DealerWin, CardCombination.Type.Straight, CardCombination.Type.TwoHigh), BetHolder.Type.Ante, [10] },
        { 10, 0, 0, new WinLoseData(0, 0, 0, 0, 0, 20, WinLoseType.DealerWin, CardCombination.Type.KingHigh, CardCombination.Type.TwoHigh), BetHolder.Type.Ante, null },
        { 10, 0, 5, new WinLoseData(0, 0, 0, 0, 105, 25, WinLoseType.PlayerFold, CardCombination.Type.KingHigh, CardCombination.Type.SCFullHouse), BetHolder.Type.SixCardBonus, [100] },
        { 10, 0, 5, new WinLoseData(0, 0, 0, 0, 0, 25, WinLoseType.PlayerFold, CardCombination.Type.KingHigh, CardCombination.Type.TwoHigh), BetHolder.Type.SixCardBonus, null },
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void Win_piles(double ante, double pairPlus, double sixCardBonus, WinLoseData data, BetHolder.Type spot, double[]? expected)
    {
        using var table = new ChipTable(ante: ante, pairPlus: pairPlus, sixCardBonus: sixCardBonus);
        table.Settle();
        // No hand is dealt here, so the Play pile is filled with the Ante's own chips, as
        // RewardValues copies from it for a Play win.
        if (ante > 0)
            table.Logic.playPile.AddRange(table.Logic.antePile);
        var values = table.Logic.RewardValues(spot, data);
        // Takes the borrowed chips out again, so that none stays in two piles. The values are read
        // only afterwards, so RewardValues has to return a result that does not look into the Play
        // pile later.
        table.Logic.playPile.Clear();
        Assert.Equal(expected, values?.ToArray());
    }

    [Fact]
    public void Saved_bets_the_balance_covers_are_drawn_when_the_table_opens()
    {
        using var table = new ChipTable(balance: 1_000, ante: 78, pairPlus: 5, sixCardBonus: 0);
        table.Settle();
        // 78 is broken into three 25s and three 1s; the bets total 83, well within 1,000.
        Assert.Equal([25d, 25d, 25d, 1d, 1d, 1d], table.Logic.antePile.Select(c => c.moneyValue));
        Assert.Equal([5d], table.Logic.pairPlusPile.Select(c => c.moneyValue));
        Assert.True(DealButton.manualRebetIsBetSet);
    }

    [Fact]
    public void Saved_bets_larger_than_the_balance_are_cleared_instead_of_drawn()
    {
        using var table = new ChipTable(balance: 100, ante: 80, pairPlus: 30);
        table.Settle();
        // Either bet alone would fit into 100, but together they need 110, and then both are
        // dropped, not just one.
        Assert.Equal(0, BetHandler.AnteBet);
        Assert.Equal(0, BetHandler.PairPlusBet);
        Assert.Empty(table.Logic.antePile);
        Assert.Equal(0, table.ChipsOutOfTheRack());
    }

    [Fact]
    public void Double_adds_one_Ante_of_chips_or_is_refused_when_the_balance_cannot_cover_it()
    {
        using var table = new ChipTable(balance: 60, ante: 25);
        table.Settle();
        var popups = 0;
        table.Events.OnNotEnoughCredits.AddListener(() => popups++);
        table.Host.Tap(table.Context.X2Button.SceneObject);
        table.Settle();
        Assert.Equal(50, BetHandler.AnteBet);
        Assert.Equal([25d, 25d], table.Logic.antePile.Select(c => c.moneyValue));
        // 60 < 50 + 50: refused, nothing changes.
        table.Host.Tap(table.Context.X2Button.SceneObject);
        table.Settle();
        Assert.Equal(1, popups);
        Assert.Equal(50, BetHandler.AnteBet);
        Assert.Equal(2, table.Logic.antePile.Count);
    }

    [Fact]
    public void Without_auto_rebet_the_bets_are_offered_and_the_first_new_chip_starts_a_fresh_bet()
    {
        using var table = new ChipTable(ante: 25, pairPlus: 10, autoRebet: false, deck: ScriptedDeck.DealerWins());
        table.Settle();
        var prepared = 0;
        table.Events.OnPrepareRebet.AddListener(() => prepared++);
        table.DealAndChoose();
        table.Host.RunUntil(() => prepared > 0);
        table.Settle();
        Assert.True(table.Context.RebetButton.IsShown);
        Assert.Equal(0, table.ChipsOutOfTheRack());
        // The Ante stays remembered in localAnteBet after the piles are gone, so that it can still
        // be offered.
        Assert.Equal(25, table.Logic.localAnteBet);

        table.Host.Tap(table.Context.AnteSpot.SceneObject);
        // Tapping the spot opens the rack, which has to be fully out and at rest before a chip in
        // it is tapped.
        table.Host.RunUntil(() => table.Navigation.ExtendProgress >= 1f && !table.Navigation.IsAnimating);
        table.TapChip(5);
        table.Settle();
        // 5 and not 30: the first chip replaces the remembered bets, and the 10 on Pair Plus goes
        // with them.
        Assert.Equal(5, BetHandler.AnteBet);
        Assert.Equal(0, BetHandler.PairPlusBet);
        Assert.Equal([5d], table.Logic.antePile.Select(c => c.moneyValue));
    }

    [Fact]
    public void Rebet_puts_the_remembered_bets_back_or_clears_the_table_when_they_cannot_be_covered()
    {
        using var table = new ChipTable(ante: 25, pairPlus: 10, autoRebet: false, deck: ScriptedDeck.DealerWins());
        table.Settle();
        table.DealAndChoose();
        table.Host.RunUntil(() => table.Context.RebetButton.IsShown);
        table.Host.Tap(table.Context.RebetButton.SceneObject);
        table.Settle();
        Assert.Equal([25d], table.Logic.antePile.Select(c => c.moneyValue));
        Assert.Equal([10d], table.Logic.pairPlusPile.Select(c => c.moneyValue));

        var popups = 0;
        table.Events.OnNotEnoughCredits.AddListener(() => popups++);
        // Leaves exactly 20, less than the 35 that the remembered bets need.
        GlobalsAccessor.RemoveMoneyWithEvent(GlobalsAccessor.Money - 20, ChipsSpentType.Gameplay);
        table.Logic.Rebet();
        table.Settle();
        Assert.Equal(1, popups);
        Assert.Equal(0, BetHandler.AnteBet);
        // The refusal clears the remembered Ante as well as the current one.
        Assert.Equal(0, table.Logic.localAnteBet);
        Assert.Empty(table.Logic.antePile);
        Assert.Equal(0, table.ChipsOutOfTheRack());
    }

    [Fact]
    public void A_chip_whose_rack_page_is_not_shown_comes_in_and_goes_home_by_the_arrow_of_its_side()
    {
        using var table = new ChipTable(ante: 500, deck: ScriptedDeck.DealerWins());
        // The 500 chip stands on page 1 while page 0 is shown.
        table.Host.RunUntil(() => table.Logic.antePile.Count == 1);
        Assert.Equal(1, table.Stack(500).Page);
        table.Settle();
        table.DealAndChoose(fold: true);
        table.Host.RunUntil(() => table.Logic.antePile.Count == 0);
        // Lost: it slides to the dealer, then lands hidden in its own hand stack.
        var chip = table.Stack(500).pool.PooledObjects.Single(c => c.SceneObject.Parent == table.Logic.dealerSpot);
        // While it slides, the chip is in state Dealer, which keeps the pool from handing it out;
        // landing sets Hand and makes it free again.
        Assert.Equal(ChipSelectionLogic.StackState.Dealer, chip.state);
        table.Host.RunUntil(() => !chip.moving);
        Assert.Equal(ChipSelectionLogic.StackState.Hand, chip.state);
        Assert.Same(table.Stack(500).SceneObject, chip.SceneObject.Parent);
        Assert.False(chip.SceneObject.ActiveSelf);

        // After the rebet, a win pile goes home by the folded rack's right arrow.
        table.Host.RunUntil(() => table.Logic.antePile.Count == 1);
        table.Settle();
        var home = table.Logic.antePile[0];
        table.Logic.SendHome(home);
        // The way home depends on the rack: an extended one takes chips in by the upper transition
        // point, a folded one by its right arrow.
        Assert.Same(ChipNavigation.isExtended ? table.Logic.upperTransitionPoint : table.Logic.foldedRightArrow, home.SceneObject.Parent);
    }
}
