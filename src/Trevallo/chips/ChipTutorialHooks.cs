using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Profile;
using Trevallo.Rules;
using Trevallo.Table;

namespace Trevallo.Chips;

/// <summary>
/// The tutorial's happenings that the rack, the chip mover and the balance counter wait for, and
/// the requests they make of it. The tutorial raises the events and sets the actions when it
/// starts; without a tutorial nothing is raised and the requests are skipped.
/// </summary>
public static class ChipTutorialHooks
{
    static ChipTutorialHooks() => StaticState.Register(Reset);

    /// <summary>The first-run tutorial (or a replay) starts.</summary>
    public static GameEvent TutorialStarted { get; } = new();

    /// <summary>The first-run tutorial ends, finished or skipped.</summary>
    public static GameEvent TutorialFinished { get; } = new();

    /// <summary>
    /// The first run's completed flag is stored: from now on the table runs at the chosen speed
    /// (the finish event comes before it, while the tutorial still counts as active).
    /// </summary>
    public static GameEvent TutorialCompletedStored { get; } = new();

    /// <summary>The player has done what a step asked; carries the step number.</summary>
    public static GameEvent<int> StepCompleted { get; } = new();

    /// <summary>Request for the 6 Card Bonus tutorial, after a payout that would have won it.</summary>
    public static Action? ShowSixCardBonusTutorial { get; set; }

    /// <summary>The 6 Card Bonus tutorial's winning payout has been handed out.</summary>
    public static Action? FinishSixCardTutorial { get; set; }

    /// <summary>The tutorial's current step (0 without a tutorial).</summary>
    public static int CurrentStep => TableSeams.CurrentTutorialStep;

    public static bool TutorialIsActive => TableHooks.Tutorial?.TutorialIsActive == true;

    public static bool SixCardBonusTutorialRunning => TableHooks.Tutorial is { TutorialIsActive: true, TutorialBonusIsActive: true };

    /// <summary>The balance the table plays on: the practice balance in the scripted tutorial, the chip balance otherwise.</summary>
    public static double Balance => TableHooks.FirstRunTutorialActive ? TableHooks.Tutorial!.TutorialBalance : GlobalsAccessor.Money;

    private static void Reset()
    {
        TutorialStarted.RemoveAllListeners();
        TutorialFinished.RemoveAllListeners();
        TutorialCompletedStored.RemoveAllListeners();
        StepCompleted.RemoveAllListeners();
        ShowSixCardBonusTutorial = null;
        FinishSixCardTutorial = null;
    }
}
