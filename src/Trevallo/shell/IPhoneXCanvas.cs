namespace Trevallo.Shell;

/// <summary>On a very long screen, sets the canvas's width/height match: on its first frame, and after each resize into the class.</summary>
public sealed class IPhoneXCanvas : CanvasMatchAdapter
{
    protected override bool ScreenMatches => DeviceScreen.IsLargeScreen;

    protected override void Start() => LookAtScreen();
}
