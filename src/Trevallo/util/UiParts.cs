using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Util;

/// <summary>Small helpers the shell's screens are built from.</summary>
internal static class UiParts
{
    /// <summary>A child that covers its parent's whole rectangle.</summary>
    public static SceneObject Stretched(string name, SceneObject parent)
    {
        var child = new SceneObject(name, parent);
        var t = child.Transform;
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.One;
        t.SizeDelta = Vector2.Zero;
        t.AnchoredPosition = Vector2.Zero;
        return child;
    }

    /// <summary>A child of a fixed size placed relative to the given anchor of its parent (the centre by default).</summary>
    public static SceneObject Child(string name, SceneObject parent, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var child = new SceneObject(name, parent);
        var t = child.Transform;
        t.AnchorMin = t.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        t.SizeDelta = size;
        t.AnchoredPosition = position;
        return child;
    }

    public static Image Panel(SceneObject sceneObject, Color color, bool raycastTarget = true)
    {
        var image = sceneObject.AddBehaviour<Image>();
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static Text Label(SceneObject sceneObject, string value, float fontSize, Color color, bool bold = false)
    {
        var text = sceneObject.AddBehaviour<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = Alignment.MiddleCenter;
        text.RaycastTarget = false;
        return text;
    }
}
