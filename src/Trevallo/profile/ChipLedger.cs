using System.Globalization;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Rules;

namespace Trevallo.Profile;

/// <summary>
/// The book of every chip that moves. A hand's stakes and payouts go through it (it debits and
/// credits through <see cref="GlobalsAccessor"/>, or the practice balance in the first-run
/// tutorial); every other credit and debit is reported to it by <see cref="GlobalsAccessor"/> and
/// by the practice balance's setter. While a hand is open it holds: the balance plus the chips at
/// stake equals the balance before the hand (moved by other credits and debits meanwhile) plus what
/// the settlement paid. <see cref="Check"/> tests that and more; a violation is logged as an error
/// with the hand's state and counted.
/// </summary>
public static class ChipLedger
{
    private const double Tolerance = 1e-6;

    private static Hand? hand;
    private static bool handMove;

    static ChipLedger() => StaticState.Register(Reset);

    /// <summary>Whose chips a hand is played with.</summary>
    public enum Purse
    {
        Balance = 0,
        Practice = 1,
    }

    /// <summary>The ledger as the settlement reaches it, handed in by the table with its other sources.</summary>
    public static IHandLedger Hands { get; } = new HandBook();

    /// <summary>Violations found since the program (or the test's host) started.</summary>
    public static int Violations { get; private set; }

    /// <summary>Raised with the logged text of every violation.</summary>
    public static GameEvent<string> OnViolation { get; } = new();

    /// <summary>A hand has taken chips and its payout is not yet handled.</summary>
    public static bool HandOpen => hand is not null;

    /// <summary>The chips the open hand has taken (0 without one).</summary>
    public static double AtStake => hand?.Staked ?? 0;

    /// <summary>The open hand has been settled (its result published).</summary>
    public static bool HandSettled => hand?.Settlement is not null;

    /// <summary>The balance a purse holds now.</summary>
    public static double BalanceOf(Purse purse) =>
        purse == Purse.Practice ? BetHandler.Tutorial.TutorialBalance : GlobalsAccessor.Money;

    /// <summary>The purse a hand dealt now plays with: the practice chips in the scripted tutorial.</summary>
    public static Purse CurrentPurse => BetHandler.Tutorial.FirstRunTutorialActive ? Purse.Practice : Purse.Balance;

    /// <summary>
    /// Takes a stake of the running hand: first the deal's Ante, Pair Plus and 6 Card Bonus, then
    /// the Play bet. Each must be what the stake fixed at the accepted Deal says.
    /// </summary>
    public static void TakeStake(double amount)
    {
        var (ante, pairPlus, sixCardBonus) = BetHandler.Stake;
        if (hand is null)
        {
            hand = new Hand(CurrentPurse, BalanceOf(CurrentPurse), (ante, pairPlus, sixCardBonus));
            Expect(Same(amount, ante + pairPlus + sixCardBonus), $"the deal took {Text(amount)}, not the accepted stake's {Text(ante + pairPlus + sixCardBonus)}");
        }
        else
        {
            Expect(hand.Pieces == 1 && Same(amount, hand.Accepted.Ante), $"a stake of {Text(amount)} was taken after {hand.Pieces} stakes; only one Play bet of {Text(hand.Accepted.Ante)} may follow the deal");
        }
        Expect(amount >= 0 && BalanceOf(hand.Purse) + Tolerance >= amount, $"a stake of {Text(amount)} overdraws the balance of {Text(BalanceOf(hand.Purse))}");
        hand.Pieces++;
        hand.Staked += amount;
        Move(hand.Purse, -amount, () => GlobalsAccessor.RemoveMoneyWithEvent(amount, ChipsSpentType.Gameplay));
        Check();
    }

