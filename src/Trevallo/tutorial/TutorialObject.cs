using Trevallo.Engine.Core;

namespace Trevallo.Tutorial;

/// <summary>
/// Put on a table object that the tutorial lifts above its dimming overlay while a step is about
/// it: the object moves into the tutorial's lifted layer and comes back to its own place (parent
/// and position among the siblings, as recorded when the scene is built) afterwards. The tutorial
/// hands the step events to its lifted objects itself, in the order they go home, because many of
/// them are hidden table controls whose own start would wait for their first showing.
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
    public required SceneObject objectHolder;

    private SceneObject? homeParent;
    private int homeIndex;

    public bool IsLifted => ReferenceEquals(SceneObject.Parent, objectHolder);

    /// <summary>Remembers the object's own place; done once, when the scene is built.</summary>
    public void RecordHome()
    {
        homeParent = SceneObject.Parent;
        homeIndex = SceneObject.SiblingIndex;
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
