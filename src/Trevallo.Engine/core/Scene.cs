namespace Trevallo.Engine.Core;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsLoaded = true;
    }

    public string Name { get; }

    /// <summary>The scene's position in the build list; -1 for scenes created at run time.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    public ReadOnlyListView<SceneObject> RootObjects => new(Roots);

    internal List<SceneObject> Roots { get; } = [];

    /// <summary>Creates an active root object in this scene.</summary>
    public SceneObject CreateRoot(string name)
    {
        if (!IsLoaded)
            throw new InvalidOperationException($"The scene \"{Name}\" is unloaded; no objects can be added to it.");
        return new SceneObject(name, this);
    }

    public override string ToString() => $"Scene({Name})";

    internal void AddRoot(SceneObject root)
    {
        if (!IsLoaded)
            throw new InvalidOperationException($"The scene \"{Name}\" is unloaded; no objects can be added to it.");
        Roots.Add(root);
        root.AttachAsRoot(this);
    }

    /// <summary>Destroys every root now (OnDisable, OnDestroy) and marks the scene unloaded.</summary>
    internal void DestroyAll()
    {
        // Unloaded first, so nothing an OnDestroy creates can land here.
        IsLoaded = false;
        while (Roots.Count > 0)
            Roots[0].DestroyNow();
    }
}
