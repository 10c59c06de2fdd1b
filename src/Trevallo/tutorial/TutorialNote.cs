/*
 * Puts step texts on a note and fades it through an opacity group, driven by TutorialHandler's
 * static step events once AddListeners has run. Show takes only the steps listed in stepsToShow,
 * while Hide fades the note out for any step. Two further static events swap the text for a
 * request to place a side bet; each is heard through a single-call listener that AddListeners arms
 * again. Both directions go through FadeTo, which stops the running fade before it starts another.
 */
using System.Collections;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;
using Trevallo.Util;

namespace Trevallo.Tutorial;

/// <summary>
/// One of the tutorial's two notes (centre and top): shows the text of each step it is given,
/// fading in on the step's start and out on its completion, and the requests for a missing bet.
/// </summary>
public sealed class TutorialNote : Behaviour
{
    public const float FadeTime = 0.2f;
    public const string HandNamePlaceholder = "<handname>";
    /// <summary>
    /// Index in BuildStepTexts of the text that holds HandNamePlaceholder; the two must move
    /// together when texts are added or reordered.
    /// </summary>
    public const int AnteBonusStep = 15;

    public const string Green = "<color=#1CFD37>";
    public const string Orange = "<color=#FE6241>";
    public const string Yellow = "<color=#FDFD95>";
    public const string EndColor = "</color>";

    public static readonly string SpecialPairPlusText = "<b>Please put a Bet on " + SetColorYellow("Pair+") + " to continue.<b>";
    public static readonly string SpecialSixCardBonusText = "<b>Please put a Bet on " + SetColorYellow("6 Card Bonus") + " to continue.<b>";

    /// <summary>
    /// Each note builds its own list, because SetAnteBonusText writes into it and must not change
    /// the other note's texts.
    /// </summary>
    public List<string> baseStepTexts = BuildStepTexts();
    public required Text noteText;
    public required SceneObject tapToContinue;
    /// <summary>
    /// While this is empty, Show ignores every step.
    /// </summary>
    public List<int> stepsToShow = [];

    /// <summary>The note's opacity; the note fades through it.</summary>
    public required OpacityGroup opacity;

    /// <summary>
    /// The fade in progress, or null when none runs; Fade clears it at its end.
    /// </summary>
    private Routine? fade;
    /// <summary>
    /// What AddSingleCallListener returned, kept because removal needs it; null while no request is
    /// armed.
    /// </summary>
    private Action? pairPlusListener;
    private Action? sixCardBonusListener;
    /// <summary>
    /// Covers the three TutorialHandler subscriptions only; the single-call listeners are tracked
    /// by their own fields.
    /// </summary>
    private bool listening;

    static TutorialNote() => StaticState.Register(Reset);

    public static GameEvent OnShowSpecialPairPlustext { get; } = new();

    public static GameEvent OnShowSpecialSixCardBonusText { get; } = new();

    public static string SetColorGreen(string text) => Green + text + EndColor;

    public static string SetColorOrange(string text) => Orange + text + EndColor;

    public static string SetColorYellow(string text) => Yellow + text + EndColor;

