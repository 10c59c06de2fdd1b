using Trevallo.Engine;

namespace Trevallo;

/// <summary>An event carrying a boolean.</summary>
public class BoolEvent : GameEvent<bool>
{
}
