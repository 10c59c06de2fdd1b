using System.Collections;
using System.Numerics;
using Trevallo.Art;
using Trevallo.Engagement;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Settings;
using Trevallo.Profile;
using Trevallo.Rules;
using Trevallo.Table;
using Trevallo.Util;

namespace Trevallo.Chips;

/// <summary>
/// The chips on the table: draws every bet as a pile on its spot, copies the Ante onto Play, and
/// plays out each settlement (lost piles slide to the dealer, win piles are dealt beside the bets,
/// everything flies home), then raises the events that close the hand. The bet amounts live in
/// <see cref="BetHandler"/>; this only draws them.
/// </summary>
public sealed partial class ChipSelectionLogic : Behaviour
{
    public float stackDistanceToEachOther = 30f;
    public int chipsPerSlide = 5;
    public float verticalChipOffset = 7f;
    public float verticalChipStackOffset = -30f;
    public int totalChipsPerStack = 10;
    public float chipBetSize = 0.5f;
    public float nonExtendedChipOffset = 87.5f;
    public int numberOfGamesTillReviewPrompt = ReviewPrompt.HandsBetweenPrompts;
    public double winRatioHuge = 50;
    public double winRatioBig = 10;
    public double winRatioWin = 1;

    // Durations before the game speed; the scaled ones below are recomputed from these.
    public const float BaseFadeDuration = 0.2f;
    public const float BaseMoveDuration = 0.4f;
    public const float BaseWaitTimeExtraLarge = 1.5f;
    public const float BaseWaitTimeLarge = 1.0f;
    public const float BaseWaitTimeMedium = 0.5f;
    public const float BaseWaitTimeSmall = 0.3f;
    public const float BaseWaitTimeExtraSmall = 0.05f;

    public float fadeDuration;
    public float moveDuration;
    public float waitTimeExtraLarge;
    public float waitTimeLarge;
    public float waitTimeMedium;
    public float waitTimeSmall;
    public float waitTimeExtraSmall;

    private WaitForSeconds waitExtraLarge = null!;
    private WaitForSeconds waitLarge = null!;
    private WaitForSeconds waitSmall = null!;
    private WaitForSeconds waitExtraSmall = null!;
    private WaitForSeconds waitMove = null!;

    // Scene anchors.
    public required SceneObject anteSpot;
    public required SceneObject playSpot;
    public required SceneObject pairPlusSpot;
    public required SceneObject sixCardBonusSpot;
    public required SceneObject dealerSpot;
    public required SceneObject upperTransitionPoint;
    public required SceneObject lowerTransitionPoint;
    public required SceneObject openLeftArrow;
    public required SceneObject openRightArrow;
    public required SceneObject foldedLeftArrow;
    public required SceneObject foldedRightArrow;

    /// <summary>The rack's strip, where the hand stacks go.</summary>
    public required SceneObject rackContent;

    /// <summary>The table's events; this raises the payout's end, the special-deal check and the rebet control.</summary>
    public required TableEvents Table { get; init; }

    public required ITableTutorial Tutorial { get; init; }

    public required IConsent Consent { get; init; }

    public readonly List<ChipGameModule> antePile = [];
    public readonly List<ChipGameModule> pairPlusPile = [];
    public readonly List<ChipGameModule> sixCardBonusPile = [];
    public readonly List<ChipGameModule> playPile = [];
    public readonly List<ChipGameModule> dealerPile = [];
    public readonly List<ChipGameModule> anteWinPile = [];
    public readonly List<ChipGameModule> playWinPile = [];
    public readonly List<ChipGameModule> pairPlusWinPile = [];
    public readonly List<ChipGameModule> sixCardBonusWinPile = [];

    public bool anteStacked;
    public bool playStacked;
    public bool pairPlusStacked;
    public bool sixCardBonusStacked;

    /// <summary>The last hand's bets, remembered for rebet.</summary>
    public double localAnteBet;
    public double localPairPlusBet;
    public double localSixCardBonusBet;

    /// <summary>The Play bet's chips have arrived on the Play spot.</summary>
    public bool playBetMoveFinished;

