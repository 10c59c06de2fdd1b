namespace Trevallo.Util;

/// <summary>The haptic feedback of the table and its pop-ups.</summary>
public interface IHaptics
{
    /// <summary>A light tap, when a spot becomes the active one.</summary>
    void LightTap();

    /// <summary>Something good arrived: chips, a level.</summary>
    void Success();

    /// <summary>A request was refused.</summary>
    void Failure();
}
