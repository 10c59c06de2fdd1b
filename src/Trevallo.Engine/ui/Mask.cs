using Trevallo.Engine.Core;

namespace Trevallo.Engine.Ui;

/// <summary>
/// Clips the object's children to its rectangle (its screen bounds when rotated), for drawing and
/// for the pointer. The object's own graphic is drawn as usual.
/// </summary>
public sealed class Mask : Behaviour
{
    internal static Mask? Find(SceneObject node)
    {
        var behaviours = node.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is Mask { Enabled: true, IsDestroyed: false } mask)
                return mask;
        }
        return null;
    }

    protected override Behaviour? CloneFor(SceneObject copy) => new Mask();
}
