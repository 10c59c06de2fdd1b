namespace Trevallo.Rules;

/// <summary>A card's rank; the value is the pip value, with the Ace high.</summary>
public enum CardType
{
    Two = 2,
    Three = 3,
    Four = 4,
    Five = 5,
    Six = 6,
    Seven = 7,
    Eight = 8,
    Nine = 9,
    Ten = 10,
    Jack = 11,
    Queen = 12,
    King = 13,
    Ace = 14,
}
