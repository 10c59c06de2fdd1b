using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>On a very long screen, sets the canvas's width/height match: on its first frame, and after each resize into the class.</summary>
public sealed class IPhoneXCanvas : ScreenClassAdapter
{
    public float matchWidthOrHeight;
    private float before;

    protected override bool ScreenMatches => DeviceScreen.IsLargeScreen;

    protected override void Start() => LookAtScreen();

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
