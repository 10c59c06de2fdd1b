/*
 * Orders two objects by lifting the deeper one to the other's depth, then climbing both until they
 * share a parent, where sibling indexes decide. Roots are compared by scene first.
 */
using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>Compares scene objects in drawing order: scene load order, then depth-first sibling order.</summary>
internal static class HierarchyOrder
{
    public static int Compare(SceneObject a, SceneObject b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        int depthA = Depth(a), depthB = Depth(b);
        var x = a;
        var y = b;
        while (depthA > depthB)
        {
            x = x.Parent!;
            depthA--;
        }
        while (depthB > depthA)
        {
            y = y.Parent!;
            depthB--;
        }
        // Meeting here means one object is an ancestor of the other; the shallower one comes
        // first, so parents draw beneath their descendants.
        if (ReferenceEquals(x, y))
            return Depth(a) < Depth(b) ? -1 : 1;
        // Also stops at two roots, whose parents are both null.
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        if (x.Parent is null)
        {
            var bySceneOrder = SceneIndex(x.Scene).CompareTo(SceneIndex(y.Scene));
            if (bySceneOrder != 0)
                return bySceneOrder;
        }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(SceneObject o)
    {
        var depth = 0;
        for (var p = o.Parent; p is not null; p = p.Parent)
            depth++;
        return depth;
    }

    private static int SceneIndex(Scene? scene)
    {
        // Objects without a scene sort last, even after the persistent scene.
        if (scene is null)
            return int.MaxValue;
        var loaded = SceneLoader.LoadedScenes;
        for (var i = 0; i < loaded.Count; i++)
        {
            if (ReferenceEquals(loaded[i], scene))
                return i;
        }
        // The persistent scene draws above the loaded ones.
        return loaded.Count;
    }
}
