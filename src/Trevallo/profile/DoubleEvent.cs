using Trevallo.Engine;

namespace Trevallo;

/// <summary>An event carrying a double (balances, bets, chip values).</summary>
public class DoubleEvent : GameEvent<double>
{
}
