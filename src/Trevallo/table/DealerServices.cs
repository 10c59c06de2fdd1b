using Trevallo.Profile;

namespace Trevallo.Table;

/// <summary>What the dealer reaches outside the table, handed by the scene builder.</summary>
public sealed record DealerServices
{
    /// <summary>The tutorial the table plays with.</summary>
    public required ITableTutorial Tutorial { get; init; }

    /// <summary>Where the table's cards come from.</summary>
    public required IDeckSource Deck { get; init; }

    public required IInterstitials Interstitials { get; init; }

    public required ISpecialDeals SpecialDeals { get; init; }

    public required IGameAnalytics Analytics { get; init; }
}
