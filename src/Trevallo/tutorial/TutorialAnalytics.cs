using Trevallo.Profile;

namespace Trevallo.Tutorial;

/// <summary>The tutorial's analytics events, reported through the profile's analytics.</summary>
public static class TutorialAnalytics
{
    public const string TutorialStart = "tutorial_start";
    public const string TutorialReplay = "tutorial_replay";
    public const string Tutorial = "tutorial";
    public const string TutorialComplete = "tutorial_complete";
    public const string TutorialSkip = "tutorial_skip";
    public const string StepParameter = "step";

    internal static void Send(string name) => ProfileServices.Current.Analytics.LogEvent(name);

    /// <summary>"tutorial" with "step": a step number as text, or the letter of a short lesson.</summary>
    internal static void SendStep(string step) => ProfileServices.Current.Analytics.LogEvent(Tutorial, StepParameter, step);
}
