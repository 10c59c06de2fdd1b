using System.Numerics;
using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Events;
using Trevallo.Engine.Ui;
using Trevallo.Table;
using Trevallo.Util;

namespace Trevallo.Chips;

/// <summary>
/// The chip rack along the rail: three pages of five chips that open while bets may be placed and
/// fold away when Deal is pressed, paged by its arrows or a swipe. Pressing Deal closes the rack
/// first; the deal proper starts when it has folded.
/// </summary>
public sealed class ChipNavigation : Behaviour
{
    public const int PageCount = 3;
    public const float ExtendTime = 0.5f;
    public const float ArrowFadeTime = 0.2f;
    public const float ArrowColourTime = 0.1f;
    public const float PageMoveTime = 0.5f;

    // The two layouts of the rack, in its own units.
    public static readonly Vector2 FoldedSize = new(500f, 150f);
    public static readonly Vector2 OpenSize = new(600f, 150f);
    public static readonly Vector2 FoldedPosition = new(0f, -449f);
    public static readonly Vector2 OpenPosition = new(0f, -320f);
    public const float FoldedSpacing = 87.5f;
    public const float OpenSpacing = 110f;
    public const float FoldedInset = 75f;
    public const float OpenInset = 80f;
    public const float FoldedPageWidth = 525f;
    public const float OpenPageWidth = 660f;
    public const float ArrowInnerX = 180f;
    public const float ArrowOuterX = 310f;
    public const float ArrowY = -320f;

    /// <summary>The tray behind the chips: this much wider than the strip, this tall, this far below its centre.</summary>
    public static readonly Vector2 BackgroundMargin = new(40f, -38f);
    public const float BackgroundDrop = 8f;

    public Color disabledColor = new(0.33f, 0.33f, 0.33f, 1f);

    /// <summary>A page change is animating.</summary>
    public bool isMoving;

    /// <summary>The rack may not be opened by a spot tap (a hand is being dealt).</summary>
    public bool isBlocked;

    public required SceneObject content;
    public required SceneObject viewport;
    public required ScrollView scrollView;
    public required HorizontalLayoutGroup layout;
    public required Image leftArrow;
    public required Image rightArrow;
    public required Image backgroundMask;
    public required SceneObject returnLayer;

    /// <summary>Where the rack raises its own button's press (<see cref="TableEvents.OnChipRackPressed"/>).</summary>
    public required TableEvents Table { get; init; }

    /// <summary>The table's action buttons, whose presses this follows.</summary>
    public required TableButtons Buttons { get; init; }

    public required ITableTutorial Tutorial { get; init; }

    /// <summary>
    /// Over the chips in the rack: they fade with the tray and take taps only while the rack is open,
    /// so in a window taller than the table the folded chips neither show under the rail nor bet.
    /// </summary>
    public OpacityGroup? chipsGroup;

    /// <summary>The rack's own open button, shown while the rack is closed and may be opened.</summary>
    public SceneObject? openButton;

    private Routine? extendRoutine;
    private Routine? arrowRoutine;
    private Routine? arrowColourRoutine;
    private Routine? pageRoutine;
    private float extendProgress;
    private float arrowProgress;
    private Action<BetHolder.Type>? spotPressed;
    private Action? firstSpotPress;

    static ChipNavigation() => StaticState.Register(Reset);

#pragma warning disable IDE1006 // the rack's own names for its page and its state
    /// <summary>The page shown, 0 … 2; it survives reopening.</summary>
    public static int index { get; set; }

    /// <summary>The rack is open.</summary>
    public static bool isExtended { get; set; }
#pragma warning restore IDE1006

    /// <summary>The rack is fully open.</summary>
    public GameEvent OnShow { get; } = new();

    /// <summary>The rack has folded after Deal.</summary>
    public GameEvent OnHide { get; } = new();

    /// <summary>The rack was closed by a tap outside it.</summary>
    public GameEvent OnReturnLayerPressedEvent { get; } = new();

    /// <summary>Opening has started.</summary>
    public GameEvent OnShowManual { get; } = new();

    /// <summary>The arrows have faded in.</summary>
    public GameEvent OnFade { get; } = new();

    /// <summary>Another part asks the rack to open.</summary>
    public GameEvent OnRemoteShow { get; } = new();

    /// <summary>Another part asks the rack to close.</summary>
    public GameEvent OnRemoteHide { get; } = new();

    /// <summary>How far the rack is open, 0 folded … 1 open.</summary>
    public float ExtendProgress => extendProgress;

    public bool IsAnimating => extendRoutine is { IsRunning: true } || arrowRoutine is { IsRunning: true };

    protected override void Awake()
    {
        spotPressed = _ => OnButtonPressed();
        Listen(Buttons.Deal.OnPressedPreparation, DealAccepted);
        firstSpotPress = Table.OnInitialBetHolderPress.AddSingleCallListener(ListenToSpots);
        Listen(Table.OnPayoutHandled, Unblock);
        Listen(Tutorial.OnTutorialStart, TutorialStarted);
        Listen(OnRemoteShow, RemoteShow);
        Listen(OnRemoteHide, RemoteHide);
        scrollView.OnEndDrag.AddListener(CheckSlideUpdate);
        ApplyExtend(0f);
        ApplyArrows(0f);
        leftArrow.SceneObject.SetActive(false);
        rightArrow.SceneObject.SetActive(false);
        returnLayer.SetActive(false);
        RefreshOpenButton();
        RefreshChipsGroup();
    }

