using Trevallo.Rules;

namespace Trevallo.Tools;

/// <summary>
/// How one playing strategy fares over every player hand against every dealer hand from the
/// other 49 cards: how often each outcome comes up and what the Ante and Play (Ante Bonus
/// included) and Pair Plus return.
/// </summary>
public sealed record StrategyResult(
    string Name,
    string Description,
    long HandsPlayed,
    long Hands,
    IReadOnlyDictionary<WinLoseType, long> Outcomes,
    BetReturn AnteAndPlay,
    BetReturn PairPlus);
