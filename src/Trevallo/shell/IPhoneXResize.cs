using System.Numerics;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>On a very long screen, sets the element's scale: on its first frame, and after each resize into the class.</summary>
public sealed class IPhoneXResize : ScreenClassAdapter
{
    public float scaleX;
    public float scaleY;
    private Vector2 before;

    protected override bool ScreenMatches => DeviceScreen.IsLargeScreen;

    protected override void Start() => LookAtScreen();

    protected override void Apply()
    {
        before = Transform.LocalScale;
        Transform.LocalScale = new Vector2(scaleX, scaleY);
    }

    protected override void Undo() => Transform.LocalScale = before;
}
