using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>On a tablet-like screen, sets the canvas's width/height match when created.</summary>
public sealed class IPadCanvasScaler : Behaviour
{
    public float matchWidthOrHeight;

    protected override void Awake()
    {
        if (DeviceScreen.IsIPad && SceneObject.GetBehaviour<Canvas>() is { } canvas)
            canvas.MatchWidthOrHeight = matchWidthOrHeight;
    }
}
