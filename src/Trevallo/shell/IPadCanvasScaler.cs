namespace Trevallo.Shell;

/// <summary>On a tablet-like screen, sets the canvas's width/height match: when created, and after each resize into the class.</summary>
public sealed class IPadCanvasScaler : CanvasMatchAdapter
{
    protected override bool ScreenMatches => DeviceScreen.IsIPad;

    protected override void Awake() => LookAtScreen();
}
