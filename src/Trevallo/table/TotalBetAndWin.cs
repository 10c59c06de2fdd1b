/*
 * Keeps one text in step with the money on the table. Bet, rack, rebet, deal and play events write
 * a plain sum read afresh from BetHandler, while a settlement starts a count from the stake to the
 * return. Both paths stop a running count first, so an old routine can't write over a newer
 * amount.
 */
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Rules;
using Trevallo.Util;

namespace Trevallo.Table;

/// <summary>
/// The total staked on the table, and after a settlement a count from that stake to what came
/// back, coloured by win, loss or push.
/// </summary>
public sealed class TotalBetAndWin : Behaviour
{
    public const float CountTime = 1f;

    public required Text value;
    public string arrowSprite = " <sprite=0 tint> ";
    public string winColor = "#1CFD37";
    public string loseColor = "#FC3B1B";
    public string pushColor = "#26C2F6";

    public required TableEvents Table { get; init; }

    /// <summary>The table's action buttons, whose presses this follows.</summary>
    public required TableButtons Buttons { get; init; }

    public required ITableTutorial Tutorial { get; init; }

    private readonly SettleCountText countText = new();
    private Routine? runningCount;

    public static double TotalDealBet => BetHandler.AnteBet + BetHandler.PairPlusBet + BetHandler.SixCardBonusBet;

    /// <summary>
    /// The Ante counts twice because the Play bet equals it: Ante 10, Pair Plus 5 and 6 Card Bonus
    /// 5 make 30 here, but 20 in TotalDealBet.
    /// </summary>
    public static double TotalPlayBet => 2 * BetHandler.AnteBet + BetHandler.PairPlusBet + BetHandler.SixCardBonusBet;

    public bool IsCounting => runningCount is { IsRunning: true };

    protected override void Awake()
    {
        Listen(BetHandler.OnAnteBetChanged, BetChanged);
        Listen(BetHandler.OnPairPlusBetChanged, BetChanged);
        Listen(BetHandler.OnSixCardBonusBetChanged, BetChanged);
        Listen(Table.OnChipRackPressed, ShowDealBet);
        Listen(Buttons.Rebet.OnPressed, ShowDealBet);
        Listen(Table.OnRebetDone, ShowDealBet);
        Listen(Buttons.Deal.OnPressed, ShowDealBet);
        Listen(Buttons.Play.OnPressed, ShowPlayBet);
        Listen(Tutorial.OnCleanTableAfterTutorial, ShowZero);
        Listen(BetHandler.OnWinLose, Settled);
    }

    protected override void Start() => ShowDealBet();

    /// <summary>
    /// The amount passed in belongs to one spot, so it is ignored and the whole total is summed
    /// again.
    /// </summary>
    private void BetChanged(double amount) => ShowDealBet();

    private void ShowDealBet() => Show(TotalDealBet);

    private void ShowPlayBet() => Show(TotalPlayBet);

    private void ShowZero() => Show(0);

    private void Show(double amount)
    {
        StopCount();
        // The count skips a line equal to its last one. Without forgetting it, a later settlement
        // with the same figures could leave this plain amount standing.
        countText.Forget();
        value.Value = CurrencyFormatter.Format(amount, true);
    }

    private void Settled(WinLoseData data)
    {
        // A folded hand never placed its Play bet, so its stake is the deal total.
        var stake = data.type == WinLoseType.PlayerFold ? TotalDealBet : TotalPlayBet;
        StopCount();
        if (stake == 0)
        {
            Show(0);
            return;
        }
        var returned = data.total;
        var color = SettleCountText.ColorOf(stake, returned, winColor, loseColor, pushColor);
        // Null when this object is hidden: the final line is then already written, and IsCounting
        // stays false.
        runningCount = countText.Count(this, value, stake, returned, color, arrowSprite, CountTime);
    }

    private void StopCount()
    {
        if (runningCount is { IsRunning: true })
            StopRoutine(runningCount);
        runningCount = null;
    }
}
