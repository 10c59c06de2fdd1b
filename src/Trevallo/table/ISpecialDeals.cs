namespace Trevallo.Table;

/// <summary>The two time-limited deals as the table sees them when a payout has finished moving.</summary>
public interface ISpecialDeals
{
    bool StarterDealAvailable { get; }

    bool ExpertDealAvailable { get; }

    /// <summary>Starts the starter deal's offer and shows its pop-up.</summary>
    void StartStarterDeal();

    /// <summary>Starts the expert deal's offer and shows its pop-up.</summary>
    void StartExpertDeal();
}