    protected override void Start()
    {
        if (Tutorial.TutorialIsActive)
        {
            Listen(Tutorial.OnTutorialStepCompleted, ShowForTutorial);
            Listen(Tutorial.OnTutorialFinished, ShowNormally);
            return;
        }
        Listen(OnFade, ArrowUpdate);
        ShowChips(false);
    }

    protected override void OnDestroy()
    {
        if (firstSpotPress is not null)
            Table.OnInitialBetHolderPress.RemoveListener(firstSpotPress);
        if (spotPressed is not null)
            Table.OnBetHolderPressed.RemoveListener(spotPressed);
    }

    /// <summary>Opens the rack; the tutorial opens it without the return layer.</summary>
    public void ShowChips(bool tutorial)
    {
        isExtended = true;
        RefreshChipsGroup();
        if (!tutorial)
            returnLayer.SetActive(true);
        Table.OnActivateActivityMask.Invoke();
        ExtendChipSelection(true, !tutorial);
        RefreshOpenButton();
    }

    /// <summary>
    /// Closes the rack. A close not caused by the return layer is a deal's: the deal event follows
    /// once the rack has folded, or at once when it was closed already.
    /// </summary>
    public void HideChips(bool returnLayer)
    {
        if (isExtended)
        {
            this.returnLayer.SetActive(false);
            FadeInArrows(false, returnLayer);
            isExtended = false;
            RefreshChipsGroup();
        }
        else if (!returnLayer)
        {
            Buttons.Deal.OnPressed.Invoke();
        }
        RefreshOpenButton();
    }

    /// <summary>A spot tap or the rack's open button: opens the rack unless it is open or blocked.</summary>
    public void OnButtonPressed()
    {
        if (isExtended || isBlocked)
            return;
        Table.OnChipRackPressed.Invoke();
        ShowChips(false);
    }

    /// <summary>A tap outside the open rack closes it.</summary>
    public void OnReturnLayerPressed()
    {
        HideChips(true);
        OnReturnLayerPressedEvent.Invoke();
    }

    /// <summary>An arrow: one page left (−1) or right (+1); ignored while a page change runs.</summary>
    public void OnArrowPressed(int indexChange)
    {
        Audio.Play(AudioNames.SND_BUTTON1);
        if (isMoving)
            return;
        index = Math.Clamp(index + indexChange, 0, PageCount - 1);
        ArrowUpdate();
        MoveContent(false);
    }

    /// <summary>The end of a swipe: one page towards the drag, whatever its length.</summary>
    public void CheckSlideUpdate()
    {
        var offset = content.Transform.LocalPosition.X;
        if (offset < 0f)
            index = Math.Min(index + 1, PageCount - 1);
        else if (offset > 0f)
            index = Math.Max(index - 1, 0);
        MoveContent(true);
    }

    /// <summary>Animates the strip to the current page; after a swipe the drag is taken into the move.</summary>
    public void MoveContent(bool handSlide)
    {
        StopRunning(ref pageRoutine);
        if (handSlide)
        {
            var offset = content.Transform.LocalPosition;
            viewport.Transform.LocalPosition += new Vector2(offset.X, 0f);
            content.Transform.LocalPosition = new Vector2(0f, offset.Y);
            ArrowUpdate();
        }
        var from = viewport.Transform.LocalPosition.X;
        var to = index * -PageWidth(extendProgress);
        isMoving = true;
        pageRoutine = StartRoutine(LerpHelper.Interpolate(PageMoveTime, handSlide ? LerpEasing.EaseOut : LerpEasing.EaseInAndOut,
            p => SetViewportX(from + (to - from) * p),
            () => isMoving = false));
    }

    /// <summary>Animates between the folded and the open layout (scaled by the game speed).</summary>
    public void ExtendChipSelection(bool doExtend, bool returnLayer)
    {
        StopRunning(ref extendRoutine);
        var from = extendProgress;
        if (doExtend)
        {
            StopRunning(ref arrowRoutine);
            if (returnLayer)
                this.returnLayer.SetActive(true);
            OnShowManual.Invoke();
            extendRoutine = StartRoutine(LerpHelper.Interpolate(GameSpeed.GetAnimationTime(ExtendTime), LerpEasing.EaseInAndOut,
                p => ApplyExtend(from + (1f - from) * p),
                () =>
                {
                    FadeInArrows(true, returnLayer);
                    OnShow.Invoke();
                }));
            return;
        }
        extendRoutine = StartRoutine(LerpHelper.Interpolate(GameSpeed.GetAnimationTime(ExtendTime), LerpEasing.EaseInAndOut,
            p => ApplyExtend(from * (1f - p)),
            () =>
            {
                if (returnLayer)
                    return;
                Buttons.Deal.OnPressed.Invoke();
                OnHide.Invoke();
            }));
    }

