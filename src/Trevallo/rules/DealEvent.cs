using Trevallo.Engine.Events;

namespace Trevallo.Rules;

/// <summary>Carries the player's, the dealer's and the both-hands (six-card) results of a deal.</summary>
public class DealEvent : GameEvent<CardCombinationData, CardCombinationData, CardCombinationData>
{
}
