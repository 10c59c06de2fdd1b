using System.Numerics;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>On a tablet-like screen, moves the element by (or to) the given position: when created, and after each resize into the class.</summary>
public sealed class IPadPosition : ScreenClassAdapter
{
    public float posX;
    public float posY;
    public bool translate = true;
    private Vector2 before;

    protected override bool ScreenMatches => DeviceScreen.IsIPad;

    protected override void Awake() => LookAtScreen();

    protected override void Apply()
    {
        before = Transform.AnchoredPosition;
        Place(Transform, new Vector2(posX, posY), translate);
    }

    protected override void Undo() => Transform.AnchoredPosition = before;
}
