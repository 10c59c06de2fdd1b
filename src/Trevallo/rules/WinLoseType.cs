namespace Trevallo.Rules;

/// <summary>The outcome of the main game of one hand.</summary>
public enum WinLoseType
{
    PlayerWin = 0,
    PlayerFold = 1,
    DealerNotQualified = 2,
    DealerWin = 3,
    Tie = 4,
}
