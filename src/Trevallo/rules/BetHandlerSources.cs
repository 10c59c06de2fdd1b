using Trevallo.Engine.Events;
using Trevallo.Util;

namespace Trevallo.Rules;

/// <summary>
/// What the bets and the settlement are bound to at one table: the deal button's deal event, the
/// deal controller's fold and play events (raised once the dealer's cards are face up), the bet
/// spots' press event, the chip rack's chip press event, the payout's end, the chip mover's
/// take-back of a spot's top chip, the tutorial, analytics, and the chip book the stakes and
/// results go through.
/// </summary>
public sealed class BetHandlerSources
{
    public required GameEvent Deal { get; init; }

    public required DealEvent Fold { get; init; }

    public required DealEvent Play { get; init; }

    public required BetHolderEvent BetHolderPressed { get; init; }

    public required DoubleEvent ChipPressed { get; init; }

    /// <summary>The hand's chips have all gone home; the bets are free again.</summary>
    public required GameEvent PayoutHandled { get; init; }

    /// <summary>Asks the chip mover for a spot's top chip; it answers with <see cref="BetHandler.TakeBack"/>.</summary>
    public required BetHolderEvent TakeTopChip { get; init; }

    public required ITutorialState Tutorial { get; init; }

    public required IHandAnalytics Analytics { get; init; }

    public required IHandLedger Ledger { get; init; }
}
