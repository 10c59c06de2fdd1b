using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Rules;
using Trevallo.Util;

namespace Trevallo.Table;

/// <summary>
/// One bet spot: shows its amount, selects itself when tapped (a second tap takes the top chip
/// back), locks during a hand and counts its result when the hand is settled.
/// </summary>
public partial class BetHolder : Behaviour
{
    public const float CountTime = 1f;

    public Type type;
    public required Text value;
    public required Button button;
    public required SceneObject activityMask;
    public string arrowSprite = " <sprite=0 tint> ";
    public string winColor = "#1CFD37";
    public string loseColor = "#FC3B1B";
    public string pushColor = "#26C2F6";

    public required TableEvents Table { get; init; }

    /// <summary>The table's action buttons, whose presses this follows.</summary>
    public required TableButtons Buttons { get; init; }

    public required ITableTutorial Tutorial { get; init; }

    public required IHaptics Haptics { get; init; }

    private readonly SettleCountText countText = new();
    private Routine? runningCount;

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

        Listen(BetHandler.OnAnteBetChanged, AnteChanged);
        Listen(BetHandler.OnPairPlusBetChanged, PairPlusChanged);
        Listen(BetHandler.OnSixCardBonusBetChanged, SixCardBonusChanged);
        Listen(Buttons.Deal.OnPressedPreparation, Lock);
        Listen(Table.OnPayoutHandled, Unlock);
        Listen(Buttons.Deal.OnPressed, Dealt);
        Listen(Table.OnChipRackPressed, ShowCurrentBet);
        Listen(Buttons.Rebet.OnPressed, ShowCurrentBet);
        // An automatic or refused rebet puts the bets (or nothing) on the spots: the last hand's results go.
        Listen(Table.OnRebetDone, ShowCurrentBet);
        Listen(Buttons.X2.OnPressed, ShowCurrentBet);
        Listen(Buttons.Play.OnPressed, Played);
        Listen(Tutorial.OnCleanTableAfterTutorial, ShowZero);
        Listen(Table.OnBetHolderPressed, SpotPressed);
        Listen(Table.OnActivateActivityMask, ActivateMask);
        Listen(BetHandler.OnWinLose, Settled);
    }

    protected override void Start()
    {
        if (type == Type.Ante)
        {
            Table.OnBetHolderPressed.Invoke(Type.Ante);
            Table.OnInitialBetHolderPress.Invoke();
        }
        BetHandler.ActiveBetType = Type.Ante;
        activityMask.SetActive(type == Type.Ante);
    }

    /// <summary>The spot's tap.</summary>
    public void Pressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Table.OnBetHolderPressed.Invoke(type);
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
            Haptics.LightTap();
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
        value.Value = CurrencyFormatter.Format(amount, true);
    }

    private void StopCount()
    {
        if (runningCount is not null)
            StopRoutine(runningCount);
        runningCount = null;
    }
}
