using Trevallo.Engine.Core;
using Trevallo.Util;

namespace Trevallo.Services.Leaderboards;

/// <summary>
/// Leaderboards of the platform's game service (<c>Zumo.leaderboards</c>). This build has no
/// leaderboard handlers: <see cref="Init"/> keeps what it is given and says so in the log.
/// </summary>
public sealed class LeaderboardManager
{
    private static LeaderboardManager current = new();

    static LeaderboardManager() => StaticState.Register(() => current = new LeaderboardManager());

    private LeaderboardManager()
    {
    }

    public static LeaderboardManager instance => current;

    public LeaderboardConfiguration? configuration { get; private set; }

    /// <summary>Whether the achievement service signs the player in instead of this one.</summary>
    public bool usesAchievements { get; private set; }

    public void Init(LeaderboardConfiguration leaderboardConfiguration, bool achievements)
    {
        ArgumentNullException.ThrowIfNull(leaderboardConfiguration);
        configuration = leaderboardConfiguration;
        usesAchievements = achievements;
        Log.Info(AbsentService.AbsentLine("Leaderboards"));
    }
}
