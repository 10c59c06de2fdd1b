using System.Runtime.CompilerServices;
using Trevallo.Tests.Cloud;
using Trevallo.Tests.Store;
using Trevallo.Tests.Util;

namespace Trevallo.Tests.Shop;

/// <summary>
/// One run of the game with its shop: a headless host on a data directory (two runs on one
/// directory are one device started twice), signed in to the test's back-end as a device, the store
/// bound to that session, the start scene as the game builds it (purchases started, every delivery
/// credited) and then the lobby. Answers come in real time, so waits step the clock and let the
/// network answer.
/// </summary>
internal sealed class ShopGame : IDisposable
{
    private readonly CloudService service;

    /// <param name="confirm">When given, what the crediting tells instead of the store: a game that ends right after a credit is stored.</param>
    public ShopGame(CloudService service, string dataDirectory, string device, Action<string>? confirm = null)
    {
        this.service = service;
        Host = new HeadlessHost(dataDirectory);
        ProfileStandIns.Use(analytics: Analytics);
        Client = new BackendClient(service.Address, CloudOptions.DefaultTitleId, TimeSpan.FromSeconds(5));
        LoginResult? result = null;
        BackendError? error = null;
        Client.LoginWithAndroidDeviceID(device, null, true, false, r => result = r, e => error = e);
        Pump(() => result is not null || error is not null);
        Assert.True(error is null, "the login failed: " + error?.GenerateErrorReport());
        PlayerId = result!.PlayFabId;
        StandardPurchasingModule.Instance().Bind(Client, TimeSpan.FromSeconds(5));
        if (confirm is not null)
            PurchaseCrediting.Use(confirm);
        Zumo.purchase.OnPurchaseDelivered.AddListener(Deliveries.Add);

        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        FreeBonusFixture.CollectedAMomentAgo();
        if (!SettingsStore.Current.HasKey(PlayerPrefKeys.MONEY))
            GlobalsAccessor.AddMoneyWithEvent(1_000, ChipsEarnedType.Install);
        StartsceneBuilder.Register(StartupServices.Offline());
        LobbySceneBuilder.Register();
        GameSceneBuilder.Register();
        SceneLoader.LoadScene(SceneNames.Startscene);
        Pump(() => SceneLoader.ActiveScene.Name == SceneNames.Lobby && Zumo.purchase.isReady);
        Host.StepFrames(3);
    }

    public HeadlessHost Host { get; }

    public BackendClient Client { get; }

    public string PlayerId { get; }

    public RecordingAnalytics Analytics { get; } = new();

    /// <summary>The shop of the active scene.</summary>
    public static ShopPopupNew Shop =>
        SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "ShopCanvas").GetBehaviourInChildren<ShopPopupNew>(includeInactive: true)!;

    public static ShopModule Module(string id) => Shop.shopModules.Single(m => m.purchaseID == id);

    public static PaymentSheet? Sheet =>
        SceneLoader.LoadedScenes.Append(SceneLoader.PersistentScene).SelectMany(s => s.RootObjects)
            .Select(r => r.GetBehaviourInChildren<PaymentSheet>(includeInactive: true)).FirstOrDefault(s => s is { IsOpen: true });

    public static SceneObject LobbyShopButton =>
        SceneLoader.ActiveScene.RootObjects.Single(o => o.Name == "LobbyCanvas").FindChild("UI/OfferSlots/ShopSlot/ShopButton")!;

    /// <summary>Opens the shop with the lobby's button and waits until its packs take taps.</summary>
    public ShopPopupNew OpenLobbyShop()
    {
        Host.Tap(LobbyShopButton);
        Pump(() => Shop.ModulesActive);
        return Shop;
    }

    /// <summary>Taps the pack's module and waits for the store's sheet to offer Buy.</summary>
    public PaymentSheet StartBuying(string id)
    {
        Host.Tap(Module(id).SceneObject);
        Pump(() => Sheet is { BuyButton.Interactable: true });
        return Sheet!;
    }

    public void Pump(Func<bool> condition, [CallerArgumentExpression(nameof(condition))] string text = "",
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0)
        => RealTimePumping.Pump(Host, condition, text, file, line);

    /// <summary>Lets every answer still travelling arrive.</summary>
    public void Settle(int frames = 40)
        => RealTimePumping.Settle(Host, frames);

    /// <summary>The operator's store command on the service's database; fails the test unless it succeeds.</summary>
    public string Operator(params string[] args)
        => StoreRig.Operator(service, args);

    /// <summary>This player's purchases waiting for approval, as the operator lists them.</summary>
    public IReadOnlyList<string> Deferred() =>
        [.. Operator("deferred").Split('\n').Where(l => l.Contains(PlayerId, StringComparison.Ordinal)).Select(l => l.Split(' ')[0])];

    /// <summary>The transaction's state as the service holds it, read with this player's session.</summary>
    public string State(string transactionId)
        => StoreRig.Transaction(Client, transactionId).State;

    /// <summary>Every purchase the store delivered in this run, in order.</summary>
    public List<PurchaseDelivery> Deliveries { get; } = [];

    public void Dispose()
    {
        Client.Dispose();
        Host.Dispose();
    }
}
