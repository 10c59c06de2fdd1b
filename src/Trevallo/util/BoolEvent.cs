using Trevallo.Engine.Events;

namespace Trevallo.Util;

/// <summary>An event carrying a boolean.</summary>
public class BoolEvent : GameEvent<bool>
{
}
