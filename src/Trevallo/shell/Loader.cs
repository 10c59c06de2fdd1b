using Trevallo.Engine.Core;

namespace Trevallo.Shell;

/// <summary>The busy overlay's spinner: turns its graphic 8 degrees clockwise every frame.</summary>
public sealed class Loader : Behaviour
{
    public const float DegreesPerFrame = 8f;

    public SceneObject? gfx;

    protected override void Update()
    {
        // Angles grow counter-clockwise (y points up), so clockwise is negative.
        if (gfx is not null)
            gfx.Transform.Rotation = (gfx.Transform.Rotation - DegreesPerFrame) % 360f;
    }
}