    /// <summary>Fades the arrows in (moving outwards), or out and then folds the rack.</summary>
    public void FadeInArrows(bool doFade, bool returnLayer)
    {
        StopRunning(ref arrowRoutine);
        StopRunning(ref arrowColourRoutine);
        var from = arrowProgress;
        if (doFade)
        {
            leftArrow.SceneObject.SetActive(true);
            rightArrow.SceneObject.SetActive(true);
            arrowRoutine = StartRoutine(LerpHelper.Interpolate(ArrowFadeTime, LerpEasing.EaseInAndOut,
                p => ApplyArrows(from + (1f - from) * p),
                OnFade.Invoke));
            return;
        }
        StopRunning(ref extendRoutine);
        arrowRoutine = StartRoutine(LerpHelper.Interpolate(ArrowFadeTime, LerpEasing.EaseInAndOut,
            p => ApplyArrows(from * (1f - p)),
            () =>
            {
                leftArrow.SceneObject.SetActive(false);
                rightArrow.SceneObject.SetActive(false);
                ExtendChipSelection(false, returnLayer);
            }));
    }

    /// <summary>Brings each arrow to white, or to the dim colour where it cannot be used.</summary>
    public void ArrowUpdate()
    {
        StopRunning(ref arrowColourRoutine);
        var leftFrom = leftArrow.Color;
        var rightFrom = rightArrow.Color;
        var leftTo = LeftArrowColour;
        var rightTo = RightArrowColour;
        arrowColourRoutine = StartRoutine(LerpHelper.Interpolate(ArrowColourTime, LerpEasing.EaseOut, p =>
        {
            leftArrow.Color = Lerp(leftFrom, leftTo, p);
            rightArrow.Color = Lerp(rightFrom, rightTo, p);
        }));
    }

    /// <summary>The tutorial opens the rack at the steps that show it.</summary>
    public void ShowForTutorial(int stepID)
    {
        if (stepID is 0 or 7)
            ShowChips(true);
    }

    private Color LeftArrowColour => index == 0 ? disabledColor : Color.White;

    private Color RightArrowColour => index == PageCount - 1 ? disabledColor : Color.White;

    private void DealAccepted()
    {
        HideChips(false);
        isBlocked = true;
        RefreshOpenButton();
    }

    private void ListenToSpots() => Table.OnBetHolderPressed.AddListener(spotPressed!);

    private void Unblock()
    {
        isBlocked = false;
        RefreshOpenButton();
    }

    private void TutorialStarted()
    {
        index = 0;
        MoveContent(false);
    }

    private void RemoteShow() => ShowChips(false);

    private void RemoteHide() => HideChips(true);

    private void ShowNormally() => ShowChips(false);

    private void RefreshOpenButton() => openButton?.SetActive(!isExtended && !isBlocked);

    private void RefreshChipsGroup()
    {
        if (chipsGroup is not null)
            chipsGroup.BlocksRaycasts = isExtended;
    }

    private static float PageWidth(float progress) => FoldedPageWidth + (OpenPageWidth - FoldedPageWidth) * progress;

    private void ApplyExtend(float progress)
    {
        extendProgress = progress;
        var view = scrollView.Transform;
        view.SizeDelta = Vector2.Lerp(FoldedSize, OpenSize, progress);
        view.LocalPosition = Vector2.Lerp(FoldedPosition, OpenPosition, progress);
        layout.Spacing = FoldedSpacing + (OpenSpacing - FoldedSpacing) * progress;
        layout.Padding.Left = (int)MathF.Round(FoldedInset + (OpenInset - FoldedInset) * progress);
        if (!isMoving)
            SetViewportX(index * -PageWidth(progress));
        backgroundMask.Color = Color.White.WithAlpha(progress);
        if (chipsGroup is not null)
            chipsGroup.Alpha = progress;
        backgroundMask.Transform.SizeDelta = view.SizeDelta + BackgroundMargin;
        backgroundMask.Transform.LocalPosition = view.LocalPosition - new Vector2(0f, BackgroundDrop);
    }

    private void ApplyArrows(float progress)
    {
        arrowProgress = progress;
        var x = ArrowInnerX + (ArrowOuterX - ArrowInnerX) * progress;
        leftArrow.Transform.LocalPosition = new Vector2(-x, ArrowY);
        rightArrow.Transform.LocalPosition = new Vector2(x, ArrowY);
        leftArrow.Color = Lerp(Color.Clear, LeftArrowColour, progress);
        rightArrow.Color = Lerp(Color.Clear, RightArrowColour, progress);
    }

    private void SetViewportX(float x) => viewport.Transform.LocalPosition = new Vector2(x, viewport.Transform.LocalPosition.Y);

    private void StopRunning(ref Routine? routine)
    {
        if (routine is not null)
            StopRoutine(routine);
        routine = null;
    }

    private static Color Lerp(Color a, Color b, float t) => t >= 1f ? b : t <= 0f ? a :
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private static void Reset()
    {
        index = 0;
        isExtended = false;
    }
}
