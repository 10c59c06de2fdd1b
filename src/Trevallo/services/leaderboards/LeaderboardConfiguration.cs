using Trevallo.Engine.Core;

namespace Trevallo.Services.Leaderboards;

/// <summary>The leaderboard service's component of the package's configuration object; its ids come with that service.</summary>
public sealed class LeaderboardConfiguration : Behaviour
{
}
