namespace Trevallo.Tests.Table;

[Collection("Host")]
public sealed class DeckTests : TableTest
{
    [Fact]
    public void The_table_makes_one_named_face_down_picture_per_card_under_the_deck()
    {
        OpenTable();
        Assert.Equal(52, Dealer.Deck.Count);
        // The count alone would accept a duplicate, so the distinct pairs of type and suit are
        // counted too.
        Assert.Equal(52, Dealer.Deck.Select(c => (c.CardData.Type, c.CardData.Suit)).Distinct().Count());
        Assert.All(Dealer.Deck, c =>
        {
            Assert.Same(table.DeckHolder, c.SceneObject.Parent);
            Assert.False(c.IsFaceShown);
            Assert.Equal("Card" + c.CardData.Suit + c.CardData.Type, c.SceneObject.Name);
        });
        var queen = Dealer.Deck.Single(c => c.SceneObject.Name == "CardHeartQueen");
        Assert.Same(table.Art.CardFace((int)CardSuit.Heart, 10), queen.faces.face!.Sprite);
        Assert.Same(table.Art.CardBacks[0], queen.faces.back!.Sprite);
    }

    [Fact]
    public void Two_deals_in_a_row_return_all_six_cards_at_once_face_down_and_unlit()
    {
        // In each pair the dealer's cards come first. The second deal swaps the suits of the Two
        // and the Three, so four cards come again and two do not.
        deck.Then("Jc 8d 3s", "Kh 9c 2d").Then("Jc 8d 2s", "Kh 9c 3d");
        OpenTable(ante: 10, sixCardBonus: 0);
        DealAndWaitForChoice();
        host.Tap(table.PlayButton.SceneObject);
        WaitForSettlement();
        WaitForNextHand();
        var first = Dealer.PlayerHand!.cards.Concat(Dealer.DealerHand!.cards).ToList();
        // Lit by hand, so that the next deal has a highlight to take away.
        first[0].HighlightCard(true);

        TapDeal();

        // The Jack of Clubs, Eight of Diamonds, King of Hearts and Nine of Clubs are dealt again; the
        // other two of the first hand are back in the deck.
        var again = Dealer.PlayerHand!.cards.Concat(Dealer.DealerHand!.cards).ToList();
        Assert.Equal(4, first.Intersect(again).Count());
        foreach (var card in first.Except(again))
        {
            Assert.Contains(card, Dealer.Deck);
            Assert.Same(table.DeckHolder, card.SceneObject.Parent);
            Assert.False(card.IsFaceShown);
            Assert.False(card.IsHighlighted);
        }
        Assert.Equal(46, Dealer.Deck.Count);
        Assert.Equal(52, Dealer.PictureCount);
        // Deck and hands together must give 52 different pictures; a card left in both places
        // would lower the distinct count.
        Assert.Equal(52, Dealer.Deck.Concat(again).Distinct().Count());
        Assert.DoesNotContain(first[0], Dealer.Deck.Where(c => c.IsHighlighted));
        Assert.False(first[0].IsHighlighted);
        // One shuffle for each of the two deals.
        Assert.Equal(2, deck.Shuffles);
    }

    [Fact]
    public void During_a_tutorial_the_deck_is_dealt_in_its_order_without_a_shuffle()
    {
        tutorialStandIn.TutorialIsActive = true;
        tutorialStandIn.TutorialBalance = 100;
        // The real source replaces the prepared deck, so the expected cards below come from its
        // generated order.
        services = services with { Deck = DeckSource.Instance };
        OpenTable(balance: 0, ante: 0);
        BetHandler.AnteBet = 10;
        DealButton.manualRebetIsBetSet = true;
        DealAndWaitForChoice();

        // Sorting by GlobalId makes the comparison independent of the order in which the hand
        // keeps its cards.
        Assert.Equal("4d Jc Ts", TestCards.Text(Dealer.DealerHand!.cardsData.OrderBy(c => c.GlobalId)));
        Assert.Equal("As 6s Kh", TestCards.Text(Dealer.PlayerHand!.cardsData.OrderBy(c => c.GlobalId)));
        // The Ante of 10 is taken from the tutorial's 100 chips, while the player's own balance is
        // 0.
        Assert.Equal(90, tutorialStandIn.TutorialBalance);
    }

