using Trevallo.Engine.Core;
using Trevallo.Engine.Settings;
using Trevallo.Table;
using Trevallo.Util;

namespace Trevallo.Rules;

/// <summary>
/// The player's bets and the settlement of every hand. Takes the stakes when a hand is dealt and
/// the Play bet when the player plays, compares the hands, applies the paytables and publishes
/// exactly one <see cref="WinLoseData"/> per hand through <see cref="OnWinLose"/>.
/// </summary>
public static class BetHandler
{
    // The table the settlement was bound to last, and the one whose events it listens to now.
    private static BetHandlerSources? table;
    private static BetHandlerSources? listening;

    static BetHandler() => StaticState.Register(Reset);

    /// <summary>Raised once per settled hand; every listener has run when the play or fold returns.</summary>
    public static WinLoseEvent OnWinLose { get; } = new();

    public static DoubleEvent OnAnteBetChanged { get; } = new();

    public static DoubleEvent OnPairPlusBetChanged { get; } = new();

    public static DoubleEvent OnSixCardBonusBetChanged { get; } = new();

    public static double AnteBet
    {
        get => ReadBet(BetKeys.ANTE_BET, OnAnteBetChanged);
        set => WriteBet(BetKeys.ANTE_BET, value, OnAnteBetChanged);
    }

    public static double PairPlusBet
    {
        get => ReadBet(BetKeys.PAIR_PLUS_BET, OnPairPlusBetChanged);
        set => WriteBet(BetKeys.PAIR_PLUS_BET, value, OnPairPlusBetChanged);
    }

    public static double SixCardBonusBet
    {
        get => ReadBet(BetKeys.SIX_CARD_BONUS, OnSixCardBonusBetChanged);
        set => WriteBet(BetKeys.SIX_CARD_BONUS, value, OnSixCardBonusBetChanged);
    }

    /// <summary>The Play stake of the hand being settled; set to the Ante when the player plays.</summary>
    public static double PlayBet { get; set; }

    /// <summary>
    /// From an accepted Deal until its payout is handled: the hand's stake is fixed and no chip or
    /// spot press changes a bet.
    /// </summary>
    public static bool HandInProgress { get; private set; }

    /// <summary>The bets as they were when the Deal was accepted; the hand is staked and settled on these.</summary>
    public static (double Ante, double PairPlus, double SixCardBonus) Stake { get; private set; }

    /// <summary>The spot that chip presses add to.</summary>
    public static BetHolder.Type ActiveBetType { get; set; } = BetHolder.Type.Ante;

    /// <summary>The most a hand can cost, the Play bet included.</summary>
    public static double CurrentDealCosts => SixCardBonusBet + PairPlusBet + 2 * AnteBet;

    public static bool CanDeal => CurrentDealCosts <= Ledger.Money;

    /// <summary>
    /// The tutorial of the table opened last (its state is the process's, so it keeps answering
    /// between tables); inactive before the first table.
    /// </summary>
    public static ITutorialState Tutorial => table?.Tutorial ?? NoTutorial.Instance;

    /// <summary>The chip book of the table opened last; before the first table, one that takes and pays nothing.</summary>
    private static IHandLedger Ledger => table?.Ledger ?? NoTable.Instance;

    /// <summary>Subscribes the handlers to the table's events and binds the settlement to that table.</summary>
    public static void AddListeners(BetHandlerSources sources)
    {
        ArgumentNullException.ThrowIfNull(sources);
        table = sources;
        listening = sources;
        sources.Deal.AddListener(OnDeal);
        sources.Fold.AddListener(OnFold);
        sources.Play.AddListener(OnPlay);
        sources.BetHolderPressed.AddListener(OnBetHolderPressed);
        sources.ChipPressed.AddListener(OnChipPressed);
        sources.PayoutHandled.AddListener(PayoutHandled);
        // A new table starts between hands.
        HandInProgress = false;
        DealCancelled = false;
        TableClosed = false;
    }

    public static void RemoveListeners()
    {
        if (listening is not { } sources)
            return;
        listening = null;
        sources.Deal.RemoveListener(OnDeal);
        sources.Fold.RemoveListener(OnFold);
        sources.Play.RemoveListener(OnPlay);
        sources.BetHolderPressed.RemoveListener(OnBetHolderPressed);
        sources.ChipPressed.RemoveListener(OnChipPressed);
        sources.PayoutHandled.RemoveListener(PayoutHandled);
    }

    /// <summary>An accepted Deal was called off before its deal event (the table is being left): that event deals nothing.</summary>
    public static bool DealCancelled { get; private set; }

    public static void CancelAcceptedDeal() => DealCancelled = true;

    /// <summary>
    /// The table is on its way out to a tutorial replay, whose practice chips are already in force: it
    /// takes no new hand (a Deal pressed during the fade would stake on them). A new table opens again.
    /// </summary>
    public static bool TableClosed { get; private set; }

    public static void CloseTable() => TableClosed = true;

    /// <summary>A Deal was accepted: the bets as they are now are the hand's stake.</summary>
    public static void AcceptDeal()
    {
        DealCancelled = false;
        Stake = (AnteBet, PairPlusBet, SixCardBonusBet);
        HandInProgress = true;
    }

