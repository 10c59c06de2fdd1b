using System.Numerics;
using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>
/// Finds the graphic the pointer hits: the last-drawn raycast target under a screen point, on the
/// topmost canvas that has one. Inactive objects, disabled canvases, subtrees of opacity groups that
/// let the pointer through, and parts clipped by a mask are skipped. So are graphics the player
/// could not see yet: input taken in a frame was made while the picture of the frame before last was
/// on screen, so a pop-up that became active in the frame before does not take it.
/// </summary>
public static class UiRaycast
{
    /// <summary>The topmost raycast-target graphic under a screen point (pixels, y down), as the next press taken sees it, or null.</summary>
    public static Graphic? HitTest(Vector2 screenPoint)
    {
        // Inside a frame, its own input phase; between frames, the next frame's.
        var pressFrame = FrameLoop.Phase == FramePhase.Idle ? Time.FrameCount + 1 : Time.FrameCount;
        return HitTest(screenPoint, shownBefore: pressFrame - 1, notShownAtPress: int.MinValue);
    }

    /// <summary>
    /// The topmost graphic under a screen point among those active before frame
    /// <paramref name="shownBefore"/>, leaving out those that became active in frame
    /// <paramref name="notShownAtPress"/> (there but not yet seen when a press was made).
    /// </summary>
    public static Graphic? HitTest(Vector2 screenPoint, int shownBefore, int notShownAtPress)
    {
        var shown = new Shown(shownBefore, notShownAtPress);
        var canvases = Canvas.DrawOrder;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.Raycasting)
                continue;
            Graphic? hit = null;
            Visit(canvas.SceneObject, screenPoint, blocks: true, shown, ref hit);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    /// <summary>
    /// True when a key meant for the control reaches it: nothing the player has seen stands over its
    /// centre. The control itself may have only just appeared.
    /// </summary>
    public static bool KeyReaches(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var at = target.Transform.ScreenCenter;
        return Covers(target, HitTest(at)) || Covers(target, HitTest(at, int.MaxValue, int.MinValue));
    }

    /// <summary>True when the graphic hit is the object or inside it.</summary>
    public static bool Covers(SceneObject target, Graphic? hit)
    {
        for (var node = hit?.SceneObject; node is not null; node = node.Parent)
        {
            if (ReferenceEquals(node, target))
                return true;
        }
        return false;
    }

    /// <summary>Which graphics a press sees, by the frame they became active in.</summary>
    private readonly record struct Shown(int Before, int NotAtPress)
    {
        public bool Sees(Graphic graphic) => graphic.EnabledFrame < Before && graphic.EnabledFrame != NotAtPress;
    }

    private static void Visit(SceneObject node, Vector2 point, bool blocks, Shown shown, ref Graphic? hit)
    {
        if (!node.ActiveInHierarchy)
            return;
        if (OpacityGroup.Find(node) is { } group)
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        var transform = node.Transform;
        if (blocks)
        {
            var behaviours = node.Behaviours;
            for (var i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is Graphic { RaycastTarget: true } graphic && graphic.IsActiveAndEnabled
                    && shown.Sees(graphic) && transform.ContainsScreenPoint(point))
                {
                    hit = graphic;
                    break;
                }
            }
        }
        if (Mask.Find(node) is not null && !transform.ScreenRect.Contains(point))
            return;
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            Visit(children[i], point, blocks, shown, ref hit);
    }

    /// <summary>The nearest enabled behaviour of type T on the object or above it.</summary>
    public static T? FindHandler<T>(SceneObject? start)
        where T : class
    {
        for (var node = start; node is not null; node = node.Parent)
        {
            var behaviours = node.Behaviours;
            for (var i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is T handler && behaviours[i].IsActiveAndEnabled)
                    return handler;
            }
        }
        return null;
    }
}
