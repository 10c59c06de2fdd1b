using System.Numerics;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>The corrections the screen-class adapters share.</summary>
internal static class LayoutAdapters
{
    public static void Place(Transform transform, Vector2 position, bool translate) =>
        transform.AnchoredPosition = translate ? transform.AnchoredPosition + position : position;

    /// <summary>Gives the element this resolved size whatever its anchors, by adjusting its size delta.</summary>
    public static void SetRectSize(Transform transform, Vector2 size) =>
        transform.SizeDelta += size - transform.Size;

    public static void Pad(LayoutGroup group, int left, int right, int top, int bottom, bool translate)
    {
        var padding = group.Padding;
        padding.Left = translate ? padding.Left + left : left;
        padding.Right = translate ? padding.Right + right : right;
        padding.Top = translate ? padding.Top + top : top;
        padding.Bottom = translate ? padding.Bottom + bottom : bottom;
    }
}
