using System.Numerics;
using Trevallo.Engine;

namespace Trevallo;

/// <summary>
/// Builds the "Game" scene: the table with its dealer, deck, card slots, bet spots and action
/// buttons, and the reserved places of the rack, paytables, labels, balance and level bar, which
/// the chip and presentation builders fill in their own parts of this class.
/// </summary>
public static partial class GameSceneBuilder
{
    public const string SceneName = "Game";
    public const int BuildIndex = 2;
    public const string ArtResourceName = "GameArt";
    public const string CardTemplateName = "CardTemplate";

    private static readonly Color feltPrint = Color.FromHex("#F4F1E1");
    private static readonly Color amountPill = new(0f, 0f, 0f, 0.55f);

    /// <summary>The context of the scene built last; null before the first build.</summary>
    public static GameSceneContext? Current { get; private set; }

    static GameSceneBuilder() => StaticState.Register(() => Current = null);

    public static void Register() => SceneLoader.RegisterBuilder(SceneName, BuildIndex, scene => Build(scene));

    public static GameSceneContext Build(Scene scene)
    {
        var art = LoadArt();
        if (Resources.Load<LerpEasingScriptable>(LerpEasingScriptable.ResourceName) is null)
            LerpEasingScriptable.Register();
        if (Resources.Load<ChipContainerObject>(ChipContainerObject.ResourceName) is null)
            ChipContainerObject.Register();

        var canvasObject = scene.CreateRoot("GameCanvas");
        var canvas = canvasObject.AddBehaviour<Canvas>();
        canvas.ReferenceResolution = GameLayout.Reference;
        canvas.MatchWidthOrHeight = GameLayout.MatchWidthOrHeight;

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

        var ante = BuildSpot(tableLayer, art, BetHolder.Type.Ante, art.SpotAnte, GameLayout.AnteSpotPosition);
        var play = BuildSpot(tableLayer, art, BetHolder.Type.Play, art.SpotPlay, GameLayout.PlaySpotPosition);
        var pairPlus = BuildSpot(tableLayer, art, BetHolder.Type.PairPlus, art.SpotPairPlus, GameLayout.PairPlusSpotPosition);
        var sixCardBonus = BuildSpot(tableLayer, art, BetHolder.Type.SixCardBonus, art.SpotSixCardBonus, GameLayout.SixCardBonusSpotPosition);
        var dealerSpot = Area(chipLayer, "DealerSpot", GameLayout.DealerSpotPosition, new Vector2(100f, 100f));

        var dealerSlots = new List<SceneObject>(3);
        var playerSlots = new List<SceneObject>(3);
        for (var i = 0; i < 3; i++)
        {
            dealerSlots.Add(CardSlot(cardLayer, "DealerCardSlot" + (i + 1), GameLayout.DealerCardPosition(i)));
            playerSlots.Add(CardSlot(cardLayer, "PlayerCardSlot" + (i + 1), GameLayout.PlayerCardPosition(i)));
        }
        var deckHolder = BuildDeckPile(cardLayer, art);
        Resources.RegisterTemplate(CardTemplateName, parent => BuildCard(parent, art));
        var cardTemplate = Resources.Load<SceneObject>(CardTemplateName)!;

        var deal = BuildButton(uiLayer, art.ButtonGold, "DealButton", "DEAL", "SPACE", GameLayout.DealButtonPosition);
        var playButton = BuildButton(uiLayer, art.ButtonGreen, "PlayButton", "PLAY", "P", GameLayout.PlayButtonPosition);
        var fold = BuildButton(uiLayer, art.ButtonRed, "FoldButton", "FOLD", "F", GameLayout.FoldButtonPosition);
        var rebet = BuildButton(uiLayer, art.ButtonBlue, "RebetButton", "REBET", "R", GameLayout.RebetButtonPosition);
        var x2 = BuildButton(uiLayer, art.ButtonBlue, "X2Button", "×2", "X", GameLayout.X2ButtonPosition);

        TableHooks.Sources = new BetHandlerSources
        {
            Deal = DealButton.OnPressed,
            Fold = Dealer.OnPlayerFolded,
            Play = Dealer.OnPlayerPlayed,
            BetHolderPressed = BetHolder.OnBetHolderPressed,
            ChipPressed = TableSeams.ChipPressed,
        };
        var dealer = new SceneObject("Dealer", canvasObject).AddBehaviour(new Dealer
        {
            cardTemplate = cardTemplate,
            deckHolder = deckHolder,
            playerCardPositions = playerSlots,
            dealerCardPositions = dealerSlots,
        });

        var dealButton = deal.AddBehaviour(new DealButton { button = deal.GetBehaviour<Button>()! });
        var playBehaviour = playButton.AddBehaviour(new PlayButton { button = playButton.GetBehaviour<Button>()! });
        var foldBehaviour = fold.AddBehaviour(new FoldButton { button = fold.GetBehaviour<Button>()! });
        var rebetBehaviour = rebet.AddBehaviour(new RebetButton { button = rebet.GetBehaviour<Button>()! });
        var x2Behaviour = x2.AddBehaviour(new X2Button { button = x2.GetBehaviour<Button>()! });
        var keyboard = canvasObject.AddBehaviour(new TableKeyboard
        {
            deal = dealButton,
            play = playBehaviour,
            fold = foldBehaviour,
            rebet = rebetBehaviour,
            x2 = x2Behaviour,
        });

        var context = new GameSceneContext
        {
            Scene = scene,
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
            DeckHolder = deckHolder,
            PlayerCardSlots = playerSlots,
            DealerCardSlots = dealerSlots,
            CardTemplate = cardTemplate,
            Dealer = dealer,
            DealButton = dealButton,
            PlayButton = playBehaviour,
            FoldButton = foldBehaviour,
            RebetButton = rebetBehaviour,
            X2Button = x2Behaviour,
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
            DealerPoses = poses,
            DealerMouths = mouths,
            SpeechBubble = speechBubble,
            SpeechText = speechText,
        };

        BuildChips(context);
        BuildPresentation(context);
        if (!context.ChipsBuilt)
            new SceneObject("BetTextFlow", canvasObject).AddBehaviour<BetTextFlow>();
        Current = context;
        return context;
    }

