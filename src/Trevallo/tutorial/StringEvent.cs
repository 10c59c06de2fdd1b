using Trevallo.Engine;

namespace Trevallo;

/// <summary>An event carrying a text.</summary>
public class StringEvent : GameEvent<string>
{
}
