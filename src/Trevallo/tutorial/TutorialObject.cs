using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// Put on a table object that the tutorial lifts above its dimming overlay while a step is about
/// it: the object moves into the tutorial's lifted layer and comes back to its own place (parent
/// and position among the siblings, as recorded when this was added) afterwards.
/// </summary>
public sealed class TutorialObject : Behaviour
{
    /// <summary>The last step after which lifted objects still go home on completion (the first-run tutorial's end).</summary>
    public const int LastUnhighlightedStep = 13;

    public bool setLastSibling;
    public List<int> stepsToHighlight = [];
    public List<int> stepsToUnHighlightAfterCompleted = [];
    public List<SceneObject> objectsToActivateOnHighlight = [];

    /// <summary>The tutorial's lifted layer.</summary>
    public SceneObject objectHolder = null!;

    private SceneObject? homeParent;
    private int homeIndex;

    public bool IsLifted => ReferenceEquals(SceneObject.Parent, objectHolder);

    protected override void Awake()
    {
        homeParent = SceneObject.Parent;
        homeIndex = SceneObject.SiblingIndex;
        TutorialHandler.OnTutorialStepStarted.AddListener(StepStarted);
        TutorialHandler.OnTutorialStepCompleted.AddListener(StepCompleted);
        TutorialHandler.OnTutorialFinished.AddListener(PutBack);
        TutorialHandler.OnMiniTutorialFinished.AddListener(PutBack);
    }

    protected override void OnDestroy()
    {
        TutorialHandler.OnTutorialStepStarted.RemoveListener(StepStarted);
        TutorialHandler.OnTutorialStepCompleted.RemoveListener(StepCompleted);
        TutorialHandler.OnTutorialFinished.RemoveListener(PutBack);
        TutorialHandler.OnMiniTutorialFinished.RemoveListener(PutBack);
    }

    public void StepStarted(int step)
    {
        if (!stepsToHighlight.Contains(step) || IsLifted)
            return;
        SceneObject.SetParent(objectHolder, setLastSibling ? -1 : 0);
        foreach (var shown in objectsToActivateOnHighlight)
            shown.SetActive(true);
    }

    public void StepCompleted(int step)
    {
        if (step >= LastUnhighlightedStep && !TutorialHandler.TutorialBonusIsActive)
            return;
        if (stepsToUnHighlightAfterCompleted.Contains(step)
            || (stepsToHighlight.Contains(step) && !stepsToHighlight.Contains(step + 1)))
            PutBack();
    }

    public void PutBack()
    {
        if (homeParent is { IsDestroyed: false } home && !ReferenceEquals(SceneObject.Parent, home))
            SceneObject.SetParent(home, Math.Min(homeIndex, home.Children.Count));
        foreach (var shown in objectsToActivateOnHighlight)
            shown.SetActive(false);
    }
}
