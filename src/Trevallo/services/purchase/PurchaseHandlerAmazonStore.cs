/*
 * Starts the store kit with a catalogue built for Amazon; buying, delivery and confirmation are
 * inherited from the base handler.
 */
using Trevallo.Kits.Store;
using KitProductType = Trevallo.Kits.Store.ProductType;

namespace Trevallo.Services.Purchase;

/// <summary>Amazon registers the products under their Google Play ids and knows only consumables and non-consumables.</summary>
public class PurchaseHandlerAmazonStore : PurchaseHandlerStore
{
    public override void Init(PurchaseConfiguration configuration, Action<PurchaseProduct[]> onInitSuccessful, Action<string> onInitFailed) =>
        InitStore(CreateConfigurationBuilder(configuration), onInitSuccessful, onInitFailed);

    /// <summary>
    /// Every kind but NonConsumable is registered as Consumable, so a Subscription entry reaches
    /// the store kit as a Consumable.
    /// </summary>
    internal override ConfigurationBuilder CreateConfigurationBuilder(PurchaseConfiguration configuration) =>
        CreateConfigurationBuilder(configuration, "AmazonApps", p => p.GooglePlayID,
            type => type == ProductConfiguration.ProductType.NonConsumable ? KitProductType.NonConsumable : KitProductType.Consumable);
}
