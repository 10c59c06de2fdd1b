using Trevallo.Engine;

namespace Trevallo;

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
