using Trevallo.Engine.Events;
using Trevallo.Util;

namespace Trevallo.Rules;

/// <summary>
/// The table's events that drive the bets and the settlement: the deal button's deal event, the
/// deal controller's fold and play events (raised once the dealer's cards are face up), the bet
/// spots' press event and the chip rack's chip press event.
/// </summary>
public sealed class BetHandlerSources
{
    public required GameEvent Deal { get; init; }

    public required DealEvent Fold { get; init; }

    public required DealEvent Play { get; init; }

    public required BetHolderEvent BetHolderPressed { get; init; }

    public required DoubleEvent ChipPressed { get; init; }

    /// <summary>The hand's chips have all gone home; the bets are free again.</summary>
    public GameEvent? PayoutHandled { get; init; }
}
