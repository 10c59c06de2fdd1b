using System.Numerics;
using Trevallo.Art;
using Trevallo.Engagement;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Rules;
using Trevallo.Table;
using Trevallo.Util;

namespace Trevallo.Chips;

/// <summary>
/// One chip object, in the rack or on the table: its value, where it lies, its tap, and the move
/// primitive every chip animation is made of. A move runs in <see cref="Update"/> without
/// allocating; a new move stops the running one.
/// </summary>
public sealed class ChipGameModule : Behaviour
{
    public double moneyValue;
    public SceneObject? shadow;
    public required Button button;

    /// <summary>Where a rack chip's press is raised (<see cref="TableEvents.OnChipPressedRebet"/>, then <see cref="TableEvents.OnChipPressed"/>).</summary>
    public required TableEvents Table { get; init; }

    public required ITableTutorial Tutorial { get; init; }

    /// <summary>The table's rack, asked to open when a lesson needs a chip from it.</summary>
    public required ChipNavigation Rack { get; init; }
    public ChipSelectionLogic.StackState state;
    public Vector2 targetPos;

    private readonly AnimationCurve curve = LerpHelper.GetCurveForEaseType(LerpEasing.EaseInAndOut);
    private Vector2 moveFrom;
    private Vector2 scaleFrom;
    private Vector2 scaleTo;
    private float elapsed;
    private float duration;
    private bool hideAtEnd;
    private bool toDealer;
    private SceneObject? futureParent;

    static ChipGameModule() => StaticState.Register(Reset);

#pragma warning disable IDE1006 // the chip code's own name for the lock
    /// <summary>Bets are locked: set when a hand is dealt, cleared by every settlement.</summary>
    public static bool betSet { get; set; }
#pragma warning restore IDE1006

#pragma warning disable IDE1006 // the chip code's own name for a running move
    /// <summary>A move is running.</summary>
    public bool moving { get; private set; }
#pragma warning restore IDE1006

    protected override void Awake()
    {
        button.OnClick.AddListener(Pressed);
    }

    protected override Behaviour? CloneFor(SceneObject copy) => throw new InvalidOperationException(
        "Chip objects are made from their registered template (Resources.Instantiate), not copied.");

    /// <summary>
    /// Moves the chip to <paramref name="target"/> in its parent's space over <paramref name="seconds"/>,
    /// easing in and out, scaling to the table size (or to the rack size when <paramref name="grow"/>).
    /// At the end: the put sound unless it went to the dealer, hidden when <paramref name="hide"/>,
    /// and laid into <paramref name="newParent"/> at its origin when one is given.
    /// </summary>
    public void TranslateToTargetPos(Vector2 target, float seconds, bool grow, bool hide, SceneObject? newParent, bool dealer)
    {
        moveFrom = Transform.LocalPosition;
        scaleFrom = Transform.LocalScale;
        targetPos = target;
        scaleTo = new Vector2(grow ? ParentObjectSetup.conversionRate : ChipSelectionLogic.ChipBetSize);
        duration = seconds;
        elapsed = 0f;
        hideAtEnd = hide;
        toDealer = dealer;
        futureParent = newParent;
        moving = true;
        if (seconds <= 0f)
            Finish();
    }

    /// <summary>True while the chip slides to its target.</summary>
    public bool IsMoving => moving;

    /// <summary>Whether the chip lies within <paramref name="distance"/> of its move's target.</summary>
    public bool IsNearTarget(float distance) => Vector2.Distance(Transform.LocalPosition, targetPos) < distance;

    /// <summary>Stops a running move where the chip is.</summary>
    public void StopMove() => moving = false;

    public void SetShadow(bool shown) => shadow?.SetActive(shown);

    /// <summary>
    /// Puts the chip under <paramref name="parent"/> (on top, or at the bottom of the drawing order)
    /// where it is on screen, at the same size, so a following move starts from there.
    /// </summary>
    public void PutUnder(SceneObject parent, bool onTop = true)
    {
        var t = Transform;
        var position = t.WorldPosition;
        var scale = WorldScale(t);
        SceneObject.SetParent(parent, onTop ? -1 : 0);
        var parentScale = WorldScale(parent.Transform);
        t.LocalScale = new Vector2(parentScale > 0f ? scale / parentScale : 1f);
        t.WorldPosition = position;
    }

    /// <summary>The tap on a chip.</summary>
    public void Pressed()
    {
        // A hand's stake is fixed from its accepted Deal until its payout is handled.
        if (moving || betSet || BetHandler.HandInProgress)
            return;
        Audio.Play(AudioNames.SND_BUTTON1);
        if (state != ChipSelectionLogic.StackState.Hand)
        {
            HapticFeedbackController.Trigger(HapticFeedbackController.FeedbackType.SelectionChange);
            switch (state)
            {
                case ChipSelectionLogic.StackState.Ante:
                    Table.OnBetHolderPressed.Invoke(BetHolder.Type.Ante);
                    break;
                case ChipSelectionLogic.StackState.PairPlus:
                    Table.OnBetHolderPressed.Invoke(BetHolder.Type.PairPlus);
                    break;
                case ChipSelectionLogic.StackState.SixCardBonus:
                    Table.OnBetHolderPressed.Invoke(BetHolder.Type.SixCardBonus);
                    break;
            }
            return;
        }
        if (Tutorial.TutorialIsActive && Tutorial.CurrentStep == 18 && !ChipNavigation.isExtended)
        {
            Rack.OnRemoteShow.Invoke();
            return;
        }
        if (!ChipAffordability.CanTapRackChip(moneyValue))
        {
            if (Tutorial.FirstRunTutorialActive)
                Table.OnTutorialNotEnoughChips.Invoke();
            else
                Table.OnNotEnoughCredits.Invoke();
            return;
        }
        HapticFeedbackController.Trigger(HapticFeedbackController.FeedbackType.ImpactLight);
        Table.OnChipPressedRebet.Invoke();
        Table.OnChipPressed.Invoke(moneyValue);
    }

    protected override void Update()
    {
        if (!moving)
            return;
        elapsed += Time.DeltaTime;
        var t = duration > 0f ? Math.Min(1f, elapsed / duration) : 1f;
        if (t >= 1f)
        {
            Finish();
            return;
        }
        var eased = curve.Evaluate(t);
        Transform.LocalPosition = Vector2.Lerp(moveFrom, targetPos, eased);
        Transform.LocalScale = Vector2.Lerp(scaleFrom, scaleTo, eased);
    }

    private void Finish()
    {
        moving = false;
        Transform.LocalPosition = targetPos;
        Transform.LocalScale = scaleTo;
        if (!toDealer)
            Audio.Play(AudioNames.SND_CHIP_PUT_SINGLE);
        if (hideAtEnd)
            SceneObject.SetActive(false);
        if (futureParent is { } parent)
        {
            futureParent = null;
            SceneObject.SetParent(parent);
            Transform.LocalPosition = Vector2.Zero;
            Transform.LocalScale = Vector2.One;
            // Laid into its hand stack, a chip is back in the rack and free for its pool.
            if (parent.GetBehaviour<ChipStackHolder>() is not null)
                state = ChipSelectionLogic.StackState.Hand;
        }
    }

    private static float WorldScale(Transform t)
    {
        var m = t.WorldMatrix;
        return MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
    }

    private static void Reset() => betSet = false;
}
