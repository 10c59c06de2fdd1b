/*
 * Runs the lessons that come after the first-run tutorial. The bad-hand and Ante Bonus lessons
 * share one path: StartMiniTutorial publishes the step, and the player's Play or Fold press ends
 * it in MiniTutorialChoiceMade. The 6 Card Bonus lesson is longer and moves on through table
 * events: spot chosen, chip pressed, deal accepted, payout done, then a last tap that leads to
 * FinishSixCardTutorial. It keeps TutorialBonusIsActive set throughout, and its handlers do
 * nothing once that is off.
 */
using Trevallo.Profile;
using Trevallo.Rules;
using Trevallo.Table;
using Trevallo.Util;

namespace Trevallo.Tutorial;

/// <summary>The three short lessons: the bad hand (14), the Ante Bonus (15) and the 6 Card Bonus (16 to 20).</summary>
public sealed partial class TutorialHandler
{
    public const string BadHandLessonStep = "A";
    public const string AnteBonusLessonStep = "B";
    public const string SixCardBonusLessonStep = "C";

    /// <summary>
    /// Holds 14 or 15 while one of the two Play-or-Fold lessons shows, and -1 otherwise.
    /// </summary>
    private int miniTutorialStep = -1;
    /// <summary>
    /// The delegates that AddSingleCallListener returned, kept because removal needs them and not
    /// the handlers they wrap.
    /// </summary>
    private Action<double>? sixCardChipListener;
    private Action? sixCardFinishListener;
    private bool sixCardListening;

    /// <summary>The bad-hand or Ante Bonus lesson is showing, until the player's Play or Fold.</summary>
    public bool MiniTutorialIsShowing => miniTutorialStep >= 0;

    public void ShowBadHandTutorial() => StartMiniTutorial(BadHandStep, BadHandLessonStep);

    public void ShowAnteBonusTutorial(string handName) => StartMiniTutorial(AnteBonusStep, AnteBonusLessonStep);

    public void ShowSixCardBonusTutorial()
    {
        if (Flag(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED) || TutorialBonusIsActive)
            return;
        // Must be set before StartNextStep, which returns at once when no tutorial is active.
        TutorialBonusIsActive = true;
        // One below the lesson's first step: StartNextStep adds 1, so 15 becomes 16.
        CurrentStep = AnteBonusStep;
        overlay.SetActive(true);
        ObjectHolder.SetActive(true);
        SetTableObjectsShown(false);
        SetTapAnywhere(shown: false, accepts: false);
        if (BetHandler.ActiveBetType != BetHolder.Type.Ante)
            Table.OnBetHolderPressed.Invoke(BetHolder.Type.Ante);
        // Clears what an earlier run may have left, so no handler is added twice.
        RemoveSixCardListeners();
        Table.OnBetHolderPressed.AddListener(SixCardSpotPressed);
        Buttons.Deal.OnPressedPreparation.AddListener(SixCardDealAccepted);
        sixCardListening = true;
        sixCardChipListener = Table.OnChipPressed.AddSingleCallListener(_ => SixCardChipPressed());
        sixCardFinishListener = OnFinishSixCardTutorial.AddSingleCallListener(SixCardPayoutDone);
        TutorialAnalytics.SendStep(SixCardBonusLessonStep);
        StartNextStep();
        OnTutorialStepStarted.Invoke(SixCardFirstStep);
    }

    private void StartMiniTutorial(int step, string analyticsStep)
    {
        // A second request while a lesson shows is dropped, which also keeps the Play and Fold
        // handlers from being added twice.
        if (MiniTutorialIsShowing)
            return;
        miniTutorialStep = step;
        overlay.SetActive(true);
        ObjectHolder.SetActive(true);
        topNote.AddListeners();
        Buttons.Play.OnPressed.AddListener(MiniTutorialChoiceMade);
        Buttons.Fold.OnPressed.AddListener(MiniTutorialChoiceMade);
        TutorialAnalytics.SendStep(analyticsStep);
        OnTutorialStepStarted.Invoke(step);
    }

