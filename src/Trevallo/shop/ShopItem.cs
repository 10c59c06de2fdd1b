namespace Trevallo.Shop;

/// <summary>One product the shop sells: its id in the purchase catalogue, the chips it credits and its price in US dollars.</summary>
public sealed class ShopItem
{
#pragma warning disable IDE1006 // the game's own names for them
    public string shopID { get; }

    public double chips { get; }

    /// <summary>What the lifetime revenue and the purchase event count.</summary>
    public double price { get; }

    public string trackingID { get; }
#pragma warning restore IDE1006

    public ShopItem(string shopID, double chips, double price)
    {
        ArgumentException.ThrowIfNullOrEmpty(shopID);
        this.shopID = shopID;
        this.chips = chips;
        this.price = price;
        trackingID = "chip_" + shopID;
    }
}
