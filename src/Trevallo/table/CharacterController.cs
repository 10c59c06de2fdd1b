using System.Numerics;
using Trevallo.Engine.Core;

namespace Trevallo.Table;

/// <summary>
/// The dealer character's pictures: five pose pictures (0 body, 1 resting arms, 2 dealing body,
/// 3 dealing arms, 4 thumbs-up arm) and two mouths (smile, big smile). A picture is shown by
/// scaling it to 1 and hidden by scaling it to 0.
/// </summary>
public sealed class CharacterController : Behaviour
{
    public const string AnimStateParameter = "animState";

    public List<SceneObject> poses = [];
    public List<SceneObject> mouths = [];

    /// <summary>The animation controller whose "animState" parameter follows the pose.</summary>
    public CharacterAnimator? animator;

    public MouthState mouthState;
    public AnimState animState;

    public enum MouthState
    {
        Neutral = 0,
        Smile = 1,
        BigSmile = 2,
    }

    public enum AnimState
    {
        Idle = 0,
        Deal = 1,
        ThumbsUp = 2,
    }

    public void DebugSetAnimIdle() => SetAnim(AnimState.Idle);

    public void DebugSetAnimDeal() => SetAnim(AnimState.Deal);

    public void DebugSetAnimThumbsUp() => SetAnim(AnimState.ThumbsUp);

    /// <summary>1 smiles, 2 smiles broadly, anything else is the neutral mouth.</summary>
    public void DebugSwitchMouth(int mouth)
    {
        mouthState = mouth switch
        {
            1 => MouthState.Smile,
            2 => MouthState.BigSmile,
            _ => MouthState.Neutral,
        };
        RefreshMouth();
    }

    public bool IsPoseShown(int index) => poses[index].Transform.LocalScale != Vector2.Zero;

    public bool IsMouthShown(int index) => mouths[index].Transform.LocalScale != Vector2.Zero;

    protected override void Start()
    {
        RefreshPose();
        RefreshMouth();
    }

    private void SetAnim(AnimState state)
    {
        animator?.SetInteger(AnimStateParameter, (int)state);
        animState = state;
        RefreshPose();
    }

    private void RefreshPose()
    {
        Show(poses, 0, animState is AnimState.Idle or AnimState.ThumbsUp);
        Show(poses, 1, animState == AnimState.Idle);
        Show(poses, 2, animState == AnimState.Deal);
        Show(poses, 3, animState == AnimState.Deal);
        Show(poses, 4, animState == AnimState.ThumbsUp);
    }

    private void RefreshMouth()
    {
        Show(mouths, 0, mouthState == MouthState.Smile);
        Show(mouths, 1, mouthState == MouthState.BigSmile);
    }

    private static void Show(List<SceneObject> pictures, int index, bool shown)
    {
        if (index < pictures.Count)
            pictures[index].Transform.LocalScale = shown ? Vector2.One : Vector2.Zero;
    }
}
