namespace Trevallo.Engagement;

/// <summary>The reminders scheduled as local notifications.</summary>
public interface INotificationPlan
{
    /// <summary>Plans the reminders afresh.</summary>
    void ScheduleNotifications();

    void CancelNotifications();
}
