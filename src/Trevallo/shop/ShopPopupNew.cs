using System.Collections;
using System.Globalization;
using Trevallo.Art;
using Trevallo.Cloud;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Settings;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Services;
using Trevallo.Services.Purchase;
using Trevallo.Util;

namespace Trevallo.Shop;

/// <summary>
/// The shop pop-up over the lobby and the table: the chip packs, the running deal with its
/// countdown, the free bonus and the rewarded video. It only starts purchases and shows their
/// results; <see cref="PurchaseCrediting"/> has credited them by then. The behaviour sits on the
/// pop-up's root, so it listens to the purchases only while the shop is shown.
/// </summary>
public sealed class ShopPopupNew : Behaviour
{
    public const string OfflineText = "You are offline";
    public const string ConnectingText = "Connecting...";
    public const string StoreConnectingText = "Connecting to the store...";
    public const string StoreUnavailableText = "The store cannot be reached right now. Please try again later.";
    public const float DealWindowSeconds = 86400f;
    public const int ShopFrameRate = 60;

    /// <summary>Seconds between looks at the network while the shop is shown (each look allocates).</summary>
    public const float NetworkCheckInterval = 1f;

    public required List<ShopModule> shopModules;
    public required SceneObject starterDealModule;
    public required Text starterTimerText;
    public required SceneObject expertDealModule;
    public required Text expertTimerText;
    public required Button watchVideoButton;
    public required Text watchVideoText;
    public required SceneObject watchVideoInactive;
    public required Text watchVideoInactiveText;
    public required Button collectBonusButton;
    public required Text collectBonusText;
    public required SceneObject cooldownLook;
    public required Text cooldownText;
    public required SceneObject activityIndicator;
    /// <summary>The line under the packs that says why they take no tap, with the indicator on it.</summary>
    public required SceneObject storeStatus;
    public required Text storeStatusText;
    public required SceneObject firstPurchaseInfo;
    public required Button closeButton;

    public required ShopServices Services { get; init; }

#pragma warning disable IDE1006 // the game's own names for them
    public float secCounter { get; private set; }

    public bool wasPausing { get; private set; }
#pragma warning restore IDE1006

    private int rateBeforeShown = -1;
    private bool reachable = true;
    private Routine? showingPurchase;

    private static PurchaseManager Purchases => Zumo.purchase;

    public bool IsShown => SceneObject.ActiveSelf;

    /// <summary>True while the modules take taps.</summary>
    public bool ModulesActive => shopModules.Count > 0 && shopModules[0].IsActive;

    public static string WatchAdText => "WATCH AD\n" + GroupedNumber.Format(GlobalsAccessor.WatchAdChips) + "<sprite=0>";

    /// <summary>Hours (as many digits as needed), then two-digit minutes and seconds.</summary>
    public static string FormatRemaining(double seconds) => ValueText.WriteTimeLeft((long)Math.Max(0, Math.Floor(seconds)));

