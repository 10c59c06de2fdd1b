using System.Numerics;
using Trevallo.Art;
using Trevallo.Engine.Core;
using Trevallo.Engine.Resources;
using Trevallo.Engine.Ui;
using Trevallo.Shell;
using Trevallo.Table;

namespace Trevallo.Scenes;

/// <summary>
/// Builds the "Game" scene: the table with its dealer, deck, card slots, bet spots and action
/// buttons, and the reserved places of the rack, paytables, labels, balance and level bar, which
/// the chip and presentation builders fill in their own parts of this class.
/// </summary>
public static partial class GameSceneBuilder
{
    public const string SceneName = "Game";
    public const int BuildIndex = 2;
    public const string CardTemplateName = "CardTemplate";

    /// <summary>The context of the scene built last; null before the first build.</summary>
    public static GameSceneContext? Current { get; private set; }

    static GameSceneBuilder() => StaticState.Register(() => Current = null);

    /// <summary>
    /// Registers the builder; every table it builds gets the services <paramref name="services"/>
    /// makes (by default what this build has, <see cref="TableServices.Game"/>).
    /// </summary>
    public static void Register(Func<TableServices>? services = null)
    {
        var make = services ?? (() => TableServices.Game());
        SceneLoader.RegisterBuilder(SceneName, BuildIndex, scene => Build(scene, make()));
    }

    /// <param name="services">
    /// The table's outside services. The game's tutorial is built into the scene only with the
    /// game's tutorial view; a stand-in tutorial lets the table's own rules be checked alone.
    /// </param>
    public static GameSceneContext Build(Scene scene, TableServices? services = null)
    {
        services ??= TableServices.Game();
        var art = GameAssets.Art;
        GameResources.RegisterAll();

        var context = BuildTable(scene, services, art);
        BuildChips(context);
        BuildPresentation(context);
        if (services.BuildsTutorial)
            context.Tutorial = TutorialSceneBuilder.Build(context);
        context.DebugMenu = DebugSceneBuilder.Build(context);
        var options = OptionsSceneParts.BuildTable(context);
        ShopSceneBuilder.BuildTable(context);
        var freeBonus = FreeBonusSceneParts.BuildTable(context);
        SpecialDealSceneBuilder.BuildTable(context);
        // Chips bought or collected during the first run would be overwritten by the starting balance at its end.
        context.Tutorial?.HideWhileRunning(options.openButton.SceneObject,
            context.UiLayer.FindChild("ShopButton") ?? throw new InvalidOperationException("The table's shop button is missing."),
            freeBonus.Button.SceneObject);
        Current = context;
        return context;
    }

