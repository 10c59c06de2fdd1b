/*
 * Puts the presentation widgets into a scene whose areas and layers already stand in the
 * GameSceneContext. A widget is composed from plain scene objects, then a behaviour holding
 * references to them is attached and takes over at run time. BuildPresentation drives the run and
 * calls the private builders, which mostly work out their layout from the SizeDelta of the area
 * they are given. The context must already hold the chip rack and the dealer's animation, and it
 * receives the table exit. The got-coins and starting-balance pop-ups are not built with the
 * scene: they are registered as templates that build a new object tree on request.
 */
using System.Numerics;
using Trevallo.Art;
using Trevallo.Chips;
using Trevallo.Cloud;
using Trevallo.Engagement;
using Trevallo.Engine.Core;
using Trevallo.Engine.Resources;
using Trevallo.Engine.Ui;
using Trevallo.Profile;
using Trevallo.Rules;
using Trevallo.Rules.Displays;
using Trevallo.Table;
using Trevallo.Util;
using Ui = Trevallo.Art.PresentationUi;

namespace Trevallo.Scenes;

/// <summary>
/// The presentation of the "Game" scene: the result labels and total display, the tooltip, the
/// dealer's behaviour, the paytables with their pop-up and the rules page, the level bar and the
/// pop-ups.
/// </summary>
public static partial class GameSceneBuilder
{
    /// <summary>
    /// Serves twice, as the starting colour of the row labels and as the panel's baseColor, so an
    /// untouched row and one its panel has set back to the base look the same.
    /// </summary>
    private static readonly Color paytableBase = Color.FromHex("#E9E4CF");
    private static readonly Color paytableHighlight = Color.FromHex("#FFD54A");
    /// <summary>
    /// White leaves a sprite's own colours as they are; only the alpha counts, letting a little of
    /// the table show through the panel.
    /// </summary>
    private static readonly Color panelTint = new(1f, 1f, 1f, 0.92f);

    /// <summary>
    /// Raises the tooltip's holder inside its area. BuildTooltip takes the same amount off the low
    /// place again, so a change here moves the upper place alone.
    /// </summary>
    private const float TooltipLift = 0f;
    private const float TooltipHeight = 52f;
    private const float CombinationPillWidth = 250f;

    // Rough advance of a bold capital and of a bold digit or small letter, in font sizes.
    private const float NameAdvance = 0.7f;
    private const float PayAdvance = 0.62f;

    private static readonly Vector2 rulesButtonPosition = new(-765f, -175f);
    private static readonly Vector2 rulesButtonSize = new(200f, 70f);
    private static readonly Vector2 lobbyButtonPosition = new(-330f, 505f);
    private static readonly Vector2 lobbyButtonSize = new(170f, 66f);
    /// <summary>
    /// Centre of the invisible hold area over the banner. With the size below it covers x from -430
    /// to 430 and y from 12 to 112. Nothing ties these numbers to the banner's picture, so the two
    /// have to be moved together.
    /// </summary>
    private static readonly Vector2 bannerHoldPosition = new(0f, 62f);
    private static readonly Vector2 bannerHoldSize = new(860f, 100f);

    /// <summary>The rows of each paytable, weakest first as the table lists them from the top: strongest first.</summary>
    public static readonly CardCombination.Type[] AnteBonusRows =
        [CardCombination.Type.StraightFlush, CardCombination.Type.ThreeOfAKind, CardCombination.Type.Straight];

    /// <summary>
    /// Array order is screen order from the top. The same array builds the small table and the
    /// large one in the pop-up, so index i stands for the same combination in a panel's elements
    /// and in its bigTableElements.
    /// </summary>
    public static readonly CardCombination.Type[] PairPlusRows =
    [
        CardCombination.Type.StraightFlush, CardCombination.Type.ThreeOfAKind, CardCombination.Type.Straight,
        CardCombination.Type.Flush, CardCombination.Type.Pair,
    ];

    /// <summary>
    /// With seven entries this is the longest table, and PaytableRows divides the panel's height by
    /// the row count, so a row added here makes the others lower in both the small and the large
    /// table.
    /// </summary>
    public static readonly CardCombination.Type[] SixCardBonusRows =
    [
        CardCombination.Type.SCRoyalFlush, CardCombination.Type.SCStraightFlush, CardCombination.Type.SCFourOfAKind,
        CardCombination.Type.SCFullHouse, CardCombination.Type.SCFlush, CardCombination.Type.SCStraight,
        CardCombination.Type.SCThreeOfAKind,
    ];

