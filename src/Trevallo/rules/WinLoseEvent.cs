using Trevallo.Engine;

namespace Trevallo;

/// <summary>Carries the settlement of one hand.</summary>
public class WinLoseEvent : GameEvent<WinLoseData>
{
}
