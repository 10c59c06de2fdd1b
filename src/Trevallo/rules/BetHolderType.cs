namespace Trevallo;

// The bet spot behaviour itself is the table's; the spot kinds are part of the bet state.
public partial class BetHolder
{
    /// <summary>The four bet spots.</summary>
    public enum Type
    {
        Ante = 0,
        Play = 1,
        PairPlus = 2,
        SixCardBonus = 3,
    }
}
