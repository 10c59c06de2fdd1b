/*
 * Turns the inherited layout to the vertical axis and gives a copied object a new group with the
 * same layout settings.
 */
using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>Places the active children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsHorizontal => false;

    protected override Behaviour? CloneFor(SceneObject copy)
    {
        var group = new VerticalLayoutGroup();
        CopyLayoutSettingsTo(group);
        return group;
    }
}
