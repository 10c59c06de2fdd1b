namespace Trevallo.Tests.Util;

/// <summary>A bare behaviour that owns routines in tests.</summary>
internal sealed class Owner : Behaviour
{
    public static Owner Create(string name = "owner") => new SceneObject(name).AddBehaviour<Owner>();
}
