using System.Numerics;
using Trevallo.Art;
using Trevallo.Chips;
using Trevallo.Engine.Core;
using Trevallo.Engine.Resources;
using Trevallo.Engine.Ui;
using Trevallo.Table;
using Trevallo.Util;

namespace Trevallo.Scenes;

// The chips of the "Game" scene: the chip templates, a chip holder on every spot, the rack along
// the rail with its arrows and transition points, the table's chip component and the balance.
public static partial class GameSceneBuilder
{
    /// <summary>The rack's open layout sits on the reserved strip; its own units put it at y = −320.</summary>
    public static readonly Vector2 RackOrigin = new(0f, 320f);

    public static readonly Vector2 ChipSize = new(100f, 100f);

    /// <summary>Chips on the table, a little larger than the built-in half size so piles read well on the spots.</summary>
    public const float TableChipSize = 0.62f;

    /// <summary>Where a pile stands on its spot: raised so the spot's amount below it stays readable.</summary>
    public static readonly Vector2 SpotChipsOffset = new(0f, 14f);
    public static readonly Vector2 ChipShadowSize = new(120f, 120f);
    public static readonly Vector2 ChipShadowOffset = new(0f, -5f);
    public static readonly Vector2 RackArrowSize = new(80f, 80f);
    public static readonly Vector2 RackOpenButtonPosition = new(0f, -22f);
    public static readonly Vector2 RackOpenButtonSize = new(230f, 46f);

    // Where chips leave and enter the rack: in front of the first chip of each layout, and by the arrows.
    public static readonly Vector2 UpperTransitionPosition = new(-ChipNavigation.OpenSize.X / 2f + ChipNavigation.OpenInset, ChipNavigation.OpenPosition.Y);
    public static readonly Vector2 LowerTransitionPosition = new(-ChipNavigation.FoldedSize.X / 2f + ChipNavigation.FoldedInset, ChipNavigation.FoldedPosition.Y);
    public static readonly Vector2 OpenArrowPoint = new(ChipNavigation.ArrowOuterX, ChipNavigation.ArrowY);
    public static readonly Vector2 FoldedArrowPoint = new(ChipNavigation.FoldedSize.X / 2f + 40f, ChipNavigation.FoldedPosition.Y);

    private static readonly Color balanceGold = Color.FromHex("#FFD54A");
    private static readonly Color balancePanel = new(0f, 0f, 0f, 0.6f);

