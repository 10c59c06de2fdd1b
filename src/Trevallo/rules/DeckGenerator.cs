using Trevallo.Util;

namespace Trevallo.Rules;

/// <summary>
/// Produces the 52 cards the deal controller builds its deck from. Every generator walks suits
/// and then ranks in enumeration order, so identifiers follow that canonical order.
/// Despite its name <see cref="GenerateBackendCards"/> runs on the device.
/// </summary>
public static class DeckGenerator
{
    /// <summary>The twelve cards that start the tutorial deck: dealer then player, two deals.</summary>
    private static readonly (CardType Type, CardSuit Suit)[] tutorialStart =
    [
        (CardType.Four, CardSuit.Diamond),
        (CardType.Jack, CardSuit.Club),
        (CardType.Ten, CardSuit.Spade),
        (CardType.Ace, CardSuit.Spade),
        (CardType.Six, CardSuit.Spade),
        (CardType.King, CardSuit.Heart),
        (CardType.Ace, CardSuit.Club),
        (CardType.Jack, CardSuit.Diamond),
        (CardType.Five, CardSuit.Club),
        (CardType.King, CardSuit.Diamond),
        (CardType.King, CardSuit.Club),
        (CardType.Three, CardSuit.Diamond),
    ];

    /// <summary>The tutorial deck while a tutorial is active, otherwise a shuffled full deck.</summary>
    public static List<Card> Generate =>
        BetHandler.Tutorial.TutorialIsActive ? GenerateTutorialCards() : GenerateBackendCards();

    public static List<Card> GenerateBackendCards()
    {
        var cards = new List<Card>(52);
        foreach (var suit in EnumUtil.GetValues<CardSuit>())
        {
            foreach (var type in EnumUtil.GetValues<CardType>())
                cards.Add(new Card(type, suit, cards.Count));
        }
        return cards.Shuffle();
    }

    /// <summary>
    /// Twelve scripted cards (identifiers 0 to 11) and the other forty shuffled behind them, so the
    /// first two deals of the tutorial are fixed while the rest of the deck is not.
    /// </summary>
    public static List<Card> GenerateTutorialCards()
    {
        var cards = new List<Card>(52);
        foreach (var (type, suit) in tutorialStart)
            cards.Add(new Card(type, suit, cards.Count));
        cards.AddRange(GetMissingCards(cards, cards.Count));
        return cards;
    }

    /// <summary>
    /// The cards of a full deck that <paramref name="currentCards"/> lacks (matched by rank and suit,
    /// not identity), shuffled, numbered from <paramref name="cardIndex"/> in canonical order.
    /// </summary>
    public static List<Card> GetMissingCards(IReadOnlyList<Card> currentCards, int cardIndex)
    {
        var missing = new List<Card>();
        foreach (var suit in EnumUtil.GetValues<CardSuit>())
        {
            foreach (var type in EnumUtil.GetValues<CardType>())
            {
                if (!Contains(currentCards, type, suit))
                    missing.Add(new Card(type, suit, cardIndex++));
            }
        }
        return missing.Shuffle();
    }

    private static bool Contains(IReadOnlyList<Card> cards, CardType type, CardSuit suit)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            if (cards[i].Type == type && cards[i].Suit == suit)
                return true;
        }
        return false;
    }
}
