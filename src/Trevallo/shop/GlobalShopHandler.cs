using Trevallo.Engine.Core;

namespace Trevallo.Shop;

/// <summary>The shop's one object that outlives scene changes, which the purchase catalogue refers to; a second copy removes itself.</summary>
public sealed class GlobalShopHandler : Behaviour
{
    static GlobalShopHandler() => StaticState.Register(() => instance = null);

#pragma warning disable IDE1006 // the game's own name for it
    public static GlobalShopHandler? instance { get; private set; }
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
