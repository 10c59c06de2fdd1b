using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>
/// Multiplies the opacity of everything below it by <see cref="Alpha"/>; can make the subtree's
/// controls non-interactable and let the pointer pass through it.
/// </summary>
public sealed class OpacityGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons and toggles below do not react (they still catch the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through this subtree to whatever lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one do not affect its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the enabled groups on the object and above it.</summary>
    public static float EffectiveAlpha(SceneObject sceneObject)
    {
        var result = 1f;
        for (var node = sceneObject; node is not null; node = node.Parent)
        {
            if (Find(node) is { } group)
            {
                result *= group.alpha;
                if (group.IgnoreParentGroups)
                    break;
            }
        }
        return result;
    }

    /// <summary>Whether no enabled group on the object or above it switches interaction off.</summary>
    public static bool AllowsInteraction(SceneObject sceneObject)
    {
        for (var node = sceneObject; node is not null; node = node.Parent)
        {
            if (Find(node) is { } group)
            {
                if (!group.Interactable)
                    return false;
                if (group.IgnoreParentGroups)
                    break;
            }
        }
        return true;
    }

    internal static OpacityGroup? Find(SceneObject node)
    {
        var behaviours = node.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is OpacityGroup { Enabled: true, IsDestroyed: false } group)
                return group;
        }
        return null;
    }

    protected override Behaviour? CloneFor(SceneObject copy) => new OpacityGroup
    {
        alpha = alpha,
        Interactable = Interactable,
        BlocksRaycasts = BlocksRaycasts,
        IgnoreParentGroups = IgnoreParentGroups,
    };
}
