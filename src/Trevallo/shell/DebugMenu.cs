using System.Globalization;
using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Settings;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Table;

namespace Trevallo.Shell;

/// <summary>
/// The developers' panel at the table: the deal and frame-rate toggles, the hand and session
/// counters, the advert line, and buttons that switch the special deals, reset timers and tutorial
/// lessons and turn adverts on or off; its second page is the card picker (<see cref="Debug_Deal"/>).
/// Nothing here changes the game for a player who never opens it.
/// </summary>
public sealed class DebugMenu : Behaviour
{
    public const int DefaultFrameRate = 30;
    public const int FastFrameRate = 60;

    /// <summary>Sessions a player must have had before interstitials are shown.</summary>
    public const int SessionsBeforeAds = 8;

    /// <summary>How many hands before the next advert the ads switch leaves the counter.</summary>
    public const int HandsBeforeAdOnActivate = 5;

    public const string MenuHeadline = "DEBUG MENU";
    public const string DealHeadline = "CHOOSE CARDS";

    public required Text headline;
    public required SceneObject menuPart;
    public required Debug_Deal debugDeal;
    public required Toggle debugToggle;
    public required Text debugToggleText;
    public required Toggle fpsToggle;
    public required Text fpsToggleText;
    public required Text playedHandsText;
    public required Text playedSessionsText;
    public required Text adText;

    /// <summary>The resets and pop-ups of parts that may be absent from the build.</summary>
    public required DebugActions Actions { get; init; }

    private Action<bool>? onDebugToggle;
    private Action<bool>? onFpsToggle;

    static DebugMenu() => StaticState.Register(Reset);

    /// <summary>The frame rate chosen in the menu; the shop keeps 60 after it closes only when this is 60.</summary>
    public static int DebugFPS { get; set; } = DefaultFrameRate;

    /// <summary>Offer the starter deal next; cleared when that deal starts.</summary>
    public static bool ShowStarterDeal { get; set; }

    /// <summary>Offer the expert deal next; cleared when that deal starts.</summary>
    public static bool ShowExpertDeal { get; set; }

    /// <summary>The debug switch that hides adverts, kept on this device only.</summary>
    public static bool HideAds
    {
        get => SettingsStore.Current.GetInt(PlayerPrefKeysNotSync.DEBUG_HIDE_ADS, 0) == 1;
        set => SettingsStore.Current.SetInt(PlayerPrefKeysNotSync.DEBUG_HIDE_ADS, value ? 1 : 0);
    }

    /// <summary>The advert line: when the next interstitial comes, or that none will.</summary>
    public static string AdLine =>
        HideAds || GlobalsAccessor.PlayedSessions < SessionsBeforeAds || GlobalsAccessor.FirstPurchaseDone
            ? "Don't play Ads"
            : "Play Ad in " + (Dealer.HandsNumberToShowAd - Dealer.HandsSinceLastAd + 1).ToString(CultureInfo.InvariantCulture) + " Hands";

    public bool IsShown => SceneObject.ActiveSelf;

    public void ShowMenu()
    {
        headline.Value = MenuHeadline;
        menuPart.SetActive(true);
        debugDeal.SceneObject.SetActive(false);
        SceneObject.SetActive(true);
        AddToggleListeners();
    }

    public void ShowDebugDeal(Action onDebugDeal)
    {
        headline.Value = DealHeadline;
        menuPart.SetActive(false);
        debugDeal.OnDebugDeal = onDebugDeal;
        debugDeal.SceneObject.SetActive(true);
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        debugToggle.OnValueChanged.RemoveAllListeners();
        fpsToggle.OnValueChanged.RemoveAllListeners();
        SceneObject.SetActive(false);
    }

    public void DebugTogglePressed(bool on)
    {
        ButtonSound();
        Debug_Deal.IsActive = on;
        debugToggleText.Value = DealToggleText(on);
    }

