using Trevallo.Table;

namespace Trevallo.Rules.Displays;

/// <summary>
/// The 6 Card Bonus paytable: the six-card result lights its row, and when the bonus was bet the
/// cards that make it light up on the table.
/// </summary>
public sealed class PaysSixCardBonus : PaytablePanel
{
    public override PaytablePopup.Page Page => PaytablePopup.Page.SixCardBonus;

    protected override CardCombination.Type? HighlightedType(WinLoseData data) => data.scCombinationType;

    protected override void Settled(WinLoseData data)
    {
        base.Settled(data);
        if (BetHandler.SixCardBonusBet > 0)
            Dealer.BothHands?.HighlightOn();
    }
}
