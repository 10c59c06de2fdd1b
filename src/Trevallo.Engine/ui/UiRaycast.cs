using System.Numerics;
using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>
/// Finds the graphic the pointer hits: the last-drawn raycast target under a screen point, on the
/// topmost canvas that has one. Inactive objects, disabled canvases, subtrees of opacity groups that
/// let the pointer through, and parts clipped by a mask are skipped.
/// </summary>
public static class UiRaycast
{
    /// <summary>The topmost raycast-target graphic under a screen point (pixels, y down), or null.</summary>
    public static Graphic? HitTest(Vector2 screenPoint)
    {
        var canvases = Canvas.DrawOrder;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.Raycasting)
                continue;
            Graphic? hit = null;
            Visit(canvas.SceneObject, screenPoint, blocks: true, ref hit);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    private static void Visit(SceneObject node, Vector2 point, bool blocks, ref Graphic? hit)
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
                    && transform.ContainsScreenPoint(point))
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
            Visit(children[i], point, blocks, ref hit);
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
