using Trevallo.Chips;
using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>The name of a hand's combination, shown beside the hand once its cards are face up.</summary>
public sealed class CombinationLabel : FadingLabel
{
    public Type type;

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
            Dealer.OnRevealPlayerHand.AddListener(Revealed);
            ChipHooks.HideCombinationLabel = FadeOut;
        }
        else
        {
            Dealer.OnRevealDealerHand.AddListener(Revealed);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Dealer.OnRevealPlayerHand.RemoveListener(Revealed);
        Dealer.OnRevealDealerHand.RemoveListener(Revealed);
        if (ChipHooks.HideCombinationLabel == FadeOut)
            ChipHooks.HideCombinationLabel = null;
    }

    private void Revealed(CardCombinationData data) => FadeIn(data.name);
}