    /// <summary>Draws the chip piles and the rack and sets <see cref="GameSceneContext.ChipsBuilt"/>.</summary>
    static partial void BuildChips(GameSceneContext ctx);

    /// <summary>Adds the labels, the dealer character's behaviour, paytables, the level bar and the pop-ups.</summary>
    static partial void BuildPresentation(GameSceneContext ctx);

    /// <summary>The game's pictures, made once and shared by every scene that draws them.</summary>
    public static GameArt LoadArt()
    {
        if (Resources.Load<GameArt>(ArtResourceName) is { } loaded)
            return loaded;
        var art = new GameArt();
        Resources.Register(ArtResourceName, art);
        for (var i = 0; i < art.SymbolSprites.Count; i++)
            InlineSprites.Set(i, art.SymbolSprites[i]);
        return art;
    }

    private static SceneObject Layer(SceneObject parent, string name)
    {
        var layer = new SceneObject(name, parent);
        layer.Transform.Stretch();
        return layer;
    }

    /// <summary>An empty, placed and sized object, centred on its position.</summary>
    private static SceneObject Area(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var area = new SceneObject(name, parent);
        area.Transform.AnchoredPosition = position;
        area.Transform.SizeDelta = size;
        return area;
    }

    /// <summary>A picture that lets the pointer through.</summary>
    private static SceneObject Picture(SceneObject parent, string name, Sprite sprite, Vector2 position, Vector2 size)
    {
        var picture = Area(parent, name, position, size);
        var image = picture.AddBehaviour<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return picture;
    }

