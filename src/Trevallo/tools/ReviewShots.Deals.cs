using Trevallo.Engine.Host;
using Trevallo.Shop;

namespace Trevallo.Tools;

internal sealed partial class ReviewShots
{
    /// <summary>
    /// Both deals' pop-ups as the table offers them, and the shop while the starter runs, its deal
    /// module in the top row. The deals are forgotten afterwards, so the later parts meet none.
    /// </summary>
    private void SpecialDeals()
    {
        var table = OpenTable();
        try
        {
            table.Services.SpecialDeals.StartStarterDeal();
            DealPopup("starter-deal-popup");

            var shop = OpenShop(table.UiLayer.FindChild("ShopButton")!);
            driver.RunUntil(() => shop.starterDealModule.ActiveInHierarchy);
            driver.Step(Settle);
            Shot("shop-with-starter-deal");
            CloseShop(shop);

            table.Services.SpecialDeals.StartExpertDeal();
            DealPopup("expert-deal-popup");
        }
        finally
        {
            SpecialDealHandler.Reset();
        }
    }

    private void DealPopup(string name)
    {
        driver.RunUntil(() => SpecialDealPopup.IsShown && WindowDriver.CanTap(SpecialDealPopup.instance!.closeButton.SceneObject));
        driver.Step(Settle);
        Shot(name);
        driver.Tap(SpecialDealPopup.instance!.closeButton.SceneObject);
        driver.RunUntil(() => SpecialDealPopup.instance is null);
    }
}
