/*
 * Shows the result of a settled hand in sound, vibration, dealer reactions and moving chips.
 * HandlePayout gives the immediate feedback and starts StackWins, which runs a loss routine and a
 * reward routine for each of the four spots side by side. Those routines report through
 * SetStacked, and once AllStacked holds, MoveStacksToPlayer sends the remaining piles home and
 * raises the events that free the table for new bets. During the first-run tutorial the sequence
 * pauses twice until the lesson reaches a given step. Chips come from and return to the hand
 * stacks' pools, so their state and visibility must stay in step with their moves.
 */
using System.Collections;
using System.Numerics;
using Trevallo.Art;
using Trevallo.Engagement;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Settings;
using Trevallo.Profile;
using Trevallo.Rules;
using Trevallo.Table;

namespace Trevallo.Chips;

// The chip mover's payout: lost piles to the dealer, winnings stacked beside the bets, then everything home.
public sealed partial class ChipSelectionLogic
{
    /// <summary>Plays out a settled hand with chips.</summary>
    public void HandlePayout(WinLoseData data)
    {
        // A dealer who does not qualify counts as a win here, but bigWin needs a true PlayerWin,
        // so a bonus in such a hand gets at most the side-win reaction.
        var outcomeWin = data.type is WinLoseType.PlayerWin or WinLoseType.DealerNotQualified;
        var bigWin = ((data.pairPlus > 0 && data.anteBonus > 0) || data.sixCardBonus > 0) && data.type == WinLoseType.PlayerWin;
        var sideWin = data.pairPlus > 0 || data.anteBonus > 0;

        // With nothing staked the ratio is 0, which avoids a division by zero. The thresholds are
        // then tested from the highest down, so the first one reached picks the sound.
        var ratio = data.totalWager > 0 ? data.total / data.totalWager : 0;
        Audio.Play(ratio >= winRatioHuge ? AudioNames.SND_BIG_WIN
            : ratio >= winRatioBig ? AudioNames.SND_PAIRPLUS_ANTE_BONUS
            : ratio >= winRatioWin ? AudioNames.SND_GAME_UI_WIN
            : AudioNames.SND_GAME_UI_LOSE);

        // Vibration follows the bonus and not only the outcome: a 6 Card Bonus gives Success even
        // when the hand itself was lost or folded.
        if (bigWin || data.sixCardBonus > 0)
            HapticFeedbackController.Trigger(HapticFeedbackController.FeedbackType.Success);
        else if (sideWin || outcomeWin)
            HapticFeedbackController.Trigger(sideWin && outcomeWin
                ? HapticFeedbackController.FeedbackType.ImpactHeavy
                : HapticFeedbackController.FeedbackType.ImpactMedium);

        if (outcomeWin)
        {
            if (bigWin)
                DealerAnimation.OnHugeWin.Invoke();
            else if (sideWin)
                DealerAnimation.OnBigWin.Invoke();
            else
                DealerAnimation.OnWin.Invoke();
            DealerAnimation.OnAfterGame.Invoke(2);
        }
        else
        {
            DealerAnimation.OnAfterGame.Invoke(data.type == WinLoseType.PlayerFold ? 1 : 0);
        }

        if (Tutorial.FirstRunTutorialActive)
        {
            // The callback ignores other steps, so the piles stay on the table until the lesson
            // reaches 5 or 12.
            WaitForStep(step =>
            {
                if (step is 5 or 12)
                    StartRoutine(StackWins(data));
            });
            return;
        }
        StartRoutine(StackWins(data));
    }

    /// <summary>Sends every chip of a pile home and empties it.</summary>
    public void MoveWholeStackToPlayer(List<ChipGameModule> pile)
    {
        for (var i = 0; i < pile.Count; i++)
            SendHome(pile[i]);
        // Emptying the list does not disturb the chips still sliding, because each one carries its
        // own move.
        pile.Clear();
    }

