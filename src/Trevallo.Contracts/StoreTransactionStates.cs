namespace Trevallo.Contracts;

/// <summary>
/// The life of a transaction: created (the sheet is shown), then cancelled by the player, or paid:
/// declined, deferred (waiting for the account holder's approval: ask to buy), or approved with a
/// signed receipt; an approved one is delivered once the game has it, and consumed once the game has credited it.
/// A deferred one is approved or declined by the operator later.
/// </summary>
public static class StoreTransactionStates
{
    public const string Created = "created";
    public const string Cancelled = "cancelled";
    public const string Declined = "declined";
    public const string Deferred = "deferred";
    public const string Approved = "approved";
    public const string Delivered = "delivered";
    public const string Consumed = "consumed";

    /// <summary>The states in which the game is owed the purchase.</summary>
    public static bool IsOwed(string state) => state is Approved or Delivered;
}
