using Trevallo.Engine.Core;

namespace Trevallo.Util;

/// <summary>Keeps the first object that carries it alive across scenes; later ones destroy themselves.</summary>
public sealed class DontDestroyObject : Behaviour
{
    static DontDestroyObject() => StaticState.Register(() => instance = null);

#pragma warning disable IDE1006 // the game's own name for it
    public static DontDestroyObject? instance { get; private set; }
#pragma warning restore IDE1006

    protected override void Awake()
    {
        if (instance is { IsDestroyed: false })
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }
}