    /// <summary>
    /// Sends one chip home: through the open rack's transition point when the rack is open, through
    /// the folded rack's otherwise; a chip whose page is not shown goes by its side's arrow.
    /// </summary>
    public void SendHome(ChipGameModule chip)
    {
        if (!chipHandStacks.TryGetValue(chip.moneyValue, out var stack))
            return;
        // The pool hands out a chip only when it is both in Hand state and hidden, so this chip
        // stays taken until its move ends and hides it.
        chip.state = StackState.Hand;
        if (ChipNavigation.isExtended)
        {
            stack.MoveChipToHandStack(chip);
            return;
        }
        var shown = ChipNavigation.index;
        var target = Vector2.Zero;
        if (stack.Page == shown)
        {
            chip.PutUnder(lowerTransitionPoint);
            // The slot within the page sets the distance: with five chips per slide, chipIndex 7
            // lies in slot 2, two offsets from the transition point.
            target = new Vector2(ParentObjectSetup.conversionRate * nonExtendedChipOffset * (stack.chipIndex % chipsPerSlide), 0f);
        }
        else
        {
            chip.PutUnder(stack.Page < shown ? foldedLeftArrow : foldedRightArrow);
        }
        // The chip grows to rack size on the way, then is hidden and laid into its hand stack,
        // ready for reuse.
        chip.TranslateToTargetPos(target, moveDuration, true, true, stack.SceneObject, false);
    }

    private IEnumerator StackWins(WinLoseData data)
    {
        // Made now, while the table is busy, so the quiet frame that sends the piles home allocates nothing.
        var sendHome = MoveStacksToPlayer(data);
        yield return waitLarge;
        // The flags are cleared before the routines start, because a spot without a reward sets
        // its flag without any wait.
        anteStacked = playStacked = pairPlusStacked = sixCardBonusStacked = false;

        // The win piles copy the bet piles, so read them before the losses take those away.
        var playReward = RewardValues(BetHolder.Type.Play, data);
        var anteReward = RewardValues(BetHolder.Type.Ante, data);
        var pairPlusReward = RewardValues(BetHolder.Type.PairPlus, data);
        var sixCardBonusReward = RewardValues(BetHolder.Type.SixCardBonus, data);

        StartRoutine(StacksLost(BetHolder.Type.Play, data));
        StartRoutine(StacksLost(BetHolder.Type.Ante, data));
        StartRoutine(StacksLost(BetHolder.Type.PairPlus, data));
        StartRoutine(StacksLost(BetHolder.Type.SixCardBonus, data));
        StartRoutine(CreateRewardStack(BetHolder.Type.Play, playReward));
        StartRoutine(CreateRewardStack(BetHolder.Type.Ante, anteReward));
        StartRoutine(CreateRewardStack(BetHolder.Type.PairPlus, pairPlusReward));
        StartRoutine(CreateRewardStack(BetHolder.Type.SixCardBonus, sixCardBonusReward));

        // Losses and rewards overlap; a spot with no win pile reports at once, even while its lost
        // chips are still sliding to the dealer.
        yield return new WaitUntil(AllStacked);
        OnWinsStacked.Invoke();

        if (Tutorial.FirstRunTutorialActive)
        {
            WaitForStep(step =>
            {
                if (step is 6 or 13)
                    StartRoutine(MoveStacksToPlayer(data));
            });
            // The tutorial takes over here: the piles go home when the lesson reaches step 6 or
            // 13, not after a fixed pause.
            yield break;
        }
        yield return waitExtraLarge;
        yield return sendHome;
    }

    /// <summary>Whether a spot's bet was lost: less came back on it than was staked.</summary>
    public static bool Lost(BetHolder.Type type, WinLoseData data) => type switch
    {
        BetHolder.Type.Ante => data.ante < BetHandler.AnteBet,
        BetHolder.Type.Play => data.play < BetHandler.AnteBet,
        BetHolder.Type.PairPlus => data.pairPlus < BetHandler.PairPlusBet,
        _ => data.sixCardBonus < BetHandler.SixCardBonusBet,
    };