    public readonly Dictionary<double, ChipStackHolder> chipHandStacks = [];

    private readonly List<SceneObject> spacers = [];
    private Action? clearOnFirstChip;
    private Action<int>? pendingStepListener;
    private Func<bool> allStacked = null!;

    static ChipSelectionLogic() => StaticState.Register(Reset);

#pragma warning disable IDE1006 // the table's own name for its chip component
    /// <summary>The table's chip component of the current scene.</summary>
    public static ChipSelectionLogic? instance { get; private set; }
#pragma warning restore IDE1006

    /// <summary>The losses have reached the dealer and the win piles lie beside the bets.</summary>
    public GameEvent OnWinsStacked { get; } = new();

    /// <summary>The table size of a chip (the rack size is 1).</summary>
    public static float ChipBetSize => instance?.chipBetSize ?? 0.5f;

    public static float VerticalStackOffset => instance?.verticalChipStackOffset ?? -30f;

    public static float MoveDuration => instance?.moveDuration ?? BaseMoveDuration;

    public IReadOnlyList<SceneObject> Spacers => spacers;

    protected override void Awake()
    {
        instance = this;
        // The lock is static: a table left with a hand that never settled must not hand it on.
        ChipGameModule.betSet = false;
        allStacked = () => anteStacked && playStacked && pairPlusStacked && sixCardBonusStacked;
        ComputeDurations();
        var chipSet = ChipContainerObject.Load();
        for (var i = 0; i < chipSet.chips.Count; i++)
        {
            var definition = chipSet.chips[i];
            var stackObject = new SceneObject("HandStack " + ValueText.Write(definition.betAmount), rackContent);
            stackObject.Transform.SizeDelta = new Vector2(0f, 100f);
            var stack = stackObject.AddBehaviour(new ChipStackHolder { chipIndex = i, chipsPerSlide = chipsPerSlide });
            stack.Init(definition);
            chipHandStacks[definition.betAmount] = stack;
            if ((i + 1) % chipsPerSlide == 0)
            {
                var spacer = new SceneObject("Spacer", rackContent);
                spacer.Transform.SizeDelta = new Vector2(0f, 100f);
                spacers.Add(spacer);
            }
        }

        Listen(Table.OnChipPressed, InstructStackToMoveChip);
        Listen(PlayButton.OnPressedPreparation, OnPlayPressedGetBets);
        Listen(RebetButton.OnPressed, Rebet);
        Listen(X2Button.OnPressed, X2Bet);
        Listen(BetHandler.OnWinLose, Settled);
        Listen(Table.OnTriggerRebetControl, RebetControl);
        Listen(DealButton.OnPressed, LockBets);
        Listen(GameSpeed.OnSpeedChange, ComputeDurations);
        Listen(Tutorial.OnTutorialStart, ComputeDurations);
        Listen(Tutorial.OnTutorialFinished, ComputeDurations);
        Listen(Tutorial.OnTutorialCompletedStored, ComputeDurations);
        Listen(Table.OnTakeTopChip, TakeTopChip);
        Listen(Table.OnCancelClearOnFirstChip, CancelClearOnFirstChip);
    }

    /// <summary>A tap on the active spot: its top chip goes back to the rack and the bet drops by its value.</summary>
    private void TakeTopChip(BetHolder.Type type)
    {
        var value = RemoveLastChipFromStack(type);
        BetHandler.TakeBack(type, value);
    }

    protected override void Start()
    {
        ComputeDurations();
        var balance = Tutorial.Balance;
        if (Tutorial.TutorialIsActive)
        {
            SetBets(0, 0, 0);
            return;
        }
        if (ChipAffordability.CanRebet(balance, BetHandler.AnteBet, BetHandler.PairPlusBet, BetHandler.SixCardBonusBet))
        {
            // The saved bets count as placed from the start, so a Deal before their chips are
            // drawn (two frames on) is not refused for want of a bet.
            DealButton.manualRebetIsBetSet = true;
            StartRoutine(LerpHelper.CallAfterTwoFrames(SetStartBet));
        }
        else
            SetBets(0, 0, 0);
        DealerAnimation.OnEnter.Invoke();
        LevelUpPopup.OnCheckForLevelUp.Invoke();
    }

