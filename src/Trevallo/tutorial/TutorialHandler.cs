using Trevallo.Art;
using Trevallo.Chips;
using Trevallo.Cloud;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Settings;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Rules;
using Trevallo.Table;
using Trevallo.Util;

namespace Trevallo.Tutorial;

/// <summary>
/// The tutorial's step machine. The first-run tutorial (steps 0 to 13) deals two scripted hands on
/// a practice balance and ends with the starting balance; it can be skipped and replayed. Three
/// short lessons follow later, once each: fold a bad hand (14), the Ante Bonus (15) and a guided
/// 6 Card Bonus bet (16 to 20). Every step's start and completion is published; the notes, arrows
/// and lifted table objects react to the step numbers.
/// </summary>
public sealed partial class TutorialHandler : Behaviour, ITutorialState
{
    public const double PracticeBalance = 100;
    public const float NextStepDelay = 0.4f;
    public const float StartingBalanceDelay = 0.2f;
    public const int LastFirstRunStep = 13;
    public const int BadHandStep = 14;
    public const int AnteBonusStep = 15;
    public const int SixCardFirstStep = 16;
    public const int SixCardBetStep = 18;
    public const int SixCardDealStep = 19;
    public const int SixCardLastStep = 20;

    public static readonly IReadOnlyList<int> StepsWithTapToContinue = [3, 5, 6, 7, 9, 12, 13, 16, 17, 20];

    // Scene references, handed over by the scene builder.
    public required TutorialNote centerNote;
    public required TutorialNote topNote;
    public required TutorialSkip skipPopup;
    public required TutorialNotEnoughChips notEnoughChipsPopup;

    /// <summary>The table's deal controller: a skipped replay ends its practice hand first.</summary>
    public required Dealer TableDealer { get; init; }

    /// <summary>The table's events the steps wait for.</summary>
    public required TableEvents Table { get; init; }

    /// <summary>The table's action buttons, whose presses this follows.</summary>
    public required TableButtons Buttons { get; init; }

    /// <summary>Where a skipped replay goes back to the lobby.</summary>
    public required ISceneFlow Flow { get; init; }

    /// <summary>The chip rack, whose full opening the welcome and step 7 wait for.</summary>
    public required ChipNavigation Rack { get; init; }

    /// <summary>The table's chip component, whose stacked wins steps 5 and 12 wait for.</summary>
    public required ChipSelectionLogic ChipMover { get; init; }
    public required SceneObject overlay;
    public required Button skipButton;
    public required Button tapAnywhereButton;
    public required SceneObject welcomePanel;
    public required Button startButton;
#pragma warning disable IDE1006 // the game's own name for it
    public required SceneObject ObjectHolder;
#pragma warning restore IDE1006
    public List<SceneObject> hiddenTableObjects = [];

    /// <summary>Every lifted table object, in the order they go home (by their place among their siblings).</summary>
    public List<TutorialObject> liftedObjects = [];

    private static double balance = PracticeBalance;

    private readonly List<Action> armed = [];
    private bool tutorialWasSkipped;

    static TutorialHandler() => StaticState.Register(Reset);

#pragma warning disable IDE1006 // the game's own names
    public static TutorialHandler? instance { get; private set; }
#pragma warning restore IDE1006

    /// <summary>The practice balance of the first-run tutorial; writing it shows it on the balance display.</summary>
    public static double TutorialBalance
    {
        get => balance;
        set
        {
            var before = balance;
            balance = value;
            ChipLedger.Moved(ChipLedger.Purse.Practice, before, value, "practice chips");
            GlobalsAccessor.OnMoneyChanged.Invoke(value);
        }
    }

#pragma warning disable IDE1006 // the game's own name for the flag
    public static bool TutorialReplayisActive { get; set; }
#pragma warning restore IDE1006

    public static bool TutorialBonusIsActive { get; set; }

    public static int CurrentStep { get; set; }

    public static bool TutorialCompleted => Flag(PlayerPrefKeys.TUTORIAL_COMPLETED);

    /// <summary>The first-run tutorial is not completed, or a replay or the 6 Card Bonus tutorial runs.</summary>
    public static bool TutorialIsActive => !TutorialCompleted || TutorialReplayisActive || TutorialBonusIsActive;

#pragma warning disable IDE1006 // the game's own names
    /// <summary>The player's cards of the 6 Card Bonus tutorial: a pair of Jacks.</summary>
    public static List<Card> playerCards =>
    [
        new Card(CardType.Jack, CardSuit.Heart, 0),
        new Card(CardType.Two, CardSuit.Club, 1),
        new Card(CardType.Jack, CardSuit.Diamond, 2),
    ];