    /// <summary>The canvas and the table itself: felt, dealer, cards, spots and action buttons, and the reserved areas.</summary>
    private static GameSceneContext BuildTable(Scene scene, TableServices services, GameArt art)
    {
        var events = new TableEvents();
        var canvasObject = scene.CreateRoot("GameCanvas");
        var canvas = canvasObject.AddBehaviour<Canvas>();
        canvas.ReferenceResolution = GameLayout.Reference;
        canvas.FitInside = true;

        var tableLayer = Layer(canvasObject, "Table");
        var cardLayer = Layer(canvasObject, "Cards");
        var chipLayer = Layer(canvasObject, "Chips");
        var uiLayer = Layer(canvasObject, "UI");
        var popupLayer = Layer(canvasObject, "Popups");

        var felt = Picture(tableLayer, "Felt", art.Felt, Vector2.Zero, GameLayout.Reference);
        felt.Transform.Stretch();
        Picture(tableLayer, "Banner", art.TableBanner, GameLayout.BannerPosition, GameLayout.BannerSize);

        var (dealerCharacter, poses, mouths) = BuildDealerCharacter(tableLayer, art);
        BuildDealerTray(tableLayer, art);
        var (speechBubble, speechText) = BuildSpeechBubble(uiLayer, art);
        var cards = BuildCardPlaces(cardLayer, art);
        var (dealer, buttons) = MakeDealerAndButtons(uiLayer, art, events, services, cards);
        // The chip mover raises the dealer's reactions and is woken before the character is.
        var dealerAnimation = new DealerAnimation
        {
            character = new CharacterController { poses = [.. poses], mouths = [.. mouths] },
            speechText = speechText,
            speechBubble = speechBubble,
            TableDealer = dealer,
            Buttons = buttons,
        };

        var ante = BuildSpot(tableLayer, art, events, buttons, services, BetHolder.Type.Ante, art.SpotAnte, GameLayout.AnteSpotPosition);
        var play = BuildSpot(tableLayer, art, events, buttons, services, BetHolder.Type.Play, art.SpotPlay, GameLayout.PlaySpotPosition);
        var pairPlus = BuildSpot(tableLayer, art, events, buttons, services, BetHolder.Type.PairPlus, art.SpotPairPlus, GameLayout.PairPlusSpotPosition);
        var sixCardBonus = BuildSpot(tableLayer, art, events, buttons, services, BetHolder.Type.SixCardBonus, art.SpotSixCardBonus, GameLayout.SixCardBonusSpotPosition);
        var dealerSpot = Area(chipLayer, "DealerSpot", GameLayout.DealerSpotPosition, new Vector2(100f, 100f));

        new SceneObject("Dealer", canvasObject).AddBehaviour(dealer);
        buttons.Deal.button.SceneObject.AddBehaviour(buttons.Deal);
        buttons.Play.button.SceneObject.AddBehaviour(buttons.Play);
        buttons.Fold.button.SceneObject.AddBehaviour(buttons.Fold);
        buttons.Rebet.button.SceneObject.AddBehaviour(buttons.Rebet);
        buttons.X2.button.SceneObject.AddBehaviour(buttons.X2);
        var keyboard = canvasObject.AddBehaviour(new TableKeyboard
        {
            deal = buttons.Deal,
            play = buttons.Play,
            fold = buttons.Fold,
            rebet = buttons.Rebet,
            x2 = buttons.X2,
        });

        return new GameSceneContext
        {
            Scene = scene,
            Events = events,
            Services = services,
            Art = art,
            CanvasObject = canvasObject,
            Canvas = canvas,
            TableLayer = tableLayer,
            CardLayer = cardLayer,
            ChipLayer = chipLayer,
            UiLayer = uiLayer,
            PopupLayer = popupLayer,
            AnteSpot = ante,
            PlaySpot = play,
            PairPlusSpot = pairPlus,
            SixCardBonusSpot = sixCardBonus,
            DealerSpot = dealerSpot,
            DeckHolder = cards.DeckHolder,
            PlayerCardSlots = cards.PlayerSlots,
            DealerCardSlots = cards.DealerSlots,
            CardTemplate = cards.Template,
            Dealer = dealer,
            Buttons = buttons,
            DealButton = buttons.Deal,
            PlayButton = buttons.Play,
            FoldButton = buttons.Fold,
            RebetButton = buttons.Rebet,
            X2Button = buttons.X2,
            Keyboard = keyboard,
            RackArea = Area(uiLayer, "RackArea", GameLayout.RackPosition, GameLayout.RackSize),
            BalanceArea = Area(uiLayer, "BalanceArea", GameLayout.BalancePosition, GameLayout.BalanceSize),
            LevelBarArea = Area(uiLayer, "LevelBarArea", GameLayout.LevelBarPosition, GameLayout.LevelBarSize),
            AnteBonusPaytableArea = Area(uiLayer, "AnteBonusPaytableArea", GameLayout.AnteBonusPaytablePosition, GameLayout.AnteBonusPaytableSize),
            PairPlusPaytableArea = Area(uiLayer, "PairPlusPaytableArea", GameLayout.PairPlusPaytablePosition, GameLayout.PairPlusPaytableSize),
            SixCardBonusPaytableArea = Area(uiLayer, "SixCardBonusPaytableArea", GameLayout.SixCardBonusPaytablePosition, GameLayout.SixCardBonusPaytableSize),
            PlayerCombinationLabelArea = Area(uiLayer, "PlayerCombinationLabelArea", GameLayout.PlayerCombinationLabelPosition, GameLayout.LabelSize),
            DealerCombinationLabelArea = Area(uiLayer, "DealerCombinationLabelArea", GameLayout.DealerCombinationLabelPosition, GameLayout.LabelSize),
            PlayerWinLoseLabelArea = Area(uiLayer, "PlayerWinLoseLabelArea", GameLayout.PlayerWinLoseLabelPosition, GameLayout.LabelSize),
            DealerWinLoseLabelArea = Area(uiLayer, "DealerWinLoseLabelArea", GameLayout.DealerWinLoseLabelPosition, GameLayout.LabelSize),
            TotalBetArea = Area(uiLayer, "TotalBetArea", GameLayout.TotalBetPosition, GameLayout.TotalBetSize),
            TooltipArea = Area(uiLayer, "TooltipArea", GameLayout.TooltipAnchorPosition, GameLayout.TooltipSize),
            DealerCharacter = dealerCharacter,
            DealerAnimation = dealerAnimation,
            DealerPoses = poses,
            DealerMouths = mouths,
            SpeechBubble = speechBubble,
            SpeechText = speechText,
        };
    }

