namespace Trevallo.Tests;

/// <summary>Cards written as rank and suit letters: "As Kh 2c", "Td" (T is the Ten).</summary>
internal static class TestCards
{
    private const string Ranks = "23456789TJQKA";
    private const string Suits = "cdhs";

    /// <summary>The cards of <paramref name="text"/>, with identifiers counted from <paramref name="firstId"/>.</summary>
    public static List<Card> Hand(string text, int firstId = 0)
    {
        var cards = new List<Card>();
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            cards.Add(Parse(token, firstId + cards.Count));
        return cards;
    }

    public static Card Parse(string token, int id)
    {
        var rank = Ranks.IndexOf(char.ToUpperInvariant(token[0]));
        var suit = Suits.IndexOf(char.ToLowerInvariant(token[1]));
        if (rank < 0 || suit < 0 || token.Length != 2)
            throw new ArgumentException($"Not a card: {token}");
        return new Card((CardType)(rank + 2), (CardSuit)suit, id);
    }

    public static string Text(IEnumerable<Card> cards) =>
        string.Join(" ", cards.Select(c => $"{Ranks[(int)c.Type - 2]}{Suits[(int)c.Suit]}"));

    /// <summary>The canonical identifier of a card in a full deck: suits, then ranks, in enumeration order.</summary>
    public static int CanonicalId(Card card) => (int)card.Suit * 13 + (int)card.Type - 2;
}
