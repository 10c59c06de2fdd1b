using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>On a very long screen, sets the element's scale on its first frame.</summary>
public sealed class IPhoneXResize : Behaviour
{
    public float scaleX;
    public float scaleY;

    protected override void Start()
    {
        if (DeviceScreen.IsLargeScreen)
            Transform.LocalScale = new Vector2(scaleX, scaleY);
    }
}
