using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Util;

/// <summary>Turns its object once around the view axis every <see cref="timeFor360"/> seconds while active (the angle runs from 360 down to 0).</summary>
public sealed class RotationAnimation : Behaviour
{
    private Action<float>? setAngle;
    private Action? again;
    private Routine? turning;

#pragma warning disable IDE1006 // the game's own name for it
    /// <summary>Seconds per full turn.</summary>
    public float timeFor360 { get; set; } = 4f;
#pragma warning restore IDE1006

    protected override void OnEnable()
    {
        setAngle ??= t => Transform.Rotation = t * 360f;
        again ??= Turn;
        StopRoutine(turning);
        Turn();
    }

    private void Turn()
    {
        if (SceneObject.ActiveInHierarchy)
            turning = StartRoutine(LerpHelper.InterpolateToZero(timeFor360, setAngle, again));
    }
}
