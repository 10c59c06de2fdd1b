using System.Collections;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Chips;

/// <summary>
/// The screen scaling factor of the chip code: the user interface's width over the reference
/// width. One frame after it starts (when the canvas has its size) it sets the factor, scales the
/// rack by it and moves the two transition points in front of the rack to match.
/// </summary>
public sealed class ParentObjectSetup : Behaviour
{
    public float defaultResolutionWidth = 1950f;
    public required Canvas canvas;
    public required SceneObject rack;
    public required SceneObject upperTransitionPoint;
    public required SceneObject lowerTransitionPoint;

    static ParentObjectSetup() => StaticState.Register(() => conversionRate = 1f);

    /// <summary>The user interface's width ÷ the reference width; 1 until the first set-up.</summary>
    public static float conversionRate = 1f;

    protected override void Start() => StartRoutine(SetUpNextFrame());

    private IEnumerator SetUpNextFrame()
    {
        yield return null;
        // The width the table itself takes: a window wider than the table's shape shows more felt
        // at the sides rather than a larger rack.
        var reference = canvas.ReferenceResolution;
        var width = MathF.Min(canvas.Size.X, canvas.Size.Y * reference.X / reference.Y);
        conversionRate = width > 0 && float.IsFinite(width) ? width / defaultResolutionWidth : 1f;
        rack.Transform.LocalScale = new System.Numerics.Vector2(conversionRate);
        upperTransitionPoint.Transform.LocalPosition *= conversionRate;
        lowerTransitionPoint.Transform.LocalPosition *= conversionRate;
    }
}
