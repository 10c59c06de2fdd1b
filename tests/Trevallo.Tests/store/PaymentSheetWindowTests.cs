/*
 * Checks the payment sheet by its pixels in a real window, with purchases going through the
 * service in the test process. The test loads a plain green scene, logs in, binds and starts the
 * store, opens the sheet for pack3 and saves a picture; it then has the operator make this
 * player's payments wait for approval, taps Buy and saves a second one. Colours are counted inside
 * the screen rectangles of the sheet's own elements, so the checks follow the layout but depend on
 * colours and sizes.
 */
using Trevallo.Tests.Cloud;
using Trevallo.Tests.Table;

namespace Trevallo.Tests.Store;

/// <summary>The payment sheet drawn in the real window over a screen of the game, talking to the real store service.</summary>
[Collection("Host")]
public sealed class PaymentSheetWindowTests(CloudService service) : IClassFixture<CloudService>
{
    [DisplayFact]
    public void The_sheet_dims_the_screen_and_draws_the_product_price_account_and_a_blue_buy_button_then_the_wait_for_approval()
    {
        StaticState.ResetAll();
        SettingsStore.Current = SettingsStore.InMemory();
        using var window = WindowHost.TryOpen(new WindowHostOptions { EnableAudio = false }, out var failure)
            ?? throw new InvalidOperationException(failure);
        SceneLoader.RegisterBuilder(SceneNames.Startscene, 0, scene =>
        {
            // A bright green screen under the sheet, so its dimming shows.
            var root = scene.CreateRoot("Screen");
            root.AddBehaviour<Canvas>().FitInside = true;
            var felt = new SceneObject("Felt", root);
            felt.Transform.Stretch();
            felt.AddBehaviour<Image>().Color = new Color(0.1f, 0.7f, 0.3f);
        });
        SceneLoader.LoadScene(SceneNames.Startscene);
        var driver = new WindowDriver(window);
        using var client = new BackendClient(service.Address, CloudOptions.DefaultTitleId, TimeSpan.FromSeconds(5));
        LoginResult? login = null;
        client.LoginWithAndroidDeviceID("sheet-window-" + Guid.NewGuid().ToString("N"), null, true, false, r => login = r, e => Assert.Fail(e.GenerateErrorReport()));
        driver.RunUntil(() => login is not null);
        StandardPurchasingModule.Instance().Bind(client);
        var listener = new RecordingStoreListener();
        var builder = ConfigurationBuilder.Instance(StandardPurchasingModule.Instance());
        foreach (var id in StoreRig.ShopProducts)
            builder.AddProduct(id, ProductType.Consumable);
        StorePurchasing.Initialize(listener, builder);
        driver.RunUntil(() => listener.Controller is not null);
        var store = (DesktopStore)listener.Controller!;
        store.InitiatePurchase("pack3");
        // Buy turns interactable once the service has opened the transaction, so the picture shows
        // the enabled button.
        driver.RunUntil(() => store.Sheet is { BuyButton.Interactable: true });
        driver.Step(2);
        using var pictures = TestPictures.For("payment-sheet");
        var shot = PngPixels.Read(driver.Save(pictures.PathOf("payment-sheet.png")));

        var sheet = store.Sheet!;
        var buy = sheet.BuyButton.SceneObject.Transform.ScreenRect;
        // Over half the button's area must be blue, which leaves room for the caption: a 200 by 60
        // button needs more than 6,000 such pixels.
        Assert.True(shot.Count(buy, c => c.B > 200 && c.R < 80) > buy.Width * buy.Height / 2, "the Buy button is blue");
        Assert.True(shot.Count(buy, c => c.R > 230 && c.G > 230 && c.B > 230) > 100, "its caption is white");
        var title = sheet.TitleText.SceneObject.Transform.ScreenRect;
        Assert.True(shot.Count(title, c => c.R < 80 && c.G < 80 && c.B < 80) > 400, "the product's title is drawn in dark ink on the light panel");
        var price = sheet.PriceText.SceneObject.Transform.ScreenRect;
        Assert.True(shot.Count(price, c => c.R < 80 && c.G < 80 && c.B < 80) > 200, "the price is drawn");
        var corner = new UiRect(0f, 0f, 60f, 60f);
        // The felt's green of 0.7 is about 178 of 255 undimmed, so no pixel above 150 means the
        // sheet darkened it.
        Assert.True(shot.Count(corner, c => c.G > 150) == 0, "the screen beneath is dimmed");
        // The corner holds 3,600 pixels, so over five sixths must keep some green.
        Assert.True(shot.Count(corner, c => c.G > 60) > 3000, "but still shows through");

        // Set before the tap, since the payment is decided when Buy is pressed.
        StoreRig.Operator(service, "payments", login!.PlayFabId, "ask");
        driver.Tap(sheet.BuyButton.SceneObject);
        driver.RunUntil(() => sheet.ShowsDeferred);
        driver.Step(2);
        var deferred = PngPixels.Read(driver.Save(pictures.PathOf("payment-sheet-deferred.png")));
        var ok = sheet.OkButton.SceneObject.Transform.ScreenRect;
        Assert.True(deferred.Count(ok, c => c.B > 200 && c.R < 80) > ok.Width * ok.Height / 2, "the OK button is blue");
        var notice = sheet.NoticeText.SceneObject.Transform.ScreenRect;
        Assert.True(deferred.Count(notice, c => c.R < 140 && c.G < 140 && c.B < 150) > 500, "the notice says why it waits");
        // The mark's dots sit in its middle, not on a text baseline near its bottom edge.
        var mark = sheet.SceneObject.FindChild("Panel/Notice/Mark")!.Transform.ScreenRect;
        // The middle half of the width and 80 percent of the height, which keeps the mark's edges
        // out of the count.
        var inner = new UiRect(mark.X + mark.Width / 4f, mark.Y + mark.Height / 10f, mark.Width / 2f, mark.Height * 0.8f);
        bool White((int R, int G, int B) c) => c.R > 230 && c.G > 230 && c.B > 230;
        var upper = deferred.Count(inner with { Height = inner.Height / 2f }, White);
        var lower = deferred.Count(inner with { Y = inner.Y + inner.Height / 2f, Height = inner.Height / 2f }, White);
        Assert.True(upper + lower > 50, "the mark shows its dots");
        // The halves may differ by a third of the total: 60 and 40 pass, since 20 is within 33,
        // while 70 and 30 fail.
        Assert.True(Math.Abs(upper - lower) <= (upper + lower) / 3, $"the dots are centred in the mark ({upper} white pixels above its middle, {lower} below)");
        driver.PressBack();
        driver.Step(2);
        Assert.False(sheet.IsOpen);
        // Leaving a sheet that waits for approval is not a cancellation, so no failure is
        // reported.
        Assert.Empty(listener.Failures);
    }
}
