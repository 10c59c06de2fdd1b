using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>
/// The total staked on the table, and after a settlement a count from that stake to what came
/// back, coloured by win, loss or push.
/// </summary>
public sealed class TotalBetAndWin : Behaviour
{
    public const float CountTime = 1f;

    public Text value = null!;
    public string arrowSprite = " <sprite=0 tint> ";
    public string winColor = "#1CFD37";
    public string loseColor = "#FC3B1B";
    public string pushColor = "#26C2F6";

    private readonly SettleCountText countText = new();
    private Routine? runningCount;

    public static double TotalDealBet => BetHandler.AnteBet + BetHandler.PairPlusBet + BetHandler.SixCardBonusBet;

    public static double TotalPlayBet => 2 * BetHandler.AnteBet + BetHandler.PairPlusBet + BetHandler.SixCardBonusBet;

    public bool IsCounting => runningCount is { IsRunning: true };

    protected override void Awake()
    {
        BetHandler.OnAnteBetChanged.AddListener(BetChanged);
        BetHandler.OnPairPlusBetChanged.AddListener(BetChanged);
        BetHandler.OnSixCardBonusBetChanged.AddListener(BetChanged);
        TableSeams.ChipRackPressed.AddListener(ShowDealBet);
        RebetButton.OnPressed.AddListener(ShowDealBet);
        TableSeams.RebetDone.AddListener(ShowDealBet);
        DealButton.OnPressed.AddListener(ShowDealBet);
        PlayButton.OnPressed.AddListener(ShowPlayBet);
        TableSeams.CleanTableAfterTutorial.AddListener(ShowZero);
        BetHandler.OnWinLose.AddListener(Settled);
    }

    protected override void Start() => ShowDealBet();

    protected override void OnDestroy()
    {
        BetHandler.OnAnteBetChanged.RemoveListener(BetChanged);
        BetHandler.OnPairPlusBetChanged.RemoveListener(BetChanged);
        BetHandler.OnSixCardBonusBetChanged.RemoveListener(BetChanged);
        TableSeams.ChipRackPressed.RemoveListener(ShowDealBet);
        RebetButton.OnPressed.RemoveListener(ShowDealBet);
        TableSeams.RebetDone.RemoveListener(ShowDealBet);
        DealButton.OnPressed.RemoveListener(ShowDealBet);
        PlayButton.OnPressed.RemoveListener(ShowPlayBet);
        TableSeams.CleanTableAfterTutorial.RemoveListener(ShowZero);
        BetHandler.OnWinLose.RemoveListener(Settled);
    }

    private void BetChanged(double amount) => ShowDealBet();

    private void ShowDealBet() => Show(TotalDealBet);

    private void ShowPlayBet() => Show(TotalPlayBet);

    private void ShowZero() => Show(0);

    private void Show(double amount)
    {
        StopCount();
        countText.Forget();
        value.Value = TableSeams.Format(amount);
    }

    private void Settled(WinLoseData data)
    {
        var stake = data.type == WinLoseType.PlayerFold ? TotalDealBet : TotalPlayBet;
        StopCount();
        if (stake == 0)
        {
            Show(0);
            return;
        }
        var returned = data.total;
        var color = SettleCountText.ColorOf(stake, returned, winColor, loseColor, pushColor);
        runningCount = countText.Count(this, value, stake, returned, color, arrowSprite, CountTime);
    }

    private void StopCount()
    {
        if (runningCount is { IsRunning: true })
            StopRoutine(runningCount);
        runningCount = null;
    }
}
