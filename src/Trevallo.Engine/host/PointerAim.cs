using System.Numerics;
using System.Text;
using Trevallo.Engine.Core;
using Trevallo.Engine.Platform;
using Trevallo.Engine.Ui;

namespace Trevallo.Engine.Host;

/// <summary>
/// Where simulated input on an object lands: its centre on screen, after checking that the pointer
/// would really reach it there (shown, on top, hit-testable). Both hosts' drivers aim through it.
/// </summary>
internal static class PointerAim
{
    /// <summary>The screen point a gesture on the object aims at; fails, saying why, when the pointer cannot reach the object there.</summary>
    public static Vector2 At(SceneObject target, string gesture)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.IsDestroyed)
            throw new InvalidOperationException($"{gesture}({Describe(target)}): the object is destroyed.");
        if (!target.ActiveInHierarchy)
            throw new InvalidOperationException($"{gesture}({Describe(target)}): the object is not visible ({InactiveReason(target)} is inactive).");
        var canvas = target.Transform.Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled)
            throw new InvalidOperationException($"{gesture}({Describe(target)}): the object is not under an enabled canvas.");
        var at = target.Transform.ScreenCenter;
        if (at.X < 0 || at.Y < 0 || at.X > Screen.Width || at.Y > Screen.Height || !float.IsFinite(at.X) || !float.IsFinite(at.Y))
            throw new InvalidOperationException($"{gesture}({Describe(target)}): its centre {at} is off the {Screen.Width}×{Screen.Height} screen.");
        for (var node = target.Parent; node is not null; node = node.Parent)
        {
            if (node.GetBehaviour<Mask>() is { Enabled: true } && !node.Transform.ScreenRect.Contains(at))
                throw new InvalidOperationException($"{gesture}({Describe(target)}): its centre is clipped by the mask on {Describe(node)}.");
        }
        var hit = UiRaycast.HitTest(at);
        if (hit is null)
            throw new InvalidOperationException($"{gesture}({Describe(target)}): nothing catches the pointer at its centre {at} " +
                "(no raycast-target graphic there, or an opacity group lets the pointer through).");
        if (UiRaycast.Covers(target, hit))
            return at;
        throw new InvalidOperationException($"{gesture}({Describe(target)}): {Describe(hit.SceneObject)} covers its centre {at}.");
    }

    /// <summary>
    /// Runs frames (two at most) while what is at the object's centre is not drawn long enough for a
    /// press to see it, as a player looks at the screen before tapping.
    /// </summary>
    public static void WaitUntilShown(SceneObject target, Action step)
    {
        for (var i = 0; i < 2 && !target.IsDestroyed && target.ActiveInHierarchy; i++)
        {
            var at = target.Transform.ScreenCenter;
            if (ReferenceEquals(UiRaycast.HitTest(at), UiRaycast.HitTest(at, int.MaxValue, int.MinValue)))
                return;
            step();
        }
    }

    private static string InactiveReason(SceneObject target)
    {
        for (var node = target; node is not null; node = node.Parent)
        {
            if (!node.ActiveSelf)
                return ReferenceEquals(node, target) ? "it" : Describe(node);
        }
        return "its scene";
    }

    private static string Describe(SceneObject o)
    {
        var sb = new StringBuilder(o.Name);
        for (var p = o.Parent; p is not null; p = p.Parent)
            sb.Insert(0, p.Name + "/");
        return "\"" + sb + "\"";
    }
}
