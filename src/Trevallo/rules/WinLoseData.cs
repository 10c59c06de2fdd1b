namespace Trevallo.Rules;

/// <summary>
/// The settlement of one hand. Money fields are what goes back to the player on each bet, stakes
/// included; 0 means the bet was lost or not placed. Built once by the settlement, then only read.
/// </summary>
public sealed class WinLoseData
{
    public readonly double ante;
    public readonly double anteBonus;
    public readonly double play;
    public readonly double pairPlus;
    public readonly double sixCardBonus;
    public readonly double total;
    public readonly double totalWager;
    public readonly WinLoseType type;
    public readonly CardCombination.Type combinationType;
    public readonly CardCombination.Type scCombinationType;

    public WinLoseData(
        double ante,
        double anteBonus,
        double play,
        double pairPlus,
        double sixCardBonus,
        double totalWager,
        WinLoseType type,
        CardCombination.Type combinationType,
        CardCombination.Type scCombinationType)
    {
        this.ante = ante;
        this.anteBonus = anteBonus;
        this.play = play;
        this.pairPlus = pairPlus;
        this.sixCardBonus = sixCardBonus;
        this.totalWager = totalWager;
        this.type = type;
        this.combinationType = combinationType;
        this.scCombinationType = scCombinationType;
        total = ante + anteBonus + play + pairPlus + sixCardBonus;
    }
}
