using Trevallo.Engine.Events;

namespace Trevallo.Util;

/// <summary>An event carrying a text.</summary>
public class StringEvent : GameEvent<string>
{
}
