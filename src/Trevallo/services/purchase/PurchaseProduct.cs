namespace Trevallo.Services.Purchase;

/// <summary>A product the store loaded, as the game sees it.</summary>
public sealed class PurchaseProduct
{
    /// <summary>The catalogue id (<see cref="ProductConfiguration.id"/>).</summary>
    public string id = "";

    public string title = "";

    public string description = "";

    /// <summary>ISO currency code.</summary>
    public string currency = "";

    /// <summary>The localized price text, ready to show.</summary>
    public string price = "";

    public decimal priceDecimal;

    public ProductConfiguration.ProductType productType;

    /// <summary>The store holds a receipt for the product; a bought non-consumable is marked here too.</summary>
    public bool isPurchased;
}
