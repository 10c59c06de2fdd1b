using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Shell;
using Trevallo.Table;
using Trevallo.Tutorial;

namespace Trevallo.Rules.Displays;

/// <summary>
/// What the three small paytables on the table share: their rows light up for the hand just
/// settled and go dark on the next deal, and pressing and holding one opens its enlarged page in
/// the shared pop-up until the press ends.
/// </summary>
public abstract class PaytablePanel : Behaviour
{
    public const float DefaultTimeTillShowBigTable = 0.15f;

    public List<PaytableElement> elements = [];

    /// <summary>The rows of this panel's enlarged page, lit together with the panel's own.</summary>
    public List<PaytableElement> bigTableElements = [];

    public Color baseColor = Color.White;
    public Color highlightColor = Color.Yellow;
    public float counter;
    public float timeTillShowBigTable = DefaultTimeTillShowBigTable;
    public bool isPressed;
    public bool popupShown;
    public required PaytablePopup popup;
    public Button? button;

    /// <summary>The table's action buttons; a deal resets the highlights.</summary>
    public required TableButtons Buttons { get; init; }

    /// <summary>The tutorial step during which, on a tablet-shaped screen, the Ante Bonus panel steps aside.</summary>
    public const int TutorialMakeRoomStep = 11;

    /// <summary>How far the Pair Plus panel moves down meanwhile: one tenth of the reference canvas height.</summary>
    public const float TutorialMoveDown = 110f;

    /// <summary>The pop-up page that shows this panel enlarged.</summary>
    public abstract PaytablePopup.Page Page { get; }

    /// <summary>The row the settled hand lights on this panel, or null for none.</summary>
    protected abstract CardCombination.Type? HighlightedType(WinLoseData data);

    public PaytableElement? HighlightedElement => elements.Find(e => e.IsHighlighted);

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    public void Pressed()
    {
        counter = 0f;
        isPressed = true;
    }

    public void Released()
    {
        isPressed = false;
        popup.Hide();
        popupShown = false;
    }

    public void ResetAll()
    {
        SetAll(elements);
        SetAll(bigTableElements);
    }

    protected override void Awake()
    {
        Listen(BetHandler.OnWinLose, Settled);
        Listen(Buttons.Deal.OnPressed, ResetAll);
        Listen(TutorialHandler.OnCleanTableAfterTutorial, ResetAll);
        if (button is not null)
        {
            Listen(button.OnPointerDown, Pressed);
            Listen(button.OnPointerUp, Released);
        }
        Listen(TutorialHandler.OnTutorialStepStarted, TutorialStepStarted);
        Listen(TutorialHandler.OnTutorialStepCompleted, TutorialStepCompleted);
    }

    protected override void Start() => ResetAll();

    /// <summary>
    /// On a tablet-shaped screen the panel makes room for the tutorial's note while the step runs;
    /// only the Ante Bonus and Pair Plus panels do anything.
    /// </summary>
    protected virtual void MakeRoomForTutorial(bool makeRoom)
    {
    }

    protected override void Update()
    {
        if (!isPressed || popupShown)
            return;
        counter += Time.DeltaTime;
        if (counter < timeTillShowBigTable)
            return;
        popupShown = true;
        popup.ShowPage(Page);
    }

    protected override void OnDisable()
    {
        if (isPressed)
            Released();
    }

    private void TutorialStepStarted(int step)
    {
        if (step == TutorialMakeRoomStep && DeviceScreen.IsIPad)
            MakeRoomForTutorial(true);
    }

    private void TutorialStepCompleted(int step)
    {
        if (step == TutorialMakeRoomStep && DeviceScreen.IsIPad)
            MakeRoomForTutorial(false);
    }

    /// <summary>Lights the row of <paramref name="type"/> on the panel and its page, if the panel has one.</summary>
    protected void Highlight(CardCombination.Type type)
    {
        // The straight row stands for the low straight as well.
        if (type == CardCombination.Type.LowStraight)
            type = CardCombination.Type.Straight;
        Light(elements, type);
        Light(bigTableElements, type);
    }

    protected virtual void Settled(WinLoseData data)
    {
        if (HighlightedType(data) is { } type)
            Highlight(type);
    }

    private void Light(List<PaytableElement> rows, CardCombination.Type type)
    {
        foreach (var row in rows)
        {
            if (row.combiType == type)
                row.SetState(true, highlightColor);
        }
    }

    private void SetAll(List<PaytableElement> rows)
    {
        foreach (var row in rows)
            row.SetState(false, baseColor);
    }
}