    public void OnLobbyShopButtonPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Show();
    }

    public void OnGameShopButtonPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        Show();
    }

    public void Show()
    {
        RefreshFreeBonus();
        RefreshDeals();
        SceneObject.SetActive(true);
        SceneObject.SetAsLastSibling();
        secCounter = 0;
        reachable = Network.InternetReachable;
        RefreshModulePrices();
        if (Purchases.isReady)
        {
            SetModules(true);
            activityIndicator.SetActive(false);
            ShowStatus(null);
        }
        else
        {
            SetModules(false);
            if (reachable)
            {
                activityIndicator.SetActive(true);
                ShowStatus(StoreConnectingText);
                Purchases.RetryInit();
            }
        }
        if (!reachable)
        {
            activityIndicator.SetActive(false);
            SetModules(false);
            ShowStatus(OfflineText);
        }
        watchVideoText.Value = WatchAdText;
        watchVideoInactiveText.Value = WatchAdText;
        Services.Overlay.Hide();
        RefreshVideoButton();
        RefreshInfo();
    }

    public void Hide() => SceneObject.SetActive(false);

    public void CloseButtonPressed()
    {
        if (Services.Overlay.IsActive)
            return;
        Audio.Play(AudioNames.SND_BUTTON1);
        Hide();
    }

    /// <summary>
    /// Collects the free bonus when it is ready: the chips, the next wait and the reminder land
    /// together, so a second press (or a game killed half-way) cannot pay it twice.
    /// </summary>
    public void CollectCoinsButtonPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        if (FreeBonus.AwaitingTrustedTime || !FreeBonus.IsClaimable)
            return;
        Audio.Play(AudioNames.SND_ADD_COINS);
        double chips = PlayFabTitleData.TwoHourBonus;
        using (SettingsStore.Current.Batch())
        {
            GlobalsAccessor.AddMoneyWithEvent(chips, ChipsEarnedType.HourlyFreeBonus);
            FreeBonus.Claimed();
        }
        if (GlobalsAccessor.NotificationsOn)
            Services.Notifications.ScheduleNotifications();
        ProfileServices.Current.GotCoins.ShowGotCoinsPopup(chips);
        RefreshFreeBonus();
    }

    /// <summary>Rewarded videos come with their own part; until then the button shows its inactive look.</summary>
    public void WatchVideoButtonPressed() => Log.Info("Shop: rewarded videos are not offered in this build.");

    public void ShopModuleButtonPressed(string purchaseID)
    {
        Services.Overlay.Show();
        try
        {
            Purchases.BuyProduct(purchaseID);
        }
        catch (ArgumentException e)
        {
            // The store's catalogue lacks it (not available for purchase there).
            Log.Error("Shop: " + purchaseID + " cannot be bought: " + e.Message);
            Services.Overlay.Hide();
        }
    }

    protected override void Awake()
    {
        var manager = Purchases;
        ListenWhileEnabled(manager.OnInitialisedEvent, Initialised);
        ListenWhileEnabled(manager.OnInitialisedFailedEvent, InitialisationFailed);
        ListenWhileEnabled(manager.OnProductPurchasedEvent, Purchased);
        ListenWhileEnabled(manager.OnPurchaseDeferredEvent, _ => Services.Overlay.Hide());
        ListenWhileEnabled(manager.OnProductPurchasedFailedEvent, _ => Services.Overlay.Hide());
        Listen(closeButton.OnClick, CloseButtonPressed);
        Listen(collectBonusButton.OnClick, CollectCoinsButtonPressed);
        Listen(VelTime.OnServerTimeReceived, _ => wasPausing = false);
        Listen(watchVideoButton.OnClick, WatchVideoButtonPressed);
        BackKeyCloser.Attach(SceneObject, CloseButtonPressed, () => !GotCoinsPopup.IsActive);
    }

    protected override void OnEnable()
    {
        rateBeforeShown = Application.TargetFrameRate;
        Application.TargetFrameRate = ShopFrameRate;
    }

    protected override void OnDisable()
    {
        // The game's own rate comes back, unless a developer chose 60 in the debug menu.
        Application.TargetFrameRate = Services.FrameRate.ChosenFrameRate == ShopFrameRate ? ShopFrameRate : rateBeforeShown;
        StopRoutine(showingPurchase);
        showingPurchase = null;
    }

    private Text? shownDealTimer;
    private long shownDealSeconds = -1;

    protected override void Update()
    {
        secCounter += Time.UnscaledDeltaTime;
        if (secCounter >= NetworkCheckInterval)
        {
            secCounter = 0;
            CheckNetwork();
        }
        RefreshFreeBonus();
        RefreshDeals();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            wasPausing = true;
    }

    private void CheckNetwork()
    {
        var now = Network.InternetReachable;
        if (now == reachable)
            return;
        reachable = now;
        if (!now)
        {
            activityIndicator.SetActive(false);
            SetModules(false);
            ShowStatus(OfflineText);
        }
        else if (Purchases.isReady)
        {
            SetModules(true);
            ShowStatus(null);
        }
        else
        {
            activityIndicator.SetActive(true);
            ShowStatus(StoreConnectingText);
            Purchases.RetryInit();
        }
    }

    private void Initialised()
    {
        Services.Overlay.Hide();
        activityIndicator.SetActive(false);
        RefreshModulePrices();
        SetModules(reachable);
        ShowStatus(reachable ? null : OfflineText);
    }

    private void InitialisationFailed(PurchaseFailedEvent failure)
    {
        Services.Overlay.Hide();
        activityIndicator.SetActive(false);
        SetModules(false);
        ShowStatus(reachable ? StoreUnavailableText : OfflineText);
    }

    private void Purchased(PurchaseEvent purchase)
    {
        // Taken now, in the delivery's own call, so the pending check does not show it a second time.
        var credited = Services.Credits.TakeCredit(purchase.product.id);
        StopRoutine(showingPurchase);
        showingPurchase = StartRoutine(ShowPurchase(credited));
    }

    private IEnumerator ShowPurchase(ShopItem? credited)
    {
        yield return new WaitFrames(3);
        Services.Overlay.Hide();
        showingPurchase = null;
        if (credited is null)
            yield break;
        if (ShopItems.IsDeal(credited.shopID))
            RefreshDeals();
        Audio.Play(AudioNames.SND_ADD_COINS);
        ProfileServices.Current.GotCoins.ShowGotCoinsPopup(credited.chips);
        RefreshInfo();
    }

    private void SetModules(bool active)
    {
        foreach (var module in shopModules)
            module.SetActive(active);
    }

    private void RefreshModulePrices()
    {
        foreach (var module in shopModules)
            module.SetPrice(PriceText(module.purchaseID));
    }

    /// <summary>The store's own price text once it has loaded the product; the catalogue's dollar price before.</summary>
    private static string PriceText(string id)
    {
        var manager = Purchases;
        if (manager.isReady)
        {
            foreach (var product in manager.products)
            {
                if (product.id == id && product.price.Length > 0)
                    return product.price;
            }
        }
        return ShopItems.GetItemforID(id) is { } item ? "$" + item.price.ToString("0.00", CultureInfo.InvariantCulture) : "";
    }

    private void ShowStatus(string? text)
    {
        storeStatus.SetActive(text is not null);
        if (text is not null)
            storeStatusText.Value = text;
    }

    private void RefreshInfo() => firstPurchaseInfo.SetActive(!GlobalsAccessor.FirstPurchaseDone);

    private void RefreshVideoButton()
    {
        watchVideoButton.SceneObject.SetActive(false);
        watchVideoInactive.SetActive(true);
    }

    /// <summary>Null until the area's first look is shown.</summary>
    private FreeBonus.Look? bonusLook;
    private int bonusSeconds = -1;
    private double bonusChips = -1;

    /// <summary>"COLLECT\n" and the bonus's chips with the chip icon.</summary>
    public static string CollectText(double chips) => "COLLECT\n" + GroupedNumber.Format(chips) + "<sprite=0>";

    /// <summary>The free-bonus area: its texts are made only when the look, the second or the amount changes.</summary>
    private void RefreshFreeBonus()
    {
        var look = FreeBonus.Show(reachable, wasPausing, out var remaining);
        double chips = look == FreeBonus.Look.Ready ? PlayFabTitleData.TwoHourBonus : 0;
        if (look == bonusLook && remaining == bonusSeconds && chips == bonusChips)
            return;
        var collect = look == FreeBonus.Look.Ready;
        collectBonusButton.SceneObject.SetActive(collect);
        collectBonusButton.Interactable = collect;
        cooldownLook.SetActive(!collect);
        if (collect && chips != bonusChips)
            collectBonusText.Value = CollectText(chips);
        else if (!collect)
            cooldownText.Value = look switch
            {
                FreeBonus.Look.Waiting => FormatRemaining(remaining),
                FreeBonus.Look.Connecting => ConnectingText,
                _ => OfflineText,
            };
        bonusLook = look;
        bonusSeconds = remaining;
        bonusChips = chips;
    }

    private void RefreshDeals()
    {
        var remaining = RemainingDealSeconds();
        if (remaining is not { } left || left < 1 || GlobalsAccessor.HasPurchasedLastDeal)
        {
            starterDealModule.SetActive(false);
            expertDealModule.SetActive(false);
            return;
        }
        var last = GlobalsAccessor.LastActiveDeal;
        if (last == ShopItems.Starter)
            ShowDeal(starterDealModule, starterTimerText, expertDealModule, left);
        else if (last == ShopItems.Expert)
            ShowDeal(expertDealModule, expertTimerText, starterDealModule, left);
    }

    private void ShowDeal(SceneObject shown, Text timer, SceneObject hidden, double left)
    {
        shown.SetActive(true);
        hidden.SetActive(false);
        // The text changes once a second; formatting it only then keeps the frames free of garbage.
        var whole = (long)Math.Max(0, Math.Floor(left));
        if (ReferenceEquals(timer, shownDealTimer) && whole == shownDealSeconds)
            return;
        shownDealTimer = timer;
        shownDealSeconds = whole;
        var text = FormatRemaining(whole);
        if (timer.Value != text)
            timer.Value = text;
    }

    /// <summary>Seconds left of the last deal's day on the deal clock, or null when no deal was started.</summary>
    public static double? RemainingDealSeconds() =>
        SpecialDealHandler.NoLastDeal ? null : SpecialDealHandler.RemainingSecondForCurrentDeal;
}
