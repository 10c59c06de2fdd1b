using Trevallo.Engine.Events;
using Trevallo.Table;

namespace Trevallo.Rules;

/// <summary>Carries a bet spot kind.</summary>
public class BetHolderEvent : GameEvent<BetHolder.Type>
{
}
