using Trevallo.Engine.Events;
using Trevallo.Profile;
using Trevallo.Rules;

namespace Trevallo.Table;

/// <summary>
/// The tutorial as the table, the rack and the chip mover see it: its state, the happenings they
/// wait for, and the requests they make of it.
/// </summary>
public interface ITableTutorial : ITutorialState
{
    /// <summary>The balance the table plays on: the practice balance in the scripted tutorial, the chip balance otherwise.</summary>
    double Balance => FirstRunTutorialActive ? TutorialBalance : GlobalsAccessor.Money;

    /// <summary>The tutorial's current step (0 without a tutorial).</summary>
    int CurrentStep { get; }

    /// <summary>The first-run tutorial (or a replay) starts.</summary>
    GameEvent OnTutorialStart { get; }

    /// <summary>The first-run tutorial ends, finished or skipped.</summary>
    GameEvent OnTutorialFinished { get; }

    /// <summary>
    /// The first run's completed flag is stored: from now on the table runs at the chosen speed
    /// (the finish event comes before it, while the tutorial still counts as active).
    /// </summary>
    GameEvent OnTutorialCompletedStored { get; }

    /// <summary>The player has done what a step asked; carries the step number.</summary>
    GameEvent<int> OnTutorialStepCompleted { get; }

    /// <summary>The table must show empty bets after the first-run tutorial.</summary>
    GameEvent OnCleanTableAfterTutorial { get; }

    /// <summary>The scripted player's and dealer's cards of the 6 Card Bonus tutorial.</summary>
    (List<Card> Player, List<Card> Dealer) BonusTutorialCards { get; }

    void ShowBadHandTutorial();

    /// <summary>Carries the name of the combination that earns the Ante Bonus.</summary>
    void ShowAnteBonusTutorial(string combination);

    /// <summary>The tutorial note asks for a Pair Plus bet (a deal refused at step 10).</summary>
    void RequestPairPlusBet();

    /// <summary>The tutorial note asks for a 6 Card Bonus bet (a deal refused in the 6 Card Bonus tutorial).</summary>
    void RequestSixCardBonusBet();

    /// <summary>Request for the 6 Card Bonus tutorial, after a payout that would have won it.</summary>
    void ShowSixCardBonusTutorial();

    /// <summary>The 6 Card Bonus tutorial's winning payout has been handed out.</summary>
    void FinishSixCardTutorial();
}
