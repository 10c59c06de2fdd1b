using Trevallo.Engine.Events;

namespace Trevallo.Util;

/// <summary>An event carrying a date-time (the corrected now when a trusted time arrives).</summary>
public class TimeEvent : GameEvent<DateTime>
{
}
