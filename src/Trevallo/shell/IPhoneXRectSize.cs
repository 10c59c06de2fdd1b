using System.Numerics;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>
/// On a very long screen, on its first frame and after each resize into the class: sets the
/// element's size delta (the size relative to its anchors), or adds to it with <see cref="translate"/>.
/// A stretched element is left alone.
/// </summary>
public sealed class IPhoneXRectSize : ScreenClassAdapter
{
    public float sizeX;
    public float sizeY;
    public bool translate;
    public bool stretched;
    private Vector2 before;

    protected override bool ScreenMatches => DeviceScreen.IsLargeScreen && !stretched;

    protected override void Start() => LookAtScreen();

    protected override void Apply()
    {
        before = Transform.SizeDelta;
        var size = new Vector2(sizeX, sizeY);
        Transform.SizeDelta = translate ? Transform.SizeDelta + size : size;
    }

    protected override void Undo() => Transform.SizeDelta = before;
}
