namespace Trevallo.Tests;

/// <summary>
/// A tutorial the test sets directly and raises by hand; the requests the table makes of it are
/// recorded in order ("bad", "ante:NAME", "pairPlus", "sixCardBonus", "showSixCard", "finishSixCard").
/// </summary>
internal class FakeTutorial : ITableTutorial
{
    public bool TutorialIsActive { get; set; }

    public bool TutorialBonusIsActive { get; set; }

    public virtual double TutorialBalance { get; set; }

    public int CurrentStep { get; set; }

    public GameEvent OnTutorialStart { get; } = new();

    public GameEvent OnTutorialFinished { get; } = new();

    public GameEvent OnTutorialCompletedStored { get; } = new();

    public GameEvent<int> OnTutorialStepCompleted { get; } = new();

    public GameEvent OnCleanTableAfterTutorial { get; } = new();

    public (List<Card> Player, List<Card> Dealer) BonusTutorialCards { get; set; } = ([], []);

    public List<string> Requests { get; } = [];

    /// <summary>Called on the 6 Card Bonus tutorial's request and finish, after they are recorded.</summary>
    public Action? OnShowSixCard { get; set; }

    public Action? OnFinishSixCard { get; set; }

    public void ShowBadHandTutorial() => Requests.Add("bad");

    public void ShowAnteBonusTutorial(string combination) => Requests.Add("ante:" + combination);

    public void RequestPairPlusBet() => Requests.Add("pairPlus");

    public void RequestSixCardBonusBet() => Requests.Add("sixCardBonus");

    public void ShowSixCardBonusTutorial()
    {
        Requests.Add("showSixCard");
        OnShowSixCard?.Invoke();
    }

    public void FinishSixCardTutorial()
    {
        Requests.Add("finishSixCard");
        OnFinishSixCard?.Invoke();
    }

    /// <summary>
    /// Binds the settlement and the static table helpers to this tutorial without a table, as a
    /// table does when it opens.
    /// </summary>
    public void BindWithoutTable() => TestSettlement.Bind(this);
}
