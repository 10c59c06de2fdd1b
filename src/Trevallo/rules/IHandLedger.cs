namespace Trevallo.Rules;

/// <summary>
/// The chips as the settlement reaches them: the balance a deal is checked against, and the book
/// that takes a hand's stakes, records its result and closes it. The profile's chip ledger is the
/// one the table hands in with its other sources.
/// </summary>
public interface IHandLedger
{
    /// <summary>The chip balance (never the practice balance).</summary>
    double Money { get; }

    /// <summary>Takes a stake of the running hand from the purse it plays with.</summary>
    void TakeStake(double amount);

    /// <summary>The hand's result is about to be published.</summary>
    void Settled(WinLoseData data);

    /// <summary>The hand's chips have all gone home.</summary>
    void HandClosed();
}
