using Trevallo.Util;

namespace Trevallo.Profile;

/// <summary>No shop in this build: it is never offered.</summary>
public sealed class AbsentShop() : AbsentService("The shop"), IShop
{
    public bool IsAvailable => Told(false);

    public void OpenShop() => Used();
}
