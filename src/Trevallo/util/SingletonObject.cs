using Trevallo.Engine.Core;

namespace Trevallo.Util;

/// <summary>
/// Keeps one object of its name alive across scenes: before its first frame, it destroys its own
/// object if another active object has the same name, and otherwise makes its object persistent.
/// </summary>
public sealed class SingletonObject : Behaviour
{
    protected override void Start()
    {
        if (SceneObjects.AnyOtherActiveNamed(SceneObject))
            SceneObject.Destroy(SceneObject);
        else
            SceneObject.DontDestroyOnLoad(SceneObject);
    }
}
