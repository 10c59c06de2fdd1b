/*
 * Drives the free bonus through its states on one open table and takes a shot of each. Every step
 * starts from the state the previous one left: collecting in the shop begins the wait that the
 * later table shots show. Waits go by visible state, followed by a settling step before each shot.
 */
using Trevallo.Engine.Host;
using Trevallo.Engine.Platform;
using Trevallo.Profile;
using Trevallo.Scenes;
using Trevallo.Shop;

namespace Trevallo.Tools;

internal sealed partial class ReviewShots
{
    /// <summary>
    /// The free bonus: the table's offer of a ready bonus, the shop's collect and its got-coins pop-up,
    /// then the table's button waiting, connecting after a resume and offline, and the shop's countdown.
    /// </summary>
    private void FreeBonusScreens()
    {
        // Reset before the table opens, so that the offer awaited below finds a bonus ready.
        FreeBonus.Reset();
        var table = OpenTable(settled: false);
        // The pop-up may still be inactive at this point, so the search includes inactive objects.
        var offer = table.PopupLayer.GetBehaviourInChildren<CollectFreeCoinsPopup>(includeInactive: true)!;
        driver.RunUntil(() => offer.IsShown && WindowDriver.CanTap(offer.collectButton.SceneObject));
        driver.Step(Settle);
        Shot("table-free-bonus-offer");

        var shop = ShopOf(table);
        driver.Tap(offer.collectButton.SceneObject);
        driver.RunUntil(() => shop.IsShown && WindowDriver.CanTap(shop.collectBonusButton.SceneObject));
        driver.Step(Settle);
        Shot("shop-free-bonus-ready");
        driver.Tap(shop.collectBonusButton.SceneObject);
        driver.RunUntil(() => GotCoinsPopup.IsActive);
        driver.Step(Settle);
        Shot("free-bonus-got-coins-popup");
        // Back closes only the got-coins pop-up; the shop beneath stays open for the next shot.
        driver.PressBack();
        driver.RunUntil(() => !GotCoinsPopup.IsActive);
        driver.Step(Settle);
        Shot("shop-free-bonus-waiting");
        CloseShop(shop);

        var button = table.UiLayer.FindChild("FreeBonusButton")!.GetBehaviour<FreeBonusButton>()!;
        driver.Step(Settle);
        Shot("table-free-bonus-waiting");
        // A pause and immediate resume stand for the app returning from the background, which puts
        // the button into its connecting state.
        Application.NotifyPause(true);
        Application.NotifyPause(false);
        driver.RunUntil(() => button.text.Value == FreeBonusButton.ConnectingText);
        driver.Step(Settle);
        Shot("table-free-bonus-connecting");
        Network.ReachabilityOverride = false;
        try
        {
            driver.RunUntil(() => button.text.Value == FreeBonusButton.OfflineText);
            driver.Step(Settle);
            Shot("table-free-bonus-offline");
        }
        finally
        {
            // Null lifts the override even when the wait throws, so later shots do not run
            // offline.
            Network.ReachabilityOverride = null;
        }
    }

    /// <summary>
    /// Single throws unless exactly one root object is named ShopCanvas.
    /// </summary>
    private static ShopPopupNew ShopOf(GameSceneContext table) =>
        table.Scene.RootObjects.Single(o => o.Name == "ShopCanvas").GetBehaviourInChildren<ShopPopupNew>(includeInactive: true)!;
}
