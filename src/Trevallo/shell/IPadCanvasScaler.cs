using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>On a tablet-like screen, sets the canvas's width/height match: when created, and after each resize into the class.</summary>
public sealed class IPadCanvasScaler : ScreenClassAdapter
{
    public float matchWidthOrHeight;
    private float before;

    protected override bool ScreenMatches => DeviceScreen.IsIPad;

    protected override void Awake() => LookAtScreen();

    protected override void Apply()
    {
        if (SceneObject.GetBehaviour<Canvas>() is not { } canvas)
            return;
        before = canvas.MatchWidthOrHeight;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
    }

    protected override void Undo()
    {
        if (SceneObject.GetBehaviour<Canvas>() is { } canvas)
            canvas.MatchWidthOrHeight = before;
    }
}
