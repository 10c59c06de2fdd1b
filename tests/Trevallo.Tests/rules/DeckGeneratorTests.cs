/*
 * Checks the decks the game deals from: the shuffled backend deck, the tutorial deck with its
 * fixed opening, and the missing cards that complete a partial deck. Backend cards carry a
 * canonical identifier fixed by rank and suit, whereas tutorial cards are numbered 0 to 11 by
 * position and then 12 to 51 over the shuffled rest. Generate chooses between the two decks by
 * asking the bound tutorial whether it is active, which is why these tests need the static state
 * reset by HostState.
 */
namespace Trevallo.Tests.Rules;

[Collection("Host")]
public class DeckGeneratorTests : HostState
{
    /// <summary>
    /// Read in threes, this is dealer, player, dealer, player for the first two hands, so changing
    /// a card or its place alters the scripted outcomes.
    /// </summary>
    private const string TutorialStart = "4d Jc Ts As 6s Kh Ac Jd 5c Kd Kc 3d";

    [Fact]
    public void A_backend_deck_holds_every_card_once_with_its_canonical_identifier()
    {
        var deck = DeckGenerator.GenerateBackendCards();

        Assert.Equal(52, deck.Count);
        Assert.Equal(52, deck.Select(c => (c.Type, c.Suit)).Distinct().Count());
        Assert.All(deck, c => Assert.Equal(TestCards.CanonicalId(c), c.GlobalId));
        // Sorting first removes the shuffle, leaving a check that 0 to 51 each occur once.
        Assert.Equal(Enumerable.Range(0, 52), deck.Select(c => c.GlobalId).Order());
    }

    [Fact]
    public void Backend_decks_are_shuffled()
    {
        // 20 decks in canonical order by chance: probability far below anything observable.
        var inOrder = Enumerable.Range(0, 20)
            .Select(_ => DeckGenerator.GenerateBackendCards())
            .Count(d => d.Select(c => c.GlobalId).SequenceEqual(Enumerable.Range(0, 52)));

        Assert.True(inOrder < 20);
    }

    [Fact]
    public void The_tutorial_deck_starts_with_its_twelve_fixed_cards_then_the_other_forty()
    {
        var deck = DeckGenerator.GenerateTutorialCards();

        Assert.Equal(TutorialStart, TestCards.Text(deck.Take(12)));
        Assert.Equal(Enumerable.Range(0, 12), deck.Take(12).Select(c => c.GlobalId));
        Assert.Equal(Enumerable.Range(12, 40), deck.Skip(12).Select(c => c.GlobalId).Order());
        Assert.Equal(52, deck.Select(c => (c.Type, c.Suit)).Distinct().Count());
    }

    [Fact]
    public void The_rest_of_the_tutorial_deck_differs_between_calls()
    {
        // Skipping the fixed twelve leaves only the shuffled part; one differing tail among five
        // is enough to pass.
        var tails = Enumerable.Range(0, 5)
            .Select(_ => TestCards.Text(DeckGenerator.GenerateTutorialCards().Skip(12)))
            .Distinct()
            .Count();

        Assert.True(tails > 1);
    }

    [Fact]
    public void The_first_two_tutorial_deals_play_out_as_scripted()
    {
        var deck = DeckGenerator.GenerateTutorialCards();

        var firstDealer = CardCombination.Check(deck.GetRange(0, 3));
        var firstPlayer = CardCombination.Check(deck.GetRange(3, 3));
        var secondDealer = CardCombination.Check(deck.GetRange(6, 3));
        var secondPlayer = CardCombination.Check(deck.GetRange(9, 3));

        Assert.Equal(CardCombination.Type.JackHigh, firstDealer.type);
        Assert.Equal(CardCombination.Type.AceHigh, firstPlayer.type);
        Assert.Equal(CardCombination.Type.AceHigh, secondDealer.type);
        Assert.Equal(CardCombination.Type.Pair, secondPlayer.type);
        Assert.Equal(1, secondPlayer.pairPlusMultiplier);
    }

    /// <summary>
    /// The index is an offset added to the canonical number, so 12 yields identifiers 12 to 63. The
    /// list is shuffled, so each card is checked against its own number and not its position.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void Missing_cards_of_an_empty_list_are_a_whole_deck_numbered_in_canonical_order(int cardIndex)
    {
        var missing = DeckGenerator.GetMissingCards([], cardIndex);

        Assert.Equal(52, missing.Count);
        Assert.All(missing, c => Assert.Equal(cardIndex + TestCards.CanonicalId(c), c.GlobalId));
    }

    /// <summary>
    /// Both entries are the Two of Clubs, so together they remove one card and 51 remain. Card
    /// equality compares identifiers, so using it here would wrongly drop the Ace of Spades for the
    /// entry numbered 51.
    /// </summary>
    [Fact]
    public void Missing_cards_match_by_rank_and_suit_not_identity()
    {
        // The same identifier as the Ace of Spades' canonical one, but a different card.
        var current = new List<Card> { new(CardType.Two, CardSuit.Club, 51), new(CardType.Two, CardSuit.Club, 3) };

        var missing = DeckGenerator.GetMissingCards(current, 100);

        Assert.Equal(51, missing.Count);
        Assert.DoesNotContain(missing, c => c.Type == CardType.Two && c.Suit == CardSuit.Club);
        // Identifiers are given in canonical order before the shuffle: Three of Clubs first.
        Assert.Equal(100, missing.Single(c => c.Type == CardType.Three && c.Suit == CardSuit.Club).GlobalId);
    }

    [Fact]
    public void A_full_deck_misses_nothing()
    {
        Assert.Empty(DeckGenerator.GetMissingCards(DeckGenerator.GenerateBackendCards(), 52));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Generate_gives_the_tutorial_deck_exactly_while_a_tutorial_is_active(bool active, bool tutorialDeck)
    {
        // Generate reads the tutorial through static state, so the fake has to be bound before the
        // deck is requested.
        new FakeTutorial { TutorialIsActive = active }.BindWithoutTable();

        var deck = DeckGenerator.Generate;

        Assert.Equal(tutorialDeck, TestCards.Text(deck.Take(12)) == TutorialStart && deck[0].GlobalId == 0);
    }

    [Fact]
    public void Without_a_tutorial_Generate_deals_a_shuffled_full_deck()
    {
        // Nothing is bound here, so Generate also has to work with no tutorial at all.
        var deck = DeckGenerator.Generate;

        Assert.Equal(52, deck.Count);
        Assert.All(deck, c => Assert.Equal(TestCards.CanonicalId(c), c.GlobalId));
    }
}