    /// <summary>The dealer's cards of the 6 Card Bonus tutorial: Queen high with the third Jack.</summary>
    public static List<Card> dealerCards =>
    [
        new Card(CardType.Three, CardSuit.Club, 3),
        new Card(CardType.Jack, CardSuit.Spade, 4),
        new Card(CardType.Queen, CardSuit.Heart, 5),
    ];
#pragma warning restore IDE1006

    public static GameEvent OnTutorialStart { get; } = new();

    public static GameEvent OnTutorialFinished { get; } = new();

    public static GameEvent OnMiniTutorialFinished { get; } = new();

    /// <summary>The table shows empty bets after the first-run tutorial.</summary>
    public static GameEvent OnCleanTableAfterTutorial { get; } = new();

    /// <summary>
    /// The first run's completed flag is stored: from now on the table runs at the chosen speed
    /// (<see cref="OnTutorialFinished"/> comes before it, while the tutorial still counts as active).
    /// </summary>
    public static GameEvent OnTutorialCompletedStored { get; } = new();

    public static IntEvent OnTutorialStepStarted { get; } = new();

    public static IntEvent OnTutorialStepCompleted { get; } = new();

    public static GameEvent OnShowBadHandTutorial { get; } = new();

    public static StringEvent OnShowAnteBonusTutorial { get; } = new();

    public static GameEvent OnShowSixCardBonusTutorial { get; } = new();

    public static GameEvent OnFinishSixCardTutorial { get; } = new();

    bool ITutorialState.TutorialIsActive => TutorialIsActive;

    bool ITutorialState.TutorialBonusIsActive => TutorialBonusIsActive;

    double ITutorialState.TutorialBalance
    {
        get => TutorialBalance;
        set => TutorialBalance = value;
    }

    /// <summary>The tap-anywhere button is shown and takes taps.</summary>
    public bool TapAnywhereAccepts => tapAnywhereButton.SceneObject.ActiveInHierarchy && tapAnywhereButton.Interactable;

    public bool TutorialWasSkipped => tutorialWasSkipped;

    protected override void Awake()
    {
        instance = this;
        Listen(OnTutorialStepStarted, LiftForStep);
        Listen(OnTutorialStepCompleted, LowerAfterStep);
        Listen(OnTutorialFinished, PutLiftedBack);
        Listen(OnMiniTutorialFinished, PutLiftedBack);
        startButton.OnClick.AddListener(StartButtonPressed);
        // The welcome panel's only way on is its start button, which the back key presses.
        BackKeyCloser.Attach(welcomePanel, StartButtonPressed);
        skipButton.OnClick.AddListener(SkipButtonPressed);
        tapAnywhereButton.OnClick.AddListener(TapAnywherePressed);
    }

    protected override void Start()
    {
        Listen(OnShowBadHandTutorial, ShowBadHandTutorial);
        Listen(OnShowAnteBonusTutorial, ShowAnteBonusTutorial);
        Listen(OnShowSixCardBonusTutorial, ShowSixCardBonusTutorial);
        if (!Flag(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED))
            Listen(Buttons.Deal.OnPressedPreparation, CheckSixCardBonusBet);
        centerNote.AddListeners();
        topNote.AddListeners();
        if (TutorialIsActive)
            StartTutorial();
    }

    protected override void OnDestroy()
    {
        DropArmed();
        RemoveSixCardListeners();
        RemoveMiniTutorialListeners();
        Table.OnTutorialNotEnoughChips.RemoveListener(notEnoughChipsPopup.Show);
        if (!ReferenceEquals(instance, this))
            return;
        // A 6 Card Bonus lesson cannot go on without its table; left running, the next table would
        // take it for an active tutorial and start the first run again on the real balance.
        TutorialBonusIsActive = false;
        instance = null;
        // The state is static and keeps answering once the table is gone (a replay is asked for from the lobby).
    }

    public void StartTutorial()
    {
        TutorialBalance = PracticeBalance;
        CurrentStep = 0;
        TutorialAnalytics.Send(TutorialCompleted ? TutorialAnalytics.TutorialReplay : TutorialAnalytics.TutorialStart);
        overlay.SetActive(true);
        ObjectHolder.SetActive(true);
        SetTableObjectsShown(false);
        welcomePanel.SetActive(true);
        skipButton.SceneObject.SetActive(true);
        OnTutorialStart.Invoke();
        OnTutorialStepStarted.Invoke(CurrentStep);
        Table.OnTutorialNotEnoughChips.RemoveListener(notEnoughChipsPopup.Show);
        Table.OnTutorialNotEnoughChips.AddListener(notEnoughChipsPopup.Show);
    }

