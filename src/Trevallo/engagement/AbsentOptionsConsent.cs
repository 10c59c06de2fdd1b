using Trevallo.Util;

namespace Trevallo.Engagement;

/// <summary>No consent pop-up in this build (and no player is known to be in the EU, so none is offered).</summary>
public sealed class AbsentOptionsConsent() : AbsentService("The consent pop-up"), IOptionsConsent
{
    public void ShowConsentFromOptions()
    {
        Used();
    }
}
