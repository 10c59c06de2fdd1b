using Trevallo.Engine.Events;

namespace Trevallo.Util;

/// <summary>An event carrying a 32-bit integer (the tutorial's step numbers).</summary>
public class IntEvent : GameEvent<int>
{
}
