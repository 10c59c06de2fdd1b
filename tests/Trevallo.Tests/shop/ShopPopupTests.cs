namespace Trevallo.Tests.Shop;

[Collection("Host")]
public sealed class ShopPopupTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_lobby_shop_slot_opens_the_shop()
    {
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        LobbySceneBuilder.Register();
        GameSceneBuilder.Register();
        SceneLoader.LoadScene(SceneNames.Game);
        host.StepFrames(30);
        host.Tap(GameSceneBuilder.Current!.UiLayer.FindChild("LobbyButton")!);
        host.RunUntil(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby);
        host.StepFrames(30);
        var shop = Shop();
        host.Tap(SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "LobbyCanvas").FindChild("UI/OfferSlots/ShopSlot/ShopButton")!);
        host.StepFrames(3);
        Assert.True(shop.IsShown);
    }

    private static ShopPopupNew Shop() =>
        SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "ShopCanvas").GetBehaviourInChildren<ShopPopupNew>(includeInactive: true)!;
}
