using System.Numerics;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;

namespace Trevallo.Art;

/// <summary>
/// Every picture of the game, drawn by code. Creating the catalogue only makes the named, sized
/// sprite handles; the pixels are painted when the window host calls a sprite's painter (once,
/// into its sheet's atlas). Painters write straight-alpha RGBA8 with R in the lowest byte, the
/// byte order of an R8G8B8A8 texture, top row first.
/// </summary>
public sealed class GameArt
{
    /// <summary>The sheet of pictures used inline in texts; its order is the index of <c>&lt;sprite=N&gt;</c>.</summary>
    public const string SymbolSheet = "Global Symbol Sprites";

    /// <summary>The sheet of everything else on the table and in the pop-ups.</summary>
    public const string UiSheet = "Game UI Atlas";

    private static readonly string[] suitNames = ["Club", "Diamond", "Heart", "Spade"];
    private static readonly string[] rankNames = ["Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten", "Jack", "Queen", "King", "Ace"];

    private readonly ArtFonts fonts;
    private readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    private readonly List<Sprite> all = [];
    private readonly Sprite[][] faces;
    private readonly Dictionary<double, Sprite> chipsByValue = [];

    public GameArt(ArtFonts? fonts = null)
    {
        this.fonts = fonts ?? new ArtFonts();

        ChipIcon = Add("ChipIcon", SymbolSheet, 32, 32, ChipPainter.PaintIcon);
        ResultArrow = Add("ResultArrow", SymbolSheet, 32, 32, IconPainter.PaintResultArrow);
        CoinIcon = Add("IconCoin", SymbolSheet, 64, 64, IconPainter.PaintCoin);
        SymbolSprites = [ChipIcon, ResultArrow, CoinIcon];

        Felt = Add("TableFelt", UiSheet, (int)TablePainter.FeltWidth, (int)TablePainter.FeltHeight, TablePainter.PaintFelt, pixelsPerUnit: 1);
        var spot = (int)TablePainter.SpotSize;
        SpotAnte = Add("SpotAnte", UiSheet, spot, spot, r => TablePainter.PaintSpot(r, this.fonts, "ANTE", null, TablePainter.PrintWhite));
        SpotPlay = Add("SpotPlay", UiSheet, spot, spot, r => TablePainter.PaintSpot(r, this.fonts, "PLAY", null, TablePainter.PrintWhite));
        SpotPairPlus = Add("SpotPairPlus", UiSheet, spot, spot, r => TablePainter.PaintSpot(r, this.fonts, "PAIR PLUS", null, TablePainter.PrintGold));
        SpotSixCardBonus = Add("SpotSixCardBonus", UiSheet, spot, spot, r => TablePainter.PaintSpot(r, this.fonts, "6 CARD", "BONUS", TablePainter.PrintGold));
        SpotGlow = Add("SpotGlow", UiSheet, spot, spot, TablePainter.PaintSpotGlow);
        TableBanner = Add("TableBanner", UiSheet, 900, 120, r => TablePainter.PaintBanner(r, this.fonts, "DEALER QUALIFIES WITH QUEEN HIGH OR BETTER", 900f, 120f));

        var cw = (int)CardPainter.Width;
        var ch = (int)CardPainter.Height;
        faces = new Sprite[4][];
        for (var suit = 0; suit < 4; suit++)
        {
            faces[suit] = new Sprite[13];
            for (var face = 0; face < 13; face++)
            {
                var (s, f) = (suit, face);
                faces[suit][face] = Add(CardName(suit, face), UiSheet, cw, ch, r => CardPainter.PaintFace(r, this.fonts, s, f));
            }
        }
        CardBacks = [Add("CardBackRed", UiSheet, cw, ch, r => CardPainter.PaintBack(r, 0)), Add("CardBackBlue", UiSheet, cw, ch, r => CardPainter.PaintBack(r, 1))];
        var framed = 2 * (int)CardPainter.HighlightMargin;
        CardHighlight = Add("CardHighlight", UiSheet, cw + framed, ch + framed, CardPainter.PaintHighlight);
        CardShadow = Add("CardShadow", UiSheet, cw + framed, ch + framed, CardPainter.PaintShadow);

        var chips = new List<Sprite>();
        foreach (var style in ChipStyle.All)
        {
            var st = style;
            var sprite = Add("Chip" + style.Label, UiSheet, (int)ChipPainter.Size, (int)ChipPainter.Size, r => ChipPainter.PaintChip(r, this.fonts, st));
            chips.Add(sprite);
            chipsByValue[style.Value] = sprite;
        }
        Chips = chips;
        ChipShadow = Add("ChipShadow", UiSheet, (int)ChipPainter.ShadowSize, (int)ChipPainter.ShadowSize, ChipPainter.PaintShadow);

        var dw = (int)DealerPainter.Width;
        var dh = (int)DealerPainter.Height;
        DealerPoses =
        [
            Add("DealerBody", UiSheet, dw, dh, r => DealerPainter.PaintBody(r, dealing: false)),
            Add("DealerArmsIdle", UiSheet, dw, dh, DealerPainter.PaintArmsIdle),
            Add("DealerBodyDeal", UiSheet, dw, dh, r => DealerPainter.PaintBody(r, dealing: true)),
            Add("DealerArmsDeal", UiSheet, dw, dh, DealerPainter.PaintArmsDeal),
            Add("DealerThumbsUp", UiSheet, dw, dh, DealerPainter.PaintThumbsUp),
        ];
        var mw = (int)DealerPainter.MouthWidth;
        var mh = (int)DealerPainter.MouthHeight;
        DealerMouths =
        [
            Add("DealerMouthSmile", UiSheet, mw, mh, r => DealerPainter.PaintMouth(r, big: false)),
            Add("DealerMouthBigSmile", UiSheet, mw, mh, r => DealerPainter.PaintMouth(r, big: true)),
        ];

        var bw = (int)UiPainter.ButtonWidth;
        var bh = (int)UiPainter.ButtonHeight;
        var bb = UiPainter.ButtonBorder;
        ButtonGreen = Add("ButtonGreen", UiSheet, bw, bh, r => UiPainter.PaintButton(r, Rgba.Hex("#2FA84F"), false), border: bb);
        ButtonRed = Add("ButtonRed", UiSheet, bw, bh, r => UiPainter.PaintButton(r, Rgba.Hex("#D23B3B"), false), border: bb);
        ButtonBlue = Add("ButtonBlue", UiSheet, bw, bh, r => UiPainter.PaintButton(r, Rgba.Hex("#2F6FD0"), false), border: bb);
        ButtonGrey = Add("ButtonGrey", UiSheet, bw, bh, r => UiPainter.PaintButton(r, Rgba.Hex("#66707C"), false), border: bb);
        ButtonGold = Add("ButtonGold", UiSheet, bw, bh, r => UiPainter.PaintButton(r, Rgba.Hex("#E0A526"), false), border: bb);
        ButtonDisabled = Add("ButtonDisabled", UiSheet, bw, bh, r => UiPainter.PaintButton(r, Rgba.Hex("#7E7E7E"), true), border: bb);
        ArrowLeft = Add("ArrowLeft", UiSheet, 80, 80, r => UiPainter.PaintArrow(r, right: false));
        ArrowRight = Add("ArrowRight", UiSheet, 80, 80, r => UiPainter.PaintArrow(r, right: true));
        LevelBarFrame = Add("LevelBarFrame", UiSheet, 320, 44, UiPainter.PaintBarFrame, border: 22f);
        LevelBarFill = Add("LevelBarFill", UiSheet, 310, 34, UiPainter.PaintBarFill);
        LevelBadge = Add("LevelBadge", UiSheet, 72, 72, UiPainter.PaintLevelBadge);
        PopupPanel = Add("PopupPanel", UiSheet, 320, 260, UiPainter.PaintPopup, border: 60f);
        PanelDark = Add("PanelDark", UiSheet, 200, 120, r => UiPainter.PaintDarkPanel(r, 16f), border: 26f);
        PanelPill = Add("PanelPill", UiSheet, 260, 64, r => UiPainter.PaintDarkPanel(r, 30f), border: 32f);
        RackTray = Add("RackTray", UiSheet, 700, 170, UiPainter.PaintTray, border: 48f);
        SpeechBubble = Add("SpeechBubble", UiSheet, 260, 140, UiPainter.PaintSpeechBubble);
        TooltipBubble = Add("TooltipBubble", UiSheet, 300, 120, UiPainter.PaintTooltip);
        ToggleOn = Add("ToggleOn", UiSheet, 96, 48, r => UiPainter.PaintToggle(r, on: true));
        ToggleOff = Add("ToggleOff", UiSheet, 96, 48, r => UiPainter.PaintToggle(r, on: false));
        IconClose = Add("IconClose", UiSheet, 64, 64, IconPainter.PaintClose);
        IconSettings = Add("IconSettings", UiSheet, 64, 64, IconPainter.PaintGear);
        IconShop = Add("IconShop", UiSheet, 64, 64, IconPainter.PaintBag);
        IconGift = Add("IconGift", UiSheet, 64, 64, IconPainter.PaintGift);
        IconVideo = Add("IconVideo", UiSheet, 64, 64, IconPainter.PaintVideo);
        IconInfo = Add("IconInfo", UiSheet, 64, 64, IconPainter.PaintInfo);
        CloudIcons =
        [
            Add("IconCloudSynced", UiSheet, 64, 64, r => IconPainter.PaintCloud(r, 0)),
            Add("IconCloudSaving", UiSheet, 64, 64, r => IconPainter.PaintCloud(r, 1)),
            Add("IconCloudOffline", UiSheet, 64, 64, r => IconPainter.PaintCloud(r, 2)),
        ];
        SpeedIcons =
        [
            Add("IconSpeedNormal", UiSheet, 64, 64, r => IconPainter.PaintSpeed(r, 1)),
            Add("IconSpeedFast", UiSheet, 64, 64, r => IconPainter.PaintSpeed(r, 2)),
            Add("IconSpeedSuperFast", UiSheet, 64, 64, r => IconPainter.PaintSpeed(r, 3)),
        ];
    }