    protected override void OnDestroy()
    {
        CancelClearOnFirstChip();
        DropPendingStepListener();
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    /// <summary>The durations at the game speed (plain during a tutorial).</summary>
    public void ComputeDurations()
    {
        fadeDuration = GameSpeed.GetAnimationTime(BaseFadeDuration);
        moveDuration = GameSpeed.GetAnimationTime(BaseMoveDuration);
        waitTimeExtraLarge = GameSpeed.GetAnimationTime(BaseWaitTimeExtraLarge);
        waitTimeLarge = GameSpeed.GetAnimationTime(BaseWaitTimeLarge);
        waitTimeMedium = GameSpeed.GetAnimationTime(BaseWaitTimeMedium);
        waitTimeSmall = GameSpeed.GetAnimationTime(BaseWaitTimeSmall);
        waitTimeExtraSmall = GameSpeed.GetAnimationTime(BaseWaitTimeExtraSmall);
        // The routines yield these; made here, not in the quiet frame that first waits on one.
        waitExtraLarge = WaitForSeconds.Of(waitTimeExtraLarge);
        waitLarge = WaitForSeconds.Of(waitTimeLarge);
        waitSmall = WaitForSeconds.Of(waitTimeSmall);
        waitExtraSmall = WaitForSeconds.Of(waitTimeExtraSmall);
        waitMove = WaitForSeconds.Of(moveDuration);
    }

    public SceneObject SpotOf(BetHolder.Type type) => type switch
    {
        BetHolder.Type.Ante => anteSpot,
        BetHolder.Type.Play => playSpot,
        BetHolder.Type.PairPlus => pairPlusSpot,
        _ => sixCardBonusSpot,
    };

    public List<ChipGameModule> PileOf(BetHolder.Type type) => type switch
    {
        BetHolder.Type.Ante => antePile,
        BetHolder.Type.Play => playPile,
        BetHolder.Type.PairPlus => pairPlusPile,
        _ => sixCardBonusPile,
    };

    public List<ChipGameModule> WinPileOf(BetHolder.Type type) => type switch
    {
        BetHolder.Type.Ante => anteWinPile,
        BetHolder.Type.Play => playWinPile,
        BetHolder.Type.PairPlus => pairPlusWinPile,
        _ => sixCardBonusWinPile,
    };

    public static StackState StateOf(BetHolder.Type type) => type switch
    {
        BetHolder.Type.Ante => StackState.Ante,
        BetHolder.Type.Play => StackState.Play,
        BetHolder.Type.PairPlus => StackState.PairPlus,
        _ => StackState.SixCardBonus,
    };

    /// <summary>A rack chip of <paramref name="value"/> was tapped: a chip of it goes onto the active spot.</summary>
    public void InstructStackToMoveChip(double value)
    {
        // The Play spot takes no chips from the rack: the bet state adds nothing there, and a chip
        // drawn on it would show a bet that does not exist.
        var type = BetHandler.ActiveBetType;
        if (type == BetHolder.Type.Play || !chipHandStacks.TryGetValue(value, out var stack))
            return;
        stack.MoveChipToStack(SpotOf(type), PileOf(type), StateOf(type));
    }

    /// <summary>Appends a chip to the pile of a spot and marks it as lying there.</summary>
    public void AddChipToStackList(ChipGameModule chip, BetHolder.Type type)
    {
        PileOf(type).Add(chip);
        chip.state = StateOf(type);
    }

    /// <summary>The pile of the active spot.</summary>
    public List<ChipGameModule> GetCurrentChipList() => PileOf(BetHandler.ActiveBetType);

    /// <summary>Takes the top chip of a spot's pile back to the rack and returns its value (0 when there is none).</summary>
    public double RemoveLastChipFromStack(BetHolder.Type type)
    {
        if (type == BetHolder.Type.Play)
            return 0;
        var pile = PileOf(type);
        if (pile.Count == 0)
            return 0;
        var chip = pile[^1];
        pile.RemoveAt(pile.Count - 1);
        SendHome(chip);
        return chip.moneyValue;
    }

    /// <summary>Draws the chips of <paramref name="values"/> on a spot, one after another, on top of what lies there.</summary>
    public IEnumerator MoveChangeListTo(List<double> values, BetHolder.Type type)
    {
        var spot = SpotOf(type);
        var pile = PileOf(type);
        var position = spot.Children.Count;
        for (var i = 0; i < values.Count; i++)
        {
            if (!chipHandStacks.TryGetValue(values[i], out var stack) || stack.pool.GetPooledObject() is not { } chip)
                continue;
            stack.LayAtHandStack(chip);
            if (stack.Page != ChipNavigation.index)
            {
                var arrow = stack.Page < ChipNavigation.index
                    ? (ChipNavigation.isExtended ? openLeftArrow : foldedLeftArrow)
                    : (ChipNavigation.isExtended ? openRightArrow : foldedRightArrow);
                chip.SceneObject.SetParent(arrow);
                chip.Transform.LocalPosition = Vector2.Zero;
            }
            chip.PutUnder(spot);
            AddChipToStackList(chip, type);
            chip.SceneObject.SetActive(true);
            chip.TranslateToTargetPos(PilePosition(0f, position), moveDuration, false, false, null, false);
            chip.SetShadow(position == 0);
            position++;
            yield return waitExtraSmall;
        }
        yield return waitMove;
        playBetMoveFinished = true;
    }

    /// <summary>Play was tapped: a copy of the Ante goes onto Play, and then the play proper starts.</summary>
    public void OnPlayPressedGetBets()
    {
        playBetMoveFinished = false;
        StartRoutine(PlaceThePlayBet(ValuesOf(antePile)));
    }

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

    /// <summary>Plays out a settled hand with chips.</summary>
    public void HandlePayout(WinLoseData data)
    {
        var outcomeWin = data.type is WinLoseType.PlayerWin or WinLoseType.DealerNotQualified;
        var bigWin = ((data.pairPlus > 0 && data.anteBonus > 0) || data.sixCardBonus > 0) && data.type == WinLoseType.PlayerWin;
        var sideWin = data.pairPlus > 0 || data.anteBonus > 0;

        var ratio = data.totalWager > 0 ? data.total / data.totalWager : 0;
        Audio.Play(ratio >= winRatioHuge ? AudioNames.SND_BIG_WIN
            : ratio >= winRatioBig ? AudioNames.SND_PAIRPLUS_ANTE_BONUS
            : ratio >= winRatioWin ? AudioNames.SND_GAME_UI_WIN
            : AudioNames.SND_GAME_UI_LOSE);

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
            target = new Vector2(ParentObjectSetup.conversionRate * nonExtendedChipOffset * (stack.chipIndex % chipsPerSlide), 0f);
        }
        else
        {
            chip.PutUnder(stack.Page < shown ? foldedLeftArrow : foldedRightArrow);
        }
        chip.TranslateToTargetPos(target, moveDuration, true, true, stack.SceneObject, false);
    }