    static partial void BuildChips(GameSceneContext ctx)
    {
        var art = ctx.Art;
        var events = ctx.Events;
        var tutorial = ctx.Services.Tutorial;

        // Taps on the bare felt close the open rack; it lies above the felt, below the spots.
        var returnLayer = new SceneObject("ChipReturnLayer", ctx.TableLayer);
        returnLayer.Transform.Stretch();
        returnLayer.SetSiblingIndex(1);
        var returnImage = returnLayer.AddBehaviour<Image>();
        returnImage.Color = Color.Clear;
        var returnButton = returnLayer.AddBehaviour<Button>();

        var rack = new SceneObject("ChipRack", ctx.RackArea);
        rack.Transform.LocalPosition = RackOrigin;
        var trayObject = new SceneObject("RackTray", rack);
        var tray = trayObject.AddBehaviour<Image>();
        tray.Sprite = art.RackTray;
        tray.RaycastTarget = false;
        var view = new SceneObject("ChipScrollView", rack);
        var viewCatcher = view.AddBehaviour<Image>();
        viewCatcher.Color = Color.Clear;
        view.AddBehaviour<Mask>();
        var chipsGroup = view.AddBehaviour<OpacityGroup>();
        var scrollView = view.AddBehaviour<ScrollView>();
        var viewport = StripPart(view, "Viewport");
        var content = StripPart(viewport, "Content");
        var layout = content.AddBehaviour<HorizontalLayoutGroup>();
        layout.ChildAlignment = Alignment.MiddleLeft;
        scrollView.Content = content.Transform;

        var leftArrow = RackArrow(rack, "LeftArrow", art.ArrowLeft);
        var rightArrow = RackArrow(rack, "RightArrow", art.ArrowRight);
        var openLeft = Area(rack, "OpenLeftArrowPoint", OpenArrowPoint * new Vector2(-1f, 1f), Vector2.Zero);
        var openRight = Area(rack, "OpenRightArrowPoint", OpenArrowPoint, Vector2.Zero);
        var foldedLeft = Area(rack, "FoldedLeftArrowPoint", FoldedArrowPoint * new Vector2(-1f, 1f), Vector2.Zero);
        var foldedRight = Area(rack, "FoldedRightArrowPoint", FoldedArrowPoint, Vector2.Zero);

        // Chips flying home travel above the rack, outside its mask, until they land.
        var transitions = new SceneObject("ChipTransitions", ctx.RackArea);
        transitions.Transform.LocalPosition = RackOrigin;
        var upper = Area(transitions, "UpperTransitionPoint", UpperTransitionPosition, Vector2.Zero);
        var lower = Area(transitions, "LowerTransitionPoint", LowerTransitionPosition, Vector2.Zero);

        var openButton = Area(ctx.RackArea, "RackOpenButton", RackOpenButtonPosition, RackOpenButtonSize);
        var openImage = openButton.AddBehaviour<Image>();
        openImage.Sprite = art.PanelPill;
        openImage.Color = new Color(0.08f, 0.2f, 0.12f, 0.92f);
        var open = openButton.AddBehaviour<Button>();
        var openLabel = Label(openButton, "Caption", "CHIPS", Vector2.Zero, RackOpenButtonSize, 24f, bold: true);
        openLabel.Color = balanceGold;

        // The rack is made before the chips, which ask it to open, and woken after the chip mover, as before.
        var navigation = new ChipNavigation
        {
            Buttons = ctx.Buttons,
            content = content,
            viewport = viewport,
            scrollView = scrollView,
            layout = layout,
            leftArrow = leftArrow,
            rightArrow = rightArrow,
            backgroundMask = tray,
            returnLayer = returnLayer,
            openButton = openButton,
            chipsGroup = chipsGroup,
            Table = events,
            Tutorial = tutorial,
        };
        foreach (var definition in ChipContainerObject.Load().chips)
        {
            var value = definition.betAmount;
            Resources.RegisterTemplate(definition.template, parent => BuildChip(parent, art, value, events, tutorial, navigation));
        }

        ctx.ChipMover = new SceneObject("ChipSelectionLogic", ctx.CanvasObject).AddBehaviour(new ChipSelectionLogic
        {
            Buttons = ctx.Buttons,
            DealerAnimation = ctx.DealerAnimation,
            chipBetSize = TableChipSize,
            anteSpot = SpotChips(ctx.AnteSpot),
            playSpot = SpotChips(ctx.PlaySpot),
            pairPlusSpot = SpotChips(ctx.PairPlusSpot),
            sixCardBonusSpot = SpotChips(ctx.SixCardBonusSpot),
            dealerSpot = ctx.DealerSpot,
            upperTransitionPoint = upper,
            lowerTransitionPoint = lower,
            openLeftArrow = openLeft,
            openRightArrow = openRight,
            foldedLeftArrow = foldedLeft,
            foldedRightArrow = foldedRight,
            rackContent = content,
            Table = events,
            Tutorial = tutorial,
            Consent = ctx.Services.Consent,
        });

        rack.AddBehaviour(navigation);
        ctx.Rack = navigation;
        leftArrow.SceneObject.GetBehaviour<Button>()!.OnClick.AddListener(() => navigation.OnArrowPressed(-1));
        rightArrow.SceneObject.GetBehaviour<Button>()!.OnClick.AddListener(() => navigation.OnArrowPressed(1));
        returnButton.OnClick.AddListener(navigation.OnReturnLayerPressed);
        open.OnClick.AddListener(navigation.OnButtonPressed);
        view.AddBehaviour(new ChipSlider { scrollView = scrollView, Tutorial = tutorial });
        rack.AddBehaviour(new ParentObjectSetup
        {
            canvas = ctx.Canvas,
            rack = rack,
            upperTransitionPoint = upper,
            lowerTransitionPoint = lower,
        });

        BuildBalance(ctx);
    }

