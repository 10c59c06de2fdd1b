namespace Trevallo.Engine.Tests.Core;

/// <summary>A bare behaviour to own routines in tests.</summary>
internal sealed class Runner : Behaviour
{
    public static Runner Create(string name = "runner", SceneObject? parent = null) =>
        new SceneObject(name, parent).AddBehaviour<Runner>();
}
