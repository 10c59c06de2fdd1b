using Trevallo.Engine.Events;
using Trevallo.Rules;
using Trevallo.Table;

namespace Trevallo.Tutorial;

/// <summary>
/// The game's tutorial as the table sees it. The tutorial's state and events are the process's
/// (a replay is asked for from the lobby), so the view answers before the table's tutorial is
/// built and after it is gone.
/// </summary>
public sealed class TutorialTableView : ITableTutorial
{
    public bool TutorialIsActive => TutorialHandler.TutorialIsActive;

    public bool TutorialBonusIsActive => TutorialHandler.TutorialBonusIsActive;

    public double TutorialBalance
    {
        get => TutorialHandler.TutorialBalance;
        set => TutorialHandler.TutorialBalance = value;
    }

    public int CurrentStep => TutorialHandler.CurrentStep;

    public GameEvent OnTutorialStart => TutorialHandler.OnTutorialStart;

    public GameEvent OnTutorialFinished => TutorialHandler.OnTutorialFinished;

    public GameEvent OnTutorialCompletedStored => TutorialHandler.OnTutorialCompletedStored;

    public GameEvent<int> OnTutorialStepCompleted => TutorialHandler.OnTutorialStepCompleted;

    public GameEvent OnCleanTableAfterTutorial => TutorialHandler.OnCleanTableAfterTutorial;

    public (List<Card> Player, List<Card> Dealer) BonusTutorialCards => (TutorialHandler.playerCards, TutorialHandler.dealerCards);

    public void ShowBadHandTutorial() => TutorialHandler.OnShowBadHandTutorial.Invoke();

    public void ShowAnteBonusTutorial(string combination) => TutorialHandler.OnShowAnteBonusTutorial.Invoke(combination);

    public void RequestPairPlusBet() => TutorialNote.OnShowSpecialPairPlustext.Invoke();

    public void RequestSixCardBonusBet() => TutorialNote.OnShowSpecialSixCardBonusText.Invoke();

    public void ShowSixCardBonusTutorial() => TutorialHandler.OnShowSixCardBonusTutorial.Invoke();

    public void FinishSixCardTutorial() => TutorialHandler.OnFinishSixCardTutorial.Invoke();
}
