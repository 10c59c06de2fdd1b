using Trevallo.Profile;
using Trevallo.Rules;
using Trevallo.Table;
using Trevallo.Util;

namespace Trevallo.Chips;

// The chip mover's rebet, double and the offer of the previous bets.
public sealed partial class ChipSelectionLogic
{
    /// <summary>Puts the remembered bets on the table again, or clears the table when the balance cannot cover them.</summary>
    public void Rebet()
    {
        if (BetHandler.HandInProgress)
            return;
        var balance = Tutorial.Balance;
        if (ChipAffordability.CanRebet(balance, localAnteBet, localPairPlusBet, localSixCardBonusBet))
        {
            DrawBreakdown(localAnteBet, BetHolder.Type.Ante);
            DrawBreakdown(localPairPlusBet, BetHolder.Type.PairPlus);
            DrawBreakdown(localSixCardBonusBet, BetHolder.Type.SixCardBonus);
            if (!GlobalsAccessor.AutoRebetOn)
                BetHandler.AnteBet = BetHandler.AnteBet;
            Table.OnRebetDone.Invoke();
            return;
        }
        MoveWholeStackToPlayer(antePile);
        MoveWholeStackToPlayer(pairPlusPile);
        MoveWholeStackToPlayer(sixCardBonusPile);
        (localAnteBet, localPairPlusBet, localSixCardBonusBet) = (0, 0, 0);
        SetBets(0, 0, 0);
        Table.OnRebetDone.Invoke();
        Table.OnNotEnoughCredits.Invoke();
    }

    /// <summary>Doubles the Ante, drawing the chips it adds.</summary>
    public void X2Bet()
    {
        if (BetHandler.HandInProgress)
            return;
        if (!ChipAffordability.CanDoubleAnte(Tutorial.Balance))
        {
            Table.OnNotEnoughCredits.Invoke();
            return;
        }
        var ante = BetHandler.AnteBet;
        if (!DealButton.manualRebetIsBetSet)
        {
            // The bets were not re-placed since the last hand: draw all of them, the Ante twice over.
            DealButton.manualRebetIsBetSet = true;
            DrawBreakdown(BetHandler.PairPlusBet, BetHolder.Type.PairPlus);
            DrawBreakdown(BetHandler.SixCardBonusBet, BetHolder.Type.SixCardBonus);
            DrawBreakdown(2 * ante, BetHolder.Type.Ante);
        }
        else
        {
            DrawBreakdown(ante, BetHolder.Type.Ante);
        }
        BetHandler.AnteBet = 2 * ante;
        if (!GlobalsAccessor.AutoRebetOn)
            BetHandler.AnteBet = BetHandler.AnteBet;
    }

    /// <summary>At the end of every payout: rebet at once (auto-rebet) or offer the bets and clear them on the first new chip.</summary>
    public void RebetControl()
    {
        if (GlobalsAccessor.AutoRebetOn)
        {
            Remember();
            Table.OnHideCombinationLabel.Invoke();
            if (!Tutorial.TutorialIsActive || Tutorial.CurrentStep < 13)
                Rebet();
            else
                (localAnteBet, localPairPlusBet, localSixCardBonusBet) = (0, 0, 0);
            return;
        }
        Table.OnPrepareRebet.Invoke();
        Table.OnHideCombinationLabel.Invoke();
        Remember();
        CancelClearOnFirstChip();
        clearOnFirstChip = Table.OnChipPressedRebet.AddSingleCallListener(() =>
        {
            clearOnFirstChip = null;
            SetBets(0, 0, 0);
        });
    }
}