    private IEnumerator StacksLost(BetHolder.Type type, WinLoseData data)
    {
        // A returned stake is no loss, and neither is a spot without a bet, since 0 is not less
        // than 0. After a fold the Play spot does count as lost, but its empty pile ends the
        // routine just below.
        if (!Lost(type, data))
            yield break;
        var pile = PileOf(type);
        if (pile.Count == 0)
            yield break;
        // Top chip first.
        var chips = new List<ChipGameModule>(pile);
        chips.Reverse();
        // The pile is emptied before the slide so that MoveStacksToPlayer cannot send the dealer's
        // chips to the player as well.
        pile.Clear();
        Audio.Play(AudioNames.SND_CHIP_TAKE_MULTI);
        ChipGameModule? last = null;
        for (var i = 0; i < chips.Count; i++)
        {
            var chip = chips[i];
            var home = chipHandStacks[chip.moneyValue];
            chip.PutUnder(dealerSpot, onTop: false);
            dealerPile.Add(chip);
            // A lost chip is the dealer's for the length of its slide, then it lands back in its pool.
            chip.state = StackState.Dealer;
            // The move ends hidden and inside the chip's own hand stack, where Finish sets the
            // state back to Hand. Being a dealer move, it lands without the put sound.
            chip.TranslateToTargetPos(Vector2.Zero, moveDuration, false, true, home.SceneObject, true);
            last = chip;
            yield return waitExtraSmall;
        }
        // The pile was not empty, so the loop ran at least once and last is set.
        var arrived = last!;
        yield return new WaitUntil(() => !arrived.moving || arrived.IsNearTarget(0.1f));
        for (var i = 0; i < chips.Count; i++)
            dealerPile.Remove(chips[i]);
        SetStacked(type);
    }

    /// <summary>
    /// The values of the win pile dealt beside a spot's bet, or null when that spot gets none.
    /// </summary>
    public List<double>? RewardValues(BetHolder.Type type, WinLoseData data)
    {
        var ante = BetHandler.AnteBet;
        switch (type)
        {
            case BetHolder.Type.Play:
                // An amount equal to the ante is a returned stake and 0 is a loss, so neither
                // earns a pile. Otherwise the win is shown as a copy of the bet.
                return data.play == ante || data.play == 0 ? null : ValuesOf(playPile);
            case BetHolder.Type.Ante:
                var a = data.ante + data.anteBonus;
                // With an ante of 10, a return of 20 and no bonus gives 20, so the win pile copies
                // the bet of 10.
                if (a == 2 * ante)
                    return ValuesOf(antePile);
                // With an ante of 10, a return of 20 and a bonus of 10, the sum is 30 and the pile
                // shows 20 / 2 + 10 = 20: the winnings without the stake.
                if (a > 2 * ante)
                    return Breakdown(data.ante / 2 + data.anteBonus);
                // Reached when the sum is below twice the ante, such as a lost ante of 10 with a
                // bonus of 10: the bonus alone is shown, as a copy of the bet.
                return data.anteBonus == ante ? ValuesOf(antePile) : null;
            case BetHolder.Type.PairPlus:
                var pairPlus = BetHandler.PairPlusBet;
                // The amount includes the stake: a bet of 5 that returns 20 shows 15.
                if (data.pairPlus > 2 * pairPlus)
                    return Breakdown(data.pairPlus - pairPlus);
                // The test against 0 matters when no bet was placed, because 0 would otherwise
                // equal twice 0 and count as a win.
                return data.pairPlus == 2 * pairPlus && data.pairPlus != 0 ? ValuesOf(pairPlusPile) : null;
            default:
                return data.sixCardBonus > 0 ? Breakdown(data.sixCardBonus - BetHandler.SixCardBonusBet) : null;
        }
    }

