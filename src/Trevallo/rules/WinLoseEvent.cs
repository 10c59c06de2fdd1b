using Trevallo.Engine.Events;

namespace Trevallo.Rules;

/// <summary>Carries the settlement of one hand.</summary>
public class WinLoseEvent : GameEvent<WinLoseData>
{
}
