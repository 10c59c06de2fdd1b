using System.Numerics;
using Trevallo.Engine.Core;

namespace Trevallo.Shell;

/// <summary>On a tablet-like screen, moves the element by (or to) the given position when created.</summary>
public sealed class IPadPosition : Behaviour
{
    public float posX;
    public float posY;
    public bool translate = true;

    protected override void Awake()
    {
        if (DeviceScreen.IsIPad)
            LayoutAdapters.Place(Transform, new Vector2(posX, posY), translate);
    }
}
