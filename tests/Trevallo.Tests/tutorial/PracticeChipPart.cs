/*
 * Plays the chip side of a hand by relaying static table events. Awake subscribes, Start opens the
 * rack or zeroes the bets, and a chip tap goes from the affordability check to a pile and on to
 * the chip events. Deal and play presses are passed on after a delay. A settled hand runs through
 * Settled, StackWins and ReturnChips, with the scripted tutorial pausing it twice until a step
 * completes, and ends in the rebet event that RebetControl answers. The piles hold chips while
 * BetHandler holds amounts, so a change to one has to consider the other.
 */
using System.Collections;
using System.Numerics;
using Trevallo.Engine;

namespace Trevallo.Tests.Tutorial;

/// <summary>
/// Stands in for the chip rack and the chip mover while they are not part of the table yet: five
/// tappable rack chips and the hand's closing sequence, with exactly the tutorial hooks those parts
/// carry (the refusal by the practice balance, the rack opened at steps 0 and 7 and its shown
/// event, the waits for steps 5, 6, 12 and 13, the wins-stacked and payout-handled events, rebet,
/// and the 6 Card Bonus lesson's request and finish). Times are the mover's at normal speed.
/// </summary>
internal sealed class PracticeChipPart : Behaviour
{
    public const float RackOpenTime = 0.5f;
    public const float MoveTime = 0.4f;
    public const float WaitLarge = 1.0f;
    public const float WaitExtraLarge = 1.5f;
    public const float WaitSmall = 0.3f;
    public static readonly double[] RackValues = [1, 5, 10, 25, 100];

    public readonly Dictionary<double, SceneObject> chips = [];
    /// <summary>
    /// Chips lie in the order they were placed, the last entry on top. A bet type without a key is
    /// skipped by the tap and gives 0 when a chip is taken.
    /// </summary>
    public readonly Dictionary<BetHolder.Type, List<double>> piles = new()
    {
        [BetHolder.Type.Ante] = [],
        [BetHolder.Type.PairPlus] = [],
        [BetHolder.Type.SixCardBonus] = [],
    };

    public int NotEnoughCreditsShown { get; private set; }

    public int RackOpened { get; private set; }

    private (double Ante, double PairPlus, double Six) remembered;

    /// <summary>Puts the rack chips into the table's rack area and takes over the text-only bet flow's role.</summary>
    public static PracticeChipPart Build(GameSceneContext ctx)
    {
        if (ctx.CanvasObject.FindChild("BetTextFlow") is { } textFlow)
            SceneObject.Destroy(textFlow);
        var part = new SceneObject("PracticeChipPart", ctx.CanvasObject).AddBehaviour<PracticeChipPart>();
        for (var i = 0; i < RackValues.Length; i++)
        {
            // The listener captures this copy, made anew each turn. Capturing i instead would read
            // it at tap time, when the finished loop has left it at 5, past the end of the array.
            var value = RackValues[i];
            var chip = new SceneObject("Chip " + value, ctx.RackArea);
            // Centres the five chips on the rack: x runs -220, -110, 0, 110, 220, and a width of
            // 96 leaves gaps of 14.
            chip.Transform.AnchoredPosition = new Vector2((i - 2) * 110f, 0f);
            chip.Transform.SizeDelta = new Vector2(96f, 96f);
            chip.AddBehaviour<Image>().Sprite = ctx.Art.Chip(value);
            chip.AddBehaviour<Button>().OnClick.AddListener(() => part.ChipTapped(value));
            part.chips[value] = chip;
        }
        return part;
    }

    protected override void Awake()
    {
        TableHooks.TakeTopChip = TakeTopChip;
        TableSeams.ChipRackPressed.AddListener(OpenRack);
        DealButton.OnPressedPreparation.AddListener(DealAccepted);
        PlayButton.OnPressedPreparation.AddListener(PlayChosen);
        BetHandler.OnWinLose.AddListener(Settled);
        TableSeams.TriggerRebetControl.AddListener(RebetControl);
        TableSeams.CleanTableAfterTutorial.AddListener(ClearPiles);
        TableSeams.ShowNotEnoughCreditsPopup = () => NotEnoughCreditsShown++;
    }

    protected override void Start()
    {
        if (TableHooks.Tutorial?.TutorialIsActive == true)
            SetBets(0, 0, 0);
        else
            OpenRack();
    }

    protected override void OnDestroy()
    {
        // The events are static and outlive this part, so a listener added in Awake needs its
        // removal here; otherwise a destroyed part would keep answering.
        TableSeams.ChipRackPressed.RemoveListener(OpenRack);
        DealButton.OnPressedPreparation.RemoveListener(DealAccepted);
        PlayButton.OnPressedPreparation.RemoveListener(PlayChosen);
        BetHandler.OnWinLose.RemoveListener(Settled);
        TableSeams.TriggerRebetControl.RemoveListener(RebetControl);
        TableSeams.CleanTableAfterTutorial.RemoveListener(ClearPiles);
    }