    private static Text Label(SceneObject parent, string name, string value, Vector2 position, Vector2 size, float fontSize, bool bold)
    {
        var o = Area(parent, name, position, size);
        var text = o.AddBehaviour<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Bold = bold;
        text.Wrapping = false;
        text.RaycastTarget = false;
        return text;
    }

    private static (SceneObject Root, List<SceneObject> Poses, List<SceneObject> Mouths) BuildDealerCharacter(SceneObject parent, GameArt art)
    {
        var root = Area(parent, "DealerCharacter", GameLayout.DealerCharacterPosition, GameLayout.DealerCharacterSize);
        var poses = new List<SceneObject>(art.DealerPoses.Count);
        for (var i = 0; i < art.DealerPoses.Count; i++)
        {
            var pose = Picture(root, "Pose" + i, art.DealerPoses[i], Vector2.Zero, GameLayout.DealerCharacterSize);
            // The idle pose shows the body and the resting arms.
            pose.Transform.LocalScale = i <= 1 ? Vector2.One : Vector2.Zero;
            poses.Add(pose);
        }
        var mouths = new List<SceneObject>(art.DealerMouths.Count);
        for (var i = 0; i < art.DealerMouths.Count; i++)
        {
            var mouth = Picture(root, "Mouth" + i, art.DealerMouths[i], GameArt.DealerMouthOffset,
                new Vector2(art.DealerMouths[i].Width, art.DealerMouths[i].Height));
            mouth.Transform.LocalScale = Vector2.Zero;
            mouths.Add(mouth);
        }
        return (root, poses, mouths);
    }

    /// <summary>The deck: a few backs under the top card show its thickness, with one shadow for the pile.</summary>
    private static SceneObject BuildDeckPile(SceneObject parent, GameArt art)
    {
        var deck = Area(parent, "Deck", GameLayout.DeckPosition, GameLayout.CardSize);
        var framed = GameLayout.CardSize + new Vector2(2f * GameArt.CardFrameMargin);
        var edge = GameLayout.DeckEdgeStep * GameLayout.DeckEdgeCards;
        Picture(deck, "PileShadow", art.CardShadow, edge + new Vector2(0f, GameLayout.CardShadowOffsetY), framed);
        for (var i = GameLayout.DeckEdgeCards; i >= 1; i--)
            Picture(deck, "PileEdge" + i, art.CardBacks[0], GameLayout.DeckEdgeStep * i, GameLayout.CardSize);
        return deck;
    }

    /// <summary>The dealer's chip tray in front of the dealer, with a row of the house's chips.</summary>
    private static void BuildDealerTray(SceneObject parent, GameArt art)
    {
        var tray = Picture(parent, "DealerTray", art.RackTray, GameLayout.DealerTrayPosition, GameLayout.DealerTraySize);
        double[] values = [1, 5, 10, 25, 100, 500, 1000];
        for (var i = 0; i < values.Length; i++)
        {
            if (art.Chip(values[i]) is not { } chip)
                continue;
            var x = (i - (values.Length - 1) / 2f) * GameLayout.DealerTrayChipSpacing;
            Picture(tray, "TrayChip" + values[i], chip, new Vector2(x, 2f), new Vector2(GameLayout.DealerTrayChipSize));
        }
    }

    private static (SceneObject Bubble, Text Speech) BuildSpeechBubble(SceneObject parent, GameArt art)
    {
        var bubble = Picture(parent, "SpeechBubble", art.SpeechBubble, GameLayout.SpeechBubblePosition, GameLayout.SpeechBubbleSize);
        var speech = Label(bubble, "Speech", "Place Your\nBets!", new Vector2(0f, 8f), GameLayout.SpeechBubbleSize - new Vector2(40f, 50f), 28f, bold: true);
        speech.Color = Color.FromHex("#2A2A2A");
        speech.Wrapping = true;
        return (bubble, speech);
    }

