using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>Where the table's cards come from and how its physical deck is shuffled before a deal.</summary>
public interface IDeckSource
{
    /// <summary>The 52 cards the table makes its pictures from, once per table.</summary>
    List<Card> Generate();

    /// <summary>The deck in a new order; the list given is not changed.</summary>
    List<CardUI> Shuffle(List<CardUI> deck);
}
