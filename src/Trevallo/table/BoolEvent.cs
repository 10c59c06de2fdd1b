using Trevallo.Engine.Events;

namespace Trevallo.Table;

/// <summary>An event carrying a boolean.</summary>
public class BoolEvent : GameEvent<bool>
{
}
