using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>The name of a hand's combination, shown beside the hand once its cards are face up.</summary>
public sealed class CombinationLabel : FadingLabel
{
    public Type type;

    /// <summary>The table's deal controller, whose reveals the label names.</summary>
    public required Dealer TableDealer { get; init; }

    public enum Type
    {
        Player = 0,
        Dealer = 1,
    }

    protected override void Awake()
    {
        base.Awake();
        if (type == Type.Player)
        {
            Listen(TableDealer.OnRevealPlayerHand, Revealed);
            Listen(Table.OnHideCombinationLabel, FadeOut);
        }
        else
        {
            Listen(TableDealer.OnRevealDealerHand, Revealed);
        }
    }

    private void Revealed(CardCombinationData data) => FadeIn(data.name);
}
