using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Art;

/// <summary>Small builders for the objects of the labels, paytables, bars and pop-ups.</summary>
internal static class PresentationUi
{
    public static readonly Color Gold = Color.FromHex("#F2C14E");
    public static readonly Color Cream = Color.FromHex("#F4F1E1");
    public static readonly Color Dim = new(0f, 0f, 0f, 0.62f);
    public static readonly Color Ink = Color.FromHex("#2A2A2A");

    /// <summary>An empty, placed and sized object, centred on its position.</summary>
    public static SceneObject Area(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var area = new SceneObject(name, parent);
        area.Transform.AnchoredPosition = position;
        area.Transform.SizeDelta = size;
        return area;
    }

    public static SceneObject Stretched(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Stretch();
        return o;
    }

    /// <summary>A picture; it lets the pointer through unless <paramref name="hit"/>.</summary>
    public static Image Picture(SceneObject parent, string name, Sprite? sprite, Vector2 position, Vector2 size, Color? color = null, bool hit = false)
    {
        var o = Area(parent, name, position, size);
        var image = o.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = hit;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize,
        Color color, bool bold = true, Alignment alignment = Alignment.MiddleCenter, bool wrap = false)
    {
        var o = Area(parent, name, position, size);
        var text = o.AddBehaviour<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Color = color;
        text.Alignment = alignment;
        text.Wrapping = wrap;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>A picture button with a caption.</summary>
    public static Button Button(SceneObject parent, string name, Sprite sprite, string caption, Vector2 position, Vector2 size, float fontSize)
    {
        var o = Area(parent, name, position, size);
        o.AddBehaviour<Image>().Sprite = sprite;
        var button = o.AddBehaviour<Button>();
        if (caption.Length > 0)
            Label(o, "Caption", caption, new Vector2(0f, 3f), size * new Vector2(0.92f, 0.8f), fontSize, Color.White);
        return button;
    }

    /// <summary>A full-screen see-through layer that catches the pointer, under a pop-up's panel.</summary>
    public static Image Dimmer(SceneObject parent, Color color)
    {
        var o = Stretched(parent, "Dimmer");
        var image = o.AddBehaviour<Image>();
        image.Color = color;
        image.RaycastTarget = true;
        return image;
    }

    /// <summary>A round close button with the cross icon, at the top right of a panel of <paramref name="panelSize"/>.</summary>
    public static Button CloseButton(SceneObject panel, GameArt art, Vector2 panelSize)
    {
        var o = Area(panel, "CloseButton", new Vector2(panelSize.X / 2f - 46f, panelSize.Y / 2f - 46f), new Vector2(64f, 64f));
        o.AddBehaviour<Image>().Sprite = art.IconClose;
        return o.AddBehaviour<Button>();
    }
}
