namespace Trevallo.Services.Purchase;

/// <summary>One product of the catalogue: the game's id and its id in each store.</summary>
public sealed class ProductConfiguration
{
    public enum ProductType
    {
        Consumable = 0,
        NonConsumable = 1,
        Subscription = 2,
    }

    /// <summary>What game code passes to <see cref="PurchaseManager.BuyProduct"/> and finds in <see cref="PurchaseProduct.id"/>.</summary>
    public string id = "";

    public string AppleAppStoreID = "";

    /// <summary>Also the id the Amazon handler registers the product under.</summary>
    public string GooglePlayID = "";

    /// <summary>Kept with the catalogue; no handler reads it.</summary>
    public string AmazonStoreID = "";

    public ProductType productType;
}
