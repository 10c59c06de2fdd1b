namespace Trevallo.Backend.Storage;

/// <summary>The paid transactions of one product on one UTC day (days since 1970-01-01).</summary>
public sealed record SalesRow(long Day, string ProductId, string Currency, long Sales, long RevenueCents);
