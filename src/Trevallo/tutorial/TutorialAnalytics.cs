using Trevallo.Engine.Core;

namespace Trevallo.Tutorial;

/// <summary>
/// Where the tutorial's analytics events leave the game. The analytics part connects both calls
/// when it starts; unset, the events are not reported.
/// </summary>
public static class TutorialAnalytics
{
    public const string TutorialStart = "tutorial_start";
    public const string TutorialReplay = "tutorial_replay";
    public const string Tutorial = "tutorial";
    public const string TutorialComplete = "tutorial_complete";
    public const string TutorialSkip = "tutorial_skip";
    public const string StepParameter = "step";

    static TutorialAnalytics() => StaticState.Register(Reset);

    /// <summary>An event without parameters, by name.</summary>
    public static Action<string>? LogEvent { get; set; }

    /// <summary>An event with one text parameter: event name, parameter name, value.</summary>
    public static Action<string, string, string>? LogEventWithParameter { get; set; }

    internal static void Send(string name) => LogEvent?.Invoke(name);

    /// <summary>"tutorial" with "step": a step number as text, or the letter of a short lesson.</summary>
    internal static void SendStep(string step) => LogEventWithParameter?.Invoke(Tutorial, StepParameter, step);

    private static void Reset()
    {
        LogEvent = null;
        LogEventWithParameter = null;
    }
}
