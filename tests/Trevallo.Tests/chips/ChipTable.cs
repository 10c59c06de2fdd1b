namespace Trevallo.Tests;

/// <summary>
/// The real "Game" scene on a headless host, with a balance and optional saved bets, stepped until
/// the rack has opened.
/// </summary>
internal sealed class ChipTable : IDisposable
{
    public ChipTable(double balance = 10_000, double ante = 0, double pairPlus = 0, double sixCardBonus = 0, bool autoRebet = true, float speed = 1f, PracticeTutorial? tutorial = null, IDeckSource? deck = null)
    {
        Host = new HeadlessHost();
        FrameLoop.FrameEnded.AddListener(() => ChipLedger.Check());
        ChipLedger.OnViolation.AddListener(ledgerViolations.Add);
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        FreeBonusFixture.Ready();
        GlobalsAccessor.AddMoneyWithEvent(balance, ChipsEarnedType.Install);
        BetHandler.AnteBet = ante;
        BetHandler.PairPlusBet = pairPlus;
        BetHandler.SixCardBonusBet = sixCardBonus;
        GlobalsAccessor.AutoRebetOn = autoRebet;
        GameSpeed.Speed = speed;
        Tutorial = tutorial ?? new FakeTutorial();
        Context = GameSceneBuilder.Build(SceneLoader.ActiveScene, TableServices.Game() with { Tutorial = Tutorial, Deck = deck ?? DeckSource.Instance });
        Logic = ChipSelectionLogic.instance!;
        Navigation = Context.RackArea.GetBehaviourInChildren<ChipNavigation>()!;
        Host.Step();
        if (!Tutorial.TutorialIsActive)
            FreeBonusFixture.DismissOffer(Host, Context);
        // The tutorial opens the rack when its welcome step is completed.
        if (tutorial is not null)
            tutorial.OnTutorialStepCompleted.Invoke(0);
        Host.RunUntil(() => Navigation.ExtendProgress >= 1f && !Navigation.IsAnimating);
        Host.StepFrames(30);
    }

    public HeadlessHost Host { get; }

    public GameSceneContext Context { get; }

    public TableEvents Events => Context.Events;

    /// <summary>The stand-in tutorial the table plays with (inactive unless one was given).</summary>
    public FakeTutorial Tutorial { get; }

    public ChipSelectionLogic Logic { get; }

    public ChipNavigation Navigation { get; }

    public ChipStackHolder Stack(double value) => Logic.chipHandStacks[value];

    public SceneObject RackChip(double value) => Stack(value).rackChip!.SceneObject;

    /// <summary>Taps the rack chip of a value, paging the rack to it first.</summary>
    public void TapChip(double value)
    {
        var page = Stack(value).Page;
        while (ChipNavigation.index != page)
        {
            Host.Tap((ChipNavigation.index < page ? Navigation.rightArrow : Navigation.leftArrow).SceneObject);
            Host.RunUntil(() => !Navigation.isMoving);
        }
        Host.Tap(RackChip(value));
    }

    /// <summary>Deals and, once the player's cards are up, plays or folds through the real buttons.</summary>
    public void DealAndChoose(bool fold = false)
    {
        Host.Tap(Context.DealButton.SceneObject);
        Host.RunUntil(() => Context.PlayButton.IsShown);
        Host.StepFrames(2);
        Host.Tap(fold ? Context.FoldButton.SceneObject : Context.PlayButton.SceneObject);
    }

    /// <summary>Counts the chips shown: every active chip object outside the rack's own.</summary>
    public int ChipsOutOfTheRack() => Logic.chipHandStacks.Values.Sum(s => s.pool.PooledObjects.Count(c => c.SceneObject.ActiveSelf && c != s.rackChip));

    /// <summary>Waits until no chip moves.</summary>
    public void Settle() => Host.RunUntil(() => !AnyChipMoving());

    public bool AnyChipMoving()
    {
        foreach (var stack in Logic.chipHandStacks.Values)
        {
            foreach (var chip in stack.pool.PooledObjects)
            {
                if (chip.moving)
                    return true;
            }
        }
        return false;
    }

    public static double Sum(IReadOnlyList<ChipGameModule> pile) => pile.Sum(c => c.moneyValue);

    private readonly List<string> ledgerViolations = [];

    public void Dispose()
    {
        Host.Dispose();
        Assert.Empty(ledgerViolations);
    }
}
