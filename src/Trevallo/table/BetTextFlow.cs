using System.Collections;
using Trevallo.Chips;
using Trevallo.Engine.Core;
using Trevallo.Profile;
using Trevallo.Rules;
using Trevallo.Util;

namespace Trevallo.Table;

/// <summary>
/// The table's bet moves when its spots show their amounts as text and no chip piles are drawn:
/// the rack's close and the Play bet's move take no time, a settled hand counts as paid out once
/// the spots have counted their results, and rebet and double work on the bet amounts alone.
/// </summary>
public sealed class BetTextFlow : Behaviour
{
    /// <summary>How long the counted results stay on the spots before the payout counts as handled (scaled).</summary>
    public const float ResultShowTime = 1.5f;

    private double localAnteBet;
    private double localPairPlusBet;
    private double localSixCardBonusBet;
    private Action? clearOnFirstChip;

    protected override void Awake()
    {
        DealButton.OnPressedPreparation.AddListener(DealAccepted);
        PlayButton.OnPressedPreparation.AddListener(PlayChosen);
        BetHandler.OnWinLose.AddListener(Settled);
        TableSeams.TriggerRebetControl.AddListener(RebetControl);
        RebetButton.OnPressed.AddListener(Rebet);
        X2Button.OnPressed.AddListener(X2Bet);
        TableSeams.CancelClearOnFirstChip = CancelClearOnFirstChip;
    }

    protected override void Start()
    {
        if (TableHooks.Tutorial?.TutorialIsActive == true)
        {
            SetBets(0, 0, 0);
            return;
        }
        if (ChipAffordability.CanRebet(Balance, BetHandler.AnteBet, BetHandler.PairPlusBet, BetHandler.SixCardBonusBet))
            DealButton.manualRebetIsBetSet = true;
        else
            SetBets(0, 0, 0);
    }

    protected override void OnDestroy()
    {
        DealButton.OnPressedPreparation.RemoveListener(DealAccepted);
        PlayButton.OnPressedPreparation.RemoveListener(PlayChosen);
        BetHandler.OnWinLose.RemoveListener(Settled);
        TableSeams.TriggerRebetControl.RemoveListener(RebetControl);
        RebetButton.OnPressed.RemoveListener(Rebet);
        X2Button.OnPressed.RemoveListener(X2Bet);
        CancelClearOnFirstChip();
        if (TableSeams.CancelClearOnFirstChip == CancelClearOnFirstChip)
            TableSeams.CancelClearOnFirstChip = null;
    }

    private static double Balance => TableHooks.FirstRunTutorialActive ? TableHooks.Tutorial!.TutorialBalance : GlobalsAccessor.Money;

    private static void DealAccepted() => DealButton.OnPressed.Invoke();

    private static void PlayChosen() => PlayButton.OnPressed.Invoke();

    private void Settled(WinLoseData data) => StartRoutine(PayOut());

    private IEnumerator PayOut()
    {
        yield return WaitForSeconds.Of(BetHolder.CountTime + GameSpeed.GetAnimationTime(ResultShowTime));
        TableSeams.PayoutHandled.Invoke();
        TableSeams.CheckForSpecialDeal.Invoke();
        TableSeams.TriggerRebetControl.Invoke();
    }

    private void RebetControl()
    {
        Remember();
        if (GlobalsAccessor.AutoRebetOn)
        {
            if (TableHooks.Tutorial?.TutorialIsActive != true || TableSeams.CurrentTutorialStep < 13)
                Rebet();
            else
                (localAnteBet, localPairPlusBet, localSixCardBonusBet) = (0, 0, 0);
            return;
        }
        TableSeams.PrepareRebet.Invoke();
        CancelClearOnFirstChip();
        clearOnFirstChip = TableSeams.ChipPressedRebet.AddSingleCallListener(() =>
        {
            clearOnFirstChip = null;
            SetBets(0, 0, 0);
        });
    }

    private void Rebet()
    {
        if (ChipAffordability.CanRebet(Balance, localAnteBet, localPairPlusBet, localSixCardBonusBet))
        {
            // The bets are still the remembered ones unless a new bet was begun.
            if (BetHandler.AnteBet != localAnteBet || BetHandler.PairPlusBet != localPairPlusBet || BetHandler.SixCardBonusBet != localSixCardBonusBet)
                SetBets(localAnteBet, localPairPlusBet, localSixCardBonusBet);
            else if (!GlobalsAccessor.AutoRebetOn)
                BetHandler.AnteBet = BetHandler.AnteBet;
            TableSeams.RebetDone.Invoke();
            return;
        }
        (localAnteBet, localPairPlusBet, localSixCardBonusBet) = (0, 0, 0);
        SetBets(0, 0, 0);
        TableSeams.RebetDone.Invoke();
        TableSeams.ShowNotEnoughCreditsPopup?.Invoke();
    }

    private void X2Bet()
    {
        if (!ChipAffordability.CanDoubleAnte(Balance))
        {
            TableSeams.ShowNotEnoughCreditsPopup?.Invoke();
            return;
        }
        if (!DealButton.manualRebetIsBetSet)
            DealButton.manualRebetIsBetSet = true;
        BetHandler.AnteBet = 2 * BetHandler.AnteBet;
    }

    private void Remember() =>
        (localAnteBet, localPairPlusBet, localSixCardBonusBet) = (BetHandler.AnteBet, BetHandler.PairPlusBet, BetHandler.SixCardBonusBet);

    private void CancelClearOnFirstChip()
    {
        if (clearOnFirstChip is null)
            return;
        TableSeams.ChipPressedRebet.RemoveListener(clearOnFirstChip);
        clearOnFirstChip = null;
    }

    private static void SetBets(double ante, double pairPlus, double sixCardBonus)
    {
        BetHandler.AnteBet = ante;
        BetHandler.PairPlusBet = pairPlus;
        BetHandler.SixCardBonusBet = sixCardBonus;
    }
}
