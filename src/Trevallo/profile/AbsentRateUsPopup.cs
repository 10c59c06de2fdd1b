using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>No rate-us pop-up in this build.</summary>
public sealed class AbsentRateUsPopup() : AbsentService("The rate-us pop-up"), IRateUsPopup
{
    public void ShowRateUsPopup()
    {
        Used();
    }
}