    /// <summary>
    /// Order matters in several places: the chip rack must exist before the tooltip, the pop-up's
    /// large rows before the small paytables that refer to them, and the exit before the back key
    /// handler that calls it. Objects made later on the same layer lie above earlier ones.
    /// </summary>
    static partial void BuildPresentation(GameSceneContext ctx)
    {
        var art = ctx.Art;
        HapticFeedbackController.EnsureExists();
        // Done while the scene is built, so the names can be resolved by the time something asks
        // for one of these pop-ups.
        RegisterPopupTemplates(art);

        BuildCombinationLabel(ctx, ctx.PlayerCombinationLabelArea, art, CombinationLabel.Type.Player);
        BuildCombinationLabel(ctx, ctx.DealerCombinationLabelArea, art, CombinationLabel.Type.Dealer);
        BuildWinLoseLabel(ctx, ctx.PlayerWinLoseLabelArea, WinLoseLabel.Type.Player);
        BuildWinLoseLabel(ctx, ctx.DealerWinLoseLabelArea, WinLoseLabel.Type.Dealer);
        BuildTotalBet(ctx, ctx.TotalBetArea, art);
        BuildTooltip(ctx, ctx.TooltipArea, art);
        BuildDealerBehaviour(ctx);

        // Comes before the three small paytables because each of them needs the pop-up itself and
        // its own list of large rows, which are handed out here together with the window's close
        // button.
        var popup = BuildPaytablePopup(ctx.PopupLayer, art, out var bigAnte, out var bigPairPlus, out var bigSixCard, out var rulesClose);
        // The panel object arrives with only its pop-up and buttons set; BuildPaytable adds the
        // rows, colours and button before attaching it. The bet type and the row array must match
        // the large list passed beside them.
        BuildPaytable(ctx.AnteBonusPaytableArea, art, "ANTE BONUS", PaytableElement.Type.Ante, AnteBonusRows, bigAnte, new PaysAnte { popup = popup, Buttons = ctx.Buttons });
        BuildPaytable(ctx.PairPlusPaytableArea, art, "PAIR PLUS", PaytableElement.Type.PairPlus, PairPlusRows, bigPairPlus, new PaysPairPlus { popup = popup, Buttons = ctx.Buttons });
        BuildPaytable(ctx.SixCardBonusPaytableArea, art, "6 CARD BONUS", PaytableElement.Type.SixCardBonus, SixCardBonusRows, bigSixCard, new PaysSixCardBonus { popup = popup, Buttons = ctx.Buttons });

        var rulesButton = Ui.Button(ctx.UiLayer, "RulesButton", art.ButtonGrey, "RULES", rulesButtonPosition, rulesButtonSize, 28f);
        Ui.Picture(rulesButton.SceneObject, "Icon", art.IconInfo, new Vector2(-rulesButtonSize.X / 2f + 34f, 0f), new Vector2(40f, 40f));
        // Moves the caption right to make room for the icon, which spans x from -86 to -46 on the
        // 200 wide button. The lookup relies on Ui.Button naming its label "Caption"; under
        // another name FindChild finds nothing and this line fails.
        rulesButton.SceneObject.FindChild("Caption")!.Transform.AnchoredPosition = new Vector2(18f, 2f);
        var rules = ctx.UiLayer.AddBehaviour(new RulesTable { popup = popup, rulesButton = rulesButton, closeButton = rulesClose });
        // The back key goes through the rules' own ClosePressed instead of hiding the pop-up
        // directly, so RulesTable takes part in the closing.
        BackKeyCloser.Attach(popup.SceneObject, rules.ClosePressed);

        // Holding the printed table banner shows the rules as long as it is held.
        var bannerHold = Ui.Picture(ctx.UiLayer, "RulesHoldArea", null, bannerHoldPosition, bannerHoldSize, Color.Clear, hit: true);
        var bannerButton = bannerHold.SceneObject.AddBehaviour<Button>();
        // Normal and pressed are both clear, so the button's tint does not reveal the rectangle
        // while it is held.
        bannerButton.NormalColor = Color.Clear;
        bannerButton.PressedColor = Color.Clear;
        bannerHold.SceneObject.AddBehaviour(new RuleTablePopup { popup = popup, button = bannerButton });

        var lobby = Ui.Button(ctx.UiLayer, "LobbyButton", art.ButtonBlue, "← LOBBY", lobbyButtonPosition, lobbyButtonSize, 26f);
        // Stays usable during a hand: the leave then waits for the hand's payout.
        ctx.Exit = lobby.SceneObject.AddBehaviour(new TableExit { button = lobby, Table = ctx.Events });
        // Reads ctx.Exit, which the statement above has just set. Marked as the fallback, since
        // leaving the table is meant for a back press that no open pop-up has taken.
        ctx.CanvasObject.AddBehaviour(new BackKeyCloser { fallback = true, close = ctx.Exit.RequestLeaveByBackKey });

        BuildLevelBar(ctx.LevelBarArea, ctx.PopupLayer, art);
        // Places the mark left of the balance at the same height. Half of each width plus 24 is
        // subtracted from the centre, which leaves a gap of 24 between the two edges.
        var markPosition = GameLayout.BalancePosition - new Vector2(GameLayout.BalanceSize.X / 2f + 24f + CloudStatusMark.Size.X / 2f, 0f);
        CloudStatusMark.Build(ctx.UiLayer, ctx.PopupLayer, art, markPosition, new Vector2(0.5f, 0.5f), CloudBackend.Status, CloudBubblePlace(markPosition));
        BuildLevelUpPopup(ctx.PopupLayer, art, ctx.Services.Haptics);
        BuildNotEnoughCreditsPopup(ctx.PopupLayer, art, ctx.Events, ctx.Services);
        // The level-up and not-enough-chips pop-ups were added to this layer after the paytable
        // pop-up; this moves it above them again.
        popup.SceneObject.SetAsLastSibling();
    }

