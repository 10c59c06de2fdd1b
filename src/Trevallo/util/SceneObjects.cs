using Trevallo.Engine.Core;

namespace Trevallo.Util;

/// <summary>Searches over every loaded scene and the persistent one.</summary>
internal static class SceneObjects
{
    /// <summary>True when an active object other than <paramref name="self"/>, and not about to be destroyed, has its name.</summary>
    public static bool AnyOtherActiveNamed(SceneObject self)
    {
        var scenes = SceneLoader.LoadedScenes;
        for (var i = 0; i < scenes.Count; i++)
        {
            if (AnyIn(scenes[i].RootObjects, self))
                return true;
        }
        return AnyIn(SceneLoader.PersistentScene.RootObjects, self);
    }

    private static bool AnyIn(ReadOnlyListView<SceneObject> objects, SceneObject self)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var candidate = objects[i];
            if (!candidate.ActiveInHierarchy)
                continue;
            if (!ReferenceEquals(candidate, self) && !candidate.IsDestroyQueued && candidate.Name == self.Name)
                return true;
            if (AnyIn(candidate.Children, self))
                return true;
        }
        return false;
    }
}
