namespace Trevallo.Tests.Presentation;

/// <summary>
/// A deck source that deals the hands a test asks for: each shuffle puts the next dealer's three
/// cards, then the player's three, on top of the table's deck.
/// </summary>
internal sealed class ScriptedDeck : IDeckSource
{
    private readonly Queue<(List<Card> Dealer, List<Card> Player)> hands = new();

    /// <summary>Queues a deal, written as "As Kh 2c" for the dealer and the player.</summary>
    public void Next(string dealer, string player) => hands.Enqueue((TestCards.Hand(dealer), TestCards.Hand(player)));

    public List<Card> Generate() => DeckGenerator.Generate;

    public List<CardUI> Shuffle(List<CardUI> deck)
    {
        var rest = new List<CardUI>(deck);
        if (!hands.TryDequeue(out var next))
            return rest;
        var top = new List<CardUI>(6);
        foreach (var wanted in next.Dealer.Concat(next.Player))
        {
            var match = rest.First(c => c.CardData.Type == wanted.Type && c.CardData.Suit == wanted.Suit);
            rest.Remove(match);
            top.Add(match);
        }
        top.AddRange(rest);
        return top;
    }
}
