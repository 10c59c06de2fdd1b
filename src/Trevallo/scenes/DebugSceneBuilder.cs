/*
 * Builds the developer tools in code as a tree of scene objects. Build makes the canvas, the frame
 * and two overlapping parts, the menu and the card picker, and wires their buttons to the
 * DebugMenu it returns. The order of steps matters: the menu takes the finished picker as a field,
 * and the buttons need the menu whose methods they call. Small helpers such as Area and Label
 * place the pieces. A separate test chip button goes on the table's own UI layer.
 */
using System.Numerics;
using Trevallo.Art;
using Trevallo.Engine.Audio;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Rules;
using Trevallo.Shell;
using Trevallo.Table;

namespace Trevallo.Scenes;

/// <summary>
/// Adds the debug tools to the "Game" scene: the debug menu on a canvas of its own above the table
/// (hidden until Ctrl+Shift+D), its card picker, the chip-breakdown self-check (run the first time
/// the menu opens) and the test chip button, a debug object hidden from the start.
/// </summary>
public static class DebugSceneBuilder
{
    /// <summary>Above the table and its pop-ups, below an open picker list.</summary>
    public const int MenuSortOrder = 20000;

    /// <summary>
    /// The dialog's size in canvas units. Positions inside it count from its centre, so x runs from
    /// -780 to 780 and y from -440 to 440.
    /// </summary>
    public static readonly Vector2 FrameSize = new(1560f, 880f);

    private static readonly Color gold = Color.FromHex("#F2C14E");
    private static readonly Color ivory = Color.FromHex("#F4F1E1");
    private static readonly Color muted = new(1f, 1f, 1f, 0.7f);
    private static readonly Color warning = Color.FromHex("#FF6B5E");

    // Inside the dark panel's rounded corners, so the solid fill never shows past them.
    private const float BackingInset = 20f;

    /// <summary>
    /// The centres of the two columns. A button 600 wide at 390 spans 90 to 690, which leaves 180
    /// between the columns and 90 to the frame's edge.
    /// </summary>
    private const float LeftColumnX = -390f;
    private const float RightColumnX = 390f;

