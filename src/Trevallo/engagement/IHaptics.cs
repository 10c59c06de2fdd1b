namespace Trevallo.Engagement;

/// <summary>The table's haptic taps.</summary>
public interface IHaptics
{
    /// <summary>A light tap, when a spot becomes the active one.</summary>
    void LightTap();
}
