using System.Collections;
using System.Numerics;
using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// A bouncing arrow that points at the control a step is about: shown for the steps in its list,
/// hidden for every other step and whenever a tutorial ends or the practice-chips pop-up opens.
/// </summary>
public sealed class TutorialArrow : Behaviour
{
    public const float DefaultTimeToMove = 0.5f;

    /// <summary>How far the arrow bobs up from its place, in canvas units.</summary>
    public const float BobHeight = 10f;

    public List<int> stepsToShow = [];
    public float timeToMove = DefaultTimeToMove;

    private Routine? bobbing;
    private Vector2 basePosition;
    private TweenOptions? upOptions;

    public bool IsBobbing => bobbing is { IsRunning: true };

    protected override void Awake()
    {
        TutorialHandler.OnTutorialStepStarted.AddListener(StepChanged);
        TutorialHandler.OnTutorialStepCompleted.AddListener(StepChanged);
        TutorialHandler.OnTutorialFinished.AddListener(HideArrow);
        TutorialHandler.OnMiniTutorialFinished.AddListener(HideArrow);
        TutorialNotEnoughChips.OnShowed.AddListener(HideArrow);
        TutorialNotEnoughChips.OnClosed.AddListener(PopupClosed);
    }

    protected override void OnDestroy()
    {
        TutorialHandler.OnTutorialStepStarted.RemoveListener(StepChanged);
        TutorialHandler.OnTutorialStepCompleted.RemoveListener(StepChanged);
        TutorialHandler.OnTutorialFinished.RemoveListener(HideArrow);
        TutorialHandler.OnMiniTutorialFinished.RemoveListener(HideArrow);
        TutorialNotEnoughChips.OnShowed.RemoveListener(HideArrow);
        TutorialNotEnoughChips.OnClosed.RemoveListener(PopupClosed);
    }

    protected override void OnDisable() => StopBobbing();

    public void StepChanged(int step)
    {
        if (!stepsToShow.Contains(step))
        {
            HideArrow();
            return;
        }
        SceneObject.SetActive(true);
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