    /// <summary>
    /// Throws on a null context before anything is created, and returns the menu while it is still
    /// hidden.
    /// </summary>
    public static DebugMenu Build(GameSceneContext ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        var art = ctx.Art;
        var root = ctx.Scene.CreateRoot("DebugCanvas");
        var canvas = root.AddBehaviour<Canvas>();
        canvas.ReferenceResolution = GameLayout.Reference;
        canvas.FitInside = true;
        canvas.SortOrder = MenuSortOrder;

        var panel = new SceneObject("DebugMenu", root);
        panel.Transform.Stretch();
        // Switched off before its children are added, so work tied to the first showing, such as
        // the self-check below, waits until the menu is opened.
        panel.SetActive(false);
        var backdrop = new SceneObject("Backdrop", panel);
        backdrop.Transform.Stretch();
        backdrop.AddBehaviour<Image>().Color = new Color(0f, 0f, 0f, 0.7f);

        var frame = Area(panel, "Frame", Vector2.Zero, FrameSize);
        frame.AddBehaviour<Image>().Sprite = art.PanelDark;
        // The dark panel is see-through: a solid fill inside its rounded rim keeps the table's cards
        // from showing behind the card picker's, with a second panel over it for the panel's own look.
        var backing = Area(frame, "Backing", Vector2.Zero, FrameSize - new Vector2(2f * BackingInset));
        // The inset is taken off both sides, so the fill is 1520 by 840 inside the 1560 by 880
        // frame.
        var backingImage = backing.AddBehaviour<Image>();
        backingImage.Color = Color.FromHex("#08080C");
        // Decoration takes no pointer hits, so it can't catch a press meant for something else.
        backingImage.RaycastTarget = false;
        var shade = Area(frame, "Shade", Vector2.Zero, FrameSize);
        var shadeImage = shade.AddBehaviour<Image>();
        shadeImage.Sprite = art.PanelDark;
        shadeImage.RaycastTarget = false;
        var headline = Label(frame, "Headline", DebugMenu.MenuHeadline, new Vector2(0f, 382f), new Vector2(900f, 80f), 56f, bold: true);
        headline.Color = gold;

        // Both parts have the same size and place and would overlap if shown together;
        // BuildCardPicker ends by switching the second one off.
        var menuPart = Area(frame, "Menu", Vector2.Zero, FrameSize);
        var dealPart = Area(frame, "DebugDeal", Vector2.Zero, FrameSize);

        // Left column: the toggles, the counters and the advert line.
        var (debugToggle, debugToggleText) = ToggleRow(menuPart, art, "DealToggle", new Vector2(LeftColumnX, 295f));
        var (fpsToggle, fpsToggleText) = ToggleRow(menuPart, art, "FpsToggle", new Vector2(LeftColumnX, 215f));
        var playedHands = CounterRow(menuPart, "PlayedHands", "Played hands", new Vector2(LeftColumnX, 130f));
        var playedSessions = CounterRow(menuPart, "PlayedSessions", "Played sessions", new Vector2(LeftColumnX, 70f));
        var adText = Label(menuPart, "AdLine", "", new Vector2(LeftColumnX, 0f), new Vector2(600f, 50f), 32f, bold: true);
        adText.Color = gold;

        var actions = ctx.Services.Debug;
        var picker = BuildCardPicker(ctx, dealPart);
        var menu = panel.AddBehaviour(new DebugMenu
        {
            Actions = actions,
            headline = headline,
            menuPart = menuPart,
            debugDeal = picker,
            debugToggle = debugToggle,
            debugToggleText = debugToggleText,
            fpsToggle = fpsToggle,
            fpsToggleText = fpsToggleText,
            playedHandsText = playedHands,
            playedSessionsText = playedSessions,
            adText = adText,
        });

        ActionButton(menuPart, art.ButtonGreen, "ActivateAds", "ACTIVATE ADS", new Vector2(LeftColumnX, -90f), menu.ActivateAdsPressed);
        ActionButton(menuPart, art.ButtonRed, "DeactivateAds", "DEACTIVATE ADS", new Vector2(LeftColumnX, -170f), menu.DeactivateAdsPressed);
        // Made once and passed along each time the picker is opened; the closure carries the menu
        // to hide and the context that holds the table's Deal button.
        var dealAction = DealAction(ctx, menu);
        var chooseCards = ActionButton(menuPart, art.ButtonGold, "ChooseCards", DebugMenu.DealHeadline, new Vector2(LeftColumnX, -290f), () =>
        {
            Audio.Play(AudioNames.SND_BUTTON1);
            menu.ShowDebugDeal(dealAction);
        });
        // ActionButton makes every button 600 by 64, so another size has to be set afterwards. The
        // caption is a child at the centre and stays centred.
        chooseCards.Transform.SizeDelta = new Vector2(560f, 80f);

        // Right column: the switches and resets.
        var y = 310f;
        // Each call after the first lowers y inside its own argument, so moving a call moves its
        // button. The nine buttons run from 310 down to 310 - 8 × 77 = -306, and a step of 77
        // leaves 13 between buttons 64 high.
        const float step = 77f;
        ActionButton(menuPart, art.ButtonBlue, "StarterDeal", "ACTIVATE STARTER DEAL", new Vector2(RightColumnX, y), menu.ActivateStarterDealPressed);
        ActionButton(menuPart, art.ButtonBlue, "ExpertDeal", "ACTIVATE EXPERT DEAL", new Vector2(RightColumnX, y -= step), menu.ActivateExpertDealPressed);
        // Availability is passed as a function and not as a value, so it is read whenever it is
        // asked for, and a hook filled in after this build still counts.
        HookButton(menuPart, art, "ResetFreeBonus", "RESET FREE BONUS", "arrives with the free bonus", new Vector2(RightColumnX, y -= step),
            menu.ResetFreeBonus, () => actions.ResetFreeBonus.IsAvailable);
        HookButton(menuPart, art, "ResetSpecialDeals", "RESET SPECIAL DEALS", "arrives with the shop", new Vector2(RightColumnX, y -= step),
            menu.ResetSpecialDeals, () => actions.ResetSpecialDeals.IsAvailable);
        ActionButton(menuPart, art.ButtonBlue, "ResetBadHandTutorial", "RESET BAD HAND TUTORIAL", new Vector2(RightColumnX, y -= step), menu.ResetBadHandTutorial);
        ActionButton(menuPart, art.ButtonBlue, "ResetAnteBonusTutorial", "RESET ANTE BONUS TUTORIAL", new Vector2(RightColumnX, y -= step), menu.ResetAnteBonusTutorial);
        ActionButton(menuPart, art.ButtonBlue, "ResetSixCardBonusTutorial", "RESET 6 CARD BONUS TUTORIAL", new Vector2(RightColumnX, y -= step), menu.ResetSixCardBonusTutorial);
        HookButton(menuPart, art, "AppTracking", "APP TRACKING POP-UP", "arrives with the privacy pop-ups", new Vector2(RightColumnX, y -= step),
            menu.AppTrackingPressed, () => actions.ShowAppTrackingPopup.IsAvailable);
        HookButton(menuPart, art, "Gdpr", "GDPR POP-UP", "arrives with the privacy pop-ups", new Vector2(RightColumnX, y -= step),
            menu.GDPRPressed, () => actions.ShowGdprPopup.IsAvailable);

        PickerButtons(art, dealPart, menu, picker);

        // A child of the frame and not of either part, so it serves the menu and the picker alike.
        // Its centre is at (780 - 64, 440 - 64) = (716, 376), which leaves a margin of 28 around
        // its 72 by 72 area.
        var close = Area(frame, "Close", new Vector2(FrameSize.X / 2f - 64f, FrameSize.Y / 2f - 64f), new Vector2(72f, 72f));
        close.AddBehaviour<Image>().Sprite = art.IconClose;
        close.AddBehaviour<Button>().OnClick.AddListener(() =>
        {
            Audio.Play(AudioNames.SND_BUTTON1);
            menu.Hide();
        });

        // The self-check runs before the panel's first frame, i.e. the first time a developer opens it.
        new SceneObject("ChipExchangeTester", panel).AddBehaviour<ChipExchangeTester>();

        BuildTestChipButton(ctx);
        // Sits on the canvas root because the root stays active while the panel is hidden, so the
        // shortcut can still open the menu.
        root.AddBehaviour(new DebugMenuShortcut { menu = menu });
        return menu;
    }

