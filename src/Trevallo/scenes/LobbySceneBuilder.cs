/*
 * Draws the lobby and wires its buttons, all from code. Register hands the scene loader a
 * callback, and Build then makes a canvas with background, UI and pop-up layers, in that order so
 * that later layers lie over earlier ones. The private helpers each fill one region of the UI
 * layer, while slot rows are made empty and then looked up by name for the shop, free-bonus and
 * options parts. One shop opener is bound to the lobby's shop and shared with the free bonus and
 * the default options, so the shop has to be built before them.
 */
using System.Numerics;
using Trevallo.Art;
using Trevallo.Chips;
using Trevallo.Cloud;
using Trevallo.Engagement;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Rules;
using Trevallo.Shell;
using Trevallo.Shop;
using Trevallo.Tutorial;
using Trevallo.Util;
using Ui = Trevallo.Art.PresentationUi;

namespace Trevallo.Scenes;

/// <summary>
/// Builds the "Lobby" scene at build position 1: the game's name over the felt, the balance and
/// the level bar along the top with the options' gear, a large button that takes the player to the
/// table, the shop and free-bonus buttons, and an empty, placed slot where the account button goes.
/// </summary>
public static class LobbySceneBuilder
{
    public const string SceneName = "Lobby";
    public const int BuildIndex = 1;

    public static readonly Vector2 PlayButtonPosition = new(0f, -255f);
    public static readonly Vector2 PlayButtonSize = new(560f, 150f);
    public static readonly Vector2 TopSlotSize = new(96f, 96f);
    public static readonly Vector2 OfferSlotSize = new(300f, 110f);

    /// <summary>
    /// Distance of the bar's centre below the top edge, used negated because y grows upwards. With
    /// a height of 110 the bar reaches 100 below the edge and 10 beyond it, so no gap shows above.
    /// </summary>
    private const float TopBarCentre = 45f;
    private const float EdgeMargin = 40f;

    private static readonly Color titleShadow = new(0f, 0f, 0f, 0.55f);
    private static readonly Color topBar = new(0f, 0f, 0f, 0.45f);

    /// <summary>Registers the builder; its options reach what <paramref name="options"/> makes (by default the game's, with the lobby's shop).</summary>
    public static void Register(Func<OptionsServices>? options = null, EngagementAddresses? addresses = null)
    {
        // The options factory runs inside the callback, so its services are made when the scene is
        // built and not at registration. A null factory passes null on, and Build then falls back
        // to the game's options.
        SceneLoader.RegisterBuilder(SceneName, BuildIndex, scene => Build(scene, options?.Invoke(), addresses));
    }

