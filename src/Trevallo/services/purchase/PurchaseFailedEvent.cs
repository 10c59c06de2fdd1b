/*
 * Carries the error text of a failed start, purchase or restore.
 */
namespace Trevallo.Services.Purchase;

public sealed record PurchaseFailedEvent(string error);
