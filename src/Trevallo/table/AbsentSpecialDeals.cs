using Trevallo.Util;

namespace Trevallo.Table;

/// <summary>No special deals in this build: neither deal is ever available.</summary>
public sealed class AbsentSpecialDeals() : AbsentService("The special deals"), ISpecialDeals
{
    public bool StarterDealAvailable => Told(false);

    public bool ExpertDealAvailable => Told(false);

    public void StartStarterDeal()
    {
        Used();
    }

    public void StartExpertDeal()
    {
        Used();
    }
}
