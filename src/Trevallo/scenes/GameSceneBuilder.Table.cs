/*
 * Makes the objects of the card table, each with its place, size, sprite and text, for BuildTable
 * to assemble. Nearly all of them start in Area, which Picture and Label extend with an image or a
 * text that ignores the pointer. The larger methods combine these and return the parts that later
 * steps must reach, such as the dealer's poses or a spot's BetHolder. BuildTable makes the action
 * buttons before the spots, because each spot is handed the shared TableButtons. BuildCard runs by
 * another path, as the factory registered for the card template.
 */
using System.Numerics;
using Trevallo.Art;
using Trevallo.Engine.Core;
using Trevallo.Engine.Ui;
using Trevallo.Rules;
using Trevallo.Table;

namespace Trevallo.Scenes;

// The pieces of the table: layers, pictures, the dealer, the deck, the spots, the cards and the buttons.
public static partial class GameSceneBuilder
{
    private static readonly Color feltPrint = Color.FromHex("#F4F1E1");
    /// <summary>
    /// Black at 55 percent opacity, so the felt still shows through behind a bet amount.
    /// </summary>
    private static readonly Color amountPill = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// A layer stretches over its parent instead of taking a position and size, so objects placed
    /// in it are laid out against the whole canvas.
    /// </summary>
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

    /// <summary>
    /// Text on one line that ignores the pointer, so a caption never takes the press meant for the
    /// button under it. Callers that need wrapping or automatic sizing switch it on afterwards.
    /// </summary>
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

