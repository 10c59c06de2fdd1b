using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Ui;

namespace Trevallo.Shell;

/// <summary>
/// A layout correction for one screen class. It is first applied when the adapter looks at the
/// screen (on creation or on its first frame), and again whenever a resize of the window moves the
/// screen into or out of the class: entering applies the correction to the values of that moment,
/// leaving puts those values back. All corrections are undone before any is applied, so an element
/// with a tablet and a long-screen adapter for the same value ends with the right one.
/// </summary>
public abstract class ScreenClassAdapter : Behaviour
{
    private static readonly List<ScreenClassAdapter> live = [];
    private static readonly Action<int, int> onResize = (_, _) => FollowScreen();
    private bool looking;
    private bool applied;

    static ScreenClassAdapter() => StaticState.Register(live.Clear);

    /// <summary>True when the screen is of the class the correction is for.</summary>
    protected abstract bool ScreenMatches { get; }

    /// <summary>Remembers what the correction changes, then changes it.</summary>
    protected abstract void Apply();

    /// <summary>Puts back what <see cref="Apply"/> changed.</summary>
    protected abstract void Undo();

    /// <summary>The adapter's first look at the screen, from then on followed on every resize.</summary>
    protected void LookAtScreen()
    {
        if (looking)
            return;
        looking = true;
        if (live.Count == 0)
            Screen.SizeChanged.AddListener(onResize);
        live.Add(this);
        if (ScreenMatches)
        {
            Apply();
            applied = true;
        }
    }

    protected override void OnDestroy()
    {
        if (!looking || !live.Remove(this))
            return;
        if (live.Count == 0)
            Screen.SizeChanged.RemoveListener(onResize);
    }

    private static void FollowScreen()
    {
        var adapters = live.ToArray();
        for (var i = adapters.Length - 1; i >= 0; i--)
        {
            var adapter = adapters[i];
            if (adapter.applied && !adapter.ScreenMatches)
            {
                adapter.Undo();
                adapter.applied = false;
            }
        }
        foreach (var adapter in adapters)
        {
            if (!adapter.applied && adapter.ScreenMatches)
            {
                adapter.Apply();
                adapter.applied = true;
            }
        }
    }

    /// <summary>Moves the element by the position, or to it.</summary>
    protected static void Place(Transform transform, Vector2 position, bool translate) =>
        transform.AnchoredPosition = translate ? transform.AnchoredPosition + position : position;

    /// <summary>Gives the element this resolved size whatever its anchors, by adjusting its size delta.</summary>
    protected static void SetRectSize(Transform transform, Vector2 size) =>
        transform.SizeDelta += size - transform.Size;

    /// <summary>Adds to the group's padding on each side, or sets it.</summary>
    protected static void Pad(LayoutGroup group, int left, int right, int top, int bottom, bool translate)
    {
        var padding = group.Padding;
        padding.Left = translate ? padding.Left + left : left;
        padding.Right = translate ? padding.Right + right : right;
        padding.Top = translate ? padding.Top + top : top;
        padding.Bottom = translate ? padding.Bottom + bottom : bottom;
    }

    /// <summary>The padding of a group, to put back.</summary>
    protected static (int Left, int Right, int Top, int Bottom) PaddingOf(LayoutGroup group) =>
        (group.Padding.Left, group.Padding.Right, group.Padding.Top, group.Padding.Bottom);

    protected static void SetPadding(LayoutGroup group, (int Left, int Right, int Top, int Bottom) padding) =>
        (group.Padding.Left, group.Padding.Right, group.Padding.Top, group.Padding.Bottom) = padding;
}
