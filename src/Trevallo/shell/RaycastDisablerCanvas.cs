using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>On a canvas: on its first frame, a canvas whose first child is hidden stops drawing and hit-testing.</summary>
public sealed class RaycastDisablerCanvas : Behaviour
{
    protected override void Start()
    {
        if (SceneObject.ChildCount == 0 || SceneObject.Children[0].ActiveSelf)
            return;
        if (SceneObject.GetBehaviour<Canvas>() is { } canvas)
        {
            canvas.Raycasting = false;
            canvas.Enabled = false;
        }
    }
}
