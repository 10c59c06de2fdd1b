/*
 * Plays single scripted hands through the buttons and checks what the player gets and sees: the
 * outcome, the balance, the cards' faces, the sounds, the texts on the bet spots and their locks.
 * A test queues the deal, opens the table with its stakes, waits for the choice, taps Play or Fold
 * and waits for the settlement, in that order. The settlements list is filled as hands are paid,
 * so it is read after that wait. The texts on the spots count up or down over time, so those tests
 * advance the host's clock before reading them.
 */
namespace Trevallo.Tests.Table;

[Collection("Host")]
public sealed class PlayedHandTests : TableTest
{
    /// <summary>
    /// The totals include returned stakes. With an Ante of 10, a dealer who does not qualify gives
    /// 20 for the Ante and 10 for the Play, 30 together; a straight that wins gives 30 with its
    /// bonus and 20, so 50. Three sevens lose to the straight flush, yet the Ante bonus pays 40. In
    /// the fold that returns 105, the six cards hold a full house, nines over fives, which pays the
    /// 5 staked on the 6 Card Bonus 20 to 1 and gives it back.
    /// </summary>
    public static TheoryData<string, string, double, double, bool, WinLoseType, double> Hands => new()
    {
        // dealer, player, Ante, 6 Card Bonus, played → outcome, total returned
        { "Jc 8d 3s", "Kh 9c 2d", 10, 0, true, WinLoseType.DealerNotQualified, 30 },
        { "Qc Qd 3s", "4h 5c 6d", 10, 0, true, WinLoseType.PlayerWin, 50 },
        { "9s Ts Js", "7h 7c 7d", 10, 0, true, WinLoseType.DealerWin, 40 },
        { "5s 5d 9c", "5h 5c 9d", 10, 0, true, WinLoseType.Tie, 20 },
        { "5c 5d 9s", "9h 9c 2d", 10, 5, false, WinLoseType.PlayerFold, 105 },
        { "Kc 8d 3s", "Qh 6c 4d", 10, 0, false, WinLoseType.PlayerFold, 0 },
    };

    [Theory]
    [MemberData(nameof(Hands))]
    public void A_hand_played_or_folded_through_the_buttons_settles_and_credits_the_total(
        string dealerCards, string playerCards, double ante, double sixCardBonus, bool play, WinLoseType outcome, double total)
    {
        deck.Then(dealerCards, playerCards);
        OpenTable(balance: 1000, ante: ante, sixCardBonus: sixCardBonus);

        DealAndWaitForChoice();
        // The Ante and the bonus stake leave the balance at the deal, before any choice; the Play
        // stake follows only if Play is tapped.
        Assert.Equal(1000 - ante - sixCardBonus, GlobalsAccessor.Money);
        Assert.Equal(TestCards.Text(TestCards.Hand(playerCards)), TestCards.Text(Dealer.PlayerHand!.cardsData));
        Assert.All(Dealer.PlayerHand.cards, c => Assert.True(c.IsFaceShown));
        Assert.All(Dealer.DealerHand!.cards, c => Assert.False(c.IsFaceShown));

        host.Tap(play ? table.PlayButton.SceneObject : table.FoldButton.SceneObject);
        WaitForSettlement();

        var result = Assert.Single(settlements);
        Assert.Equal(outcome, result.type);
        Assert.Equal(total, result.total);
        // The Play bet equals the Ante. For the winning straight the stake is 20 and the total 50,
        // so the balance ends at 1000 - 20 + 50 = 1030.
        var staked = ante + sixCardBonus + (play ? ante : 0);
        Assert.Equal(1000 - staked + total, GlobalsAccessor.Money);
        Assert.All(Dealer.DealerHand.cards, c => Assert.True(c.IsFaceShown));
        Assert.Equal(play, Dealer.PlayPressed);
        Assert.Equal(!play, Dealer.FoldPressed);

        WaitForNextHand();
        Assert.False(table.PlayButton.IsShown);
        Assert.False(table.FoldButton.IsShown);
        Assert.Equal(1, GlobalsAccessor.PlayedHands);
    }

    /// <summary>
    /// The lists are compared in order. Six slides bring the cards and three flips show the
    /// player's hand; the dealer's three flips come after Play, which is why the sounds are cleared
    /// between the two halves.
    /// </summary>
    [Fact]
    public void Dealing_and_playing_sound_every_slide_turn_and_press()
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        OpenTable(ante: 10);
        host.ClearPlayedSounds();
        DealAndWaitForChoice();
        Assert.Equal(
            [AudioNames.SND_BUTTON1, .. Enumerable.Repeat(AudioNames.SND_CARD_SLIDE, 6), .. Enumerable.Repeat(AudioNames.SND_CARD_FLIP, 3)],
            TableSounds());

