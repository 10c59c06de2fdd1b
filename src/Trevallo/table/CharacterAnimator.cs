using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Table;

/// <summary>
/// The dealer's animation controller: an integer parameter "animState" picks the clip. Idle
/// breathes slowly, Deal leans in and out with the dealing arm, ThumbsUp bounces once and then
/// breathes. After a few breaths (or leans) the dealer rests, so a table nobody touches is a still picture
/// that costs no drawing. It moves only its own object, so the pose pictures stay where the scene
/// put them.
/// </summary>
public sealed class CharacterAnimator : Behaviour
{
    private const float BreathPeriod = 3.2f;
    private const float BreathScale = 0.012f;

    /// <summary>Breaths taken after each change of clip before the dealer rests.</summary>
    private const int Breaths = 2;
    private const float DealPeriod = 0.9f;
    private const float DealLean = 1.6f;

    /// <summary>Leans of the Deal clip before the dealer holds still; a deal is over well within them.</summary>
    private const int Leans = 4;
    private const float BounceTime = 0.45f;
    private const float BounceHeight = 14f;

    private readonly Dictionary<string, int> integers = [];
    private Vector2 restPosition;
    private float clipTime;
    private int clip;

    public int GetInteger(string name) => integers.GetValueOrDefault(name);

    public void SetInteger(string name, int value)
    {
        integers[name] = value;
        if (name != CharacterController.AnimStateParameter || value == clip)
            return;
        clip = value;
        clipTime = 0f;
    }

    protected override void Awake() => restPosition = Transform.AnchoredPosition;

    protected override void Update()
    {
        clipTime += Time.DeltaTime;
        // Whole breaths end where the scale is 1 again, so the rest follows without a jump.
        var breath = clipTime < Breaths * BreathPeriod ? 1f + BreathScale * MathF.Sin(clipTime * MathF.Tau / BreathPeriod) : 1f;
        var scale = new Vector2(1f, breath);
        var position = restPosition;
        var rotation = 0f;
        switch ((CharacterController.AnimState)clip)
        {
            case CharacterController.AnimState.Deal:
                if (clipTime < Leans * DealPeriod)
                    rotation = DealLean * MathF.Sin(clipTime * MathF.Tau / DealPeriod);
                break;
            case CharacterController.AnimState.ThumbsUp when clipTime < BounceTime:
                position.Y += BounceHeight * MathF.Sin(clipTime / BounceTime * MathF.PI);
                break;
        }
        if (Transform.LocalScale != scale)
            Transform.LocalScale = scale;
        if (Transform.AnchoredPosition != position)
            Transform.AnchoredPosition = position;
        if (Transform.Rotation != rotation)
            Transform.Rotation = rotation;
    }
}
