using Trevallo.Util;

namespace Trevallo.Cloud;

/// <summary>No Facebook kit in this build.</summary>
public sealed class AbsentFacebookKit() : AbsentService("The Facebook kit"), IFacebookKit
{
    public void InitializeFacebookKit() => Used();
}
