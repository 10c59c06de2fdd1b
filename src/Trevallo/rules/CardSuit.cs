namespace Trevallo.Rules;

/// <summary>Suits have no rank; they matter for flushes and for the face picture.</summary>
public enum CardSuit
{
    Club = 0,
    Diamond = 1,
    Heart = 2,
    Spade = 3,
}
