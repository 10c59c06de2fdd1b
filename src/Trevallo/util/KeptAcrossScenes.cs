using Trevallo.Engine.Core;

namespace Trevallo.Util;

/// <summary>
/// Keeps the first object of a kind alive across scenes; a later one (its scene loaded again)
/// destroys itself. <see cref="instance"/> is the one kept.
/// </summary>
public abstract class KeptAcrossScenes<T> : Behaviour where T : KeptAcrossScenes<T>
{
    static KeptAcrossScenes() => StaticState.Register(() => instance = null);

#pragma warning disable IDE1006, CA1000 // the game's own name for it, reached through the kind itself
    public static T? instance { get; private set; }
#pragma warning restore IDE1006, CA1000

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false })
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = (T)this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