    private static BetHolder BuildSpot(SceneObject parent, GameArt art, BetHolder.Type type, Sprite sprite, Vector2 position)
    {
        var spot = Area(parent, type + "Spot", position, GameLayout.SpotSize);
        var ring = spot.AddBehaviour<Image>();
        ring.Sprite = sprite;
        var button = spot.AddBehaviour<Button>();
        // A locked spot keeps its print; only a press shows.
        button.DisabledColor = Color.White;
        var glow = Picture(spot, "ActivityMask", art.SpotGlow, Vector2.Zero, GameLayout.SpotSize);
        var pill = Area(spot, "Amount", GameLayout.SpotValueOffset, GameLayout.SpotValueSize);
        var pillImage = pill.AddBehaviour<Image>();
        pillImage.Sprite = art.PanelPill;
        pillImage.Color = amountPill;
        pillImage.RaycastTarget = false;
        var value = Label(pill, "Value", "", Vector2.Zero, GameLayout.SpotValueSize, GameLayout.SpotValueFontSize, bold: true);
        value.Color = feltPrint;
        value.AutoSize = true;
        value.MinFontSize = GameLayout.SpotValueMinFontSize;
        value.MaxFontSize = GameLayout.SpotValueFontSize;
        return spot.AddBehaviour(new BetHolder
        {
            type = type,
            value = value,
            button = button,
            activityMask = glow,
        });
    }

    private static SceneObject CardSlot(SceneObject parent, string name, Vector2 position)
    {
        var slot = Area(parent, name, position, GameLayout.CardSize);
        return slot;
    }

    private static SceneObject BuildCard(SceneObject? parent, GameArt art)
    {
        var card = new SceneObject("Card", parent);
        card.Transform.SizeDelta = GameLayout.CardSize;
        var framed = GameLayout.CardSize + new Vector2(2f * GameArt.CardFrameMargin);
        var shadow = Picture(card, "Shadow", art.CardShadow, new Vector2(0f, GameLayout.CardShadowOffsetY), framed);
        var back = Picture(card, "Back", art.CardBacks[0], Vector2.Zero, GameLayout.CardSize);
        var face = Picture(card, "Face", art.CardFace(0, 0), Vector2.Zero, GameLayout.CardSize);
        var highlight = Picture(card, "Highlight", art.CardHighlight, Vector2.Zero, framed);
        highlight.SetActive(false);
        var faces = card.AddBehaviour(new CardFaces
        {
            backs = [.. art.CardBacks],
            clubs = [.. art.SuitFaces((int)CardSuit.Club)],
            diamonds = [.. art.SuitFaces((int)CardSuit.Diamond)],
            hearts = [.. art.SuitFaces((int)CardSuit.Heart)],
            spades = [.. art.SuitFaces((int)CardSuit.Spade)],
            face = face.GetBehaviour<Image>(),
            back = back.GetBehaviour<Image>(),
        });
        card.AddBehaviour(new CardUI { faces = faces, highlighter = highlight, shadow = shadow });
        return card;
    }

    private static SceneObject BuildButton(SceneObject parent, Sprite sprite, string name, string caption, string shortcut, Vector2 position)
    {
        var o = Area(parent, name, position, GameLayout.ButtonSize);
        var image = o.AddBehaviour<Image>();
        image.Sprite = sprite;
        o.AddBehaviour<Button>();
        var size = GameLayout.ButtonSize;
        var label = Label(o, "Caption", caption, new Vector2(0f, 8f), new Vector2(size.X, size.Y * 0.6f), GameLayout.ButtonFontSize, bold: true);
        label.Color = Color.White;
        var key = Label(o, "Shortcut", shortcut, new Vector2(0f, -28f), new Vector2(size.X, size.Y * 0.3f), GameLayout.ShortcutFontSize, bold: true);
        key.Color = new Color(1f, 1f, 1f, 0.75f);
        return o;
    }
}
