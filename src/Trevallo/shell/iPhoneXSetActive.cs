using Trevallo.Engine.Core;

namespace Trevallo.Shell;

#pragma warning disable IDE1006 // the component's established name, kept as the scene data knows it
/// <summary>
/// From its first frame on, and after every resize, the element is active exactly when (very long
/// screen) equals <see cref="WillSetActive"/>.
/// </summary>
public sealed class iPhoneXSetActive : ScreenClassAdapter
#pragma warning restore IDE1006
{
#pragma warning disable IDE1006 // established field name of the scene data
    public bool WillSetActive;
#pragma warning restore IDE1006

    protected override bool ScreenMatches => DeviceScreen.IsLargeScreen;

    protected override void Start()
    {
        SceneObject.SetActive(DeviceScreen.IsLargeScreen == WillSetActive);
        LookAtScreen();
    }

    protected override void Apply() => SceneObject.SetActive(WillSetActive);

    protected override void Undo() => SceneObject.SetActive(!WillSetActive);
}