    private void MiniTutorialChoiceMade()
    {
        RemoveMiniTutorialListeners();
        // Copied before the reset, since the choice of flag below still needs it; listeners of the
        // finish event then already see MiniTutorialIsShowing as false.
        var step = miniTutorialStep;
        miniTutorialStep = -1;
        HideTutorialObjects();
        SetTableObjectsShown(true);
        SetFlag(step == BadHandStep ? PlayerPrefKeys.TUTORIAL_BAD_HAND_COMPLETED : PlayerPrefKeys.TUTORIAL_ANTE_BONUS_COMPLETED);
        OnMiniTutorialFinished.Invoke();
    }

    /// <summary>A player who bets on the 6 Card Bonus unprompted never gets its lesson.</summary>
    private void CheckSixCardBonusBet()
    {
        // Runs on a deal; a bet made during the lesson is left out, as FinishSixCardTutorial
        // stores the flag itself.
        if (!TutorialBonusIsActive && BetHandler.SixCardBonusBet > 0)
            SetFlag(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED);
    }

    /// <summary>The lesson's bet spot was chosen: the table is the player's again for the bet and the deal.</summary>
    private void SixCardSpotPressed(BetHolder.Type type)
    {
        if (!TutorialBonusIsActive || type != BetHolder.Type.SixCardBonus)
            return;
        Table.OnBetHolderPressed.RemoveListener(SixCardSpotPressed);
        // Sends the lifted table objects home and hides the arrows, though the lesson goes on:
        // TutorialBonusIsActive stays true.
        OnMiniTutorialFinished.Invoke();
        overlay.SetActive(false);
    }

    private void SixCardChipPressed()
    {
        // Its single call is used up, so there is nothing left for RemoveSixCardListeners to
        // remove.
        sixCardChipListener = null;
        if (!TutorialBonusIsActive)
            return;
        CurrentStep = SixCardDealStep;
        OnTutorialStepStarted.Invoke(SixCardDealStep);
    }

    private void SixCardDealAccepted()
    {
        if (!TutorialBonusIsActive)
            return;
        Buttons.Deal.OnPressedPreparation.RemoveListener(SixCardDealAccepted);
        Table.OnBetHolderPressed.RemoveListener(SixCardSpotPressed);
        // The hand now plays without the tutorial layer; the lesson waits for
        // OnFinishSixCardTutorial.
        HideTutorialObjects();
        SetTableObjectsShown(true);
        OnMiniTutorialFinished.Invoke();
    }

    private void SixCardPayoutDone()
    {
        sixCardFinishListener = null;
        if (!TutorialBonusIsActive)
            return;
        CurrentStep = SixCardLastStep;
        OnTutorialStepStarted.Invoke(SixCardLastStep);
        // At step 20 the tap reaches FinishSixCardTutorial by way of TapAnywherePressed.
        SetTapAnywhere(shown: true, accepts: true);
    }

    private void FinishSixCardTutorial()
    {
        HideTutorialObjects();
        SetTableObjectsShown(true);
        // Turned off before the events below, so their listeners find the lesson over.
        TutorialBonusIsActive = false;
        SetFlag(PlayerPrefKeys.TUTORIAL_SIX_BET_COMPLETED);
        RemoveSixCardListeners();
        Table.OnTriggerRebetControl.Invoke();
        OnMiniTutorialFinished.Invoke();
    }

    private void RemoveMiniTutorialListeners()
    {
        Buttons.Play.OnPressed.RemoveListener(MiniTutorialChoiceMade);
        Buttons.Fold.OnPressed.RemoveListener(MiniTutorialChoiceMade);
    }

    private void RemoveSixCardListeners()
    {
        // OnDestroy calls this too, even if no lesson ran: the flag covers the two plain handlers,
        // the null checks the two single-call ones.
        if (sixCardListening)
        {
            Table.OnBetHolderPressed.RemoveListener(SixCardSpotPressed);
            Buttons.Deal.OnPressedPreparation.RemoveListener(SixCardDealAccepted);
            sixCardListening = false;
        }
        if (sixCardChipListener is not null)
            Table.OnChipPressed.RemoveListener(sixCardChipListener);
        if (sixCardFinishListener is not null)
            OnFinishSixCardTutorial.RemoveListener(sixCardFinishListener);
        sixCardChipListener = null;
        sixCardFinishListener = null;
    }
}
