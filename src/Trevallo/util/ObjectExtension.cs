using Trevallo.Engine.Core;

namespace Trevallo.Util;

public static class ObjectExtension
{
    /// <summary>The object's behaviour of type <typeparamref name="T"/>, added when it has none.</summary>
    public static T AddOrGetComponent<T>(this SceneObject sceneObject)
        where T : Behaviour, new() =>
        sceneObject.GetBehaviour<T>() ?? sceneObject.AddBehaviour<T>();
}
