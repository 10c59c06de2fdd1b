using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>On a very long screen, sets the canvas's width/height match on its first frame.</summary>
public sealed class IPhoneXCanvas : Behaviour
{
    public float matchWidthOrHeight;

    protected override void Start()
    {
        if (DeviceScreen.IsLargeScreen && SceneObject.GetBehaviour<Canvas>() is { } canvas)
            canvas.MatchWidthOrHeight = matchWidthOrHeight;
    }
}