    /// <summary>Where a mouth picture's centre sits on the dealer, relative to a pose picture's centre (UI units, y up).</summary>
    public static Vector2 DealerMouthOffset => new(
        DealerPainter.MouthCentre.X - DealerPainter.Width / 2f,
        DealerPainter.Height / 2f - DealerPainter.MouthCentre.Y);

    public IReadOnlyList<Sprite> All => all;

    /// <summary>The inline pictures of texts in <c>&lt;sprite=N&gt;</c> order: 0 the chip icon, 1 the result arrow, 2 the coin.</summary>
    public IReadOnlyList<Sprite> SymbolSprites { get; }

    public Sprite ChipIcon { get; }

    public Sprite ResultArrow { get; }

    public Sprite CoinIcon { get; }

    public Sprite Felt { get; }

    public Sprite SpotAnte { get; }

    public Sprite SpotPlay { get; }

    public Sprite SpotPairPlus { get; }

    public Sprite SpotSixCardBonus { get; }

    /// <summary>Shown over the active spot.</summary>
    public Sprite SpotGlow { get; }

    public Sprite TableBanner { get; }

    /// <summary>The card backs; <c>CardBack.CurrentCardback</c> indexes this list.</summary>
    public IReadOnlyList<Sprite> CardBacks { get; }

