namespace Trevallo.Profile;

public interface IRateUsPopup
{
    /// <summary>Shows the prompt; false when there is none to show, so the prompt is not used up.</summary>
    bool ShowRateUsPopup();
}
