namespace Trevallo.Tests;

/// <summary>The settlement bound to events of its own, for rules tests that run without a table.</summary>
internal static class TestSettlement
{
    public static BetHandlerSources Sources(ITutorialState tutorial, IGameAnalytics? analytics = null, BetHolderEvent? takeTopChip = null) => new()
    {
        Deal = new GameEvent(),
        Fold = new DealEvent(),
        Play = new DealEvent(),
        BetHolderPressed = new BetHolderEvent(),
        ChipPressed = new DoubleEvent(),
        PayoutHandled = new GameEvent(),
        TakeTopChip = takeTopChip ?? new BetHolderEvent(),
        Tutorial = tutorial,
        Analytics = analytics ?? new AbsentAnalytics(),
        Ledger = ChipLedger.Hands,
    };

    /// <summary>Binds the settlement (and what reads its tutorial) to <paramref name="tutorial"/>.</summary>
    public static BetHandlerSources Bind(ITutorialState tutorial, IGameAnalytics? analytics = null, BetHolderEvent? takeTopChip = null)
    {
        var sources = Sources(tutorial, analytics, takeTopChip);
        BetHandler.AddListeners(sources);
        return sources;
    }
}