    /// <summary>Registers the on-demand pop-ups by name (the profile's got-coins pop-up shows once its template is there).</summary>
    public static void RegisterPopupTemplates(GameArt art)
    {
        // The check makes a repeated call harmless: a registered name keeps its first factory, and
        // with it the art that factory captured. A later call with different art therefore changes
        // nothing for that name.
        if (!Resources.IsRegistered(GotCoinsPopup.ResourceName))
            Resources.RegisterTemplate(GotCoinsPopup.ResourceName, parent => BuildGotCoinsPopup(parent, art));
        if (!Resources.IsRegistered(StartingBalancePopup.ResourceName))
            Resources.RegisterTemplate(StartingBalancePopup.ResourceName, parent => BuildStartingBalancePopup(parent, art));
    }

    /// <summary>
    /// Centred under the mark the cloud's bubble covered the dealer's speech bubble on its left; it is narrowed into the gap
    /// between that bubble and the shop button, hanging just under the mark.
    /// </summary>
    private static (Vector2 Centre, Vector2 Size) CloudBubblePlace(Vector2 markPosition)
    {
        // Only the mark's height is used; the sides come from the neighbours. If the speech bubble
        // ends at x = 100 and the shop button starts at 500, left is 112 and right 488, giving a
        // width of 376 centred on 300. The width is positive only while the button starts more
        // than 24 units right of the speech bubble's edge.
        const float gap = 12f;
        var left = GameLayout.SpeechBubblePosition.X + GameLayout.SpeechBubbleSize.X / 2f + gap;
        var right = ShopSceneBuilder.TableButtonPosition.X - ShopSceneBuilder.TableButtonSize.X / 2f - gap;
        var size = new Vector2(right - left, 150f);
        // The bubble's upper edge, 8 units below the mark's lower edge. The returned point is a
        // centre, so half the height is taken off it.
        var top = markPosition.Y - CloudStatusMark.Size.Y / 2f - 8f;
        return (new Vector2((left + right) / 2f, top - size.Y / 2f), size);
    }

    /// <summary>The level bar in <paramref name="area"/>; its bubble and the closer go on <paramref name="overlay"/>.</summary>
    public static LevelBar BuildLevelBar(SceneObject area, SceneObject overlay, GameArt art)
    {
        // The whole layout below is computed once from this size, so the area must have its final
        // SizeDelta before the call; a later resize does not move the parts.
        var size = area.Transform.SizeDelta;
        var root = Ui.Area(area, "LevelBar", Vector2.Zero, size);
        var hit = root.AddBehaviour<Image>();
        hit.Color = Color.Clear;
        var button = root.AddBehaviour<Button>();
        button.NormalColor = Color.Clear;
        button.PressedColor = Color.Clear;

        // The badge is 8 units taller than the area, and the bar begins 14 units inside the
        // badge's right edge. For an area of 300 by 60 the badge is 68, barLeft is -150 + 68 - 14
        // = -96, barWidth is 150 + 96 = 246 and the bar's centre is x = 27, so its right end meets
        // the area's edge at 150.
        var badgeSize = size.Y + 8f;
        var barLeft = -size.X / 2f + badgeSize - 14f;
        var barWidth = size.X / 2f - barLeft;
        var barCentre = new Vector2(barLeft + barWidth / 2f, -8f);
        Ui.Picture(root, "Frame", art.LevelBarFrame, barCentre, new Vector2(barWidth, 40f));
        // Smaller than the frame by 12 in each direction, which leaves a 6 unit rim all round.
        var fill = Ui.Picture(root, "Fill", art.LevelBarFill, barCentre, new Vector2(barWidth - 12f, 28f));
        // A filled image is cut off at its fill amount instead of being squeezed, so progress can
        // change without touching the size set above.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        Ui.Label(root, "Caption", "LEVEL", new Vector2(barLeft + 60f, 24f), new Vector2(140f, 26f), 20f, Ui.Gold);
        // Drawn after the frame and fill, so it hides the 14 units where the bar runs under it.
        Ui.Picture(root, "Badge", art.LevelBadge, new Vector2(-size.X / 2f + badgeSize / 2f, 0f), new Vector2(badgeSize, badgeSize));
        var levelText = Ui.Label(root, "Level", "1", new Vector2(-size.X / 2f + badgeSize / 2f, 1f), new Vector2(badgeSize - 14f, badgeSize - 24f), 30f, Color.White);
        // Levels with more digits shrink to stay inside the badge, down to the minimum size.
        levelText.AutoSize = true;
        levelText.MinFontSize = 14f;
        levelText.MaxFontSize = 30f;

        // An invisible catcher over the whole overlay, so a tap away from the bar can close the
        // bubble. Made before the bubble, it lies beneath it.
        var closer = Ui.Dimmer(overlay, Color.Clear);
        closer.SceneObject.Name = "LevelBarCloser";
        var closerButton = closer.SceneObject.AddBehaviour<Button>();
        closerButton.NormalColor = Color.Clear;
        closerButton.PressedColor = Color.Clear;

        var bubbleSize = new Vector2(380f, 120f);
        var bubble = Ui.Picture(overlay, "LevelBarBubble", art.PanelDark, Vector2.Zero, bubbleSize, panelTint).SceneObject;
        // The overlay spans the same rect as the bar's parent, so the bar's anchors place the bubble under it.
        bubble.Transform.SetAnchors(area.Transform.AnchorMin, area.Transform.AnchorMax);
        // Centres the bubble under the bar rather than under the whole area, because the badge
        // shifts the bar right. For a height of 60 the offset is -30 - 60 - 6 = -96; the bubble's
        // top is then at -36, 6 units below the area's lower edge.
        bubble.Transform.AnchoredPosition = area.Transform.AnchoredPosition + new Vector2(barCentre.X, -size.Y / 2f - bubbleSize.Y / 2f - 6f);
        Ui.Label(bubble, "XpCaption", "XP TO NEXT LEVEL", new Vector2(-60f, 26f), new Vector2(220f, 34f), 20f, Ui.Cream, alignment: Alignment.MiddleLeft);
        var xp = Ui.Label(bubble, "XpNeeded", "", new Vector2(105f, 26f), new Vector2(140f, 34f), 24f, Color.White, alignment: Alignment.MiddleRight);
        Ui.Label(bubble, "RewardCaption", "NEXT REWARD", new Vector2(-60f, -24f), new Vector2(220f, 34f), 20f, Ui.Cream, alignment: Alignment.MiddleLeft);
        var reward = Ui.Label(bubble, "NextReward", "", new Vector2(105f, -24f), new Vector2(140f, 34f), 24f, Color.White, alignment: Alignment.MiddleRight);

        // The initialiser fills in the references before AddBehaviour receives the object, so the
        // behaviour is already complete when it is attached. The other builders follow the same
        // pattern.
        return root.AddBehaviour(new LevelBar
        {
            fill = fill,
            levelText = levelText,
            button = button,
            tooltipBubble = bubble,
            xpNeededText = xp,
            nextRewardText = reward,
            closer = closerButton,
        });
    }

