/*
 * Hands the bought product to listeners of the manager's OnProductPurchasedEvent.
 */
namespace Trevallo.Services.Purchase;

public sealed record PurchaseEvent(PurchaseProduct product);
