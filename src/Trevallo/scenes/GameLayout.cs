using System.Numerics;

namespace Trevallo;

/// <summary>
/// Every position and size of the "Game" scene, in canvas units of the 1950 × 1100 reference
/// canvas, measured from its centre with y up. The table reads as a casino table from the
/// player's seat: the dealer and the dealer's cards at the top, the player's cards in the middle,
/// the Play and Ante spots in front of the player with Pair Plus and 6 Card Bonus beside them, the
/// chip rack along the rail at the bottom.
/// </summary>
public static class GameLayout
{
    public static readonly Vector2 Reference = new(1950f, 1100f);

    /// <summary>Width or height matching of the canvas: halfway, so both wide and tall windows keep the whole table.</summary>
    public const float MatchWidthOrHeight = 0.5f;

    // Top bar: the level bar on the left, the balance on the right.
    public static readonly Vector2 LevelBarPosition = new(-690f, 505f);
    public static readonly Vector2 LevelBarSize = new(460f, 72f);
    public static readonly Vector2 BalancePosition = new(720f, 505f);
    public static readonly Vector2 BalanceSize = new(380f, 72f);

    // The dealer's side of the table.
    public static readonly Vector2 DealerCharacterPosition = new(0f, 402f);
    public static readonly Vector2 DealerCharacterSize = new(300f, 270f);
    public static readonly Vector2 SpeechBubblePosition = new(255f, 470f);
    public static readonly Vector2 SpeechBubbleSize = new(260f, 140f);
    public static readonly Vector2 DealerSpotPosition = new(0f, 330f);
    public static readonly Vector2 DeckPosition = new(-345f, 240f);
    public static readonly Vector2 BannerPosition = new(0f, 62f);
    public static readonly Vector2 BannerSize = new(900f, 120f);

    // Cards.
    public static readonly Vector2 CardSize = new(130f, 182f);
    public const float CardSpacing = 142f;
    public const float DealerCardsY = 215f;
    public const float PlayerCardsY = -40f;

    /// <summary>The shadow under a card is larger than the card by the art's frame margin.</summary>
    public const float CardShadowOffsetY = -5f;

    // Labels beside the hands: result word above the combination name.
    public static readonly Vector2 LabelSize = new(320f, 56f);
    public static readonly Vector2 DealerCombinationLabelPosition = new(355f, 200f);
    public static readonly Vector2 DealerWinLoseLabelPosition = new(355f, 262f);
    public static readonly Vector2 PlayerCombinationLabelPosition = new(355f, -55f);
    public static readonly Vector2 PlayerWinLoseLabelPosition = new(355f, 7f);

    // Bet spots.
    public static readonly Vector2 SpotSize = new(150f, 150f);
    public static readonly Vector2 PlaySpotPosition = new(0f, -222f);
    public static readonly Vector2 AnteSpotPosition = new(0f, -368f);
    public static readonly Vector2 PairPlusSpotPosition = new(-215f, -298f);
    public static readonly Vector2 SixCardBonusSpotPosition = new(215f, -298f);
    public static readonly Vector2 SpotValueOffset = new(0f, -70f);
    public static readonly Vector2 SpotValueSize = new(132f, 34f);
    public const float SpotValueFontSize = 24f;

    /// <summary>Where the place-your-bets tooltip moves about (its own positions are relative to this).</summary>
    public static readonly Vector2 TooltipAnchorPosition = new(0f, -330f);
    public static readonly Vector2 TooltipSize = new(420f, 70f);

    public static readonly Vector2 TotalBetPosition = new(-520f, -368f);
    public static readonly Vector2 TotalBetSize = new(300f, 64f);

    // The chip rack along the rail.
    public static readonly Vector2 RackPosition = new(0f, -496f);
    public static readonly Vector2 RackSize = new(1150f, 108f);

    // Paytables at the sides.
    public static readonly Vector2 AnteBonusPaytablePosition = new(-765f, 262f);
    public static readonly Vector2 AnteBonusPaytableSize = new(360f, 190f);
    public static readonly Vector2 PairPlusPaytablePosition = new(-765f, 10f);
    public static readonly Vector2 PairPlusPaytableSize = new(360f, 270f);
    public static readonly Vector2 SixCardBonusPaytablePosition = new(765f, 230f);
    public static readonly Vector2 SixCardBonusPaytableSize = new(360f, 330f);

    // Action buttons on the right; each pair that can show at once has its own place.
    public static readonly Vector2 ButtonSize = new(250f, 94f);
    public static readonly Vector2 RebetButtonPosition = new(765f, -118f);
    public static readonly Vector2 DealButtonPosition = new(765f, -238f);
    public static readonly Vector2 X2ButtonPosition = new(765f, -358f);
    public static readonly Vector2 PlayButtonPosition = new(765f, -178f);
    public static readonly Vector2 FoldButtonPosition = new(765f, -298f);
    public const float ButtonFontSize = 38f;
    public const float ShortcutFontSize = 20f;

    public static Vector2 DealerCardPosition(int index) => new((index - 1) * CardSpacing, DealerCardsY);

    public static Vector2 PlayerCardPosition(int index) => new((index - 1) * CardSpacing, PlayerCardsY);
}
