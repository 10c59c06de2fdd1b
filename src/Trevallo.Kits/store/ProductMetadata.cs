namespace Trevallo.Kits.Store;

/// <summary>What the store says about a product, ready to show.</summary>
public sealed record ProductMetadata(string localizedTitle, string localizedDescription, string isoCurrencyCode, string localizedPriceString, decimal localizedPrice);
