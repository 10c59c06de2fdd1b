namespace Trevallo.Tests.Tutorial;

/// <summary>
/// The real "Game" scene with the tutorial on a headless host, and recorders of the tutorial's
/// events, its analytics and the not-enough-credits pop-up. Tests play through the real controls.
/// </summary>
public abstract class TutorialTest : IDisposable
{
    private protected readonly HeadlessHost host = new();
    private protected readonly List<string> events = [];
    private readonly RecordingAnalytics recorder = new();

    /// <summary>The analytics events the tutorial sent, "name" or "name parameter=value".</summary>
    private protected List<string> analytics => recorder.Events;
    private protected GameSceneContext table = null!;
    private protected TutorialSceneParts tutorial = null!;
    private protected int notEnoughCreditsShown;

    private readonly List<string> ledgerViolations = [];

    protected TutorialTest()
    {
        // The practice chips and the real ones keep their books, checked at the end of every frame.
        FrameLoop.FrameEnded.AddListener(() => ChipLedger.Check());
        ChipLedger.OnViolation.AddListener(ledgerViolations.Add);
        ProfileStandIns.Use(recorder);
    }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
        Assert.Empty(ledgerViolations);
    }

    private protected TutorialHandler Handler => tutorial.Handler;

    private protected static int Step => TutorialHandler.CurrentStep;

    private protected static double Practice => TutorialHandler.TutorialBalance;

    private protected static bool Flag(string key) => SettingsStore.Current.GetInt(key, 0) == 1;

    /// <summary>Builds the table with the tutorial and runs its first frame.</summary>
    private protected void OpenTable(IDeckSource? deck = null)
    {
        RegisterTable(deck);
        SceneLoader.LoadScene(GameSceneBuilder.SceneName);
        host.Step();
    }

    /// <summary>The "Game" scene as the game builds it, with the stand-in chip part and recorders.</summary>
    private protected void RegisterTable(IDeckSource? deck = null) =>
        SceneLoader.RegisterBuilder(GameSceneBuilder.SceneName, GameSceneBuilder.BuildIndex, scene =>
        {
            table = GameSceneBuilder.Build(scene, TableServices.Game() with { Deck = deck ?? DeckSource.Instance });
            tutorial = table.Tutorial!;
            table.Events.OnNotEnoughCredits.AddListener(() => notEnoughCreditsShown++);
            TutorialHandler.OnTutorialStart.AddListener(() => events.Add("start"));
            TutorialHandler.OnTutorialStepStarted.AddListener(step => events.Add("started " + step));
            TutorialHandler.OnTutorialStepCompleted.AddListener(step => events.Add("completed " + step));
            TutorialHandler.OnTutorialFinished.AddListener(() => events.Add("finished"));
            TutorialHandler.OnCleanTableAfterTutorial.AddListener(() => events.Add("clean"));
            TutorialHandler.OnMiniTutorialFinished.AddListener(() => events.Add("mini finished"));
        });

    /// <summary>A table for a player who finished the first-run tutorial long ago.</summary>
    private protected void OpenTableAfterTutorial(IDeckSource deck, double balance = 1000, double ante = 10)
    {
        SettingsStore.Current.SetInt(PlayerPrefKeys.TUTORIAL_COMPLETED, 1);
        FreeBonusFixture.CollectedAMomentAgo();
        GlobalsAccessor.AddMoneyWithEvent(balance, ChipsEarnedType.Install);
        BetHandler.AnteBet = ante;
        OpenTable(deck);
        host.RunUntil(() => ChipNavigation.isExtended && !Navigation.IsAnimating);
    }

    private protected ChipNavigation Navigation => table.RackArea.GetBehaviourInChildren<ChipNavigation>()!;

    /// <summary>
    /// Taps the rack chip of a value once the rack is open and still (the tutorial keeps the rack on
    /// its first page, where 1 to 100 lie).
    /// </summary>
    private protected void TapChip(double value)
    {
        host.RunUntil(() => ChipNavigation.isExtended && !Navigation.IsAnimating);
        var stack = ChipSelectionLogic.instance!.chipHandStacks[value];
        Assert.Equal(stack.Page, ChipNavigation.index);
        host.Tap(stack.rackChip!.SceneObject);
    }

    private protected void TapAnywhere()
    {
        host.RunUntil(() => Handler.TapAnywhereAccepts);
        host.Tap(Handler.tapAnywhereButton.SceneObject);
    }

    private protected void WaitForStep(int step) => host.RunUntil(() => Step == step);

    /// <summary>Plays the first run through its controls until <paramref name="target"/> has started (14: to its end).</summary>
    private protected void PlayFirstRunTo(int target)
    {
        for (var step = Step; step < target; step = Step)
        {
            switch (step)
            {
                case 0 when Handler.welcomePanel.ActiveSelf:
                    host.Tap(Handler.startButton.SceneObject);
                    break;
                case 1:
                    TapChip(25);
                    break;
                case 8:
                    TapChip(10);
                    break;
                case 2:
                case 10:
                    host.Tap(table.DealButton.SceneObject);
                    break;
                case 4:
                case 11:
                    host.Tap(table.PlayButton.SceneObject);
                    break;
                case 13:
                    TapAnywhere();
                    host.RunUntil(() => !TutorialHandler.TutorialReplayisActive && !TutorialHandler.TutorialIsActive || events.Contains("finished"));
                    return;
                default:
                    TapAnywhere();
                    break;
            }
            if (step != 0 || !Handler.welcomePanel.ActiveSelf)
                host.RunUntil(() => Step > step);
        }
    }

    private protected string NoteText(TutorialNote note) => note.noteText.Value;

    /// <summary>Deals a hand outside the tutorial and waits for the player's choice.</summary>
    private protected void DealAndWaitForChoice()
    {
        host.Tap(table.DealButton.SceneObject);
        host.RunUntil(() => table.PlayButton.IsShown && table.FoldButton.IsShown);
    }
}
