namespace Trevallo.Contracts;

/// <summary>Opens a transaction for a product; the developer payload (optional, up to 64 characters) is kept in its receipt.</summary>
public sealed record StartPurchaseRequest(string ProductId, string? DeveloperPayload = null);
