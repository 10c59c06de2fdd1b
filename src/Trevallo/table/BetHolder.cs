using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;
using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>
/// One bet spot: shows its amount, selects itself when tapped (a second tap takes the top chip
/// back), locks during a hand and counts its result when the hand is settled.
/// </summary>
public partial class BetHolder : Behaviour
{
    public const float CountTime = 1f;

    public Type type;
    public Text value = null!;
    public Button button = null!;
    public SceneObject activityMask = null!;
    public string arrowSprite = " <sprite=0 tint> ";
    public string winColor = "#1CFD37";
    public string loseColor = "#FC3B1B";
    public string pushColor = "#26C2F6";

    private readonly SettleCountText countText = new();
    private Routine? runningCount;

    static BetHolder() => StaticState.Register(Reset);

    public static BetHolderEvent OnBetHolderPressed { get; } = new();

    public static GameEvent OnInitialBetHolderPress { get; } = new();

    public static GameEvent OnActivateActivityMask { get; } = new();

    /// <summary>The bet this spot stands for, as the bet state holds it (the Play spot has none between hands).</summary>
    public double CurrentBet => type switch
    {
        Type.Ante => BetHandler.AnteBet,
        Type.PairPlus => BetHandler.PairPlusBet,
        Type.SixCardBonus => BetHandler.SixCardBonusBet,
        _ => 0,
    };

    public bool IsCounting => runningCount is { IsRunning: true };

    protected override void Awake()
    {
        button.OnClick.AddListener(Pressed);
        ShowAmount(CurrentBet);
        activityMask.SetActive(type == BetHandler.ActiveBetType);

        BetHandler.OnAnteBetChanged.AddListener(AnteChanged);
        BetHandler.OnPairPlusBetChanged.AddListener(PairPlusChanged);
        BetHandler.OnSixCardBonusBetChanged.AddListener(SixCardBonusChanged);
        DealButton.OnPressedPreparation.AddListener(Lock);
        TableSeams.PayoutHandled.AddListener(Unlock);
        DealButton.OnPressed.AddListener(Dealt);
        TableSeams.ChipRackPressed.AddListener(ShowCurrentBet);
        RebetButton.OnPressed.AddListener(ShowCurrentBet);
        // An automatic or refused rebet puts the bets (or nothing) on the spots: the last hand's results go.
        TableSeams.RebetDone.AddListener(ShowCurrentBet);
        X2Button.OnPressed.AddListener(ShowCurrentBet);
        PlayButton.OnPressed.AddListener(Played);
        TableSeams.CleanTableAfterTutorial.AddListener(ShowZero);
        OnBetHolderPressed.AddListener(SpotPressed);
        OnActivateActivityMask.AddListener(ActivateMask);
        BetHandler.OnWinLose.AddListener(Settled);
    }

    protected override void Start()
    {
        if (type == Type.Ante)
        {
            OnBetHolderPressed.Invoke(Type.Ante);
            OnInitialBetHolderPress.Invoke();
        }
        BetHandler.ActiveBetType = Type.Ante;
        activityMask.SetActive(type == Type.Ante);
    }

    protected override void OnDestroy()
    {
        BetHandler.OnAnteBetChanged.RemoveListener(AnteChanged);
        BetHandler.OnPairPlusBetChanged.RemoveListener(PairPlusChanged);
        BetHandler.OnSixCardBonusBetChanged.RemoveListener(SixCardBonusChanged);
        DealButton.OnPressedPreparation.RemoveListener(Lock);
        TableSeams.PayoutHandled.RemoveListener(Unlock);
        DealButton.OnPressed.RemoveListener(Dealt);
        TableSeams.ChipRackPressed.RemoveListener(ShowCurrentBet);
        RebetButton.OnPressed.RemoveListener(ShowCurrentBet);
        TableSeams.RebetDone.RemoveListener(ShowCurrentBet);
        X2Button.OnPressed.RemoveListener(ShowCurrentBet);
        PlayButton.OnPressed.RemoveListener(Played);
        TableSeams.CleanTableAfterTutorial.RemoveListener(ShowZero);
        OnBetHolderPressed.RemoveListener(SpotPressed);
        OnActivateActivityMask.RemoveListener(ActivateMask);
        BetHandler.OnWinLose.RemoveListener(Settled);
    }

    /// <summary>The spot's tap.</summary>
    public void Pressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        OnBetHolderPressed.Invoke(type);
    }

    /// <summary>
    /// Counts from the stake towards what came back: up by the difference for a win, down towards 0
    /// (never past what came back) for a loss, and stays for a push.
    /// </summary>
    public static double CountedAmount(double stake, double returned, float progress) =>
        returned >= stake ? stake + (returned - stake) * progress : Math.Max(returned, stake - stake * progress);

    private void AnteChanged(double amount) => ShowBetOf(Type.Ante, amount);

    private void PairPlusChanged(double amount) => ShowBetOf(Type.PairPlus, amount);

    private void SixCardBonusChanged(double amount) => ShowBetOf(Type.SixCardBonus, amount);

    private void ShowBetOf(Type spot, double amount)
    {
        if (spot != type)
            return;
        StopCount();
        ShowAmount(amount);
    }

    private void Dealt()
    {
        ShowCurrentBet();
        Lock();
    }

    // From the accepted deal (not only the deal event, which waits for the rack) until the payout is handled.
    private void Lock()
    {
        button.Interactable = false;
        activityMask.SetActive(false);
    }

    private void Unlock() => button.Interactable = true;

    private void ShowCurrentBet()
    {
        StopCount();
        ShowAmount(CurrentBet);
    }

    private void Played()
    {
        if (type != Type.Play)
            return;
        StopCount();
        ShowAmount(BetHandler.AnteBet);
    }

    private void ShowZero()
    {
        StopCount();
        ShowAmount(0);
    }

    private void SpotPressed(Type pressed)
    {
        var active = pressed == type;
        if (active && !activityMask.ActiveSelf)
            TableSeams.LightHapticTap?.Invoke();
        activityMask.SetActive(active);
    }

    private void ActivateMask() => activityMask.SetActive(BetHandler.ActiveBetType == type);

    private void Settled(WinLoseData data)
    {
        double stake, returned;
        switch (type)
        {
            case Type.Ante:
                (stake, returned) = (BetHandler.AnteBet, data.ante + data.anteBonus);
                break;
            case Type.Play:
                if (data.type == WinLoseType.PlayerFold)
                    return;
                (stake, returned) = (BetHandler.AnteBet, data.play);
                break;
            case Type.PairPlus:
                (stake, returned) = (BetHandler.PairPlusBet, data.pairPlus);
                break;
            default:
                (stake, returned) = (BetHandler.SixCardBonusBet, data.sixCardBonus);
                break;
        }
        StopCount();
        if (stake == 0)
        {
            ShowAmount(0);
            return;
        }
        var color = SettleCountText.ColorOf(stake, returned, winColor, loseColor, pushColor);
        runningCount = countText.Count(this, value, stake, returned, color, arrowSprite, CountTime);
    }

    private void ShowAmount(double amount)
    {
        countText.Forget();
        value.Value = TableSeams.Format(amount);
    }

    private void StopCount()
    {
        if (runningCount is not null)
            StopRoutine(runningCount);
        runningCount = null;
    }

    private static void Reset()
    {
        OnBetHolderPressed.RemoveAllListeners();
        OnInitialBetHolderPress.RemoveAllListeners();
        OnActivateActivityMask.RemoveAllListeners();
    }
}
