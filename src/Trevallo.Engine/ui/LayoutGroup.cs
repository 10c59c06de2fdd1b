using System.Numerics;
using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>
/// Places the active children one after another along an axis, with <see cref="Spacing"/> between
/// and <see cref="Padding"/> inside the edges; the row (or column) as a whole sits in the rectangle by
/// <see cref="ChildAlignment"/>. Children keep their own sizes. Runs after the updates of every frame
/// (and on <see cref="ApplyLayout"/>).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public LayoutPadding Padding { get; } = new();

    public float Spacing { get; set; }

    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;

    /// <summary>Places the children from the last to the first.</summary>
    public bool ReverseArrangement { get; set; }

    protected abstract bool IsHorizontal { get; }

    /// <summary>Places the children now.</summary>
    public void ApplyLayout()
    {
        var rect = Transform.Rect;
        var children = SceneObject.Children;
        var axis = IsHorizontal ? 0 : 1;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].ActiveSelf)
                continue;
            total += Component(children[i].Transform.Size * Abs(children[i].Transform.LocalScale), axis);
            count++;
        }
        if (count == 0)
            return;
        total += Spacing * (count - 1);

        var innerWidth = rect.Width - Padding.Left - Padding.Right;
        var innerHeight = rect.Height - Padding.Top - Padding.Bottom;
        var h = ChildAlignment.Horizontal();
        var v = ChildAlignment.Vertical();
        // Running position measured from the top-left corner of the padded area.
        var cursor = IsHorizontal ? (innerWidth - total) * h : (innerHeight - total) * v;
        for (var n = 0; n < children.Count; n++)
        {
            var child = children[ReverseArrangement ? children.Count - 1 - n : n];
            if (!child.ActiveSelf)
                continue;
            var t = child.Transform;
            var size = t.Size * Abs(t.LocalScale);
            float left, top;
            if (IsHorizontal)
            {
                left = cursor;
                top = (innerHeight - size.Y) * v;
                cursor += size.X + Spacing;
            }
            else
            {
                top = cursor;
                left = (innerWidth - size.X) * h;
                cursor += size.Y + Spacing;
            }
            var topLeft = new Vector2(rect.X + Padding.Left + left, rect.Y + rect.Height - Padding.Top - top);
            t.AnchorMin = new Vector2(0f, 1f);
            t.AnchorMax = new Vector2(0f, 1f);
            var pivotOffset = new Vector2(t.Pivot.X * size.X, -(1f - t.Pivot.Y) * size.Y);
            // Anchored at the parent's top-left corner: subtract that corner's own-space position.
            var corner = new Vector2(rect.X, rect.Y + rect.Height);
            t.AnchoredPosition = topLeft + pivotOffset - corner;
        }
    }

    protected override void OnEnable() => ApplyLayout();

    protected override void LateUpdate() => ApplyLayout();

    protected void CopyLayoutSettingsTo(LayoutGroup other)
    {
        Padding.CopyTo(other.Padding);
        other.Spacing = Spacing;
        other.ChildAlignment = ChildAlignment;
        other.ReverseArrangement = ReverseArrangement;
    }

    private static Vector2 Abs(Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

    private static float Component(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