    private IEnumerator CreateRewardStack(BetHolder.Type type, List<double>? values)
    {
        if (values is null || values.Count == 0)
        {
            SetStacked(type);
            yield break;
        }
        // The bet pile makes room: it moves to the left, the win pile comes in on the right.
        var pile = PileOf(type);
        for (var i = 0; i < pile.Count; i++)
            pile[i].TranslateToTargetPos(PilePosition(-stackDistanceToEachOther, i), moveDuration, false, false, null, false);

        var spot = SpotOf(type);
        var winPile = WinPileOf(type);
        var state = StateOf(type);
        for (var i = 0; i < values.Count; i++)
        {
            // A value without a hand stack, or whose pool has no free chip and may not grow, is
            // passed over without a pause.
            if (!chipHandStacks.TryGetValue(values[i], out var stack) || stack.pool.GetPooledObject() is not { } chip)
                continue;
            winPile.Add(chip);
            chip.state = state;
            chip.StopMove();
            // The chip is first set at the dealer's spot in table size; PutUnder then keeps that
            // place on screen under the bet spot, so the slide starts from the dealer. It is shown
            // only after that, so it does not flash up elsewhere.
            chip.SceneObject.SetParent(dealerSpot);
            chip.Transform.LocalPosition = Vector2.Zero;
            chip.Transform.LocalScale = new Vector2(chipBetSize);
            chip.PutUnder(spot);
            chip.SceneObject.SetActive(true);
            chip.TranslateToTargetPos(PilePosition(stackDistanceToEachOther, i), moveDuration, false, false, null, false);
            chip.SetShadow(i == 0);
            // Pair Plus reports as soon as its first chip sets off, so the payout does not wait
            // for the rest of that pile.
            if (type == BetHolder.Type.PairPlus && i == 0)
                SetStacked(type);
            if (i == values.Count - 1)
            {
                yield return new WaitUntil(() => !chip.moving || chip.IsNearTarget(0.1f));
                SetStacked(type);
            }
            else
            {
                yield return waitExtraSmall;
            }
        }
        // Covers the case where the last value was passed over and the wait inside the loop never
        // ran; setting the flag twice does no harm.
        SetStacked(type);
    }

    private IEnumerator MoveStacksToPlayer(WinLoseData data)
    {
        MoveWholeStackToPlayer(playPile);
        MoveWholeStackToPlayer(antePile);
        MoveWholeStackToPlayer(pairPlusPile);
        MoveWholeStackToPlayer(sixCardBonusPile);
        MoveWholeStackToPlayer(playWinPile);
        MoveWholeStackToPlayer(anteWinPile);
        MoveWholeStackToPlayer(pairPlusWinPile);
        MoveWholeStackToPlayer(sixCardBonusWinPile);
        if (data.total > 0)
            Audio.Play(AudioNames.SND_CHIP_TAKE_MULTI);
        yield return data.type is WinLoseType.PlayerFold or WinLoseType.DealerWin ? waitSmall : waitLarge;

        // The rack listens to this event to lift its block after a deal, so it comes before the
        // rebet control is triggered.
        Table.OnPayoutHandled.Invoke();
        Table.OnCheckForSpecialDeal.Invoke();
        LevelBar.OnRefreshBar.Invoke();
        Table.OnTriggerRebetControl.Invoke();

        var sixBetCompleted = SettingsStore.Current.GetInt(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED, 0) == 1;
        var bonusRunning = Tutorial is { TutorialIsActive: true, TutorialBonusIsActive: true };
        var hands = GlobalsAccessor.PlayedHands;
        // At most one follow-up runs per hand: both bonus-lesson branches leave the routine before
        // the consent check, even when the lesson is already running.
        if (CardCombination.IsSCCombination(data) && !sixBetCompleted && hands > 10)
        {
            if (!bonusRunning)
                Tutorial.ShowSixCardBonusTutorial();
            yield break;
        }
        if (sixBetCompleted && bonusRunning)
        {
            Tutorial.FinishSixCardTutorial();
            yield break;
        }
        if (hands >= 250 && Consent.ConsentMissing)
            Consent.ShowConsentPopup();
    }

    /// <summary>
    /// Height stops growing at the stack limit: with a limit of 10, the chip at index 12 lies at
    /// the height of index 9.
    /// </summary>
    private Vector2 PilePosition(float x, int index) =>
        new(x, verticalChipStackOffset + verticalChipOffset * Math.Min(index, totalChipsPerStack - 1));

    private void SetStacked(BetHolder.Type type)
    {
        switch (type)
        {
            case BetHolder.Type.Ante:
                anteStacked = true;
                break;
            case BetHolder.Type.Play:
                playStacked = true;
                break;
            case BetHolder.Type.PairPlus:
                pairPlusStacked = true;
                break;
            default:
                sixCardBonusStacked = true;
                break;
        }
    }
}