    /// <summary>The level-up pop-up, hidden until a reward is owed.</summary>
    public static LevelUpPopup BuildLevelUpPopup(SceneObject layer, GameArt art, IHaptics haptics)
    {
        // The behaviour sits on the holder and the visible part on a child panel, so the panel can
        // be switched off while the object that carries the behaviour stays active.
        var holder = Ui.Stretched(layer, "LevelUpPopup");
        var panelObject = Ui.Stretched(holder, "Panel");
        Ui.Dimmer(panelObject, Ui.Dim);
        var size = new Vector2(640f, 480f);
        // Takes hits itself, so a tap on the window's empty parts does not fall through to what
        // lies behind it.
        var panel = Ui.Picture(panelObject, "Window", art.PopupPanel, Vector2.Zero, size, hit: true).SceneObject;
        Ui.Label(panel, "Title", "LEVEL UP!", new Vector2(0f, 170f), new Vector2(560f, 70f), 56f, Ui.Gold);
        Ui.Picture(panel, "Badge", art.LevelBadge, new Vector2(0f, 68f), new Vector2(120f, 120f));
        var level = Ui.Label(panel, "Level", "", new Vector2(0f, 70f), new Vector2(96f, 64f), 44f, Color.White);
        level.AutoSize = true;
        level.MinFontSize = 18f;
        level.MaxFontSize = 44f;
        Ui.Label(panel, "RewardCaption", "YOUR REWARD", new Vector2(0f, -26f), new Vector2(560f, 36f), 24f, Ui.Cream);
        var reward = Ui.Label(panel, "Reward", "", new Vector2(0f, -74f), new Vector2(560f, 60f), 46f, Color.Yellow);
        var claim = Ui.Button(panel, "ClaimButton", art.ButtonGreen, "CLAIM", new Vector2(0f, -172f), new Vector2(280f, 96f), 40f);
        return holder.AddBehaviour(new LevelUpPopup { panel = panelObject, levelText = level, rewardText = reward, claimButton = claim, Haptics = haptics });
    }

    /// <summary>
    /// The opacity group lies on the area itself, so the pill and its text fade as one, and it lets
    /// taps through to whatever is underneath.
    /// </summary>
    private static void BuildCombinationLabel(GameSceneContext ctx, SceneObject area, GameArt art, CombinationLabel.Type type)
    {
        var size = area.Transform.SizeDelta;
        var group = area.AddBehaviour<OpacityGroup>();
        group.BlocksRaycasts = false;
        // Kept to the outer side of the place, clear of the hand's last card.
        var pill = new Vector2(CombinationPillWidth, size.Y);
        // Lines the pill up with the area's right edge. In an area 400 wide the centre is (400 -
        // 250) / 2 = 75, so the pill spans -50 to 200. An area narrower than the pill would keep
        // the right edges aligned and let the pill stick out on the left.
        var centre = new Vector2((size.X - CombinationPillWidth) / 2f, 0f);
        Ui.Picture(area, "Pill", art.PanelPill, centre, pill, new Color(1f, 1f, 1f, 0.85f));
        var text = Ui.Label(area, "Name", "", centre + new Vector2(0f, 1f), pill - new Vector2(28f, 10f), 30f, Color.White);
        text.AutoSize = true;
        text.MinFontSize = 16f;
        text.MaxFontSize = 30f;
        area.AddBehaviour(new CombinationLabel { type = type, text = text, opacityGroup = group, Table = ctx.Events, Buttons = ctx.Buttons, Tutorial = ctx.Services.Tutorial, TableDealer = ctx.Dealer });
    }