    /// <summary>Builds the lobby into <paramref name="scene"/> and returns its canvas object.</summary>
    public static SceneObject Build(Scene scene, OptionsServices? options = null, EngagementAddresses? addresses = null)
    {
        var art = GameAssets.Art;
        HapticFeedbackController.EnsureExists();
        GameSceneBuilder.RegisterPopupTemplates(art);

        var canvasObject = scene.CreateRoot("LobbyCanvas");
        var canvas = canvasObject.AddBehaviour<Canvas>();
        canvas.ReferenceResolution = GameLayout.Reference;
        canvas.FitInside = true;

        var background = Ui.Stretched(canvasObject, "Background");
        var felt = background.AddBehaviour<Image>();
        felt.Sprite = art.Felt;
        // The felt fills the whole canvas, so it is kept from taking pointer hits.
        felt.RaycastTarget = false;
        var ui = Ui.Stretched(canvasObject, "UI");
        var popups = Ui.Stretched(canvasObject, "Popups");

        // The top bar keeps to the window's top corners whatever its shape.
        var bar = Ui.Picture(ui, "TopBar", null, new Vector2(0f, -TopBarCentre), new Vector2(40f, 110f), topBar);
        bar.Transform.SetAnchors(new Vector2(0f, 1f), Vector2.One);
        bar.SceneObject.SetAsFirstSibling();
        // Positions from here are measured from the anchored corner to the element's centre, hence
        // the half widths: the level bar's left edge lies EdgeMargin in from the left.
        var levelArea = Ui.Area(ui, "LevelBarArea", new Vector2(EdgeMargin + GameLayout.LevelBarSize.X / 2f, -TopBarCentre), GameLayout.LevelBarSize);
        levelArea.Transform.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        GameSceneBuilder.BuildLevelBar(levelArea, popups, art);
        CloudStatusMark.Build(ui, popups, art, new Vector2(EdgeMargin + GameLayout.LevelBarSize.X + 24f + CloudStatusMark.Size.X / 2f, -TopBarCentre), new Vector2(0f, 1f), CloudBackend.Status);
        // Negative because it is measured leftwards from the top right corner; the balance's right
        // edge ends EdgeMargin short of the window's side.
        var balanceX = -EdgeMargin - GameLayout.BalanceSize.X / 2f;
        BuildBalance(ui, art, new Vector2(balanceX, -TopBarCentre));
        // Two 96-wide slots and one gap of 24 make 216. The gap must match the spacing set on the
        // row below.
        var slotsWidth = 2f * TopSlotSize.X + 24f;
        // The row's right edge stays 30 to the left of the balance, so a wider balance pushes the
        // slots along with it.
        var topSlots = Slots(ui, "TopSlots", new Vector2(balanceX - GameLayout.BalanceSize.X / 2f - 30f - slotsWidth / 2f, -TopBarCentre),
            new Vector2(slotsWidth, TopSlotSize.Y), TopSlotSize, "OptionsSlot", "AccountSlot");
        topSlots.Transform.SetAnchors(Vector2.One, Vector2.One);
        topSlots.Spacing = 24f;

        BuildTitle(ui, art);
        BuildShowcase(ui, art);

        var play = Ui.Button(ui, "PlayButton", art.ButtonGold, "TAKE A SEAT", PlayButtonPosition, PlayButtonSize, 58f);
        // A child of the button, so it moves with it: y is -75 - 26 = -101, just under the
        // button's lower edge.
        Ui.Label(play.SceneObject, "Hint", "ANTE  ·  PAIR PLUS  ·  6 CARD BONUS", new Vector2(0f, -PlayButtonSize.Y / 2f - 26f), new Vector2(PlayButtonSize.X, 30f), 22f, Ui.Cream);
        play.SceneObject.AddBehaviour(new ChangeSceneButton { scene = ChangeSceneButton.SceneType.Game });
        Ui.Button(ui, "ReplayTutorialButton", art.ButtonBlue, "HOW TO PLAY", new Vector2(-560f, -270f), new Vector2(300f, 100f), 34f)
            .SceneObject.AddBehaviour(new TutorialReplayButton { Flow = new FaderSceneFlow() });

        var offers = Slots(ui, "OfferSlots", new Vector2(0f, -430f), new Vector2(2f * OfferSlotSize.X + 40f, OfferSlotSize.Y), OfferSlotSize, "ShopSlot", "FreeBonusSlot");
        // The row is 2 × 300 + 40 = 640 wide, which this spacing fills exactly.
        offers.Spacing = 40f;
        var shop = new ShopOpener();
        // The lookup depends on the slot name given to the row above; rename both together.
        shop.Bind(ShopSceneBuilder.BuildLobby(scene, offers.SceneObject.FindChild("ShopSlot")!, art));
        FreeBonusSceneParts.BuildLobby(offers.SceneObject.FindChild("FreeBonusSlot")!, art, shop);

        GameSceneBuilder.BuildLevelUpPopup(popups, art, new ControllerHaptics());
        // Options passed in are used as they are, with their own shop. Only the default set is
        // given the opener bound above, and missing addresses become an empty set.
        OptionsSceneParts.BuildLobby(topSlots.SceneObject.FindChild("OptionsSlot")!, popups, art, options ?? OptionsSceneParts.Game(shop, addresses ?? new()));
        var quit = BuildQuitQuestion(popups, art);
        canvasObject.AddBehaviour(new BackKeyCloser { fallback = true, close = quit.Show });
        return canvasObject;
    }

    /// <summary>The question the back key asks in the lobby: a small panel over the dimmed lobby.</summary>
    private static QuitQuestion BuildQuitQuestion(SceneObject layer, GameArt art)
    {
        var holder = Ui.Stretched(layer, "QuitQuestion");
        var panel = Ui.Stretched(holder, "Panel");
        Ui.Dimmer(panel, Ui.Dim);
        var size = new Vector2(620f, 340f);
        var window = Ui.Picture(panel, "Window", art.PopupPanel, Vector2.Zero, size, hit: true).SceneObject;
        Ui.Label(window, "Title", QuitQuestion.Title, new Vector2(0f, 90f), new Vector2(540f, 64f), 44f, Ui.Gold);
        Ui.Label(window, "Message", QuitQuestion.Message, new Vector2(0f, 22f), new Vector2(540f, 50f), 28f, Ui.Cream, bold: false);
        var yes = Ui.Button(window, "YesButton", art.ButtonRed, "YES", new Vector2(-135f, -85f), new Vector2(220f, 86f), 34f);
        var no = Ui.Button(window, "NoButton", art.ButtonGreen, "NO", new Vector2(135f, -85f), new Vector2(220f, 86f), 34f);
        var question = holder.AddBehaviour(new QuitQuestion { panel = panel, yesButton = yes, noButton = no });
        // With the question open, the back key answers as the NO button does.
        BackKeyCloser.Attach(panel, question.NoPressed);
        return question;
    }

