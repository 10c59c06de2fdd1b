using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Table;
using Trevallo.Util;

namespace Trevallo.Chips;

/// <summary>
/// The place-your-bets tooltip: rises into view when the table waits for bets, sits low while the
/// rack is closed and high while it is open, shakes when Deal is pressed without a bet, and drops
/// away once a deal is accepted. The behaviour stays on an always-active holder; <see cref="tooltip"/>
/// is the picture that moves and is shown or hidden.
/// </summary>
public sealed class PlaceYourBetsTooltip : Behaviour
{
    public const float AnimationBaseTime = 0.5f;

    public required SceneObject tooltip;
    public required OpacityGroup opacityGroup;
    public Vector2 startPos = new(0f, 85f);
    public Vector2 endPos = new(0f, 200f);
    public Vector2 endPosLower = new(0f, 70f);

    /// <summary>
    /// Where it rises from into its low place and sinks to from there; the same as
    /// <see cref="startPos"/> unless the scene puts the low place far from the full one.
    /// </summary>
    public Vector2? startPosLower;
    public float speed = 1f;
    public float amount = 1f;
    public float duration = 1f;

    public required TableEvents Table { get; init; }

    /// <summary>The table's action buttons, whose presses this follows.</summary>
    public required TableButtons Buttons { get; init; }

    public required ITableTutorial Tutorial { get; init; }

    /// <summary>The chip rack, whose opening and closing move the tooltip.</summary>
    public required ChipNavigation Rack { get; init; }

    private bool isActive;
    private bool fadingOut;
    private bool isLow = true;
    private Routine? animation;

    public bool IsActive => isActive;

    public bool IsLow => isLow;

    /// <summary>
    /// The animation time at the game speed, taken when each animation starts: a tooltip made before
    /// the tutorial exists, or kept after it ends, still gets the tutorial's plain time while it runs.
    /// </summary>
    public float AnimationTime => GameSpeed.GetAnimationTime(AnimationBaseTime);

    protected override void Awake()
    {
        Listen(Table.OnPayoutHandled, FadeInLow);
        Listen(Table.OnChipRackPressed, MoveUp);
        // The accepted deal, not the deal event that follows once the rack has folded.
        Listen(Buttons.Deal.OnPressedPreparation, FadeOutIfActive);
        Listen(Buttons.Deal.OnNoBetSet, Shake);
        Listen(Rack.OnShowManual, FadeInFull);
        Listen(Rack.OnReturnLayerPressedEvent, MoveDown);
        Listen(Rack.OnHide, FadeOutIfActive);
        Listen(Tutorial.OnTutorialStepCompleted, TutorialStepCompleted);
        Listen(Tutorial.OnTutorialFinished, TutorialFinished);
    }

    protected override void Start()
    {
        if (Tutorial.TutorialIsActive)
        {
            isActive = true;
            return;
        }
        FadeIn(low: false);
    }

    /// <summary>The rack was shown on the player's request: the tooltip comes up in its full place.</summary>
    public void FadeInFull() => FadeIn(low: false);

    /// <summary>The rack's return-layer press: the tooltip goes back down.</summary>
    public void MoveDown()
    {
        StopAnimation();
        var from = tooltip.Transform.AnchoredPosition;
        var alpha = opacityGroup.Alpha;
        animation = StartRoutine(LerpHelper.Interpolate(AnimationTime, LerpEasing.EaseOut, p =>
        {
            tooltip.Transform.AnchoredPosition = Vector2.Lerp(from, endPosLower, p);
            FinishFadeIn(alpha, p);
        }));
        isLow = true;
    }

    /// <summary>The rack was hidden: the tooltip goes away.</summary>
    public void FadeOutIfActive()
    {
        // The rack's hide comes after the accepted deal: a fade-out on its way keeps going.
        if (fadingOut)
            return;
        StopAnimation();
        if (isActive)
            FadeOut();
    }

    /// <summary>Tutorial steps 0 and 7 and the tutorial's end open the rack.</summary>
    public void TutorialStepCompleted(int step)
    {
        if (step is 0 or 7)
            Table.OnChipRackPressed.Invoke();
    }

    public void TutorialFinished()
    {
        Table.OnChipRackPressed.Invoke();
        // Kept away all through the tutorial, it comes up now as on a table opened without one.
        if (!tooltip.ActiveSelf)
        {
            isActive = false;
            opacityGroup.Alpha = 0f;
            Show(low: false);
        }
    }

    public void FadeIn(bool low)
    {
        // The first run's notes say what to bet; its fade-out after the first deal must not let the
        // payout bring the tooltip back over the Ante the tutorial keeps on its spot.
        if (isActive || Tutorial.FirstRunTutorialActive)
            return;
        Show(low);
    }

    private void Show(bool low)
    {
        tooltip.SetActive(true);
        isActive = true;
        StopAnimation();
        // Unseen until now, it starts beside the place it rises into rather than crossing the table.
        if (startPosLower is { } lowStart && opacityGroup.Alpha <= 0f)
            tooltip.Transform.AnchoredPosition = low ? lowStart : startPos;
        var from = tooltip.Transform.AnchoredPosition;
        var to = low ? endPosLower : endPos;
        animation = StartRoutine(LerpHelper.Interpolate(AnimationTime, LerpEasing.EaseOut, p =>
        {
            tooltip.Transform.AnchoredPosition = Vector2.Lerp(from, to, p);
            opacityGroup.Alpha = p;
        }, () => isLow = low));
    }

    public void FadeOut()
    {
        StopAnimation();
        fadingOut = true;
        var from = tooltip.Transform.AnchoredPosition;
        var alpha = opacityGroup.Alpha;
        var to = isLow && startPosLower is { } lowStart ? lowStart : startPos;
        animation = StartRoutine(LerpHelper.Interpolate(AnimationTime, LerpEasing.EaseOut, p =>
        {
            tooltip.Transform.AnchoredPosition = Vector2.Lerp(from, to, p);
            opacityGroup.Alpha = alpha * (1f - p);
        }, () =>
        {
            tooltip.SetActive(false);
            isActive = false;
            fadingOut = false;
        }));
    }

    private void FadeInLow() => FadeIn(low: true);

    private void MoveUp()
    {
        StopAnimation();
        var alpha = opacityGroup.Alpha;
        animation = StartRoutine(LerpHelper.Interpolate(AnimationTime, LerpEasing.EaseOut, p =>
        {
            tooltip.Transform.AnchoredPosition = Vector2.Lerp(endPosLower, endPos, p);
            FinishFadeIn(alpha, p);
        }));
        isLow = false;
    }

    private void Shake()
    {
        StopAnimation();
        var y = isLow ? endPosLower.Y : endPos.Y;
        var alpha = opacityGroup.Alpha;
        animation = StartRoutine(LerpHelper.Interpolate(duration, LerpEasing.Linear, p =>
        {
            tooltip.Transform.AnchoredPosition = new Vector2(MathF.Sin(speed * p) * amount, y);
            FinishFadeIn(alpha, p);
        }));
    }

    // A move or shake that cuts a fade-in short carries the fade on, so a visible tooltip never stays half see-through.
    private void FinishFadeIn(float startAlpha, float progress)
    {
        if (isActive && startAlpha < 1f)
            opacityGroup.Alpha = startAlpha + (1f - startAlpha) * progress;
    }

    private void StopAnimation()
    {
        if (animation is { IsRunning: true })
            StopRoutine(animation);
        animation = null;
        fadingOut = false;
    }
}