    /// <summary>
    /// Built like the combination label but without a pill, so the text may use the whole area. The
    /// type tells the behaviour whether it speaks for the player or the dealer.
    /// </summary>
    private static void BuildWinLoseLabel(GameSceneContext ctx, SceneObject area, WinLoseLabel.Type type)
    {
        var size = area.Transform.SizeDelta;
        var group = area.AddBehaviour<OpacityGroup>();
        group.BlocksRaycasts = false;
        var text = Ui.Label(area, "Result", "", Vector2.Zero, size, 44f, Color.White);
        text.AutoSize = true;
        text.MinFontSize = 20f;
        text.MaxFontSize = 44f;
        area.AddBehaviour(new WinLoseLabel { type = type, text = text, opacityGroup = group, Table = ctx.Events, Buttons = ctx.Buttons, Tutorial = ctx.Services.Tutorial });
    }

    private static void BuildTotalBet(GameSceneContext ctx, SceneObject area, GameArt art)
    {
        var size = area.Transform.SizeDelta;
        // Growing the panel by 26 and lifting it by 10 makes it reach 23 units above the area and
        // 3 below. The extra room on top holds the caption, whose box ends 14 units above the
        // area's edge.
        Ui.Picture(area, "Panel", art.PanelDark, new Vector2(0f, 10f), size + new Vector2(0f, 26f), panelTint);
        Ui.Label(area, "Caption", "TOTAL BET", new Vector2(0f, size.Y / 2f + 2f), new Vector2(size.X - 20f, 24f), 18f, Ui.Gold);
        var value = Ui.Label(area, "Value", "", new Vector2(0f, -4f), size - new Vector2(24f, 14f), 32f, Color.White);
        value.AutoSize = true;
        value.MinFontSize = 14f;
        value.MaxFontSize = 32f;
        area.AddBehaviour(new TotalBetAndWin { value = value, Table = ctx.Events, Buttons = ctx.Buttons, Tutorial = ctx.Services.Tutorial });
    }

    private static void BuildTooltip(GameSceneContext ctx, SceneObject area, GameArt art)
    {
        var size = area.Transform.SizeDelta;
        // The holder carries the behaviour and stays active; only the bubble inside it is switched
        // off and on. A behaviour placed on the bubble itself would be switched off along with it.
        var holder = Ui.Area(area, "PlaceYourBetsTooltip", new Vector2(0f, TooltipLift), size);
        var bubble = Ui.Area(holder, "Tooltip", new Vector2(0f, 85f), new Vector2(size.X, TooltipHeight));
        var group = bubble.AddBehaviour<OpacityGroup>();
        group.BlocksRaycasts = false;
        // Transparent here and inactive further down, so nothing of the tooltip is seen until its
        // behaviour brings it up.
        group.Alpha = 0f;
        var pill = new Vector2(size.X, TooltipHeight);
        Ui.Picture(bubble, "Pill", art.PanelPill, Vector2.Zero, pill, new Color(1f, 1f, 1f, 0.9f));
        Ui.Label(bubble, "Text", "PLACE YOUR BETS <sprite=0>", new Vector2(0f, 2f), pill - new Vector2(36f, 12f), 30f, Ui.Gold);
        bubble.SetActive(false);
        // The low place in the holder's own coordinates: the area's anchor position and the
        // holder's lift are subtracted from the layout position. This holds only while the area
        // sits at TooltipAnchorPosition.
        var low = new Vector2(0f, GameLayout.TooltipLowPosition.Y - GameLayout.TooltipAnchorPosition.Y - TooltipLift);
        // Fails with a clear message if BuildChips has not yet put the rack into the context,
        // instead of leaving the tooltip with a null rack that would surface later during play.
        holder.AddBehaviour(new PlaceYourBetsTooltip
        {
            tooltip = bubble,
            opacityGroup = group,
            Table = ctx.Events,
            Buttons = ctx.Buttons,
            Tutorial = ctx.Services.Tutorial,
            Rack = ctx.Rack ?? throw new InvalidOperationException("The tooltip is built after the chip rack."),
            // Low sits below the spots, far from the full place: it comes and goes just above itself.
            endPosLower = low,
            startPosLower = low + new Vector2(0f, 15f),
            // Four quick wiggles that the eye catches; the plain defaults barely move it.
            speed = 8f * MathF.PI,
            amount = 14f,
            duration = 1f,
        });
    }

    /// <summary>
    /// Attaches the animation object already in the context instead of making a new one, because
    /// the chip mover was given that same instance. The animator is made first so the character has
    /// it when it is attached, and the reactions, which use the character, come last.
    /// </summary>
    private static void BuildDealerBehaviour(GameSceneContext ctx)
    {
        var reactions = ctx.DealerAnimation;
        reactions.character.animator = ctx.DealerCharacter.AddBehaviour<CharacterAnimator>();
        ctx.DealerCharacter.AddBehaviour(reactions.character);
        ctx.DealerCharacter.AddBehaviour(reactions);
    }