    /// <summary>
    /// The picker's deal action. The chosen cards are for display only, so it closes the menu and
    /// deals an ordinary hand, exactly as a tap on the table's Deal button would (which checks the bets).
    /// </summary>
    private static Action DealAction(GameSceneContext ctx, DebugMenu menu) => () =>
    {
        // The menu is hidden before the test, so CanTap judges the table with the dialog already
        // gone. If it refuses, no hand is dealt and the menu stays closed.
        menu.Hide();
        if (TableKeyboard.CanTap(ctx.DealButton.button))
            ctx.DealButton.Pressed();
    };

    /// <summary>
    /// Builds both hands, the six-card line and the duplicate warning, then the Debug_Deal that
    /// holds them all. HandColumn fills the lists passed to it and returns only the combination's
    /// text.
    /// </summary>
    private static Debug_Deal BuildCardPicker(GameSceneContext ctx, SceneObject part)
    {
        // Each list ends up with three entries in card order, so one index means the same card in
        // a hand's suits, values and views.
        List<Dropdown> playerSuits = [], playerValues = [], dealerSuits = [], dealerValues = [];
        List<CardUI> playerViews = [], dealerViews = [];
        var player = HandColumn(ctx, part, "Player", "PLAYER", LeftColumnX, Debug_Deal.playerCards, playerSuits, playerValues, playerViews);
        var dealer = HandColumn(ctx, part, "Dealer", "DEALER", RightColumnX, Debug_Deal.dealerCards, dealerSuits, dealerValues, dealerViews);

        var sixTitle = Label(part, "SixCardTitle", "6 CARD BONUS", new Vector2(0f, -180f), new Vector2(600f, 40f), 26f, bold: true);
        sixTitle.Color = muted;
        var sixCard = Label(part, "SixCardCombination", "", new Vector2(0f, -222f), new Vector2(800f, 50f), 36f, bold: true);
        sixCard.Color = ivory;

        var duplicate = Label(part, "DuplicateWarning", "The same card is chosen twice", new Vector2(0f, -285f), new Vector2(900f, 50f), 32f, bold: true);
        duplicate.Color = warning;
        var deal = new Debug_Deal
        {
            playerSuitPickers = playerSuits,
            playerValuePickers = playerValues,
            playerCardViews = playerViews,
            dealerSuitPickers = dealerSuits,
            dealerValuePickers = dealerValues,
            dealerCardViews = dealerViews,
            playerCombinationText = player,
            dealerCombinationText = dealer,
            sixCardCombinationText = sixCard,
            duplicateWarning = duplicate.SceneObject,
        };

        // Added last: the picker fills its lists the first time it is shown, with every reference in place.
        part.AddBehaviour(deal);
        // Hidden so that the dialog opens on the menu part. PickerButtons still adds its two
        // buttons to this part later, while it is inactive.
        part.SetActive(false);
        return deal;
    }

