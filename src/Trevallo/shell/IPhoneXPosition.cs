using System.Numerics;
using Trevallo.Engine.Core;

namespace Trevallo.Shell;

/// <summary>On a very long screen, moves the element to (or by) the given position when created.</summary>
public sealed class IPhoneXPosition : Behaviour
{
    public float posX;
    public float posY;
    public bool translate;

    protected override void Awake()
    {
        if (DeviceScreen.IsLargeScreen)
            LayoutAdapters.Place(Transform, new Vector2(posX, posY), translate);
    }
}