    /// <summary>The hand's result is published: what it says was wagered must be what was taken.</summary>
    public static void Settled(WinLoseData data)
    {
        if (hand is null)
        {
            Violation($"a hand was settled ({data.type}, total {Text(data.total)}) that took no stake");
            return;
        }
        Expect(hand.Settlement is null, "the hand was settled twice");
        hand.Settlement = data;
        Expect(Same(data.totalWager, hand.Staked), $"the settlement counts a wager of {Text(data.totalWager)} but {Text(hand.Staked)} was taken");
        Expect(double.IsFinite(data.total) && data.total >= 0, $"the settlement pays {Text(data.total)}");
    }

    /// <summary>Credits what the settlement returned, once, to the purse the hand was played with.</summary>
    public static void PayOut(WinLoseData data)
    {
        if (hand is null || hand.Settlement is null)
        {
            Violation($"a payout of {Text(data.total)} came without a settled hand");
            return;
        }
        Expect(!hand.PaidOut, "the payout was credited twice");
        Expect(ReferenceEquals(data, hand.Settlement), "the payout is not the hand's settlement");
        hand.PaidOut = true;
        var total = data.total;
        if (total > 0)
        {
            hand.Paid += total;
            Move(hand.Purse, total, () => GlobalsAccessor.AddMoneyWithEvent(total, ChipsEarnedType.Gameplay));
        }
        Check();
    }

    /// <summary>
    /// Gives back what an unsettled hand took (the game ends before the player chose) and closes it;
    /// returns the amount.
    /// </summary>
    public static double ReturnStake()
    {
        if (hand is null || hand.Settlement is not null)
            return 0;
        var amount = hand.Staked;
        hand.Paid += amount;
        Move(hand.Purse, amount, () => GlobalsAccessor.AddMoneyWithEvent(amount, ChipsEarnedType.None));
        Log.Info($"The unsettled hand's stake of {Text(amount)} is returned.");
        Check();
        hand = null;
        return amount;
    }

    /// <summary>The hand's payout is handled: it must have been settled and paid.</summary>
    public static void HandClosed()
    {
        if (hand is null)
            return;
        Expect(hand.Settlement is not null, "the hand's payout was handled without a settlement");
        Expect(hand.PaidOut, "the hand's payout was handled but its settlement was never credited");
        Check();
        if (hand.Settlement is { } data)
            Log.Info($"Hand settled: {data.type}, staked {Text(hand.Staked)}, paid {Text(hand.Paid)}, balance {Text(BalanceOf(hand.Purse))}.");
        hand = null;
    }

    /// <summary>The table goes away: a hand still open there has lost its stake.</summary>
    public static void TableClosed()
    {
        if (hand is null)
            return;
        if (hand.Settlement is not null && hand.PaidOut)
        {
            // Settled and paid; only its chip show was cut short.
            hand = null;
            return;
        }
        Violation("the table closed with a hand's stake on it");
        hand = null;
    }

    /// <summary>
    /// Reported by <see cref="GlobalsAccessor"/> and the practice balance after every change that
    /// did not come through a hand: it moves the open hand's starting point. During a hand a
    /// gameplay-labelled movement must come through the ledger.
    /// </summary>
    public static void Moved(Purse purse, double before, double after, string reason, bool gameplay = false)
    {
        if (handMove)
            return;
        var delta = after - before;
        if (hand is not null && hand.Purse == purse)
        {
            // A second stake or payout path would show here: the hand's own go through the ledger.
            if (gameplay)
                Violation($"{Text(delta)} chips moved as gameplay during a hand, outside its stake and payout");
            hand.Before += delta;
        }
        if (after < -Tolerance)
            Violation($"the {purse} went to {Text(after)} ({reason})");
    }

