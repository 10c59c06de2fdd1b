namespace Trevallo.Tests.Table;

/// <summary>
/// A deck source whose shuffle puts the next scripted deal on top: the dealer's three cards, then
/// the player's three. Without a script the deck keeps its order.
/// </summary>
internal sealed class ScriptedDeck : IDeckSource
{
    private readonly Queue<List<Card>> deals = new();

    public int Shuffles { get; private set; }

    /// <summary>Scripts the next deal, cards written as in <see cref="TestCards"/> ("Kh 9c 2d").</summary>
    public ScriptedDeck Then(string dealer, string player)
    {
        deals.Enqueue(TestCards.Hand(dealer + " " + player));
        return this;
    }

    public List<Card> Generate() => DeckGenerator.GenerateBackendCards();

    public List<CardUI> Shuffle(List<CardUI> deck)
    {
        Shuffles++;
        var ordered = new List<CardUI>(deck);
        if (!deals.TryDequeue(out var wanted))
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