    /// <summary>The hand's chips have all gone home: bets may change again.</summary>
    public static void PayoutHandled()
    {
        HandInProgress = false;
        Ledger.HandClosed();
    }

    /// <summary>A chip of <paramref name="value"/> goes onto the active spot; nothing for the Play spot.</summary>
    public static void OnChipPressed(double value)
    {
        if (HandInProgress)
            return;
        switch (ActiveBetType)
        {
            case BetHolder.Type.Ante:
                AnteBet += value;
                break;
            case BetHolder.Type.PairPlus:
                PairPlusBet += value;
                break;
            case BetHolder.Type.SixCardBonus:
                SixCardBonusBet += value;
                break;
        }
    }

    /// <summary>A first tap selects the spot; a tap on the active spot takes its top chip back.</summary>
    public static void OnBetHolderPressed(BetHolder.Type type)
    {
        if (type != ActiveBetType)
        {
            ActiveBetType = type;
            return;
        }
        if (HandInProgress)
            return;
        switch (type)
        {
            case BetHolder.Type.Ante when AnteBet > 0:
            case BetHolder.Type.PairPlus when PairPlusBet > 0:
            case BetHolder.Type.SixCardBonus when SixCardBonusBet > 0:
                listening?.TakeTopChip.Invoke(type);
                break;
        }
    }

    /// <summary>The top chip of a spot's pile, worth <paramref name="value"/>, went back to the rack.</summary>
    public static void TakeBack(BetHolder.Type type, double value)
    {
        switch (type)
        {
            case BetHolder.Type.Ante:
                AnteBet -= value;
                break;
            case BetHolder.Type.PairPlus:
                PairPlusBet -= value;
                break;
            case BetHolder.Type.SixCardBonus:
                SixCardBonusBet -= value;
                break;
        }
    }

    /// <summary>The deal takes Ante, Pair Plus and 6 Card Bonus; the Play bet is taken at play.</summary>
    public static void OnDeal()
    {
        if (DealCancelled || TableClosed)
            return;
        // A deal raised without the button (the debug tools) is staked on the bets of the moment.
        if (!HandInProgress)
            AcceptDeal();
        var (ante, pairPlus, sixCardBonus) = Stake;
        TakeStake(ante + pairPlus + sixCardBonus);
    }

    public static void OnFold(CardCombinationData player, CardCombinationData dealer, CardCombinationData both)
    {
        _ = dealer;
        var (ante, pairPlus, sixCardBonus) = Stake;
        table?.Analytics.LogHandsPlayed(ante, 0, pairPlus, sixCardBonus);
        var data = Settlement.SettleFold(player, both, ante, pairPlus, sixCardBonus);
        Ledger.Settled(data);
        OnWinLose.Invoke(data);
    }

    public static void OnPlay(CardCombinationData player, CardCombinationData dealer, CardCombinationData both)
    {
        var (ante, pairPlus, sixCardBonus) = Stake;
        PlayBet = ante;
        var play = PlayBet;
        table?.Analytics.LogHandsPlayed(ante, play, pairPlus, sixCardBonus);
        TakeStake(play);
        var data = Settlement.SettlePlay(player, dealer, both, ante, play, pairPlus, sixCardBonus);
        Ledger.Settled(data);
        OnWinLose.Invoke(data);
    }

    // From the practice balance in the first-run tutorial, from the balance otherwise.
    private static void TakeStake(double amount) => Ledger.TakeStake(amount);

    /// <summary>Absent reads as 0; a text that does not parse reads as 0 and is written back as 0.</summary>
    private static double ReadBet(string key, DoubleEvent changed)
    {
        var text = SettingsStore.Current.GetString(key, "0");
        if (ValueText.TryReadAmount(text, out var value))
            return value;
        WriteBet(key, 0, changed);
        return 0;
    }

    private static void WriteBet(string key, double value, DoubleEvent changed)
    {
        SettingsStore.Current.SetString(key, ValueText.Write(value));
        changed.Invoke(value);
    }

    private static void Reset()
    {
        OnWinLose.RemoveAllListeners();
        OnAnteBetChanged.RemoveAllListeners();
        OnPairPlusBetChanged.RemoveAllListeners();
        OnSixCardBonusBetChanged.RemoveAllListeners();
        PlayBet = 0;
        ActiveBetType = BetHolder.Type.Ante;
        HandInProgress = false;
        DealCancelled = false;
        TableClosed = false;
        Stake = (0, 0, 0);
        table = null;
        listening = null;
    }

    private sealed class NoTutorial : ITutorialState
    {
        public static readonly NoTutorial Instance = new();

        public bool TutorialIsActive => false;

        public bool TutorialBonusIsActive => false;

        public double TutorialBalance { get; set; }
    }

    // Only a settlement driven by hand, with no table bound, reaches it: it moves no chip and says so.
    private sealed class NoTable : IHandLedger
    {
        public static readonly NoTable Instance = new();

        public double Money => 0;

        public void TakeStake(double amount) =>
            Log.Error($"A stake of {ValueText.Write(amount)} was asked of a settlement bound to no table; nothing is taken.");

        public void Settled(WinLoseData data) =>
            Log.Error($"A hand ({data.type}) was settled with no table bound; its result moves no chip.");

        public void HandClosed()
        {
        }
    }
}
