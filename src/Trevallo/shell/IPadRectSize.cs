using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>
/// On a tablet-like screen, when created: grows the element's current rectangle by the given size
/// (with <see cref="translate"/>) or gives it that size.
/// </summary>
public sealed class IPadRectSize : Behaviour
{
    public float sizeX;
    public float sizeY;
    public bool translate = true;

    protected override void Awake()
    {
        if (!DeviceScreen.IsIPad)
            return;
        var size = new Vector2(sizeX, sizeY);
        LayoutAdapters.SetRectSize(Transform, translate ? Transform.Size + size : size);
    }
}
