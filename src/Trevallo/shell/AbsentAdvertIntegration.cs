using Trevallo.Util;

namespace Trevallo.Shell;

/// <summary>No advert mediation kit in this build.</summary>
public sealed class AbsentAdvertIntegration() : AbsentService("The advert integration check"), IAdvertIntegration
{
    public void CheckAdvertIntegration() => Used();
}