        host.ClearPlayedSounds();
        host.Tap(table.PlayButton.SceneObject);
        WaitForSettlement();
        Assert.Equal([AudioNames.SND_BUTTON1, .. Enumerable.Repeat(AudioNames.SND_CARD_FLIP, 3)], TableSounds());
    }

    /// <summary>The sounds of the cards and buttons (the chips have their own).</summary>
    private List<string> TableSounds() =>
        [.. host.PlayedSounds.Where(s => s is AudioNames.SND_BUTTON1 or AudioNames.SND_CARD_SLIDE or AudioNames.SND_CARD_FLIP)];

    [Fact]
    public void The_spots_count_their_results_in_the_colours_of_win_loss_and_push()
    {
        // Player straight against a dealer's pair: the Ante with its bonus and the Play win, Pair Plus wins.
        deck.Then("Qc Qd 3s", "4h 5c 6d");
        OpenTable(ante: 10, pairPlus: 10);
        DealAndWaitForChoice();
        Assert.Equal("$10", table.AnteSpot.value.Value);
        Assert.Equal("$0", table.PlaySpot.value.Value);

        host.Tap(table.PlayButton.SceneObject);
        // The Play spot is read once the press has registered, as it still showed $0 during the
        // choice.
        host.RunUntil(() => Dealer.PlayPressed);
        Assert.Equal("$10", table.PlaySpot.value.Value);
        WaitForSettlement();
        // The count takes CountTime, so a little more than that passes before the final figures
        // are read.
        host.Advance(BetHolder.CountTime + 0.1);

        Assert.Equal("$10<color=#1CFD37> <sprite=0 tint> $30</color>", table.AnteSpot.value.Value);
        Assert.Equal("$10<color=#1CFD37> <sprite=0 tint> $20</color>", table.PlaySpot.value.Value);
        // Pair Plus pays the straight 6 to 1: 10 staked and 60 won make 70.
        Assert.Equal("$10<color=#1CFD37> <sprite=0 tint> $70</color>", table.PairPlusSpot.value.Value);
        Assert.Equal("$0", table.SixCardBonusSpot.value.Value);
    }

    [Fact]
    public void On_a_fold_the_Ante_counts_down_to_zero_and_the_Play_spot_keeps_its_text()
    {
        deck.Then("Kc 8d 3s", "4h 5c 6d");
        OpenTable(ante: 10);
        DealAndWaitForChoice();
        host.Tap(table.FoldButton.SceneObject);
        WaitForSettlement();
        // This has to land inside the count, after the loss colour appears and before the figure
        // reaches $0; a CountTime of half a second or less would break the check on the halfway
        // text.
        host.Advance(0.5);
        var halfway = table.AnteSpot.value.Value;
        host.Advance(BetHolder.CountTime);

        Assert.StartsWith("$10<color=#FC3B1B>", halfway);
        Assert.NotEqual("$10<color=#FC3B1B> <sprite=0 tint> $0</color>", halfway);
        Assert.Equal("$10<color=#FC3B1B> <sprite=0 tint> $0</color>", table.AnteSpot.value.Value);
        Assert.Equal("$0", table.PlaySpot.value.Value);

        // With auto-rebet the bets go back on the spots once the payout is handled, and the spots say so.
        WaitForNextHand();
        Assert.Equal("$10", table.AnteSpot.value.Value);
        Assert.Equal("$0", table.PlaySpot.value.Value);
    }

    [Fact]
    public void A_spot_shows_its_mask_when_the_rack_opens_on_the_active_spot()
    {
        OpenTable();
        // Setting the active bet type does not by itself show the mask here; the event raised next
        // makes the spots compare themselves with it.
        BetHandler.ActiveBetType = BetHolder.Type.SixCardBonus;
        table.Events.OnActivateActivityMask.Invoke();
        Assert.True(table.SixCardBonusSpot.activityMask.ActiveSelf);
        Assert.False(table.AnteSpot.activityMask.ActiveSelf);
    }

    /// <summary>
    /// A win moves in a straight line from stake to return: 10 to 25 at 0.5 is 10 + 15 × 0.5 =
    /// 17.5. A loss takes the stake down towards zero and stops at what came back: 10 with 4
    /// returned would be 1 at 0.9, so 4 is shown.
    /// </summary>
    [Theory]
    [InlineData(10, 25, 0f, 10)]
    [InlineData(10, 25, 0.5f, 17.5)]
    [InlineData(10, 25, 1f, 25)]
    [InlineData(10, 0, 0.5f, 5)]
    [InlineData(10, 0, 1f, 0)]
    [InlineData(10, 4, 0.9f, 4)]
    [InlineData(10, 10, 0.7f, 10)]
    public void A_count_rises_by_the_win_and_falls_no_further_than_what_came_back(double stake, double returned, float progress, double shown) =>
        Assert.Equal(shown, BetHolder.CountedAmount(stake, returned, progress), 6);

    [Fact]
    public void The_spots_lock_during_a_hand_and_a_spot_tap_selects_it()
    {
        deck.Then("Kc 8d 3s", "4h 5c 6d");
        var haptics = new CountingHaptics();
        // The haptics must be swapped in before OpenTable, so that the table is built with the
        // counting ones.
        services = services with { Haptics = haptics };
        OpenTable(ante: 10);
        Assert.Equal(BetHolder.Type.Ante, BetHandler.ActiveBetType);
        Assert.True(table.AnteSpot.activityMask.ActiveSelf);

        var before = haptics.Taps;
        host.Tap(table.PairPlusSpot.SceneObject);
        host.Tap(table.PairPlusSpot.SceneObject);
        // The second tap hits the spot that is already active, so it gives no further pulse.
        Assert.Equal(before + 1, haptics.Taps);
        Assert.Equal(BetHolder.Type.PairPlus, BetHandler.ActiveBetType);
        Assert.True(table.PairPlusSpot.activityMask.ActiveSelf);
        Assert.False(table.AnteSpot.activityMask.ActiveSelf);

        DealAndWaitForChoice();
        Assert.False(table.AnteSpot.button.Interactable);
        Assert.False(table.PairPlusSpot.activityMask.ActiveSelf);
        host.Tap(table.FoldButton.SceneObject);
        WaitForSettlement();
        // The lock outlasts the settlement and is released when the next hand can start.
        Assert.False(table.AnteSpot.button.Interactable);
        WaitForNextHand();
        Assert.True(table.AnteSpot.button.Interactable);
    }

    /// <summary>
    /// Counts light taps alone; success and failure pulses are dropped so they cannot disturb the
    /// count.
    /// </summary>
    private sealed class CountingHaptics : IHaptics
    {
        public int Taps { get; private set; }

        public void LightTap() => Taps++;

        public void Success() { }

        public void Failure() { }
    }
}