    /// <param name="panel">The panel, made by the caller with its references; its rows and colours are filled in here.</param>
    private static T BuildPaytable<T>(SceneObject area, GameArt art, string title, PaytableElement.Type bet,
        CardCombination.Type[] rows, List<PaytableElement> bigRows, T panel)
        where T : PaytablePanel
    {
        // Builds the small table at scale 1 and joins it to its large twin. The panel is attached
        // last, once its rows, colours and button are set, and is returned under its own type.
        var size = area.Transform.SizeDelta;
        var background = Ui.Picture(area, "Panel", art.PanelDark, Vector2.Zero, size, panelTint, hit: true);
        var button = area.AddBehaviour<Button>();
        // Lets the button tint the whole background, as the button itself has no picture of its
        // own.
        button.TargetGraphic = background;
        panel.elements = PaytableRows(area, title, bet, rows, size, 1f);
        panel.bigTableElements = bigRows;
        panel.baseColor = paytableBase;
        panel.highlightColor = paytableHighlight;
        panel.button = button;
        return area.AddBehaviour(panel);
    }

    /// <summary>A title and one row per combination, filling a panel of <paramref name="size"/>.</summary>
    private static List<PaytableElement> PaytableRows(SceneObject panel, string title, PaytableElement.Type bet,
        CardCombination.Type[] rows, Vector2 size, float scale)
    {
        // The scale multiplies the fixed margins and the font limit, not the panel, whose size is
        // passed separately; the same code thus serves the small tables and the large ones. The
        // rows must not be empty, as Max throws on an empty array.
        var titleHeight = 46f * scale;
        Ui.Label(panel, "Title", title, new Vector2(0f, size.Y / 2f - titleHeight / 2f - 6f * scale), new Vector2(size.X - 20f, titleHeight), 30f * scale, Ui.Gold);
        var top = size.Y / 2f - titleHeight - 10f * scale;
        // The rows share what the title and margins leave. The large ante table, 420 high at scale
        // 1.9, has a title of 87.4 and top at 103.6, so three rows get 290.8 / 3, about 96.9 each,
        // and end 22.8 above the lower edge.
        var rowHeight = (size.Y - titleHeight - 22f * scale) / rows.Length;
        // A first limit from the height alone: 21 at scale 1, or less once a row is lower than
        // about 33.9 units.
        var fontSize = MathF.Min(21f * scale, rowHeight * 0.62f);
        var left = -size.X / 2f;
        var right = size.X / 2f;
        // One font size for every row: the longest name and the longest odds must both fit.
        var longestName = rows.Max(r => CardCombinationData.GetCombinationName(r).Length);
        // Measures the odds as multiplier plus suffix, in the invariant culture so that the length
        // does not vary with the player's locale. The labels themselves start empty, so this
        // estimate has to keep step with what PaytableElement writes into them.
        var longestPay = rows.Max(r => (PaytableElement.Multiplier(bet, r).ToString(System.Globalization.CultureInfo.InvariantCulture) + PaytableElement.OddsSuffix).Length);
        var nameLeft = left + 36f * scale;
        var gap = 14f * scale;
        var available = right - 14f * scale - nameLeft - gap;
        // Solves for the size at which the longest name and odds together fill the free width. At
        // scale 1 a panel 300 wide leaves 236; a name of 15 characters and odds of 5 need 15 * 0.7
        // + 5 * 0.62 = 13.6 font sizes, so the limit is about 17.4.
        fontSize = MathF.Min(fontSize, available / (longestName * NameAdvance + longestPay * PayAdvance));
        // The odds column is reserved first, with 4 units to spare, and the name gets the rest.
        // Both columns are the same in each row, so the odds line up.
        var payWidth = longestPay * PayAdvance * fontSize + 4f;
        var nameRight = right - 14f * scale - payWidth - gap;
        var elements = new List<PaytableElement>(rows.Length);
        for (var i = 0; i < rows.Length; i++)
        {
            // Centre of row i, counted down from top. With top at 103.6 and rows of 96.9 the
            // centres lie at about 55, -42 and -139.
            var y = top - rowHeight * (i + 0.5f);
            var row = Ui.Area(panel, "Row" + rows[i], new Vector2(0f, y), new Vector2(size.X, rowHeight));
            var arrow = Ui.Label(row, "Arrow", "▶", new Vector2(left + 22f * scale, 0f), new Vector2(26f * scale, rowHeight), fontSize * 0.8f, paytableHighlight);
            var name = Ui.Label(row, "Name", "", new Vector2((nameLeft + nameRight) / 2f, 0f), new Vector2(nameRight - nameLeft, rowHeight), fontSize, paytableBase, alignment: Alignment.MiddleLeft);
            var pay = Ui.Label(row, "Pay", "", new Vector2(right - 14f * scale - payWidth / 2f, 0f), new Vector2(payWidth, rowHeight), fontSize, paytableBase, alignment: Alignment.MiddleRight);
            foreach (var text in new[] { name, pay })
            {
                // The advances are only estimates, so a text that still comes out too wide may
                // shrink on its own. The shared size is the upper limit, which keeps short texts
                // from growing larger than their neighbours.
                text.AutoSize = true;
                text.MinFontSize = 10f;
                text.MaxFontSize = fontSize;
            }
            // Added in the order of the rows array, which keeps this list in step with the other
            // table made from the same array.
            elements.Add(row.AddBehaviour(new PaytableElement { betType = bet, combiType = rows[i], arrow = arrow, combiName = name, pay = pay }));
        }
        return elements;
    }

