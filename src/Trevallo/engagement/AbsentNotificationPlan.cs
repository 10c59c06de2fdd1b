using Trevallo.Util;

namespace Trevallo.Engagement;

/// <summary>No local notifications in this build; the player's choice is still stored for when they come.</summary>
public sealed class AbsentNotificationPlan() : AbsentService("Local notifications"), INotificationPlan
{
    public void ScheduleNotifications()
    {
        Used();
    }

    public void CancelNotifications()
    {
        Used();
    }
}
