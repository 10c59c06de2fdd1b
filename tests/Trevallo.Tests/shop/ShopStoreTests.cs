/*
 * Buys packs and deals through the game's own screens against a running store service, and checks
 * that each purchase is credited exactly once, even across restarts, scene changes and late
 * approvals. A test creates a ShopGame, taps a pack or a deal, taps Buy on the payment sheet, and
 * pumps until the pop-up or the transaction's state shows the result. Delivery, credit and
 * consumption are separate steps: the store delivers, the game credits and confirms, and only then
 * does the service report the transaction as consumed. A second ShopGame on the same directory and
 * device id plays the restarted device.
 */
using Microsoft.Data.Sqlite;
using Trevallo.Tests.Cloud;

namespace Trevallo.Tests.Shop;

/// <summary>The shop end to end: the game's scenes, the desktop store kit and the real store service in the test process.</summary>
[Collection("Host")]
public sealed class ShopStoreTests(CloudService service) : IClassFixture<CloudService>, IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test begins with an empty directory,
    /// while two games within one test share it.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("trevallo-shop-").FullName;
    /// <summary>
    /// The service is shared by all tests of the class, so a random device id gives each test its
    /// own player without earlier purchases.
    /// </summary>
    private readonly string device = "shop-device-" + Guid.NewGuid().ToString("N");

    public void Dispose()
    {
        // Pooled SQLite connections can keep database files open, which would make deleting them
        // fail on Windows.
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // Left to the system's temp cleaning.
        }
    }

    [Fact]
    public void Buying_pack3_in_the_lobby_shop_credits_its_chips_and_price_once_shows_them_and_hides_the_first_purchase_info()
    {
        using var game = new ShopGame(service, dir, device);
        var shop = game.OpenLobbyShop();
        Assert.True(shop.firstPurchaseInfo.ActiveSelf);
        Assert.Equal("$9.99", ShopGame.Module("pack3").priceText.Value);
        // Amounts are compared with the balance at this point, not with a fixed total.
        var before = GlobalsAccessor.Money;

        var sheet = game.StartBuying("pack3");
        Assert.True(LoaderCanvas.IsActive);
        // A purchase is under way and the busy overlay is up, so this press must be ignored.
        shop.CloseButtonPressed();
        Assert.True(shop.IsShown);
        game.Host.ClearPlayedSounds();
        game.Host.Tap(sheet.BuyButton.SceneObject);
        // The answer comes from the service in real time, so the wait is on a condition and not on
        // a fixed number of frames.
        game.Pump(() => GotCoinsPopup.IsActive);

        Assert.Equal(before + 250_000, GlobalsAccessor.Money);
        Assert.Equal(9.99, GlobalsAccessor.LifeTimeRevenue, 6);
        Assert.True(GlobalsAccessor.FirstPurchaseDone);
        Assert.False(shop.firstPurchaseInfo.ActiveSelf);
        Assert.False(LoaderCanvas.IsActive);
        Assert.Contains("250,000", GotCoinsPopup.instance!.coinText.Value, StringComparison.Ordinal);
        // Exactly one purchase is reported, under the item's tracking id and not its shop id.
        Assert.Equal([("chip_pack3", 9.99)], game.Analytics.Purchases);
        Assert.Contains((250_000.0, ChipsEarnedType.Purchase), game.Analytics.Earned);
        Assert.Contains(AudioNames.SND_ADD_COINS, game.Host.PlayedSounds);
        var transaction = Assert.Single(game.Deliveries).transactionID;
        // The service learns of the confirmation over the network after the chips are booked, so
        // this state has to be polled.
        game.Pump(() => game.State(transaction) == StoreTransactionStates.Consumed);

        // Closing the pop-up shows nothing more; the shop opened again still has no first-purchase info.
        GotCoinsPopup.instance.ClosePressed();
        // Gives a late second credit or pop-up time to appear before the checks that there is
        // none.
        game.Settle();
        Assert.False(GotCoinsPopup.IsActive);
        Assert.Equal(before + 250_000, GlobalsAccessor.Money);
        shop.CloseButtonPressed();
        game.OpenLobbyShop();
        Assert.False(shop.firstPurchaseInfo.ActiveSelf);
        Assert.Equal(0, ChipLedger.Violations);
    }

    [Fact]
    public void A_purchase_completed_after_its_screen_went_away_is_credited_once_and_shown_on_the_next_screen()
    {
        using var game = new ShopGame(service, dir, device);
        game.Host.Tap(SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "LobbyCanvas").FindChild("UI/PlayButton")!);
        game.Pump(() => GameSceneBuilder.Current is { } t && t.Scene == SceneLoader.ActiveScene);
        game.Host.StepFrames(30);
        game.Host.Tap(GameSceneBuilder.Current!.UiLayer.FindChild("ShopButton")!);
        game.Pump(() => ShopGame.Shop.ModulesActive);
        var before = GlobalsAccessor.Money;
        // The sheet is kept in a variable because it is tapped only after the shop that opened it
        // has gone.
        var sheet = game.StartBuying("pack1");

        // The table and its shop go while the store's sheet waits for the player.
        SceneLoader.LoadScene(SceneNames.Lobby);
        game.Host.StepFrames(3);
        game.Host.Tap(sheet.BuyButton.SceneObject);
        // The pop-up appears in the lobby without the shop being opened there, so showing a credit
        // does not depend on the screen that started the purchase.
        game.Pump(() => GotCoinsPopup.IsActive);
        game.Settle();

        Assert.Equal(before + 25_000, GlobalsAccessor.Money);
        Assert.Contains("25,000", GotCoinsPopup.instance!.coinText.Value, StringComparison.Ordinal);
        GotCoinsPopup.instance.ClosePressed();
        game.Settle();
        Assert.False(GotCoinsPopup.IsActive);
        var transaction = Assert.Single(game.Deliveries).transactionID;
        game.Pump(() => game.State(transaction) == StoreTransactionStates.Consumed);
        Assert.Equal(before + 25_000, GlobalsAccessor.Money);
    }

    [Fact]
    public void A_game_ended_after_the_credit_was_stored_but_before_the_store_was_told_is_not_credited_again_on_the_next_start()
    {
        double credited;
        string transaction;
        // Takes the confirmations in place of the store, so the service is not told and the
        // purchase stays open, as if the game had ended just then.
        var told = new List<string>();
        using (var first = new ShopGame(service, dir, device, confirm: told.Add))
        {
            first.OpenLobbyShop();
            var before = GlobalsAccessor.Money;
            first.Host.Tap(first.StartBuying("pack2").BuyButton.SceneObject);
            first.Pump(() => GotCoinsPopup.IsActive);
            credited = GlobalsAccessor.Money;
            Assert.Equal(before + 100_000, credited);
            transaction = Assert.Single(first.Deliveries).transactionID;
            // The crediting did confirm, exactly once, but only to the list.
            Assert.Equal([transaction], told);
            first.Settle();
            // Delivered, not consumed: this is the state that makes the store hand the purchase
            // over again at the next start.
            Assert.Equal(StoreTransactionStates.Delivered, first.State(transaction));
        }

        // The same device started again: the store hands the open purchase over once more.
        using var next = new ShopGame(service, dir, device);
        next.Pump(() => next.Deliveries.Count > 0);
        // The repeated delivery is confirmed to the real store this time, which closes the
        // purchase although nothing is credited for it.
        next.Pump(() => next.State(transaction) == StoreTransactionStates.Consumed);
        next.Settle();

        Assert.Equal(transaction, Assert.Single(next.Deliveries).transactionID);
        Assert.Equal(credited, GlobalsAccessor.Money);
        // The price of pack2 counted once; a second credit would have made it 9.98.
        Assert.Equal(4.99, GlobalsAccessor.LifeTimeRevenue, 6);
        Assert.False(GotCoinsPopup.IsActive);
        Assert.False(Zumo.purchase.IsPurchasePending());
    }

    /// <summary>Two purchases asked for under ask-to-buy, each waiting for approval, approved later by the operator.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Approved_purchases_are_credited_on_the_next_start_or_focus_each_with_its_own_pop_up_in_turn(bool onFocus)
    {
        // Not a using declaration, because the restart case puts a new game into this variable;
        // the finally block ends whichever one is current.
        var game = new ShopGame(service, dir, device);
        try
        {
            // Puts this player's payments into ask mode before the first purchase, so that Buy
            // leads to a wait for approval and not to a delivery.
            game.Operator("payments", game.PlayerId, "ask");
            var shop = game.OpenLobbyShop();
            var before = GlobalsAccessor.Money;
            foreach (var pack in new[] { "pack1", "pack4" })
            {
                var sheet = game.StartBuying(pack);
                game.Host.Tap(sheet.BuyButton.SceneObject);
                game.Pump(() => sheet.ShowsDeferred);
                // Waiting for approval frees the shop at once: no busy overlay, the packs can be bought.
                Assert.False(LoaderCanvas.IsActive);
                Assert.False(Zumo.purchase.isBusy);
                // The back key has to dismiss only the sheet: the shop must stay open with active
                // packs, as the loop buys the next one from it.
                game.Host.PressBack();
                game.Settle();
                Assert.True(shop.ModulesActive);
            }
            // Nothing is credited while the purchases wait for approval.
            Assert.Equal(before, GlobalsAccessor.Money);
            var waiting = game.Deferred();
            Assert.Equal(2, waiting.Count);
            foreach (var id in waiting)
                game.Operator("approve", id);

            if (onFocus)
            {
                // Losing and regaining focus is enough to fetch the approved purchases, with the
                // same game still running.
                game.Host.SetFocus(false);
                game.Host.SetFocus(true);
            }
            else
            {
                // The running game ends before another one opens the same data directory.
                game.Dispose();
                game = new ShopGame(service, dir, device);
            }
            // The first pop-up can be up before the second delivery is in, so both conditions are
            // awaited together.
            game.Pump(() => game.Deliveries.Count == 2 && GotCoinsPopup.IsActive);
            game.Settle();

            // Both credited as they arrived; shown one after the other in the order the store handed them over.
            Assert.Equal(before + 625_000, GlobalsAccessor.Money);
            var shown = new List<string>();
            // One round for each delivery: the next pop-up has to come up by itself after the
            // previous one is closed, or the wait fails.
            foreach (var _ in game.Deliveries)
            {
                game.Pump(() => GotCoinsPopup.IsActive);
                game.Settle(10);
                shown.Add(GotCoinsPopup.instance!.coinText.Value);
                GotCoinsPopup.instance.ClosePressed();
            }
            // The texts are compared with the order of arrival, which is not fixed; that is why
            // the product ids are sorted before the next check.
            Assert.Equal(game.Deliveries.Select(d => GotCoinsPopup.CoinMarkup(ShopItems.GetItemforID(d.productID)!.chips)), shown);
            Assert.Equal(["pack1", "pack4"], game.Deliveries.Select(d => d.productID).Order());
            game.Settle();
            Assert.False(GotCoinsPopup.IsActive);
            // Checked again after the pop-ups are closed: 25,000 + 600,000 is still the whole
            // gain, so showing a credit books nothing.
            Assert.Equal(before + 625_000, GlobalsAccessor.Money);
            Assert.Equal(1.99 + 19.99, GlobalsAccessor.LifeTimeRevenue, 6);
            foreach (var delivery in game.Deliveries)
                game.Pump(() => game.State(delivery.transactionID) == StoreTransactionStates.Consumed);
        }
        finally
        {
            game.Dispose();
        }
    }

    [Fact]
    public void A_deal_bought_in_its_pop_up_over_the_open_table_shop_is_credited_exactly_once_through_the_store_service()
    {
        double credited;
        string transaction;
        using (var game = new ShopGame(service, dir, device))
        {
            game.Host.Tap(SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "LobbyCanvas").FindChild("UI/PlayButton")!);
            game.Pump(() => GameSceneBuilder.Current is { } t && t.Scene == SceneLoader.ActiveScene);
            game.Host.StepFrames(30);
            game.Host.Tap(GameSceneBuilder.Current!.UiLayer.FindChild("ShopButton")!);
            game.Pump(() => ShopGame.Shop.ModulesActive);
            var shop = ShopGame.Shop;
            // The deal starts while the table's shop is already open, and its module has to appear
            // within a single step.
            SpecialDealHandler.StartStarterDeal();
            game.Host.Step();
            Assert.True(shop.starterDealModule.ActiveSelf);
            var before = GlobalsAccessor.Money;

            SpecialDealPopup.Show(SpecialDealType.Starter);
            // The pop-up can exist before its deal can be bought, so the wait is for CanBuy and
            // not just for the instance.
            game.Pump(() => SpecialDealPopup.instance is { CanBuy: true });
            var popup = SpecialDealPopup.instance!;
            game.Host.Tap(popup.buyButton.SceneObject);
            game.Pump(() => ShopGame.Sheet is { BuyButton.Interactable: true });
            // Cleared just before Buy, so that the count of coin sounds below covers this purchase
            // alone.
            game.Host.ClearPlayedSounds();
            game.Host.Tap(ShopGame.Sheet!.BuyButton.SceneObject);
            game.Pump(() => GotCoinsPopup.IsActive);
            game.Settle();

            credited = GlobalsAccessor.Money;
            Assert.Equal(before + 20_000, credited);
            Assert.Equal(0.99, GlobalsAccessor.LifeTimeRevenue, 6);
            Assert.Equal([("chip_starter", 0.99)], game.Analytics.Purchases);
            // The deal bought is also the one running, so it is marked as bought and its module
            // leaves the open shop.
            Assert.True(GlobalsAccessor.HasPurchasedLastDeal);
            Assert.False(shop.starterDealModule.ActiveSelf);
            Assert.True(shop.IsShown);
            Assert.Null(SpecialDealPopup.instance);
            // The shop is still open under the deal's pop-up, yet the credit may be announced only
            // once.
            Assert.Single(game.Host.PlayedSounds, s => s == AudioNames.SND_ADD_COINS);
            Assert.Equal(GotCoinsPopup.CoinMarkup(20_000), GotCoinsPopup.instance!.coinText.Value);
            transaction = Assert.Single(game.Deliveries).transactionID;
            // The restart below relies on this: a purchase not yet consumed would be handed over
            // again.
            game.Pump(() => game.State(transaction) == StoreTransactionStates.Consumed);
            GotCoinsPopup.instance.ClosePressed();
            game.Settle();
            Assert.Null(GotCoinsPopup.instance);
            Assert.Equal(0, ChipLedger.Check());
            Assert.Equal(0, ChipLedger.Violations);
        }

        // Started again, the store has nothing more to hand over and nothing is credited twice.
        using var next = new ShopGame(service, dir, device);
        // No delivery is expected, so there is no condition to wait for; a fixed number of frames
        // gives an unwanted one time to arrive.
        next.Settle();
        Assert.Empty(next.Deliveries);
        Assert.Equal(credited, GlobalsAccessor.Money);
        Assert.Equal(0.99, GlobalsAccessor.LifeTimeRevenue, 6);
        // That the deal was bought has to survive the restart, or it would be on sale again.
        Assert.False(SpecialDealHandler.DealIsBuyable);
    }
}
