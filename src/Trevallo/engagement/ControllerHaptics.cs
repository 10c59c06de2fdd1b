namespace Trevallo.Engagement;

/// <summary>The table's haptic taps through the process's haptic feedback controller.</summary>
public sealed class ControllerHaptics : IHaptics
{
    public void LightTap() => HapticFeedbackController.Trigger(HapticFeedbackController.FeedbackType.ImpactLight);
}