    public void ChipTapped(double value)
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        // A refused chip changes no pile and raises no chip event. An accepted one is on its pile
        // before the events go out, so listeners find it there; the bet amount is not written
        // here.
        if (!ChipAffordability.CanTapRackChip(value))
        {
            if (TableHooks.FirstRunTutorialActive)
                TutorialSeams.TutorialNotEnoughChips.Invoke();
            else
                TableSeams.ShowNotEnoughCreditsPopup?.Invoke();
            return;
        }
        if (piles.TryGetValue(BetHandler.ActiveBetType, out var pile))
            pile.Add(value);
        TableSeams.ChipPressedRebet.Invoke();
        TableSeams.ChipPressed.Invoke(value);
    }

    private double TakeTopChip(BetHolder.Type type)
    {
        // A pile of 5 and then 25 yields 25, then 5, then 0 once it is empty.
        if (!piles.TryGetValue(type, out var pile) || pile.Count == 0)
            return 0;
        var top = pile[^1];
        pile.RemoveAt(pile.Count - 1);
        return top;
    }

    private void OpenRack()
    {
        RackOpened++;
        StartRoutine(LerpHelper.CallAfter(RackOpenTime, TutorialSeams.ChipRackShown.Invoke));
    }

    private void DealAccepted() => StartRoutine(LerpHelper.CallAfter(RackOpenTime, DealButton.OnPressed.Invoke));

    private void PlayChosen() => StartRoutine(LerpHelper.CallAfter(MoveTime, PlayButton.OnPressed.Invoke));

    private static bool ScriptedTutorial => TableHooks.FirstRunTutorialActive;

    /// <summary>
    /// In the scripted tutorial the chips wait for the player: the single-call listener looks at
    /// one completed step and starts the stacking at 5 or 12. Otherwise stacking starts at once.
    /// </summary>
    private void Settled(WinLoseData data)
    {
        if (ScriptedTutorial)
            TutorialHandler.OnTutorialStepCompleted.AddSingleCallListener(step =>
            {
                if (step is 5 or 12)
                    StartRoutine(StackWins(data));
            });
        else
            StartRoutine(StackWins(data));
    }

    private IEnumerator StackWins(WinLoseData data)
    {
        // 1.0 + 0.4, so the wins are stacked after 1.4 seconds. The mode is checked after this
        // wait: when scripted, the routine ends here and step 6 or 13 starts ReturnChips;
        // otherwise that follows 1.5 seconds later.
        yield return new WaitForSeconds(WaitLarge + MoveTime);
        TutorialSeams.WinsStacked.Invoke();
        if (ScriptedTutorial)
        {
            TutorialHandler.OnTutorialStepCompleted.AddSingleCallListener(step =>
            {
                if (step is 6 or 13)
                    StartRoutine(ReturnChips(data));
            });
            yield break;
        }
        yield return new WaitForSeconds(WaitExtraLarge);
        yield return ReturnChips(data);
    }

    private IEnumerator ReturnChips(WinLoseData data)
    {
        // The piles are emptied before the rebet event below, because its listener may fill them
        // again.
        foreach (var pile in piles.Values)
            pile.Clear();
        yield return new WaitForSeconds(data.type is WinLoseType.PlayerFold or WinLoseType.DealerWin ? WaitSmall : WaitLarge);
        TableSeams.PayoutHandled.Invoke();
        TableSeams.CheckForSpecialDeal.Invoke();
        TableSeams.TriggerRebetControl.Invoke();
        // Read after the three events, so a flag set by one of their listeners already counts.
        var sixBetDone = SettingsStore.Current.GetInt(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED, 0) == 1;
        // The comparison is strict: at 10 played hands nothing is offered, at 11 it can be. A
        // lesson already running is not started a second time.
        if (CardCombination.IsSCCombination(data) && !sixBetDone && GlobalsAccessor.PlayedHands > 10)
        {
            if (!TutorialHandler.TutorialBonusIsActive)
                TutorialHandler.OnShowSixCardBonusTutorial.Invoke();
        }
        else if (sixBetDone && TutorialHandler.TutorialBonusIsActive)
        {
            TutorialHandler.OnFinishSixCardTutorial.Invoke();
        }
    }

    /// <summary>
    /// Leaves bets and piles as they are when auto rebet is off, and rebuilds nothing from step 13
    /// of an active tutorial on. Otherwise the practice balance or the real money decides whether
    /// the three bets can be placed again together; if not, all three go to 0.
    /// </summary>
    private void RebetControl()
    {
        remembered = (BetHandler.AnteBet, BetHandler.PairPlusBet, BetHandler.SixCardBonusBet);
        if (!GlobalsAccessor.AutoRebetOn)
            return;
        if (TableHooks.Tutorial?.TutorialIsActive == true && TableSeams.CurrentTutorialStep >= 13)
        {
            remembered = (0, 0, 0);
            return;
        }
        var balance = ScriptedTutorial ? TutorialHandler.TutorialBalance : GlobalsAccessor.Money;
        if (ChipAffordability.CanRebet(balance, remembered.Ante, remembered.PairPlus, remembered.Six))
        {
            Rebuild(BetHolder.Type.Ante, remembered.Ante);
            Rebuild(BetHolder.Type.PairPlus, remembered.PairPlus);
            Rebuild(BetHolder.Type.SixCardBonus, remembered.Six);
            SetBets(remembered.Ante, remembered.PairPlus, remembered.Six);
            DealButton.manualRebetIsBetSet = true;
        }
        else
        {
            SetBets(0, 0, 0);
            TableSeams.ShowNotEnoughCreditsPopup?.Invoke();
        }
    }

    private void Rebuild(BetHolder.Type type, double amount)
    {
        piles[type].Clear();
        piles[type].AddRange(ChipChange.ConvertToList(ChipChange.MakeChange(amount)));
    }

    private void ClearPiles()
    {
        foreach (var pile in piles.Values)
            pile.Clear();
    }

    private static void SetBets(double ante, double pairPlus, double six)
    {
        BetHandler.AnteBet = ante;
        BetHandler.PairPlusBet = pairPlus;
        BetHandler.SixCardBonusBet = six;
    }
}
