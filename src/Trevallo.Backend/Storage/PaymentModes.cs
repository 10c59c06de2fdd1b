namespace Trevallo.Backend.Storage;

/// <summary>How the store answers a player's payments: the operator's switch per player, "approve" unless set.</summary>
public static class PaymentModes
{
    /// <summary>Paid at once.</summary>
    public const string Approve = "approve";

    /// <summary>Ask to buy: each payment waits for the operator to approve or decline it.</summary>
    public const string Ask = "ask";

    /// <summary>Every payment is declined (a card that is refused).</summary>
    public const string Decline = "decline";

    public static bool IsKnown(string mode) => mode is Approve or Ask or Decline;
}
