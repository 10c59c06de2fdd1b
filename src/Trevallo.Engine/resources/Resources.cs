using Trevallo.Engine.Core;
using Trevallo.Engine.Events;

namespace Trevallo.Engine.Resources;

/// <summary>
/// Assets and templates by name. An asset is any object (configuration, sprite, easing set);
/// a template is a factory that builds a scene object under a given parent.
/// </summary>
/// <remarks>
/// <c>Load&lt;SceneObject&gt;(templateName)</c> gives the template's prototype: built once by the
/// factory outside every scene, never active. <see cref="SceneObject.Instantiate"/> on it calls the
/// factory again, so copies are built exactly as the factory builds them.
/// </remarks>
public static class Resources
{
    private static readonly Dictionary<string, object> assets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<SceneObject?, SceneObject>> templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObject> prototypes = new(StringComparer.Ordinal);
    private static readonly List<AsyncOperation> pending = [];

    static Resources() => StaticState.Register(Reset);

    /// <summary>Raised when <see cref="UnloadUnusedAssets"/> has released what nothing uses.</summary>
    public static GameEvent UnusedAssetsReleased { get; } = new();

    public static void Register(string name, object asset)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(asset);
        assets[name] = asset;
    }

    public static void RegisterTemplate(string name, Func<SceneObject?, SceneObject> factory)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(factory);
        templates[name] = factory;
        prototypes.Remove(name);
    }

    public static bool IsRegistered(string name) => assets.ContainsKey(name) || templates.ContainsKey(name);

    /// <summary>The asset registered under the name if it is a T; a template's prototype for T = SceneObject; else null.</summary>
    public static T? Load<T>(string name)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        if (assets.TryGetValue(name, out var asset))
            return asset as T;
        if (typeof(T) == typeof(SceneObject) && templates.ContainsKey(name))
            return Prototype(name) as T;
        return null;
    }

    /// <summary>Looks the asset up over one frame (done at the end of the current or next frame).</summary>
    public static ResourceRequest<T> LoadAsync<T>(string name)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        var request = new ResourceRequest<T>(name);
        pending.Add(request);
        return request;
    }

    /// <summary>Builds a new object from a registered template under <paramref name="parent"/> (null: a root of the active scene).</summary>
    public static SceneObject Instantiate(string templateName, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(templateName);
        if (!templates.TryGetValue(templateName, out var factory))
            throw new ArgumentException($"No template named \"{templateName}\" is registered; register it with Resources.RegisterTemplate.", nameof(templateName));
        return Build(templateName, factory, parent);
    }

    /// <summary>Drops the cached template prototypes (they are rebuilt on demand) and raises <see cref="UnusedAssetsReleased"/> at the end of the frame.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var op = new UnloadOperation();
        pending.Add(op);
        return op;
    }

    internal static void Tick()
    {
        var count = pending.Count;
        if (count == 0)
            return;
        for (var i = 0; i < count; i++)
        {
            try
            {
                pending[i].Tick();
            }
            catch (Exception ex)
            {
                EngineErrors.Report(ex, "a resource operation");
            }
        }
        pending.RemoveRange(0, count);
    }

    private static SceneObject Build(string name, Func<SceneObject?, SceneObject> factory, SceneObject? parent)
    {
        var built = factory(parent);
        if (built is null)
            throw new InvalidOperationException($"The template \"{name}\" built nothing.");
        return built;
    }

    private static SceneObject Prototype(string name)
    {
        if (prototypes.TryGetValue(name, out var prototype) && !prototype.IsDestroyed)
            return prototype;
        var factory = templates[name];
        var holder = SceneObject.CreateDetached(name + " prototype");
        prototype = Build(name, factory, holder);
        prototype.TemplateFactory = factory;
        prototypes[name] = prototype;
        return prototype;
    }

    private static void ReleaseUnused()
    {
        foreach (var prototype in prototypes.Values)
            prototype.DestroyNow();
        prototypes.Clear();
        UnusedAssetsReleased.Invoke();
    }

    private static void Reset()
    {
        assets.Clear();
        templates.Clear();
        prototypes.Clear();
        pending.Clear();
        UnusedAssetsReleased.RemoveAllListeners();
    }

    private sealed class UnloadOperation : AsyncOperation
    {
        internal override bool Tick()
        {
            ReleaseUnused();
            Finish();
            return true;
        }
    }
}