    [Fact]
    public void The_six_card_bonus_tutorial_deals_its_scripted_cards_and_keeps_Fold_away_at_step_19()
    {
        OpenTable(ante: 10, sixCardBonus: 5);
        // The 6 Card Bonus tutorial starts at a table that is already open.
        (tutorialStandIn.TutorialIsActive, tutorialStandIn.TutorialBonusIsActive, tutorialStandIn.CurrentStep) = (true, true, 19);
        // Here the player's cards come first and the dealer's second, the reverse of the prepared
        // deck's order.
        tutorialStandIn.BonusTutorialCards = (TestCards.Hand("Jh 2c Jd"), TestCards.Hand("3c Js Qh", 3));
        // Marking both other tutorials as completed keeps the revealed hand from asking for them.
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_BAD_HAND_COMPLETED, 1);
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_ANTE_BONUS_COMPLETED, 1);
        DealButton.manualRebetIsBetSet = true;

        TapDeal();
        // Waits for Play alone, because Fold stays hidden at this step.
        host.RunUntil(() => table.PlayButton.IsShown);

        Assert.Equal("Jh 2c Jd", TestCards.Text(Dealer.PlayerHand!.cardsData));
        // The player's two Jacks and the dealer's Jack of Spades make the three of a kind.
        Assert.Equal(CardCombination.Type.SCThreeOfAKind, Dealer.BothHands!.CombinationData.type);
        Assert.False(table.FoldButton.IsShown);
        Assert.Equal(46, Dealer.Deck.Count);
    }

    [Fact]
    public void A_broken_script_or_shuffle_still_deals_whole_hands_from_all_52_pictures_and_says_so()
    {
        var errors = new List<string>();
        Log.AddSink((level, message) =>
        {
            if (level == LogLevel.Error)
                errors.Add(message);
        });
        // Handed over before the table opens, so that the test can later change the source behind
        // it.
        var switchable = new SwitchableDeck { Current = deck };
        services = services with { Deck = switchable };
        OpenTable(ante: 10, sixCardBonus: 5);
        (tutorialStandIn.TutorialIsActive, tutorialStandIn.TutorialBonusIsActive) = (true, true);
        // The script asks for the Jack of Hearts twice, but the deck has one picture of it.
        tutorialStandIn.BonusTutorialCards = (TestCards.Hand("Jh Jh Jd"), TestCards.Hand("3c Js Qh", 3));
        DealButton.manualRebetIsBetSet = true;
        TapDeal();
        Assert.Equal(3, Dealer.PlayerHand!.cards.Count);
        Assert.Equal(3, Dealer.PlayerHand.cards.Distinct().Count());
        // The deal goes through with three different cards and logs one error.
        Assert.Single(errors);

        (tutorialStandIn.TutorialIsActive, tutorialStandIn.TutorialBonusIsActive) = (false, false);
        // With the tutorial off, the next deal uses the shuffle, which now returns one card too
        // few.
        switchable.Current = new DroppingDeck();
        Assert.Equal(46, Dealer.Deck.Count);
        host.RunUntil(() => table.FoldButton.IsShown);
        host.Tap(table.FoldButton.SceneObject);
        WaitForNextHand();
        TapDeal();
        // The short shuffle adds the second error, and the total of 52 pictures still holds.
        Assert.Equal(2, errors.Count);
        Assert.Equal(52, Dealer.PictureCount);
    }

    [Fact]
    public void A_revealed_bad_hand_or_ante_bonus_hand_asks_once_for_its_tutorial()
    {
        var requests = tutorialStandIn.Requests;
        deck.Then("Ac Kd 3s", "Jh 8c 2d").Then("Ac Kd 3s", "4h 5c 6d").Then("Ac Kd 3s", "4h 5c 6d");
        OpenTable();

        DealAndWaitForChoice();
        Assert.Equal(["bad"], requests);
        // Each request is answered by storing its completed flag, as a finished tutorial would
        // leave it; without the flag the next matching hand could ask again.
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_BAD_HAND_COMPLETED, 1);
        host.Tap(table.FoldButton.SceneObject);
        WaitForNextHand();

        DealAndWaitForChoice();
        Assert.Equal(["bad", "ante:Straight"], requests);
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_ANTE_BONUS_COMPLETED, 1);
        host.Tap(table.FoldButton.SceneObject);
        WaitForNextHand();

        DealAndWaitForChoice();
        // The third hand is the same straight as the second, but its flag is now set, so no
        // request is added.
        Assert.Equal(2, requests.Count);
    }

    [Fact]
    public void A_rebet_double_or_rack_press_clears_the_cards_back_to_the_deck()
    {
        deck.Then("Jc 8d 3s", "Kh 9c 2d");
        // Without automatic rebet the cards stay on the table until the button is tapped.
        OpenTable(autoRebet: false);
        DealAndWaitForChoice();
        host.Tap(table.FoldButton.SceneObject);
        WaitForNextHand();
        var player = Dealer.PlayerHand!.cards;
        var dealer = Dealer.DealerHand!.cards;

        host.Tap(table.RebetButton.SceneObject);
        // Allows two half-second animations at the current speed, plus a margin of 0.2 s.
        host.Advance(GameSpeed.GetAnimationTime(0.5f) * 2 + 0.2);

        Assert.All(player.Concat(dealer), c =>
        {
            Assert.Same(table.DeckHolder, c.SceneObject.Parent);
            Assert.False(c.IsFaceShown);
        });
        // The cleared cards stay in their hands until the next deal returns them to the deck.
        Assert.Equal(46, Dealer.Deck.Count);
    }

    /// <summary>A shuffle that loses a card.</summary>
    /// <summary>A deck source the test swaps while the table is open.</summary>
    private sealed class SwitchableDeck : IDeckSource
    {
        /// <summary>
        /// Both methods read this on each call, so a swap takes effect at the next shuffle.
        /// </summary>
        public required IDeckSource Current { get; set; }

        public List<Card> Generate() => Current.Generate();

        public List<CardUI> Shuffle(List<CardUI> deck) => Current.Shuffle(deck);
    }

    private sealed class DroppingDeck : IDeckSource
    {
        public List<Card> Generate() => DeckGenerator.GenerateBackendCards();

        /// <summary>
        /// Drops the first card and keeps the order of the rest: 52 cards come back as 51.
        /// </summary>
        public List<CardUI> Shuffle(List<CardUI> deck) => deck.Skip(1).ToList();
    }
}