    private sealed record CardPlaces(List<SceneObject> DealerSlots, List<SceneObject> PlayerSlots, SceneObject DeckHolder, SceneObject Template);

    private static CardPlaces BuildCardPlaces(SceneObject cardLayer, GameArt art)
    {
        var dealerSlots = new List<SceneObject>(3);
        var playerSlots = new List<SceneObject>(3);
        for (var i = 0; i < 3; i++)
        {
            dealerSlots.Add(CardSlot(cardLayer, "DealerCardSlot" + (i + 1), GameLayout.DealerCardPosition(i)));
            playerSlots.Add(CardSlot(cardLayer, "PlayerCardSlot" + (i + 1), GameLayout.PlayerCardPosition(i)));
        }
        var deckHolder = BuildDeckPile(cardLayer, art);
        Resources.RegisterTemplate(CardTemplateName, parent => BuildCard(parent, art));
        return new CardPlaces(dealerSlots, playerSlots, deckHolder, Resources.Load<SceneObject>(CardTemplateName)!);
    }

    /// <summary>
    /// The dealer and the five action buttons, made but not yet woken: they listen to each other, so
    /// all are made and the buttons set on the table's <see cref="TableButtons"/> before any wakes.
    /// </summary>
    private static (Dealer Dealer, TableButtons Buttons) MakeDealerAndButtons(SceneObject uiLayer, GameArt art, TableEvents events, TableServices services, CardPlaces cards)
    {
        var deal = BuildButton(uiLayer, art.ButtonGold, "DealButton", "DEAL", "SPACE", GameLayout.DealButtonPosition);
        var play = BuildButton(uiLayer, art.ButtonGreen, "PlayButton", "PLAY", "P", GameLayout.PlayButtonPosition);
        var fold = BuildButton(uiLayer, art.ButtonRed, "FoldButton", "FOLD", "F", GameLayout.FoldButtonPosition);
        var rebet = BuildButton(uiLayer, art.ButtonBlue, "RebetButton", "REBET", "R", GameLayout.RebetButtonPosition);
        var x2 = BuildButton(uiLayer, art.ButtonBlue, "X2Button", "×2", "X", GameLayout.X2ButtonPosition);

        var buttons = new TableButtons();
        var dealer = new Dealer
        {
            Table = events,
            Buttons = buttons,
            Services = services.ForDealer(),
            cardTemplate = cards.Template,
            deckHolder = cards.DeckHolder,
            playerCardPositions = cards.PlayerSlots,
            dealerCardPositions = cards.DealerSlots,
        };
        var tutorial = services.Tutorial;
        buttons.Set(
            new DealButton { button = deal.GetBehaviour<Button>()!, Table = events, Tutorial = tutorial, Buttons = buttons },
            new PlayButton { button = play.GetBehaviour<Button>()!, TableDealer = dealer, Buttons = buttons },
            new FoldButton { button = fold.GetBehaviour<Button>()!, TableDealer = dealer, Buttons = buttons },
            new RebetButton { button = rebet.GetBehaviour<Button>()!, Table = events, Buttons = buttons },
            new X2Button { button = x2.GetBehaviour<Button>()!, Table = events, Tutorial = tutorial, Buttons = buttons });
        return (dealer, buttons);
    }

    /// <summary>Draws the chip piles and the rack.</summary>
    static partial void BuildChips(GameSceneContext ctx);

    /// <summary>Adds the labels, the dealer character's behaviour, paytables, the level bar and the pop-ups.</summary>
    static partial void BuildPresentation(GameSceneContext ctx);
}
