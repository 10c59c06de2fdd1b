using Trevallo.Rules;

namespace Trevallo.Tools;

/// <summary>The exact counts and returns of the paytable analysis.</summary>
public sealed record PaytableAnalysisResult(
    IReadOnlyDictionary<CardCombination.Type, long> ThreeCardCounts,
    long ThreeCardHands,
    IReadOnlyDictionary<CardCombination.Type, long> SixCardCounts,
    long SixCardGroups,
    long DealerHandsPerPlayerHand,
    BetReturn PairPlusAlone,
    BetReturn SixCardBonus,
    IReadOnlyList<StrategyResult> Strategies,
    int Classes,
    int Threads,
    TimeSpan Elapsed,
    IReadOnlyList<(string Phase, TimeSpan Time)> PhaseTimes);