    /// <summary>A chip of one value: its shadow (shown under the bottom chip of a pile), its picture and its tap.</summary>
    private static SceneObject BuildChip(SceneObject? parent, GameArt art, double value, TableEvents events, ITableTutorial tutorial, ChipNavigation rack)
    {
        var chip = new SceneObject("Chip " + (GameArt.ChipLabel(value) ?? ValueText.Write(value)), parent);
        chip.Transform.SizeDelta = ChipSize;
        var shadow = new SceneObject("Shadow", chip);
        shadow.Transform.LocalPosition = ChipShadowOffset;
        shadow.Transform.SizeDelta = ChipShadowSize;
        var shadowImage = shadow.AddBehaviour<Image>();
        shadowImage.Sprite = art.ChipShadow;
        shadowImage.RaycastTarget = false;
        shadow.SetActive(false);
        var face = new SceneObject("Face", chip);
        face.Transform.SizeDelta = ChipSize;
        var faceImage = face.AddBehaviour<Image>();
        faceImage.Sprite = art.Chip(value) ?? art.ChipIcon;
        var button = chip.AddBehaviour<Button>();
        button.TargetGraphic = faceImage;
        chip.AddBehaviour(new ChipGameModule { moneyValue = value, shadow = shadow, button = button, Table = events, Tutorial = tutorial, Rack = rack });
        return chip;
    }

    /// <summary>The holder of a spot's chips, so the pile's count is the holder's own.</summary>
    private static SceneObject SpotChips(BetHolder spot)
    {
        var holder = new SceneObject("Chips", spot.SceneObject);
        holder.Transform.SizeDelta = Vector2.Zero;
        holder.Transform.LocalPosition = SpotChipsOffset;
        return holder;
    }

    /// <summary>The viewport and the strip: anchored at the left edge, three pages wide.</summary>
    private static SceneObject StripPart(SceneObject parent, string name)
    {
        var part = new SceneObject(name, parent);
        var left = new Vector2(0f, 0.5f);
        part.Transform.SetAnchors(left, left);
        part.Transform.Pivot = left;
        part.Transform.SizeDelta = new Vector2(ChipNavigation.PageCount * ChipNavigation.OpenPageWidth, ChipNavigation.OpenSize.Y);
        return part;
    }

    private static Image RackArrow(SceneObject rack, string name, Sprite sprite)
    {
        var arrow = Area(rack, name, new Vector2(0f, ChipNavigation.ArrowY), RackArrowSize);
        var image = arrow.AddBehaviour<Image>();
        image.Sprite = sprite;
        var button = arrow.AddBehaviour<Button>();
        button.TargetGraphic = image;
        return image;
    }

    private static void BuildBalance(GameSceneContext ctx)
    {
        var area = ctx.BalanceArea;
        var size = area.Transform.SizeDelta;
        var panel = area.AddBehaviour<Image>();
        panel.Sprite = ctx.Art.PanelPill;
        panel.Color = balancePanel;
        panel.RaycastTarget = false;
        var iconSize = new Vector2(size.Y - 16f);
        Picture(area, "ChipIcon", ctx.Art.ChipIcon, new Vector2(-size.X / 2f + 8f + iconSize.X / 2f, 0f), iconSize);
        var text = Label(area, "Balance", "", new Vector2(iconSize.X / 2f, 0f), new Vector2(size.X - iconSize.X - 40f, size.Y - 12f), 40f, bold: true);
        text.Color = balanceGold;
        text.Alignment = Alignment.MiddleCenter;
        area.AddBehaviour(new MoneyTextUI { text = text, Tutorial = ctx.Services.Tutorial });
    }
}