    /// <summary>The 21 step texts, index = step number.</summary>
    public static List<string> BuildStepTexts() =>
    [
        "<size=160%>Welcome to Trevallo! </size>\n<br><size=100%>Now, we’ll walk you through how to play.\nIf you’re already a three card poker expert, you can skip the tutorial.</size>",
        "The " + SetColorOrange("Ante") + " is a required bet to begin playing.\nTap on a Chip to place your " + SetColorOrange("Ante Bet") + ".\n" + SetColorGreen("Note:") + " tap multiple times to increase your Bet.",
        "Once you make your " + SetColorOrange("Ante Bet") + ", tap on Deal.",
        "You got an " + SetColorGreen("Ace High") + ".\nTime to decide whether to Play or Fold!",
        SetColorGreen("Ace High") + " is not a bad hand so let’s play it!\nYour " + SetColorOrange("Play Bet") + " will then match your " + SetColorOrange("Ante Bet") + ".\nTap on PLAY to play this hand & automatically Raise.",
        SetColorGreen("You won") + " because the Dealer did not qualify.\nQualifying means the Dealer will only play a hand with a Queen High or better.",
        "If the Dealer does not qualify, your " + SetColorOrange("Ante Wager") + " will pay\nEven Money (double your Bet). Your " + SetColorOrange("Play Wager") + "\nwill Push, meaning it is returned to you.",
        "After the hand is done, your previous Bet is\nautomatically placed on " + SetColorOrange("Ante") + ". Chips on the table\ncan be returned by tapping on them.",
        "The " + SetColorYellow("Pair+") + " is a side bet that pays based on your hand,\nindependent of the Dealer's hand.\nTap on a Chip to place your " + SetColorYellow("Pair+ Bet") + ".",
        "You can Bet any number of Chips on\n" + SetColorOrange("Ante") + " or " + SetColorYellow("Pair+") + " before the Deal.\nSelect one first by tapping on it.",
        "Once you are happy with your\n" + SetColorOrange("Ante Bet") + " and " + SetColorYellow("Pair+ Bet") + ", tap on Deal.",
        "You just hit a " + SetColorGreen("Pair") + " and will win your " + SetColorYellow("Pair+ Bet") + " if you play\nthis hand. Check out the " + SetColorYellow("Pair+") + " payouts on the right.\n(Tap & Hold on the paytable to zoom).",
        SetColorGreen("You won!") + " This time, the Dealer has qualified and\nwill pay you on your Ante AND Play Wager.",
        "With a winning hand, " + SetColorOrange("Ante") + " and " + SetColorOrange("Play") + "\nalways pay Even Money (double your Bet).\nIn addition, you also won your " + SetColorYellow("Pair+ Bet") + "!",
        "If you receive a bad hand, you should Fold.\n" + SetColorGreen("Tip:") + " the lowest hand you should Play is Queen, 6, 4.",
        "You hit a " + SetColorGreen(HandNamePlaceholder) + " and will also get an " + SetColorOrange("Ante Bonus") + " if you play this hand!\nCheck out the " + SetColorOrange("Ante Bonus") + " payouts on the right.\n(Tap & Hold on the paytable to zoom).",
        "Your previous hand would have been a " + SetColorYellow("6 Card Bonus") + " win!\nLets try placing a " + SetColorYellow("6 Card Bonus") + " bet.",
        "The 6 Card Bonus is a side bet. It considers the 6 cards dealt to you and to the dealer.\nThe best possible 5 card poker hand pays (based on the paytable shown).",
        "Place your " + SetColorYellow("6 Card Bonus") + " bet.",
        "Once you are happy with your Bets, tap on Deal.",
        "You just hit a " + SetColorGreen("Three Of A Kind") + " and won your 6 Card Bonus bet!",
    ];

    /// <summary>The note is shown and can be seen (not faded out).</summary>
    public bool IsVisible => SceneObject.ActiveInHierarchy && opacity.Alpha > 0f;

    public string CurrentText => noteText.Value;

    /// <summary>
    /// Listens to the step events and the requests for a missing bet. Done for both notes when the
    /// table starts and again for the top note when a short lesson starts; listening twice is harmless.
    /// </summary>
    public void AddListeners()
    {
        // Without this check a second call would subscribe again, and each step would run Show and
        // Hide twice.
        if (!listening)
        {
            TutorialHandler.OnTutorialStepStarted.AddListener(Show);
            TutorialHandler.OnTutorialStepCompleted.AddListener(Hide);
            TutorialHandler.OnShowAnteBonusTutorial.AddListener(SetAnteBonusText);
            listening = true;
        }
        // The single-call listeners are armed afresh on every call, since an earlier request may
        // have used them up. Dropping the unused ones first keeps one of each.
        RemoveSpecialListeners();
        pairPlusListener = OnShowSpecialPairPlustext.AddSingleCallListener(ShowSpecialPairPlus);
        sixCardBonusListener = OnShowSpecialSixCardBonusText.AddSingleCallListener(ShowSpecialSixCardBonus);
    }

