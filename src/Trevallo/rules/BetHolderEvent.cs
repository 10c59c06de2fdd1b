using Trevallo.Engine;

namespace Trevallo;

/// <summary>Carries a bet spot kind.</summary>
public class BetHolderEvent : GameEvent<BetHolder.Type>
{
}
