using System.Numerics;
using Trevallo.Art;
using Trevallo.Chips;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Shell;
using Trevallo.Tutorial;

namespace Trevallo.Scenes;

/// <summary>
/// The tutorial's part of the "Game" scene: the dimming overlay, the tap-anywhere button, the layer
/// lifted table objects move into, the two notes, the arrows, the welcome panel, the skip button and
/// the two pop-ups; and, for every step, which note speaks, which arrows point and which table
/// objects are lifted. It sits just below the scene's pop-up layer, so pop-ups stay on top.
/// </summary>
public static class TutorialSceneBuilder
{
    // Steps each note shows: the centre note welcomes and introduces the 6 Card Bonus over the dimmed
    // table; the play note speaks while the table is being played. It sits in the table's free
    // bottom-left corner, left of the rack and under the total bet, so it covers nothing a step is
    // about: not the dealer, his bubble, the lobby button, the cards, the spots or the rack.
    private static readonly int[] centerNoteSteps = [0, 16, 17];
    private static readonly int[] topNoteSteps = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 18, 19, 20];

    private static readonly Vector2 topNotePosition = new(-690f, -425f);
    private static readonly Vector2 topNoteSize = new(530f, 246f);
    private static readonly Vector2 centerNotePosition = new(0f, 70f);
    private static readonly Vector2 centerNoteSize = new(1120f, 300f);
    private static readonly Vector2 welcomePosition = new(0f, 20f);
    private static readonly Vector2 welcomeSize = new(1240f, 560f);
    private static readonly Vector2 startButtonPosition = new(0f, -165f);
    private static readonly Vector2 skipButtonPosition = new(-780f, 420f);
    private static readonly Vector2 skipButtonSize = new(260f, 76f);
    private static readonly Vector2 arrowSize = new(60f, 60f);
    private static readonly Color overlayColor = new(0f, 0f, 0f, 0.62f);
    private static readonly Color noteColor = new(0.05f, 0.09f, 0.07f, 1f);
    private static readonly Color hintColor = Color.FromHex("#FDFD95");

    public static TutorialSceneParts Build(GameSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var art = ctx.Art;
        var root = new SceneObject("Tutorial", ctx.CanvasObject);
        root.SetSiblingIndex(ctx.PopupLayer.SiblingIndex);
        root.Transform.Stretch();

        var overlay = Stretched(root, "Overlay");
        var overlayImage = overlay.AddBehaviour<Image>();
        overlayImage.Color = overlayColor;

        var tapAnywhere = Stretched(root, "TapAnywhere");
        var tapImage = tapAnywhere.AddBehaviour<Image>();
        tapImage.Color = Color.Clear;
        var tapButton = tapAnywhere.AddBehaviour<Button>();
        tapButton.TargetGraphic = tapImage;
        tapButton.PressedColor = Color.White;
        tapButton.DisabledColor = Color.White;

        var holder = Stretched(root, "ObjectHolder");
        var arrows = BuildArrows(root, art);
        // Arrows at controls that go away when used (or, for the rack, fold away) go with them.
        arrows["Deal"].targetShown = () => ctx.DealButton.IsShown;
        arrows["Play"].targetShown = () => ctx.PlayButton.IsShown;
        arrows["Fold"].targetShown = () => ctx.FoldButton.IsShown;
        arrows["Rack"].targetShown = () => ChipNavigation.isExtended;

        var welcome = Area(root, "WelcomePanel", welcomePosition, welcomeSize);
        welcome.AddBehaviour<Image>().Sprite = art.PopupPanel;
        var start = TextButton(welcome, art.ButtonGreen, "StartButton", "LET'S PLAY", startButtonPosition, new Vector2(320f, 96f));

        var centerNote = BuildNote(root, art, "CenterNote", centerNotePosition, centerNoteSize, centerNoteSteps, framed: false);
        var topNote = BuildNote(root, art, "TopNote", topNotePosition, topNoteSize, topNoteSteps, framed: true);

        var skip = TextButton(root, art.ButtonGrey, "SkipButton", "SKIP TUTORIAL", skipButtonPosition, skipButtonSize);
        var skipPopup = BuildSkipPopup(root, art);
        var (notEnough, notEnoughText) = BuildNotEnoughChipsPopup(root, art);

        var lifted = BuildLiftedObjects(ctx, holder);

        var handler = root.AddBehaviour(new TutorialHandler
        {
            Table = ctx.Events,
            Buttons = ctx.Buttons,
            Flow = new FaderSceneFlow(),
            ChipMover = ctx.ChipMover ?? throw new InvalidOperationException("The tutorial is built after the table's chips."),
            Rack = ctx.Rack ?? throw new InvalidOperationException("The tutorial is built after the chip rack."),
            centerNote = centerNote,
            topNote = topNote,
            skipPopup = skipPopup,
            notEnoughChipsPopup = notEnough,
            TableDealer = ctx.Dealer,
            overlay = overlay,
            skipButton = skip,
            tapAnywhereButton = tapButton,
            welcomePanel = welcome,
            startButton = start,
            ObjectHolder = holder,
            // The lobby too: its shop would sell chips the starting balance then overwrites, and
            // coming back restarts the first run; the skip button is the way out.
            hiddenTableObjects = [ctx.LevelBarArea, ctx.Exit?.button?.SceneObject ?? throw new InvalidOperationException("The tutorial is built after the lobby button.")],
            liftedObjects = [.. lifted.Select(l => l.Lifted)],
        });

        foreach (var child in root.Children)
            child.SetActive(false);

        return new TutorialSceneParts
        {
            Handler = handler,
            Root = root,
            Arrows = arrows,
            Lifted = lifted.ToDictionary(l => l.Name, l => l.Lifted),
            NotEnoughChipsText = notEnoughText,
        };
    }

    /// <summary>
    /// The arrows, each beside its control in a gap of the table's layout: above Play and below Deal
    /// and Fold (so the hand's name beside them stays readable and the double button above Deal stays
    /// clear), beside the outer spots and the paytables, above the two middle spots before a deal and
    /// under their bets after one, between the deck and the dealer's cards.
    /// </summary>
    private static Dictionary<string, TutorialArrow> BuildArrows(SceneObject root, GameArt art)
    {
        const float gap = 8f;
        var half = arrowSize.X / 2f;
        var aboveButton = GameLayout.ButtonSize.Y / 2f + gap + half;
        var spotHalf = GameLayout.SpotSize.X / 2f;
        var deckRight = GameLayout.DeckPosition.X + GameLayout.CardSize.X / 2f;
        var firstCardLeft = GameLayout.DealerCardPosition(0).X - GameLayout.CardSize.X / 2f;
        var cardsX = (deckRight + firstCardLeft) / 2f;
        var leftPaytableX = GameLayout.PairPlusPaytablePosition.X + GameLayout.PairPlusPaytableSize.X / 2f + gap + half;
        var rightPaytableX = GameLayout.SixCardBonusPaytablePosition.X - GameLayout.SixCardBonusPaytableSize.X / 2f - gap - half;
        var rackY = GameLayout.RackPosition.Y + GameSceneBuilder.RackOrigin.Y + ChipNavigation.OpenPosition.Y;
        var rackX = -(ChipNavigation.ArrowOuterX + GameSceneBuilder.RackArrowSize.X / 2f + gap + half);
        var middleSpotY = GameLayout.AnteSpotPosition.Y + spotHalf + half;
        // With cards dealt the gap above the middle spots is theirs, so the arrows at the paid bets
        // point up from under the bets' amounts, bob included, above the folded rack.
        var belowBetY = GameLayout.AnteSpotPosition.Y + GameLayout.SpotValueOffset.Y - GameLayout.SpotValueSize.Y / 2f - gap - TutorialArrow.BobHeight - half;
        return new Dictionary<string, TutorialArrow>
        {
            ["Rack"] = Arrow(root, art, "Rack", new Vector2(rackX, rackY), Direction.Right, [1, 8]),
            ["Deal"] = Arrow(root, art, "Deal", GameLayout.DealButtonPosition - new Vector2(0f, aboveButton), Direction.Up, [2, 10, 19]),
            ["Play"] = Arrow(root, art, "Play", GameLayout.PlayButtonPosition + new Vector2(0f, aboveButton), Direction.Down, [4, 11, 15]),
            ["Fold"] = Arrow(root, art, "Fold", GameLayout.FoldButtonPosition - new Vector2(0f, aboveButton), Direction.Up, [14]),
            ["Ante"] = Arrow(root, art, "Ante", new Vector2(GameLayout.AnteSpotPosition.X, middleSpotY), Direction.Down, [7, 9]),
            ["AntePaid"] = Arrow(root, art, "AntePaid", new Vector2(GameLayout.AnteSpotPosition.X, belowBetY), Direction.Up, [6, 13]),
            ["PlaySpot"] = Arrow(root, art, "PlaySpot", new Vector2(GameLayout.PlaySpotPosition.X, belowBetY), Direction.Up, [6, 13]),
            ["PairPlus"] = Arrow(root, art, "PairPlus", GameLayout.PairPlusSpotPosition - new Vector2(spotHalf + gap + half, 0f), Direction.Right, [9, 13]),
            ["SixCardBonus"] = Arrow(root, art, "SixCardBonus", GameLayout.SixCardBonusSpotPosition + new Vector2(spotHalf + gap + half, 0f), Direction.Left, [16, 18]),
            ["PlayerCards"] = Arrow(root, art, "PlayerCards", new Vector2(cardsX, GameLayout.PlayerCardsY), Direction.Right, [3, 14, 20]),
            ["DealerCards"] = Arrow(root, art, "DealerCards", new Vector2(cardsX, GameLayout.DealerCardsY), Direction.Right, [5, 12]),
            ["PairPlusPaytable"] = Arrow(root, art, "PairPlusPaytable", new Vector2(leftPaytableX, GameLayout.PairPlusPaytablePosition.Y), Direction.Left, [11]),
            ["AnteBonusPaytable"] = Arrow(root, art, "AnteBonusPaytable", new Vector2(leftPaytableX, GameLayout.AnteBonusPaytablePosition.Y), Direction.Left, [15]),
            ["SixCardBonusPaytable"] = Arrow(root, art, "SixCardBonusPaytable", new Vector2(rightPaytableX, GameLayout.SixCardBonusPaytablePosition.Y), Direction.Right, [17]),
        };
    }

    /// <summary>
    /// Which table objects rise above the overlay, and when. An object goes home when a step in its
    /// list is completed and the next one is not; steps ended by a chip press have no completion, so
    /// the following step is listed too.
    /// </summary>
    private static List<(string Name, TutorialObject Lifted)> BuildLiftedObjects(GameSceneContext ctx, SceneObject holder)
    {
        // Listed by their place among their siblings, the order they go home in.
        return
        [
            ("Ante", Lift(ctx.AnteSpot.SceneObject, holder, first: false, [1, 2, 6, 7, 9, 10, 13])),
            ("PlaySpot", Lift(ctx.PlaySpot.SceneObject, holder, first: false, [4, 6, 13])),
            ("PairPlus", Lift(ctx.PairPlusSpot.SceneObject, holder, first: false, [8, 9, 10, 11, 13])),
            ("SixCardBonus", Lift(ctx.SixCardBonusSpot.SceneObject, holder, first: false, [16, 17, 18, 19])),

            // The card layer goes first in the lifted layer, under the spots and their chips.
            ("Cards", Lift(ctx.CardLayer, holder, first: true, [3, 4, 5, 11, 12, 14, 15, 20])),
            ("Deal", Lift(ctx.DealButton.SceneObject, holder, first: false, [2, 10, 19])),
            ("Play", Lift(ctx.PlayButton.SceneObject, holder, first: false, [4, 11, 14, 15])),
            ("Fold", Lift(ctx.FoldButton.SceneObject, holder, first: false, [14, 15])),
            ("Rack", Lift(ctx.RackArea, holder, first: false, [1, 2, 8, 9, 10, 19])),
            ("AnteBonusPaytable", Lift(ctx.AnteBonusPaytableArea, holder, first: false, [15])),
            ("PairPlusPaytable", Lift(ctx.PairPlusPaytableArea, holder, first: false, [11])),
            ("SixCardBonusPaytable", Lift(ctx.SixCardBonusPaytableArea, holder, first: false, [17])),
            ("PlayerCombinationLabel", Lift(ctx.PlayerCombinationLabelArea, holder, first: false, [3, 4, 5, 11, 12, 14, 15, 20])),
            ("DealerCombinationLabel", Lift(ctx.DealerCombinationLabelArea, holder, first: false, [5, 12])),
            ("PlayerWinLoseLabel", Lift(ctx.PlayerWinLoseLabelArea, holder, first: false, [5, 12])),
            ("DealerWinLoseLabel", Lift(ctx.DealerWinLoseLabelArea, holder, first: false, [5, 12])),
        ];
    }

    private static TutorialObject Lift(SceneObject tableObject, SceneObject holder, bool first, int[] steps)
    {
        var lifted = tableObject.AddBehaviour(new TutorialObject
        {
            objectHolder = holder,
            setLastSibling = !first,
            stepsToHighlight = [.. steps],
        });
        lifted.RecordHome();
        return lifted;
    }

    private enum Direction
    {
        Right,
        Left,
        Down,
        Up,
    }

    /// <summary>An arrow placed beside its control, its tip towards it (the picture points right).</summary>
    private static TutorialArrow Arrow(SceneObject root, GameArt art, string name, Vector2 position, Direction direction, int[] steps)
    {
        var o = Area(root, name + "Arrow", position, arrowSize);
        var image = o.AddBehaviour<Image>();
        image.Sprite = art.ArrowRight;
        image.Color = hintColor;
        image.RaycastTarget = false;
        o.Transform.Rotation = direction switch
        {
            Direction.Left => 180f,
            Direction.Down => -90f,
            Direction.Up => 90f,
            _ => 0f,
        };
        return o.AddBehaviour(new TutorialArrow { stepsToShow = [.. steps], picture = image });
    }

    private static TutorialNote BuildNote(SceneObject root, GameArt art, string name, Vector2 position, Vector2 size, int[] steps, bool framed)
    {
        var o = Area(root, name, position, size);
        if (framed)
        {
            var panel = o.AddBehaviour<Image>();
            panel.Sprite = art.PanelDark;
            panel.Color = noteColor;
            panel.RaycastTarget = false;
        }
        var group = o.AddBehaviour<OpacityGroup>();
        group.BlocksRaycasts = false;
        var text = Label(o, "Text", new Vector2(0f, 12f), size - new Vector2(40f, 56f), 30f);
        text.AutoSize = true;
        text.MinFontSize = 18f;
        text.MaxFontSize = 30f;
        var hint = Label(o, "TapToContinue", new Vector2(0f, -size.Y / 2f + 22f), new Vector2(size.X - 60f, 30f), 20f);
        hint.Value = "Tap anywhere to continue";
        hint.Color = hintColor;
        hint.SceneObject.SetActive(false);
        return o.AddBehaviour(new TutorialNote
        {
            noteText = text,
            tapToContinue = hint.SceneObject,
            stepsToShow = [.. steps],
            opacity = group,
        });
    }

    private static TutorialSkip BuildSkipPopup(SceneObject root, GameArt art)
    {
        var (popup, _) = Popup(root, art, "SkipPopup", "Skip the tutorial?", "You can replay it any time from the lobby.");
        var skip = TextButton(popup, art.ButtonRed, "SkipConfirmButton", "SKIP", new Vector2(-150f, -110f), new Vector2(240f, 86f));
        var close = TextButton(popup, art.ButtonGreen, "CloseButton", "CONTINUE", new Vector2(150f, -110f), new Vector2(240f, 86f));
        return popup.AddBehaviour(new TutorialSkip { skipButton = skip, closeButton = close });
    }

    private static (TutorialNotEnoughChips Popup, Text Text) BuildNotEnoughChipsPopup(SceneObject root, GameArt art)
    {
        var (popup, text) = Popup(root, art, "NotEnoughChipsPopup", "Not enough practice chips",
            "Your practice chips must also cover the Play bet, which matches your Ante.");
        var close = TextButton(popup, art.ButtonGreen, "CloseButton", "OK", new Vector2(0f, -110f), new Vector2(240f, 86f));
        return (popup.AddBehaviour(new TutorialNotEnoughChips { closeButton = close }), text);
    }

    /// <summary>
    /// A modal panel over a dimmed screen; the full-screen shade keeps taps away from the table. The
    /// title and the message are set apart, with the buttons below them.
    /// </summary>
    private static (SceneObject Popup, Text Text) Popup(SceneObject root, GameArt art, string name, string title, string message)
    {
        var popup = Stretched(root, name);
        // Dark enough that the welcome panel's wider text, running out past the skip question's
        // sides, fades back instead of reading on.
        popup.AddBehaviour<Image>().Color = new Color(0f, 0f, 0f, 0.75f);
        var panel = Area(popup, "Panel", Vector2.Zero, new Vector2(760f, 400f));
        panel.AddBehaviour<Image>().Sprite = art.PopupPanel;
        var heading = Label(popup, "Title", new Vector2(0f, 112f), new Vector2(660f, 56f), 40f);
        heading.Value = title;
        heading.Bold = true;
        heading.Color = hintColor;
        var text = Label(popup, "Message", new Vector2(0f, 30f), new Vector2(640f, 90f), 28f);
        text.Value = message;
        return (popup, text);
    }

    private static Button TextButton(SceneObject parent, Sprite sprite, string name, string caption, Vector2 position, Vector2 size)
    {
        var o = Area(parent, name, position, size);
        var image = o.AddBehaviour<Image>();
        image.Sprite = sprite;
        var button = o.AddBehaviour<Button>();
        button.TargetGraphic = image;
        var label = Label(o, "Caption", Vector2.Zero, size - new Vector2(24f, 12f), 32f);
        label.Value = caption;
        label.Bold = true;
        label.AutoSize = true;
        label.MinFontSize = 16f;
        label.MaxFontSize = 32f;
        return button;
    }

    private static Text Label(SceneObject parent, string name, Vector2 position, Vector2 size, float fontSize)
    {
        var o = Area(parent, name, position, size);
        var text = o.AddBehaviour<Text>();
        text.FontSize = fontSize;
        text.Color = Color.White;
        text.Alignment = Alignment.MiddleCenter;
        text.Wrapping = true;
        text.RaycastTarget = false;
        return text;
    }

    private static SceneObject Stretched(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Stretch();
        return o;
    }

    private static SceneObject Area(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        o.Transform.AnchoredPosition = position;
        o.Transform.SizeDelta = size;
        return o;
    }
}
