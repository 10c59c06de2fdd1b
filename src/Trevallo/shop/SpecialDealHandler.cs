using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Settings;
using Trevallo.Profile;

namespace Trevallo.Shop;

/// <summary>
/// The rules and the stored state of the two deals. A deal is offered once its rule holds, then
/// stays buyable for a day. The starter is offered at most once in a player's life; the expert
/// follows it at least a day later and then at most once a week. Times are read on the
/// tamper-resistant clock, so setting the device's clock forward neither ends a window nor brings
/// the next deal sooner.
/// </summary>
public static class SpecialDealHandler
{
    public const int WindowSeconds = 86_400;
    public const int WeekSeconds = 604_800;
    public const int StarterHands = 48;
    public const int ExpertHands = 200;

    /// <summary>At or below this balance a player counts as broke.</summary>
    public const double BrokeBalance = 170;

    /// <summary>−1 when no deal was started; else the whole seconds since it started (never below 0).</summary>
    public static int GetSecondsSinceLastSpecialDeal()
    {
        return Started() is { } started ? SecondsSince(started, TrustedClock.UtcNowOrDevice, TimeZoneInfo.Local) : -1;
    }

    /// <summary>
    /// Whole seconds from a stored local start to <paramref name="nowUtc"/>. The stored text is the
    /// device's local time; the zone's offset at that moment gives the instant, so a change to or
    /// from summer time in between neither shortens nor lengthens the day.
    /// </summary>
    internal static int SecondsSince(DateTime storedLocal, DateTime nowUtc, TimeZoneInfo zone)
    {
        var local = DateTime.SpecifyKind(storedLocal, DateTimeKind.Unspecified);
        // A time the clock skipped is never written here (another device's zone): read with the standard offset.
        var startedUtc = zone.IsInvalidTime(local) ? local - zone.BaseUtcOffset : TimeZoneInfo.ConvertTimeToUtc(local, zone);
        var seconds = Math.Floor((nowUtc - startedUtc).TotalSeconds);
        return (int)Math.Clamp(seconds, 0, int.MaxValue);
    }

    /// <summary>Seconds left of the last deal's day; 0 when none was started or its day is over.</summary>
    public static int RemainingSecondForCurrentDeal
    {
        get
        {
            var since = GetSecondsSinceLastSpecialDeal();
            return since < 0 ? 0 : Math.Max(0, WindowSeconds - since);
        }
    }

    public static bool NoLastDeal => Started() is null;

    public static bool LastDealIsStarter => GlobalsAccessor.LastActiveDeal == ShopItems.Starter;

    public static bool LastDealIsExpert => GlobalsAccessor.LastActiveDeal == ShopItems.Expert;

    public static bool LastDealExceededADay => GetSecondsSinceLastSpecialDeal() > WindowSeconds;

    public static bool LastDealExceededAWeek => GetSecondsSinceLastSpecialDeal() > WeekSeconds;

    /// <summary>The last deal's day runs and it was not bought: it is sold in its pop-up and in the shop.</summary>
    public static bool DealIsBuyable => RemainingSecondForCurrentDeal >= 1 && !GlobalsAccessor.HasPurchasedLastDeal;

    /// <param name="tutorialRunning">A tutorial plays (its hands get no offers).</param>
    public static bool CanGetStarterDeal(bool tutorialRunning)
    {
        if (tutorialRunning || GlobalsAccessor.HasSeenStarterDeal || !HandsOrBroke(StarterHands))
            return false;
        var since = GetSecondsSinceLastSpecialDeal();
        return since < 0 || since > WindowSeconds;
    }

    /// <param name="tutorialRunning">A tutorial plays (its hands get no offers).</param>
    public static bool CanGetExpertDeal(bool tutorialRunning)
    {
        if (tutorialRunning || !GlobalsAccessor.HasSeenStarterDeal || !HandsOrBroke(ExpertHands))
            return false;
        var since = GetSecondsSinceLastSpecialDeal();
        return (since > WindowSeconds && LastDealIsStarter) || since > WeekSeconds;
    }

    public static void StartStarterDeal() => Start(ShopItems.Starter);

    public static void StartExpertDeal() => Start(ShopItems.Expert);

    /// <summary>Forgets every deal, so the starter can be offered again.</summary>
    public static void Reset()
    {
        using var batch = SettingsStore.Current.Batch();
        GlobalsAccessor.HasPurchasedLastDeal = false;
        GlobalsAccessor.HasSeenStarterDeal = false;
        GlobalsAccessor.LastTimeSpecialDeal = null;
        GlobalsAccessor.LastActiveDeal = "";
    }

    public static string ItemID(SpecialDealType type) => type == SpecialDealType.Expert ? ShopItems.Expert : ShopItems.Starter;

    /// <summary>The stored start; one that cannot be read is dropped once (logged), so it counts as no deal from then on.</summary>
    private static DateTime? Started()
    {
        var started = GlobalsAccessor.LastTimeSpecialDeal;
        if (started is null && SettingsStore.Current.GetString(PlayerPrefKeys.LAST_TIME_SPECIAL_DEAL, "").Length > 0)
        {
            Log.Error("Special deal: the stored start of the last deal cannot be read; it is dropped and counts as no deal.");
            GlobalsAccessor.LastTimeSpecialDeal = null;
        }
        return started;
    }

    private static bool HandsOrBroke(int hands) => GlobalsAccessor.PlayedHands >= hands || GlobalsAccessor.Money <= BrokeBalance;

    private static void Start(string id)
    {
        using (SettingsStore.Current.Batch())
        {
            GlobalsAccessor.HasPurchasedLastDeal = false;
            if (id == ShopItems.Starter)
                GlobalsAccessor.HasSeenStarterDeal = true;
            GlobalsAccessor.LastTimeSpecialDeal = TrustedClock.UtcNowOrDevice.ToLocalTime();
            GlobalsAccessor.LastActiveDeal = id;
        }
        Log.Info("Special deal: the " + id + " deal starts; it can be bought for a day.");
    }
}
