using System.Numerics;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>
/// On a tablet-like screen, when created and after each resize into the class: grows the element's
/// current rectangle by the given size (with <see cref="translate"/>) or gives it that size.
/// </summary>
public sealed class IPadRectSize : ScreenClassAdapter
{
    public float sizeX;
    public float sizeY;
    public bool translate = true;
    private Vector2 before;

    protected override bool ScreenMatches => DeviceScreen.IsIPad;

    protected override void Awake() => LookAtScreen();

    protected override void Apply()
    {
        before = Transform.SizeDelta;
        var size = new Vector2(sizeX, sizeY);
        SetRectSize(Transform, translate ? Transform.Size + size : size);
    }

    protected override void Undo() => Transform.SizeDelta = before;
}
