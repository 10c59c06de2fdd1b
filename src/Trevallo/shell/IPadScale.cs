using System.Numerics;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>On a tablet-like screen, sets the element's scale: when created, and after each resize into the class.</summary>
public sealed class IPadScale : ScreenClassAdapter
{
    public float scaleX;
    public float scaleY;
    private Vector2 before;

    protected override bool ScreenMatches => DeviceScreen.IsIPad;

    protected override void Awake() => LookAtScreen();

    protected override void Apply()
    {
        before = Transform.LocalScale;
        Transform.LocalScale = new Vector2(scaleX, scaleY);
    }

    protected override void Undo() => Transform.LocalScale = before;
}
