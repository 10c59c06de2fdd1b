using Trevallo.Engine.Core;

namespace Trevallo.Shell;

#pragma warning disable IDE1006 // the game's own name for it
/// <summary>Marks a debug object: it hides itself as soon as it is created, so players never see it.</summary>
public sealed class Debug_Module : Behaviour
#pragma warning restore IDE1006
{
    protected override void Awake() => SceneObject.SetActive(false);

    protected override Behaviour? CloneFor(SceneObject copy) => new Debug_Module();
}
