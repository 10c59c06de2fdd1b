/*
 * Builds the scene objects the tests lay out: a root canvas, and boxes and buttons under a parent.
 * Button goes through Box, so both take positions as offsets from the parent's bottom-left corner.
 */
using System.Numerics;

namespace Trevallo.Engine.Tests.Ui;

/// <summary>Small scene-building helpers for the user-interface tests.</summary>
internal static class UiBuilder
{
    public static SceneObject Canvas(string name = "canvas", int sortOrder = 0)
    {
        var root = new SceneObject(name);
        root.AddBehaviour<Canvas>().SortOrder = sortOrder;
        return root;
    }

    /// <summary>An element anchored at the parent's bottom-left corner with its pivot there too.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 position, Vector2 size, bool image = true)
    {
        var o = new SceneObject(name, parent);
        var t = o.Transform;
        t.AnchorMin = Vector2.Zero;
        // With both anchors at one point, SizeDelta is the size itself and does not depend on the
        // parent's.
        t.AnchorMax = Vector2.Zero;
        t.Pivot = Vector2.Zero;
        t.AnchoredPosition = position;
        t.SizeDelta = size;
        if (image)
            o.AddBehaviour<Image>();
        return o;
    }

    public static (SceneObject Object, Button Button) Button(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        // Box adds an Image by default, which tests then colour.
        var o = Box(parent, name, position, size);
        return (o, o.AddBehaviour<Button>());
    }
}