    /// <summary>The glow frame; it is larger than a card by <see cref="CardFrameMargin"/> on every side.</summary>
    public Sprite CardHighlight { get; }

    /// <summary>A card's shadow on the felt, framed like <see cref="CardHighlight"/>.</summary>
    public Sprite CardShadow { get; }

    public static float CardFrameMargin => CardPainter.HighlightMargin;

    /// <summary>The fifteen chips, smallest value first.</summary>
    public IReadOnlyList<Sprite> Chips { get; }

    /// <summary>Under the bottom chip of a pile, centred on the chip.</summary>
    public Sprite ChipShadow { get; }

    /// <summary>
    /// Five layers of one frame: 0 the body (idle and thumbs-up), 1 the resting arms (idle), 2 the
    /// dealing body and 3 the dealing arms (deal), 4 the thumbs-up arm.
    /// </summary>
    public IReadOnlyList<Sprite> DealerPoses { get; }

    /// <summary>0 the smile, 1 the big smile; place them at <see cref="DealerMouthOffset"/>.</summary>
    public IReadOnlyList<Sprite> DealerMouths { get; }

    public Sprite ButtonGreen { get; }

    public Sprite ButtonRed { get; }

    public Sprite ButtonBlue { get; }

    public Sprite ButtonGrey { get; }

