using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Util;

/// <summary>
/// A twinkle: each cycle the object grows from nothing to full size and fades in while turning,
/// then shrinks and fades out. Whenever the object becomes active the cycle restarts from a random
/// point, so sparkles side by side do not move in step. The drawn alpha is the object's own
/// <see cref="Graphic"/> (if any) at its original alpha times the cycle's.
/// </summary>
public sealed class SparkleAnim : Behaviour
{
    /// <summary>The name of the animation this plays.</summary>
    public const string StateName = "SparkleAnim";

    /// <summary>Seconds per twinkle.</summary>
    public const float CycleSeconds = 1.6f;

    /// <summary>Degrees turned per cycle.</summary>
    public const float TurnPerCycle = 90f;

    private Graphic? graphic;
    private float baseAlpha = 1f;

    /// <summary>Where in its cycle the animation is, in [0, 1).</summary>
    public float Phase { get; private set; }

    protected override void Awake()
    {
        graphic = SceneObject.GetBehaviour<Graphic>();
        if (graphic is not null)
            baseAlpha = graphic.Alpha;
    }

    protected override void OnEnable()
    {
        Phase = Random.Shared.NextSingle();
        Apply();
    }

    protected override void Update()
    {
        Phase += Time.DeltaTime / CycleSeconds;
        if (Phase >= 1f)
            Phase -= MathF.Floor(Phase);
        Apply();
    }

    private void Apply()
    {
        // 0 → 1 → 0 over the cycle, eased at both ends.
        var pulse = MathF.Sin(Phase * MathF.PI);
        pulse *= pulse;
        Transform.LocalScale = new Vector2(pulse, pulse);
        Transform.Rotation = Phase * TurnPerCycle;
        if (graphic is not null)
            graphic.Alpha = baseAlpha * pulse;
    }
}
