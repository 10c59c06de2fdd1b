using Trevallo.Engine;

namespace Trevallo;

/// <summary>Carries the player's, the dealer's and the both-hands (six-card) results of a deal.</summary>
public class DealEvent : GameEvent<CardCombinationData, CardCombinationData, CardCombinationData>
{
}
