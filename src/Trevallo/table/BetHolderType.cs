namespace Trevallo.Table;

// The spot kinds, apart from the behaviour so the kinds read on their own.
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
