using Trevallo.Engine.Core;
using Trevallo.Shell;
using Trevallo.Shop;
using Trevallo.Table;

namespace Trevallo.Scenes;

/// <summary>
/// The deals as the table's dealer checks them at the end of a payout: by their rules, or the one
/// a developer switched on in the debug menu. A started deal's pop-up is offered through the
/// table scene's <see cref="SpecialDealOffer"/>, bound when that scene is built.
/// </summary>
public sealed class TableSpecialDeals : ISpecialDeals
{
    private SpecialDealOffer? offer;
    private ITableTutorial? tutorial;

    public bool StarterDealAvailable => SpecialDealHandler.CanGetStarterDeal(TutorialRunning) || (!TutorialRunning && DebugMenu.ShowStarterDeal);

    public bool ExpertDealAvailable => SpecialDealHandler.CanGetExpertDeal(TutorialRunning) || (!TutorialRunning && DebugMenu.ShowExpertDeal);

    /// <summary>No table is bound before its scene is built: no offers then.</summary>
    private bool TutorialRunning => tutorial is null || tutorial.TutorialIsActive;

    /// <summary>The table scene's offer and the tutorial it plays with.</summary>
    public void Bind(SpecialDealOffer sceneOffer, ITableTutorial sceneTutorial)
    {
        offer = sceneOffer;
        tutorial = sceneTutorial;
    }

    public void StartStarterDeal()
    {
        DebugMenu.ShowStarterDeal = false;
        SpecialDealHandler.StartStarterDeal();
        Offer(SpecialDealType.Starter);
    }

    public void StartExpertDeal()
    {
        DebugMenu.ShowExpertDeal = false;
        SpecialDealHandler.StartExpertDeal();
        Offer(SpecialDealType.Expert);
    }

    private void Offer(SpecialDealType type)
    {
        if (offer is { IsDestroyed: false } live)
            live.Offer(type);
        else
            Log.Warning("Special deal: no table is there to offer the " + type + " deal; it is sold in the shop.");
    }
}
