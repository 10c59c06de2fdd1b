using Trevallo.Rules;
using Trevallo.Util;

namespace Trevallo.Table;

/// <summary>The game's deck: the deck generator's cards, shuffled with the list shuffle before every deal.</summary>
public sealed class DeckSource : IDeckSource
{
    public static DeckSource Instance { get; } = new();

    public List<Card> Generate() => DeckGenerator.Generate;

    public List<CardUI> Shuffle(List<CardUI> deck) => deck.Shuffle();
}