    public void FPSTogglePressed(bool on)
    {
        ButtonSound();
        var rate = on ? FastFrameRate : DefaultFrameRate;
        Application.TargetFrameRate = rate;
        DebugFPS = rate;
        fpsToggleText.Value = FpsToggleText(on);
    }

    public void ActivateStarterDealPressed()
    {
        ButtonSound();
        ShowStarterDeal = true;
        ShowExpertDeal = false;
    }

    public void ActivateExpertDealPressed()
    {
        ButtonSound();
        ShowStarterDeal = false;
        ShowExpertDeal = true;
    }

    public void ResetFreeBonus() => RunHook(Actions.ResetFreeBonus);

    public void ResetSpecialDeals() => RunHook(Actions.ResetSpecialDeals);

    public void ResetBadHandTutorial() => ResetLesson(PlayerPrefKeys.TUTORIAL_BAD_HAND_COMPLETED);

    public void ResetAnteBonusTutorial() => ResetLesson(PlayerPrefKeys.TUTORIAL_ANTE_BONUS_COMPLETED);

    public void ResetSixCardBonusTutorial() => ResetLesson(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED);

    public void ActivateAdsPressed()
    {
        ButtonSound();
        Dealer.HandsSinceLastAd = Dealer.HandsNumberToShowAd - HandsBeforeAdOnActivate;
        GlobalsAccessor.FirstPurchaseDone = false;
        GlobalsAccessor.PlayedSessions = SessionsBeforeAds;
        HideAds = false;
        playedSessionsText.Value = GlobalsAccessor.PlayedSessions.ToString(CultureInfo.InvariantCulture);
        adText.Value = AdLine;
    }

    public void DeactivateAdsPressed()
    {
        ButtonSound();
        HideAds = true;
        adText.Value = AdLine;
    }

    public void AppTrackingPressed() => RunHook(Actions.ShowAppTrackingPopup);

    public void GDPRPressed() => RunHook(Actions.ShowGdprPopup);

    public static string DealToggleText(bool on) => "Choose next Deal: " + (on ? "ON" : "OFF");

    public static string FpsToggleText(bool on) => "Current FPS: " + (on ? "60" : "30");

    /// <summary>Each time the panel is shown, its toggles and counters show the current state.</summary>
    protected override void OnEnable()
    {
        debugToggle.SetIsOnWithoutNotify(Debug_Deal.IsActive);
        debugToggleText.Value = DealToggleText(Debug_Deal.IsActive);
        // The rate the host really paces to: an unset target runs at the engine default of 60.
        var fast = Application.EffectiveFrameRate == FastFrameRate;
        fpsToggle.SetIsOnWithoutNotify(fast);
        fpsToggleText.Value = FpsToggleText(fast);
        playedHandsText.Value = GlobalsAccessor.PlayedHands.ToString(CultureInfo.InvariantCulture);
        playedSessionsText.Value = GlobalsAccessor.PlayedSessions.ToString(CultureInfo.InvariantCulture);
        adText.Value = AdLine;
    }

    private void AddToggleListeners()
    {
        onDebugToggle ??= DebugTogglePressed;
        onFpsToggle ??= FPSTogglePressed;
        // Showing the menu again must not hear each toggle twice.
        debugToggle.OnValueChanged.RemoveListener(onDebugToggle);
        fpsToggle.OnValueChanged.RemoveListener(onFpsToggle);
        debugToggle.OnValueChanged.AddListener(onDebugToggle);
        fpsToggle.OnValueChanged.AddListener(onFpsToggle);
    }

    private static void ResetLesson(string key)
    {
        ButtonSound();
        SettingsStore.Current.SetInt(key, 0);
    }

    private static void RunHook(IDebugAction action)
    {
        ButtonSound();
        action.Run();
    }

    private static void ButtonSound() => Audio.Play(AudioNames.SND_BUTTON1);

    private static void Reset()
    {
        DebugFPS = DefaultFrameRate;
        ShowStarterDeal = false;
        ShowExpertDeal = false;
    }
}