    public Sprite ButtonGold { get; }

    public Sprite ButtonDisabled { get; }

    public Sprite ArrowLeft { get; }

    public Sprite ArrowRight { get; }

    public Sprite LevelBarFrame { get; }

    /// <summary>Drawn cropped from the left to the fill amount.</summary>
    public Sprite LevelBarFill { get; }

    public Sprite LevelBadge { get; }

    public Sprite PopupPanel { get; }

    public Sprite PanelDark { get; }

    public Sprite PanelPill { get; }

    public Sprite RackTray { get; }

    /// <summary>The dealer's speech line; its tail points down on the left.</summary>
    public Sprite SpeechBubble { get; }

    /// <summary>A dark bubble whose tail points down at its centre.</summary>
    public Sprite TooltipBubble { get; }

    public Sprite ToggleOn { get; }

    public Sprite ToggleOff { get; }

    public Sprite IconClose { get; }

    public Sprite IconSettings { get; }

    public Sprite IconShop { get; }

    public Sprite IconGift { get; }

    public Sprite IconVideo { get; }

    public Sprite IconInfo { get; }

    /// <summary>One picture per game speed, indexed by the speed's value (Normal, Fast, SuperFast).</summary>
    public IReadOnlyList<Sprite> SpeedIcons { get; }

    /// <summary>The cloud-save mark: synced, saving, offline.</summary>
    public IReadOnlyList<Sprite> CloudIcons { get; }

    /// <summary>A face: suit in deck order (club, diamond, heart, spade), face index 0 for the Two … 12 for the Ace.</summary>
    public Sprite CardFace(int suit, int faceIndex)
    {
        if (suit is < 0 or > 3 || faceIndex is < 0 or > 12)
            throw new ArgumentOutOfRangeException(nameof(faceIndex), $"No card face for suit {suit}, face {faceIndex}: suits are 0..3, faces 0 (Two) .. 12 (Ace).");
        return faces[suit][faceIndex];
    }

    /// <summary>The 13 faces of a suit, Two … King, Ace.</summary>
    public IReadOnlyList<Sprite> SuitFaces(int suit) => faces[suit];

    /// <summary>The chip of a value of the chip set; null for a value the set does not have.</summary>
    public Sprite? Chip(double value) => chipsByValue.GetValueOrDefault(value);

    /// <summary>The label a chip of this value carries ("1" … "20M"); null for a value the set does not have.</summary>
    public static string? ChipLabel(double value) => ChipStyle.All.FirstOrDefault(s => s.Value == value)?.Label;

    public Sprite? Find(string name) => byName.GetValueOrDefault(name);

    public Sprite Get(string name) => byName.TryGetValue(name, out var s)
        ? s
        : throw new KeyNotFoundException($"No picture named '{name}' in the game art; see GameArt.All for the names.");

    /// <summary>"Card" + suit + rank, as the table names its card objects (CardHeartQueen).</summary>
    public static string CardName(int suit, int faceIndex) => "Card" + suitNames[suit] + rankNames[faceIndex];

    private Sprite Add(string name, string sheet, int width, int height, Action<Raster> draw, int pixelsPerUnit = 2, float border = 0f)
    {
        var sprite = new Sprite(name, sheet, width, height, (rgba, pw, ph) => Paint(name, width, draw, rgba, pw, ph), pixelsPerUnit)
        {
            Border = new Vector4(border),
        };
        byName.Add(name, sprite);
        all.Add(sprite);
        return sprite;
    }

    private static void Paint(string name, int width, Action<Raster> draw, Span<uint> rgba, int pixelWidth, int pixelHeight)
    {
        var raster = new Raster(pixelWidth, pixelHeight, pixelWidth / (float)width);
        try
        {
            draw(raster);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or InvalidOperationException or NullReferenceException)
        {
            // A broken picture must not take the game down; it shows what was drawn before the fault.
            Log.Error($"Art: painting '{name}' failed: {e}");
        }
        raster.CopyTo(rgba);
    }
}
