namespace Trevallo.Tests.Table;

/// <summary>
/// The real "Game" scene on a headless host, with a scripted deck, a balance and recorders of the
/// settlements and pop-ups. Tests drive it through the real buttons.
/// </summary>
public abstract class TableTest : IDisposable
{
    private protected readonly HeadlessHost host = new();
    private protected readonly ScriptedDeck deck = new();
    private protected readonly List<WinLoseData> settlements = [];
    private protected int notEnoughCreditsShown;
    private protected int dealsStarted;
    private protected GameSceneContext table = null!;

    /// <summary>The stand-in tutorial of the table: inactive unless a test switches it on.</summary>
    private protected readonly FakeTutorial tutorialStandIn = new();

    /// <summary>What the table is built with; a test replaces single services before it opens the table.</summary>
    private protected TableServices services;

    /// <summary>What the chip ledger logged as broken; a test that breaks the books on purpose reads it.</summary>
    private protected readonly List<string> ledgerViolations = [];

    private protected bool expectLedgerViolations;

    protected TableTest()
    {
        services = TableServices.Game() with { Tutorial = tutorialStandIn, Deck = deck };
        // Every table test keeps the chip ledger's books, checked at the end of every frame.
        FrameLoop.FrameEnded.AddListener(() => ChipLedger.Check());
        ChipLedger.OnViolation.AddListener(ledgerViolations.Add);
    }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
        if (!expectLedgerViolations)
            Assert.Empty(ledgerViolations);
    }

    /// <summary>Opens the table with the given balance and bets and runs its first frame.</summary>
    private protected void OpenTable(double balance = 1000, double ante = 10, double pairPlus = 0, double sixCardBonus = 0, bool autoRebet = true, GameSpeed.SpeedType speed = GameSpeed.SpeedType.Normal)
    {
        // A regular player's table: the first-run tutorial is behind them.
        if (!SettingsStore.Current.HasKey(PlayerPrefKeys.TUTORIAL_COMPLETED))
            SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        FreeBonusFixture.CollectedAMomentAgo();
        GlobalsAccessor.AddMoneyWithEvent(balance, ChipsEarnedType.Install);
        BetHandler.AnteBet = ante;
        BetHandler.PairPlusBet = pairPlus;
        BetHandler.SixCardBonusBet = sixCardBonus;
        GlobalsAccessor.AutoRebetOn = autoRebet;
        GameSpeed.CurrentSpeedType = speed;
        // The table's own rules, checked against the stand-in tutorial state the tests set.
        var built = services;
        GameSceneBuilder.Register(() => built);
        BetHandler.OnWinLose.AddListener(settlements.Add);
        OpenAgain();
    }

    /// <summary>Loads the table scene (again) and follows the new table's events.</summary>
    private protected void OpenAgain()
    {
        SceneLoader.LoadScene(GameSceneBuilder.SceneName);
        table = GameSceneBuilder.Current!;
        table.Events.OnNotEnoughCredits.AddListener(() => notEnoughCreditsShown++);
        table.DealButton.OnPressed.AddListener(() => dealsStarted++);
        // The table settles in: saved bets are drawn a couple of frames after it opens.
        host.StepFrames(OpeningFrames);
    }

    /// <summary>Frames the table takes to open before the tests start tapping.</summary>
    private protected const int OpeningFrames = 5;

    /// <summary>Taps Deal and waits until the hand starts (at once, or once the chip rack has folded away).</summary>
    private protected void TapDeal()
    {
        var before = dealsStarted;
        host.Tap(table.DealButton.SceneObject);
        host.RunUntil(() => dealsStarted > before);
    }

    private protected Dealer Dealer => table.Dealer;

    /// <summary>Taps Deal and waits until the player's cards are face up and Play and Fold are shown.</summary>
    private protected void DealAndWaitForChoice()
    {
        TapDeal();
        host.RunUntil(() => table.PlayButton.IsShown && table.FoldButton.IsShown);
    }

    private protected void WaitForSettlement(int count = 1) => host.RunUntil(() => settlements.Count >= count);

    /// <summary>Waits until the payout is handled and the Deal button is back.</summary>
    private protected void WaitForNextHand() => host.RunUntil(() => table.DealButton.IsShown);
}