    /// <summary>
    /// Both lists keep the order of the art, so an index means the same picture in either place.
    /// Pictures that should not show yet are scaled to zero rather than deactivated, and they all
    /// stay children of the root.
    /// </summary>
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
            // A mouth takes the size of its own sprite, while a pose fills the whole character
            // area; all mouths share one offset and start hidden.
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
        // The art has a margin on each side, so it is added twice to both width and height: a
        // margin of 10 makes the picture 20 larger each way.
        var framed = GameLayout.CardSize + new Vector2(2f * GameArt.CardFrameMargin);
        // The offset of the deepest back, which also places the shadow under the bottom of the
        // pile.
        var edge = GameLayout.DeckEdgeStep * GameLayout.DeckEdgeCards;
        Picture(deck, "PileShadow", art.CardShadow, edge + new Vector2(0f, GameLayout.CardShadowOffsetY), framed);
        // Counts down so the deepest back is added first and the one nearest the top last. With
        // three edge cards the offsets are 3, 2 and 1 steps; offset zero gets no picture here.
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
            // A value without a chip picture is skipped, but its place stays empty because x
            // depends on the index, not on the chips drawn.
            if (art.Chip(values[i]) is not { } chip)
                continue;
            // Centres the row on the tray: seven values give factors from -3 to 3, with the 25
            // chip at 0.
            var x = (i - (values.Length - 1) / 2f) * GameLayout.DealerTrayChipSpacing;
            Picture(tray, "TrayChip" + values[i], chip, new Vector2(x, 2f), new Vector2(GameLayout.DealerTrayChipSize));
        }
    }

    private static (SceneObject Bubble, Text Speech) BuildSpeechBubble(SceneObject parent, GameArt art)
    {
        var bubble = Picture(parent, "SpeechBubble", art.SpeechBubble, GameLayout.SpeechBubblePosition, GameLayout.SpeechBubbleSize);
        // The text area is 40 narrower and 50 lower than the bubble, which keeps the words off its
        // border.
        var speech = Label(bubble, "Speech", "Place Your\nBets!", new Vector2(0f, 8f), GameLayout.SpeechBubbleSize - new Vector2(40f, 50f), 28f, bold: true);
        speech.Color = Color.FromHex("#2A2A2A");
        speech.Wrapping = true;
        return (bubble, speech);
    }

    /// <summary>
    /// The spot's own image is the only one here whose RaycastTarget is not switched off; glow,
    /// pill and amount let the pointer through to the button.
    /// </summary>
    private static BetHolder BuildSpot(SceneObject parent, GameArt art, TableEvents events, TableButtons buttons, TableServices services, BetHolder.Type type, Sprite sprite, Vector2 position)
    {
        var spot = Area(parent, type + "Spot", position, GameLayout.SpotSize);
        var ring = spot.AddBehaviour<Image>();
        ring.Sprite = sprite;
        var button = spot.AddBehaviour<Button>();
        // A locked spot keeps its print; only a press shows.
        button.DisabledColor = Color.White;
        var glow = Picture(spot, "ActivityMask", art.SpotGlow, Vector2.Zero, GameLayout.SpotSize);
        // Ante and Play move their amounts by the same distance in opposite directions: a spread
        // of 20 gives -20 and 20. Other spots add nothing to the common offset.
        var spread = type switch
        {
            BetHolder.Type.Ante => -GameLayout.MiddleSpotValueSpread,
            BetHolder.Type.Play => GameLayout.MiddleSpotValueSpread,
            _ => 0f,
        };
        var pill = Area(spot, "Amount", GameLayout.SpotValueOffset + new Vector2(spread, 0f), GameLayout.SpotValueSize);
        var pillImage = pill.AddBehaviour<Image>();
        pillImage.Sprite = art.PanelPill;
        pillImage.Color = amountPill;
        pillImage.RaycastTarget = false;
        var value = Label(pill, "Value", "", Vector2.Zero, GameLayout.SpotValueSize - new Vector2(12f, 0f), GameLayout.SpotValueFontSize, bold: true);
        value.Color = feltPrint;
        // The amount is fitted between the two font sizes, so a long number shrinks before it
        // outgrows the pill.
        value.AutoSize = true;
        value.MinFontSize = GameLayout.SpotValueMinFontSize;
        value.MaxFontSize = GameLayout.SpotValueFontSize;
        // Added last, since it needs the finished value text, button and glow.
        return spot.AddBehaviour(new BetHolder
        {
            type = type,
            value = value,
            button = button,
            activityMask = glow,
            Table = events,
            Buttons = buttons,
            Tutorial = services.Tutorial,
            Haptics = services.Haptics,
        });
    }

    /// <summary>
    /// Only a position of card size with no image; the Dealer receives these slots as its card
    /// positions.
    /// </summary>
    private static SceneObject CardSlot(SceneObject parent, string name, Vector2 position)
    {
        var slot = Area(parent, name, position, GameLayout.CardSize);
        return slot;
    }

    /// <summary>
    /// Sets no position, unlike Area, and accepts a null parent, as the template factory passes on
    /// whatever parent it is given.
    /// </summary>
    private static SceneObject BuildCard(SceneObject? parent, GameArt art)
    {
        var card = new SceneObject("Card", parent);
        card.Transform.SizeDelta = GameLayout.CardSize;
        var framed = GameLayout.CardSize + new Vector2(2f * GameArt.CardFrameMargin);
        var shadow = Picture(card, "Shadow", art.CardShadow, new Vector2(0f, GameLayout.CardShadowOffsetY), framed);
        var back = Picture(card, "Back", art.CardBacks[0], Vector2.Zero, GameLayout.CardSize);
        // The first face is only a starting picture; CardFaces holds the full sets together with
        // this image.
        var face = Picture(card, "Face", art.CardFace(0, 0), Vector2.Zero, GameLayout.CardSize);
        var highlight = Picture(card, "Highlight", art.CardHighlight, Vector2.Zero, framed);
        highlight.SetActive(false);
        // Suits are looked up by the numeric value of CardSuit, so the enum and the order of the
        // art must agree. CardFaces is made before CardUI, which refers to it.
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

    /// <summary>
    /// Makes the look and the plain Button, which MakeDealerAndButtons fetches for the action
    /// behaviour. The shortcut is only printed text; changing it does not change the key
    /// TableKeyboard reacts to.
    /// </summary>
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
