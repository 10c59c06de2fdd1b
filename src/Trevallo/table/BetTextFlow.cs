using System.Collections;
using Trevallo.Engine;

namespace Trevallo;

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

    public required TableEvents Table { get; init; }

    public required ITableTutorial Tutorial { get; init; }

    protected override void Awake()
    {
        Listen(DealButton.OnPressedPreparation, DealAccepted);
        Listen(PlayButton.OnPressedPreparation, PlayChosen);
        Listen(BetHandler.OnWinLose, Settled);
        Listen(Table.OnTriggerRebetControl, RebetControl);
        Listen(RebetButton.OnPressed, Rebet);
        Listen(X2Button.OnPressed, X2Bet);
        Listen(Table.OnCancelClearOnFirstChip, CancelClearOnFirstChip);
    }

    protected override void Start()
    {
        if (Tutorial.TutorialIsActive)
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
        CancelClearOnFirstChip();
    }

    private double Balance => Tutorial.Balance;

    private static void DealAccepted() => DealButton.OnPressed.Invoke();

    private static void PlayChosen() => PlayButton.OnPressed.Invoke();

    private void Settled(WinLoseData data) => StartRoutine(PayOut());

    private IEnumerator PayOut()
    {
        yield return WaitForSeconds.Of(BetHolder.CountTime + GameSpeed.GetAnimationTime(ResultShowTime));
        Table.OnPayoutHandled.Invoke();
        Table.OnCheckForSpecialDeal.Invoke();
        Table.OnTriggerRebetControl.Invoke();
    }

    private void RebetControl()
    {
        Remember();
        if (GlobalsAccessor.AutoRebetOn)
        {
            if (!Tutorial.TutorialIsActive || Tutorial.CurrentStep < 13)
                Rebet();
            else
                (localAnteBet, localPairPlusBet, localSixCardBonusBet) = (0, 0, 0);
            return;
        }
        Table.OnPrepareRebet.Invoke();
        CancelClearOnFirstChip();
        clearOnFirstChip = Table.OnChipPressedRebet.AddSingleCallListener(() =>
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
            Table.OnRebetDone.Invoke();
            return;
        }
        (localAnteBet, localPairPlusBet, localSixCardBonusBet) = (0, 0, 0);
        SetBets(0, 0, 0);
        Table.OnRebetDone.Invoke();
        Table.OnNotEnoughCredits.Invoke();
    }

    private void X2Bet()
    {
        if (!ChipAffordability.CanDoubleAnte(Balance))
        {
            Table.OnNotEnoughCredits.Invoke();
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
        Table.OnChipPressedRebet.RemoveListener(clearOnFirstChip);
        clearOnFirstChip = null;
    }

    private static void SetBets(double ante, double pairPlus, double sixCardBonus)
    {
        BetHandler.AnteBet = ante;
        BetHandler.PairPlusBet = pairPlus;
        BetHandler.SixCardBonusBet = sixCardBonus;
    }
}