    /// <summary>The counting balance, drawn as at the table: the chip icon and the amount in gold on a dark pill.</summary>
    private static void BuildBalance(SceneObject parent, GameArt art, Vector2 fromTopRight)
    {
        var size = GameLayout.BalanceSize;
        var area = Ui.Area(parent, "BalanceArea", fromTopRight, size);
        area.Transform.SetAnchors(Vector2.One, Vector2.One);
        Ui.Picture(area, "Pill", art.PanelPill, Vector2.Zero, size);
        // A square 16 less than the pill's height, leaving 8 above, below and to the left of the
        // icon.
        var iconSize = new Vector2(size.Y - 16f);
        Ui.Picture(area, "ChipIcon", art.ChipIcon, new Vector2(-size.X / 2f + 8f + iconSize.X / 2f, 0f), iconSize);
        // Starts empty because the MoneyTextUI added below owns the text. The shift by half an
        // icon centres the amount in the room right of the icon.
        var text = Ui.Label(area, "Balance", "", new Vector2(iconSize.X / 2f, 0f), new Vector2(size.X - iconSize.X - 40f, size.Y - 12f), 40f, Ui.Gold);
        area.AddBehaviour(new MoneyTextUI { text = text, Tutorial = new TutorialTableView() });
    }

    private static void BuildTitle(SceneObject parent, GameArt art)
    {
        var size = new Vector2(1200f, 190f);
        // Made before the gold title so that it lies beneath, offset 6 right and 6 down.
        Ui.Label(parent, "TitleShadow", "TREVALLO", new Vector2(6f, 289f), size, 160f, titleShadow);
        Ui.Label(parent, "Title", "TREVALLO", new Vector2(0f, 295f), size, 160f, Ui.Gold);
        Ui.Label(parent, "Subtitle", "♠  THREE CARD POKER  ♥", new Vector2(0f, 182f), new Vector2(900f, 56f), 40f, Ui.Cream);
    }

    /// <summary>A fanned straight flush between two chip stacks, with the dealer looking on.</summary>
    private static void BuildShowcase(SceneObject parent, GameArt art)
    {
        var root = Ui.Area(parent, "Showcase", new Vector2(0f, -20f), new Vector2(900f, 300f));
        var cardSize = GameLayout.CardSize * 1.15f;
        for (var i = 0; i < 3; i++)
        {
            // Faces 12, 11 and 10 run left to right. The outer cards sit 120 to either side and 14
            // lower, turned 12 and -12 degrees, while the middle one stays upright at the centre.
            var card = Ui.Picture(root, "Card" + i, art.CardFace((int)CardSuit.Spade, 12 - i), new Vector2((i - 1) * 120f, -Math.Abs(i - 1) * 14f), cardSize);
            card.Transform.Rotation = (1 - i) * 12f;
        }
        Stack(root, art, new Vector2(-330f, -70f), [100, 100, 100, 25, 25, 5]);
        Stack(root, art, new Vector2(330f, -70f), [500, 500, 100, 100, 25]);
        Stack(root, art, new Vector2(-420f, -90f), [1000, 1000, 500]);
    }

    /// <summary>
    /// Values are listed from the bottom chip up, since later pictures cover earlier ones.
    /// </summary>
    private static void Stack(SceneObject parent, GameArt art, Vector2 bottom, double[] values)
    {
        var size = new Vector2(96f, 96f);
        Ui.Picture(parent, "Shadow", art.ChipShadow, bottom + new Vector2(0f, -6f), size * 1.2f);
        for (var i = 0; i < values.Length; i++)
        {
            // A value without a chip picture is skipped, but its 9-unit step still counts, so the
            // chips above keep their height.
            if (art.Chip(values[i]) is { } chip)
                Ui.Picture(parent, "Chip" + values[i], chip, bottom + new Vector2(0f, i * 9f), size);
        }
    }

    /// <summary>
    /// Slots are all created at zero and left to the layout group to place. It is returned so that
    /// the caller can set the spacing, which the given size must already allow for.
    /// </summary>
    private static HorizontalLayoutGroup Slots(SceneObject parent, string name, Vector2 position, Vector2 size, Vector2 slotSize, params string[] slots)
    {
        var row = Ui.Area(parent, name, position, size);
        var layout = row.AddBehaviour<HorizontalLayoutGroup>();
        layout.ChildAlignment = Alignment.MiddleCenter;
        foreach (var slot in slots)
            Ui.Area(row, slot, Vector2.Zero, slotSize);
        return layout;
    }
}
