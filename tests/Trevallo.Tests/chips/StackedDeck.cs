namespace Trevallo.Tests;

/// <summary>A deck whose every shuffle puts the given cards on top: the dealer's three, then the player's three.</summary>
internal sealed class StackedDeck(params (CardType Type, CardSuit Suit)[] top) : IDeckSource
{
    public (CardType Type, CardSuit Suit)[] Top { get; set; } = top;

    public List<Card> Generate() => DeckSource.Instance.Generate();

    public List<CardUI> Shuffle(List<CardUI> deck)
    {
        var rest = new List<CardUI>(deck);
        var ordered = new List<CardUI>(deck.Count);
        foreach (var (type, suit) in Top)
        {
            var card = rest.First(c => c.CardData.Type == type && c.CardData.Suit == suit);
            rest.Remove(card);
            ordered.Add(card);
        }
        ordered.AddRange(rest);
        return ordered;
    }

    /// <summary>Dealer King-Queen-Four (qualifies), player a pair of Aces: the player wins Ante, Play and Pair Plus.</summary>
    public static StackedDeck PlayerPairWins() => new(
        (CardType.King, CardSuit.Club), (CardType.Queen, CardSuit.Diamond), (CardType.Four, CardSuit.Heart),
        (CardType.Ace, CardSuit.Spade), (CardType.Ace, CardSuit.Heart), (CardType.Seven, CardSuit.Club));

    /// <summary>Dealer a pair of Kings, player Queen high: the dealer wins.</summary>
    public static StackedDeck DealerWins() => new(
        (CardType.King, CardSuit.Club), (CardType.King, CardSuit.Diamond), (CardType.Four, CardSuit.Heart),
        (CardType.Queen, CardSuit.Spade), (CardType.Nine, CardSuit.Heart), (CardType.Seven, CardSuit.Club));

    /// <summary>Dealer Jack high (does not qualify), player King high.</summary>
    public static StackedDeck DealerNotQualified() => new(
        (CardType.Jack, CardSuit.Club), (CardType.Nine, CardSuit.Diamond), (CardType.Four, CardSuit.Heart),
        (CardType.King, CardSuit.Spade), (CardType.Eight, CardSuit.Heart), (CardType.Two, CardSuit.Club));
}
