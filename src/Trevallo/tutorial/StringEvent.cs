using Trevallo.Engine.Events;

namespace Trevallo.Tutorial;

/// <summary>An event carrying a text.</summary>
public class StringEvent : GameEvent<string>
{
}
