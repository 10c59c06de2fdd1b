using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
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

    private WaitForSeconds waitExtraLarge;
    private WaitForSeconds waitLarge;
    private WaitForSeconds waitSmall;
    private WaitForSeconds waitExtraSmall;
    private WaitForSeconds waitMove;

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

    /// <summary>The table's action buttons, whose presses this follows.</summary>
    public required TableButtons Buttons { get; init; }

    /// <summary>The dealer character, whose reactions this raises at the table's start and after each payout.</summary>
    public required DealerAnimation DealerAnimation { get; init; }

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
        ComputeDurations();
        var chipSet = ChipContainerObject.Load();
        for (var i = 0; i < chipSet.chips.Count; i++)
        {
            var definition = chipSet.chips[i];
            var stackObject = new SceneObject("HandStack " + ValueText.Write(definition.betAmount), rackContent);
            stackObject.Transform.SizeDelta = new Vector2(0f, 100f);
            var stack = stackObject.AddBehaviour(new ChipStackHolder
            {
                chipIndex = i,
                chipsPerSlide = chipsPerSlide,
                chipDefinition = definition,
                pool = ChipStackHolder.PoolFor(definition, stackObject),
            });
            stack.Init();
            chipHandStacks[definition.betAmount] = stack;
            if ((i + 1) % chipsPerSlide == 0)
            {
                var spacer = new SceneObject("Spacer", rackContent);
                spacer.Transform.SizeDelta = new Vector2(0f, 100f);
                spacers.Add(spacer);
            }
        }

        Listen(Table.OnChipPressed, InstructStackToMoveChip);
        Listen(Buttons.Play.OnPressedPreparation, OnPlayPressedGetBets);
        Listen(Buttons.Rebet.OnPressed, Rebet);
        Listen(Buttons.X2.OnPressed, X2Bet);
        Listen(BetHandler.OnWinLose, Settled);
        Listen(Table.OnTriggerRebetControl, RebetControl);
        Listen(Buttons.Deal.OnPressed, LockBets);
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

    public ChipSelectionLogic() => ComputeDurations();

    private bool AllStacked() => anteStacked && playStacked && pairPlusStacked && sixCardBonusStacked;

    /// <summary>The durations at the game speed (plain during a tutorial).</summary>
    [MemberNotNull(nameof(waitExtraLarge), nameof(waitLarge), nameof(waitSmall), nameof(waitExtraSmall), nameof(waitMove))]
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

    private IEnumerator PlaceThePlayBet(List<double> anteValues)
    {
        yield return MoveChangeListTo(anteValues, BetHolder.Type.Play);
        Buttons.Play.OnPressed.Invoke();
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