    public void RemoveListeners()
    {
        TutorialHandler.OnTutorialStepStarted.RemoveListener(Show);
        TutorialHandler.OnTutorialStepCompleted.RemoveListener(Hide);
        TutorialHandler.OnShowAnteBonusTutorial.RemoveListener(SetAnteBonusText);
        // Lets a later AddListeners subscribe to the step events again.
        listening = false;
        RemoveSpecialListeners();
    }

    public void Show(int step)
    {
        // A step that is not this note's leaves its text and any running fade alone. The range
        // check guards the index below: with 21 texts, steps 0 to 20 pass and 21 is ignored.
        if (!stepsToShow.Contains(step) || step < 0 || step >= baseStepTexts.Count)
            return;
        noteText.Value = baseStepTexts[step];
        tapToContinue.SetActive(TutorialHandler.StepsWithTapToContinue.Contains(step));
        // Every new text fades in from nothing, also when the note was showing another one.
        opacity.Alpha = 0f;
        // Must come before FadeTo, which starts a routine only on an active object and otherwise
        // jumps straight to the target opacity.
        if (!SceneObject.ActiveSelf)
            SceneObject.SetActive(true);
        FadeTo(1f);
    }

    /// <summary>
    /// The step number is not looked at: completing any step fades out whatever the note is
    /// showing.
    /// </summary>
    public void Hide(int step)
    {
        if (!SceneObject.ActiveInHierarchy || opacity.Alpha <= 0f)
            return;
        // The object stays active after fading out, which is why IsVisible checks the opacity as
        // well.
        FadeTo(0f);
    }

    /// <summary>Puts the combination's name into the Ante Bonus text and shows it at once.</summary>
    public void SetAnteBonusText(string handName)
    {
        // The name goes into the stored text first, because Show reads from the list. Show still
        // applies its own filter, so only a note with step 15 in stepsToShow displays it.
        baseStepTexts[AnteBonusStep] = baseStepTexts[AnteBonusStep].Replace(HandNamePlaceholder, handName, StringComparison.Ordinal);
        Show(AnteBonusStep);
    }

    /// <summary>
    /// The events are static and outlive the note, so they would go on calling it after its
    /// destruction.
    /// </summary>
    protected override void OnDestroy() => RemoveListeners();

    private void ShowSpecialPairPlus()
    {
        // The single call is spent, so RemoveSpecialListeners has nothing left to remove for it.
        pairPlusListener = null;
        // Only the text changes; the opacity and the tap-to-continue hint stay as the last Show or
        // Hide left them.
        noteText.Value = SpecialPairPlusText;
    }

    private void ShowSpecialSixCardBonus()
    {
        sixCardBonusListener = null;
        noteText.Value = SpecialSixCardBonusText;
    }

    private void RemoveSpecialListeners()
    {
        if (pairPlusListener is not null)
            OnShowSpecialPairPlustext.RemoveListener(pairPlusListener);
        if (sixCardBonusListener is not null)
            OnShowSpecialSixCardBonusText.RemoveListener(sixCardBonusListener);
        pairPlusListener = null;
        sixCardBonusListener = null;
    }

    private void FadeTo(float target)
    {
        // Two fades running together would both write the opacity.
        if (fade is not null)
            StopRoutine(fade);
        fade = null;
        // With the note or a parent inactive, the target is applied at once instead of through a
        // routine.
        if (!SceneObject.ActiveInHierarchy)
        {
            opacity.Alpha = target;
            return;
        }
        // Starts from the current opacity, so a fade-in cut off at 0.6 fades out from 0.6 without
        // a jump, still over the full FadeTime.
        fade = StartRoutine(Fade(opacity.Alpha, target));
    }

    private IEnumerator Fade(float from, float to)
    {
        // Linear blend: from 0.6 to 0, a p of 0.5 gives 0.6 - 0.6 * 0.5 = 0.3.
        yield return LerpHelper.Interpolate(FadeTime, p => opacity.Alpha = from + (to - from) * p);
        // Lands exactly on the target, which matters because Hide and IsVisible compare the
        // opacity with 0.
        opacity.Alpha = to;
        fade = null;
    }

    private static void Reset()
    {
        OnShowSpecialPairPlustext.RemoveAllListeners();
        OnShowSpecialSixCardBonusText.RemoveAllListeners();
    }
}
