using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>No rate-us pop-up in this build: none is shown, so the one-time prompt is kept.</summary>
public sealed class AbsentRateUsPopup() : AbsentService("The rate-us pop-up"), IRateUsPopup
{
    public bool ShowRateUsPopup() => Told(false);
}
