namespace Trevallo.Rules;

/// <summary>
/// What a settled hand returns on each bet, from the evaluated hands and the stakes alone; no state,
/// no scene, so the table, the monkey's re-check and the paytable analysis share one settlement.
/// </summary>
public static class Settlement
{
    /// <summary>
    /// A folded hand loses the Ante and Pair Plus whatever the cards; only the 6 Card Bonus is paid.
    /// </summary>
    public static WinLoseData SettleFold(CardCombinationData player, CardCombinationData both, double ante, double pairPlus, double sixCardBonus) =>
        new(0, 0, 0, 0, SixCardBonusReturn(both, sixCardBonus), ante + pairPlus + sixCardBonus,
            WinLoseType.PlayerFold, player.type, both.type);

    /// <summary>
    /// A played hand. Pair Plus, Ante Bonus and 6 Card Bonus depend on the cards alone and are the
    /// same in every outcome; the Ante and Play depend on the dealer qualifying and the comparison.
    /// </summary>
    public static WinLoseData SettlePlay(
        CardCombinationData player,
        CardCombinationData dealer,
        CardCombinationData both,
        double ante,
        double play,
        double pairPlus,
        double sixCardBonus)
    {
        var pairPlusReturn = player.pairPlusMultiplier >= 1 ? pairPlus + pairPlus * player.pairPlusMultiplier : 0;
        var anteBonus = ante * player.anteBonusMultiplier;
        var sixCardReturn = SixCardBonusReturn(both, sixCardBonus);

        WinLoseType outcome;
        double anteReturn, playReturn;
        if (dealer.type < CardCombination.Type.QueenHigh)
        {
            (outcome, anteReturn, playReturn) = (WinLoseType.DealerNotQualified, 2 * ante, play);
        }
        else
        {
            var comparison = CompareHands(player, dealer);
            (outcome, anteReturn, playReturn) = comparison switch
            {
                > 0 => (WinLoseType.PlayerWin, 2 * ante, 2 * play),
                < 0 => (WinLoseType.DealerWin, 0d, 0d),
                _ => (WinLoseType.Tie, ante, play),
            };
        }
        return new WinLoseData(anteReturn, anteBonus, playReturn, pairPlusReturn, sixCardReturn,
            play + ante + pairPlus + sixCardBonus, outcome, player.type, both.type);
    }

    /// <summary>
    /// Compares two three-card results: by type, then rank by rank in the order the evaluation left
    /// the cards (for a pair the pair first). An Ace-Two-Three straight flush is the lowest straight
    /// flush, although its sorted cards start with the Ace. Suits never break a tie.
    /// </summary>
    /// <returns>Positive when the player's hand is higher, negative when lower, 0 when equal.</returns>
    public static int CompareHands(CardCombinationData player, CardCombinationData dealer)
    {
        if (player.type != dealer.type)
            return player.type.CompareTo(dealer.type);
        if (player.type == CardCombination.Type.StraightFlush)
        {
            var playerLow = IsAceTwoThree(player.cards);
            var dealerLow = IsAceTwoThree(dealer.cards);
            if (playerLow != dealerLow)
                return playerLow ? -1 : 1;
            if (playerLow)
                return 0;
        }
        for (var i = 0; i < player.cards.Count && i < dealer.cards.Count; i++)
        {
            var difference = player.cards[i].Type.CompareTo(dealer.cards[i].Type);
            if (difference != 0)
                return difference;
        }
        return 0;
    }

    private static bool IsAceTwoThree(List<Card> cards) =>
        cards[0].Type == CardType.Ace && cards[1].Type == CardType.Three;

    private static double SixCardBonusReturn(CardCombinationData both, double stake) =>
        both.sixCardBonusMultiplier >= 1 ? stake * (both.sixCardBonusMultiplier + 1) : 0;
}
