using Trevallo.Engine.Events;

namespace Trevallo.Rules;

/// <summary>Carries the result of a hand whose cards have just been turned face up.</summary>
public class RevealEvent : GameEvent<CardCombinationData>
{
}
