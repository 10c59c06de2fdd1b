using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>On a tablet-like screen, sets the element's scale when created.</summary>
public sealed class IPadScale : Behaviour
{
    public float scaleX;
    public float scaleY;

    protected override void Awake()
    {
        if (DeviceScreen.IsIPad)
            Transform.LocalScale = new Vector2(scaleX, scaleY);
    }
}