    /// <summary>
    /// Tests every rule that holds between frames and logs each one broken: the open hand's books
    /// balance, its bets are still its fixed stake, and no balance is below 0. Returns the
    /// violations found by this call.
    /// </summary>
    public static int Check()
    {
        var found = Violations;
        if (GlobalsAccessor.Money < -Tolerance)
            Violation($"the balance is {Text(GlobalsAccessor.Money)}");
        if (hand is not null)
        {
            var balance = BalanceOf(hand.Purse);
            if (!Same(balance + hand.Staked, hand.Before + hand.Paid))
                Violation($"balance {Text(balance)} + at stake {Text(hand.Staked)} is not balance before {Text(hand.Before)} + paid {Text(hand.Paid)}");
        }
        if (BetHandler.HandInProgress)
        {
            var (ante, pairPlus, sixCardBonus) = BetHandler.Stake;
            if (!Same(BetHandler.AnteBet, ante) || !Same(BetHandler.PairPlusBet, pairPlus) || !Same(BetHandler.SixCardBonusBet, sixCardBonus))
                Violation($"the bets {Text(BetHandler.AnteBet)}/{Text(BetHandler.PairPlusBet)}/{Text(BetHandler.SixCardBonusBet)} changed during the hand from its stake {Text(ante)}/{Text(pairPlus)}/{Text(sixCardBonus)}");
        }
        return Violations - found;
    }

    /// <summary>The hand's state in one line, for the log.</summary>
    public static string Describe()
    {
        var bets = $"bets {Text(BetHandler.AnteBet)}/{Text(BetHandler.PairPlusBet)}/{Text(BetHandler.SixCardBonusBet)}, in progress {BetHandler.HandInProgress}";
        if (hand is not { } h)
            return $"no open hand; balance {Text(GlobalsAccessor.Money)}; {bets}";
        var settled = h.Settlement is { } s ? $"{s.type} total {Text(s.total)} wager {Text(s.totalWager)}" : "not settled";
        return $"{h.Purse} {Text(BalanceOf(h.Purse))}, before {Text(h.Before)}, accepted {Text(h.Accepted.Ante)}/{Text(h.Accepted.PairPlus)}/{Text(h.Accepted.SixCardBonus)}, " +
            $"at stake {Text(h.Staked)} in {h.Pieces}, paid {Text(h.Paid)}, {settled}{(h.PaidOut ? ", credited" : "")}; {bets}";
    }

    private static void Move(Purse purse, double delta, Action onBalance)
    {
        handMove = true;
        try
        {
            if (purse == Purse.Practice)
                BetHandler.Tutorial.TutorialBalance += delta;
            else
                onBalance();
        }
        finally
        {
            handMove = false;
        }
    }

    private static void Expect(bool holds, string what)
    {
        if (!holds)
            Violation(what);
    }

    private static void Violation(string what)
    {
        Violations++;
        var text = "Chip ledger: " + what + ". Hand: " + Describe() + ".";
        Log.Error(text);
        OnViolation.Invoke(text);
    }

    private static bool Same(double a, double b) => Math.Abs(a - b) <= Tolerance * Math.Max(1, Math.Max(Math.Abs(a), Math.Abs(b)));

    private static string Text(double amount) => amount.ToString("0.##", CultureInfo.InvariantCulture);

    private static void Reset()
    {
        hand = null;
        handMove = false;
        Violations = 0;
        OnViolation.RemoveAllListeners();
    }

    private sealed class HandBook : IHandLedger
    {
        public double Money => GlobalsAccessor.Money;

        public void TakeStake(double amount) => ChipLedger.TakeStake(amount);

        public void Settled(WinLoseData data) => ChipLedger.Settled(data);

        public void HandClosed() => ChipLedger.HandClosed();
    }

    private sealed class Hand(Purse purse, double before, (double Ante, double PairPlus, double SixCardBonus) accepted)
    {
        public Purse Purse { get; } = purse;

        public double Before { get; set; } = before;

        public (double Ante, double PairPlus, double SixCardBonus) Accepted { get; } = accepted;

        public double Staked { get; set; }

        public int Pieces { get; set; }

        public double Paid { get; set; }

        public WinLoseData? Settlement { get; set; }

        public bool PaidOut { get; set; }
    }
}