    /// <summary>
    /// The four pages lie on top of one another in the centre of a single window; PaytablePopup
    /// receives them all and chooses which to show. The lists of large rows leave through the out
    /// parameters for the small panels to use.
    /// </summary>
    private static PaytablePopup BuildPaytablePopup(SceneObject layer, GameArt art, out List<PaytableElement> bigAnte,
        out List<PaytableElement> bigPairPlus, out List<PaytableElement> bigSixCard, out Button rulesClose)
    {
        var root = Ui.Stretched(layer, "PaytablePopup");
        Ui.Dimmer(root, Ui.Dim);
        var size = new Vector2(1180f, 860f);
        var window = Ui.Picture(root, "Window", art.PopupPanel, Vector2.Zero, size, hit: true).SceneObject;
        // Leaves a margin of 80 on each side: pages of 1020 by 700 in a window of 1180 by 860.
        var inner = size - new Vector2(160f, 160f);

        var ante = Ui.Area(window, "AnteTable", Vector2.Zero, inner);
        bigAnte = PaytableRows(ante, "ANTE BONUS", PaytableElement.Type.Ante, AnteBonusRows, new Vector2(inner.X, 420f), 1.9f);
        Ui.Label(ante, "Note", "Paid on your Ante when you play, whatever the dealer holds.", new Vector2(0f, -260f), new Vector2(inner.X, 50f), 28f, Ui.Cream, bold: false);

        var pairPlus = Ui.Area(window, "PairPlusTable", Vector2.Zero, inner);
        bigPairPlus = PaytableRows(pairPlus, "PAIR PLUS", PaytableElement.Type.PairPlus, PairPlusRows, new Vector2(inner.X, 560f), 1.9f);
        Ui.Label(pairPlus, "Note", "Paid on your three cards alone, whatever the dealer holds.", new Vector2(0f, -300f), new Vector2(inner.X, 50f), 28f, Ui.Cream, bold: false);

        var sixCard = Ui.Area(window, "SixCardBonusTable", Vector2.Zero, inner);
        // The last of the seven rows ends at y = -279 and the note's box begins at -285, so a
        // taller table or a higher note would make them overlap.
        bigSixCard = PaytableRows(sixCard, "6 CARD BONUS", PaytableElement.Type.SixCardBonus, SixCardBonusRows, new Vector2(inner.X, 600f), 1.75f);
        Ui.Label(sixCard, "Note", "The best five cards of your three and the dealer's three.", new Vector2(0f, -310f), new Vector2(inner.X, 50f), 28f, Ui.Cream, bold: false);

        var rules = Ui.Area(window, "RulesTable", Vector2.Zero, inner);
        Ui.Label(rules, "Title", "HOW TO PLAY", new Vector2(0f, inner.Y / 2f - 10f), new Vector2(inner.X, 64f), 50f, Ui.Gold);
        // Wrapped text in a box from y = 275 down to -335, clear of the title above, whose box
        // ends at 308. Longer rules have to fit this height or get a smaller font.
        var body = Ui.Label(rules, "Rules", RulesText, new Vector2(0f, -30f), new Vector2(inner.X, inner.Y - 90f), 25f, Ui.Cream, bold: false,
            alignment: Alignment.UpperLeft, wrap: true);
        body.LineSpacing = 1.08f;
        rulesClose = Ui.CloseButton(window, art, size);

        var popup = root.AddBehaviour(new PaytablePopup { anteTable = ante, pairPlusTable = pairPlus, sixCardBonusTable = sixCard, rulesTable = rules });
        // Hidden once the pages are in place, so the scene starts with the window closed.
        popup.Hide();
        return popup;
    }

    // A half-height empty line between the paragraphs of the rules.
    private const string Gap = "\n<size=45%> </size>\n";

    /// <summary>The rules page: the hands in order, qualifying, and what each bet pays.</summary>
    public const string RulesText =
        "<b><color=#F2C14E>THE GAME</color></b>  Place an <b>Ante</b>, and if you like the side bets <b>Pair Plus</b> and <b>6 Card Bonus</b>, then press DEAL. " +
        "You and the dealer get three cards each. Look at yours and <b>PLAY</b> (a Play bet equal to your Ante) or <b>FOLD</b> (you lose the Ante and Pair Plus)." + Gap +
        "<b><color=#F2C14E>HANDS</color></b>, best first: Straight Flush, Three Of A Kind, Straight, Flush, Pair, High Card. " +
        "A-2-3 is the lowest straight." + Gap +
        "<b><color=#F2C14E>THE DEALER QUALIFIES</color></b> with Queen High or better. If not, your Ante pays 1 to 1 and your Play bet comes back. " +
        "If the dealer qualifies, the better hand wins: you win and Ante and Play pay 1 to 1; the dealer wins and takes both; a tie returns both." + Gap +
        "<b><color=#F2C14E>ANTE BONUS</color></b>  A Straight pays 1 to 1, Three Of A Kind 4 to 1, a Straight Flush 5 to 1 on the Ante, whoever wins." + Gap +
        "<b><color=#F2C14E>PAIR PLUS</color></b>  Pair 1, Flush 4, Straight 6, Three Of A Kind 30, Straight Flush 40 to 1, whatever the dealer holds." + Gap +
        "<b><color=#F2C14E>6 CARD BONUS</color></b>  The best five of all six cards: Three Of A Kind 7, Straight 10, Flush 15, Full House 20, " +
        "Four Of A Kind 100, Straight Flush 200, Royal Flush 1000 to 1 — paid even when you fold." +
        Gap + "<color=#C9C3AE>Hold any paytable to see it large.</color>";

