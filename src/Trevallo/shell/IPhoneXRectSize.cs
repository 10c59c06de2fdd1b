using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>
/// On a very long screen, on its first frame: sets the element's size delta (the size relative to
/// its anchors), or adds to it with <see cref="translate"/>. A stretched element is left alone.
/// </summary>
public sealed class IPhoneXRectSize : Behaviour
{
    public float sizeX;
    public float sizeY;
    public bool translate;
    public bool stretched;

    protected override void Start()
    {
        if (!DeviceScreen.IsLargeScreen || stretched)
            return;
        var size = new Vector2(sizeX, sizeY);
        Transform.SizeDelta = translate ? Transform.SizeDelta + size : size;
    }
}
