using System.Collections;
using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// Knows whether a hand is in play at the table: from an accepted deal until its payout has been
/// handled, or until that table is gone. Cloud work that would change the balance or cover the
/// table (an applied save, the merge dialog) waits for the hand to end.
/// </summary>
internal static class HandWatch
{
    private static Scene? dealtAt;

    static HandWatch() => StaticState.Register(() => dealtAt = null);

    /// <summary>True while a dealt hand's payout has not been handled at the table that dealt it.</summary>
    public static bool InProgress => dealtAt is { IsLoaded: true } scene && ReferenceEquals(SceneLoader.ActiveScene, scene);

    /// <summary>Listens to the table's deal and payout; call after every host reset.</summary>
    public static void Install()
    {
        DealButton.OnPressedPreparation.RemoveListener(OnDeal);
        DealButton.OnPressedPreparation.AddListener(OnDeal);
        TableSeams.PayoutHandled.RemoveListener(OnPaidOut);
        TableSeams.PayoutHandled.AddListener(OnPaidOut);
    }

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

    private static void OnDeal() => dealtAt = SceneLoader.ActiveScene;

    private static void OnPaidOut() => dealtAt = null;
}
