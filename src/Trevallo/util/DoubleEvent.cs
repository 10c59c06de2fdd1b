using Trevallo.Engine.Events;

namespace Trevallo.Util;

/// <summary>An event carrying a double (balances, bets, chip values).</summary>
public class DoubleEvent : GameEvent<double>
{
}