    /// <summary>The player has done what the step asked.</summary>
    public void CurrentStepCompleted()
    {
        if (!TutorialIsActive)
            return;
        if (!TutorialReplayisActive)
            skipButton.SceneObject.SetActive(false);
        OnTutorialStepCompleted.Invoke(CurrentStep);
    }

    public void StartNextStep()
    {
        if (!TutorialIsActive)
            return;
        if (CurrentStep == LastFirstRunStep)
        {
            Arm(Table.OnPayoutHandled, TutorialFinished);
            return;
        }
        CurrentStep += 1;
        var step = CurrentStep;
        OnTutorialStepStarted.Invoke(step);
        SetTapAnywhere(shown: true, accepts: StepsWithTapToContinue.Contains(step));
        if (!TutorialCompleted)
            TutorialAnalytics.SendStep(step.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ArmStep(step);
    }

    public void StartNextStepWithDelay() => StartRoutine(LerpHelper.CallAfter(NextStepDelay, StartNextStep));

    public void TapAnywherePressed()
    {
        if (!tapAnywhereButton.Interactable)
            return;
        SetTapAnywhere(shown: true, accepts: false);
        switch (CurrentStep)
        {
            case 5:
            case 12:
                Arm(ChipMover.OnWinsStacked, StartNextStep);
                CurrentStepCompleted();
                break;
            case 7:
                Arm(Rack.OnShow, StartNextStep);
                CurrentStepCompleted();
                break;
            case SixCardLastStep:
                CurrentStepCompleted();
                FinishSixCardTutorial();
                break;
            default:
                CurrentStepCompleted();
                StartNextStepWithDelay();
                break;
        }
    }

    /// <summary>Ends the first-run tutorial (finished or skipped): the clean table and, the first time, the starting balance.</summary>
    public void TutorialFinished()
    {
        HideTutorialObjects();
        SetTableObjectsShown(true);
        Table.OnBetHolderPressed.Invoke(BetHolder.Type.Ante);
        BetHandler.AnteBet = 0;
        BetHandler.PairPlusBet = 0;
        BetHandler.SixCardBonusBet = 0;
        var firstTime = !TutorialCompleted;
        if (firstTime && !tutorialWasSkipped)
            TutorialAnalytics.Send(TutorialAnalytics.TutorialComplete);
        if (firstTime)
        {
            var skipped = tutorialWasSkipped;
            // On the process-wide runner, so the starting balance is given even if the table is left meanwhile.
            RoutineRunner.StartGlobalRoutine(LerpHelper.CallAfter(StartingBalanceDelay, () => GiveStartingBalance(skipped)));
        }
        TutorialReplayisActive = false;
        DropArmed();
        Table.OnTutorialNotEnoughChips.RemoveListener(notEnoughChipsPopup.Show);
        OnTutorialFinished.Invoke();
        OnCleanTableAfterTutorial.Invoke();
    }

    /// <summary>The skip was confirmed: a replay leaves for the lobby, the first run ends with the starting balance.</summary>
    public void TutorialSkipped()
    {
        if (TutorialReplayisActive)
        {
            // A practice hand on the table ends before its bets are cleared and the table is left.
            TableDealer.EndHandNow();
            BetHandler.AnteBet = 0;
            BetHandler.PairPlusBet = 0;
            BetHandler.SixCardBonusBet = 0;
            TutorialReplayisActive = false;
            DropArmed();
            Table.OnTutorialNotEnoughChips.RemoveListener(notEnoughChipsPopup.Show);
            GoToLobby();
            return;
        }
        if (!TutorialCompleted)
            TutorialAnalytics.Send(TutorialAnalytics.TutorialSkip);
        SetFlag(PlayerPrefKeys.TUTORIAL_BAD_HAND_COMPLETED);
        SetFlag(PlayerPrefKeys.TUTORIAL_ANTE_BONUS_COMPLETED);
        tutorialWasSkipped = true;
        TutorialFinished();
    }

    private void GiveStartingBalance(bool skipped)
    {
        if (TutorialCompleted)
            return;
        GlobalsAccessor.AddMoneyWithEvent(PlayFabTitleData.StartingBalance, ChipsEarnedType.Install);
        StartingBalancePopup.Show(skipped);
        if (ReferenceEquals(instance, this))
            tutorialWasSkipped = false;
        SetFlag(PlayerPrefKeys.TUTORIAL_COMPLETED);
        OnTutorialCompletedStored.Invoke();
    }

    private void StartButtonPressed()
    {
        if (!welcomePanel.ActiveSelf)
            return;
        Audio.Play(AudioNames.SND_BUTTON1);
        welcomePanel.SetActive(false);
        CurrentStepCompleted();
        Arm(Rack.OnShow, StartNextStepWithDelay);
    }

    private void SkipButtonPressed()
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        skipPopup.Show();
        skipPopup.OnSkipped.AddSingleCallListener(TutorialSkipped);
    }

