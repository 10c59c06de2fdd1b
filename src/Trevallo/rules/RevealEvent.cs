using Trevallo.Engine;

namespace Trevallo;

/// <summary>Carries the result of a hand whose cards have just been turned face up.</summary>
public class RevealEvent : GameEvent<CardCombinationData>
{
}
