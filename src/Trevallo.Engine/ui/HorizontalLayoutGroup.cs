/*
 * Feeds the base class's layout pass with the horizontal axis, and copies the layout settings into
 * a fresh group when cloned.
 */
using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>Places the active children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsHorizontal => true;

    protected override Behaviour? CloneFor(SceneObject copy)
    {
        var group = new HorizontalLayoutGroup();
        CopyLayoutSettingsTo(group);
        return group;
    }
}
