using System.Collections;
using Trevallo.Rules;
using Trevallo.Util;

namespace Trevallo.Cloud;

/// <summary>
/// Whether a hand is in play at the table: from an accepted deal until its payout has been handled
/// or the hand was ended with its table. Cloud work that would change the balance or cover the
/// table (an applied save, the merge dialog) waits for the hand to end.
/// </summary>
internal static class HandWatch
{
    /// <summary>True while a dealt hand's payout has not been handled (the table's own stake lock).</summary>
    public static bool InProgress => BetHandler.HandInProgress;

    /// <summary>Runs the action once no hand is in play: at once, or on the frame after the payout.</summary>
    public static void AfterHand(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!InProgress)
        {
            action();
            return;
        }
        RoutineRunner.StartGlobalRoutine(WaitThen(action));
    }

    private static IEnumerator WaitThen(Action action)
    {
        while (InProgress)
            yield return null;
        action();
    }
}
