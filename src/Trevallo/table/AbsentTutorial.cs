/*
 * Lets table code such as BetHolder query and subscribe to a tutorial without null checks: flags
 * and the step go through the inherited Told, requests through Used, while events, balance and
 * cards bypass both.
 */
using Trevallo.Engine.Events;
using Trevallo.Rules;
using Trevallo.Util;

namespace Trevallo.Table;

/// <summary>A table without a tutorial: never active, its events never raised, its requests ignored.</summary>
public sealed class AbsentTutorial() : AbsentService("The tutorial"), ITableTutorial
{
    public bool TutorialIsActive => Told(false);

    public bool TutorialBonusIsActive => Told(false);

    /// <summary>
    /// Plain storage that starts at 0 and gives back whatever was last written.
    /// </summary>
    public double TutorialBalance { get; set; }

    public int CurrentStep => Told(0);

    public GameEvent OnTutorialStart { get; } = new();

    public GameEvent OnTutorialFinished { get; } = new();

    public GameEvent OnTutorialCompletedStored { get; } = new();

    public GameEvent<int> OnTutorialStepCompleted { get; } = new();

    /// <summary>
    /// BetHolder listens to this from Awake, so it must exist even though nothing here raises it.
    /// </summary>
    public GameEvent OnCleanTableAfterTutorial { get; } = new();

    /// <summary>
    /// Each read builds two new empty lists, so cards added to one are gone at the next read.
    /// </summary>
    public (List<Card> Player, List<Card> Dealer) BonusTutorialCards => ([], []);

    public void ShowBadHandTutorial()
    {
        Used();
    }

    /// <summary>
    /// The combination is dropped; Used is called without it.
    /// </summary>
    public void ShowAnteBonusTutorial(string combination)
    {
        Used();
    }

    public void RequestPairPlusBet()
    {
        Used();
    }

    public void RequestSixCardBonusBet()
    {
        Used();
    }

    public void ShowSixCardBonusTutorial()
    {
        Used();
    }

    public void FinishSixCardTutorial()
    {
        Used();
    }
}
