namespace Trevallo.Tests;

/// <summary>
/// The deck source of the tests. Each shuffle puts the next scripted deal on top of the table's
/// deck: the dealer's three cards, then the player's three. With no deal queued, a standing deal
/// (<see cref="Always"/>) goes on top every time; without one the deck keeps its order. The cards
/// are the game's (the tutorial deck while a tutorial is active).
/// </summary>
internal sealed class ScriptedDeck : IDeckSource
{
    private readonly Queue<List<Card>> deals = new();
    private List<Card>? standing;

    public int Shuffles { get; private set; }

    /// <summary>Scripts the next deal, cards written as in <see cref="TestCards"/> ("Kh 9c 2d").</summary>
    public ScriptedDeck Then(string dealer, string player)
    {
        deals.Enqueue(TestCards.Hand(dealer + " " + player));
        return this;
    }

    /// <summary>A deck that deals the same two hands at every deal nothing else was scripted for.</summary>
    public static ScriptedDeck Always(string dealer, string player) => new() { standing = TestCards.Hand(dealer + " " + player) };

    /// <summary>Dealer King-Queen-Four (qualifies), player a pair of Aces: the player wins Ante, Play and Pair Plus.</summary>
    public static ScriptedDeck PlayerPairWins() => Always("Kc Qd 4h", "As Ah 7c");

    /// <summary>Dealer a pair of Kings, player Queen high: the dealer wins.</summary>
    public static ScriptedDeck DealerWins() => Always("Kc Kd 4h", "Qs 9h 7c");

    /// <summary>Dealer Jack high (does not qualify), player King high.</summary>
    public static ScriptedDeck DealerNotQualified() => Always("Jc 9d 4h", "Ks 8h 2c");

    public List<Card> Generate() => DeckGenerator.Generate;

    public List<CardUI> Shuffle(List<CardUI> deck)
    {
        Shuffles++;
        var ordered = new List<CardUI>(deck);
        if (!deals.TryDequeue(out var wanted) && (wanted = standing) is null)
            return ordered;
        var top = new List<CardUI>(wanted.Count);
        foreach (var card in wanted)
        {
            var index = ordered.FindIndex(ui => ui.CardData.Type == card.Type && ui.CardData.Suit == card.Suit);
            if (index < 0)
                throw new InvalidOperationException($"The scripted card {TestCards.Text([card])} is not in the deck.");
            top.Add(ordered[index]);
            ordered.RemoveAt(index);
        }
        top.AddRange(ordered);
        return top;
    }
}
