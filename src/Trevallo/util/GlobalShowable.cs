using Trevallo.Engine.Core;
using Trevallo.Engine.Resources;

namespace Trevallo.Util;

/// <summary>
/// The base of pop-ups loaded on demand: the template is loaded from the resources by name,
/// copied under a parent, and its component of type T becomes <see cref="instance"/> until the
/// pop-up is destroyed (which also asks the engine to release unused assets).
/// </summary>
public abstract class GlobalShowable<T> : Behaviour
    where T : GlobalShowable<T>
{
    private static readonly List<Action?> waiting = [];
    private static bool loading;

    static GlobalShowable() => StaticState.Register(() =>
    {
        instance = null;
        waiting.Clear();
        loading = false;
    });

#pragma warning disable IDE1006 // the game's own name for it
    /// <summary>The live pop-up of this type, or null.</summary>
    public static T? instance { get; private set; }
#pragma warning restore IDE1006

    /// <summary>A pop-up of this type is being loaded: it will be there in a frame.</summary>
    public static bool IsLoading => loading;

    /// <summary>
    /// Calls <paramref name="done"/> at once when the pop-up exists; otherwise creates it and calls
    /// <paramref name="done"/> when it is there. Asked again while that load runs, it waits for the
    /// same load instead of making a second pop-up.
    /// </summary>
    public static void CheckForInstance(Action? done, string resourceName, SceneObject? parent = null)
    {
        if (instance is { IsDestroyed: false })
        {
            done?.Invoke();
            return;
        }
        if (loading)
        {
            waiting.Add(done);
            return;
        }
        ForceCreateInstance(done, resourceName, parent);
    }

    /// <summary>Loads the template over a frame, copies it under <paramref name="parent"/> (top level when null) and calls <paramref name="done"/>.</summary>
    public static void ForceCreateInstance(Action? done, string resourceName, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(resourceName);
        loading = true;
        OnDemandPopups.Loading++;
        waiting.Add(done);
        var request = Resources.LoadAsync<SceneObject>(resourceName);
        Action? onLoaded = null;
        onLoaded = () =>
        {
            request.Completed.RemoveListener(onLoaded!);
            Created(request.Asset, resourceName, parent);
        };
        request.Completed.AddListener(onLoaded);
    }

    /// <summary>Destroys the live pop-up of this type, if any.</summary>
    public static void DestroyInstance() => instance?.Destroy();

    /// <summary>Destroys this pop-up's object (at the end of the frame).</summary>
    public void Destroy() => SceneObject.Destroy(SceneObject);

    /// <summary>Called when the pop-up is being destroyed, before it stops being <see cref="instance"/>.</summary>
    protected virtual void OnPopupDestroyed()
    {
    }

    protected sealed override void OnDestroy()
    {
        OnPopupDestroyed();
        if (!ReferenceEquals(instance, this))
            return;
        instance = null;
        Resources.UnloadUnusedAssets();
    }

    private static void Created(SceneObject? template, string resourceName, SceneObject? parent)
    {
        loading = false;
        OnDemandPopups.Loading = Math.Max(0, OnDemandPopups.Loading - 1);
        var callbacks = waiting.ToArray();
        waiting.Clear();
        if (template is null)
        {
            Log.Error($"The pop-up template \"{resourceName}\" is not in the resources; nothing is shown.");
            return;
        }
        if (parent is { IsDestroyed: true })
        {
            Log.Warning($"The parent of the pop-up \"{resourceName}\" was destroyed while it loaded; it goes to the top level.");
            parent = null;
        }
        var copy = SceneObject.Instantiate(template, parent);
        var popup = copy.GetBehaviourInChildren<T>(includeInactive: true);
        if (popup is null)
        {
            Log.Error($"The template \"{resourceName}\" has no {typeof(T).Name}; it is removed.");
            SceneObject.Destroy(copy);
            return;
        }
        instance = popup;
        foreach (var callback in callbacks)
            callback?.Invoke();
    }
}
