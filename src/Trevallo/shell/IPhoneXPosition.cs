using System.Numerics;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>On a very long screen, moves the element to (or by) the given position: when created, and after each resize into the class.</summary>
public sealed class IPhoneXPosition : ScreenClassAdapter
{
    public float posX;
    public float posY;
    public bool translate;
    private Vector2 before;

    protected override bool ScreenMatches => DeviceScreen.IsLargeScreen;

    protected override void Awake() => LookAtScreen();

    protected override void Apply()
    {
        before = Transform.AnchoredPosition;
        Place(Transform, new Vector2(posX, posY), translate);
    }

    protected override void Undo() => Transform.AnchoredPosition = before;
}