    private void ArmStep(int step)
    {
        switch (step)
        {
            case 1:
                Arm(Table.OnChipPressed, StartNextStep);
                break;
            case 2:
            case 10:
                Arm(Buttons.Deal.OnPressedPreparation, CurrentStepCompleted);
                Arm(TableDealer.OnRevealPlayerHand, StartNextStep);
                break;
            case 4:
            case 11:
                Arm(Buttons.Play.OnPressedPreparation, CurrentStepCompleted);
                Arm(TableDealer.OnRevealDealerHand, StartNextStep);
                break;
            case 8:
                Table.OnBetHolderPressed.Invoke(BetHolder.Type.PairPlus);
                Arm(Table.OnChipPressed, StartNextStep);
                break;
        }
    }

    private void SetTapAnywhere(bool shown, bool accepts)
    {
        tapAnywhereButton.SceneObject.SetActive(shown);
        tapAnywhereButton.Interactable = accepts;
        // A button that does not take taps lets them through to the lifted controls and the overlay.
        if (tapAnywhereButton.TargetGraphic is { } graphic)
            graphic.RaycastTarget = accepts;
    }

    /// <summary>
    /// Hides the tutorial. Lifted table objects go home first: hiding the layer with them still in it
    /// would stop what they are doing (the rack folding for a deal, a button's press).
    /// </summary>
    private void HideTutorialObjects()
    {
        PutLiftedBack();
        foreach (var child in SceneObject.Children)
            child.SetActive(false);
    }

    private void LiftForStep(int step)
    {
        foreach (var lifted in liftedObjects)
            lifted.StepStarted(step);
    }

    private void LowerAfterStep(int step)
    {
        foreach (var lifted in liftedObjects)
            lifted.StepCompleted(step);
    }

    private void PutLiftedBack()
    {
        foreach (var lifted in liftedObjects)
            lifted.PutBack();
    }

    private void SetTableObjectsShown(bool shown)
    {
        foreach (var tableObject in hiddenTableObjects)
            tableObject.SetActive(shown);
    }

    private void GoToLobby() => Flow.GoToLobby();

    private void Arm(GameEvent gameEvent, Action action)
    {
        var listener = gameEvent.AddSingleCallListener(action);
        armed.Add(() => gameEvent.RemoveListener(listener));
    }

    private void Arm<T>(GameEvent<T> gameEvent, Action action)
    {
        var listener = gameEvent.AddSingleCallListener(_ => action());
        armed.Add(() => gameEvent.RemoveListener(listener));
    }

    private void DropArmed()
    {
        foreach (var drop in armed)
            drop();
        armed.Clear();
    }

    private static bool Flag(string key) => SettingsStore.Current.GetInt(key, 0) == 1;

    private static void SetFlag(string key) => SettingsStore.Current.SetInt(key, 1);

    private static void Reset()
    {
        balance = PracticeBalance;
        TutorialReplayisActive = false;
        TutorialBonusIsActive = false;
        CurrentStep = 0;
        instance = null;
        OnTutorialStart.RemoveAllListeners();
        OnCleanTableAfterTutorial.RemoveAllListeners();
        OnTutorialCompletedStored.RemoveAllListeners();
        OnTutorialFinished.RemoveAllListeners();
        OnMiniTutorialFinished.RemoveAllListeners();
        OnTutorialStepStarted.RemoveAllListeners();
        OnTutorialStepCompleted.RemoveAllListeners();
        OnShowBadHandTutorial.RemoveAllListeners();
        OnShowAnteBonusTutorial.RemoveAllListeners();
        OnShowSixCardBonusTutorial.RemoveAllListeners();
        OnFinishSixCardTutorial.RemoveAllListeners();
    }
}