    /// <summary>The picker's Back (to the menu, which holds the picker, so it comes after both) and Deal buttons.</summary>
    private static void PickerButtons(GameArt art, SceneObject part, DebugMenu menu, Debug_Deal picker)
    {
        // Two buttons 320 wide, centred at -200 and 200, leave 80 between them.
        ActionButton(part, art.ButtonGrey, "Back", "BACK", new Vector2(-200f, -370f), () =>
        {
            Audio.Play(AudioNames.SND_BUTTON1);
            menu.ShowMenu();
        }).Transform.SizeDelta = new Vector2(320f, 80f);
        ActionButton(part, art.ButtonGold, "Deal", "DEAL", new Vector2(200f, -370f), picker.DealPressed)
            .Transform.SizeDelta = new Vector2(320f, 80f);
    }

    /// <summary>One hand of the picker: a title, three card views with a suit and a value picker under each, and the combination's name.</summary>
    private static Text HandColumn(GameSceneContext ctx, SceneObject parent, string name, string title, float x, List<Card> cards,
        List<Dropdown> suitPickers, List<Dropdown> valuePickers, List<CardUI> views)
    {
        var titleText = Label(parent, name + "Title", title, new Vector2(x, 300f), new Vector2(500f, 50f), 36f, bold: true);
        titleText.Color = gold;
        // Reads cards[0] to cards[2], so the list must already hold at least three cards; a
        // shorter one throws.
        for (var i = 0; i < 3; i++)
        {
            // Puts the middle card on the column's centre: for x = -390 the cards stand at -555,
            // -390 and -225. The pickers are 150 wide, so a spacing of 165 leaves 15 between them.
            var cx = x + (i - 1) * 165f;
            var view = CardUI.Create(ctx.CardTemplate, cards[i], parent);
            view.Transform.AnchoredPosition = new Vector2(cx, 150f);
            view.FlipCard(true, 0);
            views.Add(view);
            // Object names count from 1 while the lists count from 0, so index 0 belongs to
            // "PlayerSuit1".
            suitPickers.Add(Picker(parent, ctx.Art, name + "Suit" + (i + 1), new Vector2(cx, 20f)));
            valuePickers.Add(Picker(parent, ctx.Art, name + "Value" + (i + 1), new Vector2(cx, -35f)));
        }
        // Left empty here and returned, so that the picker can write the hand's name into it.
        var combination = Label(parent, name + "Combination", "", new Vector2(x, -100f), new Vector2(600f, 50f), 34f, bold: true);
        combination.Color = ivory;
        return combination;
    }

    /// <summary>
    /// Makes a dropdown without options and with an empty caption; Debug_Deal fills the lists when
    /// it is first shown.
    /// </summary>
    private static Dropdown Picker(SceneObject parent, GameArt art, string name, Vector2 position)
    {
        var o = Area(parent, name, position, new Vector2(150f, 46f));
        o.AddBehaviour<Image>().Sprite = art.PanelPill;
        // Set left of centre to make room for the arrow: the caption spans -71 to 47 inside a pill
        // that runs from -75 to 75.
        var caption = Label(o, "Caption", "", new Vector2(-12f, 0f), new Vector2(118f, 40f), 22f, bold: false);
        caption.Color = ivory;
        var arrow = Label(o, "Arrow", "▼", new Vector2(58f, 0f), new Vector2(24f, 40f), 16f, bold: false);
        arrow.Color = gold;
        // Thirteen rows are 13 × 26 = 338 high. Below a value picker, whose lower edge is at -35 -
        // 23 = -58, such a list ends near -396, above the frame's edge at -440.
        return o.AddBehaviour(new Dropdown
        {
            CaptionText = caption,
            // Thirteen values below the lowest picker still end inside the dialog's frame.
            ItemHeight = 26f,
            ItemFontSize = 20f,
            // A solid list: the texts under it must not show through.
            ListColor = new Color(0.07f, 0.09f, 0.08f, 1f),
            SelectedItemColor = new Color(0.95f, 0.76f, 0.31f, 0.4f),
        });
    }

    /// <summary>The test chip button: a debug object, so it hides itself as it is created.</summary>
    private static void BuildTestChipButton(GameSceneContext ctx)
    {
        // Placed on the table's UI layer, so whether it shows does not depend on the menu being
        // open.
        var o = Area(ctx.UiLayer, "TEST_ChipButton", new Vector2(-880f, -120f), new Vector2(90f, 90f));
        var image = o.AddBehaviour<Image>();
        // Uses the general chip icon when the art has no chip of this amount.
        image.Sprite = ctx.Art.Chip(TEST_ChipButton.ChipAmount) ?? ctx.Art.ChipIcon;
        // The Button is added while the initializer runs, so it is on the object before the
        // TEST_ChipButton that refers to it.
        o.AddBehaviour(new TEST_ChipButton { button = o.AddBehaviour<Button>() });
        o.AddBehaviour<Debug_Module>();
    }

