using Trevallo.Util;

namespace Trevallo.Table;

/// <summary>No consent pop-up in this build: consent is never missing.</summary>
public sealed class AbsentConsent() : AbsentService("The consent pop-up"), IConsent
{
    public bool ConsentMissing => Told(false);

    public void ShowConsentPopup()
    {
        Used();
    }
}
