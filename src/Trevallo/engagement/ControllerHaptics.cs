using Trevallo.Util;

namespace Trevallo.Engagement;

/// <summary>The table's and its pop-ups' haptic feedback through the process's haptic feedback controller.</summary>
public sealed class ControllerHaptics : IHaptics
{
    public void LightTap() => HapticFeedbackController.Trigger(HapticFeedbackController.FeedbackType.ImpactLight);

    public void Success() => HapticFeedbackController.Trigger(HapticFeedbackController.FeedbackType.Success);

    public void Failure() => HapticFeedbackController.Trigger(HapticFeedbackController.FeedbackType.Failure);
}
