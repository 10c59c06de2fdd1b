namespace Trevallo;

/// <summary>The Pair Plus paytable: the player's combination lights its row, folded or not.</summary>
public sealed class PaysPairPlus : PaytablePanel
{
    public override PaytablePopup.Page Page => PaytablePopup.Page.PairPlus;

    protected override CardCombination.Type? HighlightedType(WinLoseData data) => data.combinationType;
}
