using Trevallo.Engagement;
using Trevallo.Profile;
using Trevallo.Shell;
using Trevallo.Shop;
using Trevallo.Table;
using Trevallo.Tutorial;
using Trevallo.Util;

namespace Trevallo.Scenes;

/// <summary>
/// The services a table reaches outside itself, handed by the scene builder to the parts that use
/// them. <see cref="Game"/> is what this build has; tests replace single services.
/// </summary>
public sealed record TableServices
{
    /// <summary>The tutorial the table plays with; the game's tutorial is built into the scene with it.</summary>
    public required ITableTutorial Tutorial { get; init; }

    /// <summary>Where the table's cards come from.</summary>
    public required IDeckSource Deck { get; init; }

    public required IInterstitials Interstitials { get; init; }

    public required ISpecialDeals SpecialDeals { get; init; }

    public required IHaptics Haptics { get; init; }

    public required IConsent Consent { get; init; }

    public required IGameAnalytics Analytics { get; init; }

    public required IShop Shop { get; init; }

    public required DebugActions Debug { get; init; }

    /// <summary>What the table's options pop-up and rate-us prompt reach; its shop is the table's <see cref="Shop"/>.</summary>
    public required OptionsServices Options { get; init; }

    /// <summary>The table's tutorial is the game's own, built into the scene.</summary>
    public bool BuildsTutorial => Tutorial is TutorialTableView;

    /// <summary>The part of them the dealer reaches.</summary>
    public DealerServices ForDealer() => new()
    {
        Tutorial = Tutorial,
        Deck = Deck,
        Interstitials = Interstitials,
        SpecialDeals = SpecialDeals,
        Analytics = Analytics,
    };

    /// <param name="addresses">Where the options lead; none when not given.</param>
    public static TableServices Game(EngagementAddresses? addresses = null)
    {
        var shop = new ShopOpener();
        return new()
        {
            Tutorial = new TutorialTableView(),
            Deck = DeckSource.Instance,
            Interstitials = new AbsentInterstitials(),
            SpecialDeals = new TableSpecialDeals(),
            Haptics = new ControllerHaptics(),
            Consent = new AbsentConsent(),
            Analytics = ProfileServices.Current.Analytics,
            Shop = shop,
            Debug = DebugActions.Game(),
            Options = OptionsSceneParts.Game(shop, addresses ?? new()),
        };
    }
}