    /// <summary>
    /// The position is the middle of the row, not of the switch. For x = -390 the switch is centred
    /// at -640 and the text box runs from -570 to -70.
    /// </summary>
    private static (Toggle Toggle, Text Text) ToggleRow(SceneObject parent, GameArt art, string name, Vector2 position)
    {
        var o = Area(parent, name, position + new Vector2(-250f, 0f), new Vector2(96f, 48f));
        o.AddBehaviour<Image>().Sprite = art.ToggleOff;
        // The "on" picture covers the "off" one at the same size, so showing or hiding this one
        // child changes the look of the switch.
        var check = Area(o, "Checkmark", Vector2.Zero, new Vector2(96f, 48f));
        var checkImage = check.AddBehaviour<Image>();
        checkImage.Sprite = art.ToggleOn;
        // Leaves the pointer to the image beneath, on the object that carries the Toggle.
        checkImage.RaycastTarget = false;
        var toggle = o.AddBehaviour(new Toggle { Checkmark = check });
        var text = Label(parent, name + "Text", "", position + new Vector2(70f, 0f), new Vector2(500f, 50f), 32f, bold: true);
        text.Alignment = Alignment.MiddleLeft;
        text.Color = ivory;
        return (toggle, text);
    }

    /// <summary>
    /// Returns only the number's text, since the caption stays fixed. For x = -390 the row spans
    /// -690 to -90, the same width as the buttons below it. The two boxes overlap by 100 in the
    /// middle, but opposite alignments keep a short caption and its number apart.
    /// </summary>
    private static Text CounterRow(SceneObject parent, string name, string caption, Vector2 position)
    {
        var label = Label(parent, name + "Label", caption, position + new Vector2(-50f, 0f), new Vector2(500f, 46f), 30f, bold: false);
        label.Alignment = Alignment.MiddleLeft;
        label.Color = muted;
        var value = Label(parent, name, "0", position + new Vector2(200f, 0f), new Vector2(200f, 46f), 30f, bold: true);
        value.Alignment = Alignment.MiddleRight;
        value.Color = ivory;
        return value;
    }

    /// <summary>
    /// Returns the object so that a caller can resize it or add to it. HookButton looks up the
    /// child by the name "Caption", so a rename must be made in both places.
    /// </summary>
    private static SceneObject ActionButton(SceneObject parent, Sprite sprite, string name, string caption, Vector2 position, Action onClick)
    {
        var o = Area(parent, name, position, new Vector2(600f, 64f));
        o.AddBehaviour<Image>().Sprite = sprite;
        o.AddBehaviour<Button>().OnClick.AddListener(onClick);
        var text = Label(o, "Caption", caption, Vector2.Zero, new Vector2(580f, 56f), 26f, bold: true);
        text.Color = Color.White;
        return o;
    }

    /// <summary>
    /// An action button for a function that may not be present yet: it adds a small note and a
    /// DebugHookButton, which receives the button, the note and the availability test.
    /// </summary>
    private static void HookButton(SceneObject parent, GameArt art, string name, string caption, string waitingNote, Vector2 position,
        Action onClick, Func<bool> available)
    {
        var o = ActionButton(parent, art.ButtonBlue, name, caption, position, onClick);
        // Raised by 9 to make room for the note, whose box spans -30 to -4 and so stays above the
        // button's lower edge at -32. ActionButton has just added the caption, so the lookup finds
        // it.
        o.FindChild("Caption")!.Transform.AnchoredPosition = new Vector2(0f, 9f);
        var note = Label(o, "Note", waitingNote, new Vector2(0f, -17f), new Vector2(580f, 26f), 19f, bold: false);
        note.Color = new Color(1f, 1f, 1f, 0.85f);
        o.AddBehaviour(new DebugHookButton { button = o.GetBehaviour<Button>()!, note = note.SceneObject, available = available });
    }

    private static SceneObject Area(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        // The position is relative to the parent, so moving a parent moves all it holds. Later
        // siblings are drawn over earlier ones, which makes the order of creation the order of
        // layers.
        var o = new SceneObject(name, parent);
        o.Transform.AnchoredPosition = position;
        o.Transform.SizeDelta = size;
        return o;
    }

    /// <summary>
    /// Makes a text that stays on one line and ignores the pointer, so a press on a button's
    /// caption reaches the button. Colour and alignment are not set here; callers that need
    /// particular ones set them on the returned text.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize, bool bold)
    {
        var text = Area(parent, name, position, size).AddBehaviour<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Wrapping = false;
        text.RaycastTarget = false;
        return text;
    }
}
