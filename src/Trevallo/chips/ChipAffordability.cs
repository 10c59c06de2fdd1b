using Trevallo.Profile;
using Trevallo.Rules;
using Trevallo.Table;

namespace Trevallo.Chips;

/// <summary>
/// Whether one more chip, a rebet or a doubled Ante may be put on the table. Staked means Ante,
/// Pair Plus and 6 Card Bonus as the bet state holds them; the Deal itself is gated by
/// <see cref="BetHandler.CanDeal"/>.
/// </summary>
public static class ChipAffordability
{
    public static double Staked => BetHandler.AnteBet + BetHandler.PairPlusBet + BetHandler.SixCardBonusBet;

    /// <summary>
    /// Whether a tap on the rack chip of <paramref name="value"/> may add it to the active spot: by
    /// the practice balance in the scripted tutorial, by the balance otherwise — the 6 Card Bonus
    /// lesson included, since it stakes real chips and must not take more than the player holds.
    /// </summary>
    public static bool CanTapRackChip(double value) => BetHandler.Tutorial switch
    {
        { TutorialIsActive: true, TutorialBonusIsActive: false } tutorial => CanAddChipInTutorial(tutorial.TutorialBalance, BetHandler.ActiveBetType, value),
        _ => CanAddChip(GlobalsAccessor.Money, value),
    };

    /// <summary>A rack chip of <paramref name="value"/>, outside the tutorial.</summary>
    public static bool CanAddChip(double balance, double value) => balance >= Staked + value;

    /// <summary>
    /// A rack chip in the scripted tutorial: the practice balance must also cover the Play bet, so
    /// a chip on the Ante counts twice.
    /// </summary>
    public static bool CanAddChipInTutorial(double practiceBalance, BetHolder.Type activeSpot, double value) =>
        practiceBalance >= 2 * BetHandler.AnteBet + BetHandler.PairPlusBet + BetHandler.SixCardBonusBet
            + value * (activeSpot == BetHolder.Type.Ante ? 2 : 1);

    /// <summary>Putting the remembered bets back on the table.</summary>
    public static bool CanRebet(double balance, double ante, double pairPlus, double sixCardBonus) =>
        balance >= ante + pairPlus + sixCardBonus;

    /// <summary>Doubling the Ante.</summary>
    public static bool CanDoubleAnte(double balance) => balance >= Staked + BetHandler.AnteBet;
}
