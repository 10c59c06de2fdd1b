using Trevallo.Engine.Core;

namespace Trevallo.Shell;

#pragma warning disable IDE1006 // the component's established name, kept as the scene data knows it
/// <summary>On its first frame, the element stays active exactly when (very long screen) equals <see cref="WillSetActive"/>.</summary>
public sealed class iPhoneXSetActive : Behaviour
#pragma warning restore IDE1006
{
#pragma warning disable IDE1006 // established field name of the scene data
    public bool WillSetActive;
#pragma warning restore IDE1006

    protected override void Start() => SceneObject.SetActive(DeviceScreen.IsLargeScreen == WillSetActive);
}
