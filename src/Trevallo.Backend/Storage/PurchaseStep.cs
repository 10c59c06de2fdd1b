namespace Trevallo.Backend.Storage;

/// <summary>
/// A move of a transaction from one of <c>From</c> to <c>To</c>. With <c>Receipt</c>, the move also pays it:
/// <c>PaidAt</c> is set to the move's time and the receipt made from the record as paid is stored.
/// </summary>
public sealed record PurchaseStep(IReadOnlyCollection<string> From, string To, Func<PurchaseRecord, string>? Receipt = null);
