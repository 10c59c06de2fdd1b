using Trevallo.Engine.Core;

namespace Trevallo.Util;

/// <summary>Activates a list of objects, in order, when it is created.</summary>
public sealed class ObjectActivator : Behaviour
{
    public List<SceneObject> ToActivate { get; } = [];

    protected override void Awake()
    {
        for (var i = 0; i < ToActivate.Count; i++)
        {
            var target = ToActivate[i];
            if (target is { IsDestroyed: false })
                target.SetActive(true);
        }
    }
}
