/*
 * Fails each profile request before the call returns, so names never arrive.
 */
using Trevallo.Util;

namespace Trevallo.Cloud;

/// <summary>No Facebook kit in this build.</summary>
public sealed class AbsentFacebookKit() : AbsentService("The Facebook kit"), IFacebookKit
{
    public void InitializeFacebookKit() => Used();

    public void AskProfile(Action<string, string> onNames, Action onFailure)
    {
        // Only onFailure is checked; onNames is never invoked.
        ArgumentNullException.ThrowIfNull(onFailure);
        Used();
        onFailure();
    }
}
