using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>Sets the canvas's width/height match while the screen is of the adapter's class, and puts it back after.</summary>
public abstract class CanvasMatchAdapter : ScreenClassAdapter
{
    public float matchWidthOrHeight;
    private float before;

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
