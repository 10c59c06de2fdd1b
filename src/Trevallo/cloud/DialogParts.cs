using System.Numerics;
using Trevallo.Art;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Cloud;

/// <summary>
/// Building blocks of the cloud dialogs, drawn with the game's art (the colours stand in for a
/// picture the art does not have).
/// </summary>
internal static class DialogParts
{
    public static readonly Color Gold = new(1f, 0.84f, 0.35f);
    public static readonly Color Cream = new(0.96f, 0.93f, 0.84f);
    public static readonly Color Muted = new(0.75f, 0.78f, 0.76f);

    public static SceneObject Stretched(string name, SceneObject parent) => UiParts.Stretched(name, parent);

    public static SceneObject Child(string name, SceneObject parent, Vector2 position, Vector2 size) =>
        UiParts.Child(name, parent, position, size);

    /// <summary>A panel with the named sprite of the art, or the colour when the art has no such sprite.</summary>
    public static Image Panel(SceneObject sceneObject, string spriteName, Color fallback, bool raycastTarget = true)
    {
        var image = UiParts.Panel(sceneObject, fallback, raycastTarget);
        if (GameAssets.Art.Find(spriteName) is { } sprite)
        {
            image.Sprite = sprite;
            image.Color = Color.White;
        }
        return image;
    }

    public static Text Label(SceneObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize, Color color, bool bold = false)
    {
        var text = UiParts.Label(Child(name, parent, position, size), value, fontSize, color, bold);
        text.AutoSize = true;
        text.MaxFontSize = fontSize;
        text.MinFontSize = fontSize * 0.5f;
        return text;
    }

    /// <summary>A button with a centred caption.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Vector2 position, Vector2 size, string spriteName, Color fallback)
    {
        var body = Child(name, parent, position, size);
        var image = Panel(body, spriteName, fallback);
        var button = body.AddBehaviour<Button>();
        button.TargetGraphic = image;
        var label = UiParts.Label(Stretched("Caption", body), caption, size.Y * 0.42f, Color.White, bold: true);
        label.AutoSize = true;
        label.MaxFontSize = size.Y * 0.42f;
        label.MinFontSize = size.Y * 0.2f;
        return button;
    }
}
