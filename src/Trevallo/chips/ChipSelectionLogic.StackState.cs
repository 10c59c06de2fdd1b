namespace Trevallo.Chips;

// Where a chip object lies; the chip mover and every chip object share it.
public sealed partial class ChipSelectionLogic
{
    public enum StackState
    {
        Hand = 0,
        Ante = 1,
        Play = 2,
        PairPlus = 3,
        SixCardBonus = 4,
        Dealer = 5,
    }
}
