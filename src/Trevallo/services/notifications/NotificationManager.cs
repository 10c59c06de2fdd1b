using Trevallo.Engine.Core;
using Trevallo.Util;

namespace Trevallo.Services.Notifications;

/// <summary>
/// Local notifications (<c>Zumo.notifications</c>). This build has no notification handlers:
/// <see cref="Init"/> says so in the log.
/// </summary>
public sealed class NotificationManager
{
    private static NotificationManager current = new();

    static NotificationManager() => StaticState.Register(() => current = new NotificationManager());

    private NotificationManager()
    {
    }

    public static NotificationManager instance => current;

    public void Init() => Log.Info(AbsentService.AbsentLine("Notifications"));
}
