using System.Numerics;

namespace Trevallo.Scenes;

/// <summary>
/// Every position and size of the "Game" scene, in canvas units of the 1950 × 1100 reference
/// canvas, measured from its centre with y up. The table reads as a casino table from the
/// player's seat: the dealer and the dealer's cards at the top, the player's cards in the middle,
/// the Ante and Play spots in front of the player with Pair Plus and 6 Card Bonus beside them, the
/// chip rack on the rail at the bottom. Everything the player bets on stays inside the rail.
/// </summary>
public static class GameLayout
{
    public static readonly Vector2 Reference = new(1950f, 1100f);

    // Top bar: the level bar on the left, the balance on the right.
    public static readonly Vector2 LevelBarPosition = new(-690f, 505f);
    public static readonly Vector2 LevelBarSize = new(460f, 72f);
    public static readonly Vector2 BalancePosition = new(720f, 505f);
    public static readonly Vector2 BalanceSize = new(380f, 72f);

    // The dealer's side of the table.
    public static readonly Vector2 DealerCharacterPosition = new(0f, 410f);
    public static readonly Vector2 DealerCharacterSize = new(300f, 270f);
    public static readonly Vector2 SpeechBubblePosition = new(265f, 468f);
    public static readonly Vector2 SpeechBubbleSize = new(260f, 140f);
    public static readonly Vector2 DealerSpotPosition = new(0f, 292f);
    public static readonly Vector2 DeckPosition = new(-350f, 178f);
    /// <summary>The dealer's chip tray, in front of the dealer's waist.</summary>
    public static readonly Vector2 DealerTrayPosition = new(0f, 292f);
    public static readonly Vector2 DealerTraySize = new(520f, 84f);
    public const float DealerTrayChipSize = 58f;
    public const float DealerTrayChipSpacing = 64f;

    /// <summary>How far each card picture under the top of the deck pile is offset, so the deck shows its thickness.</summary>
    public static readonly Vector2 DeckEdgeStep = new(-2.5f, -2.5f);
    public const int DeckEdgeCards = 3;

    public static readonly Vector2 BannerPosition = new(0f, 36f);
    public static readonly Vector2 BannerSize = new(900f, 120f);

    // Cards.
    public static readonly Vector2 CardSize = new(130f, 182f);
    public const float CardSpacing = 142f;
    public const float DealerCardsY = 160f;
    public const float PlayerCardsY = -104f;

    /// <summary>The shadow under a card is larger than the card by the art's frame margin.</summary>
    public const float CardShadowOffsetY = -5f;

    // Labels beside the hands: result word above the combination name.
    public static readonly Vector2 LabelSize = new(280f, 56f);
    public static readonly Vector2 DealerCombinationLabelPosition = new(365f, 132f);
    public static readonly Vector2 DealerWinLoseLabelPosition = new(365f, 194f);
    public static readonly Vector2 PlayerCombinationLabelPosition = new(365f, -132f);
    public static readonly Vector2 PlayerWinLoseLabelPosition = new(365f, -70f);

    // Bet spots.
    public static readonly Vector2 SpotSize = new(140f, 140f);
    public static readonly Vector2 PlaySpotPosition = new(82f, -276f);
    public static readonly Vector2 AnteSpotPosition = new(-82f, -276f);
    public static readonly Vector2 PairPlusSpotPosition = new(-252f, -258f);
    public static readonly Vector2 SixCardBonusSpotPosition = new(252f, -258f);
    public static readonly Vector2 SpotValueOffset = new(0f, -84f);
    public static readonly Vector2 SpotValueSize = new(148f, 32f);

    /// <summary>
    /// The Ante and Play amounts stand side by side under the two middle spots; each is pushed this
    /// far outwards, so two long results ("$500 ● $3.5k") read as two, with felt between them.
    /// </summary>
    public const float MiddleSpotValueSpread = 8f;
    public const float SpotValueFontSize = 23f;
    public const float SpotValueMinFontSize = 14f;

    /// <summary>
    /// Where the place-your-bets tooltip moves about (its own positions are relative to this): its
    /// full position, while the rack is open, falls on the felt where the cards are dealt (cleared
    /// by then).
    /// </summary>
    public static readonly Vector2 TooltipAnchorPosition = new(0f, -244f);
    public static readonly Vector2 TooltipSize = new(384f, 70f);

    /// <summary>
    /// The tooltip's low position, while the rack is folded after a hand and the hand's cards still
    /// lie there: on the rail between the spots' amounts and the rack's CHIPS button.
    /// </summary>
    public static readonly Vector2 TooltipLowPosition = new(0f, -421f);

    public static readonly Vector2 TotalBetPosition = new(-560f, -258f);
    public static readonly Vector2 TotalBetSize = new(300f, 64f);

    // The chip rack along the rail.
    public static readonly Vector2 RackPosition = new(0f, -470f);
    public static readonly Vector2 RackSize = new(1150f, 120f);

    // Paytables at the sides.
    public static readonly Vector2 AnteBonusPaytablePosition = new(-790f, 262f);
    public static readonly Vector2 AnteBonusPaytableSize = new(330f, 190f);
    public static readonly Vector2 PairPlusPaytablePosition = new(-790f, 22f);
    public static readonly Vector2 PairPlusPaytableSize = new(330f, 250f);
    public static readonly Vector2 SixCardBonusPaytablePosition = new(790f, 230f);
    public static readonly Vector2 SixCardBonusPaytableSize = new(330f, 320f);

    // Action buttons to the player's right: Deal with double above it (and Rebet above that); during a hand Play and Fold take the places of double and Deal, which are hidden meanwhile.
    public static readonly Vector2 ButtonSize = new(250f, 94f);
    public static readonly Vector2 RebetButtonPosition = new(650f, -28f);
    public static readonly Vector2 DealButtonPosition = new(650f, -252f);
    public static readonly Vector2 X2ButtonPosition = new(650f, -140f);
    public static readonly Vector2 PlayButtonPosition = new(650f, -140f);
    public static readonly Vector2 FoldButtonPosition = new(650f, -252f);
    public const float ButtonFontSize = 38f;
    public const float ShortcutFontSize = 20f;

    public static Vector2 DealerCardPosition(int index) => new((index - 1) * CardSpacing, DealerCardsY);

    public static Vector2 PlayerCardPosition(int index) => new((index - 1) * CardSpacing, PlayerCardsY);
}
