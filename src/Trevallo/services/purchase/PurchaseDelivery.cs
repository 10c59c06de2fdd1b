namespace Trevallo.Services.Purchase;

/// <summary>
/// A purchase the store delivered, asked for or not: the product it carries and the store's
/// transaction, which stays open until <see cref="PurchaseManager.ConfirmPurchase"/> is called for it.
/// </summary>
public sealed record PurchaseDelivery(string productID, string transactionID);
