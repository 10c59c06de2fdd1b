using Trevallo.Engine.Ui;

namespace Trevallo.Engine.Core;

/// <summary>
/// A node of a scene: a name, a transform, ordered children (sibling order is drawing order)
/// and behaviours. A new object without a parent becomes a root of the active scene (of the
/// scene being built while a builder runs).
/// </summary>
/// <remarks>
/// Structural changes are safe at any time: the frame loop calls the behaviours that were active
/// when its update phase began, so objects added during a frame start in the next one, and
/// destruction waits for the end of the frame.
/// </remarks>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Behaviour> behaviours = [];
    private SceneObject? parent;
    private Scene? rootScene;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private bool beingDestroyed;
    private bool destroyQueued;

    public SceneObject(string name, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Transform = new Transform(this);
        if (parent is null)
        {
            SceneLoader.SceneForNewRoots.AddRoot(this);
        }
        else
        {
            if (parent.IsDestroyed)
                throw new InvalidOperationException($"\"{name}\" cannot be created under \"{parent.Name}\": that object is destroyed.");
            this.parent = parent;
            parent.children.Add(this);
            activeInHierarchy = parent.activeInHierarchy;
        }
        FrameLoop.HierarchyChanged();
    }

    internal SceneObject(string name, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Transform = new Transform(this);
        scene.AddRoot(this);
        FrameLoop.HierarchyChanged();
    }

    /// <summary>A root that belongs to no scene and is never active (templates waiting to be copied).</summary>
    private SceneObject(string name, bool detached)
    {
        _ = detached;
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent => parent;

    public ReadOnlyListView<SceneObject> Children => new(children);

    public int ChildCount => children.Count;

    /// <summary>The behaviours in the order they were added.</summary>
    public ReadOnlyListView<Behaviour> Behaviours => new(behaviours);

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, with every ancestor active, in a loaded scene.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool IsDestroyed { get; private set; }

    /// <summary>True from a <see cref="Destroy(SceneObject)"/> call until the destruction at the end of the frame (and after).</summary>
    public bool IsDestroyQueued => destroyQueued || IsDestroyed;

    /// <summary>The scene the object's root belongs to; null for a destroyed or detached object.</summary>
    public Scene? Scene
    {
        get
        {
            var node = this;
            while (node.parent is not null)
                node = node.parent;
            return node.rootScene;
        }
    }

    /// <summary>A registered template's factory: copying this object calls the factory instead of cloning.</summary>
    internal Func<SceneObject?, SceneObject>? TemplateFactory { get; set; }

    public int SiblingIndex
    {
        get
        {
            var list = SiblingList;
            return list is null ? -1 : list.IndexOf(this);
        }
    }

    private List<SceneObject>? SiblingList => parent is not null ? parent.children : rootScene?.Roots;

    private bool ParentActive => parent is not null ? parent.activeInHierarchy : rootScene is not null;

    internal static SceneObject CreateDetached(string name) => new(name, detached: true);

    /// <summary>
    /// Activates or deactivates the object. Behaviours that become active get Awake (the first
    /// time) and OnEnable at once; behaviours that become inactive get OnDisable and lose their routines.
    /// Ignored on a destroyed object.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
            return;
        activeSelf = value;
        RefreshActive(ParentActive);
    }

    /// <summary>Moves the object under another parent (null: a root of its scene) at a sibling position (-1: last).</summary>
    public void SetParent(SceneObject? newParent, int siblingIndex = -1)
    {
        ThrowIfDestroyed();
        if (newParent is not null)
        {
            if (newParent.IsDestroyed)
                throw new InvalidOperationException($"\"{Name}\" cannot be moved under \"{newParent.Name}\": that object is destroyed.");
            for (var node = newParent; node is not null; node = node.parent)
            {
                if (ReferenceEquals(node, this))
                    throw new ArgumentException($"\"{Name}\" cannot be moved under its own descendant \"{newParent.Name}\".", nameof(newParent));
            }
        }
        var targetScene = newParent is null ? Scene ?? SceneLoader.SceneForNewRoots : null;
        Detach();
        if (newParent is not null)
        {
            parent = newParent;
            Insert(newParent.children, siblingIndex);
        }
        else
        {
            rootScene = targetScene;
            Insert(targetScene!.Roots, siblingIndex);
        }
        AfterMove();
    }

    public void SetSiblingIndex(int index)
    {
        var list = SiblingList;
        if (list is null)
            return;
        var current = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (current == index)
            return;
        list.RemoveAt(current);
        list.Insert(index, this);
        Transform.MarkDirty();
        FrameLoop.HierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddBehaviour<T>()
        where T : Behaviour, new() => AddBehaviour(new T());

    /// <summary>Attaches a behaviour. On an object active in the hierarchy it gets Awake and OnEnable before this returns.</summary>
    public T AddBehaviour<T>(T behaviour)
        where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        ThrowIfDestroyed();
        if (behaviour.IsAttached)
            throw new InvalidOperationException($"This {behaviour.GetType().Name} is already attached to \"{behaviour.SceneObject.Name}\".");
        behaviour.Attach(this);
        behaviours.Add(behaviour);
        FrameLoop.HierarchyChanged();
        if (activeInHierarchy)
        {
            behaviour.InvokeAwake();
            if (behaviour.Enabled && activeInHierarchy && !behaviour.IsDestroyed && !behaviour.EnableNotified)
                behaviour.InvokeOnEnable();
        }
        return behaviour;
    }

    public T? GetBehaviour<T>()
        where T : class
    {
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is T found && !behaviours[i].IsDestroyed)
                return found;
        }
        return null;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with this object's behaviours of type T.</summary>
    public void GetBehaviours<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is T found && !behaviours[i].IsDestroyed)
                results.Add(found);
        }
    }

    /// <summary>This object's or a descendant's behaviour (depth first, in sibling order); inactive objects are skipped unless asked.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
            return null;
        var own = GetBehaviour<T>();
        if (own is not null)
            return own;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GetBehaviourInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>This object's or the nearest ancestor's behaviour.</summary>
    public T? GetBehaviourInParent<T>()
        where T : class
    {
        for (var node = this; node is not null; node = node.parent)
        {
            var found = node.GetBehaviour<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>A direct child by name, or a descendant by a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        var node = this;
        var rest = nameOrPath.AsSpan();
        while (node is not null)
        {
            var slash = rest.IndexOf('/');
            var segment = slash < 0 ? rest : rest[..slash];
            SceneObject? next = null;
            for (var i = 0; i < node.children.Count; i++)
            {
                if (segment.SequenceEqual(node.children[i].Name))
                {
                    next = node.children[i];
                    break;
                }
            }
            if (slash < 0 || next is null)
                return next;
            node = next;
            rest = rest[(slash + 1)..];
        }
        return null;
    }

    /// <summary>Destroys the object with its subtree at the end of the frame (OnDisable, then OnDestroy).</summary>
    public static void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject is null || sceneObject.IsDestroyed || sceneObject.destroyQueued)
            return;
        sceneObject.destroyQueued = true;
        FrameLoop.QueueDestroy(sceneObject);
    }

    /// <summary>Removes the behaviour from its object at the end of the frame (OnDisable, then OnDestroy).</summary>
    public static void Destroy(Behaviour? behaviour)
    {
        if (behaviour is null || behaviour.IsDestroyed || behaviour.DestroyQueued)
            return;
        behaviour.DestroyQueued = true;
        FrameLoop.QueueDestroy(behaviour);
    }

    /// <summary>
    /// Copies a template under <paramref name="parent"/> (null: a root of the active scene). A registered
    /// template (see <see cref="Resources"/>) is built by its factory; any other object is copied
    /// deeply, each behaviour through its CloneFor hook. The copy keeps the template's names and
    /// transforms; its behaviours awake once the whole copy is in place.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.TemplateFactory is { } factory)
            return factory(parent);
        template.ThrowIfDestroyed();
        var holder = CreateDetached("copy holder");
        try
        {
            var copy = CopyTree(template, holder);
            copy.SetParent(parent);
            return copy;
        }
        catch
        {
            holder.DestroyNow();
            throw;
        }
    }

    /// <summary>Moves a root object into the persistent scene, which scene loads never unload.</summary>
    public static void DontDestroyOnLoad(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (sceneObject.parent is not null)
        {
            Log.Warning($"DontDestroyOnLoad works on root objects only; \"{sceneObject.Name}\" has a parent.");
            return;
        }
        var persistent = SceneLoader.PersistentScene;
        if (ReferenceEquals(sceneObject.rootScene, persistent))
            return;
        sceneObject.MoveToScene(persistent);
    }

    public override string ToString() => $"SceneObject({Name})";

    internal void MoveToScene(Scene scene)
    {
        ThrowIfDestroyed();
        if (parent is not null)
            throw new InvalidOperationException($"Only root objects move between scenes; \"{Name}\" has a parent.");
        Detach();
        rootScene = scene;
        scene.Roots.Add(this);
        AfterMove();
    }

    internal void BehaviourEnabledChanged(Behaviour behaviour)
    {
        if (!activeInHierarchy)
            return;
        if (behaviour.Enabled && !behaviour.EnableNotified)
        {
            if (!behaviour.Awoken)
                behaviour.InvokeAwake();
            if (behaviour.Enabled && activeInHierarchy && !behaviour.EnableNotified)
                behaviour.InvokeOnEnable();
        }
        else if (!behaviour.Enabled && behaviour.EnableNotified)
        {
            behaviour.InvokeOnDisable();
        }
    }

    /// <summary>Destroys the object and its subtree now: OnDisable where enabled, then OnDestroy where awoken.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        beingDestroyed = true;
        RefreshActive(ParentActive);
        MarkDestroyed();
        Detach();
        FrameLoop.HierarchyChanged();
    }

    internal void DestroyBehaviourNow(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed || !ReferenceEquals(behaviour.SceneObject, this))
            return;
        if (behaviour.EnableNotified)
            behaviour.InvokeOnDisable();
        behaviour.StopAllRoutines();
        behaviour.IsDestroyed = true;
        if (behaviour.Awoken)
            behaviour.InvokeOnDestroy();
        behaviours.Remove(behaviour);
        FrameLoop.HierarchyChanged();
    }

    /// <summary>Adds this object's active behaviours and those of its active descendants, in hierarchy order.</summary>
    internal void CollectActive(List<Behaviour> into)
    {
        if (!activeInHierarchy)
            return;
        for (var i = 0; i < behaviours.Count; i++)
            into.Add(behaviours[i]);
        for (var i = 0; i < children.Count; i++)
            children[i].CollectActive(into);
    }

    internal void AttachAsRoot(Scene scene)
    {
        rootScene = scene;
        activeInHierarchy = activeSelf;
    }

    private static SceneObject CopyTree(SceneObject source, SceneObject copyParent)
    {
        var copy = new SceneObject(source.Name, copyParent) { activeSelf = source.activeSelf };
        CopyTransform(source.Transform, copy.Transform);
        for (var i = 0; i < source.behaviours.Count; i++)
        {
            var original = source.behaviours[i];
            if (original.IsDestroyed)
                continue;
            var clone = original.InvokeCloneFor(copy);
            if (clone is null)
                continue;
            clone.Enabled = original.Enabled;
            copy.AddBehaviour(clone);
        }
        for (var i = 0; i < source.children.Count; i++)
            CopyTree(source.children[i], copy);
        return copy;
    }

    private static void CopyTransform(Transform from, Transform to)
    {
        to.AnchorMin = from.AnchorMin;
        to.AnchorMax = from.AnchorMax;
        to.Pivot = from.Pivot;
        to.AnchoredPosition = from.AnchoredPosition;
        to.SizeDelta = from.SizeDelta;
        to.LocalScale = from.LocalScale;
        to.Rotation = from.Rotation;
        to.RotationY = from.RotationY;
    }

    private static void Insert(List<SceneObject> list, int siblingIndex, SceneObject item)
    {
        if (siblingIndex < 0 || siblingIndex >= list.Count)
            list.Add(item);
        else
            list.Insert(siblingIndex, item);
    }

    private void Insert(List<SceneObject> list, int siblingIndex) => Insert(list, siblingIndex, this);

    private void Detach()
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else if (rootScene is not null)
        {
            rootScene.Roots.Remove(this);
            rootScene = null;
        }
    }

    private void AfterMove()
    {
        Transform.MarkDirty();
        FrameLoop.HierarchyChanged();
        RefreshActive(ParentActive);
    }

    private void RefreshActive(bool parentActive)
    {
        var now = parentActive && activeSelf && !beingDestroyed;
        if (now == activeInHierarchy)
            return;
        activeInHierarchy = now;
        FrameLoop.HierarchyChanged();
        if (now)
        {
            for (var i = 0; i < behaviours.Count && activeInHierarchy; i++)
            {
                var behaviour = behaviours[i];
                if (behaviour.IsDestroyed)
                    continue;
                if (!behaviour.Awoken)
                    behaviour.InvokeAwake();
                if (behaviour.Enabled && activeInHierarchy && !behaviour.EnableNotified && !behaviour.IsDestroyed)
                    behaviour.InvokeOnEnable();
            }
        }
        else
        {
            for (var i = 0; i < behaviours.Count; i++)
            {
                var behaviour = behaviours[i];
                if (behaviour.EnableNotified)
                    behaviour.InvokeOnDisable();
                behaviour.StopAllRoutines();
            }
        }
        for (var i = 0; i < children.Count; i++)
            children[i].RefreshActive(activeInHierarchy);
    }

    private void MarkDestroyed()
    {
        for (var i = 0; i < behaviours.Count; i++)
        {
            var behaviour = behaviours[i];
            if (behaviour.IsDestroyed)
                continue;
            behaviour.StopAllRoutines();
            behaviour.IsDestroyed = true;
            if (behaviour.Awoken)
                behaviour.InvokeOnDestroy();
        }
        IsDestroyed = true;
        for (var i = 0; i < children.Count; i++)
            children[i].MarkDestroyed();
    }

    private void ThrowIfDestroyed()
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"\"{Name}\" is destroyed.");
    }
}