    private IEnumerator PlaceThePlayBet(List<double> anteValues)
    {
        yield return MoveChangeListTo(anteValues, BetHolder.Type.Play);
        PlayButton.OnPressed.Invoke();
    }

    private void SetStartBet()
    {
        DrawBreakdown(BetHandler.AnteBet, BetHolder.Type.Ante);
        DrawBreakdown(BetHandler.PairPlusBet, BetHolder.Type.PairPlus);
        DrawBreakdown(BetHandler.SixCardBonusBet, BetHolder.Type.SixCardBonus);
        DealButton.manualRebetIsBetSet = true;
    }

    private void DrawBreakdown(double amount, BetHolder.Type type)
    {
        if (amount <= 0)
            return;
        StartRoutine(MoveChangeListTo(ChipChange.ConvertToList(ChipChange.MakeChange(amount)), type));
    }

    private void Settled(WinLoseData data)
    {
        ChipGameModule.betSet = false;
        HandlePayout(data);
        ReviewPrompt.OnWinLose(data);
    }

    private static void LockBets() => ChipGameModule.betSet = true;

    private IEnumerator StackWins(WinLoseData data)
    {
        // Made now, while the table is busy, so the quiet frame that sends the piles home allocates nothing.
        var sendHome = MoveStacksToPlayer(data);
        yield return waitLarge;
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

        yield return new WaitUntil(allStacked);
        OnWinsStacked.Invoke();

        if (Tutorial.FirstRunTutorialActive)
        {
            WaitForStep(step =>
            {
                if (step is 6 or 13)
                    StartRoutine(MoveStacksToPlayer(data));
            });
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
        if (!Lost(type, data))
            yield break;
        var pile = PileOf(type);
        if (pile.Count == 0)
            yield break;
        // Top chip first.
        var chips = new List<ChipGameModule>(pile);
        chips.Reverse();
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
            chip.TranslateToTargetPos(Vector2.Zero, moveDuration, false, true, home.SceneObject, true);
            last = chip;
            yield return waitExtraSmall;
        }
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
                return data.play == ante || data.play == 0 ? null : ValuesOf(playPile);
            case BetHolder.Type.Ante:
                var a = data.ante + data.anteBonus;
                if (a == 2 * ante)
                    return ValuesOf(antePile);
                if (a > 2 * ante)
                    return Breakdown(data.ante / 2 + data.anteBonus);
                return data.anteBonus == ante ? ValuesOf(antePile) : null;
            case BetHolder.Type.PairPlus:
                var pairPlus = BetHandler.PairPlusBet;
                if (data.pairPlus > 2 * pairPlus)
                    return Breakdown(data.pairPlus - pairPlus);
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
            if (!chipHandStacks.TryGetValue(values[i], out var stack) || stack.pool.GetPooledObject() is not { } chip)
                continue;
            winPile.Add(chip);
            chip.state = state;
            chip.StopMove();
            chip.SceneObject.SetParent(dealerSpot);
            chip.Transform.LocalPosition = Vector2.Zero;
            chip.Transform.LocalScale = new Vector2(chipBetSize);
            chip.PutUnder(spot);
            chip.SceneObject.SetActive(true);
            chip.TranslateToTargetPos(PilePosition(stackDistanceToEachOther, i), moveDuration, false, false, null, false);
            chip.SetShadow(i == 0);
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

        Table.OnPayoutHandled.Invoke();
        Table.OnCheckForSpecialDeal.Invoke();
        LevelBar.OnRefreshBar.Invoke();
        Table.OnTriggerRebetControl.Invoke();

        var sixBetCompleted = SettingsStore.Current.GetInt(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED, 0) == 1;
        var bonusRunning = Tutorial is { TutorialIsActive: true, TutorialBonusIsActive: true };
        var hands = GlobalsAccessor.PlayedHands;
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

    /// <summary>Listens once to the tutorial's next completed step.</summary>
    private void WaitForStep(Action<int> then)
    {
        DropPendingStepListener();
        pendingStepListener = Tutorial.OnTutorialStepCompleted.AddSingleCallListener(step =>
        {
            pendingStepListener = null;
            then(step);
        });
    }

    private void DropPendingStepListener()
    {
        if (pendingStepListener is null)
            return;
        Tutorial.OnTutorialStepCompleted.RemoveListener(pendingStepListener);
        pendingStepListener = null;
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

    private static List<double> ValuesOf(List<ChipGameModule> pile)
    {
        var values = new List<double>(pile.Count);
        for (var i = 0; i < pile.Count; i++)
            values.Add(pile[i].moneyValue);
        return values;
    }

    private static List<double> Breakdown(double amount) => ChipChange.ConvertToList(ChipChange.MakeChange(amount));

    private static void SetBets(double ante, double pairPlus, double sixCardBonus)
    {
        BetHandler.AnteBet = ante;
        BetHandler.PairPlusBet = pairPlus;
        BetHandler.SixCardBonusBet = sixCardBonus;
    }

    private static void Reset()
    {
        instance = null;
    }
}
