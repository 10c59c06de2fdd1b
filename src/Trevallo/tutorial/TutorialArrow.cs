using System.Collections;
using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Tween;
using Trevallo.Engine.Ui;

namespace Trevallo.Tutorial;

/// <summary>
/// A bouncing arrow that points at the control a step is about: shown for the steps in its list,
/// hidden for every other step and whenever a tutorial ends or the practice-chips pop-up opens.
/// An arrow at a control is not drawn while that control is gone (a pressed Deal or Play button
/// hides before its step ends), so it never points at empty felt.
/// </summary>
public sealed class TutorialArrow : Behaviour
{
    public const float DefaultTimeToMove = 0.5f;

    /// <summary>How far the arrow bobs up from its place, in canvas units.</summary>
    public const float BobHeight = 10f;

    public List<int> stepsToShow = [];
    public float timeToMove = DefaultTimeToMove;

    /// <summary>Whether the control it points at is there; null for an arrow at something that stays.</summary>
    public Func<bool>? targetShown;

    /// <summary>The arrow's picture, hidden while <see cref="targetShown"/> says no.</summary>
    public Graphic? picture;

    private Routine? bobbing;
    private Vector2 basePosition;
    private TweenOptions? upOptions;

    public bool IsBobbing => bobbing is { IsRunning: true };

    /// <summary>Shown and drawn: its step is on and its control is there.</summary>
    public bool IsDrawn => SceneObject.ActiveInHierarchy && (picture?.Enabled ?? true);

    protected override void Awake()
    {
        Listen(TutorialHandler.OnTutorialStepStarted, StepChanged);
        Listen(TutorialHandler.OnTutorialStepCompleted, StepChanged);
        Listen(TutorialHandler.OnTutorialFinished, HideArrow);
        Listen(TutorialHandler.OnMiniTutorialFinished, HideArrow);
        Listen(TutorialNotEnoughChips.OnShowed, HideArrow);
        Listen(TutorialNotEnoughChips.OnClosed, PopupClosed);
    }

    protected override void OnDisable() => StopBobbing();

    protected override void LateUpdate()
    {
        if (picture is not null && targetShown is not null)
            picture.Enabled = targetShown();
    }

    public void StepChanged(int step)
    {
        if (!stepsToShow.Contains(step))
        {
            HideArrow();
            return;
        }
        SceneObject.SetActive(true);
        if (picture is not null && targetShown is not null)
            picture.Enabled = targetShown();
        if (SceneObject.ActiveInHierarchy && !IsBobbing)
        {
            basePosition = Transform.AnchoredPosition;
            bobbing = StartRoutine(Bob());
        }
    }

    /// <summary>The practice-chips pop-up is gone: the step it interrupted still needs its arrow.</summary>
    private void PopupClosed()
    {
        if (TutorialHandler.TutorialIsActive)
            StepChanged(TutorialHandler.CurrentStep);
    }

    public void HideArrow()
    {
        StopBobbing();
        SceneObject.SetActive(false);
    }

    private IEnumerator Bob()
    {
        upOptions ??= new TweenOptions { Time = timeToMove, Ease = EaseType.Linear };
        var wait = WaitForSeconds.Of(timeToMove);
        var up = basePosition + new Vector2(0f, BobHeight);
        while (true)
        {
            Tween.MoveTo(SceneObject, up, upOptions);
            yield return wait;
            Tween.MoveTo(SceneObject, basePosition, upOptions);
            yield return wait;
        }
    }

    /// <summary>Stops the loop and puts the arrow back on its place, so the next loop starts from there.</summary>
    private void StopBobbing()
    {
        if (bobbing is null)
            return;
        StopRoutine(bobbing);
        bobbing = null;
        Tween.Kill(SceneObject);
        Transform.AnchoredPosition = basePosition;
    }
}
