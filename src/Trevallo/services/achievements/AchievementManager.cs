using Trevallo.Engine.Core;
using Trevallo.Util;

namespace Trevallo.Services.Achievements;

/// <summary>
/// Achievements of the platform's game service (<c>Zumo.achievements</c>). The package's start never
/// initialises it and this game never does; this build has no achievement handlers.
/// </summary>
public sealed class AchievementManager
{
    private static AchievementManager current = new();

    static AchievementManager() => StaticState.Register(() => current = new AchievementManager());

    private AchievementManager()
    {
    }

    public static AchievementManager instance => current;

    public void Init() => Log.Info(AbsentService.AbsentLine("Achievements"));
}