    /// <summary>
    /// Has the same holder and panel split as the level-up pop-up. The behaviour is given just the
    /// table's OnNotEnoughCredits event rather than all the table events, along with the services
    /// its buttons need.
    /// </summary>
    private static SceneObject BuildNotEnoughCreditsPopup(SceneObject layer, GameArt art, TableEvents events, TableServices services)
    {
        var holder = Ui.Stretched(layer, "NotEnoughCreditsPopup");
        var panelObject = Ui.Stretched(holder, "Panel");
        Ui.Dimmer(panelObject, Ui.Dim);
        var size = new Vector2(640f, 420f);
        var window = Ui.Picture(panelObject, "Window", art.PopupPanel, Vector2.Zero, size, hit: true).SceneObject;
        // Narrow enough to stay clear of the close button in the corner.
        var title = Ui.Label(window, "Title", "NOT ENOUGH CHIPS", new Vector2(0f, 140f), new Vector2(440f, 64f), 44f, Ui.Gold);
        title.AutoSize = true;
        title.MinFontSize = 28f;
        title.MaxFontSize = 44f;
        Ui.Label(window, "Message", "Your balance does not cover this bet.\nLower your bet or get more chips.", new Vector2(0f, 30f),
            new Vector2(540f, 120f), 28f, Ui.Cream, bold: false, wrap: true);
        var close = Ui.CloseButton(window, art, size);
        var more = Ui.Button(window, "GetMoreCoinsButton", art.ButtonGreen, "GET MORE CHIPS", new Vector2(0f, -120f), new Vector2(360f, 96f), 32f);
        holder.AddBehaviour(new NotEnoughCreditsPopup { panel = panelObject, closeButton = close, getMoreCoinsButton = more, NotEnoughCredits = events.OnNotEnoughCredits, Shop = services.Shop, Analytics = services.Analytics, Haptics = services.Haptics });
        return holder;
    }

    /// <summary>
    /// Gives a template pop-up a canvas of its own, since its parent may be null. The reference
    /// resolution is the scene's, so sizes mean the same here as at the table, and the sort order
    /// of 100 places it over canvases with a lower one.
    /// </summary>
    private static SceneObject PopupCanvas(SceneObject? parent, string name)
    {
        var root = new SceneObject(name, parent);
        var canvas = root.AddBehaviour<Canvas>();
        canvas.ReferenceResolution = GameLayout.Reference;
        canvas.FitInside = true;
        canvas.SortOrder = 100;
        return root;
    }

    /// <summary>
    /// Runs once for each copy requested from the template. The factory knows only the parent and
    /// the art, not the table's services, so the haptics are created here.
    /// </summary>
    private static SceneObject BuildGotCoinsPopup(SceneObject? parent, GameArt art)
    {
        var root = PopupCanvas(parent, GotCoinsPopup.ResourceName);
        Ui.Dimmer(root, Ui.Dim);
        var size = new Vector2(620f, 440f);
        var window = Ui.Picture(root, "Window", art.PopupPanel, Vector2.Zero, size, hit: true).SceneObject;
        Ui.Label(window, "Title", "CHIPS!", new Vector2(0f, 150f), new Vector2(520f, 64f), 52f, Ui.Gold);
        Ui.Picture(window, "Coin", art.CoinIcon, new Vector2(0f, 64f), new Vector2(96f, 96f));
        var coins = Ui.Label(window, "Coins", "", new Vector2(0f, -40f), new Vector2(540f, 110f), 36f, Color.White, wrap: true);
        var close = Ui.CloseButton(window, art, size);
        var collect = Ui.Button(window, "CollectButton", art.ButtonGreen, "COLLECT", new Vector2(0f, -150f), new Vector2(300f, 92f), 38f);
        root.AddBehaviour(new GotCoinsPopup { coinText = coins, closeButton = close, collectButton = collect, Haptics = new ControllerHaptics() });
        // The copy is handed back inactive with its texts still empty, so they can be filled in
        // before it is shown; whoever requests it has to activate it.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Follows the got-coins pop-up: its own canvas, behaviour on the root, returned inactive. The
    /// headline and the coins text are both left empty for the behaviour to fill.
    /// </summary>
    private static SceneObject BuildStartingBalancePopup(SceneObject? parent, GameArt art)
    {
        var root = PopupCanvas(parent, StartingBalancePopup.ResourceName);
        Ui.Dimmer(root, Ui.Dim);
        var size = new Vector2(700f, 480f);
        var window = Ui.Picture(root, "Window", art.PopupPanel, Vector2.Zero, size, hit: true).SceneObject;
        var headline = Ui.Label(window, "Headline", "", new Vector2(0f, 166f), new Vector2(600f, 70f), 56f, Ui.Gold);
        var coins = Ui.Label(window, "Coins", "", new Vector2(0f, 20f), new Vector2(600f, 170f), 32f, Color.White, wrap: true);
        var close = Ui.CloseButton(window, art, size);
        var collect = Ui.Button(window, "CollectButton", art.ButtonGreen, "LET'S PLAY", new Vector2(0f, -160f), new Vector2(320f, 96f), 38f);
        root.AddBehaviour(new StartingBalancePopup { headline = headline, coinText = coins, closeButton = close, collectButton = collect });
        root.SetActive(false);
        return root;
    }
}
