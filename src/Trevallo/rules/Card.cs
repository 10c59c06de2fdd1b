namespace Trevallo.Rules;

/// <summary>
/// A playing card. Cards are equal when their identifiers are equal, whatever their rank and suit:
/// the table finds a card's picture and its place in a hand by identity within one deck.
/// </summary>
public sealed class Card : IEquatable<Card>
{
    public Card(CardType type, CardSuit suit, int globalId)
    {
        Type = type;
        Suit = suit;
        GlobalId = globalId;
    }

    /// <summary>Identity within the deck the card was generated for.</summary>
    public int GlobalId { get; set; }

    public CardType Type { get; }

    public CardSuit Suit { get; }

    public static implicit operator string(Card card) => card.ToString();

    public static bool operator ==(Card? left, Card? right) => left is null ? right is null : left.Equals(right);

    public static bool operator !=(Card? left, Card? right) => !(left == right);

    public bool Equals(Card? other) => other is not null && other.GlobalId == GlobalId;

    public override bool Equals(object? obj) => obj is Card other && Equals(other);

    public override int GetHashCode() => GlobalId.GetHashCode();

    public override string ToString() => $"(Card - Type: {Type} - GlobalId: {GlobalId} - Suit: {Suit})";
}
